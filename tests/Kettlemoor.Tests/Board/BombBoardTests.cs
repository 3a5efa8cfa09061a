/*
 * Drives GameGrid15norg, the board shared by levels 14, 15, 19, 36, 40 and 45, through a generic
 * harness that boots a level, taps cells and steps the clock. Tests usually start a later play,
 * repaint the board so that no run is possible, place the pieces under test by hand and then
 * advance frames, because the board judges goals, blast cells and the input gate frame by frame.
 * Counters and flags such as chamcount, goal2, canPlay and the storm and fog gates are static, so
 * they carry over between scenes unless a new entry resets them.
 */
using System.Collections;
using Kettlemoor.Engine;

namespace Kettlemoor.Tests.Board;

/// <summary>The board of the Bomb Bandits: start, gate, blast cells, stars, ghosts, the snapshot rebuild and the check.</summary>
public class BombBoardTests
{
    private const int L14 = GameGrid15norg.Level14;
    private const int L15 = GameGrid15norg.Level15;
    private const int L19 = GameGrid15norg.Level19;
    private const int L36 = GameGrid15norg.Level36;
    private const int L40 = GameGrid15norg.Level40;
    private const int L45 = GameGrid15norg.Level45;

    /// <summary>
    /// A later play skips the opening talk, so the board comes back ready for input. The fixed
    /// default seed keeps the random pieces the same from run to run.
    /// </summary>
    private static BoardHarness<GameGrid15norg> Play(int level, ulong seed = 3) =>
        BoardHarness<GameGrid15norg>.OfLevel(level, seed: seed, laterPlay: true);

    private static GridItem At(int x, int y) => BoardHarness<GameGrid15norg>.At(x, y);

    /// <summary>Paints the live cells by (x + 2y) mod 3 over black, red and green: no pink, and no turn makes a run.</summary>
    private static void Calm() =>
        BoardHarness<GameGrid15norg>.Paint((x, y) => ((x + 2 * y) % 3) switch { 0 => PieceKind.Black, 1 => PieceKind.Red, _ => PieceKind.Green });

    /// <summary>
    /// Changes the data of the piece in place, so its object identity survives for Assert.Same.
    /// Both fields matter: pink without the mark is an ordinary piece that may be re-rolled.
    /// </summary>
    private static void MarkBomb(GridItem piece)
    {
        piece.id = PieceKind.Pink;
        piece.id2 = BombBandits<GameGrid15norg>.Mark;
    }

    /// <summary>
    /// Changes the alpha alone and keeps the colour, since a ghost is told by its alpha of 0.35.
    /// </summary>
    private static void Tint(GridItem piece, float alpha)
    {
        SpriteRenderer sprite = piece.GetComponent<SpriteRenderer>()!;
        Color c = sprite.Color;
        sprite.Color = new Color(c.r, c.g, c.b, alpha);
    }

    [Theory]
    [InlineData(L14, 35)]
    [InlineData(L15, 21)]
    [InlineData(L19, 17)]
    [InlineData(L36, 18)]
    [InlineData(L40, 20)]
    [InlineData(L45, 16)]
    public void Every_entry_starts_with_its_moves_counters_and_the_fixed_column_0(int level, int moves)
    {
        using var h = Play(level);
        Assert.Equal(moves, MovesManager.moves);
        Assert.Equal((6, 3, 10), (BMleft.movesleft, FMleft.movesleft, NDleft.movesleft));
        // Column 0 is read from row 2 upwards, so the pink of the list stands at (0, 4).
        Assert.Equal([PieceKind.Red, PieceKind.Black, PieceKind.Pink, PieceKind.Black], Enumerable.Range(2, 4).Select(y => At(0, y).id));
        // The fixed red of (0,6) is re-rolled where the random pieces above it make a run with it.
        Assert.Equal(At(0, 7).id == PieceKind.Red && At(0, 8).id == PieceKind.Red, At(0, 6).id != PieceKind.Red);
        // The single 1 falls on row 4: the fixed pink is the Bomb Bandit, and its neighbours carry
        // no mark.
        Assert.Equal([0, 0, 1, 0, 0], Enumerable.Range(2, 5).Select(y => At(0, y).id2));
        Assert.DoesNotContain(GameGrid15norg._items.Cast<GridItem>(), p => p.id != PieceKind.DeadCell && h.Board.GetMatchInformation(p).validMatch);
        // Level 45 alone among these hands its 16 moves to the storm manager; the others leave
        // startMoves at 0.
        Assert.Equal(level == L45 ? 16 : 0, DesertStormManager2.startMoves);
        // Level 40's first cloud comes with its 20 moves and holds input while it flies over the board.
        h.SecondsUntil(() => FogEffectsScript.fogEffectStopStart, 5);
        Assert.True(h.Board.InputOpen);
    }

    [Fact]
    public void Level_14_s_first_play_talks_with_input_closed_and_a_skip_opens_it_half_a_second_later()
    {
        // Without laterPlay this is the first entry, so the talk runs and holds the gate until it
        // is skipped.
        using var h = BoardHarness<GameGrid15norg>.OfLevel(L14, seed: 3);
        GameGrid15norg board = h.Board;
        Assert.True(board.Talk.Talking);
        Assert.False(board.InputOpen);
        Assert.False(board.scor.ActiveSelf);
        board.SkipTheTalk();
        h.D.Frame();
        Assert.True(board.scor.ActiveSelf);
        double opened = h.SecondsUntil(() => board.InputOpen, 3);
        Assert.InRange(opened, 0.4, 0.6);
        // Entering has brought wlvlfail to the level's own number, while wlvlcomp stays at 13
        // because the level is not won yet.
        Assert.Equal((13, 14), (GameGrid.wlvlcomp, GameGrid.wlvlfail));
    }

    [Fact]
    public void An_armed_booster_never_lands_on_the_fixed_cells_of_column_0()
    {
        using var h = BoardHarness<GameGrid15norg>.Fresh(L15, L15, seed: 11);
        // The booster is armed and stored before the boot, because the board places it while it is
        // being built and then uses it up.
        InventoryScript.b2on = 1;
        InventoryScript.SaveShop();
        h.D.Boot(LevelCatalogue.Level(L15)!.BuildIndex);
        h.D.Advance(1.6);
        GridItem placed = Assert.Single(GameGrid15norg._items.Cast<GridItem>(), p => p.id == PieceKind.SuperSparkBonus);
        Assert.False(placed.x == 0 && placed.y is >= 2 and <= 6);
        Assert.True(placed.y >= 2);
        // The placement list holds the fixed start pieces first, so the first booster lands at the
        // index equal to their count.
        Assert.Same(placed, h.Board.Placement.specialGridItems[GameGrid15norg.StartPieces.Count]);
        Assert.Equal(0, InventoryScript.b2on);
        Assert.True(BombBandits<GameGrid15norg>.IsBombBandit(At(0, 4)));
    }

    /// <summary>
    /// The interstitial goes with a progress one below the level: level 15 shows it at 14 but not
    /// at 15. Levels 19 and 45 show none even at the matching progress.
    /// </summary>
    [Theory]
    [InlineData(L15, 14, true)]
    [InlineData(L36, 35, true)]
    [InlineData(L40, 39, true)]
    [InlineData(L19, 18, false)]
    [InlineData(L45, 44, false)]
    [InlineData(L15, 15, false)]
    public void The_arrival_interstitial_of_the_next_level_button(int level, int progress, bool shown) =>
        Assert.Equal(shown, BoardHarness<GameGrid15norg>.ArrivalInterstitialShown(level, progress));

    [Fact]
    public void Clearing_ready_made_runs_never_re_rolls_a_Bomb_Bandit()
    {
        using var h = Play(L15);
        // The calm paint removes other runs, so the pink column at rows 5 to 7 is the one thing
        // ClearGrid has to break. It must do so by replacing a plain pink piece, since a re-roll
        // puts a new object in the cell.
        Calm();
        GridItem bomb = At(3, 5);
        MarkBomb(bomb);
        At(3, 6).id = PieceKind.Pink;
        At(3, 7).id = PieceKind.Pink;
        h.Board.ClearGrid();
        Assert.Same(bomb, At(3, 5));
        Assert.True(BombBandits<GameGrid15norg>.IsBombBandit(At(3, 5)));
        Assert.False(h.Board.GetMatchInformation(At(3, 6)).validMatch);
    }

    // Only a Bomb Bandit is passed over: the fixed black of (0,5) under two blacks is re-rolled, the blacks above it
    // stay.
    [Fact]
    public void Clearing_ready_made_runs_re_rolls_a_fixed_piece_standing_in_one()
    {
        using var h = Play(L15);
        Calm();
        GridItem fixedBlack = At(0, 5), above = At(0, 6), top = At(0, 7);
        Assert.Contains(fixedBlack, h.Board.Placement.specialGridItems);
        Assert.NotEqual(PieceKind.Black, At(0, 4).id);
        At(0, 8).id = PieceKind.Red;
        // The run covers rows 5 to 7, with other kinds at rows 4 and 8. Re-rolling (0, 5) leaves
        // two blacks, which are no run, so the upper pieces need no change.
        fixedBlack.id = above.id = top.id = PieceKind.Black;
        h.Board.ClearGrid();
        Assert.NotSame(fixedBlack, At(0, 5));
        Assert.NotEqual(PieceKind.Black, At(0, 5).id);
        Assert.Same(above, At(0, 6));
        Assert.Same(top, At(0, 7));
    }

    /// <summary>
    /// The first row opens the gate and each later row flips one flag. The bomb step works the
    /// other way round from the other three: it closes the gate while true.
    /// </summary>
    [Theory]
    [InlineData(true, true, true, false, true)]
    [InlineData(false, true, true, false, false)]
    [InlineData(true, false, true, false, false)]
    [InlineData(true, true, false, false, false)]
    [InlineData(true, true, true, true, false)]
    public void The_gate_and_its_lamp_need_all_four_flags(bool canPlay, bool desertPlay, bool fog, bool bombStep, bool open)
    {
        using var h = Play(L15);
        GameGrid15norg board = h.Board;
        GameGrid15norg.canPlay = canPlay;
        DesertStormManager2.desertPlay = desertPlay;
        FogEffectsScript.fogEffectStopStart = fog;
        board.Bombs.imaLiBomba2 = bombStep;
        // The lamp follows the flags on the next frame, so a frame has to pass before its sprite
        // is compared.
        h.D.Frame();
        Assert.Same(open ? board.lightGreen : board.lightRed, board.lampa.Sprite);
        (int x, int y) = BoardHarness<GameGrid15norg>.CentreWithRun(board) ?? (4, 5);
        // The tap goes to a centre that would make a run where there is one, so a turn that does
        // not start is due to the gate and not to the cell.
        h.Tap(x, y);
        Assert.Equal(open, board.Turn.Runs);
    }

    [Fact]
    public void A_scene_left_with_the_storm_holding_the_gate_does_not_lock_level_14()
    {
        using var h = BoardHarness<GameGrid15norg>.Fresh(L14, L14, seed: 3);
        // Both flags are static and would stay false into the next scene; the boot of level 14 has
        // to open them again, or no tap would ever start a turn there.
        DesertStormManager2.desertPlay = false;
        FogEffectsScript.fogEffectStopStart = false;
        h.D.Boot(LevelCatalogue.Level(L14)!.BuildIndex);
        h.D.Advance(1.6);
        (int x, int y) = BoardHarness<GameGrid15norg>.CentreWithRun(h.Board) ?? (4, 5);
        h.Tap(x, y);
        Assert.True(h.Board.Turn.Runs);
    }

    /// <summary>
    /// The same moves left can earn different stars: with 4 left, level 45 gives three and level 15
    /// gives two, while level 14 gives one with 2 left.
    /// </summary>
    [Theory]
    [InlineData(L45, 3, 2)]
    [InlineData(L45, 4, 3)]
    [InlineData(L15, 3, 2)]
    [InlineData(L15, 4, 2)]
    [InlineData(L19, 2, 2)]
    [InlineData(L14, 2, 1)]
    [InlineData(L40, 5, 3)]
    public void Stars_follow_the_level_s_rule(int level, int movesLeft, int stars)
    {
        using var h = Play(level);
        // Meets the ghost target as well, which levels 36 and 40 ask for besides the score;
        // without it they would not reach the goal here.
        GameGrid15norg.chamcount = 100;
        LevelEndChecks.StarsAtTheGoal(h, movesLeft, stars);
    }

    // The star reveal shows Continue right after the last star and the next-level button 0.5 s later; level 19
    // waits 2 s before Continue.
    [Theory]
    [InlineData(L14, 0.0)]
    [InlineData(L15, 0.0)]
    [InlineData(L19, 2.0)]
    [InlineData(L36, 0.0)]
    [InlineData(L40, 0.0)]
    [InlineData(L45, 0.0)]
    public void Continue_follows_the_last_star_at_once_and_on_level_19_two_seconds_later(int level, double continueAfter)
    {
        using var h = Play(level);
        GameGrid15norg.chamcount = 100;
        // The goal met with no moves left earns the lowest rating, so star1 is the last star to
        // turn and the timing below can start from it.
        MovesManager.moves = 0;
        ScoreManager.score = LevelTunings.Of(level)!.ScoreGoal;
        h.SecondsUntil(() => h.Board.star1.Sprite == h.Board.pulnaStar, 40);
        Assert.False(h.Board.conttonext2.GameObject.ActiveSelf);
        double shown = h.SecondsUntil(() => h.Board.conttonext.GameObject.ActiveSelf, 5);
        // The margins absorb whole frames: Continue may come up to 0.05 s late, and on level 19
        // the window is 1.98 to 2.05 s.
        Assert.InRange(shown, continueAfter - 0.02, continueAfter + 0.05);
        Assert.False(h.Board.conttonext2.GameObject.ActiveSelf);
        double next = h.SecondsUntil(() => h.Board.conttonext2.GameObject.ActiveSelf, 5);
        Assert.InRange(next, 0.45, 0.55);
    }

    // The score turns tick1 as it reaches the goal; the second goal turns tick2, on the fog levels as the ghosts shot
    // reach the fog's target, elsewhere from the first frame.
    [Theory]
    [InlineData(L14, false)]
    [InlineData(L15, false)]
    [InlineData(L19, false)]
    [InlineData(L36, true)]
    [InlineData(L40, true)]
    [InlineData(L45, false)]
    public void Each_goal_turns_its_own_tick_as_it_is_met(int level, bool fog)
    {
        using var h = Play(level);
        Image tick1 = h.Board.tick1, tick2 = h.D.Get("tick2").GetComponent<Image>()!;
        h.D.Frame();
        Assert.NotSame(h.Board.tickDa, tick1.Sprite);
        Assert.Equal(!fog, tick2.Sprite == h.Board.tickDa);

        ScoreManager.score = LevelTunings.Of(level)!.ScoreGoal;
        h.D.Frame();
        Assert.Same(h.Board.tickDa, tick1.Sprite);
        Assert.Equal(!fog, tick2.Sprite == h.Board.tickDa);
        // The level counts as won when both ticks are on, so on a fog level the score alone must
        // not set goalReached.
        Assert.Equal(!fog, h.Board.goalReached);
        if (fog)
        {
            // The target is read from the fog script because it differs by level and wave: 100 on
            // level 36, 5 on level 40 after its first cloud.
            GameGrid15norg.chamcount = FogEffectsScript.kolkoSaChams;
            h.D.Frame();
            Assert.Same(h.Board.tickDa, tick2.Sprite);
            Assert.True(h.Board.goalReached);
        }
    }

    [Theory]
    [InlineData(L36)]
    [InlineData(L40)]
    public void A_fog_level_needs_the_ghost_target_besides_its_score(int level)
    {
        using var h = Play(level);
        ScoreManager.score = LevelTunings.Of(level)!.ScoreGoal;
        // Level 40's first cloud has come with its first frame: its wave made the target 5.
        int target = level == L40 ? 5 : 100;
        // One ghost short of the target, 99 or 4, with the score already met: the boundary case
        // that must not win.
        GameGrid15norg.chamcount = target - 1;
        Assert.Equal(target, FogEffectsScript.kolkoSaChams);
        h.D.Frame();
        Assert.False(h.Board.goalReached);
        Assert.False(GameGrid15norg.goal2);
        GameGrid15norg.chamcount = target;
        h.D.Frame();
        Assert.True(GameGrid15norg.goal2);
        Assert.True(h.Board.goalReached);
    }

    [Fact]
    public void A_new_entry_of_a_fog_level_starts_with_no_ghosts_counted_and_the_goal_unmet()
    {
        using var h = Play(L36);
        GameGrid15norg.chamcount = 100;
        h.D.Frame();
        Assert.True(GameGrid15norg.goal2);
        // The second boot runs in the same process, so the count of 100 and the met goal are still
        // in the statics; if the board did not reset them, half of the goal would be met from the
        // start.
        h.D.Boot(LevelCatalogue.LevelBuildIndex(L36)!.Value);
        h.D.Frame();
        Assert.Equal(0, GameGrid15norg.chamcount);
        Assert.False(GameGrid15norg.goal2);
    }

    /// <summary>
    /// The alpha rows bracket 0.35 from both sides: 0.34 and 0.36 are no ghosts. Of the causes, Run
    /// and Blast count, and a running push does not stop a Run from counting; Rebuild and TakenOut
    /// add nothing.
    /// </summary>
    [Theory]
    [InlineData(0.35f, DestroyCause.Run, false, 1)]
    [InlineData(0.34f, DestroyCause.Run, false, 0)]
    [InlineData(0.36f, DestroyCause.Run, false, 0)]
    [InlineData(0.35f, DestroyCause.Blast, false, 1)]
    [InlineData(0.35f, DestroyCause.Rebuild, false, 0)]
    [InlineData(0.35f, DestroyCause.Run, true, 1)]
    [InlineData(0.35f, DestroyCause.TakenOut, true, 0)]
    public void A_ghost_shot_counts_even_while_a_push_runs_but_not_pushed_out_or_rebuilt(float alpha, DestroyCause cause, bool pushing, int counted)
    {
        using var h = Play(L36);
        GridItem piece = At(4, 6);
        Tint(piece, alpha);
        h.Board.Timers.chaming = pushing;
        // The destruction is a sequence spread over time, so it has to be started on the board and
        // given half a second before the count is read.
        h.Board.StartSequence(h.Board.DestroyItem(piece, cause));
        h.D.Advance(0.5);
        Assert.Equal(counted, GameGrid15norg.chamcount);
    }

    [Fact]
    public void A_Bomb_Bandit_on_a_blast_cell_loses_even_in_the_frame_the_goal_is_met_and_without_the_offer()
    {
        // The level's first entry: the loss must leave the progress where it was.
        using var h = BoardHarness<GameGrid15norg>.OfLevel(L15, seed: 4);
        // Three endings meet in one frame: a bomb on a blast cell, the score goal and no moves
        // left. The blast has to win over the goal and over the offer.
        MarkBomb(At(8, 5));
        ScoreManager.score = 1100;
        MovesManager.moves = 0;
        h.D.Frame();
        Assert.True(GameGrid15norg.lvlfinished);
        Assert.False(h.Board.goalReached);
        Assert.False(h.Board.Offer.IsOpen);
        Assert.Equal((8, 5), (h.Board.Bombs.whereIsBombX, h.Board.Bombs.whereIsBombY));
        // The loss costs one of the five lives, leaves the progress at 14 and stores no stars.
        Assert.Equal(4, Stored.Lives());
        Assert.Equal(L15 - 1, GameGrid.wlvlcomp);
        Assert.Equal(0, GameGrid.howmanystars[L15 - 1]);

        // The loss is settled: the bomb gone and the goal met, the level stays lost.
        h.Board.Bombs.stst3 = false;
        // The win check runs again in these frames with its conditions met, so goalReached stays
        // false because the ending is already settled.
        h.D.Frames(3);
        Assert.False(h.Board.goalReached);
    }

    /// <summary>
    /// The rows probe the edges of the blast cells: on level 15 column 8 counts at row 3 but not at
    /// rows 2 and 11, and on level 19 row 9 counts in column 6 but not in column 5.
    /// </summary>
    [Theory]
    [InlineData(L15, 8, 2, false)]
    [InlineData(L15, 8, 3, true)]
    [InlineData(L15, 8, 11, false)]
    [InlineData(L19, 6, 9, true)]
    [InlineData(L19, 5, 9, false)]
    [InlineData(L40, 4, 1, true)]
    [InlineData(L45, 7, 11, true)]
    public void The_blast_test_looks_at_the_level_s_cells(int level, int x, int y, bool lost)
    {
        using var h = Play(level, seed: 4);
        MarkBomb(At(x, y));
        h.D.Frame();
        Assert.Equal(lost, h.Board.Bombs.stst3);
    }

    [Fact]
    public void The_player_s_own_rotation_onto_a_blast_cell_is_kept_unpaid_and_lost_next_frame()
    {
        using var h = Play(L14);
        MarkBomb(At(7, 4));
        GridItem bomb = At(7, 4);
        // Turning around (7, 3) carries the piece from (7, 4) to (8, 4), a blast cell of level 14.
        h.Tap(7, 3);
        h.SecondsUntil(() => h.Board.yesyes, 2);
        Assert.Same(bomb, At(8, 4));
        // The turn is kept although it made no run, yet the counter still shows the starting 35.
        // The loss comes from the blast test of the next frame.
        Assert.Equal(35, MovesManager.moves);
        h.D.Frame();
        Assert.True(GameGrid15norg.lvlfinished);
        Assert.False(h.Board.goalReached);
    }

    [Fact]
    public void A_BackMove_carrying_a_Bomb_Bandit_to_8_2_on_level_14_sets_nothing()
    {
        using var h = Play(L14);
        Calm();
        MarkBomb(At(7, 1));
        // BackMove picks the kind of the next turn, so it has to be called before the tap that
        // carries it out.
        h.Board.Moves.BackMove();
        h.Tap(7, 2);
        h.D.Advance(3);
        // Unlike the ordinary turn onto (8, 4), this one leaves yesyes false, loses nothing and
        // costs no move, even after three seconds.
        Assert.False(h.Board.yesyes);
        Assert.False(GameGrid15norg.lvlfinished);
        Assert.Equal(35, MovesManager.moves);
    }

    [Fact]
    public void A_BasicMove_without_a_run_gives_input_back_2_7_s_after_the_tap_and_arms_nothing()
    {
        using var h = Play(L15);
        Calm();
        At(6, 8).id = PieceKind.SparkBonus; // a move left: no rebuild
        h.Tap(4, 5);
        // The time is counted from the tap and covers the whole failed turn; the counter stays at
        // 21 because a turn without a run is not charged.
        Assert.InRange(h.SecondsUntil(() => h.Board.InputOpen, 5), 2.65, 2.75);
        Assert.True(h.Board.Bombs.stst);
        Assert.Equal(21, MovesManager.moves);
    }

    [Fact]
    public void A_kept_FreeMove_without_a_run_arms_the_bomb_step()
    {
        using var h = Play(L15);
        Calm();
        At(6, 8).id = PieceKind.SparkBonus;
        int steps = 0;
        // The counter takes the place of the real bomb step, so the bombs do not move and the test
        // sees just when the step is started.
        h.Board.Bombs.BombStep = () => Count();
        h.Board.Moves.FreeMove();
        h.Tap(4, 5);

        // Armed right after the 0.6 s glide, the step starts 0.5 s later, within the 1.5 s closing wait.
        Assert.InRange(h.SecondsUntil(() => h.Board.imaLiBomba2, 5), 0.58, 0.67);
        Assert.InRange(h.SecondsUntil(() => steps == 1, 2), 0.45, 0.55);
        // The step has already begun while input is still shut, so the step falls inside the
        // closing wait and not after it.
        Assert.False(GameGrid15norg.canPlay);
        h.D.Advance(3);
        Assert.Equal(1, steps);
        // A FreeMove is charged even without a run: 21 moves become 20.
        Assert.Equal(20, MovesManager.moves);

        // The body of an iterator runs when the sequence is first advanced, so steps counts steps
        // really started and not calls that merely create one.
        IEnumerator Count()
        {
            steps++;
            yield break;
        }
    }

    [Fact]
    public void A_turn_with_a_run_arms_the_bomb_step_once_and_its_lock_closes_the_gate_meanwhile()
    {
        using var h = Play(L15, seed: 5);
        GameGrid15norg board = h.Board;
        int steps = 0;
        board.Bombs.BombStep = () => Step();
        (int x, int y) = BoardHarness<GameGrid15norg>.CentreWithRun(board) ?? throw new InvalidOperationException("no move");
        h.Tap(x, y);
        // imaLiBomba2 is up for as long as the step runs, and the gate has to stay closed for that
        // time.
        h.SecondsUntil(() => board.imaLiBomba2, 10);
        Assert.False(board.InputOpen);
        h.SecondsUntil(() => !board.imaLiBomba2 && GameGrid15norg.canPlay, 10);
        // Another second of play gives a wrongly repeated step the chance to show up in the count.
        h.D.Advance(1);
        Assert.Equal(1, steps);

        // Lasts a second, so that the lock can be seen before the step ends.
        IEnumerator Step()
        {
            steps++;
            yield return Kettlemoor.Engine.Wait.Seconds(1f);
        }
    }

    [Fact]
    public void The_snapshot_rebuild_keeps_bombs_bonus_pieces_and_ghosts_in_their_cells_and_a_hole_shifts_no_code()
    {
        using var h = Play(L15, seed: 6);
        GameGrid15norg board = h.Board;
        GridItem old = At(3, 5);
        GameGrid15norg._items[3, 5] = board.Bonuses.Make(board.Bonuses.OfKind(PieceKind.SparkBonus), 3, 5, counted: false);
        // Its cell now belongs to the spark, so the replaced piece has to be destroyed or it would
        // stay in the scene outside the grid.
        World.Destroy(old.GameObject);
        MarkBomb(At(5, 8));
        Tint(At(6, 7), 0.35f);
        // Leaves a hole at (2, 2), which the snapshot has to record in its own slot instead of
        // skipping it.
        World.Destroy(At(2, 2).GameObject);
        h.D.Frame();

        // The flag is raised by hand before the sequence starts, because this board may well have
        // moves left and would not ask for a rebuild itself.
        board.rebuilding = true;
        board.StartSequence(board.Probieren());
        h.D.Advance(2.5);
        Assert.True(board.Snapshot.noPosMoves1!.ActiveSelf);
        int moves = MovesManager.moves;
        h.Tap(4, 6);
        // The notice is up and the rebuild still runs, so the tap must be ignored.
        Assert.False(board.Turn.Runs);
        h.SecondsUntil(() => !board.rebuilding, 20);

        int[] codes = board.Snapshot.sqkviIntove;
        // Codes lie column by column with twelve rows each, at x * 12 + y: the hole (2, 2) is slot
        // 26 and the bomb (5, 8) is slot 68. A hole is stored as -1, a bomb as 300, a ghost as 200
        // and a bonus piece as its own kind.
        Assert.Equal(-1, codes[2 * 12 + 2]);
        Assert.Equal(PieceKind.SparkBonus, codes[3 * 12 + 5]);
        Assert.Equal(300, codes[5 * 12 + 8]);
        Assert.Equal(300, codes[0 * 12 + 4]);
        Assert.Equal(200, codes[6 * 12 + 7]);
        Assert.Equal(PieceKind.SparkBonus, At(3, 5).id);
        Assert.True(BombBandits<GameGrid15norg>.IsBombBandit(At(5, 8)));
        Assert.True(BombBandits<GameGrid15norg>.IsBombBandit(At(0, 4)));
        Assert.True(Ghosts.IsGhost(At(6, 7)));
        Assert.True(GameObject.Exists(At(2, 2).GameObject));
        Assert.False(board.Snapshot.noPosMoves1.ActiveSelf);
        Assert.Equal(moves, MovesManager.moves);
        // Ghosts taken down by the rebuild are not shot ghosts, so the count stays at 0, just as
        // the rebuild costs no move.
        Assert.Equal(0, GameGrid15norg.chamcount);
        Assert.True(GameGrid15norg.canPlay);
    }

    /// <summary>
    /// Pausing takes a life and resuming gives it back, 3 to 2 to 3. With none left nothing is
    /// taken, so nothing may be returned either, or a pause would earn a life.
    /// </summary>
    [Theory]
    [InlineData(3, 2, 3)]
    [InlineData(0, 0, 0)]
    public void Leaving_the_game_mid_level_lends_a_life_but_never_goes_below_none(int lives, int away, int back)
    {
        using var h = BoardHarness<GameGrid15norg>.OfLevel(L15, lives: lives, laterPlay: true);
        h.D.Pause();
        h.D.Frame();
        Assert.Equal(away, Stored.Lives());
        h.D.Resume();
        h.D.Frame();
        Assert.Equal(back, Stored.Lives());
    }

    [Theory]
    [InlineData(L14, 26, 22)]
    [InlineData(L19, 26, 25)]
    [InlineData(L40, 50, -1)]
    [InlineData(L45, 38, 45)]
    public void The_result_panel_leads_to_the_level_s_map_and_next_level(int level, int map, int next)
    {
        using (var h = Play(level))
        {
            ScoreManager.score = LevelTunings.Of(level)!.ScoreGoal;
            GameGrid15norg.chamcount = 100;
            h.SecondsUntil(() => h.Board.conttonext2.GameObject.ActiveSelf, 30);
            // A next of -1 means that the button leads nowhere: on level 40 it appears but the
            // click has to be refused.
            Assert.Equal(next >= 0, h.D.Click(h.Board.conttonext2));
            if (next >= 0)
            {
                Assert.Equal(next, LoadingScreenManager.sceneToLoad);
            }
        }

        // Each button gets a play of its own, as a click leaves the level. The first harness is
        // disposed before the second starts, because both use the same static state.
        using (var h = Play(level))
        {
            ScoreManager.score = LevelTunings.Of(level)!.ScoreGoal;
            GameGrid15norg.chamcount = 100;
            h.SecondsUntil(() => h.Board.conttonext.GameObject.ActiveSelf, 30);
            Assert.True(h.D.Click(h.Board.conttonext));
            Assert.Equal(map, LoadingScreenManager.sceneToLoad);
        }
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    public void A_lone_spark_is_a_move_outside_column_0(int column, bool rebuilt)
    {
        using var h = Play(L15);
        Calm();
        At(column, 5).id = PieceKind.SparkBonus;
        // Confirms that no turn can make a run, so the spark decides alone whether the board still
        // has a move. In column 0 it does not count and the rebuild starts.
        Assert.Null(BoardHarness<GameGrid15norg>.CentreWithRun(h.Board));
        h.Board.CheckForMove();
        Assert.Equal(rebuilt, h.Board.rebuilding);
    }

    [Theory]
    [InlineData(PieceKind.Green, true)]
    [InlineData(PieceKind.Red, false)]
    [InlineData(-1, true)]
    public void A_chameleon_is_a_move_when_its_nearest_pieces_match(int below, bool move)
    {
        using var h = Play(L15);
        Calm();
        // Two chameleons at rows 5 and 6 leave (4, 4) and (4, 7) as the nearest ordinary pieces.
        // Green with green is a move and red with green is not; in the last case a bomb faces a
        // pink piece.
        At(4, 5).id = PieceKind.ChameleonBonus;
        At(4, 6).id = PieceKind.ChameleonBonus;
        At(4, 7).id = below < 0 ? PieceKind.Pink : PieceKind.Green;
        if (below < 0)
        {
            // A Bomb Bandit reads as pink.
            MarkBomb(At(4, 4));
        }
        else
        {
            At(4, 4).id = below;
        }

        Assert.Equal(move, h.Board.Chameleons.GiveMeHintCheckCham(At(4, 5)));
    }

    /// <summary>
    /// A start from 0 loses on each of the six levels, while a head start leads to a win. Levels 36
    /// and 40 have no winning row, since their goal also needs ghosts.
    /// </summary>
    [Theory]
    [InlineData(L14, 0, false)]
    [InlineData(L15, 0, false)]
    [InlineData(L19, 0, false)]
    [InlineData(L36, 0, false)]
    [InlineData(L40, 0, false)]
    [InlineData(L45, 0, false)]
    [InlineData(L14, 2250, true)]
    [InlineData(L15, 1050, true)]
    [InlineData(L19, 850, true)]
    [InlineData(L45, 950, true)]
    public void Each_level_plays_to_a_win_or_a_loss_through_the_driver(int level, int headStart, bool won)
    {
        using var h = Play(level, seed: 7);
        ScoreManager.score = headStart;
        Assert.True(PlayToEnd(h), "the level did not end");
        Assert.Equal(won, h.Board.goalReached);
        Assert.Equal(won, GameGrid.howmanystars[level - 1] > 0);
        // A loss takes one of the five lives and a win leaves them alone.
        Assert.Equal(won ? 5 : 4, Stored.Lives());
    }

    [Fact]
    public void A_fog_level_is_won_once_the_fog_s_ghost_count_is_written()
    {
        using var h = Play(L36, seed: 7);
        ScoreManager.score = 1000;
        h.D.Frame();
        Assert.False(h.Board.goalReached);
        GameGrid15norg.chamcount = 100;
        h.D.Frame();
        Assert.True(h.Board.goalReached);
    }

    /// <summary>
    /// Declines the offer, so that running out of moves ends in a loss; returns false when the
    /// level has not ended, which the caller reports as a failure.
    /// </summary>
    private static bool PlayToEnd(BoardHarness<GameGrid15norg> h) => h.PlayToEndDecliningOffer(h.Board.Offer, (4, 5));
}
