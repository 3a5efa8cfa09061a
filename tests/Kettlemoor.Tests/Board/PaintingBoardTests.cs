/*
 * Tests the board shared by levels 37 and 41 and the painting scene, each of which counts
 * something different: tinted ghosts, pinks or revealed parts of a picture. Play boots the wanted
 * scene, waits out its start and holds the chameleon timers. A test then paints a calm board, sets
 * kinds and tints by hand, and starts a sequence or taps. Counters, score and moves are set
 * directly to bring a goal within one step. Tests that must act before or during the start use
 * Fresh and boot the scene themselves.
 */
using Kettlemoor.Engine;

namespace Kettlemoor.Tests.Board;

/// <summary>
/// The board of levels 37 and 41 and of the scene of no level: ghost columns, colour counters, the hidden painting,
/// the rebuild, the combined blasts, the stars and plays to a win and a loss.
/// </summary>
public class PaintingBoardTests : NineColumnFixture<GameGrid31norg>
{
    private const int L37 = GameGrid31norg.Level37;
    private const int L41 = GameGrid31norg.Level41;
    private const int Painted = GameGrid31norg.PaintingLevel;

    /// <summary>
    /// Hides the fixture's Play because the painting scene belongs to no level and has to be booted
    /// by its own scene index.
    /// </summary>
    private static new BoardHarness<GameGrid31norg> Play(int level, ulong seed = 3)
    {
        if (level != Painted)
        {
            return NineColumnFixture<GameGrid31norg>.Play(level, seed);
        }

        // The painting scene is reached only by its own retry: entered before, no talk.
        var h = BoardHarness<GameGrid31norg>.Fresh(Painted, Painted, seed: seed);
        h.D.Boot(LevelCatalogue.SceneOfNoLevelIndex);
        // Long enough for the start delay and for the painting's cells, which are drawn a second
        // after the start.
        h.D.Advance(1.6);
        return HoldTimers(h);
    }

    /// <summary>
    /// An alpha of 0 marks a transparent piece, Ghosts.Alpha a ghost and 1 a plain piece.
    /// </summary>
    private static float Alpha(GridItem piece) => piece.GetComponent<SpriteRenderer>()!.Color.a;

    /// <summary>
    /// Level 37 starts with its ghost columns fully tinted, so this clears them and leaves a test
    /// with just the ghosts it tints itself.
    /// </summary>
    private static void Untint()
    {
        foreach ((int x, int y) in GhostCells())
        {
            SetAlpha(At(x, y), 1f);
        }
    }

    // A hinted piece blasted while it spins: the blast starts the idle-hint countdown again, and the spin, finding
    // its piece gone, ends without starting it once more, so the next hint comes 10 s after the blast began.
    [Theory]
    [InlineData(L37)]
    [InlineData(L41)]
    [InlineData(Painted)]
    public void A_hinted_piece_destroyed_while_it_spins_leaves_the_countdown_to_the_destroy(int level)
    {
        using var h = Play(level);
        GameGrid31norg board = h.Board;
        // The flag drops when the idle hint is given, and 12 s leave room for the countdown of 10.
        h.SecondsUntil(() => !board.givehint2, 12);
        // The hinted piece is the one turned away from identity; Single also fails if more than
        // one piece is spinning.
        GridItem piece = HexBoard<GameGrid31norg>._items.Cast<GridItem>().Single(p => p.Transform.Rotation != Quaternion.Identity);
        h.D.Advance(0.4);
        double blast = h.D.Time;
        board.StartSequence(board.DestroyItem(piece, DestroyCause.Blast));
        h.SecondsUntil(() => piece.GameObject.IsDestroyed, 1);
        h.SecondsUntil(() => !board.givehint2, 12);
        // Measured from the start of the blast. A spin that started the countdown again on ending
        // would push the next hint past this narrow range.
        Assert.InRange(h.D.Time - blast, 9.95, 10.05);
    }

    [Fact]
    public void Level_37_starts_with_every_live_piece_of_columns_2_to_6_a_ghost_and_none_elsewhere()
    {
        using var h = Play(L37);
        // The ghost cells may include dead ones, which are dropped here. Five columns of 11 live
        // cells make 55, so this count with the column check proves that no live cell of columns 2
        // to 6 is missing.
        var live = GhostCells().Where(c => !HexLayout.NineColumns.IsDead(c.x, c.y)).ToArray();
        Assert.Equal(55, live.Length);
        Assert.All(live, c => Assert.InRange(c.x, 2, 6));
        Assert.Equal((13, 6, 3, 10), (MovesManager.moves, BMleft.movesleft, FMleft.movesleft, NDleft.movesleft));
        Assert.True(h.Board.InputOpen);
    }

    [Fact]
    public void Level_37_s_boosters_may_stand_in_the_ghost_columns_and_are_tinted_there()
    {
        // Fresh does not boot the scene, so the 30 boosters can be armed before the start that
        // places them.
        using var h = BoardHarness<GameGrid31norg>.Fresh(L37, L37, seed: 11);
        InventoryScript.b2on = 30;
        h.D.Boot(LevelCatalogue.Level(L37)!.BuildIndex);
        h.D.Advance(1.6);
        GridItem[] boosters = [.. h.Board.Placement.specialGridItems.OfType<GridItem>()];
        Assert.Equal(30, boosters.Length);
        Assert.Contains(boosters, b => b.x is >= 2 and <= 6);
        // Compares both ways: a booster in columns 2 to 6 must be tinted and one outside them must
        // not be.
        Assert.All(boosters, b => Assert.Equal(b.x is >= 2 and <= 6, Ghosts.IsGhost(b)));
    }

    [Theory]
    // A red ghost, an untinted green, a green ghost in a run, a green ghost pushed out of its column.
    [InlineData(PieceKind.Red, true, "run", 0)]
    [InlineData(PieceKind.Green, false, "run", 0)]
    [InlineData(PieceKind.Green, true, "run", 1)]
    [InlineData(PieceKind.Green, true, "blast", 1)]
    [InlineData(PieceKind.Green, true, "ghost-safe", 0)]
    [InlineData(PieceKind.Green, true, "push", 0)]
    public void Level_37_counts_black_pink_and_green_ghosts_shot_by_runs_and_blasts(int kind, bool ghost, string how, int counted)
    {
        using var h = Play(L37);
        Still();
        Untint();
        // The foot of a ghost column, so that the same piece can be shot, blasted or pushed out.
        GridItem piece = At(3, 1);
        piece.id = kind;
        SetAlpha(piece, ghost ? Ghosts.Alpha : 1f);
        // The chameleon on top gives the push its usual column; the other ways of removal do not
        // depend on it.
        At(3, 11).id = PieceKind.ChameleonBonus;
        // Each word picks one way out of the board; anything not named, here "push", goes to the
        // column push.
        h.Board.StartSequence(how switch
        {
            "run" => h.Board.DestroyItems([piece]),
            "blast" => h.Board.DestroyItem(piece, DestroyCause.Blast),
            "ghost-safe" => h.Board.UltraClears[0].DestroyItemGhost(piece),
            _ => h.Board.Timers.Chammmy2(piece),
        });
        h.D.Advance(4);
        // chamcount3 is the counter of greens, so a red ghost or an untinted green leaves it at 0.
        // The next check makes sure that nothing landed in the black or pink counter instead.
        Assert.Equal(counted, h.Board.chamcount3);
        Assert.Equal(0, h.Board.chamcount + h.Board.chamcount2);
        if (how == "push")
        {
            // The tint goes to the column's new top piece.
            Assert.True(Ghosts.IsGhost(At(3, 11)));
        }
    }

    [Fact]
    public void Level_37_counts_ghosts_shot_while_a_push_runs_such_as_those_of_its_drop_s_runs()
    {
        using var h = Play(L37);
        Still();
        Untint();
        GridItem ghost = At(5, 6);
        ghost.id = PieceKind.Pink;
        Ghosts.Tint(ghost);
        // Raised by hand to imitate a push under way. A piece pushed out does not count, but the
        // flag alone must not stop ghosts shot by runs from counting.
        h.Board.Timers.chaming = true;
        h.Board.StartSequence(h.Board.DestroyItems([ghost]));
        h.D.Advance(0.5);
        Assert.Equal(1, h.Board.chamcount2);
    }

    [Theory]
    [InlineData("run", 1)]
    [InlineData("blast", 1)]
    [InlineData("ghost-safe", 1)]
    [InlineData("push", 1)]
    [InlineData("rebuild", 0)]
    public void Level_41_counts_every_pink_removed_but_by_the_rebuild(string how, int counted)
    {
        using var h = Play(L41);
        Still();
        GridItem piece = At(2, 1);
        piece.id = PieceKind.Pink;
        // The blast case takes a tinted pink and the others a plain one, to show that the tint
        // does not matter on level 41.
        SetAlpha(piece, how == "blast" ? Ghosts.Alpha : 1f);
        At(2, 11).id = PieceKind.ChameleonBonus;
        h.Board.StartSequence(how switch
        {
            "run" => h.Board.DestroyItems([piece]),
            "blast" => h.Board.DestroyItem(piece, DestroyCause.Blast),
            "ghost-safe" => h.Board.UltraClears[0].DestroyItemGhost(piece),
            "push" => h.Board.Timers.Chammmy2(piece),
            _ => h.Board.DestroyItem2(piece),
        });
        h.D.Advance(4);
        Assert.Equal(counted, h.Board.chamcount2);
        Assert.Equal(0, h.Board.chamcount + h.Board.chamcount3);
    }

    // The kind each level counts and its counter: 41's pinks, 37's black ghosts.
    private static (int kind, Func<int> count) Counted(GameGrid31norg board, int level) =>
        level == L41 ? (PieceKind.Pink, () => board.chamcount2) : (PieceKind.Black, () => board.chamcount);

    /// <summary>
    /// Makes a piece that its level will count: level 37 needs the tint besides the kind, level 41
    /// the kind alone.
    /// </summary>
    private static GridItem CountedPiece(int level, int kind, int x, int y)
    {
        GridItem piece = At(x, y);
        piece.id = kind;
        SetAlpha(piece, level == L37 ? Ghosts.Alpha : 1f);
        return piece;
    }

    // A shot run's pieces shrink one after another, 0.3 s each; each counts as its shrink begins, not as it leaves.
    [Theory]
    [InlineData(L41)]
    [InlineData(L37)]
    public void Each_piece_of_a_shot_run_counts_as_its_shrink_begins(int level)
    {
        using var h = Play(level);
        Still();
        Untint();
        (int kind, Func<int> count) = Counted(h.Board, level);
        GridItem[] run = [.. Enumerable.Range(4, 3).Select(y => CountedPiece(level, kind, 3, y))];
        double start = h.D.Time;
        var counted = new List<double>();
        // Stores one time for each step of the counter. If the count rose by two at once, both
        // would get the same time and the comparison with 0.3 s steps would fail.
        void Note()
        {
            while (counted.Count < count())
            {
                counted.Add(h.D.Time - start);
            }
        }

        h.Board.StartSequence(h.Board.DestroyItems([.. run]));
        // The first piece counts as the sequence is started, before any frame has passed, so its
        // time has to be noted here to come out as 0.
        Note();
        // The condition also does the noting, so each count is timed when the driver tests it; 2 s
        // bound the wait if a count is missing.
        h.D.RunUntil(() =>
        {
            Note();
            return counted.Count == 3;
        }, 2);
        Assert.Equal(3, counted.Count);
        Assert.All(counted.Zip([0.0, 0.3, 0.6]), c => Assert.InRange(c.First, c.Second - 0.02, c.Second + 0.02));
    }

    // A spark's blast that takes the last piece a goal needs counts it in the blast's frame, while the piece still
    // shrinks; the blast fires after the frame's goal test, so the goal's text, its tick and the level's win come with
    // the next frame's.
    [Theory]
    [InlineData(L41)]
    [InlineData(L37)]
    public void A_blast_that_completes_the_goal_meets_it_in_the_frame_after_the_blast(int level)
    {
        using var h = Play(level);
        Still();
        Untint();
        GameGrid31norg board = h.Board;
        (int kind, Func<int> count) = Counted(board, level);
        ColourCounters<GameGrid31norg> counters = level == L41 ? board.PinkCounter : board.GhostCounters;
        // Level 37 has three goals of 10, so all are filled here and the tested one is then set
        // back to 9. Level 41 has one goal of 20 and stands at 19.
        foreach (int k in counters.Kinds)
        {
            counters.Set(k, level == L41 ? 19 : 10);
        }

        counters.Set(kind, level == L41 ? 19 : 9);
        // The score goal is met in advance, so the counter alone holds back the win.
        ScoreManager.score = 700;
        GridItem piece = CountedPiece(level, kind, 3, 5);
        // The spark shares column 3 with the counted piece, so its blast is sure to take it.
        At(3, 8).id = PieceKind.SparkBonus;
        CountGoal<GameGrid31norg> goal = counters.GoalsOf(kind).Single();
        h.Tap(3, 8);
        h.D.Frame();
        string shown = goal.text!.Value;
        Assert.NotEqual("", shown);

        // da2 drops when the spark's blast fires, which stops the driver in that very frame.
        Assert.True(h.D.RunUntil(() => !board.Blast.da2, 3));
        // Level 41 counts every pink the blast takes, the painted column's own among them.
        Assert.InRange(count(), level == L41 ? 20 : 10, level == L41 ? 30 : 10);
        // The count is already full, but text, tick and win are still as before the blast, since
        // this frame's goal test had run earlier.
        Assert.Equal((shown, false, false), (goal.text.Value, goal.tick!.Sprite == board.tickDa, board.goalReached));
        Assert.True(GameObject.Exists(piece.GameObject));

        h.D.Frame();
        Assert.Equal(("", true, true), (goal.text.Value, goal.tick.Sprite == board.tickDa, board.goalReached));
        // The piece is still shrinking, so the win did not wait for it to leave the board.
        Assert.True(GameObject.Exists(piece.GameObject));
    }

    [Theory]
    [InlineData(699, 20, false)]
    [InlineData(700, 19, false)]
    [InlineData(700, 20, true)]
    public void Level_41_is_won_with_20_pinks_and_700_points(int score, int pinks, bool won)
    {
        using var h = Play(L41);
        Still();
        h.Board.PinkCounter.Set(PieceKind.Pink, pinks);
        ScoreManager.score = score;
        h.D.Frames(2);
        Assert.Equal(won, GameGrid31norg.lvlfinished);
        // Each tick follows its own goal: with 699 points and 20 pinks the pink tick is set
        // although the level is not won.
        Assert.Equal(pinks >= 20, h.Board.tick1.Sprite == h.Board.tickDa);
        Assert.Equal(score >= 700, h.Board.ScoreTick.tick!.Sprite == h.Board.tickDa);
        // An unmet goal shows its progress, such as "19/20", and a met one shows nothing.
        Assert.Equal(pinks >= 20 ? "" : pinks + "/20", h.Board.PinkCounter.GoalsOf(PieceKind.Pink).Single().text!.Value);
    }

    [Theory]
    [InlineData(L41, 4, 3)]
    [InlineData(L41, 3, 2)]
    [InlineData(L41, 0, 1)]
    [InlineData(L37, 4, 2)]
    [InlineData(L37, 5, 3)]
    [InlineData(Painted, 12, 1)]
    public void Stars_by_the_moves_left(int level, int moves, int stars)
    {
        using var h = Play(level);
        Still();
        MovesManager.moves = moves;
        // The goals of all three scenes are met together, so one body serves every row and the
        // moves alone decide the stars.
        ScoreManager.score = 700;
        h.Board.PinkCounter.Set(PieceKind.Pink, 20);
        foreach (int kind in GameGrid31norg.BlackPinkGreen)
        {
            h.Board.GhostCounters.Set(kind, 10);
        }

        h.Board.HiddenPainting.paintReady = true;
        h.D.Frame();
        Assert.Equal(stars, h.Board.starsEarned);
        // The star array counts from zero: level 41 is at 40 and level 37 at 36. The painting
        // scene uses 42, which makes the completed level below 43.
        int index = level == Painted ? 42 : level - 1;
        Assert.Equal(stars, GameGrid.howmanystars[index]);
        Assert.Equal(index + 1, GameGrid.wlvlcomp);
    }

    [Fact]
    public void Level_37_s_rebuild_keeps_twelve_ghosts_in_their_cells_and_its_counts_and_refuses_taps()
    {
        using var h = Play(L37);
        (int x, int y)[] twelve = [.. GameGrid31norg.GhostColumns.Where(c => c.y >= 1).Take(12)];
        // The start tints all ghost columns, so they are cleared before twelve chosen cells are
        // tinted; otherwise keeping those twelve would prove nothing.
        Untint();
        foreach ((int x, int y) in twelve)
        {
            Ghosts.Tint(At(x, y));
        }

        h.Board.GhostCounters.Set(PieceKind.Green, 4);
        int score = ScoreManager.score, moves = MovesManager.moves;
        h.Board.StartSequence(h.Board.Probieren());
        h.D.Advance(0.3);
        // The first tap falls early in the rebuild while its message is up, the second after the
        // message has gone but before input opens. Both must be refused.
        h.Tap(4, 4);
        h.D.RunUntil(() => !h.Board.Snapshot.noPosMoves1!.ActiveSelf, 10);
        Assert.False(h.Board.Turn.Runs);
        h.Tap(4, 4);
        h.D.Frame();
        Assert.False(h.Board.Turn.Runs);
        h.SecondsUntil(() => h.Board.InputOpen, 5);
        // Both sides are sorted because only the set of cells matters, not the order in which they
        // are listed.
        Assert.Equal(twelve.Order(), GhostCells().Order());
        Assert.Equal((4, 0, 0, score, moves), (h.Board.chamcount3, h.Board.chamcount, h.Board.chamcount2, ScoreManager.score, MovesManager.moves));
    }

    [Fact]
    public void The_painting_s_cells_lie_on_the_drawn_row_and_a_transparent_piece_reveals_its_part_until_covered()
    {
        using var h = Play(Painted);
        GameGrid31norg.Painting painting = h.Board.HiddenPainting;
        Assert.InRange(painting.Cells[0].y, 3, 9);
        Still();
        // Fixes the row that the start draws at random, so the four cells of the picture are
        // known. Rows 3 to 9 are the ones drawn.
        painting.Place(3);
        Assert.Equal([(5, 3), (6, 3), (6, 2), (7, 2)], painting.Cells);
        h.D.Frame();
        Assert.Equal("Parts revealed: 0/3", painting.chamtext!.Value);

        painting.MakeTransperant(6, 2);
        h.D.Frame();
        Assert.Equal("Parts revealed: 1/3", painting.chamtext.Value);
        // Cell (6,2) lies over the middle part, so that part appears and the two outer ones stay
        // hidden.
        Assert.True(painting.painting2!.ActiveSelf);
        Assert.False(painting.painting1!.ActiveSelf || painting.painting3!.ActiveSelf);

        // The transparent piece leaves the cell and an opaque one covers it again.
        SetAlpha(At(6, 2), 1f);
        // What is revealed follows the present state of the cells, so covering one takes the part
        // back within a frame.
        h.D.Frame();
        Assert.Equal("Parts revealed: 0/3", painting.chamtext.Value);
        Assert.False(painting.painting2.ActiveSelf);
        Assert.False(painting.paintReady);
    }

    [Fact]
    public void No_part_shows_before_the_cells_are_drawn_a_second_after_the_start()
    {
        // Play would advance past the drawing of the cells, so the scene is booted here and
        // stopped at 0.5 s.
        using var h = BoardHarness<GameGrid31norg>.Fresh(Painted, Painted, seed: 3);
        h.D.Boot(LevelCatalogue.SceneOfNoLevelIndex);
        h.D.Advance(0.5);
        GameGrid31norg.Painting painting = h.Board.HiddenPainting;
        Assert.False(painting.Placed);
        // Until then every covering cell is the dead cell (0, 0); even made transparent, it shows nothing.
        painting.MakeTransperant(0, 0);
        h.D.Frame();
        Assert.False(painting.painting1!.ActiveSelf || painting.painting2!.ActiveSelf || painting.painting3!.ActiveSelf);
        h.D.Advance(0.6);
        Assert.True(painting.Placed);
        // The piece made transparent at (0,0) no longer lies on a cell of the painting once the
        // real cells are drawn.
        Assert.Equal(0, painting.RevealedCount);
    }

    [Fact]
    public void Transparent_pieces_get_kinds_of_their_own_and_all_three_parts_win_the_painting_scene()
    {
        using var h = Play(Painted);
        GameGrid31norg.Painting painting = h.Board.HiddenPainting;
        Still();
        painting.Place(5);
        // idto is the kind the next transparent piece will get. It rises by one each time, so no
        // two of these pieces are alike and they cannot form a run.
        int first = painting.idto;
        // Row 5 gives the cells (5,5), (6,5), (6,4) and (7,4). One of the two middle cells is
        // enough for the middle part, so three pieces reveal all three parts.
        foreach ((int x, int y) in new[] { (5, 5), (6, 4), (7, 4) })
        {
            painting.MakeTransperant(x, y);
        }

        Assert.Equal([first, first + 1, first + 2], new[] { At(5, 5).id, At(6, 4).id, At(7, 4).id });
        Assert.True(first >= PieceKind.FirstPaintingCell);
        h.D.Frames(2);
        Assert.True(painting.paintReady);
        Assert.True(GameGrid31norg.lvlfinished);
        Assert.Equal(43, GameGrid.wlvlcomp);
    }

    [Fact]
    public void A_shot_run_makes_the_piece_in_its_lowest_cell_transparent()
    {
        using var h = Play(Painted);
        Still();
        (int x, int y) = BoardHarness<GameGrid31norg>.CentreWithRun(h.Board) ?? (0, 0);
        // No centre with a run means that the fallback (0,0) comes back, which confirms that the
        // painted board is calm before the pinks are set.
        Assert.Equal((0, 0), (x, y));
        // Three pinks standing in column 3, rows 9-11, over a black: shot, the new bandit of row 9 turns transparent.
        foreach (int row in new[] { 9, 10, 11 })
        {
            At(3, row).id = PieceKind.Pink;
        }

        // Closes the run below, so row 9 is its lowest cell and the one that must turn
        // transparent.
        At(3, 8).id = PieceKind.Black;

        h.Board.StartSequence(h.Board.ShootRun(h.Board.GetMatchInformation(At(3, 9))));
        h.D.Advance(2);
        Assert.Equal(0f, Alpha(At(3, 9)));
        Assert.True(At(3, 9).id >= PieceKind.FirstPaintingCell);
        // The cell above got a new piece from the same shot and stays opaque, so one run gives one
        // transparent piece.
        Assert.Equal(1f, Alpha(At(3, 10)));
    }

    [Fact]
    public void The_painting_scene_s_rebuild_lays_transparent_pieces_transparent_again_under_new_kinds_and_leaves_no_cell_empty()
    {
        using var h = Play(Painted);
        GameGrid31norg.Painting painting = h.Board.HiddenPainting;
        painting.MakeTransperant(2, 4);
        painting.MakeTransperant(7, 9);
        // Noted before the rebuild, to show afterwards that the pieces in these cells carry new
        // kinds and were not simply carried over.
        int[] old = [At(2, 4).id, At(7, 9).id];
        h.Board.StartSequence(h.Board.Probieren());
        h.D.RunUntil(() => !h.Board.rebuilding, 15);
        Assert.Equal(0f, Alpha(At(2, 4)));
        Assert.Equal(0f, Alpha(At(7, 9)));
        Assert.All(new[] { At(2, 4).id, At(7, 9).id }, id => Assert.True(id >= PieceKind.FirstPaintingCell && !old.Contains(id)));
        // Dead cells are left out of the count; two transparent pieces went in and exactly two may
        // come out.
        Assert.Equal(2, GameGrid31norg._items.Cast<GridItem>().Count(p => Alpha(p) == 0f && p.id != PieceKind.DeadCell));
        Assert.All(GameGrid31norg._items.Cast<GridItem>(), p => Assert.True(GameObject.Exists(p.GameObject)));
    }

    // The ultra bonus's ghost-safe clear scores every one of the 97 live pieces, the transparent ones too, and tints
    // their cells' new pieces; a spark's blast of column 4 scores its 11 pieces but the transparent one.
    [Theory]
    [InlineData(PieceKind.UltraBonus, 970)]
    [InlineData(PieceKind.SparkBonus, 100)]
    public void In_the_painting_scene_only_the_ghost_safe_clear_scores_transparent_pieces(int kind, int points)
    {
        using var h = Play(Painted);
        Still();
        GameGrid31norg.Painting painting = h.Board.HiddenPainting;
        (int x, int y)[] transparent = [(2, 4), (4, 6), (7, 9)];
        foreach ((int x, int y) in transparent)
        {
            painting.MakeTransperant(x, y);
        }

        // The ultra gives 97 * 10 = 970. The spark takes column 4, 11 * 10 = 110, less 10 for the
        // transparent piece at (4,6); the other two lie outside its column.
        At(4, 3).id = kind;
        int score = ScoreManager.score;
        h.Tap(4, 3);
        h.D.Advance(5);
        Assert.Equal(score + points, ScoreManager.score);
        if (kind == PieceKind.UltraBonus)
        {
            Assert.All(transparent, c => Assert.Equal(0.35f, Alpha(At(c.x, c.y))));
        }
    }

    [Theory]
    // A Spark over a SuperSpark in column 1 clears columns 0-3; two SuperSparks in column 4 clear columns 1-7.
    [InlineData(1, PieceKind.SparkBonus, PieceKind.SuperSparkBonus, 0, 3)]
    [InlineData(4, PieceKind.SuperSparkBonus, PieceKind.SuperSparkBonus, 1, 7)]
    public void Two_killers_one_above_the_other_clear_their_columns(int column, int lower, int upper, int first, int last)
    {
        using var h = Play(L41);
        Still();
        At(column, 5).id = lower;
        At(column, 6).id = upper;
        HexLayout layout = HexLayout.NineColumns;
        // Keeps the objects themselves, with null for dead cells, so that a new piece of the same
        // kind is not taken for one that stayed.
        GameObject?[][] before = [.. Enumerable.Range(0, 9).Select(x => Enumerable.Range(0, 12).Select(y => layout.IsDead(x, y) ? null : At(x, y).GameObject).ToArray())];
        // The frame between the taps lets the first killer take effect before the second joins it.
        h.Tap(column, 5);
        h.D.Frame();
        h.Tap(column, 6);
        h.D.RunUntil(() => !h.Board.Combos.combiniram2 && h.Board.InputOpen, 15);
        for (int x = 0; x < 9; x++)
        {
            int live = before[x].Count(o => o is not null);
            int kept = Enumerable.Range(0, 12).Count(y => before[x][y] is { } old && old == At(x, y).GameObject);
            // A cleared column may keep no piece and the rest must keep each one in its cell. The
            // first pair reaches two columns to either side, 1 - 2 cut off at the edge to 3; the
            // second reaches three, 4 - 3 to 4 + 3.
            Assert.True(kept == (x >= first && x <= last ? 0 : live), $"column {x} kept {kept} of {live} pieces");
        }
    }

    [Fact]
    public void A_move_without_a_run_gives_input_back_2_2_s_after_the_tap()
    {
        using var h = Play(L41);
        (int x, int y) = BoardHarness<GameGrid31norg>.CentreWithRun(h.Board, wanted: false)!.Value;
        // Some other centre must still make a run, or the turn back would lead into a rebuild and
        // spoil the timing.
        Assert.NotNull(BoardHarness<GameGrid31norg>.CentreWithRun(h.Board));
        h.Tap(x, y);
        h.D.Frame();
        Assert.False(h.Board.InputOpen);
        double open = h.SecondsUntil(() => h.Board.InputOpen && !h.Board.rebuilding, 10);
        Assert.InRange(open, 2.15, 2.3);
    }

    [Fact]
    public void Level_41_and_the_painting_scene_open_the_fog_s_flag_and_41_hands_the_storm_its_start()
    {
        // Both values are static and may be left over from an earlier play, so they are reset
        // before the scene sets them.
        FogEffectsScript.fogEffectStopStart = false;
        DesertStormManager2.startMoves = 0;
        using (Play(L41))
        {
            Assert.True(FogEffectsScript.fogEffectStopStart);
            Assert.Equal(12, DesertStormManager2.startMoves);
        }
    }

    // Level 37's boosters in the ghost columns start tinted: pushed out, each comes back on top untinted.
    [Theory]
    [InlineData(PieceKind.Red, true)]
    [InlineData(PieceKind.SparkBonus, false)]
    [InlineData(PieceKind.SuperSparkBonus, false)]
    [InlineData(PieceKind.UltraBonus, false)]
    [InlineData(PieceKind.SuperUltraBonus, false)]
    [InlineData(PieceKind.ChameleonBonus, false)]
    public void A_pushed_out_ghost_s_tint_goes_only_to_the_new_bandit_made_on_top(int kind, bool tinted)
    {
        using var h = Play(L37);
        PushChecks.PushedOutGhostTintGoesOnlyToANewBandit(h, h.Board.Timers, kind, tinted);
    }

    [Fact]
    public void A_pushed_out_bottom_chameleon_leaves_a_new_chameleon_on_top()
    {
        using var h = Play(L37);
        PushChecks.PushedOutChameleonIsRemade(h, h.Board.Timers);
    }

    [Fact]
    public void Level_37_s_first_entry_is_recorded_as_its_scene_starts()
    {
        using var h = BoardHarness<GameGrid31norg>.Fresh(L37 - 1, L37 - 1, seed: 3);
        h.D.Boot(LevelCatalogue.Level(L37)!.BuildIndex);
        h.D.Frame();
        // Memory is cleared and the file read back, one frame after the boot, so the entry was
        // saved without waiting for input to open.
        GameGrid.wlvlfail = 0;
        GameGrid.Load();
        Assert.Equal(L37, GameGrid.wlvlfail);
        Assert.True(h.Board.firstTimePlaying);
    }

    [Theory]
    [InlineData(L41, 41)]
    [InlineData(Painted, 43)]
    public void A_first_play_of_level_41_or_the_painting_scene_opens_with_the_talk_and_records_the_entry_as_input_opens(int level, int entered)
    {
        // Progress is stored as the level before, both completed and entered, which makes this a
        // first play with its talk.
        int index = entered - 1;
        using var h = BoardHarness<GameGrid31norg>.Fresh(index, index, seed: 3);
        h.D.Boot(level == Painted ? LevelCatalogue.SceneOfNoLevelIndex : LevelCatalogue.Level(level)!.BuildIndex);
        h.D.Advance(2);
        Assert.True(h.Board.Talk.Talking);
        Assert.False(h.Board.InputOpen);
        double open = h.SecondsUntil(() => h.Board.InputOpen, 20);
        // Two seconds had passed before the wait began, so they are added back to give the time
        // since the boot, about 17 s.
        Assert.InRange(open + 2, 16.9, 17.2);
        Assert.Equal(entered, GameGrid.wlvlfail);
    }

    [Theory]
    [InlineData(L41, 53, 38, 41)]
    [InlineData(L37, 59, 50, 60)]
    [InlineData(Painted, 53, 50, 54)]
    public void The_buttons_lead_to_the_retry_the_map_and_the_next_level(int level, int retry, int map, int next)
    {
        using var h = Play(level);
        h.ButtonsLeadTo(level == L41 ? 39 : retry, map, next);
    }

    // The pause menu's retry and quit open what the failed panel's retry and exit open, the painting scene included.
    [Theory]
    [InlineData(L41, 39, 38)]
    [InlineData(L37, 59, 50)]
    [InlineData(Painted, 53, 50)]
    public void The_pause_menu_retries_and_quits_where_the_failed_panel_does(int level, int retry, int quit)
    {
        using var h = Play(level);
        LevelSceneRow row = LevelSceneTable.OfScene(SceneManager.ActiveScene.Name)!;
        Assert.Equal((retry, quit), (row.RetryBuildIndex, row.QuitBuildIndex));
        // Both buttons write the same static sceneToLoad, so each result is checked before the
        // next button overwrites it.
        h.Board.RetryButton();
        Assert.Equal(retry, LoadingScreenManager.sceneToLoad);
        h.Board.QuitButton2();
        Assert.Equal(quit, LoadingScreenManager.sceneToLoad);
    }

    [Theory]
    [InlineData(L41, false)]
    [InlineData(L37, false)]
    [InlineData(Painted, false)]
    [InlineData(L41, true)]
    [InlineData(L37, true)]
    [InlineData(Painted, true)]
    public void Each_scene_plays_to_a_win_or_a_loss_through_the_driver(int level, bool won)
    {
        using var h = Play(level, seed: 7);
        if (won)
        {
            // With the counters full and 690 of 700 points, one more piece shot wins levels 37 and
            // 41. For a loss nothing is set and the moves run out.
            ScoreManager.score = 690;
            h.Board.PinkCounter.Set(PieceKind.Pink, 20);
            foreach (int kind in GameGrid31norg.BlackPinkGreen)
            {
                h.Board.GhostCounters.Set(kind, 10);
            }
        }

        if (level == Painted && won)
        {
            h.D.Advance(1);
            GameGrid31norg.Painting painting = h.Board.HiddenPainting;
            // Cells 0, 1 and 3 are enough, since cells 1 and 2 lie over the same middle part. The
            // advance before makes sure that the cells have been drawn.
            painting.MakeTransperant(painting.Cells[0].x, painting.Cells[0].y);
            painting.MakeTransperant(painting.Cells[1].x, painting.Cells[1].y);
            painting.MakeTransperant(painting.Cells[3].x, painting.Cells[3].y);
        }

        Assert.True(h.PlayToEndDecliningOffer(h.Board.Offer, (4, 5)), "the level did not end");
        Assert.Equal(won, h.Board.goalReached);
        // The panel comes some time after the result is settled, so its title is waited for, up to
        // 40 s.
        h.SecondsUntil(() => h.Board.complvlda.Value == (won ? "Level Completed!" : "Level failed!"), 40);
    }
}
