/*
 * Checks how armed boosters are put on level 6's board of seven columns and ten rows, and what the
 * run clearing then does with them and with fixed coloured pieces of other levels. Level6With arms
 * the static InventoryScript counters and boots the level; the boot spends them on pieces whose
 * references stay in specialGridItems in the order of placing. Some tests read that result, while
 * others make their own BoosterPlacement or write ids straight into the board and then call
 * FillGridForBonusesLeft2 or ClearGrid themselves. Counters and _items are static, so a test arms
 * its boosters just before the step that spends them.
 */
using Kettlemoor.Engine;

namespace Kettlemoor.Tests.Board;

public class BoosterPlacementTests
{
    /// <summary>
    /// The counters must be written before Boot, because the boot itself places the pieces and sets
    /// the counters back to 0. With the defaults nothing is armed, which leaves a board for tests
    /// that place or paint pieces by hand.
    /// </summary>
    private static BoardHarness<GameGrid6norg> Level6With(int sparks = 0, int superSparks = 0, int ultras = 0)
    {
        BoardHarness<GameGrid6norg> h = BoardHarness<GameGrid6norg>.Fresh(wlvlcomp: 5, wlvlfail: 6);
        InventoryScript.b1on = sparks;
        InventoryScript.b2on = superSparks;
        InventoryScript.b3on = ultras;
        h.D.Boot(BackFreeMoveTests.Level6);
        return h;
    }

    private static GridItem At(int x, int y) => BoardHarness<GameGrid6norg>.At(x, y);

    /// <summary>
    /// One Spark and two SuperSparks give ids 12, 12, 10 in slots 0 to 2. Each slot must hold the
    /// very object standing on the board at its coordinates, and the three cells must differ, so no
    /// placement may land on an earlier one.
    /// </summary>
    [Fact]
    public void Armed_SuperSparks_go_first_then_Sparks_recorded_from_slot_0_on_rows_2_and_up()
    {
        using var h = Level6With(sparks: 1, superSparks: 2);
        BoosterPlacement<GameGrid6norg> placement = h.Board.Placement;
        GridItem?[] slots = placement.specialGridItems;
        Assert.Equal([12, 12, 10], slots.Take(3).Select(p => p!.id));
        Assert.All(slots.Skip(3), Assert.Null);
        Sprite?[] sprites = slots.Take(3).Select(p => p!.GetComponent<SpriteRenderer>()!.Sprite).ToArray();
        Assert.Equal(["Prefabs/spark4", "Prefabs/spark4", "Prefabs/spark3"], sprites.Select(s => s!.Path));
        Assert.All(slots.Take(3), p => Assert.Same(p, At(p!.x, p.y)));
        Assert.All(slots.Take(3), p => Assert.True(p!.y >= 2));
        Assert.Equal(3, slots.Take(3).Select(p => (p!.x, p.y)).Distinct().Count());
        Assert.Equal((0, 0, 0), (InventoryScript.b1on, InventoryScript.b2on, InventoryScript.b3on));
    }

    /// <summary>
    /// One Ultra is armed, and the boot places it as the single piece of id 15. The second
    /// BuildBoard finds the counter spent and places none, yet the slot record still holds the one
    /// entry of the first build.
    /// </summary>
    [Fact]
    public void Without_armed_bonus_boosters_nothing_is_placed_and_a_rebuild_places_nothing_again()
    {
        using var h = Level6With(ultras: 1);
        GameGrid6norg board = h.Board;
        Assert.Single(HexBoard<GameGrid6norg>._items.Cast<GridItem>(), p => p.id == 15);
        board.BuildBoard();
        Assert.DoesNotContain(HexBoard<GameGrid6norg>._items.Cast<GridItem>(), p => p.id == 15);
        Assert.Single(board.Placement.specialGridItems, p => p is not null);
    }

    [Fact]
    public void Every_free_cell_of_rows_2_and_up_is_equally_likely_and_recorded_cells_are_never_drawn()
    {
        using var h = Level6With();
        GameGrid6norg board = h.Board;
        // One seeded stream serves all the draws, so the counts are the same on every run.
        var random = new RandomStream(99);
        var hits = new Dictionary<(int x, int y), int>();
        const int draws = 5400;
        for (int n = 0; n < draws; n++)
        {
            // A new placement on each pass records just the two cells set below, so cells drawn on
            // earlier passes are free again.
            var placement = new BoosterPlacement<GameGrid6norg>(board);
            placement.specialGridItems[0] = At(2, 5);
            placement.specialGridItems[1] = At(4, 7);
            // Each placement spends the counter, so it is armed again for every draw.
            InventoryScript.b3on = 1;
            // Placing starts at slot 2, after the two recorded cells, so the drawn piece is found
            // in that slot.
            placement.FillGridForBonusesLeft2(2, HexBoard<GameGrid6norg>._items, random);
            GridItem placed = placement.specialGridItems[2]!;
            hits[(placed.x, placed.y)] = hits.GetValueOrDefault((placed.x, placed.y)) + 1;
        }

        // 7 columns by rows 2-9, less the two recorded cells: 54 cells, 100 draws each expected.
        Assert.Equal(54, hits.Count);
        Assert.DoesNotContain(hits.Keys, c => c.y < 2 || c == (2, 5) || c == (4, 7));
        // With 100 draws expected, the standard deviation is about 10, so the bounds lie at least
        // four deviations away on either side.
        Assert.All(hits.Values, n => Assert.InRange(n, 60, 145));
    }

    // The seven-column boards' runs stop only at the chameleon and the spark: three placed SuperSparks or Ultras
    // stacked in a column are a run like any other, re-rolled from the bottom until fewer than three remain; placed
    // Sparks stop runs and stay.
    [Theory]
    [InlineData(12, true)]
    [InlineData(15, true)]
    [InlineData(10, false)]
    public void Three_placed_pieces_stacked_in_a_column_are_a_run_the_clearing_re_rolls_unless_they_stop_runs(int kind, bool rerolled)
    {
        using var h = Level6With();
        GameGrid6norg board = h.Board;
        GridItem[] stack = [At(3, 4), At(3, 5), At(3, 6)];
        for (int i = 0; i < stack.Length; i++)
        {
            stack[i].id = kind;
            // Recording the pieces makes them count as placed ones, as they would after a real
            // placement.
            board.Placement.specialGridItems[i] = stack[i];
        }

        board.ClearGrid();
        Assert.Equal(rerolled, stack[0].GameObject.IsDestroyed);
        // Changing the lowest piece leaves two alike, which is no run, so the upper two stay in
        // both cases.
        Assert.All(stack.Skip(1), p => Assert.Same(p, At(p.x, p.y)));
        if (rerolled)
        {
            Assert.InRange(At(3, 4).id, 0, 3);
        }
    }

    // Level 6 with 6 SuperSparks and 6 Ultras armed: some seeds place three of a kind one above the other; the start's
    // clearing leaves no such stack on any of them.
    [Fact]
    public void No_level_6_start_keeps_three_placed_SuperSparks_or_Ultras_stacked_in_a_column()
    {
        // Counts the seeds on which the clearing destroyed a placed piece. Without it the test
        // would also pass if no seed had ever produced a stack.
        int rerolled = 0;
        for (ulong seed = 1; seed <= 200; seed++)
        {
            using BoardHarness<GameGrid6norg> h = BoardHarness<GameGrid6norg>.Fresh(wlvlcomp: 5, wlvlfail: 6, seed: seed);
            InventoryScript.b2on = 6;
            InventoryScript.b3on = 6;
            h.D.Boot(BackFreeMoveTests.Level6);
            GridItem[,] items = HexBoard<GameGrid6norg>._items;
            for (int x = 0; x < 7; x++)
            {
                // A stack needs three rows, so the last start row is 7, which looks at rows 7, 8
                // and 9.
                for (int y = 0; y + 2 < 10; y++)
                {
                    int id = items[x, y].id;
                    Assert.False(id is 12 or 15 && items[x, y + 1].id == id && items[x, y + 2].id == id, $"seed {seed}: a stack of {id} at ({x}, {y})");
                }
            }

            // The slots keep their references to destroyed pieces, which is how a re-roll can
            // still be seen afterwards. Twelve boosters were armed, so slots 0 to 11 are filled.
            rerolled += h.Board.Placement.specialGridItems.Take(12).Any(p => p!.GameObject.IsDestroyed) ? 1 : 0;
        }

        Assert.True(rerolled > 0, "no seed placed a stack");
    }

    [Fact]
    public void With_no_free_cell_left_the_placement_ends_and_the_boosters_are_spent()
    {
        using var h = Level6With();
        GameGrid6norg board = h.Board;
        var placement = new BoosterPlacement<GameGrid6norg>(board);
        // Ends at 56, seven columns by the eight rows 2 to 9, and so is also the first empty slot
        // handed to the placement.
        int slot = 0;
        for (int x = 0; x < 7; x++)
        {
            for (int y = 2; y < 10; y++)
            {
                placement.specialGridItems[slot++] = At(x, y);
            }
        }

        // The ids are copied into an array before the call, since the pieces themselves could be
        // changed in place.
        int[] kinds = HexBoard<GameGrid6norg>._items.Cast<GridItem>().Select(p => p.id).ToArray();
        InventoryScript.b1on = 2;
        placement.FillGridForBonusesLeft2(slot, HexBoard<GameGrid6norg>._items, new RandomStream(1));
        // The armed Sparks are lost though neither could be placed: the counter goes to 0 while
        // the board and the next slot stay as they were.
        Assert.Equal(0, InventoryScript.b1on);
        Assert.Equal(kinds, HexBoard<GameGrid6norg>._items.Cast<GridItem>().Select(p => p.id));
        Assert.Null(placement.specialGridItems[slot]);
    }

    // The cell is the top fixed piece of its column, a plain colour over a piece of another kind, with random pieces
    // above it. Two of its colour above it make a run whose lowest piece is the fixed one: the start's run clearing
    // re-rolls it, as any other piece of a run, and the pieces above stay.
    [Theory]
    [InlineData(25, 2, 8)]
    [InlineData(26, 2, 8)]
    [InlineData(34, 1, 5)]
    [InlineData(46, 2, 8)]
    [InlineData(27, 1, 3)]
    [InlineData(29, 0, 6)]
    [InlineData(24, 0, 7)]
    [InlineData(33, 5, 3)]
    [InlineData(44, 0, 6)]
    public void The_start_s_run_clearing_re_rolls_a_fixed_coloured_piece_standing_in_a_run(int level, int x, int y) =>
        LevelHarness.OnBoardOf(level, FixedPieceInARun<GameGrid>, level, x, y);

    /// <summary>
    /// Generic because levels run on different board classes; the cast below throws if TBoard is
    /// not the class of the opened level's board.
    /// </summary>
    private static void FixedPieceInARun<TBoard>(int level, int x, int y)
        where TBoard : HexBoard<TBoard>
    {
        using var h = LevelHarness.Open(level, laterPlay: true);
        var board = (HexBoard<TBoard>)h.Board;
        GridItem fixedPiece = h.At(x, y), above = h.At(x, y + 1), top = h.At(x, y + 2);
        Assert.True(board.IsFixedCell(x, y));
        Assert.False(board.IsFixedCell(x, y + 1));
        int colour = fixedPiece.id;
        Assert.InRange(colour, PieceKind.Black, PieceKind.Pink);
        // The piece below must differ, or the run would reach further down and the fixed piece
        // would not be its lowest.
        Assert.NotEqual(colour, h.At(x, y - 1).id);
        above.id = top.id = colour;
        // Ends the run at three by giving the next piece another of the four colours, for example
        // 3 becomes 0. With a fourth piece alike, three would still stand after the re-roll and
        // the piece above would be re-rolled too.
        h.At(x, y + 3).id = (colour + 1) % 4;
        board.ClearGrid();
        Assert.NotSame(fixedPiece, h.At(x, y));
        Assert.NotEqual(colour, h.At(x, y).id);
        Assert.Same(above, h.At(x, y + 1));
        Assert.Same(top, h.At(x, y + 2));
    }
}
