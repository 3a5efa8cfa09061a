/*
 * Plays level 11 of the nine-column hex board through a simulated driver and checks its start
 * layout, rotations, runs, bonus pieces, chameleons, hints and rebuild. A test boots a Level11,
 * usually calls Still for a board without runs, then writes piece kinds with Set or At and taps
 * through the harness. Painting has to come before the single cells, since it overwrites the whole
 * live board. Time moves only when the driver or harness advances it, so waits are in simulated
 * seconds. The cells, moves, score, boosters and spin request are static state, and whatever the
 * start must see is set in beforeBoot.
 */
using Kettlemoor.Engine;
using Kettlemoor.Engine.Testing;

namespace Kettlemoor.Tests.Board;

/// <summary>A later play of level 11 with the start delay run out and the chameleon timers held.</summary>
internal sealed class Level11(int wlvlcomp = Level11.Level, int wlvlfail = Level11.Level, ulong seed = 1, int lives = 5, Action? beforeBoot = null)
    : HeldTimersPlay<GameGrid6org>(Level11.Level, wlvlcomp, wlvlfail, lives, seed, beforeBoot)
{
    public const int Level = 11;
    public const int Red = PieceKind.Red;
    public const int Cham = PieceKind.ChameleonBonus;

    /// <summary>Paints every live cell (x + 2y) mod 4: no run stands and no single rotation makes one.</summary>
    public static void Still() => BoardHarness<GameGrid6org>.PaintStill(HexLayout.NineColumns);

    /// <summary>Gives cells their kinds, as "x,y" keys.</summary>
    public static void Set(int kind, params string[] cells)
    {
        // A key needs two integers with a comma between them: "3,4" gives x = 3 and y = 4. A key
        // without a comma fails on xy[1], and one that is not a number fails in int.Parse.
        foreach (string cell in cells)
        {
            string[] xy = cell.Split(',');
            At(int.Parse(xy[0]), int.Parse(xy[1])).id = kind;
        }
    }

    /// <summary>
    /// Both timers are held first and the chosen ones then set to zero, so a chosen timer comes due
    /// on the next frame while the other stays out of the way. Holding after the zeroing could
    /// cancel it.
    /// </summary>
    public void RunTimers(bool recycle, bool push)
    {
        HoldTimers();
        if (recycle)
        {
            // At zero this countdown starts the recycling of a chameleon in a bottom cell, seen as
            // Timers.Recycling after one frame.
            B.Timers.bb = 0f;
        }

        if (push)
        {
            // At zero this countdown starts the column push, seen as Timers.chaming after one
            // frame.
            B.Timers.bb2 = 0f;
        }
    }
}

public class NineColumnBoardTests
{
    /// <summary>
    /// The order is part of the check: entry i is paired with FixedKinds[i] and with slot i of the
    /// placement's specialGridItems, so the two arrays have to be changed together.
    /// </summary>
    private static readonly (int x, int y)[] FixedCells = [(1, 5), (4, 2), (5, 6), (5, 7), (7, 9)];

    private static readonly int[] FixedKinds = [Level11.Cham, Level11.Cham, PieceKind.SparkBonus, Level11.Cham, Level11.Cham];

    /// <summary>
    /// Reads the static _items when called, so the same check serves the first board and the new
    /// array that a rebuild puts in its place.
    /// </summary>
    private static void AssertFreshBoard(GameGrid6org board)
    {
        GridItem[,] items = GameGrid6org._items;
        Assert.Equal((9, 12), (items.GetLength(0), items.GetLength(1)));
        for (int i = 0; i < FixedCells.Length; i++)
        {
            (int x, int y) = FixedCells[i];
            Assert.Equal(FixedKinds[i], items[x, y].id);
            Assert.Same(items[x, y], board.Placement.specialGridItems[i]);
        }

        for (int x = 0; x < 9; x++)
        {
            for (int y = 0; y < 12; y++)
            {
                // The pattern reads as x is (0 or 8), so row 0 is dead in all nine columns and row
                // 1 in the two edge columns only. That makes 11 dead cells of 108 and leaves 97
                // live ones.
                bool dead = y == 0 || (y == 1 && x is 0 or 8);
                Assert.Equal(dead, items[x, y].id == PieceKind.DeadCell);
                Assert.Equal(!dead, items[x, y].GameObject.ActiveSelf);
                // A fresh board may not hold a ready run, or pieces would be shot before the
                // player's first move.
                Assert.False(board.GetMatchInformation(items[x, y]).validMatch, $"a run through ({x}, {y})");
            }
        }
    }

    [Theory]
    [InlineData(1UL)]
    [InlineData(2UL)]
    public void Every_fresh_board_lays_the_four_chameleons_and_the_spark_and_a_rebuild_lays_them_again(ulong seed)
    {
        using var p = new Level11(seed: seed);
        AssertFreshBoard(p.B);
        // Slots 0 to 4 belong to the fixed pieces and boosters start at slot 5, so an empty slot 5
        // shows that nothing was placed without an armed booster.
        Assert.Null(p.B.Placement.specialGridItems[5]);
        Assert.Equal((25, 8, 10, 4), (MovesManager.moves, BMleft.movesleft, NDleft.movesleft, FMleft.movesleft));

        // Starts the rebuild directly instead of bringing about a board without moves, then waits
        // up to 20 simulated seconds for it to end.
        p.B.StartSequence(p.B.Probieren());
        p.H.SecondsUntil(() => !p.B.rebuilding, 20);
        AssertFreshBoard(p.B);
    }

    [Fact]
    public void The_start_drops_a_spin_request_and_sets_the_backdrop_behind_column_4()
    {
        // The request has to stand before the boot, because it is the board's start that drops it.
        using var p = new Level11(beforeBoot: () => SpinWheel.sega = true);
        Assert.False(SpinWheel.sega);
        Assert.Equal(Level11.At(4, 0).Transform.Position.x, p.B.blur.Transform.Position.x);
    }

    // Level 16's start leaves a daily-spin request from the menu as it is; the boards of the levels around it drop it.
    [Theory]
    [InlineData(13, false)]
    [InlineData(15, false)]
    [InlineData(16, true)]
    [InlineData(17, false)]
    public void A_spin_request_outlives_the_start_of_level_16_alone(int level, bool kept)
    {
        // Opening the level already runs one start, so the request is raised afterwards and the
        // scene booted a second time. The first assertion makes sure that the flag was down
        // before; two frames then give the new start time to act on it.
        using var h = LevelHarness.Open(level, laterPlay: true, settle: false, wlvlcomp: level, wlvlfail: level);
        Assert.False(SpinWheel.sega);
        SpinWheel.sega = true;
        h.D.Boot(h.Entry.BuildIndex);
        h.D.Frames(2);
        Assert.Equal(kept, SpinWheel.sega);
    }

    // Row 11 and the edge columns are the frame: a tap there turns nothing and an armed BackMove stays armed.
    [Theory]
    [InlineData(4, 11)]
    [InlineData(4, 1)]
    [InlineData(0, 5)]
    [InlineData(8, 5)]
    public void A_tap_on_a_frame_cell_turns_nothing_and_keeps_the_armed_BackMove(int x, int y)
    {
        using var p = new Level11();
        Level11.Still();
        // Asserting the click proves that the BackMove was armed before the tap; without that a
        // false bm at the end would not tell whether the tap had used it up. The calm board rules
        // out a run as the cause of any turn.
        Assert.True(p.D.Click(p.B.Moves.backmovebtn!));
        p.H.Tap(x, y);
        p.D.Frame();
        Assert.False(p.B.Turn.Runs);
        Assert.True(p.B.Moves.bm);
        Assert.True(p.B.InputOpen);
    }

    [Fact]
    public void A_rotation_about_4_5_without_a_run_turns_back_spends_nothing_and_input_reopens_after_2_2_s()
    {
        using var p = new Level11();
        Level11.Still();
        // A chameleon between two greens is the move that spares the board its rebuild.
        Level11.Set(Level11.Cham, "2,5");
        // Taken before the tap, so that the later comparison shows the same six pieces back in the
        // same order and not merely equal kinds.
        GridItem[] ring = BoardHarness<GameGrid6org>.Ring(4, 5);
        p.H.Tap(4, 5);
        p.D.Frame();
        Assert.False(p.B.InputOpen);
        double seconds = p.H.SecondsUntil(() => p.B.InputOpen, 5);
        // The wait starts one frame after the tap, and the tolerance of 0.1 s on either side takes
        // up that frame and the step of the clock.
        Assert.InRange(seconds, 2.1, 2.3);
        Assert.Equal(ring, BoardHarness<GameGrid6org>.Ring(4, 5));
        Assert.Equal(25, MovesManager.moves);
    }

    [Fact]
    public void The_praise_texts_stand_at_seven_eighths_and_three_fifths_of_the_width()
    {
        using var p = new Level11();
        // Both sizes are integers, so the divisions drop the remainder, and the multiplication
        // comes first: a width of 1080 gives 7 * 1080 / 8 = 945 and 3 * 1080 / 5 = 648. Writing 7
        // / 8 * w would give 0.
        int w = Screen.Width, h = Screen.Height;
        Assert.Equal(new Vector3(7 * w / 8, h / 10, 0f), p.B.niceText7.Transform.Position);
        Assert.Equal(new Vector3(3 * w / 5, h / 30, 0f), p.B.niceText2.Transform.Position);
    }

    [Fact]
    public void Armed_sparks_are_placed_from_slot_5_on_free_cells_of_rows_2_to_11_and_more_than_the_free_cells_fill_them_all()
    {
        // Boosters are placed by the level's start, so they are armed before the boot. The 101
        // asked for are more than the board can take, which tests that placement stops when the
        // free cells run out.
        using var p = new Level11(beforeBoot: () =>
        {
            InventoryScript.b2on = 1;
            InventoryScript.b1on = 100;
        });

        GridItem?[] slots = p.B.Placement.specialGridItems;
        Assert.Equal(PieceKind.SuperSparkBonus, slots[5]!.id);
        // OfType skips the empty slots, so the count is of pieces really placed and does not
        // depend on the array's length.
        GridItem[] placed = slots.Skip(5).OfType<GridItem>().ToArray();
        // Rows 2 to 11 of nine columns less the five fixed pieces: 85 free cells, each taken once.
        Assert.Equal(85, placed.Length);
        Assert.Equal(85, placed.Select(s => (s.x, s.y)).Distinct().Count());
        Assert.All(placed, s => Assert.InRange(s.y, 2, 11));
        Assert.DoesNotContain(placed, s => FixedCells.Contains((s.x, s.y)));
        // The super spark takes slot 5 and one cell, which leaves 85 - 1 = 84 for the 100 armed
        // sparks.
        Assert.Equal(84, placed.Count(s => s.id == PieceKind.SparkBonus));
        // Both stocks end at zero, although 16 of the 100 sparks found no cell.
        Assert.Equal((0, 0), (InventoryScript.b1on, InventoryScript.b2on));
    }

    [Theory]
    [InlineData(3, -1, null)]
    [InlineData(4, PieceKind.ChameleonBonus, null)]
    [InlineData(5, PieceKind.SparkBonus, null)]
    [InlineData(6, PieceKind.SuperSparkBonus, "nct")]
    [InlineData(7, PieceKind.UltraBonus, "nct2")]
    [InlineData(8, PieceKind.SuperUltraBonus, "nct3")]
    [InlineData(9, PieceKind.SuperUltraBonus, "nct4")]
    [InlineData(10, PieceKind.SuperUltraBonus, "nct4")]
    [InlineData(11, PieceKind.SuperUltraBonus, "nct4")]
    public void A_run_in_column_4_leaves_its_bonus_in_row_12_less_its_length_and_its_praise(int length, int kind, string? praise)
    {
        // A kind of -1 stands for no bonus and a null praise for no flag. The run always starts in
        // row 1, so its length alone decides the row of the bonus.
        using var p = new Level11();
        Level11.Still();
        for (int y = 1; y <= length; y++)
        {
            Level11.At(4, y).id = Level11.Red;
        }

        // The painted piece above the run could be red and make it longer, so a black one closes
        // it. A run of 11 reaches the top row and has no cell above it.
        if (length < 11)
        {
            Level11.At(4, length + 1).id = PieceKind.Black;
        }

        GameGrid6org.canPlay = false;
        Sequence shot = p.B.StartSequence(p.B.ShootRun(p.B.GetMatchInformation(Level11.At(4, 1))));
        // Stops at the first praise flag; runs of 3 to 5 raise none, so for them the end of the
        // shot stops the wait.
        Assert.True(p.D.RunUntil(() => p.B.nct || p.B.nct2 || p.B.nct3 || p.B.nct4 || !shot.IsRunning, 10));

        bool[] raised = [p.B.nct, p.B.nct2, p.B.nct3, p.B.nct4];
        string[] grades = ["nct", "nct2", "nct3", "nct4"];
        // Compares all four flags in order, so a second flag raised beside the right one fails
        // too. With a null praise the expected values are all false.
        Assert.Equal(grades.Select(g => g == praise), raised);
        // The 11 - length pieces above the run drop to the bottom, and the lowest new piece lies
        // on them. For a run of 4, seven pieces fill rows 1 to 7 and the bonus is in row 8; for 11
        // it is in row 1.
        int bonusRow = 12 - length;
        if (kind >= 0)
        {
            Assert.Equal(kind, Level11.At(4, bonusRow).id);
        }
        else
        {
            Assert.False(PieceKind.IsBonus(Level11.At(4, bonusRow).id));
        }
    }

    [Theory]
    [InlineData(PieceKind.ChameleonBonus)]
    [InlineData(PieceKind.ReplacementBonus1)]
    [InlineData(PieceKind.ReplacementBonus4)]
    [InlineData(PieceKind.SuperUltraBonus)]
    [InlineData(PieceKind.SuperUltraBonus9)]
    public void A_bonus_piece_of_8_to_17_stops_a_run(int kind)
    {
        using var p = new Level11();
        Level11.Still();
        // Two reds on each side are too few for a run, but would make five if the piece in row 3
        // let the run through. Both sides are asked, so the run is stopped from below and from
        // above.
        Level11.Set(Level11.Red, "3,1", "3,2", "3,4", "3,5");
        Level11.At(3, 3).id = kind;
        Assert.False(p.B.GetMatchInformation(Level11.At(3, 2)).validMatch);
        Assert.False(p.B.GetMatchInformation(Level11.At(3, 4)).validMatch);
    }

    [Fact]
    public void A_chameleon_between_reds_with_another_chameleon_turns_both_red_and_the_four_are_shot()
    {
        using var p = new Level11();
        Level11.Still();
        Level11.Set(Level11.Cham, "4,5", "4,6");
        Level11.Set(Level11.Red, "4,4", "4,7");
        // Blacks on both ends keep the run to rows 4 to 7, whatever kinds the paint had left
        // there.
        Level11.Set(PieceKind.Black, "4,3", "4,8");
        // The pieces are kept as objects because their cells hold other pieces after the shot;
        // shot[1] and shot[2] are the chameleons of rows 5 and 6.
        GridItem[] shot = [.. Enumerable.Range(4, 4).Select(y => Level11.At(4, y))];
        int score = ScoreManager.score;

        p.H.Tap(4, 5);
        p.D.Frame();
        Assert.True(p.B.Chameleons.Using);
        Assert.Equal([Level11.Red, Level11.Red], new[] { shot[1].id, shot[2].id });
        p.H.SecondsUntil(() => !p.B.Chameleons.Using);
        Assert.All(shot, piece => Assert.False(GameObject.Exists(piece.GameObject)));
        // Four pieces at 10 points each give 40; the comparison is open upwards because runs made
        // by the drop may add more.
        Assert.True(ScoreManager.score >= score + 40);
        Assert.Equal(25, MovesManager.moves);
    }

    // A partner nine cells away is within reach; with chameleons all the way up the chameleon is a rotation centre.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_chameleon_reaches_nine_cells(bool partnerInTopRow)
    {
        using var p = new Level11();
        Level11.Still();
        // Rows 2 to 11 all become chameleons, so the search upwards from (3,2) meets no plain
        // piece unless the top row is made red below. Row 11 less row 2 is the reach of nine.
        for (int y = 2; y <= 11; y++)
        {
            Level11.At(3, y).id = Level11.Cham;
        }

        Level11.Set(Level11.Red, "3,1");
        if (partnerInTopRow)
        {
            Level11.Set(Level11.Red, "3,11");
        }

        p.H.Tap(3, 2);
        p.D.Frame();
        Assert.Equal(partnerInTopRow, p.B.Chameleons.Using);
        // True in both cases, since a chameleon's shot also counts as a running turn;
        // Chameleons.Using is what tells the two apart.
        Assert.True(p.B.Turn.Runs);
    }

    [Fact]
    public void A_chameleon_on_0_2_above_the_dead_cell_gives_no_chameleon_tap_and_no_rotation()
    {
        using var p = new Level11();
        Level11.Still();
        // The chameleon has a red above but the dead cell (0,1) below, so it lacks a second
        // neighbour to join. Column 0 is an edge column, so the tap cannot fall back on a rotation
        // either.
        Level11.Set(Level11.Cham, "0,2");
        Level11.Set(Level11.Red, "0,3");
        p.H.Tap(0, 2);
        p.D.Frame();
        Assert.False(p.B.Chameleons.Using);
        Assert.False(p.B.Turn.Runs);
        Assert.True(p.B.InputOpen);
    }

    [Theory]
    [InlineData("1,1")]
    [InlineData("7,1")]
    [InlineData("0,2")]
    [InlineData("8,2")]
    public void A_chameleon_in_a_bottom_cell_is_recycled_to_the_top_and_keeps_its_points(string cell)
    {
        using var p = new Level11();
        Level11.Still();
        Level11.Set(Level11.Cham, cell);
        // The cells given are the lowest live ones of their columns: row 1 inside the board, row 2
        // in columns 0 and 8, where row 1 is dead.
        int x = int.Parse(cell.Split(',')[0]);
        GridItem chameleon = Level11.At(x, int.Parse(cell.Split(',')[1]));
        int score = ScoreManager.score;

        p.RunTimers(recycle: true, push: false);
        p.D.Frame();
        Assert.True(p.B.Timers.Recycling);
        p.H.SecondsUntil(() => !p.B.Timers.Recycling);
        Assert.False(GameObject.Exists(chameleon.GameObject));
        // The old object is gone and a new chameleon stands in row 11, so recycling is a removal
        // and a new piece, not a move of the old one.
        Assert.Equal(Level11.Cham, Level11.At(x, 11).id);
        Assert.Equal(score + 10, ScoreManager.score);
    }

    // The push makes the pushed-out kind again on top; a pushed-out chameleon leaves a live chameleon in its place.
    [Theory]
    [InlineData(PieceKind.SuperSparkBonus, PieceKind.SuperSparkBonus)]
    [InlineData(PieceKind.ReplacementBonus1, PieceKind.ReplacementBonus1)]
    [InlineData(PieceKind.ReplacementBonus3, PieceKind.ReplacementBonus3)]
    [InlineData(PieceKind.SuperUltraBonus, PieceKind.SuperUltraBonus)]
    [InlineData(PieceKind.ChameleonBonus, PieceKind.ChameleonBonus)]
    [InlineData(PieceKind.Red, -1)]
    public void The_column_push_remakes_the_pushed_out_piece_on_top_and_keeps_its_points(int pushedOut, int made)
    {
        using var p = new Level11();
        Level11.Still();
        Level11.Set(Level11.Cham, "6,11");
        Level11.At(6, 1).id = pushedOut;
        // Kept before the push, since (6,1) holds another piece afterwards and the test must
        // follow the one pushed out.
        GridItem bottom = Level11.At(6, 1);
        int score = ScoreManager.score;

        p.RunTimers(recycle: false, push: true);
        p.D.Frame();
        Assert.True(p.B.Timers.chaming);
        p.H.SecondsUntil(() => !p.B.Turn.Runs);
        Assert.False(GameObject.Exists(bottom.GameObject));
        Assert.Equal(score + 10, ScoreManager.score);
        // The column moves down by one, which takes the chameleon that set off the push from row
        // 11 to row 10 and frees row 11 for the new piece.
        Assert.Equal(Level11.Cham, Level11.At(6, 10).id);
        GridItem top = Level11.At(6, 11);
        Assert.True(GameObject.Exists(top.GameObject));
        Assert.Equal((6, 11), (top.x, top.y));
        // A made value of -1 means that the new piece may be any bandit, so only its class is
        // checked.
        if (made >= 0)
        {
            Assert.Equal(made, top.id);
        }
        else
        {
            Assert.True(PieceKind.IsBandit(top.id));
        }

        // Every cell of the column holds a live piece.
        Assert.All(Enumerable.Range(1, 11), y => Assert.True(GameObject.Exists(Level11.At(6, y).GameObject)));
    }

    [Fact]
    public void The_hint_passes_a_spark_whose_rotation_makes_seven_and_names_the_next_plain_centre_that_makes_a_run()
    {
        using var p = new Level11();
        Level11.Still();
        // Column 3 holds reds in rows 1-3 and 5-7 with black in row 4: the rotation about (2,4) brings red into
        // (3,4) and (3,5), a run of seven; the rotation about (2,5) brings red into (3,6), a run of three.
        Level11.Set(Level11.Red, "3,1", "3,2", "3,3", "3,5", "3,6", "3,7", "2,5", "2,6");
        Level11.Set(PieceKind.Black, "3,4");
        Level11.Set(PieceKind.Green, "3,8");
        Level11.At(2, 4).id = PieceKind.SparkBonus;
        GameGrid6org.canPlay = false;

        p.B.GiveMeHint();
        // The hint is seen by its spin: the named piece has left the identity rotation when
        // GiveMeHint returns, while the spark has not.
        Assert.NotEqual(Quaternion.Identity, Level11.At(2, 5).Transform.Rotation);
        Assert.Equal(Quaternion.Identity, Level11.At(2, 4).Transform.Rotation);
    }

    [Fact]
    public void With_only_a_bonus_in_column_0_the_board_is_rebuilt_and_taps_are_refused_until_the_fixed_pieces_are_back()
    {
        using var p = new Level11();
        Level11.Still();
        Level11.At(0, 6).id = PieceKind.SparkBonus;
        // A rebuild replaces the whole array, so the old one is kept to prove the exchange and to
        // reach a piece of the old board.
        GridItem[,] old = GameGrid6org._items;

        // A rotation without a run turns back; its no-move check finds nothing and the board is rebuilt.
        p.H.Tap(4, 5);
        p.H.SecondsUntil(() => p.B.rebuilding, 3);
        double rebuildStarted = p.D.Time;
        p.D.Advance(1.5);
        Assert.False(p.B.InputOpen);
        GridItem stillThere = old[8, 8];
        // The old piece may already have been removed at this point of the rebuild, and then there
        // is nothing to press.
        if (GameObject.Exists(stillThere.GameObject))
        {
            p.D.Press(stillThere.GameObject);
            p.D.Frame();
            Assert.False(p.B.Turn.Runs);
        }

        p.H.SecondsUntil(() => p.B.InputOpen, 20);
        Assert.False(p.B.rebuilding);
        Assert.NotSame(old, GameGrid6org._items);
        // The lower bound catches a rebuild that opens input before its course is over; 1.5 s of
        // it have been spent by the advance above.
        Assert.True(p.D.Time - rebuildStarted > 3.5);
        AssertFreshBoard(p.B);
        Assert.Equal(25, MovesManager.moves);
    }

    [Fact]
    public void No_rebuild_while_a_chameleon_on_a_centre_stands_between_two_reds()
    {
        using var p = new Level11();
        Level11.Still();
        // The painted board offers no other move, so this chameleon alone decides the check. It
        // stands on an inner cell, unlike the bonus in column 0 of the test before, which did not
        // prevent the rebuild.
        Level11.Set(Level11.Cham, "2,5");
        Level11.Set(Level11.Red, "2,4", "2,6");
        p.B.CheckForMove();
        Assert.False(p.B.rebuilding);
    }
}
