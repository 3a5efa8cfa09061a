using Kettlemoor.Engine;

namespace Kettlemoor;

/// <summary>
/// The sand storm's controller. Only its class-level state and its place in the scenes exist so far: the input-gate
/// flag the gated boards read (every level scene starts with it true, so a scene left during a storm stage cannot
/// leave the next level refusing every tap), the storm meter, the base of the storm schedule that a storm level's
/// board writes and the stage flags from which the boards' storm hooks pick the current stage's cells.
/// </summary>
public partial class DesertStormManager2 : Script, IWorldController
{
    /// <summary>No storm stage or storm weapon holds the board: taps may pass the gated boards.</summary>
    public static bool desertPlay = true;

    /// <summary>The storm meter; below 1 there is no storm and the boards' storm hooks list no storm cells.</summary>
    public static int stormLevel;

    /// <summary>Moves left at which the first storm stage starts (later stages at offsets from it).</summary>
    public static int startMoves;

    /// <summary>
    /// The stage flags: entry k of the storm schedule sets flag k (1 to 9; index 0 is not used, flag 10 is never
    /// set). All are cleared when a storm scene starts.
    /// </summary>
    public static readonly bool[] animTrue = new bool[11];

    /// <summary>
    /// The storm stage the flags show: k when flags 1 to k are set and every other is clear, 0 when none is set;
    /// null when the flags show no such pattern (a flag set while an earlier one is clear).
    /// </summary>
    public static int? StageShown
    {
        get
        {
            int k = 0;
            while (k + 1 < animTrue.Length && animTrue[k + 1])
            {
                k++;
            }

            for (int i = k + 1; i < animTrue.Length; i++)
            {
                if (animTrue[i])
                {
                    return null;
                }
            }

            return k;
        }
    }

    /// <summary>The scenes that carry a storm controller: the fog world's, the desert world's and "GameScene43norg".</summary>
    public static bool Serves(string sceneName) => false;

    public virtual void BuildSceneParts(LevelSceneKit kit)
    {
    }
}
