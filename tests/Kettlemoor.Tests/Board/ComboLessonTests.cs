/*
 * Plays level 11's scripted lesson through simulated time, from the talk through the pair's
 * combination to the opening of play. The talk holds the lesson cells until Lesson.ustaaa falls;
 * the blast then sets txpl to 2, and a closing stage sets Lesson.Ended, stores progress and opens
 * input. Other tests skip the talk, leave midway or play on to a win or a loss. Progress is read
 * back from storage, because the static fields could hold values that were not saved.
 */
using Kettlemoor.Engine;

namespace Kettlemoor.Tests.Board;

/// <summary>The combo lesson of level 11's first play: a SparkBonus at (5,6) under a chameleon at (5,7).</summary>
public class ComboLessonTests
{
    private static (int x, int y) Spark => (5, 6);

    private static (int x, int y) Chameleon => (5, 7);

    /// <summary>
    /// Completed and failed progress both at 10 make this the first entry to level 11, which is
    /// what brings up the lesson; a Level11 made without arguments has none.
    /// </summary>
    private static Level11 FirstPlay()
    {
        var p = new Level11(wlvlcomp: 10, wlvlfail: 10);
        return p;
    }

    private static (int comp, int fail) StoredProgress()
    {
        // The -1 values wipe what is in memory, so the pair returned must come from Load.
        GameGrid.wlvlcomp = GameGrid.wlvlfail = -1;
        GameGrid.Load();
        return (GameGrid.wlvlcomp, GameGrid.wlvlfail);
    }

    private static void Tap(Level11 p, (int x, int y) cell) => p.H.Tap(cell.x, cell.y);

    // The lesson's pair combined once the talk asks for it, and its combination carried out.
    private static void CombineTheLessonsPair(Level11 p)
    {
        // The talk lets go of the pair at about 11.45 s, inside the limit of 13.
        p.D.RunUntil(() => !p.B.Lesson.ustaaa, 13);
        Tap(p, Chameleon);
        Tap(p, Spark);
        double combined = p.D.Time;
        // 5.3 s is just past the end of the combination but well before the lesson's own end,
        // about 13.6 s after the pair is combined.
        p.D.RunUntil(() => p.D.Time - combined >= 5.3, 6);
    }

    private static float Alpha((int x, int y) cell) => Level11.At(cell.x, cell.y).GetComponent<SpriteRenderer>()!.Color.a;

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Both_orders_combine_after_the_talk_the_lesson_ends_with_the_blast_and_play_opens_10_s_later(bool sparkFirst)
    {
        using Level11 p = FirstPlay();
        (int x, int y) first = sparkFirst ? Spark : Chameleon;
        (int x, int y) second = sparkFirst ? Chameleon : Spark;

        // The blink tip from 7 s: every piece dimmed, the two lesson pieces bright.
        p.D.RunUntil(() => p.D.Time >= 7.3, 8);
        Assert.Equal(1f, Alpha(Spark));
        Assert.Equal(1f, Alpha(Chameleon));
        Assert.Equal(0.3f, Alpha((2, 5)));

        // Before the talk ends (11.45 s) a lesson cell is refused.
        p.D.RunUntil(() => p.D.Time >= 11.2, 5);
        Tap(p, first);
        // A refused tap must leave nothing pending, or the same tap after the talk would count as
        // the second one.
        Assert.Null(p.B.Combinations.firstComboClicked);

        p.D.RunUntil(() => !p.B.Lesson.ustaaa, 1);
        Assert.InRange(p.D.Time, 11.4, 11.55);

        // A tap elsewhere does nothing.
        Tap(p, (2, 5));
        // The same tap starts a rotation on an ordinary board, so this shows the lesson limiting
        // input to its two cells.
        Assert.False(p.B.Turn.Runs);

        Tap(p, first);
        Assert.Same(Level11.At(first.x, first.y), p.B.Combinations.firstComboClicked);
        Tap(p, second);
        Assert.True(p.B.Combinations.legalCombo);
        double combined = p.D.Time;

        // txpl reaches 2 with the blast, about 3.6 s after the second tap; the 10 s of the closing
        // stage count from here.
        p.D.RunUntil(() => HexBoard<GameGrid6org>.txpl == 2, 5);
        Assert.InRange(p.D.Time - combined, 3.55, 3.7);
        double ending = p.D.Time;
        Assert.Equal(1f, Alpha((2, 5)));
        // The praise flag is read one frame after txpl changes, not in the same frame.
        p.D.Frame();
        Assert.True(TextSmooth4.svurshise);

        // The combination's end keeps input closed; the closing stage opens it 10 s after the lesson's end.
        p.D.RunUntil(() => p.D.Time - combined >= 5.3, 3);
        Assert.False(p.B.InputOpen);
        // The blast alone stores nothing: progress moves from (10, 10) to (10, 11) once the lesson
        // has ended.
        Assert.Equal((10, 10), StoredProgress());
        p.D.RunUntil(() => p.B.Lesson.Ended, 12);
        Assert.InRange(p.D.Time - ending, 9.95, 10.1);
        Assert.True(p.B.InputOpen);
        Assert.Equal((10, 11), StoredProgress());
    }

    [Fact]
    public void A_second_tap_on_the_same_lesson_cell_drops_the_pending_piece_and_a_third_makes_it_pending_again()
    {
        using Level11 p = FirstPlay();
        p.D.RunUntil(() => !p.B.Lesson.ustaaa, 13);
        Tap(p, Spark);
        Assert.NotNull(p.B.Combinations.firstComboClicked);
        // On an ordinary board this second tap would fire the spark alone; in the lesson it has to
        // take the choice back, so that the pair is not lost.
        Tap(p, Spark);
        Assert.Null(p.B.Combinations.firstComboClicked);
        Assert.False(p.B.Blast.da2);
        Tap(p, Spark);
        Assert.Same(Level11.At(Spark.x, Spark.y), p.B.Combinations.firstComboClicked);
    }

    [Fact]
    public void A_skip_before_the_lesson_records_level_11_after_0_5_s_opens_input_1_s_after_it_and_shows_no_praise()
    {
        using Level11 p = FirstPlay();
        p.D.Advance(3);
        p.B.SkipTheTalk();
        // The skip is timed from the frame after the call, and nothing may be stored yet at that
        // point.
        p.D.Frame();
        double skipped = p.D.Time;
        Assert.Equal((10, 10), StoredProgress());

        p.D.RunUntil(() => p.B.Lesson.Ended, 2);
        Assert.InRange(p.D.Time - skipped, 0.45, 0.6);
        Assert.Equal((10, 11), StoredProgress());
        Assert.False(p.B.InputOpen);

        p.D.RunUntil(() => p.B.InputOpen, 2);
        Assert.InRange(p.D.Time - skipped, 0.95, 1.1);
        // txpl at 2 is the mark of a lesson finished by its blast, so a skip must not leave it
        // there.
        Assert.NotEqual(2, HexBoard<GameGrid6org>.txpl);

        // The lesson cells are now ordinary: the spark and the chameleon over it make a pending pair.
        Tap(p, Spark);
        // A spark without a partner would fire and leave this null, so the chameleon above it must
        // still be in place.
        Assert.NotNull(p.B.Combinations.firstComboClicked);
    }

    [Fact]
    public void A_skip_after_the_lessons_combination_waits_2_s_the_end_of_any_cascade_and_2_s()
    {
        using Level11 p = FirstPlay();
        CombineTheLessonsPair(p);
        Assert.Equal(2, HexBoard<GameGrid6org>.txpl);
        Assert.False(p.B.InputOpen);

        p.B.SkipTheTalk();
        p.D.Frame();
        double skipped = p.D.Time;
        Assert.True(p.D.RunUntil(() => p.B.InputOpen, 6));
        // No cascade is running here, so the two waits of 2 s add up to about 4 s.
        Assert.InRange(p.D.Time - skipped, 3.95, 4.1);
        Assert.Equal((10, 11), StoredProgress());
    }

    [Fact]
    public void After_a_skip_past_the_lessons_combination_the_first_move_of_play_reopens_input()
    {
        using Level11 p = FirstPlay();
        CombineTheLessonsPair(p);
        p.B.SkipTheTalk();
        Assert.True(p.D.RunUntil(() => p.B.InputOpen, 6));

        (int x, int y) centre = Enumerable.Range(0, p.B.Layout.Columns)
            .SelectMany(x => Enumerable.Range(0, 12).Select(y => (x, y)))
            .First(c => p.B.Layout.IsCentre(c.x, c.y) && c != Spark && c != Chameleon && !p.B.Layout.IsDead(c.x, c.y));
        // The cell is the first turn centre by column and then row that is neither dead nor one of
        // the lesson's cells, so the tap is an ordinary move.
        p.H.Tap(centre.x, centre.y);
        p.D.Frame();
        Assert.False(p.B.InputOpen);
        Assert.True(p.D.RunUntil(() => p.B.InputOpen, 20), "input stays shut after the first move once the skipped lesson is over");
    }

    [Fact]
    public void Leaving_during_the_lesson_keeps_progress_at_10_and_the_next_entry_plays_it_again()
    {
        using Level11 p = FirstPlay();
        p.D.RunUntil(() => !p.B.Lesson.ustaaa, 13);
        Tap(p, Spark);
        Tap(p, Chameleon);
        // 6 s is past the blast and the combination's end but short of the closing stage, so the
        // level must not be stored yet.
        p.D.Advance(6);
        Assert.Equal((10, 10), StoredProgress());

        p.D.Boot(LevelCatalogue.Level(11)!.BuildIndex);
        // The same checks on a later play find stree3 false, so here it shows that the lesson has
        // been set up again.
        Assert.True(p.B.Lesson.stree3);
        Assert.True(p.B.Lesson.BBodyy.ActiveSelf);
        Assert.False(p.B.InputOpen);
    }

    [Fact]
    public void A_later_play_has_no_lesson_and_a_combination_there_opens_input_at_its_end()
    {
        using var p = new Level11();
        Assert.False(p.B.Lesson.stree3);
        Level11.Still();
        Level11.Set(PieceKind.SparkBonus, "4,6");
        Level11.Set(PieceKind.ChameleonBonus, "4,7");
        p.H.Tap(4, 6);
        p.H.Tap(4, 7);
        Assert.True(p.D.RunUntil(() => p.B.InputOpen, 6));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void After_the_lesson_the_first_play_goes_on_to_a_win_or_a_loss(bool win)
    {
        using Level11 p = FirstPlay();
        p.D.RunUntil(() => !p.B.Lesson.ustaaa, 13);
        Tap(p, Spark);
        Tap(p, Chameleon);
        Assert.True(p.D.RunUntil(() => p.B.Lesson.Ended, 20));

        // The score and moves are forced, so that the few moves left to play lead to the wanted
        // end.
        ScoreManager.score = win ? 1690 : 0;
        MovesManager.moves = win ? 25 : 2;
        NineColumnPlay.PlayToEnd(p.H);
        p.H.SecondsUntil(() => p.B.ani.Enabled, 40);
        Assert.Equal(win ? "Level Completed!" : "Level failed!", p.B.complvlda.Value);
        // A win lifts the completed level to 11; a loss leaves the (10, 11) stored at the lesson's
        // end.
        Assert.Equal(win ? (11, 11) : (10, 11), StoredProgress());
        Assert.Equal(win, GameGrid.isFirstTime[10]);
    }
}
