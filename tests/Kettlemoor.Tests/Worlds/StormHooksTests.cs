using Kettlemoor.Tests.Board;

namespace Kettlemoor.Tests.Worlds;

/// <summary>
/// The storm cells and the storm eye a storm board computes from the storm controller's meter and stage flags: every
/// stage of every storm level, marks and lists; the eye's refusal of bonus taps; nothing marked off the storm levels.
/// </summary>
public class StormHooksTests
{
    /// <summary>Sets the flags to show a stage: flags 1 to <paramref name="stage"/> set, every other clear.</summary>
    internal static void ShowStage(int stage, int meter = 5)
    {
        DesertStormManager2.stormLevel = meter;
        for (int flag = 0; flag < DesertStormManager2.animTrue.Length; flag++)
        {
            DesertStormManager2.animTrue[flag] = flag >= 1 && flag <= stage;
        }
    }

    /// <summary>The storm hooks of the level's board, opened on a later play (no first-play talk).</summary>
    internal static StormHooks<TBoard> Hooks<TBoard>()
        where TBoard : HexBoard<TBoard> =>
        (StormHooks<TBoard>)LevelBoards.LiveModule<IStormCells>(Engine.SceneManager.ActiveScene.Name)!;

    private static int Marked(GridItem[,] items, Func<int, int, bool> where)
    {
        int count = 0;
        for (int x = 0; x < items.GetLength(0); x++)
        {
            for (int y = 0; y < items.GetLength(1); y++)
            {
                count += where(x, y) && items[x, y] is { id3: 1 } ? 1 : 0;
            }
        }

        return count;
    }

    [Theory]
    [InlineData(41, new[] { 17, 21, 24, 29, 37, 41 }, new[] { 19, 21, 24, 27, 33, 41 })]
    [InlineData(45, new[] { 17, 21, 24, 29, 36, 41 }, new[] { 19, 21, 24, 27, 33, 41 })]
    [InlineData(42, new[] { 18, 28, 30, 37, 42, 44, 46, 51, 54 }, new[] { 19, 27, 30, 35, 40, 44, 47, 55, 59 })]
    [InlineData(43, new[] { 6, 11, 17, 20, 21, 25 }, new[] { 5, 9, 16, 19, 22, 25 })]
    [InlineData(48, new[] { 6, 11, 17, 20, 21, 25 }, new[] { 5, 9, 16, 19, 22, 25 })]
    [InlineData(44, new[] { 3, 14, 25, 31, 39, 41, 41, 46 }, new[] { 4, 8, 13, 18, 25, 30, 34, 39 })]
    [InlineData(46, new[] { 17, 21, 20, 37, 28, 37, 25, 35, 44, 26 }, new[] { 17, 21, 11, 18, 17, 27, 25, 25, 24, 16 })]
    [InlineData(49, new[] { 17, 21, 20, 37, 28, 37, 25, 35, 44, 26, 21 }, new[] { 17, 21, 11, 18, 17, 27, 25, 25, 24, 16, 16 })]
    [InlineData(50, new[] { 15, 30, 7, 0, 15, 30, 7, 0, 15, 30, 7 }, new[] { 17, 11, 7, 0, 17, 11, 7, 0, 17, 11, 7 })]
    [InlineData(47, new[] { 17, 21, 24, 29, 36, 41 }, new[] { 19, 21, 24, 27, 33, 41 })]
    public void Every_stage_marks_its_storm_eye_after_a_tap_s_refresh_and_its_storm_cells_after_the_check_s(int level, int[] storm, int[] eye) =>
        LevelHarness.OnBoardOf(level, EveryStage<GameGrid>, level, storm, eye);

    private static void EveryStage<TBoard>(int level, int[] storm, int[] eye)
        where TBoard : HexBoard<TBoard>
    {
        using var h = LevelHarness.Open(level, laterPlay: true);
        StormHooks<TBoard> hooks = Hooks<TBoard>();
        (int x0, int x1, int y0, int y1) = hooks.Layout!.Window;
        bool InWindow(int x, int y) => x >= x0 && x <= x1 && y >= y0 && y <= y1;
        for (int stage = 0; stage < storm.Length; stage++)
        {
            ShowStage(stage);
            hooks.Burq();
            hooks.Burq2();
            Assert.Equal((stage, eye[stage], eye[stage]), (stage, Marked(h.Items, (_, _) => true), hooks.EyeCells.Count));
            Assert.All(hooks.EyeCells, c => Assert.True(hooks.InEye(h.At(c.x, c.y))));

            // The check's refresh: the storm cells inside the window; eye marks outside it stay.
            hooks.Burq();
            Assert.Equal((stage, storm[stage], storm[stage]), (stage, Marked(h.Items, InWindow), hooks.StageCells.Count));
            Assert.All(hooks.StageCells, c => Assert.True(hooks.ShakesRing(c.x, c.y) && h.Board is HexBoard<TBoard> b && b.IsSkippedCentre(c.x, c.y)));
        }

        // The meter run out: the storm cells go at once, the marks only with the next eye refresh.
        DesertStormManager2.stormLevel = 0;
        hooks.Burq();
        Assert.Empty(hooks.StageCells);
        Assert.DoesNotContain(hooks.Layout.Stages[^1].Cells, c => hooks.ShakesRing(c.x, c.y));
        Assert.Equal(storm[^1], Marked(h.Items, InWindow));
        hooks.Burq2();
        Assert.Equal(0, Marked(h.Items, (_, _) => true));
    }

    // The board is still but for one rotation, about a storm centre marked by the last refresh. With the meter run
    // out the check's refresh empties the storm list and leaves the marks: the check still passes the marked centre
    // over and rebuilds the board. Once an eye refresh has cleared the marks, the same rotation is a move.
    [Theory]
    [InlineData(41, false, true)]
    [InlineData(41, true, false)]
    [InlineData(42, false, true)]
    [InlineData(43, false, true)]
    [InlineData(44, false, true)]
    [InlineData(45, false, true)]
    [InlineData(46, false, true)]
    [InlineData(47, false, true)]
    [InlineData(50, false, true)]
    public void With_the_meter_run_out_the_move_check_passes_over_a_centre_still_marked(int level, bool eyeRefreshed, bool rebuilds) =>
        LevelHarness.OnBoardOf(level, MarkedCentreAfterTheMeter<GameGrid>, level, eyeRefreshed, rebuilds);

    private static void MarkedCentreAfterTheMeter<TBoard>(int level, bool eyeRefreshed, bool rebuilds)
        where TBoard : HexBoard<TBoard>
    {
        using var h = LevelHarness.Open(level, laterPlay: true);
        var board = (HexBoard<TBoard>)h.Board;
        StormHooks<TBoard> hooks = Hooks<TBoard>();
        h.PaintStill();
        ShowStage(0);
        hooks.Burq();
        (int x, int y) centre = OnlyMoveAtAStormCentre(h, hooks);

        DesertStormManager2.stormLevel = 0;
        if (eyeRefreshed)
        {
            hooks.Burq2();
        }

        board.CheckForMove();
        Assert.Empty(hooks.StageCells);
        Assert.False(hooks.ShakesRing(centre.x, centre.y));
        Assert.Equal(eyeRefreshed ? 0 : 1, h.At(centre.x, centre.y).id3);
        Assert.Equal(rebuilds, board.rebuilding);
    }

    /// <summary>Repaints one ring piece of a marked storm centre so that its rotation, and no other, makes a run.</summary>
    private static (int x, int y) OnlyMoveAtAStormCentre<TBoard>(LevelHarness h, StormHooks<TBoard> hooks)
        where TBoard : HexBoard<TBoard>
    {
        (int minX, int minY, int maxX, int maxY) = h.Layout.Centres;
        (int x, int y)[] centres = [.. from x in Enumerable.Range(minX, maxX - minX + 1)
                                       from y in Enumerable.Range(minY, maxY - minY + 1) select (x, y)];
        bool Turns((int x, int y) c)
        {
            GridItem[] r = h.Ring(c.x, c.y);
            return h.Board.GiveMeHint25(r[0], r[1], r[2], r[3], r[4], r[5]);
        }

        foreach ((int x, int y) centre in centres.Where(c => hooks.ShakesRing(c.x, c.y) && h.At(c.x, c.y).id3 == 1))
        {
            foreach (GridItem piece in h.Ring(centre.x, centre.y))
            {
                int was = piece.id;
                for (int kind = PieceKind.Black; kind <= PieceKind.Pink; kind++)
                {
                    piece.id = kind;
                    if (Turns(centre) && centres.Count(Turns) == 1)
                    {
                        return centre;
                    }
                }

                piece.id = was;
            }
        }

        throw new InvalidOperationException("no storm centre can be given the board's only move");
    }

    [Fact]
    public void Flags_that_show_no_stage_change_nothing()
    {
        using var h = BoardHarness<GameGrid31norg>.OfLevel(GameGrid31norg.Level41, laterPlay: true);
        StormHooks<GameGrid31norg> hooks = h.Board.Storm;
        ShowStage(2);
        hooks.Burq();
        hooks.Burq2();
        int[] marks = [.. HexBoard<GameGrid31norg>._items.Cast<GridItem>().Select(p => p?.id3 ?? -1)];

        DesertStormManager2.animTrue[1] = false;
        hooks.Burq();
        hooks.Burq2();
        Assert.Equal(marks, HexBoard<GameGrid31norg>._items.Cast<GridItem>().Select(p => p?.id3 ?? -1));
        Assert.True(hooks.ShakesRing(4, 7));
    }

    // Level 47's storm list keeps a slot per cell, so a storm cell empty at a refresh keeps what the slot held; its
    // eye adds each set flag's cells, whatever the other flags show. Level 41 lists afresh, and its eye needs flags
    // that show a stage: without one its marks stay as the last refresh left them (17 storm cells, 5 eye cells of
    // row 11).
    [Theory]
    [InlineData(47, true, 19 + 3)]
    [InlineData(41, false, 17 + 5)]
    public void Level_47_keeps_its_storm_slots_and_adds_its_eye_flag_by_flag(int level, bool keeps, int eyeOfFlagTwoAlone) =>
        LevelHarness.OnBoardOf(level, SlotsAndFlags<GameGrid>, level, keeps, eyeOfFlagTwoAlone);

    private static void SlotsAndFlags<TBoard>(int level, bool keeps, int eyeOfFlagTwoAlone)
        where TBoard : HexBoard<TBoard>
    {
        using var h = LevelHarness.Open(level, laterPlay: true);
        StormHooks<TBoard> hooks = Hooks<TBoard>();
        ShowStage(0);
        hooks.Burq();
        hooks.Burq2();
        GridItem piece = h.At(2, 8);
        h.Items[2, 8] = null!;
        hooks.Burq();
        Assert.Equal(keeps, hooks.ShakesRing(2, 8));
        h.Items[2, 8] = piece;

        ShowStage(0);
        DesertStormManager2.animTrue[2] = true;
        hooks.Burq2();
        Assert.Equal(eyeOfFlagTwoAlone, Marked(h.Items, (_, _) => true));
        Assert.Equal(keeps ? 1 : 0, h.At(3, 7).id3);
    }

    [Theory]
    [InlineData(GameGrid17norg.Level32)]
    [InlineData(GameGrid11org.Level35)]
    [InlineData(GameGrid31norg.Level37)]
    public void Off_the_storm_levels_a_storm_marks_nothing_and_shakes_nothing(int level)
    {
        using var h = LevelHarness.Open(level, laterPlay: true);
        ShowStage(2);
        Assert.Null(LevelBoards.LiveModule<IStormCells>(h.D.SceneName));
        h.PaintStill();
        int moves = MovesManager.moves;
        (int x, int y) = (2, 8);
        Vector3Snapshot ring = new(h.Ring(x, y));
        h.Tap(x, y);
        h.D.Advance(0.35);
        Assert.True(ring.AnyAway(), "the ring turns as usual");
        Assert.Equal(0, Marked(h.Items, (_, _) => true));
        if (h.Board is GameGrid17norg ghosts)
        {
            ghosts.Burqq();
            ghosts.Burqq2();
            Assert.Equal(0, Marked(h.Items, (_, _) => true));
        }

        h.SecondsUntil(() => h.InputOpen, 10);
        Assert.True(MovesManager.moves <= moves);
    }

    [Theory]
    [InlineData(PieceKind.SparkBonus, false)]
    [InlineData(PieceKind.Green, true)]
    public void In_the_storm_eye_a_bonus_piece_ignores_the_tap_and_a_bandit_shakes_its_ring(int kind, bool shakes)
    {
        using var h = BoardHarness<GameGrid11org>.OfLevel(GameGrid11org.Level47, laterPlay: true);
        Cells.PaintStill(HexBoard<GameGrid11org>._items, h.Board.Layout);
        ShowStage(0);
        GridItem piece = HexBoard<GameGrid11org>._items[1, 9];
        piece.id = kind;
        int moves = MovesManager.moves;
        h.D.Press(piece.GameObject);
        h.D.Frame();

        Assert.True(h.Board.Storm.InEye(piece));
        Assert.Equal(shakes, h.Board.Storm.burqmove);
        Assert.Equal(!shakes, HexBoard<GameGrid11org>.canPlay);
        Assert.Equal(shakes, h.Board.Turn.Runs);
        h.D.Advance(2);
        Assert.Equal((moves, true), (MovesManager.moves, h.Board.InputOpen));
    }

    [Fact]
    public void Level_47_stage_0_shakes_a_storm_centre_and_turns_one_outside()
    {
        using var h = BoardHarness<GameGrid11org>.OfLevel(GameGrid11org.Level47, laterPlay: true);
        Cells.PaintStill(HexBoard<GameGrid11org>._items, h.Board.Layout);
        ShowStage(0);
        int moves = MovesManager.moves;
        var inStorm = new Vector3Snapshot(BoardHarness<GameGrid11org>.Ring(2, 8));
        h.D.Press(HexBoard<GameGrid11org>._items[2, 8].GameObject);
        h.D.Advance(0.35);
        Assert.True(inStorm.AllHome());
        h.D.Advance(1.15);
        Assert.Equal(moves, MovesManager.moves);
        Assert.True(h.Board.InputOpen);

        // A shake is home after its 0.2 s; a rotation is still under way then.
        var outside = new Vector3Snapshot(BoardHarness<GameGrid11org>.Ring(2, 5));
        h.D.Press(HexBoard<GameGrid11org>._items[2, 5].GameObject);
        h.D.Advance(0.35);
        Assert.True(outside.AnyAway());
        h.SecondsUntil(() => h.Board.InputOpen, 10);

        // With the meter run out the storm cell turns like any other.
        DesertStormManager2.stormLevel = 0;
        var calm = new Vector3Snapshot(BoardHarness<GameGrid11org>.Ring(2, 8));
        h.D.Press(HexBoard<GameGrid11org>._items[2, 8].GameObject);
        h.D.Advance(0.35);
        Assert.True(calm.AnyAway());
        Assert.False(h.Board.Storm.burqmove);
    }
}

/// <summary>The positions of some pieces, to tell whether each stands exactly where it stood.</summary>
internal sealed class Vector3Snapshot(IEnumerable<GridItem> pieces)
{
    private readonly (GridItem Piece, Engine.Vector3 At)[] taken = [.. pieces.Select(p => (p, p.Transform.Position))];

    public bool AllHome() => taken.All(t => t.Piece.Transform.Position == t.At);

    public bool AnyAway() => taken.Any(t => t.Piece.Transform.Position != t.At);
}
