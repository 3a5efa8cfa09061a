using Kettlemoor.Engine;
using Kettlemoor.Engine.Testing;

namespace Kettlemoor.Play.Tests;

/// <summary>
/// The cells a board marks, as the host's snapshot tells the page: every piece standing in a hostage level's rescue
/// zone is drawn on a rescue cell and no other piece is; level 29 marks its rescue zone beside its blast cells; a
/// board without hostages marks no rescue cell.
/// </summary>
public sealed class BoardZonesTests
{
    /// <summary>The pieces of a later play of the level, a moment after its start, by cell, with the marks the snapshot gives them.</summary>
    private static Dictionary<(int x, int y), (bool Rescue, bool Blast)> Marks(string scene, int level)
    {
        using var game = KettlemoorGame.CreateDriver(new DriverOptions { Seed = 7, FrameTime = 1.0 / 20 });
        GameGrid.wlvlcomp = GameGrid.wlvlfail = level;
        GameGrid.Save();
        game.Boot(scene);
        game.Advance(3);
        var drawn = new SnapshotBuilder().Build(game.Runtime).Objects.ToLookup(o => (string)o.Props["name"]!);
        var marks = new Dictionary<(int x, int y), (bool, bool)>();
        foreach (var obj in game.Scene!.Objects)
        {
            if (obj.GetComponent<GridItem>() is not { } piece || drawn[obj.Name].SingleOrDefault() is not { } d) continue;
            marks[(piece.x, piece.y)] = (d.Props.GetValueOrDefault("rescue") is true, d.Props.GetValueOrDefault("blast") is true);
        }
        return marks;
    }

    [Theory]
    [InlineData("GameScene21norg", 21, 1, 7, 1, 5)]
    [InlineData("GameScene38norg", 43, 1, 7, 2, 7)]
    [InlineData("GameScene33norg", 48, 1, 7, 3, 7)]
    public void A_hostage_levels_rescue_zone_is_drawn_under_the_pieces_standing_in_it(string scene, int level, int firstColumn, int lastColumn, int firstRow, int lastRow)
    {
        var marks = Marks(scene, level);
        Assert.True(marks.Count > 40, $"only {marks.Count} pieces drawn");
        var expected = marks.Keys.Where(c => c.x >= firstColumn && c.x <= lastColumn && c.y >= firstRow && c.y <= lastRow).ToHashSet();
        Assert.NotEmpty(expected);
        Assert.Equal(expected.Order(), marks.Where(m => m.Value.Rescue).Select(m => m.Key).Order());
        Assert.DoesNotContain(marks.Values, m => m.Blast);
    }

    [Fact]
    public void Level_29_draws_its_rescue_zone_outside_the_red_zone_and_its_blast_cells_inside_it()
    {
        var marks = Marks("GameScene29norg", 29);
        // Columns 1 to 4 are safe from top to bottom, column 5 between rows 3 and 6; column 7 between rows 2 and 5 is
        // safe for a hostage and a blast cell for a Bomb Bandit.
        foreach (var cell in new[] { (1, 1), (2, 6), (4, 11), (5, 3), (5, 6) })
            Assert.Equal((true, false), marks[cell]);
        foreach (var cell in new[] { (7, 2), (7, 5) })
            Assert.Equal((true, true), marks[cell]);
        // Columns 0, 6 and 8 and the ends of columns 5 and 7 are the bandits' red zone; all but column 0 are blast cells.
        foreach (var cell in new[] { (0, 2), (0, 9) })
            Assert.Equal((false, false), marks[cell]);
        foreach (var cell in new[] { (6, 5), (8, 3), (5, 1), (5, 8), (7, 7) })
            Assert.Equal((false, true), marks[cell]);
    }

    [Fact]
    public void A_board_without_hostages_draws_no_rescue_cell()
    {
        var marks = Marks("GameScene14norg", 14);
        Assert.DoesNotContain(marks.Values, m => m.Rescue);
        Assert.Equal(8, marks.Values.Count(m => m.Blast));
    }
}
