/*
 * Plays the first visit to level 7, where a guided talk holds input until it ends or is skipped.
 * FirstPlay boots the board with settle off, so a test begins at the start of the talk and moves
 * time on itself through the driver. The tests then tap the chameleon at (5, 6) or skip the talk,
 * and measure on the driver's clock when input opens and when the level's entry reaches storage.
 * Score, moves and the input flag are static, so they are read from their classes and not from the
 * board.
 */
using Kettlemoor.Engine;

namespace Kettlemoor.Tests.Board;

public class ChameleonLessonTests
{
    private static BoardHarness<GameGrid4org> FirstPlay() => BoardHarness<GameGrid4org>.OfLevel(7, settle: false);

    private static int StoredWlvlfail()
    {
        // Overwriting the static first means that the result comes from storage and not from the
        // running game. A Load that left the field alone would show up as -1.
        GameGrid.wlvlfail = -1;
        GameGrid.Load();
        return GameGrid.wlvlfail;
    }

    [Fact]
    public void The_guided_use_after_the_talk_clears_the_red_run_spends_no_move_and_input_opens_10_s_later_with_the_entry_saved()
    {
        using BoardHarness<GameGrid4org> h = FirstPlay();
        GameGrid4org board = h.Board;
        GridItem chameleon = GameGrid4org._items[5, 6];
        Assert.True(board.Lesson.BBodyy.ActiveSelf);
        Assert.False(board.Moves.backmovebtn!.Interactable);

        // The goal count is no part of what the talk hides.
        Assert.True(h.D.Get("chamtext").ActiveInHierarchy);

        // Before the talk has ended the chameleon takes no tap, and no other piece takes one during the whole talk.
        h.D.Advance(11.3);
        h.Tap(5, 6);
        h.Tap(2, 4);
        h.D.Frame();
        Assert.Equal(0, ScoreManager.score);
        Assert.False(board.Turn.Runs);

        // The taps at 11.3 s had no effect, and this flag must fall within one more second, which
        // places the end of the talk between 11.3 s and about 12.3 s.
        h.SecondsUntil(() => !board.Lesson.ustaaa, 1);
        h.D.Frame();
        Assert.Same(board.lightGreen, board.lampa.Sprite);
        h.D.Advance(2);
        double tapped = h.D.Time;
        h.Tap(5, 6);
        h.D.Frame();
        // The reference was taken before the tap, so this shows that the same piece changed its
        // kind in place and was not replaced.
        Assert.Equal(PieceKind.Red, chameleon.id);
        Assert.Equal(2, GameGrid4org.txpl);

        h.SecondsUntil(() => board.Turn.Runs);
        h.SecondsUntil(() => !board.Turn.Runs);
        Assert.Equal(30, ScoreManager.score);
        Assert.Equal(16, MovesManager.moves);
        Assert.Equal(1, board.chamcount);
        Assert.False(GameGrid4org.canPlay);
        // The stored entry still stands one below the level here, and it reads 7 once input has
        // opened.
        Assert.Equal(6, StoredWlvlfail());

        // The closing stage shows the counters with what they count now, in the frame they appear.
        h.SecondsUntil(() => board.scor.ActiveSelf, 15);
        Assert.Equal("Score: 30", board.scor.GetComponent<Text>()!.Value);
        Assert.Equal("Moves left: 16", board.movz.GetComponent<Text>()!.Value);

        h.SecondsUntil(() => GameGrid4org.canPlay, 15);
        Assert.InRange(h.D.Time - tapped, 9.95, 10.1);
        Assert.Equal(7, StoredWlvlfail());
        Assert.True(board.Moves.backmovebtn.Interactable);
        Assert.True(board.Moves.freemovebtn!.Interactable);
        Assert.True(h.D.Get("chamtext").ActiveInHierarchy);
    }

    [Fact]
    public void A_skip_at_3_s_shows_the_head_up_display_records_the_entry_and_opens_input_1_s_later_with_the_chameleon_usable()
    {
        using BoardHarness<GameGrid4org> h = FirstPlay();
        GameGrid4org board = h.Board;
        h.D.Advance(3);
        double skipped = h.D.Time;
        board.SkipTheTalk();
        h.D.Frame();
        Assert.True(board.scor.ActiveSelf);
        // The condition reloads storage on each poll. Both time windows count from the skip, so
        // the entry lands at about 0.5 s and input opens at about 1 s.
        h.SecondsUntil(() => StoredWlvlfail() == 7, 2);
        Assert.InRange(h.D.Time - skipped, 0.45, 0.6);
        h.SecondsUntil(() => GameGrid4org.canPlay, 3);
        Assert.InRange(h.D.Time - skipped, 0.98, 1.1);
        Assert.False(GameGrid4org.ct432);

        h.Tap(5, 6);
        h.SecondsUntil(() => ScoreManager.score >= 30, 4);
        h.SecondsUntil(() => GameGrid4org.canPlay, 10);
    }

    [Fact]
    public void Once_the_lesson_has_ended_the_skip_button_is_gone_and_the_idle_hint_keeps_running()
    {
        using BoardHarness<GameGrid4org> h = FirstPlay();
        GameGrid4org board = h.Board;
        h.D.Advance(12);
        h.Tap(5, 6);
        h.SecondsUntil(() => GameGrid4org.canPlay, 15);
        Assert.False(board.Lesson.skipButton!.GameObject.ActiveSelf);
        // The method is called directly because the button is inactive by now. A late call must
        // leave the skip flag down.
        board.SkipTheTalk();
        h.D.Frame();
        Assert.False(board.skriichoveka);
        float before = board.ct3;
        h.D.Advance(1);
        Assert.True(board.ct3 < before);
    }

    [Fact]
    public void No_chameleon_check_runs_while_the_talk_holds_input()
    {
        using BoardHarness<GameGrid4org> h = FirstPlay();
        GameGrid4org board = h.Board;
        GameGrid4org._items[1, 1].id = PieceKind.ChameleonBonus;
        // With the timer due at once and a chameleon in a bottom cell, the closed input is what
        // must keep a recycling from starting.
        board.Chameleon.Timers.bb = 0f;
        for (int i = 0; i < 600; i++)
        {
            h.D.Frame();
            Assert.False(board.Chameleon.Timers.Recycling);
        }
    }
}
