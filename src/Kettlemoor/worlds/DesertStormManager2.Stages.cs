using System.Collections;
using Kettlemoor.Engine;

namespace Kettlemoor;

// A storm stage's run, the same on every desert level (the stage's row says where): it shuts the storm's gate, makes
// nine bursts of sand puffs 0.25 s apart, then sets the overlays and lets the gate go. A burst puffs only when every
// cell it tests holds a piece; puffs stand at the pieces' positions of that moment, also while they fall. The
// overlay goes halfway between the pieces of its two placement cells as they stand 2.25 s after the start; when one
// of them holds no piece then (a board's own steps emptied it), the overlay keeps its place, and the gate is opened
// whatever happens on the way, also while another run or the weapon's drain still goes on. The runs and the puffs are used again (the clearing runs ten stages at once, each
// burst puffs up to 76 cells): a stage allocates nothing once the scene has had as many at once.
public partial class DesertStormManager2
{
    /// <summary>Bursts of sand puffs in one stage run.</summary>
    public const int Bursts = 9;

    /// <summary>Seconds between two bursts, and from the last to the overlays.</summary>
    public const float BurstSeconds = 0.25f;

    /// <summary>Seconds a stage run keeps the gate shut.</summary>
    public const float StageSeconds = Bursts * BurstSeconds;

    private readonly SequenceRuns<StageRun> stageRuns = new();

    // The sand puffs, each hidden again after its life and used for a later puff.
    private TemplatePool? puffs;

    /// <summary>Sand puffs made in this scene so far (each shown again by later bursts).</summary>
    public int PuffsMade => puffs?.Made ?? 0;

    /// <summary>Starts the run of a stage of this scene; a stage the scene does not have does nothing.</summary>
    public void StartStage(int stage)
    {
        if (Scene?.Stages is { } stages && stage >= 0 && stage < stages.Length)
        {
            StageRun run = stageRuns.Free();
            run.Of(this, stages[stage]);
            stageRuns.Run(this, run);
        }
    }

    /// <summary>A stage's run written out as steps, so that they can run again: it shuts the gate and opens it at its end.</summary>
    private sealed class StageRun : IEnumerator
    {
        private DesertStormManager2 storm = null!;
        private StormStageShow stage = null!;
        private int burst;
        private bool ended;

        public object? Current { get; private set; }

        public void Of(DesertStormManager2 controller, StormStageShow show) =>
            (storm, stage, burst, ended, Current) = (controller, show, 0, false, null);

        public bool MoveNext()
        {
            if (ended)
            {
                return false;
            }

            bool more = false;
            try
            {
                if (burst == 0)
                {
                    desertPlay = false;
                }

                if (burst < Bursts)
                {
                    storm.Burst(stage);
                    burst++;
                    Current = Wait.Seconds(BurstSeconds);
                    more = true;
                    return true;
                }

                storm.SetOverlays(stage);
                return false;
            }
            finally
            {
                if (!more)
                {
                    ended = true;
                    Current = null;
                    desertPlay = true;
                }
            }
        }

        public void Reset() => throw new NotSupportedException();
    }

    private GridItem[,]? Items => LevelBoards.OfScene(sceneName)?.Grid;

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

        puffs ??= new TemplatePool(desertStorm, StormResources.PuffSeconds);
        foreach ((int x, int y) in cells)
        {
            puffs.Take(items[x, y].Transform.Position);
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
