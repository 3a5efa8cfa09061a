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
        var (allocated, steps, allowed) = OnBoard(nameof(AtRest), boardClass, level);
        Assert.Equal(0, steps);
        Assert.InRange(allocated, 0, allowed);
    }

    [Theory]
    [MemberData(nameof(EveryBoard))]
    public void A_minute_at_rest_with_its_hints_and_their_spins_allocates_nothing(string boardClass, int level)
    {
        var (allocated, spins, allowed) = OnBoard(nameof(MinuteAtRest), boardClass, level);
        Assert.True(spins >= 3, $"{spins} hints spun in the minute");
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

    // What a level's frames may allocate: nothing, but on a level against the clock, whose timer text is written anew
    // every frame, one such string a frame.
    private static long Allowed<TBoard>(BoardHarness<TBoard> h, int level, int frames)
        where TBoard : HexBoard<TBoard> =>
        h.Board.Modules.OfType<LevelTimer<TBoard>>().Any(m => m.Serves(level)) ? frames * OneTimerText() : 0;
    /// <summary>The menu and every map, after their opening animations: a minute with five lives held.</summary>
    [Theory]
    [InlineData(LevelCatalogue.MenuIndex)]
    [InlineData(2)]
    [InlineData(10)]
    [InlineData(26)]
    [InlineData(29)]
    [InlineData(50)]
    [InlineData(38)]
    public void A_minute_of_the_menu_or_a_map_at_rest_allocates_nothing(int buildIndex)
    {
        using Driver d = KettlemoorGame.CreateDriver(new DriverOptions { Seed = 5 });
        BoardBot.StoreProgress(50, 50, 5);
        // A first entry, so that what the process makes once (not the scene) is made before the measured one.
        foreach (int entry in (ReadOnlySpan<int>)[buildIndex, buildIndex])
        {
            d.Boot(entry);
            d.Advance(10);
        }

        long before = GC.GetAllocatedBytesForCurrentThread();
        d.Frames(60 * 60);
        Assert.Equal(0L, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void A_won_level_at_rest_allocates_nothing_and_steps_no_body()
    {
        using var h = BoardHarness.Level(16);
        h.PlayToEnd();
        h.SecondsUntil(() => h.Board.conttonext2.GameObject.ActiveSelf, 30);
        Assert.Equal((0L, 0), Measure(h.D));
    }

    /// <summary>Runs one of the measurements below on the board class named.</summary>
    private static (long Allocated, int Count, long Allowed) OnBoard(string measurement, string boardClass, int level) =>
        ((long, int, long))typeof(FrameAllocationTests).GetMethod(measurement, BindingFlags.NonPublic | BindingFlags.Static)!
            .MakeGenericMethod(KettlemoorGame.Assembly.GetType("Kettlemoor." + boardClass)!).Invoke(null, [level])!;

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

        (long allocated, int steps) = Measure(h.D);
        return (allocated, steps, Allowed(h, level, MeasuredFrames));
    }

    private const int MeasuredFrames = 60;

    /// <summary>
    /// The bytes allocated in a minute from the moment the level opens its input, and the hints spun in it. The level
    /// is entered twice and the second entry measured: what the process makes once (the first hint of a board
    /// class, for one) is made in the first.
    /// </summary>
    private static (long Allocated, int Spins, long Allowed) MinuteAtRest<TBoard>(int level)
        where TBoard : HexBoard<TBoard>
    {
        using var h = BoardHarness<TBoard>.OfLevel(level, laterPlay: true);
        h.D.Advance(12);
        h.D.Boot(h.D.Scene!.BuildIndex);
        BoardHarness<TBoard>.Settle(h.D);
        TBoard board = h.Board;
        int spins = 0;
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int frame = 0; frame < 60 * 60; frame++)
        {
            bool timing = board.givehint2;
            h.D.Frame();
            // The timer stops while a hint spins.
            if (timing && !board.givehint2)
            {
                spins++;
            }
        }

        return (GC.GetAllocatedBytesForCurrentThread() - before, spins, Allowed(h, level, 60 * 60));
    }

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
