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
        var (allocated, steps) = OnBoard(nameof(AtRest), boardClass, level);
        Assert.Equal((0L, 0), (allocated, steps));
    }

    /// <summary>Every level of the catalogue whose scene exists, each with its own controllers (storm, fog).</summary>
    public static TheoryData<int> EveryLevel()
    {
        var rows = new TheoryData<int>();
        foreach (LevelEntry level in LevelCatalogue.Levels.Where(l => LevelTunings.Of(l.Level) is not null))
        {
            rows.Add(level.Level);
        }

        return rows;
    }

    [Theory]
    [MemberData(nameof(EveryLevel))]
    public void A_minute_of_a_level_scene_at_rest_with_its_hints_and_their_spins_allocates_nothing(int level)
    {
        var (allocated, spins) = OnLevel(nameof(MinuteAtRest), level);
        Assert.True(spins >= 3, $"{spins} hints spun in the minute");
        Assert.Equal(0L, allocated);
    }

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
    private static (long Allocated, int Count) OnBoard(string measurement, string boardClass, int level) =>
        ((long, int))typeof(FrameAllocationTests).GetMethod(measurement, BindingFlags.NonPublic | BindingFlags.Static)!
            .MakeGenericMethod(KettlemoorGame.Assembly.GetType("Kettlemoor." + boardClass)!).Invoke(null, [level])!;

    /// <summary>Runs one of the measurements below on the board class of the level.</summary>
    private static (long Allocated, int Count) OnLevel(string measurement, int level) =>
        OnBoard(measurement, LevelCatalogue.Level(level)!.BoardClass, level);

    private static (long Allocated, int BodySteps) AtRest<TBoard>(int level)
        where TBoard : HexBoard<TBoard>
    {
        // A later play: a first play's talk types its lines frame by frame.
        using var h = BoardHarness<TBoard>.OfLevel(level, laterPlay: true);
        SkipLesson(h, level);
        return Measure(h.D);
    }

    /// <summary>A lesson that plays on a later entry too is skipped; the hint timer starts when it ends.</summary>
    private static void SkipLesson<TBoard>(BoardHarness<TBoard> h, int level)
        where TBoard : HexBoard<TBoard>
    {
        if (h.Board.Modules.OfType<LessonController<TBoard>>().FirstOrDefault(m => m.Serves(level)) is { stree3: true } lesson)
        {
            lesson.SkipTheTalk();
            h.D.RunUntil(() => lesson.Ended, 5);
            h.D.Advance(1.6);
        }
    }

    private const int MeasuredFrames = 60;

    /// <summary>
    /// The bytes allocated in a minute from the moment the level opens its input, and the hints spun in it. The level
    /// is entered twice and the second entry measured: what the process makes once (the first hint of a board
    /// class, for one) is made in the first.
    /// </summary>
    private static (long Allocated, int Spins) MinuteAtRest<TBoard>(int level)
        where TBoard : HexBoard<TBoard>
    {
        using var h = BoardHarness<TBoard>.OfLevel(level, laterPlay: true);
        SkipLesson(h, level);
        h.D.Advance(12);
        h.D.Boot(h.D.Scene!.BuildIndex);
        BoardHarness<TBoard>.Settle(h.D);
        SkipLesson(h, level);
        TBoard board = h.Board;
        // A clock shorter than the minute (level 35's 60 s) would end the level in it: it starts the minute at 90 s.
        foreach (LevelTimer<TBoard> timer in board.Modules.OfType<LevelTimer<TBoard>>().Where(m => m.Serves(level)))
        {
            timer.timerem = 90f;
        }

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

        return (GC.GetAllocatedBytesForCurrentThread() - before, spins);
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
