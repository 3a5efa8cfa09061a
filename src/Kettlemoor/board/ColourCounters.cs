namespace Kettlemoor;

/// <summary>
/// The colour kill counters of the boards with colour goals: a table of bandit kinds, each with its counter. Every
/// bandit of a counted kind that leaves the board through the one removal counts, whatever removed it (a run, a
/// blast, a board clear, a column push) and whether or not it is drawn transparent; the rebuild's removals and the
/// re-rolls of ready-made runs count nothing. A board says whether a bandit counts as it leaves or as its shrink
/// begins (<see cref="CountsAsShrinkStarts"/>). A counter never falls and counts on past its goal. The goals of a
/// level come from its row (<see cref="LevelTuning.ColourGoals"/>): one <see cref="CountGoal{TBoard}"/> per level
/// and colour, serving that level only, with its counter text and tick.
/// </summary>
public sealed class ColourCounters<TBoard> : BoardModule<TBoard>
    where TBoard : HexBoard<TBoard>
{
    /// <summary>The counted kinds of the third world's boards: green (<c>chamcount</c>), pink (<c>chamcount2</c>), black (<c>chamcount3</c>).</summary>
    public static readonly IReadOnlyList<int> GreenPinkBlack = [PieceKind.Green, PieceKind.Pink, PieceKind.Black];

    private readonly int[] counts;
    private readonly List<CountGoal<TBoard>> goals = [];
    private readonly List<int> goalKinds = [];

    /// <summary>Counts the given kinds; the goals are those of the given level rows (the board's own).</summary>
    public ColourCounters(TBoard board, IReadOnlyList<int> kinds, IEnumerable<BoardLevel> levels)
        : base(board, ModuleSlot.LevelEnd)
    {
        Kinds = kinds;
        counts = new int[kinds.Count];
        foreach (BoardLevel level in levels)
        {
            foreach (ColourGoal goal in level.ColourGoals)
            {
                int slot = SlotOf(goal.Kind);
                if (slot < 0)
                {
                    throw new ArgumentException($"level {level.Number} asks for kind {goal.Kind}, which is not counted", nameof(kinds));
                }

                goals.Add(new CountGoal<TBoard>(board, () => counts[slot], () => goal.Count, goal.Suffix) { Levels = [level.Number] });
                goalKinds.Add(goal.Kind);
            }
        }
    }

    /// <summary>
    /// Which removals count (by default every one but the rebuild's): a board whose counters count only its ghosts
    /// says so here.
    /// </summary>
    public Func<GridItem, DestroyCause, bool> Counts { get; init; } = static (_, cause) => cause != DestroyCause.Rebuild;

    /// <summary>A bandit counts as its shrink begins (true), not as it leaves the board 0.3 s later (false).</summary>
    public bool CountsAsShrinkStarts { get; init; }

    /// <summary>The counted kinds, in counter order.</summary>
    public IReadOnlyList<int> Kinds { get; }

    /// <summary>The goals of every level of the board, each serving its own level; the board switches them on after this.</summary>
    public IEnumerable<BoardModule<TBoard>> Modules => [this, .. goals];

    /// <summary>How many bandits of a counted kind have left the board in this scene.</summary>
    public int Count(int kind) => counts[SlotOf(kind)];

    /// <summary>Sets a counter (a test's or a later board's starting state).</summary>
    public void Set(int kind, int value) => counts[SlotOf(kind)] = value;

    /// <summary>The goals of one colour on the board's levels (the scene wires one text and tick to them all).</summary>
    public IEnumerable<CountGoal<TBoard>> GoalsOf(int kind) => goals.Where((_, i) => goalKinds[i] == kind);

    public override void ShrinkStarted(GridItem piece, DestroyCause cause)
    {
        if (CountsAsShrinkStarts)
        {
            Count(piece, cause);
        }
    }

    public override void PieceDestroyed(GridItem piece, DestroyCause cause)
    {
        if (!CountsAsShrinkStarts)
        {
            Count(piece, cause);
        }
    }

    private void Count(GridItem piece, DestroyCause cause)
    {
        if (!Counts(piece, cause))
        {
            return;
        }

        int slot = SlotOf(piece.id);
        if (slot >= 0)
        {
            counts[slot]++;
        }
    }

    private int SlotOf(int kind)
    {
        for (int i = 0; i < Kinds.Count; i++)
        {
            if (Kinds[i] == kind)
            {
                return i;
            }
        }

        return -1;
    }
}
