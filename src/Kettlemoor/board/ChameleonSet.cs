namespace Kettlemoor;

/// <summary>
/// The modules of a chameleon board, made and configured together: the run-bonus refill, the chameleon's use, its
/// timers, the chameleon goal (its count and text) and the score goal's own tick. A board switches them all on with
/// <see cref="HexBoard{TSelf}.Use(IEnumerable{BoardModule{TSelf}})"/>; a scene wires the goal texts and ticks.
/// </summary>
public sealed class ChameleonSet<TBoard>
    where TBoard : HexBoard<TBoard>
{
    public ChameleonSet(TBoard board, IReadOnlyList<RunBonus> table, ChameleonCount counts, int goal, string suffix)
    {
        Bonuses = new RunBonuses<TBoard>(board, table);
        Chameleons = new ChameleonBonus<TBoard>(board, Bonuses) { Counts = counts };
        Timers = new ChameleonTimers<TBoard>(board, Chameleons);
        Goal = new CountGoal<TBoard>(board, () => Chameleons.chamcount, () => goal, suffix);
        ScoreTick = new CountGoal<TBoard>(board, () => ScoreManager.score, () => board.Level?.ScoreGoal ?? int.MaxValue) { Ends = false };
    }

    /// <summary>The refill by run length.</summary>
    public RunBonuses<TBoard> Bonuses { get; }

    /// <summary>The chameleon's use and its count.</summary>
    public ChameleonBonus<TBoard> Chameleons { get; }

    /// <summary>The recycling and the column push.</summary>
    public ChameleonTimers<TBoard> Timers { get; }

    /// <summary>The chameleon goal: "chamtext" and its tick.</summary>
    public CountGoal<TBoard> Goal { get; }

    /// <summary>The score goal's own tick.</summary>
    public CountGoal<TBoard> ScoreTick { get; }

    /// <summary>The modules in the order the board switches them on.</summary>
    public IEnumerable<BoardModule<TBoard>> Modules => [Bonuses, Chameleons, Timers, Goal, ScoreTick];
}
