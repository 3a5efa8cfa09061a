using Kettlemoor.Engine;

namespace Kettlemoor;

/// <summary>
/// The board of level 4, the first with two goals: 700 points and four BackMoves that clear a run, within 21
/// moves. Only the BackMove is offered, paid from the level's eight alone (no boosters are read). Each goal shows
/// by itself, so either tick can turn first: the score on tick1, the BackMoves on tick2. Leaving the game on the
/// level-end panel still saves the lives checkpoint, as on the first board.
/// </summary>
public partial class GameGrid4norg : HexBoard<GameGrid4norg>
{
    /// <summary>Paid BackMoves the level asks for.</summary>
    public const int BackMoveGoal = 4;

    /// <summary>BackMoves that cleared a run in this attempt.</summary>
    public int broiback;

    public GameGrid4norg()
    {
        SavesCheckpointAfterEnd = true;
        Moves = Use(new BackFreeMoves<GameGrid4norg>(this, BackFreeMoveSet.Back));
        Moves.MovePaid += kind =>
        {
            if (kind == Moves.BackMoveKind)
            {
                broiback++;
            }
        };
        BackGoal = Use(new CountGoal<GameGrid4norg>(this, () => broiback, () => BackMoveGoal, "/" + Format.Number(BackMoveGoal)));
        ScoreTick = Use(new CountGoal<GameGrid4norg>(this, () => ScoreManager.score, () => Level?.ScoreGoal ?? int.MaxValue) { Ends = false });
    }

    /// <summary>The BackMove (the FreeMove button stays hidden on this level).</summary>
    public BackFreeMoves<GameGrid4norg> Moves { get; }

    /// <summary>The paid BackMoves' goal ("0/4" ... "3/4", empty once it is met) on tick2.</summary>
    public CountGoal<GameGrid4norg> BackGoal { get; }

    /// <summary>The score goal's tick1 (the board's own goal test asks for the score).</summary>
    public CountGoal<GameGrid4norg> ScoreTick { get; }

    /// <summary>Shows the BackMove goal's progress.</summary>
    public Text BBack => BackGoal.text!;

    /// <summary>The BackMove goal's tick; the engine's tick1 is the score goal's.</summary>
    public Image tick2 => BackGoal.tick!;

    public override void BuildSceneParts(LevelSceneKit kit)
    {
        (BackGoal.text, BackGoal.tick) = BackMoveGoalRow.Build(kit);
        ScoreTick.tick = tick1;
    }
}
