using Kettlemoor.Engine;

namespace Kettlemoor.Tests.Board;

public class BoosterPlacementTests
{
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
        var random = new RandomStream(99);
        var hits = new Dictionary<(int x, int y), int>();
        const int draws = 5400;
        for (int n = 0; n < draws; n++)
        {
            var placement = new BoosterPlacement<GameGrid6norg>(board);
            placement.specialGridItems[0] = At(2, 5);
            placement.specialGridItems[1] = At(4, 7);
            InventoryScript.b3on = 1;
            placement.FillGridForBonusesLeft2(2, HexBoard<GameGrid6norg>._items, random);
            GridItem placed = placement.specialGridItems[2]!;
            hits[(placed.x, placed.y)] = hits.GetValueOrDefault((placed.x, placed.y)) + 1;
        }

        // 7 columns by rows 2-9, less the two recorded cells: 54 cells, 100 draws each expected.
        Assert.Equal(54, hits.Count);
        Assert.DoesNotContain(hits.Keys, c => c.y < 2 || c == (2, 5) || c == (4, 7));
        Assert.All(hits.Values, n => Assert.InRange(n, 60, 145));
    }

    [Fact]
    public void Placed_pieces_standing_in_a_column_are_never_re_rolled_by_the_clearing()
    {
        using var h = Level6With();
        GameGrid6norg board = h.Board;
        GridItem[] stack = [At(3, 4), At(3, 5), At(3, 6)];
        for (int i = 0; i < stack.Length; i++)
        {
            stack[i].id = BoosterPlacement.SuperSparkKind;
            board.Placement.specialGridItems[i] = stack[i];
        }

        board.ClearGrid();
        Assert.All(stack, p => Assert.Same(p, At(p.x, p.y)));
        Assert.All(stack, p => Assert.False(p.GameObject.IsDestroyed));

        // Unrecorded, the same stack is a run the clearing re-rolls.
        Array.Clear(board.Placement.specialGridItems);
        board.ClearGrid();
        Assert.True(stack[0].GameObject.IsDestroyed);
    }

    [Fact]
    public void With_no_free_cell_left_the_placement_ends_and_the_boosters_are_spent()
    {
        using var h = Level6With();
        GameGrid6norg board = h.Board;
        var placement = new BoosterPlacement<GameGrid6norg>(board);
        int slot = 0;
        for (int x = 0; x < 7; x++)
        {
            for (int y = 2; y < 10; y++)
            {
                placement.specialGridItems[slot++] = At(x, y);
            }
        }

        int[] kinds = HexBoard<GameGrid6norg>._items.Cast<GridItem>().Select(p => p.id).ToArray();
        InventoryScript.b1on = 2;
        placement.FillGridForBonusesLeft2(slot, HexBoard<GameGrid6norg>._items, new RandomStream(1));
        Assert.Equal(0, InventoryScript.b1on);
        Assert.Equal(kinds, HexBoard<GameGrid6norg>._items.Cast<GridItem>().Select(p => p.id));
        Assert.Null(placement.specialGridItems[slot]);
    }
}
