/*
 * Plays the column-clearing blasts of the nine-column boards: single sparks, pairs, chameleon
 * links, the ultra bonus and the sweep at the win. Most tests paint a still board, place bonus
 * pieces by id, keep a snapshot, then tap or arm the blast directly and advance the clock past its
 * 2 s timer. ClearedColumns compares the snapshot with the board to tell which columns were
 * replaced. The last two tests run on several board classes and check what survives from one blast
 * or scene to the next.
 */
using Kettlemoor.Engine;

namespace Kettlemoor.Tests.Board;

public class NineColumnBlastTests
{
    private const int Spark = PieceKind.SparkBonus;
    private const int Super = PieceKind.SuperSparkBonus;

    /// <summary>The board's pieces now, to tell afterwards which cells were cleared.</summary>
    private static GridItem[,] Snapshot() => (GridItem[,])GameGrid6org._items.Clone();

    /// <summary>The combination blasts with a combination running, as the combination sets it before it arms.</summary>
    private static ComboBlasts<GameGrid6org> Combining(Level11 p)
    {
        // The tests that use this call the blast methods directly instead of tapping, so nothing
        // else has set these flags. They check afterwards that the blast takes them down again.
        ComboBlasts<GameGrid6org> combos = p.B.Combos;
        combos.combiniram = combos.combiniram2 = true;
        GameGrid6org.canPlay = false;
        return combos;
    }

    /// <summary>The columns every live piece of which has been replaced; the other columns must be untouched.</summary>
    private static int[] ClearedColumns(GridItem[,] before)
    {
        var cleared = new List<int>();
        for (int x = 0; x < 9; x++)
        {
            // Columns do not all start at the same row: column 0 is live from row 2, which leaves
            // it 10 pieces.
            int first = HexLayout.NineColumns.FirstLiveRow(x);
            // Pieces are compared by reference, so one that only changes its id counts as
            // untouched and only a new object counts as cleared.
            bool[] replaced = [.. Enumerable.Range(first, 12 - first).Select(y => !ReferenceEquals(before[x, y], Level11.At(x, y)))];
            Assert.True(replaced.All(r => r) || replaced.All(r => !r), $"column {x} only partly cleared");
            // The assertion above made the column all or nothing, so its first live piece speaks
            // for the whole of it. Columns are visited upwards, so the result is in ascending
            // order.
            if (replaced[0])
            {
                cleared.Add(x);
            }

            // The dead cells stay the same hidden pieces.
            foreach (int y in Enumerable.Range(0, first))
            {
                Assert.Same(before[x, y], Level11.At(x, y));
                Assert.Equal(PieceKind.DeadCell, Level11.At(x, y).id);
                Assert.False(Level11.At(x, y).GameObject.ActiveSelf);
            }
        }

        return [.. cleared];
    }

    [Fact]
    public void A_spark_on_the_edge_fires_alone_clearing_rows_2_to_11_at_2_s_and_input_opens_at_3_5_s()
    {
        using var p = new Level11();
        Level11.Still();
        Level11.At(0, 6).id = Spark;
        // The clone copies references, not pieces. It has to be taken before the blast, or the
        // replacements would be compared with themselves.
        GridItem[,] before = Snapshot();
        int score = ScoreManager.score;

        // The steps after the tap bracket the two moments: about 1.9 s and 2.1 s lie either side
        // of the clearing at 2 s, and about 3.25 s and 3.55 s either side of input opening at 3.5
        // s.
        p.H.Tap(0, 6);
        p.D.Frame();
        Assert.False(p.B.InputOpen);
        Assert.True(p.B.Blast.da2);
        // The lightning objects are indexed by column, so a plain spark lights its own and leaves
        // the neighbour dark.
        Assert.True(p.B.Blast.ob[0]!.ActiveSelf);
        Assert.False(p.B.Blast.ob[1]!.ActiveSelf);
        p.D.Advance(1.9);
        Assert.Empty(ClearedColumns(before));
        p.D.Advance(0.2);
        Assert.Equal([0], ClearedColumns(before));
        p.D.Advance(0.4);
        // The old pieces have shrunk away beside their replacements, each for its 10 points.
        Assert.All(Enumerable.Range(2, 10), y => Assert.False(GameObject.Exists(before[0, y].GameObject)));
        // Column 0 has ten live pieces, rows 2 to 11, at 10 points each.
        Assert.Equal(score + 100, ScoreManager.score);
        p.D.Advance(0.75);
        Assert.False(p.B.InputOpen);
        p.D.Advance(0.3);
        Assert.True(p.B.InputOpen);
        Assert.Equal(25, MovesManager.moves);
    }

    // A spark beside a chameleon or another spark only waits at the first tap; tapped again it fires alone.
    [Theory]
    [InlineData(Level11.Cham)]
    [InlineData(Spark)]
    public void A_spark_with_a_bonus_piece_above_fires_alone_at_its_second_tap(int above)
    {
        using var p = new Level11();
        Level11.Still();
        Level11.At(3, 5).id = Spark;
        Level11.At(3, 6).id = above;
        GridItem[,] before = Snapshot();

        p.H.Tap(3, 5);
        p.D.Advance(2.1);
        // The wait of 2.1 s is longer than the blast's timer, so a spark armed by the first tap
        // would have cleared its column by now.
        Assert.Empty(ClearedColumns(before));
        p.H.Tap(3, 5);
        p.D.Advance(2.1);
        Assert.Equal([3], ClearedColumns(before));
        Assert.False(p.B.Combos.combiniram2);
    }

    [Theory]
    [InlineData(0, new[] { 0, 1 })]
    [InlineData(8, new[] { 7, 8 })]
    [InlineData(1, new[] { 0, 1, 2 })]
    [InlineData(4, new[] { 3, 4, 5 })]
    public void A_superspark_clears_its_column_and_the_neighbours_on_the_board(int x, int[] columns)
    {
        using var p = new Level11();
        Level11.Still();
        Level11.At(x, 5).id = Super;
        GridItem[,] before = Snapshot();

        p.H.Tap(x, 5);
        p.D.Frame();
        // Compares all nine columns, so lightning on a column outside the blast fails as well as a
        // dark one inside it. At the edges the reach is cut off: column 0 gives 0 and 1 only.
        Assert.Equal(Enumerable.Range(0, 9).Select(c => columns.Contains(c)), p.B.Blast.ob.Select(o => o!.ActiveSelf));
        p.D.Advance(2.1);
        Assert.Equal(columns, ClearedColumns(before));
    }

    /// <summary>
    /// Two sparks reach one column to each side, a mixed pair two and two supersparks three, cut
    /// off at the edges. A mixed pair at column 1 would span -1 to 3 and so clears 0 to 3; which of
    /// the two is the superspark makes no difference.
    /// </summary>
    [Theory]
    [InlineData(Super, Super, 4, new[] { 1, 2, 3, 4, 5, 6, 7 })]
    [InlineData(Super, Super, 0, new[] { 0, 1, 2, 3 })]
    [InlineData(Spark, Super, 1, new[] { 0, 1, 2, 3 })]
    [InlineData(Super, Spark, 7, new[] { 5, 6, 7, 8 })]
    [InlineData(Spark, Spark, 8, new[] { 7, 8 })]
    [InlineData(Spark, Spark, 3, new[] { 2, 3, 4 })]
    public void A_double_blast_clears_the_pairs_columns_when_its_timer_fires(int second, int first, int x, int[] columns)
    {
        using var p = new Level11();
        Level11.Still();
        Level11.At(x, 5).id = second;
        Level11.At(x, 6).id = first;
        GridItem[,] before = Snapshot();
        ComboBlasts<GameGrid6org> combos = Combining(p);

        // Gives the single-spark selector a value of its own, so that the lightning check below
        // can tell whether the pair overrides it.
        p.B.Blast.active3 = 4;
        combos.RowKiller3(Level11.At(x, 5), Level11.At(x, 6));
        // Equal kinds raise combo55 and different kinds combo56, one or the other.
        Assert.Equal(first == second, combos.combo55);
        Assert.Equal(first != second, combos.combo56);
        p.D.Frame();
        // The lightning shows the pair's columns, whatever the single-spark selector says.
        Assert.Equal(Enumerable.Range(0, 9).Select(c => columns.Contains(c)), p.B.Blast.ob.Select(o => o!.ActiveSelf));
        p.D.Advance(2.1);
        Assert.Equal(columns, ClearedColumns(before));
        // All four flags and the lightning must be down once the timer has fired, or the
        // combination would still count as running.
        Assert.False(combos.combo55 || combos.combo56 || combos.combiniram || combos.combiniram2);
        Assert.False(LightingAnim.da);
    }

    [Fact]
    public void A_link_blast_without_another_chameleon_joins_nothing_and_refills_its_column_with_chameleons_at_8_6_and_4()
    {
        using var p = new Level11();
        Level11.Still();
        Level11.At(3, 5).id = Spark;
        Level11.At(3, 6).id = Level11.Cham;
        GridItem[,] before = Snapshot();
        ComboBlasts<GameGrid6org> combos = Combining(p);

        combos.AdditionalSparks(Level11.At(3, 5));
        // The only chameleon stands in the spark's own column, which is cleared anyway, so there
        // is none to link to.
        Assert.Null(combos.gridCombo1);
        // With nothing to link, the bolt is parked far off the board. The depth is overwritten
        // with 0 so that only x and y are compared.
        Assert.Equal(new Vector3(1000f, 1000f, 0f), combos.sparkEffect!.StartPosition with { z = 0f });
        p.D.Advance(2.1);
        Assert.Equal([3], ClearedColumns(before));
        // Compares yes or no for each of the eleven rows, so a chameleon too many fails just as a
        // missing one does.
        Assert.Equal(
            Enumerable.Range(1, 11).Select(y => y is 8 or 6 or 4),
            Enumerable.Range(1, 11).Select(y => Level11.At(3, y).id == Level11.Cham));
        Assert.False(combos.combiniram || combos.combiniram2);
    }

    [Fact]
    public void A_link_blast_with_four_chameleons_elsewhere_joins_the_first_three_in_board_order_and_they_become_sparks()
    {
        using var p = new Level11();
        Level11.Still();
        Level11.At(3, 5).id = Spark;
        // The chameleon at 3,6 is in the spark's column and is not a candidate; the other four are
        // listed in the order the board is searched.
        Level11.Set(Level11.Cham, "3,6", "0,3", "1,7", "5,2", "6,9");
        GridItem[] others = [Level11.At(0, 3), Level11.At(1, 7), Level11.At(5, 2), Level11.At(6, 9)];
        ComboBlasts<GameGrid6org> combos = Combining(p);

        combos.AdditionalSparks(Level11.At(3, 5));
        // Board order goes by column first: (0, 3), (1, 7), (5, 2). By row, (5, 2) would have come
        // first. There are three places, so (6, 9) is left out.
        Assert.Equal(others[..3], new[] { combos.gridCombo1, combos.gridCombo2, combos.gridCombo3 });
        Vector3 chameleon = others[0].Transform.Position, spark = Level11.At(3, 5).Transform.Position;
        // The bolt runs from the first joined chameleon to the spark. Depth is left out of the
        // comparison.
        Assert.Equal((chameleon.x, chameleon.y), (combos.sparkEffect!.StartPosition.x, combos.sparkEffect.StartPosition.y));
        Assert.Equal((spark.x, spark.y), (combos.sparkEffect.EndPosition.x, combos.sparkEffect.EndPosition.y));
        p.D.Advance(2.1);

        Sprite sparkSkin = Resources.LoadSprite(ComboBlasts<GameGrid6org>.SparkSkin)!;
        Assert.All(others[..3], c =>
        {
            // The joined pieces are changed in place, so the same objects now carry the spark's id
            // and skin.
            Assert.Equal(Spark, c.id);
            Assert.Same(sparkSkin, c.GetComponent<SpriteRenderer>()!.Sprite);
        });
        Assert.Equal(Level11.Cham, others[3].id);
        Assert.Null(combos.gridCombo1);
    }

    [Fact]
    public void A_superspark_link_passes_over_chameleons_beside_its_column_and_refills_6_in_the_centre_and_8_and_4_beside()
    {
        using var p = new Level11();
        Level11.Still();
        Level11.At(4, 5).id = Super;
        // The superspark clears columns 3 to 5, so the chameleons at 3,9 and 5,3 go with the blast
        // and only those at 0,8 and 7,2 are left to join.
        Level11.Set(Level11.Cham, "4,6", "3,9", "5,3", "0,8", "7,2");
        ComboBlasts<GameGrid6org> combos = Combining(p);

        combos.AdditionalSparks(Level11.At(4, 5));
        GridItem[] joined = [Level11.At(0, 8), Level11.At(7, 2)];
        Assert.Equal(joined, new[] { combos.gridCombo1, combos.gridCombo2 });
        Assert.Null(combos.gridCombo3);
        p.D.Advance(2.1);
        // Joined chameleons take the kind of the blasting piece, here the superspark rather than
        // the plain spark.
        Assert.All(joined, c => Assert.Equal(Super, c.id));
        Assert.All(new[] { (4, 6), (3, 8), (3, 4), (5, 8), (5, 4) }, c => Assert.Equal(Level11.Cham, Level11.At(c.Item1, c.Item2).id));
        // The five cells above must be the only chameleons in the three columns, so the old ones
        // at (3, 9) and (5, 3) are gone too.
        Assert.Equal(5, Enumerable.Range(3, 3).Sum(x => Enumerable.Range(1, 11).Count(y => Level11.At(x, y).id == Level11.Cham)));
    }

    [Fact]
    public void With_two_chameleons_a_superspark_joins_the_one_beside_it_and_that_one_goes_with_its_column()
    {
        using var p = new Level11();
        Level11.Still();
        Level11.At(4, 5).id = Super;
        Level11.Set(Level11.Cham, "4,6", "5,9");
        GridItem beside = Level11.At(5, 9);
        ComboBlasts<GameGrid6org> combos = Combining(p);

        combos.AdditionalSparks(Level11.At(4, 5));
        // With only two chameleons on the board, the one beside the column is joined after all. It
        // takes the second place and the first stays empty.
        Assert.Null(combos.gridCombo1);
        Assert.Same(beside, combos.gridCombo2);
        // Half a second past the timer gives the old piece time to shrink away, so its object no
        // longer exists.
        p.D.Advance(2.5);
        Assert.False(GameObject.Exists(beside.GameObject));
        // The chameleon now at row 8 comes from the refill; the joined one stood at row 9.
        Assert.Equal(Level11.Cham, Level11.At(5, 8).id);
        Assert.False(combos.combiniram2);
    }

    [Fact]
    public void An_ultra_bonus_in_a_frame_cell_clears_all_97_live_pieces_for_970_points_and_input_opens_2_s_later()
    {
        using var p = new Level11();
        Level11.Still();
        Level11.At(8, 11).id = PieceKind.UltraBonus;
        GridItem[,] before = Snapshot();
        int score = ScoreManager.score;

        p.H.Tap(8, 11);
        p.D.Frame();
        Assert.False(p.B.InputOpen);
        // Any live cell would do as the signal, since the whole board is replaced at once; the
        // next line checks that in the same frame.
        p.H.SecondsUntil(() => !ReferenceEquals(before[4, 4], Level11.At(4, 4)), 3);
        Assert.Equal(Enumerable.Range(0, 9), ClearedColumns(before));
        double cleared = p.D.Time;
        p.D.Advance(0.5);
        // 97 live pieces at 10 points each make 970. The half second lets the old pieces finish
        // going before the score is read.
        Assert.Equal(score + 970, ScoreManager.score);
        p.H.SecondsUntil(() => p.B.InputOpen, 3);
        Assert.InRange(p.D.Time - cleared, 1.95, 2.1);
    }

    [Fact]
    public void At_the_win_a_spark_in_every_column_gives_nine_blasts_2_s_apart_and_then_the_panel()
    {
        using var p = new Level11();
        Level11.Still();
        for (int x = 0; x < 9; x++)
        {
            Level11.At(x, 5).id = Spark;
        }

        GridItem[] sparks = [.. Enumerable.Range(0, 9).Select(x => Level11.At(x, 5))];
        // No tap is made; the raised score is what sets off the win and its sweep.
        ScoreManager.score = 1700;
        var blastTimes = new double?[9];
        double? panel = null;
        // Stops at the panel, or after 1800 frames, which is 30 s at sixty a second. Nine blasts 2
        // s apart take 16 s from first to last, so a sweep that hangs ends in a failed assertion
        // and not an endless loop.
        for (int frame = 0; frame < 60 * 30 && panel is null; frame++)
        {
            p.D.Frame();
            for (int x = 0; x < 9; x++)
            {
                // Stays null while the spark exists and then keeps the first time it was found
                // gone, because a value once set is not assigned again.
                blastTimes[x] ??= GameObject.Exists(sparks[x].GameObject) ? null : p.D.Time;
            }

            panel ??= p.B.ani.Enabled ? p.D.Time : null;
        }

        Assert.All(blastTimes, t => Assert.NotNull(t));
        double[] times = [.. blastTimes.Select(t => t!.Value)];
        // Measures the eight gaps between neighbouring columns, which also proves that the sweep
        // runs from column 0 to column 8.
        Assert.All(Enumerable.Range(1, 8), x => Assert.InRange(times[x] - times[x - 1], 1.95, 2.1));
        Assert.NotNull(panel);
        Assert.True(panel > times[8]);
        Assert.Equal("Level Completed!", p.B.complvlda.Value);
    }

    // From level 13 on the lightning selector is the board class's: 9 when the class is first loaded, so the first two
    // columns' lightning shows at the first start, and a later scene of the class starts with the last blast's
    // columns (a SuperSpark in column 5: columns 4 to 6).
    [Theory]
    [InlineData(16)]
    [InlineData(17)]
    [InlineData(23)]
    [InlineData(24)]
    [InlineData(25)]
    [InlineData(27)]
    [InlineData(29)]
    [InlineData(30)]
    [InlineData(37)]
    public void The_class_keeps_the_lightning_selector_from_9_at_its_first_start_to_the_last_blast_of_any_of_its_scenes(int level) =>
        LevelHarness.OnBoardOf(level, SelectorAcrossScenes<GameGrid6org>, level);

    private static void SelectorAcrossScenes<TBoard>(int level)
        where TBoard : NineColumnBoard<TBoard>
    {
        using var h = BoardHarness<TBoard>.OfLevel(level, seed: 3, laterPlay: true, storm: false);
        Assert.Equal(9, h.Board.Blast.active3);
        // Selector 9 lights the columns a superspark in column 0 would clear.
        Assert.Equal([0, 1], Lit(h.Board));

        GridItem spark = BoardHarness<TBoard>.At(5, 6);
        spark.id = Super;
        h.Board.Blast.RowKiller2(spark);
        h.D.Advance(2.5);
        // The superspark in column 5 leaves 9 + 5 = 14 in the static field, which each board class
        // has for itself and which outlives the scene.
        Assert.Equal(14, NineColumnBoard<TBoard>.active);

        // The next play of the class: another of its levels where it has one.
        int next = HexBoard<TBoard>.ServedLevels.Select(l => l.Number).FirstOrDefault(n => n != level && n < 41, level);
        // Progress is stored before the boot so that the scene starts on that level. A class
        // without another level below 41 plays the same one again, which still makes a new scene.
        BoardHarness.StoreProgress(next, next, 5);
        h.D.Boot(LevelCatalogue.LevelBuildIndex(next)!.Value);
        h.D.Advance(0.1);
        Assert.Equal(14, h.Board.Blast.active3);
        Assert.Equal([4, 5, 6], Lit(h.Board));
    }

    private static int[] Lit<TBoard>(TBoard board)
        where TBoard : NineColumnBoard<TBoard> =>
        [.. Enumerable.Range(0, 9).Where(c => board.Blast.ob[c]!.ActiveSelf)];

    // A chameleon link leaves its bolt where it was drawn; the next spark armed outside a combination (a tap, the
    // level-end sweep) parks it at (1000, 1000), so the lightning it turns on draws no old link.
    [Theory]
    [InlineData(11)]
    [InlineData(17)]
    [InlineData(23)]
    [InlineData(24)]
    [InlineData(30)]
    public void A_spark_armed_after_a_chameleon_link_parks_the_link_bolts(int level) =>
        LevelHarness.OnBoardOf(level, ParksOldLink<GameGrid6org>, level);

    private static void ParksOldLink<TBoard>(int level)
        where TBoard : NineColumnBoard<TBoard>
    {
        using var h = NineColumnFixture<TBoard>.HoldTimers(BoardHarness<TBoard>.OfLevel(level, seed: 3, laterPlay: true, storm: false));
        BoardHarness<TBoard>.PaintStill(HexLayout.NineColumns);
        // The chameleon is three columns from the spark, outside the blast, so the link joins it
        // and draws a bolt.
        GridItem linkSpark = BoardHarness<TBoard>.At(3, 5), chameleon = BoardHarness<TBoard>.At(6, 7);
        linkSpark.id = Spark;
        chameleon.id = PieceKind.ChameleonBonus;
        ComboBlasts<TBoard> combos = h.Board.Combos;
        combos.Begin();
        HexBoard<TBoard>.canPlay = false;
        combos.AdditionalSparks(linkSpark);
        h.D.Advance(2.1);
        Assert.False(combos.combiniram2);
        // The bolt must still lie where the link drew it, or finding it parked further down would
        // prove nothing.
        Assert.NotEqual(1000f, combos.sparkEffect!.StartPosition.x);

        GridItem spark = BoardHarness<TBoard>.At(1, 6);
        spark.id = Spark;
        // Armed directly with no combination running, as the check of combiniram2 above made sure.
        h.Board.Blast.RowKiller2(spark);
        Assert.True(LightingAnim.da);
        // Both ends have to move, since a bolt with one end left behind would stretch across the
        // board.
        Assert.Equal((1000f, 1000f), (combos.sparkEffect.StartPosition.x, combos.sparkEffect.StartPosition.y));
        Assert.Equal((1000f, 1000f), (combos.sparkEffect.EndPosition.x, combos.sparkEffect.EndPosition.y));
    }
}
