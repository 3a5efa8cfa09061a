/*
 * Checks on hand-built nine-by-twelve boards where a fog wave may anchor, which cells it paints,
 * and where a shuffle puts the ghosts. A test describes its board as a predicate of plain cells,
 * often built by Only from the same CellsAt the search is measured against, and Board turns it
 * into real pieces with renderers. Because the other cells are made unfit, the expected anchor is
 * the one the test planted. The painted shapes themselves are pinned separately with literal
 * coordinates, so the two groups do not merely confirm each other.
 */
using Kettlemoor.Engine;
using Kettlemoor.Engine.Testing;

namespace Kettlemoor.Tests.Worlds;

/// <summary>The clouds' footprint search and the cells a wave paints, on boards laid out by hand.</summary>
public class FogFootprintTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each one boots its own driver
    /// and disposes it afterwards.
    /// </summary>
    private readonly Driver driver;

    public FogFootprintTests()
    {
        driver = KettlemoorGame.CreateDriver(new DriverOptions { Seed = 5, FrameTime = 1.0 / 60 });
        driver.Boot(new MapSceneDefinition().Name);
    }

    public void Dispose() => driver.Dispose();

    /// <summary>A nine-by-twelve board of fresh pieces: plain where <paramref name="plain"/> says so, else Bomb Bandits.</summary>
    internal static GridItem[,] Board(Func<int, int, bool> plain)
    {
        var items = new GridItem[9, 12];
        for (int x = 0; x < 9; x++)
        {
            for (int y = 0; y < 12; y++)
            {
                var o = new GameObject($"Sprite [{x}][{y}]");
                o.AddComponent<SpriteRenderer>().Color = new Color(0.2f, 0.4f, 0.6f, 1f);
                // The id runs through 0 to 3 with x + y, for example 8 + 11 = 19 gives 3, so every
                // fresh piece has an ordinary kind and only id2 tells plain from unfit.
                GridItem piece = o.AddComponent<GridItem>();
                (piece.x, piece.y, piece.id) = (x, y, (x + y) % 4);
                piece.id2 = plain(x, y) ? 0 : 1;
                items[x, y] = piece;
            }
        }

        return items;
    }

    /// <summary>
    /// Plain cells are the union of the given footprints; a cell in none of them becomes a Bomb
    /// Bandit.
    /// </summary>
    private static Func<int, int, bool> Only(params (int x, int y)[][] footprints) =>
        (x, y) => footprints.Any(f => f.Contains((x, y)));

    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(5)]
    [InlineData(7)]
    public void The_only_fitting_footprint_is_found_from_any_drawn_column(int drawn)
    {
        // The search has to travel round the columns to reach 2: drawn 3 it passes the last start
        // column and wraps, drawn 0 it simply walks up. The target is the cell one right and one
        // up of the anchor, here (3, 10).
        GridItem[,] items = Board(Only(FogFootprints.CellsAt(2, 9)));
        (int x, int y, GridItem target) = FogFootprints.Search(items, drawn)!.Value;
        Assert.Equal((2, 9), (x, y));
        Assert.Same(items[3, 10], target);
    }

    [Fact]
    public void The_lowest_fit_of_the_first_column_in_turn_wins_and_later_columns_are_not_tried()
    {
        // The fit at row 7 is listed before the one at row 4, so the expected row 4 comes from the
        // search and not from the order given here.
        GridItem[,] items = Board(Only(FogFootprints.CellsAt(3, 7), FogFootprints.CellsAt(3, 4), FogFootprints.CellsAt(5, 2)));
        (int x, int y, GridItem target) = FogFootprints.Search(items, 3)!.Value;
        Assert.Equal((3, 4), (x, y));
        Assert.Same(items[4, 5], target);

        // Drawn 7 with no fit there: column 0 comes next, then on round to column 3.
        Assert.Equal((3, 4), FogFootprints.Search(items, 7) is { } f ? (f.x, f.y) : default);
        // Drawn 4, column 5 is reached before the wrap back to column 3. A search that finds
        // nothing would yield (0, 0) and fail the comparison.
        Assert.Equal((5, 2), FogFootprints.Search(items, 4) is { } g ? (g.x, g.y) : default);
    }

    [Theory]
    [InlineData("id2", 1f)]
    [InlineData("id3", 1f)]
    [InlineData("bonus", 1f)]
    [InlineData("hostage", 1f)]
    [InlineData("alpha", 0.99f)]
    [InlineData("alpha", 0.9f)]
    [InlineData("alpha", 0.35f)]
    [InlineData("gone", 1f)]
    public void One_unfit_cell_spoils_its_footprint(string spoil, float alpha)
    {
        GridItem[,] items = Board(Only(FogFootprints.CellsAt(2, 9)));
        GridItem piece = items[3, 11];
        // The "alpha" rows match no case here; their only change is the colour written below.
        switch (spoil)
        {
            case "id2": piece.id2 = 1; break;
            case "id3": piece.id3 = 1; break;
            case "bonus": piece.id = PieceKind.UltraBonus; break;
            case "hostage": piece.id = PieceKind.Hostage1; break;
            case "gone": World.Destroy(piece.GameObject); break;
        }

        // The id cases pass alpha 1, the value Board already gave, so one property alone is unfit.
        // A destroyed piece is left out, as its renderer is gone with it.
        if (spoil != "gone")
        {
            piece.GetComponent<SpriteRenderer>()!.Color = piece.GetComponent<SpriteRenderer>()!.Color.WithAlpha(alpha);
        }

        Assert.Null(FogFootprints.Search(items, 2));
    }

    [Fact]
    public void Row_one_is_never_an_anchor_but_the_falling_shapes_reach_down_to_it()
    {
        // All five cells fit here, so only the anchor's row can rule it out.
        Assert.Null(FogFootprints.Search(Board(Only(FogFootprints.CellsAt(0, 1))), 0));
        Assert.Contains((6, 1), FogFootprints.CellsAt(4, 2));
        Assert.Contains((7, 1), FogFootprints.CellsAt(5, 2));
        Assert.Equal((4, 2), FogFootprints.Search(Board(Only(FogFootprints.CellsAt(4, 2))), 4) is { } f ? (f.x, f.y) : default);
    }

    [Theory]
    [InlineData(2, 5, new[] { 2, 5, 3, 6, 3, 7, 4, 6, 4, 7 })]
    [InlineData(7, 4, new[] { 7, 4, 6, 4, 7, 5, 8, 5, 8, 6 })]
    [InlineData(5, 3, new[] { 5, 3, 6, 4, 6, 3, 7, 3, 7, 2 })]
    [InlineData(0, 10, new[] { 0, 10, 1, 11, 1, 10, 2, 10, 2, 11 })]
    [InlineData(3, 9, new[] { 3, 9, 4, 10, 4, 11, 5, 9, 5, 10 })]
    public void A_wave_paints_the_five_cells_of_its_anchor(int x, int y, int[] cells)
    {
        (int x, int y)[] expected = [.. cells.Chunk(2).Select(c => (c[0], c[1]))];
        // Both sides are sorted, so the order in which the cells are painted is free.
        Assert.Equal(expected.Order(), FogFootprints.CellsAt(x, y).Order());
    }

    [Theory]
    [InlineData(8)]
    [InlineData(20)]
    [InlineData(-1)]
    public void An_anchor_outside_the_start_columns_paints_nothing(int x) => Assert.Empty(FogFootprints.CellsAt(x, 5));

    [Fact]
    public void A_shuffle_moves_every_ghost_to_rows_two_and_up_keeping_colours_and_the_count()
    {
        // Three of the ten ghosts start in rows 0 and 1 and so must move up.
        GridItem[,] items = Board((_, _) => true);
        (int x, int y)[] ghosts = [(0, 0), (0, 1), (4, 1), (8, 11), (2, 5), (3, 3), (5, 7), (6, 2), (7, 9), (1, 10)];
        foreach ((int x, int y) in ghosts)
        {
            Ghosts.Tint(items[x, y]);
        }

        // A boss tint and a bonus piece never take a ghost.
        items[1, 2].GetComponent<SpriteRenderer>()!.Color = items[1, 2].GetComponent<SpriteRenderer>()!.Color.WithAlpha(0.9f);
        items[2, 2].id = PieceKind.UltraBonus;

        Assert.Equal(10, FogEffectsScript.ShuffleGhosts(items));
        List<(int x, int y)> after = Ghosts.CellsOf(items);
        Assert.Equal(10, after.Count);
        Assert.All(after, c => Assert.True(c.y >= 2 && items[c.x, c.y].id is >= 0 and <= 3));
        Assert.DoesNotContain((1, 2), after);
        Assert.DoesNotContain((2, 2), after);
        // Alpha is levelled to 1 before comparing, since ghosts and the boss tint differ in it;
        // red, green and blue must survive on all pieces.
        Assert.All(items.Cast<GridItem>(), p => Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 1f), p.GetComponent<SpriteRenderer>()!.Color.WithAlpha(1f)));
    }

    [Fact]
    public void A_shuffle_with_fewer_free_cells_than_ghosts_tints_every_free_cell_and_ends()
    {
        GridItem[,] items = Board((_, _) => true);
        foreach (GridItem piece in items)
        {
            if (piece.y >= 2 && piece.x > 0)
            {
                piece.id = PieceKind.UltraBonus;
            }
        }

        // Column 0 offers rows 2 to 11: ten cells for twelve ghosts; a Bomb Bandit and a storm cell among them take one too.
        items[0, 5].id2 = 1;
        items[0, 6].id3 = 1;
        for (int x = 0; x < 6; x++)
        {
            Ghosts.Tint(items[x, 0]);
            Ghosts.Tint(items[x, 1]);
        }

        Assert.Equal(10, FogEffectsScript.ShuffleGhosts(items));
        // Twelve ghosts went in and ten remain, in column 0 from row 2 up, so none is left behind
        // in rows 0 and 1. The comparison is ordered and relies on CellsOf listing a column
        // upwards.
        Assert.Equal(Enumerable.Range(2, 10).Select(y => (0, y)), Ghosts.CellsOf(items));
    }
}
