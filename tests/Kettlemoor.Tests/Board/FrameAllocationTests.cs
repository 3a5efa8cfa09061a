using System.Reflection;

namespace Kettlemoor.Tests.Board;

public class FrameAllocationTests
{
    /// <summary>
    /// One level of every board class that exists: its last level, the one without a first-play talk on the early
    /// boards (a board whose every level has its lesson skips it: a lesson's pulse and arrows are no rest).
    /// </summary>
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
    public void A_frame_at_rest_allocates_nothing(string boardClass, int level)
    {
        Type board = KettlemoorGame.Assembly.GetType("Kettlemoor." + boardClass)!;
        long allocated = (long)typeof(FrameAllocationTests).GetMethod(nameof(AtRest), BindingFlags.NonPublic | BindingFlags.Static)!
            .MakeGenericMethod(board).Invoke(null, [level])!;
        Assert.Equal(0, allocated);
    }

    private static long AtRest<TBoard>(int level)
        where TBoard : HexBoard<TBoard>
    {
        using var h = BoardHarness<TBoard>.OfLevel(level);
        if (h.Board.Modules.OfType<LessonController<TBoard>>().FirstOrDefault(m => m.Serves(level)) is { } lesson)
        {
            // Skipped; the hint timer starts when the lesson ends, so the same time is counted from there.
            lesson.SkipTheTalk();
            h.D.RunUntil(() => lesson.Ended, 5);
            h.D.Advance(1.6);
        }

        h.D.Advance(12); // past the start delay, settled, the hint has come and gone
        h.D.Frames(120);
        long before = GC.GetAllocatedBytesForCurrentThread();
        h.D.Frames(60);
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }
}
