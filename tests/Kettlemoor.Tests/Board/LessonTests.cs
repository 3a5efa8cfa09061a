/*
 * Plays the lessons of levels 3 and 5 from the first frame and checks their timing, the one tap
 * they accept, the blinking tip, skips and how the play ends. FirstPlay opens a level with its
 * lesson pending, LaterPlay with the lesson recorded, and OnLevel runs a generic body on the board
 * class of the level. The lesson's stage is read from txpl, which goes from 0 to 1 when the tip
 * begins and to 2 at the guided tap. Most tests step the clock frame by frame and measure from the
 * tap or the skip, so the order of waits and readings matters.
 */
using Kettlemoor.Engine;

namespace Kettlemoor.Tests.Board;

/// <summary>The first-play lessons of levels 3 (BackMove) and 5 (FreeMove), on the one lesson controller.</summary>
public class LessonTests
{
    /// <summary>
    /// These are scene build indices, not level numbers: level 3 has index 4, while for level 5 the
    /// two happen to agree. NumberOf converts.
    /// </summary>
    internal const int Level3 = 4;
    internal const int Level5 = 5;

    private const int Red = 1;

    /// <summary>The level number of a lesson scene's build index.</summary>
    private static int NumberOf(int buildIndex) => buildIndex == Level3 ? 3 : 5;

    /// <summary>The first play of the board's level (both progress counters at the level index), from its first frame.</summary>
    internal static BoardHarness<T> FirstPlay<T>(ulong seed = 1)
        where T : HexBoard<T> => BoardHarness<T>.OfLevel(HexBoard<T>.ServedLevels.Single().Number, seed: seed, settle: false);

    /// <summary>A later play of the board's level (the lesson recorded), from its first frame.</summary>
    internal static BoardHarness<T> LaterPlay<T>(bool settle = true)
        where T : HexBoard<T>
    {
        // Single throws unless the board class serves exactly one level, so this helper does not
        // suit a class with several. Setting both progress counters to the level's number puts the
        // play past its lesson.
        BoardLevel row = HexBoard<T>.ServedLevels.Single();
        BoardHarness<T> h = BoardHarness<T>.Fresh(row.Number, row.Number);
        h.D.Boot(row.BuildIndex);
        if (settle)
        {
            // Input opens 1.5 s into a later play, so 1.6 s hands the caller a board that takes
            // taps.
            h.D.Advance(1.6);
        }

        return h;
    }

    internal static LessonController<T> LessonOf<T>(T board)
        where T : HexBoard<T> => board.Modules.OfType<LessonController<T>>().Single();

    /// <summary>Runs a test body on the board class of the level's scene.</summary>
    internal static void OnLevel<TArg>(int buildIndex, TArg arg, Action<int, TArg> level3, Action<int, TArg> level5) =>
        (buildIndex == Level3 ? level3 : level5)(buildIndex, arg);

    private static float Alpha(GridItem piece) => piece.GetComponent<SpriteRenderer>()!.Color.a;

    /// <summary>
    /// Evaluated anew at each use, so it reflects the board at that moment. Empty cells and pieces
    /// whose objects are destroyed are skipped.
    /// </summary>
    private static IEnumerable<GridItem> Pieces<T>()
        where T : HexBoard<T> => HexBoard<T>._items.Cast<GridItem>().Where(p => p is not null && GameObject.Exists(p.GameObject));

    private static Button Taught<T>(T board)
        where T : HexBoard<T>
    {
        BackFreeMoves<T> moves = BackFreeBoards<T>.Moves(board);
        return (LessonOf(board).Plan.Taught == BackFreeMoveSet.Back ? moves.backmovebtn : moves.freemovebtn)!;
    }

    // ---- level 3, first play without a skip ----

    [Fact]
    public void Level_3_first_play_runs_the_BackMove_lesson_to_its_end()
    {
        using BoardHarness<GameGrid2org> h = FirstPlay<GameGrid2org>();
        GameGrid2org board = h.Board;
        LessonController<GameGrid2org> lesson = board.Lesson;
        Button back = board.Moves.backmovebtn!;

        // Checked on each frame up to 6.45 s, so a button or an input gate that opened only
        // briefly would be caught.
        while (h.D.Time < 6.45)
        {
            Assert.False(board.InputOpen);
            Assert.Same(board.lightRed, board.lampa.Sprite);
            Assert.False(back.GameObject.ActiveSelf);
            h.D.Frame();
        }

        h.SecondsUntil(() => back.GameObject.ActiveSelf, 0.2);
        Assert.False(back.Interactable);
        // Measured from the moment the button appeared. When the tip begins, the pieces other than
        // the one at (5, 6) are dimmed to 0.3.
        Assert.InRange(h.SecondsUntil(() => GameGrid2org.txpl == 1), 0.35, 0.6);
        Assert.All(Pieces<GameGrid2org>().Where(p => (p.x, p.y) != (5, 6)), p => Assert.Equal(0.3f, Alpha(p)));

        h.SecondsUntil(() => !LessonOf(board).ustaaa);
        Assert.InRange(h.D.Time, 11.4, 11.55);
        Assert.True(back.Interactable);
        h.D.Frame();
        Assert.Same(board.lightGreen, board.lampa.Sprite);
        Assert.True(lesson.strel1!.ActiveSelf && !lesson.strel2!.ActiveSelf);
        // Inside this time the pointer passes from the first arrow to the second; clicking the
        // button then has to hide both.
        h.D.Advance(0.36);
        Assert.True(!lesson.strel1.ActiveSelf && lesson.strel2.ActiveSelf);

        Assert.True(h.D.Click(back));
        Assert.False(lesson.strel1.ActiveSelf || lesson.strel2.ActiveSelf);
        double tapped = h.D.Time;
        h.Tap(5, 6);
        Assert.Equal(2, GameGrid2org.txpl);
        Assert.All(Pieces<GameGrid2org>(), p => Assert.Equal(1f, Alpha(p)));
        h.D.Advance(0.62);
        // The BackMove turns the ring counterclockwise: red goes from (4, 6) to (5, 5) and from
        // (6, 7) to (5, 7), on either side of the red centre.
        Assert.All(new[] { 5, 6, 7 }, y => Assert.Equal(Red, BoardHarness<GameGrid2org>.At(5, y).id));

        h.SecondsUntil(() => MovesManager.moves == 17, 5);
        Assert.Equal(30, ScoreManager.score);
        Assert.Equal(7, BMleft.movesleft);
        h.D.Advance(1.5);
        Assert.False(GameGrid2org.canPlay);
        Text closing = BackFreeBoards<GameGrid2org>.Label(h, "unfo4");
        Assert.True(closing.GameObject.ActiveInHierarchy);
        // An empty string is a prefix of any text, so the prefix check below would pass without
        // this. The prefix is enough because the line may still be partly written at this moment.
        Assert.NotEmpty(closing.Value);
        Assert.StartsWith(closing.Value, "Great job! Go make 600 points!");

        h.SecondsUntil(() => board.scor.ActiveSelf, 10);
        // Measured from the guided tap, not from the last wait, so the stages in between cannot
        // shift the end unnoticed. Input follows half a second after the score panel.
        Assert.InRange(h.D.Time - tapped, 9.45, 9.6);
        Assert.False(lesson.BBodyy.ActiveSelf);
        h.SecondsUntil(() => GameGrid2org.canPlay, 1);
        Assert.InRange(h.D.Time - tapped, 9.95, 10.1);
        // The stored counter has moved to the level's number, which is what makes the next play a
        // later one.
        Assert.Equal(3, BoardHarness.StoredWlvlfail());
    }

    // ---- level 5, first play without a skip ----

    [Fact]
    public void Level_5_guided_FreeMove_stays_without_a_run_and_a_BasicMove_there_then_makes_the_red_run()
    {
        using BoardHarness<GameGrid3org> h = FirstPlay<GameGrid3org>();
        GameGrid3org board = h.Board;
        BackFreeMoves<GameGrid3org> moves = board.Moves;
        // One frame lets the board set up its buttons. BackMove is on show but dead, and FreeMove
        // and both counters are still hidden.
        h.D.Frame();
        Assert.True(moves.backmovebtn!.GameObject.ActiveSelf);
        Assert.False(moves.backmovebtn.Interactable);
        Assert.False(moves.freemovebtn!.GameObject.ActiveSelf);
        Assert.False(board.Moves.bmlef!.ActiveSelf || board.Moves.fmlef!.ActiveSelf);

        h.SecondsUntil(() => !LessonOf(board).ustaaa, 13);
        Assert.True(board.Moves.fmlef.ActiveSelf);
        h.D.Frame();
        // The guided tap needs the FreeMove armed before the lamp calls for it.
        Assert.Same(board.lightRed, board.lampa.Sprite);
        Assert.True(h.D.Click(moves.freemovebtn));
        h.D.Frame();
        Assert.Same(board.lightGreen, board.lampa.Sprite);

        // The ring is read before the tap and compared by kind afterwards, because the turn moves
        // pieces between cells.
        int[] before = BoardHarness<GameGrid3org>.Ring(5, 6).Select(p => p.id).ToArray();
        double tapped = h.D.Time;
        h.Tap(5, 6);
        // The tip is changing the piece's alpha, so alpha is set to 1 before comparing and the
        // check covers the colour alone.
        Assert.Equal(Color.White, BoardHarness<GameGrid3org>.At(5, 6).GetComponent<SpriteRenderer>()!.Color.WithAlpha(1f));
        h.SecondsUntil(() => MovesManager.moves == 20, 3);
        int[] after = BoardHarness<GameGrid3org>.Ring(5, 6).Select(p => p.id).ToArray();
        // One place clockwise: each cell holds what the cell before it in ring order held.
        Assert.Equal(before.Select((_, i) => before[(i + 5) % 6]), after);
        Assert.Equal(3, FMleft.movesleft);
        Assert.Equal(0, ScoreManager.score);

        // The guided move makes no run, yet input has to stay closed until the closing line is
        // through, close to 10 s after the tap.
        while (h.D.Time - tapped < 9.95)
        {
            Assert.False(moves.backmovebtn.Interactable);
            Assert.False(GameGrid3org.canPlay);
            h.D.Frame();
        }

        h.SecondsUntil(() => GameGrid3org.canPlay, 0.2);
        Assert.True(moves.backmovebtn.Interactable);
        Assert.True(board.Moves.bmlef.ActiveSelf);
        Assert.Equal(5, BoardHarness.StoredWlvlfail());

        // With the FreeMove this is the second place clockwise: the red of (6, 7) is now at (5, 5)
        // and the red of (4, 6) at (5, 7), so the column around (5, 6) is red.
        h.Tap(5, 6);
        h.D.Advance(0.62);
        Assert.All(new[] { 5, 6, 7 }, y => Assert.Equal(Red, BoardHarness<GameGrid3org>.At(5, y).id));
        h.SecondsUntil(() => MovesManager.moves == 19, 5);
        // The run itself pays 30; pieces that fall in afterwards may add more.
        Assert.True(ScoreManager.score >= 30);
    }

    // ---- the guided-tap filter ----

    public static TheoryData<int, bool, bool, bool, bool, int, int, bool> GuidedTaps => new()
    {
        // level, gate open, talker busy, closing line begun, taught move armed, cell, taken as the guided tap
        { Level3, false, false, false, true, 5, 6, true },
        { Level3, true, false, false, true, 5, 6, false },
        { Level3, false, true, false, true, 5, 6, false },
        { Level3, false, false, true, true, 5, 6, false },
        { Level3, false, false, false, false, 5, 6, false },
        { Level3, false, false, false, true, 4, 5, false },
        { Level5, false, false, false, true, 5, 6, true },
        { Level5, true, false, false, true, 5, 6, false },
        { Level5, false, true, false, true, 5, 6, false },
        { Level5, false, false, true, true, 5, 6, false },
        { Level5, false, false, false, false, 5, 6, false },
        { Level5, false, false, false, true, 4, 5, false },
    };

    /// <summary>
    /// The first row of each level meets all the conditions and passes. Each later row changes one
    /// of them, so a filter that dropped a condition would fail on its row.
    /// </summary>
    [Theory]
    [MemberData(nameof(GuidedTaps))]
    public void Only_the_guided_tap_passes_the_lesson_filter(int level, bool gate, bool busy, bool closing, bool armed, int x, int y, bool guided)
    {
        OnLevel(level, (gate, busy, closing, armed, x, y, guided), GuidedTap<GameGrid2org>, GuidedTap<GameGrid3org>);
    }

    private static void GuidedTap<T>(int level, (bool gate, bool busy, bool closing, bool armed, int x, int y, bool guided) row)
        where T : HexBoard<T>
    {
        (bool gate, bool busy, bool closing, bool armed, int x, int y, bool guided) = row;
        using BoardHarness<T> h = FirstPlay<T>();
        T board = h.Board;
        h.D.Advance(2);
        BackFreeMoves<T> moves = BackFreeBoards<T>.Moves(board);
        // The lesson is stopped 2 s in and its state written by hand, so a row does not depend on
        // when the lesson would reach it. These writes must come right before the tap, with no
        // frame between to overwrite them.
        LessonOf(board).ustaaa = busy;
        TextSmooth4.svurshise = closing;
        HexBoard<T>.canPlay = gate;
        // Arms the move the level teaches and no other: BackMove on level 3, FreeMove on level 5.
        moves.bm = armed && level == Level3;
        moves.fm = armed && level == Level5;
        h.Tap(x, y);
        // Both parts are needed: a move must be running and the lesson must have gone on to stage
        // 2.
        Assert.Equal(guided, board.Turn.MoveRuns && HexBoard<T>.txpl == 2);
    }

    // ---- the blink tip ----

    [Fact]
    public void One_blink_cycle_shows_fourteen_single_precision_steps_and_a_guided_tap_mid_cycle_leaves_the_piece_at_0_9()
    {
        using BoardHarness<GameGrid3org> h = FirstPlay<GameGrid3org>();
        GameGrid3org board = h.Board;
        h.SecondsUntil(() => GameGrid3org.txpl == 1, 8);
        GridItem pulsed = BoardHarness<GameGrid3org>.At(5, 6);
        var shown = new List<float>();
        // A value is noted when it differs from the one before, so frames that repeat a step are
        // not counted. Fourteen steps need fifteen values, the last being the 1 that opens the
        // next cycle.
        while (shown.Count < 15)
        {
            if (shown.Count == 0 || shown[^1] != Alpha(pulsed))
            {
                shown.Add(Alpha(pulsed));
            }

            h.D.Frame();
        }

        float[] cycle = [1f, 0.9f, 0.8f, 0.7f, 0.6f, 0.5f, 0.4f, 0.3f, 0.4f, 0.5f, 0.6f, 0.7f, 0.8f, 0.9f];
        Assert.Equal(cycle.Length, shown.Count - 1);
        Assert.All(cycle.Zip(shown), p => Assert.Equal(p.First, p.Second, 5));
        // Compared exactly, unlike the steps above, which allow for rounding: the lowest step must
        // be 0.3 and the new cycle must begin at 1.
        Assert.Equal(0.3f, shown[7]);
        Assert.Equal(1f, shown[14]);

        h.SecondsUntil(() => !LessonOf(board).ustaaa, 6);
        Assert.True(h.D.Click(board.Moves.freemovebtn!));
        // The window lies around the 0.6 step, so the tap lands in the middle of a cycle.
        h.SecondsUntil(() => Alpha(pulsed) < 0.65f && Alpha(pulsed) > 0.55f, 2);
        h.Tap(5, 6);
        Assert.All(Pieces<GameGrid3org>().Where(p => p != pulsed), p => Assert.Equal(1f, Alpha(p)));
        h.D.Advance(1.5);
        Assert.Equal(0.9f, Alpha(pulsed), 5);
        h.D.Advance(2);
        // Read a second time 2 s later to show that the pulse has stopped at 0.9 and was not just
        // passing through.
        Assert.Equal(0.9f, Alpha(pulsed), 5);
    }

    // ---- skips ----

    [Theory]
    [InlineData(Level3, 2.0, 1.0)]
    [InlineData(Level5, 2.0, 1.5)]
    [InlineData(Level3, 6.7, 1.0)]
    [InlineData(Level5, 6.7, 1.5)]
    [InlineData(Level3, 9.0, 1.0)]
    [InlineData(Level5, 9.0, 1.5)]
    public void A_skip_before_the_guided_tap_records_the_lesson_opens_input_after_its_wait_and_leaves_no_piece_dimmed(int level, double at, double wait)
    {
        OnLevel(level, (at, wait), SkipBeforeTheGuidedTap<GameGrid2org>, SkipBeforeTheGuidedTap<GameGrid3org>);
    }

    private static void SkipBeforeTheGuidedTap<T>(int level, (double at, double wait) row)
        where T : HexBoard<T>
    {
        using BoardHarness<T> h = FirstPlay<T>();
        T board = h.Board;
        LessonController<T> lesson = LessonOf(board);
        h.D.Advance(row.at);
        // Stage and blink are noted before the skip, because the checks at the end depend on where
        // the lesson stood when it was skipped.
        int stage = HexBoard<T>.txpl;
        bool blinking = HexBoard<T>.ct432;
        GridItem pulsed = BoardHarness<T>.At(5, 6);
        lesson.SkipTheTalk();
        double skipped = h.D.Time;
        h.D.Frame();
        Assert.True(board.scor.ActiveSelf);
        Assert.False(lesson.BBodyy.ActiveSelf);
        Assert.True(Taught(board).GameObject.ActiveSelf && Taught(board).Interactable);

        // The value -1 means not seen yet, so the first frame on which each event shows is kept
        // and later frames do not overwrite it. An event that is missed stays negative and fails
        // its range.
        double recorded = -1, opened = -1;
        while (h.D.Time - skipped < 5)
        {
            // A skip just before the blink is due, or during it, leaves no piece dimmed from its frame on; only a
            // pulse under way runs its cycle to its end.
            Assert.All(Pieces<T>().Where(p => !blinking || p != pulsed), p => Assert.Equal(1f, Alpha(p)));
            if (recorded < 0 && GameGrid.wlvlfail == NumberOf(level))
            {
                recorded = h.D.Time - skipped;
            }

            if (opened < 0 && HexBoard<T>.canPlay)
            {
                opened = h.D.Time - skipped;
            }

            h.D.Frame();
        }

        Assert.InRange(recorded, 0.45, 0.6);
        Assert.Equal(NumberOf(level), BoardHarness.StoredWlvlfail());
        // Input opens 1 s after the skip on level 3 and 1.5 s on level 5, however far the lesson
        // had come.
        Assert.InRange(opened, row.wait - 0.02, row.wait + 0.05);
        if (stage == 0)
        {
            // The blink never starts after a skip.
            Assert.False(HexBoard<T>.ct432);
        }

        if (blinking)
        {
            Assert.Equal(0.9f, Alpha(pulsed), 5);
        }
    }

    // The tip asks whether to stop only between its cycles: a skip (which sets busta) in the middle of one lets the
    // pulse run on to the cycle's end at 0.9, where it stays; the skip's return to full alpha does not stop it.
    [Theory]
    [InlineData(Level3)]
    [InlineData(Level5)]
    public void A_skip_mid_cycle_lets_the_pulse_finish_its_cycle_at_0_9(int level)
    {
        OnLevel(level, 0, SkipMidCycle<GameGrid2org>, SkipMidCycle<GameGrid3org>);
    }

    /// <summary>
    /// The second parameter fills the shape OnLevel expects; the test has nothing to pass in it.
    /// </summary>
    private static void SkipMidCycle<T>(int level, int unused)
        where T : HexBoard<T>
    {
        using BoardHarness<T> h = FirstPlay<T>();
        h.SecondsUntil(() => HexBoard<T>.txpl == 1, 8);
        GridItem pulsed = BoardHarness<T>.At(5, 6);
        // The tip has just begun at 1, so the first time it comes into this window it is on its
        // way down.
        h.SecondsUntil(() => Alpha(pulsed) is < 0.65f and > 0.55f, 2);
        LessonOf(h.Board).SkipTheTalk();
        h.D.Frame();
        Assert.All(Pieces<T>().Where(p => p != pulsed), p => Assert.Equal(1f, Alpha(p)));

        // 0.6 falling at the skip: 0.5, 0.4, 0.3 and up again to 0.9, 1 s to go.
        var shown = new List<float>();
        for (double t = 0; t < 1.5; t += h.D.FrameTime)
        {
            if (shown.Count == 0 || shown[^1] != Alpha(pulsed))
            {
                shown.Add(Alpha(pulsed));
            }

            h.D.Frame();
        }

        float[] rest = [0.5f, 0.4f, 0.3f, 0.4f, 0.5f, 0.6f, 0.7f, 0.8f, 0.9f];
        // Drops the 0.6 that may still show on the first frames, so the list starts at the next
        // step, 0.5.
        List<float> after = [.. shown.SkipWhile(a => a > 0.55f)];
        Assert.Equal(rest.Length, after.Count);
        Assert.All(rest.Zip(after), p => Assert.Equal(p.First, p.Second, 5));
        Assert.Equal(0.9f, Alpha(pulsed), 5);
        h.D.Advance(2);
        Assert.Equal(0.9f, Alpha(pulsed), 5);
    }

    [Fact]
    public void On_level_3_a_skip_after_the_guided_tap_opens_input_through_the_settling_wait()
    {
        using BoardHarness<GameGrid2org> h = FirstPlay<GameGrid2org>();
        GameGrid2org board = h.Board;
        h.SecondsUntil(() => !LessonOf(board).ustaaa, 13);
        Assert.True(h.D.Click(board.Moves.backmovebtn!));
        h.Tap(5, 6);
        // Half a second after the tap the guided move is still under way, so the skip has to let
        // it finish.
        h.D.Advance(0.5);
        board.SkipTheTalk();
        double skipped = h.D.Time;
        h.D.Frame();
        Assert.True(board.Lesson.clickedBackBtn);
        h.SecondsUntil(() => GameGrid2org.canPlay, 10);
        // Two waits of 2 s make the least time: one after the skip, then one more once the run is
        // over.
        Assert.True(h.D.Time - skipped >= 4);
        Assert.False(board.Turn.Runs);
        Assert.Equal(17, MovesManager.moves);
    }

    // The settling wait after a skip waits on the guided move's run and cascade, not on the move's closing second:
    // input opens 2 s after the later of "2 s after the skip" and "the run is over".
    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void A_skip_right_after_the_guided_tap_opens_input_2_s_after_the_guided_run_not_after_the_closing_wait(int level)
    {
        // Level 1 runs on another board class, so the type argument has to be chosen here. OnLevel
        // covers just the two lesson scenes.
        if (level == 1)
        {
            SkipRightAfterTheGuidedTap<GameGrid>(level);
        }
        else
        {
            SkipRightAfterTheGuidedTap<GameGrid2org>(level);
        }
    }

    private static void SkipRightAfterTheGuidedTap<T>(int level)
        where T : HexBoard<T>
    {
        using BoardHarness<T> h = BoardHarness<T>.OfLevel(level, settle: false);
        T board = h.Board;
        LessonController<T> lesson = LessonOf(board);
        h.SecondsUntil(() => !lesson.ustaaa, 13);
        // Where the lesson teaches the BackMove, the button has to be armed first; otherwise the
        // tap alone is the guided move.
        if (lesson.Plan.Taught == BackFreeMoveSet.Back)
        {
            Assert.True(h.D.Click(BackFreeBoards<T>.Moves(board).backmovebtn!));
        }

        h.Tap(5, 6);
        Assert.True(board.Turn.Runs);
        h.D.Frame();
        lesson.SkipTheTalk();
        double skipped = h.D.Time;
        double runOver = -1;
        while (!HexBoard<T>.canPlay)
        {
            // Ends the loop with a message if the gate stays shut, in place of an endless run.
            Assert.True(h.D.Time - skipped < 10, "input never opened");
            h.D.Frame();
            if (runOver < 0 && !board.Turn.Runs)
            {
                runOver = h.D.Time;
            }
        }

        // The move's closing wait outlasts the first 2 s of the settling wait, so waiting on it would open later.
        Assert.True(runOver + board.Timings.TurnEndSeconds > skipped + 2 + 0.1);
        // With the skip at 10 s and the run over at 11.5 s, input is due at max(12, 11.5) + 2 = 14
        // s. A run that lasts until 13 s moves it to 15 s.
        double due = Math.Max(skipped + 2, runOver) + 2;
        Assert.InRange(h.D.Time, due - 0.02, due + 0.05);
    }

    [Fact]
    public void On_level_5_a_skip_just_after_the_guided_FreeMove_opens_input_only_after_its_turn()
    {
        using BoardHarness<GameGrid3org> h = FirstPlay<GameGrid3org>();
        GameGrid3org board = h.Board;
        h.SecondsUntil(() => !LessonOf(board).ustaaa, 13);
        Assert.True(h.D.Click(board.Moves.freemovebtn!));
        double tapped = h.D.Time;
        h.Tap(5, 6);
        h.D.Advance(0.05);
        board.SkipTheTalk();

        // 1.6 s: the rotation, then the closing second of the move; the skip wait would end at 1.55 s.
        while (h.D.Time - tapped < 1.59)
        {
            Assert.False(board.InputOpen);
            // Taps another centre on each frame while the gate is closed. The move count of 20
            // afterwards shows that the FreeMove alone was counted.
            h.Tap(2, 5);
        }

        h.SecondsUntil(() => GameGrid3org.canPlay, 0.2);
        Assert.Equal(20, MovesManager.moves);
        Assert.Equal(2, GameGrid3org.txpl);
    }

    [Theory]
    [InlineData(Level3)]
    [InlineData(Level5)]
    public void Once_the_lesson_has_ended_the_skip_button_is_gone_and_a_late_skip_leaves_the_hint_timer_running(int level)
    {
        OnLevel(level, 0, (l, _) => LateSkip<GameGrid2org>(l), (l, _) => LateSkip<GameGrid3org>(l));
    }

    private static void LateSkip<T>(int level)
        where T : HexBoard<T>
    {
        using BoardHarness<T> h = FirstPlay<T>();
        T board = h.Board;
        LessonController<T> lesson = LessonOf(board);
        h.D.Advance(2);
        lesson.SkipTheTalk();
        // Two seconds cover the wait after a skip on both levels, 1 s and 1.5 s, so the lesson has
        // ended by here.
        h.D.Advance(2);
        Assert.True(lesson.Ended);
        Assert.False(lesson.skipButton!.GameObject.ActiveInHierarchy);
        Assert.False(board.skriichoveka);

        lesson.SkipTheTalk();
        h.D.Frame();
        Assert.False(board.skriichoveka);
        // ct3 runs down while the hint timer is active, so a lower value a second later shows that
        // the late skip did not stop it.
        float left = board.ct3;
        h.D.Advance(1);
        Assert.True(board.ct3 < left);
    }

    [Fact]
    public void After_an_early_skip_of_level_5_no_closed_gate_tap_on_5_6_starts_a_FreeMove_beside_a_running_move()
    {
        using BoardHarness<GameGrid3org> h = FirstPlay<GameGrid3org>();
        GameGrid3org board = h.Board;
        h.D.Advance(2);
        board.SkipTheTalk();
        h.SecondsUntil(() => !LessonOf(board).ustaaa && GameGrid3org.canPlay, 13);

        // A BasicMove without a run elsewhere; once its tap pause is over its turn still holds the gate closed.
        (int x, int y) = BackFreeBoards<GameGrid3org>.Centre(board, clockwise: true, run: false);
        h.Tap(x, y);
        h.D.Advance(1.35);
        Assert.False(board.InputOpen);
        // Arms the FreeMove while the other move's turn still holds the gate closed. This is the
        // state in which a tap on (5, 6) would look like the guided one.
        Assert.True(h.D.Click(board.Moves.freemovebtn!));
        h.D.Frame();
        Assert.Same(board.lightRed, board.lampa.Sprite);
        int moves = MovesManager.moves;
        h.Tap(5, 6);
        // The FreeMove is still armed, so the tap did not use it; the unchanged move count and the
        // 4 FreeMoves left confirm that.
        Assert.True(board.Moves.fm);
        h.SecondsUntil(() => GameGrid3org.canPlay, 3);
        Assert.Equal(moves, MovesManager.moves);
        Assert.Equal(4, FMleft.movesleft);
    }

    // ---- later plays ----

    [Theory]
    [InlineData(Level3)]
    [InlineData(Level5)]
    public void A_later_play_shows_everything_and_opens_input_after_1_5_s(int level)
    {
        OnLevel(level, 0, (l, _) => LaterPlayOpens<GameGrid2org>(l), (l, _) => LaterPlayOpens<GameGrid3org>(l));
    }

    private static void LaterPlayOpens<T>(int level)
        where T : HexBoard<T>
    {
        using BoardHarness<T> h = LaterPlay<T>(settle: false);
        T board = h.Board;
        LessonController<T> lesson = LessonOf(board);
        h.D.Advance(1.4);
        Assert.False(HexBoard<T>.canPlay);
        Assert.False(lesson.BBodyy.ActiveSelf);
        Assert.True(board.scor.ActiveSelf);
        Assert.True(Taught(board).GameObject.ActiveSelf && Taught(board).Interactable);
        h.D.Advance(0.2);
        Assert.True(HexBoard<T>.canPlay);
        // On a first play the tip begins within 8 s, so a stage still at 0 after this wait shows
        // that no lesson is running.
        h.D.Advance(8);
        Assert.Equal(0, HexBoard<T>.txpl);
        Assert.All(Pieces<T>(), p => Assert.Equal(1f, Alpha(p)));
    }

    // ---- the end of a first play ----

    [Theory]
    [InlineData(Level3, "won")]
    [InlineData(Level5, "won")]
    [InlineData(Level3, "failed")]
    [InlineData(Level5, "left")]
    public void A_first_play_ends_won_failed_or_left_and_only_a_play_left_before_the_closing_stage_stays_a_first_play(int level, string end)
    {
        OnLevel(level, end, EndOfFirstPlay<GameGrid2org>, EndOfFirstPlay<GameGrid3org>);
    }

    private static void EndOfFirstPlay<T>(int level, string end)
        where T : HexBoard<T>
    {
        using BoardHarness<T> h = FirstPlay<T>();
        T board = h.Board;
        // Progress arrays count from 0, so level 3 has index 2 and level 5 index 4.
        int index = NumberOf(level) - 1;
        if (end == "left")
        {
            h.D.Advance(5);
            board.QuitButton2();
            h.D.Frames(3);
            // Leaving after 5 s keeps the stored counter at the index, so the lesson is still due
            // on the next play.
            Assert.Equal(index, BoardHarness.StoredWlvlfail());
            return;
        }

        LessonOf(board).SkipTheTalk();
        h.SecondsUntil(() => LessonOf(board).Ended, 2);
        // Skipping the lesson does not turn the running play into a later one, which the
        // first-time award below depends on.
        Assert.True(board.firstTimePlaying);
        // A win is set up with the exact goal and 10 moves left, a failure with no points and no
        // moves.
        ScoreManager.score = end == "won" ? board.Level!.ScoreGoal : 0;
        MovesManager.moves = end == "won" ? 10 : 0;
        h.SecondsUntil(() => board.complvlda.Value.Length > 0, 10);
        Assert.Equal(end == "won" ? "Level Completed!" : "Level failed!", board.complvlda.Value);
        if (end == "won")
        {
            h.SecondsUntil(() => board.conttonext2.GameObject.ActiveSelf, 12);
            // A won first play marks the level, shows its award, stores 3 stars and moves progress
            // on by one; a failure leaves progress where it was.
            Assert.True(GameGrid.isFirstTime[index]);
            Assert.True(board.awardFT.ActiveSelf);
            Assert.Equal(3, GameGrid.howmanystars[index]);
            Assert.Equal(index + 1, GameGrid.wlvlcomp);
        }
        else
        {
            Assert.Equal(index, GameGrid.wlvlcomp);
            Assert.Equal(4, TextSmooth.ammoW);
        }
    }
}
