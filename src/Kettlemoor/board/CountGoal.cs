using Kettlemoor.Engine;

namespace Kettlemoor;

/// <summary>
/// A goal of the level's end beside the score: a count that must reach <see cref="Goal"/>. Its text shows the count
/// followed by <see cref="Suffix"/> while the goal is not met and is empty from then on; its tick turns the moment
/// the count first reaches the goal and stays (with <see cref="TickFollows"/> it turns back when the goal is lost). With <see cref="Ends"/> false it only marks its tick (a board whose
/// score goal has a tick of its own).
/// </summary>
public sealed class CountGoal<TBoard> : BoardModule<TBoard>
    where TBoard : HexBoard<TBoard>
{
    public CountGoal(TBoard board, Func<int> count, Func<int> goal, string suffix = "")
        : this(board, count, goal, () => suffix)
    {
    }

    /// <param name="suffix">The text after the count, asked when shown (a board whose levels have different goals).</param>
    public CountGoal(TBoard board, Func<int> count, Func<int> goal, Func<string> suffix)
        : base(board, ModuleSlot.LevelEnd)
    {
        Count = count;
        Goal = goal;
        suffixText = suffix;
    }

    private readonly Func<string> suffixText;

    /// <summary>The counted value.</summary>
    public Func<int> Count { get; }

    /// <summary>The value that meets the goal (asked each time: a level's tuning is known only once it starts).</summary>
    public Func<int> Goal { get; }

    /// <summary>Shown after the count while the goal is not met ("/4 made").</summary>
    public string Suffix => suffixText();

    /// <summary>Whether the level's end asks this goal (false: the tick alone).</summary>
    public bool Ends { get; init; } = true;

    public override bool HasGoal => Ends;

    /// <summary>The goal's text and tick, wired by the scene.</summary>
    public Text? text;
    public Image? tick;

    private int shown = int.MinValue;
    private bool ticked;

    /// <summary>The tick shows whether the goal holds now, turning back when the count falls below the goal again.</summary>
    public bool TickFollows { get; init; }

    /// <summary>A condition the tick needs beside the count (a goal that no longer ticks once the time has run out); null: none.</summary>
    public Func<bool>? TickWhile { get; init; }

    /// <summary>Once met, the goal stays met for the scene whatever the count does afterwards.</summary>
    public bool Latches { get; init; }

    private bool latched;

    // The latch is set by the frame step, which runs before the goal test in every frame.
    public override bool GoalMet => !Ends || latched || Count() >= Goal();

    public override void FrameStep()
    {
        int count = Count();
        int goal = Goal();
        if (text is not null && count != shown)
        {
            shown = count;
            text.Value = count < goal ? Format.Number(count) + Suffix : "";
        }

        latched |= Latches && count >= goal;
        bool met = count >= goal && (TickWhile is null || TickWhile());
        if (tick is not null && (TickFollows ? ticked != met : !ticked && met))
        {
            ticked = met;
            tick.Sprite = met ? Board.tickDa : Resources.LoadSprite(BoardResources.TickNotYet);
        }
    }
}
