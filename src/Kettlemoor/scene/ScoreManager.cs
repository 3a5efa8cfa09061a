using Kettlemoor.Engine;

namespace Kettlemoor;

/// <summary>Score counter of a level scene.</summary>
public partial class ScoreManager : Script
{
    /// <summary>Score of the running board.</summary>
    public static int score;

    // Every level starts from nothing, before the board's own start-up.
    public override void Awake() => score = 0;
}
