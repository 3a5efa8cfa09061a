/*
 * Plays the boards of levels 3 and 5 without their lessons: the fixed block of pieces, booster
 * placement, the score goals and the special-move buttons. Block holds the expected kinds, and
 * Fixed turns it into board cells from a given lowest row up. The two levels run on different
 * board classes, so shared bodies are generic and LessonTests.OnLevel picks the instance for a
 * build index. Inventory, score, moves and progress are static and must be set in the order shown,
 * either before the boot or after it.
 */
using Kettlemoor.Engine;

namespace Kettlemoor.Tests.Board;

/// <summary>The boards of levels 3 and 5 beside their lessons: fixed blocks, rebuild, placement, goals, special moves.</summary>
public class LessonBoardTests
{
    private const int Black = 0, Red = 1, Green = 2, Pink = 3;

    // Columns 4-6, rows 2-9 from the bottom; -1 stays random. Level 3 fixes rows 4-9 of it.
    private static readonly int[,] Block =
    {
        { Pink, Green, Black, Green, Red, Black, Green, Pink },
        { Red, Black, Pink, Black, Red, Green, Green, Pink },
        { -1, Green, Pink, Green, Pink, Red, Black, Pink },
    };

    /// <summary>
    /// Yields the cells column by column, each from lowestRow up to row 9, and skips the random
    /// one. Cell (5, 3) reads Block[1, 1], which is black. lowestRow must be at least 2, or the
    /// index turns negative.
    /// </summary>
    private static IEnumerable<(int x, int y, int kind)> Fixed(int lowestRow) =>
        from x in Enumerable.Range(4, 3)
        from y in Enumerable.Range(lowestRow, 10 - lowestRow)
        where Block[x - 4, y - 2] >= 0
        select (x, y, Block[x - 4, y - 2]);

    [Theory]
    [InlineData(LessonTests.Level3, 4)]
    [InlineData(LessonTests.Level5, 2)]
    public void The_fixed_block_stands_at_start_and_again_after_a_rebuild(int buildIndex, int lowestRow)
    {
        LessonTests.OnLevel(buildIndex, lowestRow, BlockAndRebuild<GameGrid2org>, BlockAndRebuild<GameGrid3org>);
    }

    private static void BlockAndRebuild<T>(int buildIndex, int lowestRow)
        where T : HexBoard<T>
    {
        using BoardHarness<T> h = LessonTests.LaterPlay<T>();
        T board = h.Board;
        Assert.All(Fixed(lowestRow), c => Assert.Equal(c.kind, BoardHarness<T>.At(c.x, c.y).id));
        // Three columns of rows 4 to 9 give 18 cells; rows 2 to 9 give 24, less the random one at
        // (6, 2).
        Assert.Equal(lowestRow == 4 ? 18 : 23, Fixed(lowestRow).Count());

        board.StartSequence(board.Rebuild.Run(board));
        h.SecondsUntil(() => !board.rebuilding, 10);
        Assert.All(Fixed(lowestRow), c => Assert.Equal(c.kind, BoardHarness<T>.At(c.x, c.y).id));
    }

    /// <summary>
    /// A clockwise turn around (5, 6) moves the pink of (6, 6) to (5, 5), above the pink at (5, 4),
    /// so a pink (5, 3) completes three. The other way round, the reds of (4, 6) and (6, 7) land at
    /// (5, 5) and (5, 7) around the red centre whatever (5, 3) holds.
    /// </summary>
    [Theory]
    [InlineData(Black, false)]
    [InlineData(Red, false)]
    [InlineData(Green, false)]
    [InlineData(Pink, true)]
    public void On_level_3_a_BasicMove_on_5_6_makes_a_run_only_with_a_pink_5_3_and_a_BackMove_always(int at53, bool run)
    {
        using BoardHarness<GameGrid2org> h = LessonTests.LaterPlay<GameGrid2org>();
        GameGrid2org board = h.Board;
        BoardHarness<GameGrid2org>.At(5, 3).id = at53;
        Assert.Equal(run, BackFreeBoards<GameGrid2org>.MakesRun(board, 5, 6, clockwise: true));
        Assert.True(BackFreeBoards<GameGrid2org>.MakesRun(board, 5, 6, clockwise: false));
    }

    [Fact]
    public void On_level_5_the_block_is_recorded_column_by_column_and_boosters_land_evenly_on_the_33_other_cells()
    {
        var h = BoardHarness<GameGrid3org>.Fresh(wlvlcomp: 5, wlvlfail: 5);
        // Armed before the boot because the booster is placed while the level fills its board. It
        // follows the 23 recorded block pieces, so it sits in slot 23 and slot 24 stays empty.
        InventoryScript.b2on = 1;
        h.D.Boot(LessonTests.Level5);
        using (h)
        {
            GameGrid3org board = h.Board;
            GridItem?[] slots = board.Placement.specialGridItems;
            Assert.Equal(Fixed(2).Select(c => (c.x, c.y)), slots.Take(23).Select(p => (p!.x, p.y)));
            Assert.Equal(12, slots[23]!.id);
            Assert.Null(slots[24]);

            var hits = new Dictionary<(int x, int y), int>();
            const int draws = 3300;
            for (int n = 0; n < draws; n++)
            {
                // A new placement for each draw records the block afresh, so the booster lands in
                // slot 23 again. b1on is armed anew each time as well.
                var placement = new BoosterPlacement<GameGrid3org>(board) { RecordsFixedPieces = true };
                InventoryScript.b1on = 1;
                placement.BoardFilled();
                GridItem placed = placement.specialGridItems[23]!;
                hits[(placed.x, placed.y)] = hits.GetValueOrDefault((placed.x, placed.y)) + 1;
                // Turns the booster back into an ordinary piece, so earlier draws do not take
                // cells away from later ones.
                placed.id = Black;
            }

            var fixedCells = Fixed(2).Select(c => (c.x, c.y)).ToHashSet();
            // The 33 cells and the 23 fixed ones make 56, which is seven columns of rows 2 to 9.
            // The random cell (6, 2) is among them.
            Assert.Equal(33, hits.Count);
            Assert.All(hits.Keys, c => Assert.True(c.y >= 2 && !fixedCells.Contains(c)));
            Assert.Contains((6, 2), hits.Keys);
            // 3300 draws over 33 cells average 100 a cell; the range leaves 45 either way for
            // chance.
            Assert.All(hits.Values, n => Assert.InRange(n, 55, 145));
        }
    }

    [Theory]
    [InlineData(LessonTests.Level3, 599, false)]
    [InlineData(LessonTests.Level3, 600, true)]
    [InlineData(LessonTests.Level5, 799, false)]
    [InlineData(LessonTests.Level5, 800, true)]
    public void The_last_move_wins_from_the_goal_on_and_fails_below_it(int buildIndex, int score, bool won)
    {
        LessonTests.OnLevel(buildIndex, (score, won), LastMove<GameGrid2org>, LastMove<GameGrid3org>);
    }

    private static void LastMove<T>(int buildIndex, (int score, bool won) row)
        where T : HexBoard<T>
    {
        (int score, bool won) = row;
        // The expected next build index, which must hold after a win and after a failure alike.
        int next = buildIndex == LessonTests.Level3 ? 17 : 18;
        using BoardHarness<T> h = LessonTests.LaterPlay<T>();
        T board = h.Board;
        int index = buildIndex == LessonTests.Level3 ? 2 : 4;
        GameGrid.wlvlcomp = index;
        // Score and moves are set on a running board, so the level ends on the goal comparison
        // alone: 600 wins level 3, 599 fails it.
        ScoreManager.score = score;
        MovesManager.moves = 0;
        h.D.Advance(6);
        Assert.True(HexBoard<T>.lvlfinished);
        Assert.Equal(won, board.goalReached);
        Assert.Equal(won ? index + 1 : index, GameGrid.wlvlcomp);
        Assert.Equal(won ? "Level Completed!" : "Level failed!", board.complvlda.Value);
        Assert.Equal(won ? 5 : 4, TextSmooth.ammoW);
        Assert.Equal(buildIndex, board.Level!.BuildIndex);
        Assert.Equal(next, board.Level.NextBuildIndex);
        Assert.Equal(2, board.Level.MapBuildIndex);
    }

    [Theory]
    [InlineData(LessonTests.Level3, false)]
    [InlineData(LessonTests.Level5, true)]
    public void Only_level_5_reads_and_drops_the_armed_special_move_boosters(int buildIndex, bool dropped)
    {
        var h = BoardHarness<GameGrid>.Fresh(wlvlcomp: buildIndex == LessonTests.Level3 ? 3 : 5, wlvlfail: buildIndex == LessonTests.Level3 ? 3 : 5);
        InventoryScript.m1on = 2;
        InventoryScript.SaveShop();
        // The value 2 is saved and then cleared in memory, so finding 2 after the boot proves that
        // the level read the store.
        InventoryScript.m1on = 0;
        using (h)
        {
            h.D.Boot(buildIndex);
            Assert.Equal(dropped ? 2 : 0, InventoryScript.m1on);
            // Armed again for both levels, so the end-of-level check starts from the same value
            // whether or not the boot read it.
            InventoryScript.m1on = 2;
            MovesManager.moves = 0;
            h.D.Frames(2);
            Assert.Equal(dropped ? 0 : 2, InventoryScript.m1on);
        }
    }

    [Fact]
    public void On_level_3_the_BackMove_button_dies_after_the_eighth_paid_BackMove()
    {
        using BoardHarness<GameGrid2org> h = LessonTests.LaterPlay<GameGrid2org>();
        GameGrid2org board = h.Board;
        Assert.False(board.Moves.freemovebtn!.GameObject.ActiveSelf);
        // One paid move is left, so the next BackMove uses up the last.
        BMleft.movesleft = 1;
        BackFreeBoards<GameGrid2org>.PaintBackMoveRun();
        Assert.True(h.D.Click(board.Moves.backmovebtn!));
        h.Tap(3, 5);
        h.SecondsUntil(() => BMleft.movesleft == 0, 10);
        // The button is checked one frame after the count reaches 0, which gives the board a frame
        // to react to it.
        h.D.Frame();
        Assert.False(board.Moves.backmovebtn!.Interactable);
        Assert.False(board.Moves.bm);
        h.SecondsUntil(() => GameGrid2org.canPlay, 10);
        Assert.Equal(0, BMleft.movesleft);
    }
}
