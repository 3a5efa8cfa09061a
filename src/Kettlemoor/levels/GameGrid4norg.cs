using Kettlemoor.Engine;

namespace Kettlemoor;

/// <summary>
/// The board of level 4, the first with two goals: 700 points and four BackMoves that clear a run, within 21
/// moves. Only the BackMove is offered, paid from the level's eight alone (no boosters are read).
/// </summary>
public partial class GameGrid4norg : HexBoard<GameGrid4norg>
{
    /// <summary>Paid BackMoves the level asks for.</summary>
    public const int BackMoveGoal = 4;

    /// <summary>BackMoves that cleared a run in this attempt.</summary>
    public int broiback;

    /// <summary>Shows the BackMove goal's progress ("0/4" ... "3/4"), empty once it is met.</summary>
    public Text BBack = null!;

    /// <summary>The BackMove goal's tick; the engine's tick1 is the score goal's.</summary>
    public Image tick2 = null!;

    private int shownBroiback = -1;

    public GameGrid4norg()
    {
        Moves = Use(new BackFreeMoves<GameGrid4norg>(this, BackFreeMoveSet.Back));
        Moves.MovePaid += kind =>
        {
            if (kind == Moves.BackMoveKind)
            {
                broiback++;
            }
        };
    }

    /// <summary>The BackMove (the FreeMove button stays hidden on this level).</summary>
    public BackFreeMoves<GameGrid4norg> Moves { get; }

    private bool ScoreGoalMet => Level is { } level && ScoreManager.score >= level.ScoreGoal;

    protected override bool GoalMet() => ScoreGoalMet && broiback >= BackMoveGoal;

    public override void Update()
    {
        // Each goal shows by itself, so either tick can turn first.
        if (broiback != shownBroiback)
        {
            shownBroiback = broiback;
            BBack.Value = broiback <= BackMoveGoal - 1 ? Format.Number(broiback) + "/" + Format.Number(BackMoveGoal) : "";
        }

        if (ScoreGoalMet)
        {
            tick1.Sprite = tickDa;
        }

        if (broiback >= BackMoveGoal)
        {
            tick2.Sprite = tickDa;
        }

        base.Update();
    }
}
