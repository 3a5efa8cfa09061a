/*
 * Checks what the boss board does around a level: the talk or lesson of a first play, the goals,
 * the stars, the win and the loss. Play opens a later play, while Lesson and the tests that open a
 * first play follow the talk with simulated time. Level 33 is won with its bosses gone, its score
 * reached and enough fog ghosts shot; the ghost goal compares GameGrid13org.chamcount with
 * FogEffectsScript.kolkoSaChams. These fields and the weapon flags are static and outlive a boot,
 * so several tests set them beforehand to see which ones a new level resets and which it keeps.
 */
using Kettlemoor.Engine;

namespace Kettlemoor.Tests.Board;

/// <summary>The boss board's levels: first plays, the storm and fog hand-over, the win, the stars and the loss.</summary>
public class BossBoardTests
{
    private const int L24 = GameGrid13org.Level24;
    private const int L33 = GameGrid13org.Level33;
    private const int L44 = GameGrid13org.Level44;

    private static BoardHarness<GameGrid13org> Play(int level, ulong seed = 3) =>
        BoardHarness<GameGrid13org>.OfLevel(level, seed: seed, laterPlay: true);

    /// <summary>
    /// A destroyed piece can still be referenced by the board's array, so the Exists check keeps
    /// dead bosses out of the result.
    /// </summary>
    private static IEnumerable<GridItem> Bosses() =>
        GameGrid13org._items.Cast<GridItem>().Where(p => GameObject.Exists(p.GameObject) && BossBandits<GameGrid13org>.IsBoss(p));

    /// <summary>Every boss on the board killed for good: each is haloed first, so none hands its role on.</summary>
    private static void KillEveryBoss(BoardHarness<GameGrid13org> h)
    {
        var kills = new List<Sequence>();
        // The list is copied first because the query reads the live board, which the kills started
        // in the loop change.
        foreach (GridItem boss in Bosses().ToList())
        {
            boss.id2 = BossBandits<GameGrid13org>.HaloedMark;
            kills.Add(h.Board.StartSequence(h.Board.DestroyItem(boss, DestroyCause.Blast)));
        }

        // All shrinks run side by side, so one wait covers them. Callers step at least one frame
        // afterwards to let the board judge its goals.
        h.D.RunUntil(() => kills.All(k => !k.IsRunning), 2);
    }

    /// <summary>
    /// The star limits depend on the level: four moves left earn two stars on level 24 but three on
    /// level 44. Winning with no move left still earns one.
    /// </summary>
    [Theory]
    [InlineData(L24, 4, 2)]
    [InlineData(L44, 4, 3)]
    [InlineData(L44, 2, 2)]
    [InlineData(L24, 5, 3)]
    [InlineData(L24, 0, 1)]
    public void The_last_boss_gone_wins_with_the_stars_of_the_moves_left(int level, int movesLeft, int stars)
    {
        using var h = Play(level);
        MovesManager.moves = movesLeft;
        KillEveryBoss(h);
        h.D.Frame();
        Assert.True(GameGrid13org.lvlfinished);
        Assert.True(h.Board.goalReached);
        Assert.Equal(stars, h.Board.starsEarned);
        // The goal's text is emptied once the goal is met and does not show a full count.
        Assert.Equal("", h.Board.BossGoal.text!.Value);
    }

    [Fact]
    public void Moves_out_with_a_boss_left_open_the_offer_and_declining_it_loses_the_level()
    {
        using var h = Play(L24);
        h.DecliningTheOfferLoses(h.Board.Offer);
    }

    [Fact]
    public void A_pending_respawn_keeps_the_last_boss_s_goal_unmet_until_its_replacement_stands()
    {
        using var h = Play(L24);
        List<GridItem> bosses = [.. Bosses()];
        // Turns the other bosses into plain reds by clearing the mark and the alpha. They leave
        // the goal's count but remain on the board as candidates to take over the role.
        foreach (GridItem boss in bosses.Skip(1))
        {
            boss.id2 = 0;
            Cells.SetAlpha(boss, 1f);
        }

        Sequence kill = h.Board.StartSequence(h.Board.DestroyItem(bosses[0], DestroyCause.Blast));
        h.D.RunUntil(() => !kill.IsRunning, 2);
        // Checked at the end of the shrink and again two frames later, since the goal must not be
        // met in the gap between the old boss and the new one.
        Assert.False(h.Board.goalReached);
        h.D.Frames(2);
        Assert.False(h.Board.goalReached);
        Assert.Single(Bosses());
    }

    [Fact]
    public void Level_24_s_first_play_talks_with_input_closed_and_a_skip_opens_it_half_a_second_later()
    {
        // Opened without laterPlay, as the talk belongs to a first play.
        using var h = BoardHarness<GameGrid13org>.OfLevel(L24, seed: 3);
        h.SkippedTalkOpensInput(h.Board.Talk, h.Board.SkipTheTalk, L24);
    }

    [Fact]
    public void Level_44_s_first_entry_raises_its_progress_at_once_and_hands_the_storm_its_schedule()
    {
        using var h = BoardHarness<GameGrid13org>.OfLevel(L44, seed: 3);
        // Progress is written during the boot and not at the end of a talk, since this level has
        // none and input is open straight away.
        Assert.Equal((43, 44), (GameGrid.wlvlcomp, GameGrid.wlvlfail));
        Assert.False(TextSmooth.iWatchAd);
        Assert.True(h.Board.InputOpen);
        Assert.Equal(14, DesertStormManager2.startMoves);
    }

    /// <summary>
    /// The ad belongs to a first arrival at level 44, with progress at 43. It is left out when the
    /// level was already completed and on level 24 even at a first arrival.
    /// </summary>
    [Theory]
    [InlineData(L44, 43, true)]
    [InlineData(L44, 44, false)]
    [InlineData(L24, 23, false)]
    public void The_arrival_interstitial_of_the_next_level_button(int level, int progress, bool shown) =>
        Assert.Equal(shown, BoardHarness<GameGrid13org>.ArrivalInterstitialShown(level, progress));

    /// <summary>
    /// An empty stock is raised to 2 for the lesson, while a stock of 5 stays at 5, so the player
    /// neither loses bought bullets nor gets extra ones on top.
    /// </summary>
    [Theory]
    [InlineData(0, 2)]
    [InlineData(5, 5)]
    public void Level_33_s_first_play_never_takes_bought_bullets_and_keeps_the_weapon_s_leave_and_the_narration_flags(int owned, int held)
    {
        using var h = BoardHarness<GameGrid13org>.Fresh(L33 - 1, L33 - 1, seed: 3);
        // Sets the flags as an earlier talk would have left them. The boot clears cuknat, which
        // says the weapon was used, and keeps the other two.
        GameGrid13org.cuknat = GameGrid13org.clickSpecialWeap = GameGrid13org.txpll = true;
        InventoryScript.s1Kolkoon = owned;
        // The count is saved as well as set, so that the stock survives whatever the boot reads
        // back from the store.
        InventoryScript.SaveShop();
        h.D.Boot(LevelCatalogue.Level(L33)!.BuildIndex);
        h.D.Frame();
        Assert.Equal(held, InventoryScript.s1Kolkoon);
        // An earlier talk's end let the weapon be used: nothing takes that back.
        Assert.True(GameGrid13org.clickSpecialWeap);
        Assert.True(GameGrid13org.txpll);
        Assert.False(GameGrid13org.cuknat);
    }

    /// <summary>
    /// A first play of level 33 starts with no fog ghost shot, its goal unmet, though the weapon's leave stands: after
    /// level 24's talk ended in the same run, or entered again after its own talk ended.
    /// </summary>
    [Theory]
    [InlineData(L24)]
    [InlineData(L33)]
    public void A_first_play_of_level_33_after_a_talk_s_end_starts_with_no_fog_ghost_shot(int talked)
    {
        // Opened unsettled, so the talk is still running and its end can be waited for.
        using var h = BoardHarness<GameGrid13org>.OfLevel(talked, seed: 3, settle: false);
        h.SecondsUntil(() => GameGrid13org.clickSpecialWeap, 15);
        // Stores level 33 as not yet completed, which makes the next boot a first play again.
        BoardHarness<GameGrid13org>.StoreProgress(L33 - 1, L33 - 1, 5);
        FogEffectsScript.kolkoSaChams = 10;
        h.D.Boot(LevelCatalogue.Level(L33)!.BuildIndex);
        // The weapon's leave carries over from the earlier talk, but it must not be taken for a
        // later play, which would start with the ghosts counted as shot and the goal met.
        Assert.True(GameGrid13org.clickSpecialWeap);
        Assert.Equal(0, GameGrid13org.chamcount);
        h.D.Frames(2);
        Assert.Equal(0, GameGrid13org.chamcount);
        Assert.False(h.Board.FogGhosts.GoalMet);
        Assert.False(GameGrid13org.goal3);
    }

    [Fact]
    public void Level_24_s_talk_ending_lets_the_weapon_be_used()
    {
        using var h = BoardHarness<GameGrid13org>.OfLevel(L24, seed: 3, settle: false);
        double usable = h.SecondsUntil(() => GameGrid13org.clickSpecialWeap, 15);
        // The flag is set when the talk runs out by itself, about 11.4 s after the start.
        Assert.InRange(usable, 11.4, 11.5);
    }

    [Fact]
    public void A_later_play_of_level_33_may_use_the_weapon_and_starts_with_the_fog_s_target_shot()
    {
        using var h = BoardHarness<GameGrid13org>.Fresh(L33, L33, seed: 3);
        // The fog controller starts first and sets this scene's target, whatever an earlier level left.
        FogEffectsScript.kolkoSaChams = 10;
        h.D.Boot(LevelCatalogue.Level(L33)!.BuildIndex);
        Assert.True(GameGrid13org.clickSpecialWeap);
        Assert.Equal(100, GameGrid13org.chamcount);
        h.D.Frame();
        Assert.True(GameGrid13org.goal3);
    }

    [Fact]
    public void Level_33_is_won_only_with_its_score_and_the_fog_s_ghosts_beside_the_bosses()
    {
        FogEffectsScript.kolkoSaChams = 100;
        using var h = Play(L33);
        // Undoes the head start of a later play, which begins with the ghost goal already met.
        GameGrid13org.chamcount = 0;
        KillEveryBoss(h);
        h.D.Frames(2);
        Assert.False(h.Board.goalReached);
        GameGrid13org.chamcount = 100;
        h.D.Frames(2);
        // The score at this point depends on the play so far, so the test asks for agreement with
        // the limit of 1000 and then sets the score to force the win.
        Assert.Equal(h.Board.goalReached, ScoreManager.score >= 1000);
        ScoreManager.score = 1000;
        h.D.Frames(2);
        Assert.True(h.Board.goalReached);
    }

    [Fact]
    public void Level_33_s_score_above_999_and_its_fog_ghosts_each_turn_their_own_tick()
    {
        // The lesson's first play starts with no ghost shot (a later play starts with the fog's target met).
        using var h = Lesson();
        FogEffectsScript.kolkoSaChams = 100;
        // One point short of the goal, so neither tick may be turned yet.
        ScoreManager.score = 999;
        h.D.Frames(2);
        Image scoreTick = h.Board.ScoreTick.tick!, ghostTick = h.Board.FogGhosts.tick!;
        Assert.NotSame(scoreTick, ghostTick);
        // The ticks are compared by sprite: each image changes to tickDa when its own goal is met.
        Assert.NotSame(h.Board.tickDa, scoreTick.Sprite);
        Assert.NotSame(h.Board.tickDa, ghostTick.Sprite);

        ScoreManager.score = 1000;
        h.D.Frame();
        Assert.Same(h.Board.tickDa, scoreTick.Sprite);
        Assert.NotSame(h.Board.tickDa, ghostTick.Sprite);

        GameGrid13org.chamcount = 100;
        h.D.Frame();
        Assert.Same(h.Board.tickDa, ghostTick.Sprite);
        Assert.True(GameGrid13org.goal3);
        // The bosses are still alive, so two met goals out of three do not win the level.
        Assert.False(h.Board.goalReached);
        // The fog counts its ghosts in the board's row.
        Assert.Equal("", h.Board.FogCounter!.Value);
    }

    /// <summary>
    /// A first play left unsettled, so that tests can follow the talk from its beginning.
    /// </summary>
    private static BoardHarness<GameGrid13org> Lesson() => BoardHarness<GameGrid13org>.OfLevel(L33, seed: 3, settle: false);

    [Fact]
    public void Level_33_s_lesson_makes_the_weapon_usable_when_its_talk_ends_and_its_use_opens_play_10_s_later()
    {
        using var h = Lesson();
        GameGrid13org board = h.Board;
        double usable = h.SecondsUntil(() => GameGrid13org.clickSpecialWeap, 15);
        Assert.InRange(usable, 11.4, 11.5);
        Assert.Equal(1, GameGrid13org.txpl);
        Assert.True(board.Arrows.Running);
        // The exclusive or demands that exactly one of the two arrows is visible, as they take
        // turns pointing.
        Assert.True(board.Arrows.strel1!.ActiveSelf ^ board.Arrows.strel2!.ActiveSelf);
        // Twenty seconds without the weapon change nothing: the lesson waits for its use and not
        // for a timer.
        h.D.Advance(20);
        Assert.False(board.InputOpen);

        // The storm controller's weapon button: it meets the fog goal through the ghost count.
        GameGrid13org.cuknat = true;
        GameGrid13org.chamcount = FogEffectsScript.kolkoSaChams;
        h.D.Frame();
        Assert.True(GameGrid13org.goal3);
        Assert.Equal(2, GameGrid13org.txpl);
        Assert.True(GameGrid13org.txpll);
        Assert.False(board.Arrows.strel1!.ActiveSelf || board.Arrows.strel2!.ActiveSelf);
        // Measured from the frame after the weapon's use; play opens when the closing stage of the
        // lesson has run its 10 s.
        double open = h.SecondsUntil(() => board.InputOpen, 15);
        Assert.InRange(open, 9.9, 10.1);
        Assert.Equal((32, 33), (GameGrid.wlvlcomp, GameGrid.wlvlfail));
        Assert.False(board.Arrows.Running);
    }

    [Fact]
    public void A_skipped_lesson_opens_play_half_a_second_later_without_the_weapon()
    {
        using var h = Lesson();
        // Two seconds is well before the talk's end at about 11.4 s, so the weapon's leave has not
        // been given and the skip must not give it.
        h.D.Advance(2);
        h.Board.SkipTheTalk();
        double open = h.SecondsUntil(() => h.Board.InputOpen, 3);
        Assert.InRange(open, 0.4, 0.6);
        Assert.False(GameGrid13org.clickSpecialWeap);
        Assert.Equal(33, GameGrid.wlvlfail);
    }

    [Fact]
    public void A_skip_hides_the_arrows_at_once_and_the_weapon_used_afterwards_still_gets_its_reaction()
    {
        using var h = Lesson();
        GameGrid13org board = h.Board;
        DesertStormManager2 storm = h.D.Get(nameof(DesertStormManager2)).GetComponent<DesertStormManager2>()!;
        // Waits for the arrows, which start when the talk ends, so the skip falls into the stage
        // where the weapon is awaited. That is why txpl is already 1 afterwards.
        h.SecondsUntil(() => board.Arrows.Running, 15);
        board.SkipTheTalk();
        h.D.Frame();
        Assert.False(board.Arrows.strel1!.ActiveSelf || board.Arrows.strel2!.ActiveSelf);
        Assert.False(board.Arrows.Running);
        h.SecondsUntil(() => board.InputOpen, 3);
        Assert.Equal(1, GameGrid13org.txpl);

        // The weapon's button stays on after the skip: used now, the character still answers it.
        Assert.True(h.D.Click(storm.burqButton!));
        h.D.Frame();
        Assert.Equal(2, GameGrid13org.txpl);
        Assert.True(GameGrid13org.txpll);
        Assert.True(board.skriichoveka);
        Assert.False(board.Arrows.strel1!.ActiveSelf || board.Arrows.strel2!.ActiveSelf);

        // The closing stage is over already, so it stays begun: no idle hint follows, even 12 s later.
        h.D.Advance(12);
        Assert.True(board.skriichoveka);
        Assert.True(board.givehint2);
        Assert.Equal(10f, board.ct3);
    }

    /// <summary>
    /// Level 33 played by taps to its end: a first play whose lesson waits for the storm weapon's button, pressed as the
    /// player does, then won with its bosses killed and a head start on the score; a later play lost with its moves out
    /// and the offer declined.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Level_33_plays_to_a_win_through_the_weapon_s_lesson_and_to_a_loss(bool firstPlay)
    {
        using var h = firstPlay ? Lesson() : Play(L33);
        if (firstPlay)
        {
            DesertStormManager2 storm = h.D.Get(nameof(DesertStormManager2)).GetComponent<DesertStormManager2>()!;
            // The wait has a limit and a message, so a lesson that gets stuck fails here with its
            // cause and not later at an unrelated check.
            Assert.True(h.D.RunUntil(() => storm.burqButton!.Interactable, 15), "the weapon's button never came on");
            Assert.False(h.Board.InputOpen);
            Assert.True(h.D.Click(storm.burqButton!));
            Assert.True(GameGrid13org.cuknat);
            Assert.Equal(FogEffectsScript.kolkoSaChams, GameGrid13org.chamcount);
            h.SecondsUntil(() => h.Board.InputOpen, 15);
            Assert.True(GameGrid13org.goal3);
            KillEveryBoss(h);
            // Leaves the score 100 points short, so the level is not won before the taps begin and
            // the last points have to come from play.
            ScoreManager.score = LevelTunings.Of(L33)!.ScoreGoal - 100;
        }
        else
        {
            // Two moves left bring the end of moves, and with it the offer, after a short game.
            MovesManager.moves = 2;
        }

        h.PlaysToOutcome(h.Board.Offer, L33, won: firstPlay);
    }

    /// <summary>
    /// Level 44 shows the next level button first and continue 2 s later; level 24 shows continue
    /// first and the next level button after half a second.
    /// </summary>
    [Theory]
    [InlineData(L24, false)]
    [InlineData(L44, true)]
    public void Level_44_s_star_reveal_shows_the_next_level_button_before_continue(int level, bool nextFirst)
    {
        using var h = Play(level);
        MovesManager.moves = 0;
        KillEveryBoss(h);
        // Stops as soon as either button appears, so the two checks that follow see the state in
        // which one is shown and the other is still hidden.
        h.SecondsUntil(() => h.Board.conttonext.GameObject.ActiveSelf || h.Board.conttonext2.GameObject.ActiveSelf, 30);
        Assert.Equal(nextFirst, h.Board.conttonext2.GameObject.ActiveSelf);
        Assert.Equal(!nextFirst, h.Board.conttonext.GameObject.ActiveSelf);
        double second = h.SecondsUntil(() => h.Board.conttonext.GameObject.ActiveSelf && h.Board.conttonext2.GameObject.ActiveSelf, 5);
        Assert.InRange(second, nextFirst ? 1.95 : 0.45, nextFirst ? 2.05 : 0.55);
    }
}
