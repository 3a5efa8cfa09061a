/*
 * Checks the levels played on GameGrid12org, where hostages must be brought into a rescue zone,
 * some of them under a bite countdown, a cloud with ghosts or a storm. Most tests open a level
 * with Play, set the board up by hand through PieceMoves and the static counters, then call
 * ChangeHostage to recount and advance a frame so that the board judges goals and losses. Others
 * tap a real move and wait on the simulated clock for the turn to do the same. Score, moves,
 * progress and several flags are static, so a value that matters at start-up is set before the
 * level opens.
 */
using Kettlemoor.Engine;

namespace Kettlemoor.Tests.Board;

/// <summary>The hostage board: start layouts, rescue zones, the recount at every turn, goals, losses, stars and the cloud.</summary>
public partial class HostageBoardTests : NineColumnFixture<GameGrid12org>
{
    /// <summary>
    /// Constants rather than a lookup, because the InlineData attributes below accept compile-time
    /// values only.
    /// </summary>
    private const int L21 = GameGrid12org.Level21;
    private const int L22 = GameGrid12org.Level22;
    private const int L31 = GameGrid12org.Level31;
    private const int L38 = GameGrid12org.Level38;
    private const int L43 = GameGrid12org.Level43;
    private const int L48 = GameGrid12org.Level48;

    /// <summary>
    /// Searches the board array anew at each call, so a list taken earlier does not show a hostage
    /// that was lost or rebuilt since.
    /// </summary>
    private static List<GridItem> HostagePieces() => PieceMoves.Hostages(GameGrid12org._items);

    private static Sprite? SpriteOf(GridItem piece) => piece.GetComponent<SpriteRenderer>()!.Sprite;

    /// <summary>Swaps a piece with the piece of another cell, in the array and on the screen.</summary>
    private static void MoveTo(GridItem piece, int x, int y) => PieceMoves.MoveTo(GameGrid12org._items, piece, x, y);

    /// <summary>Every hostage into the given cells, in the order they stand on the board.</summary>
    private static void MoveAllTo(IEnumerable<(int x, int y)> cells) => PieceMoves.MoveAllTo(GameGrid12org._items, cells);

    /// <summary>Every hostage of the level into its rescue zone, then the recount.</summary>
    private static void RescueAll(BoardHarness<GameGrid12org> h, int level)
    {
        MoveAllTo(SafeCells[level]);
        // Moving pieces by hand plays no turn, so the count and the sprites stay as they were
        // until this recount. The goals are judged later, in the next frame the caller advances.
        h.Board.Hostages.ChangeHostage();
    }

    /// <summary>Cells deep in each level's rescue zone, one per hostage (no hostage stands in them at the start).</summary>
    private static readonly Dictionary<int, (int x, int y)[]> SafeCells = new()
    {
        [L21] = [(2, 2), (3, 2), (4, 2), (5, 2), (6, 2)],
        [L22] = [(1, 2), (1, 3), (2, 2), (2, 3), (3, 2)],
        [L31] = [(2, 4), (3, 4), (4, 4), (5, 4), (6, 4), (2, 5)],
        [L38] = [(2, 3), (3, 3), (4, 3), (5, 3), (6, 3), (2, 4), (3, 4)],
        [L43] = [(2, 3), (3, 3), (4, 3), (5, 3), (6, 3), (2, 4)],
        [L48] = [(2, 5), (3, 5), (4, 5), (5, 5), (6, 5), (2, 6), (3, 6), (4, 6)],
    };

    /// <summary>Paints every live cell but the hostages' so that no run stands and no rotation makes one, with a spark as the check's move.</summary>
    private static new void Still()
    {
        HexLayout layout = HexLayout.NineColumns;
        for (int x = 0; x < layout.Columns; x++)
        {
            for (int y = 0; y < layout.Rows; y++)
            {
                // Hostages keep their id and cell, so the count stays whole and a test may place
                // them before or after painting.
                if (!layout.IsDead(x, y) && !PieceKind.IsHostage(At(x, y).id))
                {
                    // Stepping up a column adds 2, so column 0 reads 0, 2, 0, 2 and column 1 reads
                    // 1, 3, 1, 3: two painted neighbours in a column never match.
                    At(x, y).id = (x + 2 * y) % 4;
                }
            }
        }

        // Written without the loop's check, so no hostage may stand on (7,2) when this is called.
        At(7, 2).id = PieceKind.SparkBonus;
    }

    [Theory]
    [InlineData(L21, 17, 5)]
    [InlineData(L22, 13, 5)]
    [InlineData(L31, 15, 6)]
    [InlineData(L38, 22, 7)]
    [InlineData(L43, 13, 6)]
    [InlineData(L48, 16, 8)]
    public void Each_level_starts_with_its_hostages_captive_its_moves_and_no_bite_pending(int level, int moves, int hostages)
    {
        using var h = Play(level);
        HostageLevel row = GameGrid12org.HostageLevels[level];
        // Both sides are sorted, because the search order of the board need not be the order in
        // which the level lists its cells.
        Assert.Equal(row.Start.Order(), HostagePieces().Select(p => (p.x, p.y)).Order());
        Assert.Equal(hostages, row.Total);
        Assert.All(HostagePieces(), p => Assert.Equal(PieceKind.Hostage1, p.id));
        // No start cell lies in the zone, which is why the counter below begins at 0.
        Assert.DoesNotContain(row.Start, row.RescueZone.Contains);
        Assert.Equal(moves, MovesManager.moves);
        Assert.Equal((5, 2, 10), (BMleft.movesleft, FMleft.movesleft, NDleft.movesleft));
        // 30 is the countdown's value with no bite pending; a bite replaces it with a smaller
        // number.
        Assert.Equal(30, h.Board.Hostages.movesleftfromujilvane);
        Assert.Equal("0/" + hostages, h.Board.Hostages.hostageText!.Value);
        Assert.True(h.Board.InputOpen);
    }

    [Theory]
    [InlineData(L22, 2, 10, true)]
    [InlineData(L22, 4, 6, false)]
    [InlineData(L22, 4, 4, true)]
    [InlineData(L22, 8, 2, false)]
    [InlineData(L38, 4, 6, false)]
    [InlineData(L38, 2, 5, false)]
    [InlineData(L38, 3, 7, true)]
    [InlineData(L38, 0, 7, true)]
    [InlineData(L21, 1, 5, true)]
    [InlineData(L21, 0, 3, false)]
    public void A_hostage_is_rescued_only_in_its_level_s_rescue_zone(int level, int x, int y, bool rescued)
    {
        using var h = Play(level);
        GridItem hostage = HostagePieces()[0];
        // The swap sends the piece that stood there to the hostage's start cell, outside the zone.
        // Even if that piece is a hostage, it adds nothing to the count.
        MoveTo(hostage, x, y);
        h.Board.Hostages.ChangeHostage();
        Assert.Same(rescued ? h.Board.Hostages.host2 : h.Board.Hostages.host1, SpriteOf(hostage));
        Assert.Equal(rescued ? 1 : 0, h.Board.Hostages.howManyHostages);
        Assert.True(h.Board.Hostages.stst2);
        Assert.False(h.Board.Hostages.stst3);
    }

    [Theory]
    [InlineData(3, 4, true)]
    [InlineData(0, 4, false)]
    [InlineData(3, 9, false)]
    public void A_bitten_hostage_on_level_43_is_cured_in_the_zone_and_stays_bitten_outside(int x, int y, bool cured)
    {
        using var h = Play(L43);
        Hostages<GameGrid12org> hostages = h.Board.Hostages;
        GridItem bitten = HostagePieces()[0];
        // The bite drops the countdown from 30 to 3 and shows ximage. The recount has to undo both
        // in the zone and leave both alone outside it.
        hostages.Bite(bitten, 3);
        Assert.True(hostages.ximage!.ActiveSelf);
        MoveTo(bitten, x, y);
        hostages.ChangeHostage();
        // Four signs of one bite must change together: id2, the sprite, the countdown and ximage.
        // On (3,4) they read 0, host2, 30 and hidden; on (0,4) they stay 1, host4, 3 and shown.
        Assert.Equal(cured ? 0 : 1, bitten.id2);
        Assert.Same(cured ? hostages.host2 : hostages.host4, SpriteOf(bitten));
        Assert.Equal(cured ? 30 : 3, hostages.movesleftfromujilvane);
        Assert.Equal(!cured, hostages.ximage.ActiveSelf);
    }

    [Fact]
    public void Level_43_without_a_storm_is_not_lost_by_its_third_move_for_a_bite_that_never_came()
    {
        // Set before Play, so that the level already starts without a storm that could bite a
        // hostage.
        DesertStormManager2.stormLevel = 0;
        using var h = Play(L43, seed: 5);
        for (int move = 1; move <= 3; move++)
        {
            (int x, int y) = h.RunCentre();
            h.Tap(x, y);
            // Level 43 starts with 13 moves, so the counter reads 12, 11 and 10 as the moves are
            // paid. The second wait lets the board come to rest before RunCentre searches it
            // again.
            h.SecondsUntil(() => MovesManager.moves == 13 - move, 10);
            h.SecondsUntil(() => h.Board.InputOpen, 20);
        }

        // The countdown falls with paid moves even when nobody is bitten. Starting from 30 it
        // stands at 27 here, far from the 0 that loses the level.
        Assert.Equal(30 - 3, h.Board.Hostages.movesleftfromujilvane);
        Assert.False(GameGrid12org.lvlfinished);
        Assert.True(h.Board.InputOpen);
    }

    [Fact]
    public void The_bite_countdown_never_falls_below_0_and_at_0_loses_at_once_without_the_offer()
    {
        using var h = Play(L48, seed: 5);
        (int x, int y) = h.RunCentre();
        // A hostage the turn cannot carry into the rescue zone, where the bite would be cured.
        HostageLevel row = GameGrid12org.HostageLevels[L48];
        GridItem[] ring = BoardHarness<GameGrid12org>.Ring(x, y);
        // One move is left on the bite, so the single tap below must bring the countdown to 0. A
        // cure on the way would set it back to 30 and the level would go on.
        h.Board.Hostages.Bite(HostagePieces().First(p => !row.RescueZone.Contains((p.x, p.y)) && !ring.Contains(p)), 1);
        h.Tap(x, y);
        h.SecondsUntil(() => GameGrid12org.lvlfinished, 15);
        Assert.Equal(0, h.Board.Hostages.movesleftfromujilvane);
        // Moves remain, so the loss can only come from the bite and not from a run out, which is
        // the case that opens the offer.
        Assert.True(MovesManager.moves > 0);
        Assert.False(h.Board.Offer.IsOpen);
        h.SecondsUntil(() => h.Board.complvlda.Value == "Level failed!", 10);
    }

    /// <summary>
    /// Levels 22, 43 and 48 are won with every hostage in at a score of 0; the hostages' goal marks its tick2, and
    /// tick1, which is no goal's there, keeps its open box through the win and the win's sequence.
    /// </summary>
    [Theory]
    [InlineData(L22)]
    [InlineData(L43)]
    [InlineData(L48)]
    public void A_level_of_hostages_alone_is_won_at_a_score_of_0_and_leaves_tick1_open(int level)
    {
        using var h = Play(level);
        ScoreManager.score = 0;
        RescueAll(h, level);
        h.D.Frame();
        // With every hostage in, the text is emptied instead of showing a full count; one hostage
        // short it reads like "4/5".
        Assert.Equal("", h.Board.Hostages.hostageText!.Value);
        Assert.True(h.Board.goalReached);
        Assert.Same(h.Board.tickDa, h.Board.Hostages.tick!.Sprite);
        Assert.Same(h.D.Get("tick2").GetComponent<Image>(), h.Board.Hostages.tick);
        Assert.Equal(level, GameGrid.wlvlcomp);
        h.SecondsUntil(() => h.Board.complvlda.Value == "Level Completed!", 5);
        Assert.Equal("tickNotYet", h.Board.tick1.Sprite!.Name);
    }

    [Fact]
    public void A_win_at_rest_opens_the_panel_2_s_later_with_the_idle_hint_still_running()
    {
        using var h = Play(L22);
        ScoreManager.score = 0;
        // Sets the idle hint's state by hand, so that the test can see the win neither wait for it
        // nor clear it.
        h.Board.givehint2 = true;
        h.Board.ct3 = 10f;
        RescueAll(h, L22);
        h.D.Frame();
        Assert.True(h.Board.goalReached);
        // The 2 s run from the frame that judged the win, since the board is at rest and no
        // cascade has to end first.
        Assert.InRange(h.SecondsUntil(() => h.Board.complvlda.Value == "Level Completed!", 5), 1.95, 2.05);
        Assert.True(h.Board.givehint2);
    }

    [Fact]
    public void The_hostage_tick_follows_the_hostages_out_of_the_zone_again()
    {
        using var h = Play(L21);
        RescueAll(h, L21);
        h.D.Frame();
        Assert.Same(h.Board.tickDa, h.Board.Hostages.tick!.Sprite);
        // (4,9) lies outside level 21's zone. The level can still take the hostage back out
        // because it needs points too: a level of hostages alone would have been won at the frame
        // above.
        MoveTo(HostagePieces()[0], 4, 9);
        h.Board.Hostages.ChangeHostage();
        h.D.Frame();
        Assert.NotSame(h.Board.tickDa, h.Board.Hostages.tick.Sprite);
        Assert.Equal("4/5", h.Board.Hostages.hostageText!.Value);
        Assert.False(h.Board.goalReached);
    }

    [Fact]
    public void Level_21_all_in_at_790_opens_the_offer_once_and_fails_at_the_next_run_out()
    {
        using var h = Play(L21);
        // Enough for the offer, which takes 300 coins for three moves.
        ShopScript.coins = 1000;
        ShopScript.SaveCoins();
        ScoreManager.score = 790;
        RescueAll(h, L21);
        MovesManager.moves = 0;
        h.SecondsUntil(() => h.Board.Offer.IsOpen, 3);
        // All hostages are in, so the score of 790 is what still keeps the goal from being
        // reached.
        Assert.False(h.Board.goalReached);
        // The board counts as decided while the offer is open; buying moves takes that back, as
        // the check after the next frame shows.
        Assert.True(h.Board.lvlfinishedForSURE);
        h.Board.Offer.ExtraMovesButton();
        Assert.Equal(3, MovesManager.moves);
        h.D.Frame();
        Assert.False(h.Board.lvlfinishedForSURE);
        // The second run out. The offer was used once, so this time the level must end without it.
        MovesManager.moves = 0;
        h.SecondsUntil(() => GameGrid12org.lvlfinished, 3);
        Assert.False(h.Board.Offer.IsOpen);
        h.SecondsUntil(() => h.Board.complvlda.Value == "Level failed!", 10);
        // The life is stored after the panel's text appears, so the store is read a little later.
        h.D.Advance(3);
        Assert.Equal(4, Stored.Lives());
    }

    [Fact]
    public void A_hostage_cleared_by_a_blast_fails_the_level_at_the_next_recount_without_the_offer()
    {
        using var h = Play(L21);
        GridItem hostage = HostagePieces().First(p => p.x == 4);
        ColumnClears.Clear(h.Board, hostage.x);
        // Gives the blast time to destroy the column's pieces; a recount before that would still
        // find the hostage.
        h.D.Advance(0.5);
        h.Board.Hostages.ChangeHostage();
        // The recount finds fewer hostages than the level holds and raises stst4, which the next
        // frame turns into a loss.
        Assert.True(h.Board.Hostages.stst4);
        h.D.Frame();
        Assert.True(GameGrid12org.lvlfinished);
        Assert.False(h.Board.Offer.IsOpen);
        h.SecondsUntil(() => h.Board.complvlda.Value == "Level failed!", 10);
    }

    [Fact]
    public void A_hit_hostage_destroyed_loses_the_level_and_the_rebuild_s_removal_does_not()
    {
        using var h = Play(L22);
        GridItem[] two = [.. HostagePieces().Take(2)];
        foreach (GridItem hostage in two)
        {
            // The host3 sprite is the mark of a hit hostage, and both get it so that the cause
            // alone separates the two removals.
            hostage.GetComponent<SpriteRenderer>()!.Sprite = h.Board.Hostages.host3;
        }

        // The rebuild comes first because stst4 stays up once raised, and the blast below raises
        // it at once, with no recount or frame between.
        h.Board.DestroyPiece(two[0], DestroyCause.Rebuild);
        Assert.False(h.Board.Hostages.stst4);
        h.Board.DestroyPiece(two[1], DestroyCause.Blast);
        Assert.True(h.Board.Hostages.stst4);
    }

    [Fact]
    public void Armed_boosters_are_placed_after_the_hostages_and_never_on_one()
    {
        using var h = BoardHarness<GameGrid12org>.Fresh(L48, L48, seed: 11);
        // Set between Fresh and Boot, because boosters are placed as the level starts.
        InventoryScript.b1on = 3;
        h.D.Boot(LevelCatalogue.Level(L48)!.BuildIndex);
        h.D.Advance(1.6);
        GridItem?[] slots = h.Board.Placement.specialGridItems;
        int total = GameGrid12org.HostageLevels[L48].Total;
        // The first slots belong to the hostages. On level 48 they are slots 0 to 7, and the three
        // boosters come after them.
        Assert.All(slots.Take(total), s => Assert.True(Hostages<GameGrid12org>.IsHostage(s)));
        // OfType drops the empty slots, so the count below sees just the boosters that were really
        // placed.
        GridItem[] boosters = [.. slots.Skip(total).OfType<GridItem>()];
        Assert.Equal(3, boosters.Length);
        Assert.All(boosters, b => Assert.False(Hostages<GameGrid12org>.IsHostage(b)));
        // A booster put on a hostage would show up here as one hostage too few.
        Assert.Equal(total, HostagePieces().Count);
    }

    [Fact]
    public void A_pushed_out_hostage_comes_back_on_top_of_its_column_and_the_count_holds()
    {
        using var h = Play(L22);
        Still();
        GridItem hostage = HostagePieces()[0];
        MoveTo(hostage, 3, 1);
        // The chameleon waits in the column's top cell, where the pushed out hostage must reappear
        // with the id Hostage1.
        At(3, 11).id = PieceKind.ChameleonBonus;
        h.Board.StartSequence(h.Board.Timers.Chammmy2(hostage));
        h.D.RunUntil(() => !h.Board.Timers.chaming, 10);
        Assert.Equal(PieceKind.Hostage1, At(3, 11).id);
        h.Board.Hostages.ChangeHostage();
        // The hostage left the board for a while, yet the recount finds five again and reports no
        // loss.
        Assert.False(h.Board.Hostages.stst4);
        Assert.Equal(5, HostagePieces().Count);
    }

    [Fact]
    public void Goals_met_and_a_hostage_lost_in_one_frame_is_a_failure_with_no_progress()
    {
        using var h = BoardHarness<GameGrid12org>.OfLevel(L22);
        RescueAll(h, L22);
        // No frame runs between the rescue and the loss, so the next one sees both together and
        // has to choose; the loss wins.
        h.Board.Hostages.LoseHostages();
        h.D.Frame();
        Assert.False(h.Board.goalReached);
        Assert.True(GameGrid12org.lvlfinished);
        // Progress stays at 21 and the stars at index 21, which belong to level 22, stay at 0.
        Assert.Equal(L22 - 1, GameGrid.wlvlcomp);
        Assert.Equal(0, GameGrid.howmanystars[L22 - 1]);
        h.SecondsUntil(() => h.Board.complvlda.Value == "Level failed!", 10);
        h.D.Advance(3);
        Assert.Equal(4, Stored.Lives());
    }

    [Theory]
    [InlineData(L43, 4, 3)]
    [InlineData(L48, 2, 2)]
    [InlineData(L48, 1, 1)]
    [InlineData(L21, 4, 2)]
    [InlineData(L22, 5, 3)]
    [InlineData(L22, 0, 1)]
    public void Stars_by_the_moves_left(int level, int moves, int stars)
    {
        using var h = Play(level);
        // On a still board nothing falls or scores between the setup and the judging frame, so the
        // moves set below are the ones counted.
        Still();
        MovesManager.moves = moves;
        // Exactly the goal, so reaching it is enough and no point beyond it is needed.
        ScoreManager.score = LevelTunings.Of(level)!.ScoreGoal;
        RescueAll(h, level);
        h.D.Frame();
        // The limits differ by level: 4 moves left earn 3 stars on level 43 but 2 on level 21.
        // With 0 moves left, level 22 is still won, with 1 star.
        Assert.Equal(stars, h.Board.starsEarned);
        Assert.Equal(stars, GameGrid.howmanystars[level - 1]);
    }

    [Fact]
    public void A_win_met_in_the_winning_move_s_cascade_counts_that_move_and_ends_with_both_continue_buttons()
    {
        using var h = Play(L21, seed: 5);
        // The rescue goes before RunCentre because the swaps change which centres make a run.
        RescueAll(h, L21);
        (int x, int y) = h.RunCentre();
        MovesManager.moves = 5;
        ScoreManager.score = 790;
        h.Tap(x, y);
        // starsEarned is below 0 until the win is judged, which happens here when the cascade's
        // points carry the score past 790.
        h.SecondsUntil(() => h.Board.starsEarned >= 0, 10);
        // The winning move is taken off first, leaving 4 of the 5, and 4 left on level 21 are
        // worth 2 stars.
        Assert.Equal(2, h.Board.starsEarned);
        h.SecondsUntil(() => h.Board.conttonext2.GameObject.ActiveSelf, 30);
        Assert.True(h.Board.conttonext.GameObject.ActiveSelf);
        Assert.Equal(2, GameGrid.howmanystars[L21 - 1]);
    }

    [Fact]
    public void A_basic_move_without_a_run_spends_nothing_recounts_and_opens_input_after_2_2_seconds()
    {
        using var h = Play(L22);
        Still();
        GridItem hostage = HostagePieces()[0];
        // No recount by hand here: the hostage now stands in the zone, and the turn that fails to
        // make a run must count it by itself.
        MoveTo(hostage, 1, 8);
        int moves = MovesManager.moves;
        h.Tap(4, 5);
        h.D.Frame();
        Assert.False(h.Board.InputOpen);
        Assert.InRange(h.SecondsUntil(() => h.Board.InputOpen, 5), 2.15, 2.25);
        Assert.Equal(moves, MovesManager.moves);
        // A move that made no run costs nothing, so the bite countdown rests along with the move
        // counter.
        Assert.Equal(30, h.Board.Hostages.movesleftfromujilvane);
        Assert.Equal(1, h.Board.Hostages.howManyHostages);
        Assert.Same(h.Board.Hostages.host2, SpriteOf(hostage));
    }

    [Fact]
    public void A_move_that_shoots_a_run_opens_input_1_5_seconds_after_its_cascade()
    {
        using var h = Play(L43, seed: 5);
        (int x, int y) = h.RunCentre();
        int moves = MovesManager.moves;
        h.Tap(x, y);
        // The move is paid as its cascade ends.
        h.SecondsUntil(() => MovesManager.moves == moves - 1, 30);
        Assert.False(h.Board.Turn.Runs);
        // Timed from the payment, so the length of the cascade does not enter the 1.5 s.
        Assert.InRange(h.SecondsUntil(() => h.Board.InputOpen, 5), 1.45, 1.55);
        Assert.Equal(30 - 1, h.Board.Hostages.movesleftfromujilvane);
    }

    [Fact]
    public void A_free_move_without_a_run_keeps_its_rotation_and_closes_after_1_second()
    {
        using var h = Play(L22);
        Still();
        h.Board.Moves.FreeMove();
        int moves = MovesManager.moves;
        h.Tap(4, 5);
        // 0.6 s of rotation, then the 1 s closing wait.
        Assert.InRange(h.SecondsUntil(() => h.Board.InputOpen, 5), 1.55, 1.65);
        // Unlike the basic move above, a free move without a run is paid: one move, one of the two
        // free moves and one step of the countdown.
        Assert.Equal(moves - 1, MovesManager.moves);
        Assert.Equal(1, FMleft.movesleft);
        Assert.Equal(30 - 1, h.Board.Hostages.movesleftfromujilvane);
    }

    [Fact]
    public void Stacked_hostages_are_no_run_and_split_a_column_s_bandits()
    {
        using var h = Play(L22);
        Still();
        List<GridItem> hostages = HostagePieces();
        MoveTo(hostages[0], 2, 4);
        MoveTo(hostages[1], 2, 5);
        MoveTo(hostages[2], 2, 6);
        // Two greens below the three hostages and two above. Were the hostages skipped over, these
        // would join into a run of four.
        foreach (int y in new[] { 2, 3, 7, 8 })
        {
            At(2, y).id = PieceKind.Green;
        }

        // Ends the column's greens at row 9, whatever Still painted here.
        At(2, 10).id = PieceKind.Red;

        Assert.False(h.Board.GetMatchInformation(At(2, 5)).validMatch);
        Assert.False(h.Board.GetMatchInformation(At(2, 3)).validMatch);
        Assert.False(h.Board.GetMatchInformation(At(2, 7)).validMatch);
        At(2, 9).id = PieceKind.Green;
        // The third green completes the upper group, and the match must hold rows 7 to 9 without
        // reaching across the hostages to 2 and 3.
        Assert.Equal([7, 8, 9], h.Board.GetMatchInformation(At(2, 8)).match!.Select(p => p.y).Order());
    }

    [Fact]
    public void A_decided_level_refuses_every_tap_and_the_spider_s_lock_closes_the_gate()
    {
        using var h = Play(L48);
        GameGrid12org.startAndEndOfSpider = true;
        h.D.Frame();
        Assert.False(h.Board.InputOpen);
        Assert.Same(h.Board.lightRed, h.Board.lampa.Sprite);
        // Released again, so that the refusal checked next comes from the decided level and not
        // from the spider.
        GameGrid12org.startAndEndOfSpider = false;
        RescueAll(h, L48);
        h.D.Frame();
        Assert.True(h.Board.lvlfinishedForSURE);
        int moves = MovesManager.moves;
        // Forces the flag open, leaving the decided level as the thing that must refuse the tap.
        GameGrid12org.canPlay = true;
        h.Tap(4, 5);
        h.D.Advance(2);
        Assert.Equal(moves, MovesManager.moves);
        Assert.Null(h.Board._currentlySelectedItem2);
    }

    [Fact]
    public void A_hostage_on_a_cloud_cell_passes_its_tint_to_the_nearest_plain_bandit_above()
    {
        using var h = Play(L31);
        // Takes the tints of the opening away, so that the ghosts found at the end all come from
        // the GhostStart call below.
        foreach ((int x, int y) in GhostCells())
        {
            SetAlpha(At(x, y), 1f);
        }

        // Painting comes before the spark at (7,7), which it would otherwise overwrite.
        Still();
        MoveTo(HostagePieces().First(p => p.x == 4), 6, 7);
        At(7, 7).id = PieceKind.SparkBonus;
        h.Board.Cloud.GhostStart();
        (int x, int y)[] ghosts = GhostCells();
        // The cloud's own cells are (5,7), (6,7), (6,8), (7,6) and (7,7). The hostage on (6,7)
        // passes its tint over (6,8), a cloud cell already, to (6,9); the spark on (7,7) passes
        // its own to (7,8).
        Assert.Equal([(5, 7), (6, 8), (6, 9), (7, 6), (7, 8)], ghosts.Order());
        Assert.All(ghosts, c => Assert.True(PieceKind.IsBandit(At(c.x, c.y).id)));
    }

    [Fact]
    public void Level_31_s_cloud_covers_the_board_while_the_character_talks_then_leaves_five_ghosts()
    {
        // Progress of 30 makes this the first visit to level 31, the one on which the character
        // talks.
        using var h = BoardHarness<GameGrid12org>.Fresh(30, 30, seed: 3);
        h.D.Boot(LevelCatalogue.Level(L31)!.BuildIndex);
        Assert.True(h.Board.Talk.Talking);
        Assert.True(h.Board.Cloud.isCloud1On);
        Vector3 start = h.Board.Cloud.cload2!.Transform.Position;
        double tinted = h.SecondsUntil(() => GhostCells().Length == 5, 15);
        Assert.InRange(tinted, 11.4, 11.5);
        h.D.Advance(1);
        Vector3 now = h.Board.Cloud.cload2.Transform.Position;
        Assert.InRange((now - start).Magnitude, 2.9, 3.1);
        h.SecondsUntil(() => h.Board.InputOpen, 10);
        // Records that the level's talk was seen.
        Assert.Equal(L31, GameGrid.wlvlfail);
    }

    [Fact]
    public void Level_31_on_a_later_play_has_its_ghosts_from_the_first_frame_and_is_won_with_five_killed()
    {
        using var h = Play(L31, seed: 7);
        Assert.Equal(new[] { (5, 7), (6, 7), (6, 8), (7, 6), (7, 7) }.Order(), GhostCells().Order());
        Assert.Equal("0/5", h.Board.GhostCount.text!.Value);
        ScoreManager.score = 500;
        // With the score and the hostages settled, the ghosts are the one goal left, so a change
        // of chamcount from 4 to 5 decides the level.
        RescueAll(h, L31);
        h.Board.chamcount = 4;
        h.D.Frame();
        Assert.False(h.Board.goalReached);
        Assert.False(GameGrid12org.goal3);
        h.Board.chamcount = 5;
        h.D.Frame();
        Assert.True(GameGrid12org.goal3);
        Assert.True(h.Board.goalReached);
    }

    [Fact]
    public void Level_38_s_ghost_goal_waits_for_the_fog_s_target()
    {
        using var h = Play(L38);
        // Sets the target far above the 10 ghosts killed. Lowering it to 10 later must be enough,
        // which shows that the target is read again in later frames and that equality meets it.
        FogEffectsScript.kolkoSaChams = 100;
        ScoreManager.score = 500;
        RescueAll(h, L38);
        h.Board.chamcount = 10;
        h.D.Frame();
        Assert.False(h.Board.goalReached);
        FogEffectsScript.kolkoSaChams = 10;
        h.D.Frame();
        Assert.True(GameGrid12org.goal3);
        Assert.True(h.Board.goalReached);
    }

    /// <summary>
    /// Each next number is where the following level starts: level 21 leads to 14, which is also
    /// what level 22's retry opens. The map's number is shared by pairs: 29 for levels 21 and 22,
    /// 50 for 31 and 38, 38 for 43 and 48.
    /// </summary>
    [Theory]
    [InlineData(L21, 30, 29, 14)]
    [InlineData(L22, 14, 29, 13)]
    [InlineData(L31, 52, 50, 51)]
    [InlineData(L38, 60, 50, 61)]
    [InlineData(L43, 47, 38, 44)]
    [InlineData(L48, 43, 38, 48)]
    public void The_buttons_lead_to_the_retry_the_map_and_the_next_level(int level, int retry, int map, int next)
    {
        using var h = Play(level);
        h.ButtonsLeadTo(retry, map, next);
    }

    /// <summary>
    /// The rows turn on progress one below the level: level 22 shows it at 21 and no longer at 22.
    /// Level 21 shows none even at 20.
    /// </summary>
    [Theory]
    [InlineData(L22, 21, true)]
    [InlineData(L38, 37, true)]
    [InlineData(L48, 47, true)]
    [InlineData(L21, 20, false)]
    [InlineData(L22, 22, false)]
    public void The_arrival_interstitial_of_the_next_level_button(int level, int progress, bool shown) =>
        Assert.Equal(shown, BoardHarness<GameGrid12org>.ArrivalInterstitialShown(level, progress));

    [Theory]
    [InlineData(L43, 13)]
    [InlineData(L48, 16)]
    public void The_storm_levels_hand_the_storm_its_start_moves(int level, int startMoves)
    {
        // Cleared first, because the static could still hold the right number from an earlier
        // level.
        DesertStormManager2.startMoves = 0;
        using var h = Play(level);
        Assert.Equal(startMoves, DesertStormManager2.startMoves);
    }

    [Fact]
    public void The_rebuild_makes_every_hostage_again_in_its_cell()
    {
        using var h = Play(L48);
        (int x, int y)[] cells = [.. HostagePieces().Select(p => (p.x, p.y)).Order()];
        h.Board.StartSequence(h.Board.Probieren());
        h.D.RunUntil(() => !h.Board.rebuilding, 15);
        Assert.Equal(cells, HostagePieces().Select(p => (p.x, p.y)).Order());
        // The old hostages are destroyed on the way, and that removal must not be taken for a
        // loss.
        Assert.False(h.Board.Hostages.stst4);
    }

    [Theory]
    [InlineData(DestroyCause.Run, 1)]
    [InlineData(DestroyCause.Blast, 1)]
    [InlineData(DestroyCause.Push, 0)]
    [InlineData(DestroyCause.GhostSafe, 0)]
    public void A_ghost_counts_as_killed_by_every_removal_but_the_push_and_the_ghost_safe_clear(DestroyCause cause, int counted)
    {
        using var h = Play(L31);
        // One of the five cells tinted from the first frame of a later play, so no cloud has to be
        // waited for.
        GridItem ghost = At(5, 7);
        Assert.True(Ghosts.IsGhost(ghost));
        h.Board.Timers.chaming = true;
        h.Board.StartSequence(h.Board.DestroyItem(ghost, cause));
        h.D.Advance(0.5);
        // The counter starts at 0, so its value is the verdict on this one removal.
        Assert.Equal(counted, h.Board.chamcount);
    }

    [Fact]
    public void One_press_of_buy_sells_three_moves_once()
    {
        using var h = Play(L22);
        ShopScript.coins = 1000;
        ShopScript.SaveCoins();
        MovesManager.moves = 0;
        h.SecondsUntil(() => h.Board.Offer.IsOpen, 3);
        h.Board.Offer.ExtraMovesButton();
        // Pressed again with no frame between. A second sale would leave 6 moves and 400 coins
        // instead of 3 and 700.
        h.Board.Offer.ExtraMovesButton();
        Assert.Equal((3, 700), (MovesManager.moves, Stored.Coins()));
    }

    [Fact]
    public void After_the_win_no_opening_lets_a_tap_in()
    {
        using var h = Play(L22);
        RescueAll(h, L22);
        h.D.Frame();
        Assert.True(h.Board.goalReached);
        // A late call, such as one from a sequence still ending, must leave canPlay false once the
        // win is judged.
        h.Board.OpenInput();
        Assert.False(GameGrid12org.canPlay);
    }

    [Theory]
    [InlineData(L21)]
    [InlineData(L22)]
    [InlineData(L31)]
    [InlineData(L38)]
    [InlineData(L43)]
    [InlineData(L48)]
    public void The_loading_scene_opens_each_level_s_scene_with_the_controllers_gate_open(int level)
    {
        using var h = BoardHarness<GameGrid12org>.Fresh(level, level, seed: 3);
        // Both flags are static and outlive a scene change, so they are cleared before the menu
        // loads.
        DesertStormManager2.desertPlay = false;
        FogEffectsScript.fogEffectStopStart = false;
        h.D.Boot(LevelCatalogue.MenuIndex);
        LoadingScreenManager.LoadScene(LevelCatalogue.LevelBuildIndex(level)!.Value);
        // RunUntil reports whether the scene came up in time, so a load that hangs fails here and
        // not in a later check.
        Assert.True(h.D.RunUntil(() => SceneManager.ActiveScene.Name == LevelCatalogue.Level(level)!.SceneName, 10));
        // The desert levels' spider would come at once with the storm up.
        BoardHarness<GameGrid12org>.WithoutStorm(h.D);
        h.D.Advance(1.6);
        Assert.Equal(level, h.Board.Level!.Number);
        Assert.True(h.Board.InputOpen);
    }

    [Theory]
    [InlineData(L21, false)]
    [InlineData(L22, false)]
    [InlineData(L31, false)]
    [InlineData(L38, false)]
    [InlineData(L43, false)]
    [InlineData(L48, false)]
    [InlineData(L21, true)]
    [InlineData(L22, true)]
    [InlineData(L31, true)]
    [InlineData(L38, true)]
    [InlineData(L43, true)]
    [InlineData(L48, true)]
    public void Each_level_plays_to_a_win_or_a_loss_through_the_driver(int level, bool won)
    {
        DesertStormManager2.stormLevel = 0;
        using var h = Play(level, seed: 3);
        if (won)
        {
            // Every goal is met in advance, but the hostages are moved without a recount, so the
            // win must come out of the moves the driver plays.
            ScoreManager.score = LevelTunings.Of(level)!.ScoreGoal;
            h.Board.chamcount = 100;
            FogEffectsScript.kolkoSaChams = 10;
            MoveAllTo(SafeCells[level]);
        }

        h.PlaysToOutcome(h.Board.Offer, level, won);
    }
}
