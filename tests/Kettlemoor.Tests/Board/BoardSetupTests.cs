/*
 * Boots board scenes through the test driver and checks what a freshly built GameGrid shows:
 * panels, input gate, counters, saved progress, piece layout and screen placement. BoardHarness
 * boots the scene and hands out the driver as D and the board as Board, while the input flag,
 * moves, score and progress are static and so outlive a scene. Tests that need a certain screen
 * size build the driver themselves.
 */
using Kettlemoor.Engine;

namespace Kettlemoor.Tests.Board;

public class BoardSetupTests
{
    [Fact]
    public void First_play_of_level_1_shows_the_talk_with_input_closed_and_the_fixed_layout()
    {
        // settle: false leaves the start phase to the test, which steps the clock itself; with the
        // default, input is already open when the harness returns.
        using var h = BoardHarness.Level(3, wlvlcomp: 0, wlvlfail: 0, settle: false);
        h.D.Advance(2);
        GameGrid board = h.Board;
        Assert.True(board.BBodyy.ActiveSelf);
        Assert.False(board.scor.ActiveSelf);
        Assert.False(board.tick1.GameObject.ActiveSelf);
        Assert.False(GameGrid.canPlay);
        int[][] expected =
        [
            [0, 2, 0, 1, 2, 3],
            [3, 0, 1, 2, 2, 3],
            [3, 2, 1, 3, 0, 3],
        ];
        // Both sides start at row 4, so expected[0][1] = 2 is the kind at cell (4, 5).
        for (int x = 4; x <= 6; x++)
        {
            Assert.Equal(expected[x - 4], BoardHarness.Column(x)[4..]);
        }
    }

    [Fact]
    public void Later_play_of_level_1_opens_input_after_the_start_delay_with_the_hud_shown()
    {
        using var h = BoardHarness.Level(3, wlvlcomp: 0, wlvlfail: 1, settle: false);
        Assert.False(h.Board.BBodyy.ActiveSelf);
        Assert.True(h.Board.scor.ActiveSelf);
        Assert.False(GameGrid.canPlay);
        // Input must still be closed at 1.45 s and open at 1.55 s, which pins the delay without
        // depending on the exact frame.
        h.D.Advance(1.45);
        Assert.False(GameGrid.canPlay);
        h.D.Advance(0.1);
        Assert.True(GameGrid.canPlay);
        Assert.Equal(12, MovesManager.moves);
        Assert.Equal(0, ScoreManager.score);
        Assert.Equal(3, BMleft.movesleft);
    }

    [Fact]
    public void First_entry_of_level_2_marks_a_first_play_and_saves_it_before_the_board_is_built()
    {
        using var h = BoardHarness.Level(16, wlvlcomp: 1, wlvlfail: 1);
        Assert.True(h.Board.firstTimePlaying);
        // Overwriting the static first means the 2 read back can have come from storage alone.
        GameGrid.wlvlfail = 0;
        GameGrid.Load();
        Assert.Equal(2, GameGrid.wlvlfail);
        Assert.Equal(16, MovesManager.moves);
    }

    [Fact]
    public void Later_entry_of_level_2_is_no_first_play()
    {
        using var h = BoardHarness.Level(16, wlvlcomp: 2, wlvlfail: 2);
        Assert.False(h.Board.firstTimePlaying);
        Assert.Equal(2, GameGrid.wlvlfail);
        Assert.True(GameGrid.canPlay);
    }

    [Fact]
    public void Bonus_play_parks_both_counters_at_500_and_saves_them()
    {
        using var h = BoardHarness.Fresh(wlvlcomp: 0, wlvlfail: 0);
        // The flag has to be set before the boot, because the board reads it while starting.
        TextSmooth.isLevelBonus = true;
        h.D.Boot(3);
        Assert.True(h.Board.isBonusLevelorNo.ActiveSelf);
        Assert.False(h.Board.BBodyy.ActiveSelf);
        GameGrid.wlvlcomp = 0;
        GameGrid.Load();
        Assert.Equal(500, GameGrid.wlvlcomp);
        Assert.Equal(500, GameGrid.wlvlfail);
    }

    [Theory]
    [InlineData(1UL)]
    [InlineData(7UL)]
    [InlineData(42UL)]
    public void A_new_board_holds_no_run_its_dead_cells_are_hidden_and_every_piece_knows_its_cell(ulong seed)
    {
        using var h = BoardHarness.Level(16, seed: seed);
        for (int x = 0; x < 7; x++)
        {
            for (int y = 0; y < 10; y++)
            {
                GridItem p = BoardHarness.At(x, y);
                Assert.Equal((x, y), (p.x, p.y));
                Assert.Equal($"Sprite [{x}][{y}]", p.GameObject.Name);
                // Row 0 and the two lower corners (0, 1) and (6, 1) are dead: 9 of the 70 cells,
                // leaving 61 live.
                bool dead = y == 0 || (y == 1 && (x == 0 || x == 6));
                Assert.Equal(dead, p.id == 7);
                Assert.Equal(!dead, p.GameObject.ActiveSelf);
                Assert.False(h.Board.GetMatchInformation(p).validMatch);
            }
        }
    }

    [Fact]
    public void Pieces_settle_with_the_half_cell_stagger_of_columns_1_3_and_5()
    {
        using var h = BoardHarness.Level(16);
        // The lift is counted in cells: at row 5, column 1 rests at 5.5 × 0.62 = 3.41 and column 3
        // at 4.5 × 0.62 = 2.79.
        foreach ((int x, float lift) in new[] { (0, 0f), (1, 0.5f), (2, 0f), (3, -0.5f), (4, 0f), (5, 0.5f), (6, 0f) })
        {
            var p = BoardHarness.At(x, 5).Transform.Position;
            // Cells 0.62 apart, row 0 at y 0.
            Assert.Equal((5f + lift) * 0.62f, p.y, 3);
            Assert.Equal(x * 0.62f, p.x, 3);
        }
    }

    [Fact]
    public void Praise_texts_sit_at_three_quarters_width_and_nine_tenths_height()
    {
        var driverOptions = new Kettlemoor.Engine.Testing.DriverOptions { ScreenWidth = 1000, ScreenHeight = 1800 };
        using var d = KettlemoorGame.CreateDriver(driverOptions);
        d.Boot(16);
        Vector3 p = d.Get("niceText5").Transform.Position;
        Assert.Equal((750f, 1620f), (p.x, p.y));
    }
}

/// <summary>
/// Projects the settled pieces through the main camera at 1080 × 1920 and requires each centre to
/// fall on the screen; dead cells are skipped, since nobody sees them.
/// </summary>
public class LevelSceneLayoutTests
{
    [Theory]
    [InlineData(3)]
    [InlineData(16)]
    public void The_fitted_camera_of_a_phone_shows_every_live_cell(int buildIndex)
    {
        using var d = KettlemoorGame.CreateDriver(new Kettlemoor.Engine.Testing.DriverOptions { ScreenWidth = 1080, ScreenHeight = 1920 });
        d.Boot(buildIndex);
        d.Advance(3);
        var cam = Camera.Main!;
        for (int x = 0; x < 7; x++)
            for (int y = 1; y < 10; y++)
            {
                var item = BoardHarness.At(x, y);
                if (item.id == 7) continue;
                var s = cam.WorldToScreenPoint(item.Transform.Position);
                Assert.InRange(s.x, 0f, 1080f);
                Assert.InRange(s.y, 0f, 1920f);
            }
    }
}
