using System.Reflection;
using Kettlemoor.Engine.Testing;

namespace Kettlemoor.Tests.Board;

public class FrameAllocationTests
{
    /// <summary>One level of every board class that exists: its last level, the one without a first-play talk on the early boards.</summary>
    public static TheoryData<string, int> EveryBoard()
    {
        var rows = new TheoryData<string, int>();
        foreach (var board in LevelCatalogue.Levels.Where(l => LevelTunings.Of(l.Level) is not null).GroupBy(l => l.BoardClass))
        {
            rows.Add(board.Key, board.Last().Level);
        }

        return rows;
    }

    [Theory]
    [MemberData(nameof(EveryBoard))]
    public void A_frame_at_rest_allocates_nothing_and_steps_no_body(string boardClass, int level)
    {
        Type board = KettlemoorGame.Assembly.GetType("Kettlemoor." + boardClass)!;
        var (allocated, steps, allowed) = ((long, int, long))typeof(FrameAllocationTests).GetMethod(nameof(AtRest), BindingFlags.NonPublic | BindingFlags.Static)!
            .MakeGenericMethod(board).Invoke(null, [level])!;
        Assert.Equal(0, steps);
        Assert.InRange(allocated, 0, allowed);
    }

    /// <summary>The bytes of one timer text of the longest form ("Time remaining: 63.98333").</summary>
    private static long OneTimerText()
    {
        LevelTimer<GameGrid11org>.TextOf(63.98333f);
        long before = GC.GetAllocatedBytesForCurrentThread();
        LevelTimer<GameGrid11org>.TextOf(63.98333f);
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    [Fact]
    public void A_won_level_at_rest_allocates_nothing_and_steps_no_body()
    {
        using var h = BoardHarness.Level(16);
        h.PlayToEnd();
        h.SecondsUntil(() => h.Board.conttonext2.GameObject.ActiveSelf, 30);
        Assert.Equal((0L, 0), Measure(h.D));
    }

    // The third value is what the frames may allocate: nothing, but on a level against the clock, whose timer text is
    // written anew every frame, one such string a frame.
    private static (long Allocated, int BodySteps, long Allowed) AtRest<TBoard>(int level)
        where TBoard : HexBoard<TBoard>
    {
        // A later play: a first play's talk types its lines frame by frame.
        using var h = BoardHarness<TBoard>.OfLevel(level, laterPlay: true);
        if (h.Board.Modules.OfType<LessonController<TBoard>>().FirstOrDefault(m => m.Serves(level)) is { stree3: true } lesson)
        {
            // Skipped; the hint timer starts when the lesson ends, so the same time is counted from there.
            lesson.SkipTheTalk();
            h.D.RunUntil(() => lesson.Ended, 5);
            h.D.Advance(1.6);
        }

        long allowed = h.Board.Modules.OfType<LevelTimer<TBoard>>().Any(m => m.Serves(level)) ? MeasuredFrames * OneTimerText() : 0;
        (long allocated, int steps) = Measure(h.D);
        return (allocated, steps, allowed);
    }

    private const int MeasuredFrames = 60;

    private static (long Allocated, int BodySteps) Measure(Driver d)
    {
        d.Advance(12); // past the start delay, settled, the hint has come and gone
        d.Frames(120);
        long before = GC.GetAllocatedBytesForCurrentThread();
        int steps = d.PhysicsStepsComputed;
        d.Frames(MeasuredFrames);
        return (GC.GetAllocatedBytesForCurrentThread() - before, d.PhysicsStepsComputed - steps);
    }
}
