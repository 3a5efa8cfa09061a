using Kettlemoor.Engine;

namespace Kettlemoor;

/// <summary>Score counter of a level scene.</summary>
public partial class ScoreManager : HeadUpCounter
{
    /// <summary>Score of the running board.</summary>
    public static int score;

    public override void Awake()
    {
        base.Awake();

        // Every level starts from nothing, before the board's own start-up.
        score = 0;
    }

    public override string Shown() => "Score: " + Format.Number(score);
}
