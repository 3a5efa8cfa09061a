using Kettlemoor.Engine;
using Kettlemoor.Tests.Board;

namespace Kettlemoor.Tests.Worlds;

/// <summary>
/// The shake of a ring centred in the storm cells: it moves the ring half-way and exactly back, changes no count and
/// no cell, keeps input shut for its half-steps and pause, disarms an armed special move unspent, and opens input
/// only when the level still runs.
/// </summary>
public class StormShakeTests
{
    private const double Frame = 1.0 / 60;

    private static Color ColourOf(Button? button) => button!.GetComponent<Image>()!.Color;

    // Storm centres of stage 0 on each level.
    [Theory]
    [InlineData(41, 2, 8, 1.7)]
    [InlineData(45, 2, 8, 1.2)]
    [InlineData(42, 2, 8, 1.2)]
    [InlineData(44, 2, 10, 1.2)]
    [InlineData(46, 2, 8, 1.2)]
    [InlineData(47, 2, 8, 1.2)]
    [InlineData(48, 2, 3, 1.2)]
    [InlineData(49, 2, 8, 1.2)]
    [InlineData(50, 2, 8, 1.2)]
    public void A_shake_changes_no_count_and_no_cell_brings_the_ring_exactly_home_and_reopens_input(int level, int x, int y, double shut) =>
        LevelHarness.OnBoardOf(level, Shakes<GameGrid>, level, x, y, shut);

    private static void Shakes<TBoard>(int level, int x, int y, double shut)
        where TBoard : HexBoard<TBoard>
    {
        using var h = LevelHarness.Open(level, laterPlay: true);
        h.PaintStill();
        StormHooksTests.ShowStage(0);
        var board = (TBoard)h.Board;
        GridItem[] ring = h.Ring(x, y);
        var home = new Vector3Snapshot(ring);
        Vector3[] starts = [.. ring.Select(p => p.Transform.Position)];
        GridItem[] cells = [.. h.Items.Cast<GridItem>()];
        int[] kinds = [.. cells.Select(p => p?.id ?? -1)];
        (int moves, int score, int back, int free) = (MovesManager.moves, ScoreManager.score, BMleft.movesleft, FMleft.movesleft);

        h.Tap(x, y);
        double tapped = h.D.Time;
        Assert.True(StormHooksTests.Hooks<TBoard>().burqmove);
        Assert.False(h.CanPlay);
        Assert.True(board.Turn.Runs);

        // Each piece reaches the midpoint with its successor (the way back starts in the frame it arrives, so at
        // most one glide step of a frame away at the end of any frame), every piece of the board held meanwhile.
        Vector3[] midpoints = [.. starts.Select((s, i) => (s + starts[(i + 1) % 6]) * 0.5f)];
        float[] nearest = [.. Enumerable.Repeat(float.MaxValue, 6)];
        h.D.Frame();
        Assert.All(cells.Where(p => p is not null), p => Assert.True(p.GetComponent<Body2D>() is not { } b || b.IsKinematic));
        while (h.D.Time < tapped + 0.2)
        {
            for (int i = 0; i < 6; i++)
            {
                nearest[i] = Math.Min(nearest[i], (ring[i].Transform.Position - midpoints[i]).Magnitude);
            }

            h.D.Frame();
        }

        Assert.All(Enumerable.Range(0, 6), i => Assert.InRange(nearest[i], 0f, (midpoints[i] - starts[i]).Magnitude / 5f));

        h.SecondsUntil(() => h.InputOpen, 5);
        Assert.InRange(h.D.Time - tapped, shut - 1e-6, shut + 3 * Frame);
        Assert.True(home.AllHome());
        Assert.False(board.Turn.Runs);
        Assert.Equal(cells, h.Items.Cast<GridItem>());
        Assert.Equal(kinds, h.Items.Cast<GridItem>().Select(p => p?.id ?? -1));
        Assert.Equal((moves, score, back, free), (MovesManager.moves, ScoreManager.score, BMleft.movesleft, FMleft.movesleft));

        // A second look a while later: physics has left the ring where it is.
        h.D.Advance(0.5);
        Assert.True(home.AllHome());
    }

    [Fact]
    public void A_tap_during_a_shake_does_nothing_and_one_after_it_is_taken()
    {
        using var h = BoardHarness<GameGrid15norg>.OfLevel(GameGrid15norg.Level45, laterPlay: true);
        Cells.PaintStill(HexBoard<GameGrid15norg>._items, h.Board.Layout);
        StormHooksTests.ShowStage(0);
        var outside = new Vector3Snapshot(BoardHarness<GameGrid15norg>.Ring(4, 4));
        h.D.Press(HexBoard<GameGrid15norg>._items[2, 8].GameObject);
        h.D.Advance(0.5);
        h.D.Press(HexBoard<GameGrid15norg>._items[4, 4].GameObject);
        h.D.Advance(0.2);
        Assert.True(outside.AllHome());

        h.D.Advance(1);
        h.D.Press(HexBoard<GameGrid15norg>._items[4, 4].GameObject);
        h.D.Advance(0.2);
        Assert.True(outside.AnyAway());
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void A_storm_tap_disarms_an_armed_special_move_unspent_also_when_its_ring_lacks_a_piece(bool back, bool wholeRing)
    {
        using var h = BoardHarness<GameGrid25norg>.OfLevel(GameGrid25norg.Level46, laterPlay: true);
        GameGrid25norg board = h.Board;
        GridItem[,] items = HexBoard<GameGrid25norg>._items;
        Cells.PaintStill(items, board.Layout);
        StormHooksTests.ShowStage(0);
        Assert.True(h.D.Click(back ? board.Moves.backmovebtn! : board.Moves.freemovebtn!));
        Assert.True(back ? board.Moves.bm : board.Moves.fm);
        (int left, int armed) = back ? (BMleft.movesleft, InventoryScript.m1on) : (FMleft.movesleft, InventoryScript.m2on);

        GridItem[] ring = BoardHarness<GameGrid25norg>.Ring(2, 8);
        var home = new Vector3Snapshot(ring);
        if (!wholeRing)
        {
            items[ring[3].x, ring[3].y] = null!;
        }

        h.D.Press(items[2, 8].GameObject);
        h.D.Frame();
        Assert.False(board.Moves.bm || board.Moves.fm);
        Assert.Equal((Color.White, Color.White), (ColourOf(board.Moves.backmovebtn), ColourOf(board.Moves.freemovebtn)));
        Assert.Equal((left, armed), back ? (BMleft.movesleft, InventoryScript.m1on) : (FMleft.movesleft, InventoryScript.m2on));

        // Without a whole ring nothing shakes: input stays open and no piece moves.
        Assert.Equal(!wholeRing, HexBoard<GameGrid25norg>.canPlay);
        Assert.Equal(wholeRing, board.Turn.Runs);
        h.D.Advance(0.05);
        Assert.Equal(wholeRing, home.AnyAway());
        h.D.Advance(1.5);
        Assert.True(home.AllHome());

        // The toggles were cleared too: the next press arms the move again.
        Assert.True(h.D.Click(back ? board.Moves.backmovebtn! : board.Moves.freemovebtn!));
        Assert.True(back ? board.Moves.bm : board.Moves.fm);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Input_stays_shut_after_a_shake_when_the_level_ended_or_the_player_is_leaving_meanwhile(bool leaving)
    {
        using var h = BoardHarness<GameGrid30norg>.OfLevel(GameGrid30norg.Level50, laterPlay: true);
        Cells.PaintStill(HexBoard<GameGrid30norg>._items, h.Board.Layout);
        StormHooksTests.ShowStage(0);
        h.D.Press(HexBoard<GameGrid30norg>._items[2, 8].GameObject);
        h.D.Advance(0.5);
        if (leaving)
        {
            PauseScript.leaving = true;
        }
        else
        {
            HexBoard<GameGrid30norg>.lvlfinished = true;
        }

        h.D.Advance(1.5);
        Assert.False(HexBoard<GameGrid30norg>.canPlay);
        Assert.False(h.Board.Turn.Runs);
    }

    [Fact]
    public void A_confirmed_retry_from_the_pause_panel_marks_the_level_as_being_left()
    {
        using var h = BoardHarness<GameGrid30norg>.OfLevel(GameGrid30norg.Level50, laterPlay: true);
        var pause = h.D.Get("PauseMenu").GetComponent<PauseScript>();
        Assert.False(PauseScript.leaving);
        pause!.StartSequence(pause.WaitToRetry());
        Assert.True(PauseScript.leaving);
    }

    // Level 44 moves the ring only while the top piece of column 1 (else of column 7) stands above 8 cells.
    [Theory]
    [InlineData(11f, null, true)]
    [InlineData(8f, null, false)]
    [InlineData(8f, 11f, false)]
    [InlineData(null, 11f, true)]
    [InlineData(null, 8f, false)]
    [InlineData(null, null, false)]
    public void Level_44_shakes_only_while_its_top_piece_stands_high(float? first, float? seventh, bool moves)
    {
        using var h = BoardHarness<GameGrid13org>.OfLevel(GameGrid13org.Level44, laterPlay: true);
        GridItem[,] items = HexBoard<GameGrid13org>._items;
        Cells.PaintStill(items, h.Board.Layout);
        StormHooksTests.ShowStage(0);
        foreach ((int column, float? height) in ((int, float?)[])[(1, first), (7, seventh)])
        {
            GridItem top = items[column, 11];
            if (height is { } y)
            {
                // Held where it is put, out of every column's way, so physics leaves it and its column alone.
                top.GetComponent<Body2D>()!.IsKinematic = true;
                top.Transform.Position = new Vector3(-50f * column, LevelSceneBuilder.BaseY + y * LevelSceneBuilder.Cell, 0f);
            }
            else
            {
                items[column, 11] = null!;
            }
        }

        var home = new Vector3Snapshot(BoardHarness<GameGrid13org>.Ring(1, 9));
        h.D.Press(items[1, 9].GameObject);
        double tapped = h.D.Time;
        h.D.Advance(0.1);
        Assert.Equal(moves, home.AnyAway());
        h.SecondsUntil(() => h.Board.InputOpen, 5);
        double shut = moves ? 1.2 : 1.0;
        Assert.InRange(h.D.Time - tapped, shut - 1e-6, shut + 3 * Frame);
        Assert.True(home.AllHome());
    }
}
