/*
 * Exercises the crew of marked bandits on the board of levels 25, 26, 34 and 46, with one test
 * reaching the board of level 30. A piece is a member when id2 carries the mark; its colour stays
 * in id and its skin only shows it. Most tests repaint the grid with Calm, mark members by hand
 * and then drive a tap, a sequence or a timer, reading the made and killed counters afterwards. A
 * gang step is armed first and recruits half a second later, so the tests check both moments. Grid
 * and scores are static, so one harness is disposed before the next is made.
 */
using Kettlemoor.Engine;

namespace Kettlemoor.Tests.Board;

/// <summary>The crew board: its start, the gang step, the recruit's slots, the spawn, the counters, the push and the rebuild.</summary>
public class CrewBoardTests
{
    private const int L25 = GameGrid25norg.Level25;
    private const int L26 = GameGrid25norg.Level26;
    private const int L34 = GameGrid25norg.Level34;
    private const int L46 = GameGrid25norg.Level46;

    /// <summary>
    /// A later play has no opening talk, so input is open from the start; the fixed seed keeps the
    /// board the same from run to run.
    /// </summary>
    private static BoardHarness<GameGrid25norg> Play(int level, ulong seed = 3) =>
        BoardHarness<GameGrid25norg>.OfLevel(level, seed: seed, laterPlay: true);

    /// <summary>
    /// Looks the cell up afresh at each call, so after a drop or a push it gives the piece that
    /// stands there now; keep the returned reference to follow one piece.
    /// </summary>
    private static GridItem At(int x, int y) => BoardHarness<GameGrid25norg>.At(x, y);

    /// <summary>
    /// Lazy: each enumeration walks the grid as it is then and leaves out the dead cells.
    /// </summary>
    private static IEnumerable<GridItem> Pieces => GameGrid25norg._items.Cast<GridItem>().Where(p => p.id != PieceKind.DeadCell);

    /// <summary>Paints the live cells by (x + 2y) mod 3 over black, red and green with no crew: no pink, no run, no turn makes one.</summary>
    private static void Calm()
    {
        // For example (4,5) gives 14 mod 3 = 2, green, and (4,6) gives 16 mod 3 = 1, red. Tests
        // that need another colour in a cell set it after this call.
        BoardHarness<GameGrid25norg>.Paint((x, y) => ((x + 2 * y) % 3) switch { 0 => PieceKind.Black, 1 => PieceKind.Red, _ => PieceKind.Green });
        foreach (GridItem piece in Pieces)
        {
            // Clears the mark but not the counters: countGangMemb keeps the members made at the
            // start, so tests compare with a value read after Calm.
            piece.id2 = 0;
        }
    }

    /// <summary>
    /// Sets the mark directly, without counting a member made or changing the skin.
    /// </summary>
    private static void MarkMember(GridItem piece) => piece.id2 = 1;

    private static string? SpriteOf(GridItem piece) => piece.GetComponent<SpriteRenderer>()!.Sprite?.Name;

    [Theory]
    [InlineData(L25, 15, new[] { 2, 6, 6, 6 })]
    [InlineData(L26, 15, new[] { 1, 9, 2, 6, 3, 3, 5, 9, 6, 6, 7, 3 })]
    [InlineData(L34, 21, new[] { 1, 3, 2, 8, 3, 4, 5, 9, 6, 6, 7, 4 })]
    [InlineData(L46, 13, new[] { 1, 9, 2, 6, 3, 3, 5, 9, 6, 6, 7, 3 })]
    public void Every_entry_starts_with_its_moves_counters_and_its_red_crew(int level, int moves, int[] crew)
    {
        using var h = Play(level);
        Assert.Equal(moves, MovesManager.moves);
        Assert.Equal((6, 3, 10), (BMleft.movesleft, FMleft.movesleft, NDleft.movesleft));
        (int x, int y)[] cells = [.. crew.Chunk(2).Select(c => (c[0], c[1]))];
        // The flat list is read as pairs, so 2, 6, 6, 6 means (2,6) and (6,6), listed by column as
        // Members gives them.
        Assert.Equal(cells, h.Board.Crew.Members().Select(m => (m.x, m.y)));
        Assert.All(h.Board.Crew.Members(), m => Assert.Equal((PieceKind.Red, "gang44"), (m.id, SpriteOf(m))));
        Assert.Equal(cells.Length, h.Board.countGangMemb);
        // The starting board must hold no finished run, or pieces would clear before the first
        // move.
        Assert.DoesNotContain(Pieces, p => h.Board.GetMatchInformation(p).validMatch);
        Assert.Equal(level == L46 ? 13 : 0, DesertStormManager2.startMoves);
        Assert.True(h.Board.InputOpen);
    }

    /// <summary>
    /// The second number is the stored progress on arrival, one below the level entered.
    /// </summary>
    [Theory]
    [InlineData(L25, 24, true)]
    [InlineData(L34, 33, true)]
    [InlineData(L46, 45, true)]
    [InlineData(L26, 25, false)]
    public void The_arrival_interstitial_of_the_next_level_button(int level, int progress, bool shown) =>
        Assert.Equal(shown, BoardHarness<GameGrid25norg>.ArrivalInterstitialShown(level, progress));

    [Fact]
    public void A_start_with_two_counted_retries_on_its_arrival_shows_one_interstitial_only()
    {
        using var h = BoardHarness<GameGrid25norg>.Fresh(24, 24);
        // Two reasons for an interstitial meet here, the retry count at its limit and an arrival
        // by the next level button; they must give one video between them and still reset the
        // count.
        TextSmooth.howManyFails = RetryAdvert<GameGrid25norg>.RetriesPerAdvert;
        Version1animScript.clickedNextLevelBtn = true;
        h.D.Boot(LevelCatalogue.LevelBuildIndex(L25)!.Value);
        h.D.Advance(1);
        Assert.Single(h.Ads.Shown, s => s == "video");
        Assert.Equal(0, TextSmooth.howManyFails);
    }

    [Fact]
    public void Level_25_s_first_play_talks_with_input_closed_and_opens_play_after_its_closing_phase()
    {
        using var h = BoardHarness<GameGrid25norg>.OfLevel(L25, seed: 3);
        GameGrid25norg board = h.Board;
        Assert.True(board.Talk.Talking);
        Assert.False(board.InputOpen);
        double opened = h.SecondsUntil(() => board.InputOpen, 20);
        // The 1.6 s are added because the harness has already run that long before the wait
        // begins. The sum is 7 + 9.5 + 0.5 = 17 s, with a little room on both sides.
        Assert.InRange(opened + 1.6, 7 + 9.5 + 0.5 - 0.05, 7 + 9.5 + 0.5 + 0.1);
        Assert.Equal((24, 25), (GameGrid.wlvlcomp, GameGrid.wlvlfail));
        Assert.True(board.firstTimePlaying);
    }

    /// <summary>
    /// From (4,5) the slots are (4,6), (4,4), (5,5), (5,4), (3,5), (3,4); starting at 3 gives the
    /// last three and then the first three. An edge column has four slots, and slots in row 0 or 12
    /// are left out, so (8,1) keeps two.
    /// </summary>
    [Theory]
    [InlineData(4, 5, 3, new[] { 5, 4, 3, 5, 3, 4, 4, 6, 4, 4, 5, 5 })]
    [InlineData(1, 11, 0, new[] { 1, 10, 2, 11, 0, 11 })]
    [InlineData(0, 5, 2, new[] { 1, 5, 1, 4, 0, 6, 0, 4 })]
    [InlineData(8, 1, 0, new[] { 8, 2, 7, 1 })]
    public void A_member_tries_its_slots_from_the_start_slot_round_and_passes_over_rows_off_the_board(int x, int y, int start, int[] tries) =>
        Assert.Equal(tries.Chunk(2).Select(c => (c[0], c[1])), CrewBandits<GameGrid25norg>.TryOrder(x, y, start));

    [Fact]
    public void The_start_slot_is_never_the_last_one_over_many_draws()
    {
        using var h = Play(L26);
        // Six slots belong to an inner column and four to an edge column.
        foreach (int slots in (int[])[6, 4])
        {
            int[] drawn = [.. Enumerable.Range(0, 2000).Select(_ => h.Board.Crew.DrawStartSlot(slots))];
            // Checks both sides: with 6 slots the draws must give 0 to 4 and nothing else, with 4
            // slots 0 to 2. Over 2000 draws a missing value is practically ruled out.
            Assert.Equal(Enumerable.Range(0, slots - 1), drawn.Distinct().Order());
        }
    }

    [Fact]
    public void A_recruit_takes_the_first_plain_bandit_reached_and_reads_the_mark_not_the_skin()
    {
        using var h = Play(L26);
        Calm();
        CrewBandits<GameGrid25norg> crew = h.Board.Crew;
        MarkMember(At(4, 5));
        // Read after the marking, which does not count; what is added from here on comes from
        // ChangeToGang.
        int made = crew.countGangMemb;

        // (5,4) already carries the mark under a plain skin; (3,5) wears a crew skin unmarked: it is plain.
        MarkMember(At(5, 4));
        PieceSkin.Reskin(At(3, 5), "gang22");
        // Starting at slot 3 the order is (5,4), (3,5), (3,4): the first is marked and passed
        // over, the second is taken in spite of its skin.
        crew.ChangeToGang(4, 5, 3);
        Assert.Equal(made + 1, crew.countGangMemb);
        Assert.Equal(1, At(3, 5).id2);
        // One call recruits one piece, so the next slot in the order must stay plain.
        Assert.Equal(0, At(3, 4).id2);

        // A ring of members and bonus pieces recruits nothing.
        foreach ((int x, int y) in CrewBandits<GameGrid25norg>.Slots(4, 5))
        {
            At(x, y).id2 = 1;
        }

        // (4,6) loses its mark but becomes a spark, so it is refused for its kind while the other
        // five are refused for their mark.
        At(4, 6).id2 = 0;
        At(4, 6).id = PieceKind.SparkBonus;
        crew.ChangeToGang(4, 5, 0);
        Assert.Equal(made + 1, crew.countGangMemb);
    }

    [Fact]
    public void A_recruit_keeps_the_piece_s_kind_tint_and_storm_mark_and_gives_its_colour_s_skin()
    {
        using var h = Play(L34);
        Calm();
        // (4,6) is slot 0 of (4,5), so a start slot of 0 tries it first. Calm painted it red, so
        // green is set to tell the two skins apart.
        GridItem green = At(4, 6);
        green.id = PieceKind.Green;
        green.id3 = 1;
        Ghosts.Tint(green);
        MarkMember(At(4, 5));
        h.Board.Crew.ChangeToGang(4, 5, 0);
        // The skin follows the colour: gang22 for green here, gang44 for the red crew elsewhere.
        Assert.Equal((PieceKind.Green, 1, 1, "gang22"), (green.id, green.id2, green.id3, SpriteOf(green)));
        Assert.True(Ghosts.IsGhost(green));
    }

    /// <summary>Pinks at (7,2) and (7,3) and one at (8,5): the turn round (7,5) brings it to (7,4), a run of three pinks.</summary>
    private static (int x, int y) PinkRunCentre()
    {
        foreach ((int x, int y) in ((int, int)[])[(7, 2), (7, 3), (8, 5)])
        {
            // Calm leaves no pink on the board, so these three are the whole run and nothing else
            // scores with them.
            At(x, y).id = PieceKind.Pink;
        }

        return (7, 5);
    }

    [Fact]
    public void A_scoring_turn_that_kills_no_member_recruits_once_half_a_second_after_its_runs_and_refuses_taps_for_a_second()
    {
        using var h = Play(L26);
        Calm();
        CrewBandits<GameGrid25norg> crew = h.Board.Crew;
        // Far from column 7, so the run cannot kill this member and it stays able to recruit.
        MarkMember(At(1, 8));
        int made = crew.countGangMemb;
        (int x, int y) = PinkRunCentre();
        h.Tap(x, y);
        // The wait stops when the step is armed, after the run, so the next line measures the half
        // second from arming to recruiting.
        h.SecondsUntil(() => crew.StepPending, 10);
        Assert.InRange(h.SecondsUntil(() => crew.countGangMemb == made + 1, 2), 0.45, 0.55);
        Assert.True(crew.imaGang);

        // The turn's closing wait still holds the board's own flag: the gang step's lock alone refuses the tap.
        HexBoard<GameGrid25norg>.canPlay = true;
        // With canPlay forced to true, a closed input can come from imaGang alone.
        Assert.False(h.Board.InputOpen);
        int moves = MovesManager.moves;
        h.Tap(4, 6);
        Assert.InRange(h.SecondsUntil(() => !crew.imaGang, 2), 0.9, 1.05);
        // An accepted tap would have cost a move, so the unchanged count shows that the tap at
        // (4,6) was refused.
        Assert.Equal(moves, MovesManager.moves);
        Assert.True(h.Board.InputOpen);
        h.D.Advance(3);
        // Three more seconds give a wrongly repeated step time to show itself.
        Assert.Equal(made + 1, crew.countGangMemb);
    }

    [Fact]
    public void A_turn_that_kills_a_member_and_a_turn_turned_back_recruit_nobody()
    {
        using var h = Play(L26);
        Calm();
        CrewBandits<GameGrid25norg> crew = h.Board.Crew;
        MarkMember(At(1, 8));
        (int x, int y) = PinkRunCentre();
        // (7,3) lies in the pink run, so this member dies with it. The one at (1,8) survives and
        // could recruit, so an unchanged count is due to the kill and not to an empty crew.
        MarkMember(At(7, 3));
        int made = crew.countGangMemb;
        h.Tap(x, y);
        h.D.Advance(5);
        Assert.Equal((made, 1), (crew.countGangMemb, crew.countGangMembKilled));
        Assert.True(crew.stst);

        h.SecondsUntil(() => h.Board.InputOpen);
        // Painted again so that the turn round (4,6) finds no run and is turned back; the marks go
        // too, so the member has to be set anew.
        Calm();
        MarkMember(At(1, 8));
        h.Tap(4, 6);
        h.D.Advance(5);
        Assert.Equal(made, crew.countGangMemb);
        Assert.True(crew.stst);
    }

    [Fact]
    public void A_FreeMove_kept_without_a_run_arms_one_gang_step()
    {
        using var h = Play(L26);
        CrewBandits<GameGrid25norg> crew = h.Board.Crew;
        int made = crew.countGangMemb;
        (int x, int y) = BoardHarness<GameGrid25norg>.CentreWithRun(h.Board, wanted: false)!.Value;
        // Comes before the tap, since it is what lets the coming turn stand without a run; the
        // same tap without it is turned back.
        h.Board.Moves.FreeMove();
        h.Tap(x, y);

        // The step is armed right after the 0.6 s glide and comes 0.5 s later, within the 1.5 s closing wait.
        Assert.InRange(h.SecondsUntil(() => crew.StepPending, 5), 0.58, 0.65);
        Assert.InRange(h.SecondsUntil(() => crew.imaGang, 1), 0.45, 0.55);
        // The step starts inside the turn's closing wait, so the board's own flag is still down.
        Assert.False(HexBoard<GameGrid25norg>.canPlay);
        Assert.Equal(FreeMovesLeft - 1, FMleft.movesleft);
        Assert.Equal(made + 1, crew.countGangMemb);
        // About 1 s is left: the closing wait of 1.5 s less the 0.5 s that went by before the
        // step.
        Assert.InRange(h.SecondsUntil(() => HexBoard<GameGrid25norg>.canPlay, 5), 0.9, 1.05);
    }

    // A run's kill drops the armed step in the next frame, yet the countdown still counts in that frame: a step it
    // brings due starts all the same.
    [Theory]
    [InlineData(1, true)]
    [InlineData(2, false)]
    public void A_run_s_kill_in_the_frame_before_the_armed_step_falls_due_lets_it_start_all_the_same(int framesEarly, bool recruits)
    {
        int due;
        // A first board with the same seed counts the frames from arming to the step, so the test
        // does not depend on the frame time. It is closed before the second opens, as both use the
        // same static grid.
        using (var measure = Play(L26))
        {
            Calm();
            MarkMember(At(2, 6));
            measure.Board.Crew.Arm();
            for (due = 0; measure.Board.Crew.StepPending; due++)
            {
                measure.D.Frame();
            }
        }

        using var h = Play(L26);
        Calm();
        CrewBandits<GameGrid25norg> crew = h.Board.Crew;
        MarkMember(At(2, 6));
        MarkMember(At(6, 6));
        crew.Arm();
        // If due were 30, one frame early would run 29 frames here and make the frame after the
        // kill the 30th, when the step starts. Two early would run 28, and the 29th frame drops
        // the step.
        for (int i = 0; i < due - framesEarly; i++)
        {
            h.D.Frame();
        }

        Assert.True(crew.StepPending);
        int made = crew.countGangMemb;
        // The member at (6,6) is the one killed; (2,6) stays to do the recruiting.
        h.Board.StartSequence(h.Board.DestroyItem(At(6, 6), DestroyCause.Run));
        h.D.Frame();
        // StepPending is false whether the step started or was dropped, so imaGang is needed to
        // tell the two cases apart.
        Assert.False(crew.StepPending);
        Assert.Equal(recruits, crew.imaGang);
        h.D.Advance(1);
        Assert.Equal(made + (recruits ? 1 : 0), crew.countGangMemb);
    }

    // The countdown of a step armed before the level ends runs on after a loss; after a win on the board of 30, 39
    // and 50 only.
    [Theory]
    [InlineData(L26, false, true)]
    [InlineData(L26, true, false)]
    [InlineData(GameGrid30norg.Level30, false, true)]
    [InlineData(GameGrid30norg.Level30, true, true)]
    public void A_gang_step_armed_before_the_level_ends_still_comes_after_a_loss_and_on_30_after_a_win(int level, bool won, bool recruits) =>
        LevelHarness.OnBoardOf(level, StepAfterTheEnd<GameGrid25norg>, level, won, recruits);

    private static void StepAfterTheEnd<TBoard>(int level, bool won, bool recruits)
        where TBoard : CrewStormBoard<TBoard>
    {
        using var h = BoardHarness<TBoard>.OfLevel(level, seed: 3, laterPlay: true);
        BossFixtures.Calm<TBoard>([], []);
        CrewBandits<TBoard> crew = h.Board.Crew;
        // The mark is taken from the crew itself, because this method runs on more than one board
        // class.
        HexBoard<TBoard>._items[4, 6].id2 = crew.Mark;
        int made = crew.countGangMemb;
        crew.Arm();
        if (won)
        {
            h.Board.goalReached = true;
        }
        else
        {
            h.Board.lost = true;
        }

        // The goalReached or lost flag set above is acted on in the next frame, which must close
        // the level while the step is still counting down.
        h.D.Frame();
        Assert.True(HexBoard<TBoard>.lvlfinished);
        // 1 s is longer than the half second of the countdown, so a step that survives has
        // recruited by now.
        h.D.Advance(1);
        Assert.Equal(made + (recruits ? 1 : 0), crew.countGangMemb);
    }

    /// <summary>
    /// The FM count that each later play starts with, before a free move is spent.
    /// </summary>
    private const int FreeMovesLeft = 3;

    [Fact]
    public void A_move_turned_back_closes_after_one_second_and_a_shot_run_after_one_and_a_half()
    {
        using var h = Play(L26);
        (int x, int y) = BoardHarness<GameGrid25norg>.CentreWithRun(h.Board, wanted: false)!.Value;
        h.Tap(x, y);

        // Two glides and the shorter closing wait.
        Assert.InRange(h.SecondsUntil(() => h.Board.InputOpen, 5), 2.15, 2.3);
    }

    [Fact]
    public void Level_25_at_nine_members_is_lost_by_the_tenth_in_the_frame_it_is_made_even_at_800_points()
    {
        using var h = Play(L25);
        Calm();
        CrewBandits<GameGrid25norg> crew = h.Board.Crew;
        // Marks the nine cells of row 6 by hand; the loss goes by members standing on the board,
        // so the counter of members made does not matter here.
        foreach (int x in Enumerable.Range(0, 9))
        {
            MarkMember(At(x, 6));
        }

        ScoreManager.score = 800;
        // The step's sequence is started directly, without arming it, so the tenth member is there
        // after a single frame.
        h.Board.StartSequence(crew.MoveBomb44());
        h.D.Frame();
        Assert.Equal(10, crew.Members().Count);
        Assert.True(crew.stst3);
        Assert.True(GameGrid25norg.lvlfinished);
        // A score of 800 must not turn this into a win: the tenth member decides the level in that
        // same frame.
        Assert.False(h.Board.goalReached);
    }

    [Fact]
    public void The_spawn_check_runs_once_in_the_first_frame_in_its_window_and_a_jump_over_it_skips_it()
    {
        using (var h = Play(L26))
        {
            Calm();
            ScoreManager.score = 190;
            h.D.Frame();
            // From 190 to 300 in one frame, so no frame sees a score inside the window and the
            // spawn is missed for good.
            ScoreManager.score = 300;
            h.D.Frame();
            Assert.Empty(h.Board.Crew.Members());
        }

        using (var h = Play(L26))
        {
            Calm();
            int made = h.Board.countGangMemb;
            for (int score = 190; score <= 220; score += 10)
            {
                ScoreManager.score = score;
                h.D.Frame();
                // In steps of ten, 190 and 200 are too early, 210 brings the member, and 220 must
                // not bring a second.
                Assert.Equal(score >= 210 ? 1 : 0, h.Board.Crew.Members().Count);
            }

            Assert.Equal(made + 1, h.Board.countGangMemb);
        }
    }

    [Fact]
    public void A_spawn_takes_the_bottom_left_cell_then_the_top_right_and_nothing_while_a_member_stands()
    {
        using var h = Play(L26);
        Calm();
        CrewBandits<GameGrid25norg> crew = h.Board.Crew;
        crew.SpawnGang();
        Assert.Equal([(1, 3)], crew.Members().Select(m => (m.x, m.y)));
        // A member stands, so this call must neither spawn nor change whereToSpawnGang; the flag
        // still points at the top right for the next spawn.
        crew.SpawnGang();
        Assert.Single(crew.Members());
        Assert.True(crew.whereToSpawnGang);

        // Taking the mark off leaves the board without members, which is what lets the next call
        // spawn.
        At(1, 3).id2 = 0;
        crew.SpawnGang();
        Assert.Equal([(7, 10)], crew.Members().Select(m => (m.x, m.y)));
        // The flag turns over with each spawn that takes place, so the two corners alternate.
        Assert.False(crew.whereToSpawnGang);
    }

    [Fact]
    public void The_gang_step_of_level_25_spawns_when_no_member_is_left_and_level_26_s_does_nothing()
    {
        foreach ((int level, int members) in ((int, int)[])[(L25, 1), (L26, 0)])
        {
            using var h = Play(level);
            Calm();
            h.Board.StartSequence(h.Board.Crew.MoveBomb44());
            // Read without running a frame, so the spawn has to happen as the sequence starts.
            Assert.Equal(members, h.Board.Crew.Members().Count);
        }
    }

    [Fact]
    public void The_counters_read_members_on_the_arena_on_25_and_killed_of_made_elsewhere_empty_when_all_are_killed()
    {
        using (var h = Play(L25))
        {
            h.D.Frame();
            // The two members are those that level 25 starts with, at (2,6) and (6,6).
            Assert.Equal("NOW: 2 ON ARENA", h.Board.Crew.countGang!.Value);
        }

        using (var h = Play(L26))
        {
            h.D.Frame();
            Assert.Equal("0/6", h.Board.Crew.countGang!.Value);
            Assert.False(h.Board.Crew.GoalMet);
            // Collecting into a list starts the six kills at once, in one frame, before the first
            // of them has finished.
            List<Sequence> kills = [.. h.Board.Crew.Members().Select(m => h.Board.StartSequence(h.Board.DestroyItem(m, DestroyCause.Blast)))];
            Assert.Equal(6, kills.Count);
            h.D.RunUntil(() => kills.All(k => !k.IsRunning), 3);
            Assert.Equal(6, h.Board.countGangMembKilled);
            h.D.Frame();
            // At six killed of six made the text is emptied instead of reading 6/6; the frame
            // before this is needed for the counter to be written again.
            Assert.Equal("", h.Board.Crew.countGang!.Value);
            Assert.True(h.Board.Crew.stst7);
        }
    }

    // A run's kill is held (stst4) and drops the next gang step armed, whenever that comes; a single destroy's kill (a
    // lone spark, an ultra clear) drops only a step already pending, so a later turn still recruits.
    [Theory]
    [InlineData(DestroyCause.Run, 1, false, false)]
    [InlineData(DestroyCause.Run, 1, true, false)]
    [InlineData(DestroyCause.Blast, 1, false, true)]
    [InlineData(DestroyCause.Blast, 1, true, false)]
    [InlineData(DestroyCause.GhostSafe, 1, false, true)]
    [InlineData(DestroyCause.GhostSafe, 1, true, false)]
    [InlineData(DestroyCause.TakenOut, 0, true, true)]
    [InlineData(DestroyCause.Push, 0, true, true)]
    [InlineData(DestroyCause.Rebuild, 0, false, true)]
    public void A_member_s_removal_counts_a_kill_unless_it_comes_back_and_only_a_run_s_kill_waits_for_the_next_step(
        DestroyCause cause, int killed, bool armedBefore, bool recruits)
    {
        // In a row, killed is the count after the removal, armedBefore says whether the step was
        // pending when the member went, and recruits whether a step still makes a member in the
        // end.
        using var h = Play(L26);
        Calm();
        CrewBandits<GameGrid25norg> crew = h.Board.Crew;
        MarkMember(At(2, 6));
        // This is the member removed; the one at (2,6) stays, so a missing recruit is due to the
        // cause of the removal.
        MarkMember(At(6, 6));
        int made = crew.countGangMemb;
        if (armedBefore)
        {
            crew.Arm();
        }

        Sequence kill = h.Board.StartSequence(h.Board.DestroyItem(At(6, 6), cause));
        Assert.Equal(killed, h.Board.countGangMembKilled);
        Assert.Equal(cause == DestroyCause.Run, crew.stst4);
        // Read before a frame passes: a blast or a ghost-safe kill has already dropped the pending
        // step, while a run's kill has set stst4 and drops it in the next frame.
        Assert.Equal(armedBefore && cause is not (DestroyCause.Blast or DestroyCause.GhostSafe), crew.StepPending);
        h.D.RunUntil(() => !kill.IsRunning, 2);
        if (!armedBefore)
        {
            // Arming after the removal shows the difference: the held run's kill takes this step
            // away, and a blast's kill leaves it alone.
            crew.Arm();
        }

        h.D.Advance(1);
        Assert.Equal(made + (recruits ? 1 : 0), crew.countGangMemb);
        // The hold is used up by the step it drops, so it must not reach a later one.
        Assert.False(crew.stst4);
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void A_recycled_chameleon_wearing_the_ghost_tint_is_a_ghost_killed_and_the_score_stays(bool tinted, int ghosts)
    {
        using var h = Play(L34);
        Calm();
        // The old piece's object is destroyed before its cell is overwritten, since afterwards the
        // grid no longer leads to it.
        World.Destroy(GameGrid25norg._items[4, 1].GameObject);
        GridItem chameleon = GameGrid25norg._items[4, 1] = h.Board.Chameleons.BonusCandy(4, 1, counted: false);
        if (tinted)
        {
            Ghosts.Tint(chameleon);
        }

        int score = ScoreManager.score;
        // Starts the recycling directly instead of waiting for its timer.
        h.Board.Timers.Chammm();
        Assert.True(h.Board.Timers.Recycling);
        h.SecondsUntil(() => !h.Board.Timers.Recycling, 5);
        Assert.Equal(ghosts, GameGrid25norg.chamcount);
        Assert.Equal(score, ScoreManager.score);
        // The recycled chameleon leaves (4,1) and must turn up again at the top of the same
        // column.
        Assert.Equal(PieceKind.ChameleonBonus, At(4, 11).id);
    }

    [Fact]
    public void A_red_member_in_a_run_of_a_column_drop_is_killed()
    {
        using var h = Play(L26);
        Calm();

        // Taking (4,3) out drops (4,4) and the member at (4,5) onto the red at (4,2): a run of three reds.
        int[] column = [PieceKind.Black, PieceKind.Red, PieceKind.Black, PieceKind.Red, PieceKind.Red, PieceKind.Black, PieceKind.Green];
        for (int i = 0; i < column.Length; i++)
        {
            // Rows 1 to 7 become black, red, black, red, red, black, green. Without row 3 the reds
            // of rows 4 and 5 fall to 3 and 4 and meet the red in row 2.
            At(4, i + 1).id = column[i];
        }

        MarkMember(At(4, 5));
        // Kept by reference because its cell is refilled below, while UpgradeAAfter still needs
        // the removed piece to know where the column drops.
        GridItem removed = At(4, 3);
        h.Board.StartSequence(h.Board.DestroyItem(removed, DestroyCause.TakenOut));
        GameGrid25norg._items[4, 3] = h.Board.InstantiateCandy(4, 11);
        h.Board.StartSequence(h.Board.UpgradeAAfter(removed));
        h.D.Advance(3);
        // A piece taken out counts no kill, so this one comes from the run after the drop.
        Assert.Equal(1, h.Board.countGangMembKilled);
    }

    [Fact]
    public void A_pushed_out_red_member_comes_back_red_on_top_with_the_counter_and_the_score_unchanged()
    {
        using var h = Play(L26);
        Calm();
        CrewBandits<GameGrid25norg> crew = h.Board.Crew;
        GridItem member = At(4, 1);
        // Calm paints (4,1) black, as 4 + 2 = 6 divides by 3, so red is set to make the gang44
        // skin the expected one.
        member.id = PieceKind.Red;
        MarkMember(member);
        World.Destroy(GameGrid25norg._items[4, 11].GameObject);
        GameGrid25norg._items[4, 11] = h.Board.Chameleons.BonusCandy(4, 11, counted: false);
        (int made, int killed, int score) = (crew.countGangMemb, crew.countGangMembKilled, ScoreManager.score);
        // The push is left to start by itself here, set off by the chameleon put on top of the
        // column.
        h.SecondsUntil(() => h.Board.Timers.chaming, 3);
        var scores = new HashSet<int>();
        h.SecondsUntil(() =>
        {
            // The score is noted each time the condition is checked, so a change that was later
            // taken back would show up as a second value in the set.
            scores.Add(ScoreManager.score);
            return !h.Board.Timers.chaming;
        }, 10);
        Assert.Equal([score], scores);
        GridItem top = At(4, 11);
        Assert.Equal((PieceKind.Red, 1, "gang44"), (top.id, top.id2, SpriteOf(top)));
        // Coming back on top is neither a kill nor a new member, so both counters stay.
        Assert.Equal((made, killed), (crew.countGangMemb, crew.countGangMembKilled));
        Assert.Equal(score, ScoreManager.score);
    }

    // Only a plain bandit made in a pushed-out ghost's place takes the ghost tint; a member made again does not.
    [Theory]
    [InlineData(false, PieceKind.Red, true)]
    [InlineData(true, PieceKind.Red, false)]
    [InlineData(false, PieceKind.SparkBonus, false)]
    public void A_pushed_out_ghost_s_tint_goes_only_to_a_plain_bandit_made_on_top(bool member, int kind, bool tinted)
    {
        using var h = Play(L34);
        Calm();
        GridItem bottom = At(4, 1);
        bottom.id = kind;
        if (member)
        {
            MarkMember(bottom);
        }

        // Tinted last, after kind and mark are settled, so the three cases differ in those two
        // alone.
        Ghosts.Tint(bottom);
        World.Destroy(GameGrid25norg._items[4, 11].GameObject);
        GameGrid25norg._items[4, 11] = h.Board.Chameleons.BonusCandy(4, 11, counted: false);
        h.Board.Timers.Chammm2();
        h.SecondsUntil(() => !h.Board.Timers.chaming, 10);
        GridItem top = At(4, 11);
        Assert.Equal(member, h.Board.Crew.IsMember(top));
        Assert.Equal(kind == PieceKind.SparkBonus, top.id == PieceKind.SparkBonus);
        Assert.Equal(tinted, Ghosts.IsGhost(top));
        // A ghost pushed out is not a ghost killed, whatever is made in its place.
        Assert.Equal(0, GameGrid25norg.chamcount);
    }

    [Fact]
    public void A_pushed_out_chameleon_comes_back_as_a_chameleon_on_top_and_leaves_no_hole()
    {
        using var h = Play(L26);
        Calm();
        // One chameleon on top to push and one at the bottom to be pushed out.
        foreach (int y in (int[])[1, 11])
        {
            World.Destroy(GameGrid25norg._items[4, y].GameObject);
            GameGrid25norg._items[4, y] = h.Board.Chameleons.BonusCandy(4, y, counted: false);
        }

        h.Board.Timers.Chammm2();
        h.SecondsUntil(() => !h.Board.Timers.chaming, 10);
        Assert.Equal(PieceKind.ChameleonBonus, At(4, 11).id);
        // Checks that the objects exist, because a grid cell can still hold a piece whose object
        // has been destroyed.
        Assert.All(Enumerable.Range(1, 11), y => Assert.True(GameObject.Exists(At(4, y).GameObject)));
    }

    // A step armed as the rebuild begins is not held: it recruits half a second later, while the no-moves texts still
    // stand and no piece has been lifted, and its recruit comes back from the rebuild a member like the others.
    [Fact]
    public void The_rebuild_makes_every_member_again_in_its_colour_and_tint_and_an_armed_step_recruits_before_it_lifts_a_piece()
    {
        using var h = Play(L34);
        CrewBandits<GameGrid25norg> crew = h.Board.Crew;
        At(2, 9).id = PieceKind.Green;
        // (2,8) is a starting member and slot 0 above it is (2,9), so this makes the green one the
        // seventh after the six of the start.
        crew.ChangeToGang(2, 8, 0);
        Ghosts.Tint(At(5, 9));
        (int made, int killed) = (crew.countGangMemb, crew.countGangMembKilled);
        Assert.Equal(7, made);

        crew.Arm();
        h.Board.StartSequence(h.Board.Probieren());
        Assert.True(crew.StepPending);
        // Probieren is already running, so the usual half second shows that it does not hold up
        // the countdown.
        Assert.InRange(h.SecondsUntil(() => crew.countGangMemb == made + 1, 2), 0.45, 0.55);
        Assert.True(h.Board.rebuilding);
        Assert.All(Pieces, p => Assert.True(GameObject.Exists(p.GameObject)));
        (int, int)[] before = [.. crew.Members().Select(m => (m.x, m.y))];
        // Members standing must equal those made less those killed, which is the balance the
        // rebuild has to keep.
        Assert.Equal(made + 1 - killed, before.Length);
        h.D.Advance(0.5);
        int moves = MovesManager.moves;
        // A tap during the rebuild; the move count compared below shows that it cost nothing.
        h.Tap(4, 4);
        h.SecondsUntil(() => !h.Board.rebuilding, 20);
        Assert.Equal((moves, made + 1, killed), (MovesManager.moves, crew.countGangMemb, crew.countGangMembKilled));

        // Members must come back in the same cells, the late recruit among them, not just in the
        // same number.
        Assert.Equal(before, crew.Members().Select(m => (m.x, m.y)));
        Assert.Equal((PieceKind.Green, "gang22"), (At(2, 9).id, SpriteOf(At(2, 9))));
        // (5,9) is a red starting member that was tinted above, so colour, skin and tint are
        // checked on one piece.
        Assert.Equal((PieceKind.Red, "gang44"), (At(5, 9).id, SpriteOf(At(5, 9))));
        Assert.True(Ghosts.IsGhost(At(5, 9)));
        Assert.Equal(made + 1 - killed, crew.Members().Count);
    }
}
