using System.Collections;
using Kettlemoor.Engine;

namespace Kettlemoor;

// A storm stage's run, the same on every desert level (the stage's row says where): it holds the storm's gate, makes
// nine bursts of sand puffs 0.25 s apart, then sets the overlays and lets the gate go. A burst puffs only when every
// cell it tests holds a piece; puffs stand at the pieces' positions of that moment, also while they fall. The
// overlay goes halfway between the pieces of its two placement cells as they stand 2.25 s after the start; when one
// of them holds no piece then (a board's own steps emptied it), the overlay keeps its place, and the gate is let go
// whatever happens on the way.
public partial class DesertStormManager2
{
    /// <summary>Bursts of sand puffs in one stage run.</summary>
    public const int Bursts = 9;

    /// <summary>Seconds between two bursts, and from the last to the overlays.</summary>
    public const float BurstSeconds = 0.25f;

    /// <summary>Seconds a stage run holds the gate.</summary>
    public const float StageSeconds = Bursts * BurstSeconds;

    /// <summary>Starts the run of a stage of this scene; a stage the scene does not have does nothing.</summary>
    public void StartStage(int stage)
    {
        if (Scene?.Stages is { } stages && stage >= 0 && stage < stages.Length)
        {
            StartSequence(RunStage(stages[stage]));
        }
    }

    private IEnumerator RunStage(StormStageShow stage)
    {
        object hold = new();
        Hold(hold);
        try
        {
            for (int burst = 0; burst < Bursts; burst++)
            {
                Burst(stage);
                yield return Wait.Seconds(BurstSeconds);
            }

            SetOverlays(stage);
        }
        finally
        {
            Release(hold);
        }
    }

    private GridItem[,]? Items => LevelBoards.OfScene(sceneName)?._items;

    private void Burst(StormStageShow stage)
    {
        GridItem[,]? items = Items;
        if (!AllHoldPieces(items, stage.Tested))
        {
            return;
        }

        if (stormLevel >= 1)
        {
            Puff(items!, stage.Earlier);
        }

        Puff(items!, stage.Own);
    }

    private void Puff(GridItem[,] items, (int x, int y)[] cells)
    {
        if (desertStorm is null)
        {
            return;
        }

        foreach ((int x, int y) in cells)
        {
            World.Instantiate(desertStorm, items[x, y].Transform.Position, Quaternion.Identity);
        }
    }

    private void SetOverlays(StormStageShow stage)
    {
        foreach (int down in stage.TakesDown)
        {
            overlays[down]?.SetActive(false);
        }

        if (stage.Overlay is not { } own)
        {
            return;
        }

        bool storm = stormLevel >= 1;
        overlays[own]?.SetActive(storm);
        if (stage.WithSecond)
        {
            overlays[StormStages.SecondOverlay]?.SetActive(storm);
        }

        GridItem[,]? items = Items;
        if (storm && overlays[own] is { } overlay && HoldsPiece(items, stage.PlaceA) && HoldsPiece(items, stage.PlaceB))
        {
            Vector3 a = items![stage.PlaceA.x, stage.PlaceA.y].Transform.Position;
            Vector3 b = items[stage.PlaceB.x, stage.PlaceB.y].Transform.Position;
            overlay.Transform.Position = (a + b) / 2f;
        }
    }
}
