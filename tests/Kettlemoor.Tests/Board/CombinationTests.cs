/*
 * Drives taps through a level 11 harness and reads the board's modules to pin down how two bonus
 * pieces combine. A first tap leaves a piece in firstComboClicked when it has a partner beside it;
 * a second tap completes the pair, fires the piece alone or starts a turn. The timed tests follow
 * simulated time from the tap to the blast, the score and the reopening of input. Grid, score and
 * moves are static, so a harness has to exist before pieces are set.
 */
using Kettlemoor.Engine;

namespace Kettlemoor.Tests.Board;

/// <summary>The combinations of two bonus pieces on the nine-column boards (level 11 on a later play).</summary>
public class CombinationTests
{
    private const int Spark = PieceKind.SparkBonus;
    private const int Super = PieceKind.SuperSparkBonus;
    private const int Cham = PieceKind.ChameleonBonus;

    /// <summary>
    /// The outcomes are told apart by board state after the tap: a set firstComboClicked,
    /// legalCombo with combiniram2, Blast.da2 with the tapped piece as Light, or a running turn.
    /// </summary>
    public enum Outcome
    {
        Pending,
        Complete,
        LoneFire,
        Rotation,
    }

    /// <summary>A still level 11 with bonus pieces put in place ("kind@x,y").</summary>
    private static Level11 Board(params string[] pieces)
    {
        // Still and Set are static and take no board, so the level has to be up before they run.
        var p = new Level11();
        Level11.Still();
        foreach (string piece in pieces)
        {
            // "10@4,6" gives kind 10 and cell "4,6"; a kind that is not a number throws and fails
            // the test.
            string[] parts = piece.Split('@');
            Level11.Set(int.Parse(parts[0]), parts[1]);
        }

        return p;
    }

    private static (int x, int y) Cell(string xy) => (int.Parse(xy.Split(',')[0]), int.Parse(xy.Split(',')[1]));

    /// <summary>
    /// With a null first cell the tapped cell gets the single tap. So a spark at 4,6 under a
    /// chameleon at 4,7 is Pending when 4,6 alone is tapped, and Complete when 4,7 follows.
    /// </summary>
    [Theory]
    // A lone spark fires on its first tap; with a bonus neighbour it only waits (rows 1 and 11 look one way only).
    [InlineData(new[] { "10@4,6" }, null, "4,6", Outcome.LoneFire)]
    [InlineData(new[] { "10@4,6", "8@4,7" }, null, "4,6", Outcome.Pending)]
    [InlineData(new[] { "12@4,6", "10@4,5" }, null, "4,6", Outcome.Pending)]
    [InlineData(new[] { "10@4,11", "8@4,10" }, null, "4,11", Outcome.Pending)]
    [InlineData(new[] { "10@4,11" }, null, "4,11", Outcome.LoneFire)]
    [InlineData(new[] { "10@4,1", "8@4,2" }, null, "4,1", Outcome.Pending)]
    [InlineData(new[] { "10@4,1" }, null, "4,1", Outcome.LoneFire)]
    // A chameleon waits only under or over a spark; over a chameleon it gets its own tap (a rotation here).
    [InlineData(new[] { "8@4,6", "10@4,7" }, null, "4,6", Outcome.Pending)]
    [InlineData(new[] { "8@4,6", "8@4,7" }, null, "4,6", Outcome.Rotation)]
    // The second tap: the neighbour completes; the pending piece again fires alone or gets the chameleon's tap.
    [InlineData(new[] { "10@4,6", "8@4,7" }, "4,6", "4,7", Outcome.Complete)]
    [InlineData(new[] { "10@4,6", "8@4,7" }, "4,7", "4,6", Outcome.Complete)]
    [InlineData(new[] { "10@4,6", "10@4,5" }, "4,6", "4,5", Outcome.Complete)]
    [InlineData(new[] { "10@4,6", "8@4,7" }, "4,6", "4,6", Outcome.LoneFire)]
    [InlineData(new[] { "8@4,7", "10@4,6" }, "4,7", "4,7", Outcome.Rotation)]
    // A chameleon pending, the chameleon below it tapped: dropped, and the lower one is a first tap.
    [InlineData(new[] { "10@4,8", "8@4,7", "8@4,6" }, "4,7", "4,6", Outcome.Rotation)]
    // A tap elsewhere drops the pending piece and rotates there.
    [InlineData(new[] { "10@4,6", "8@4,7" }, "4,6", "2,5", Outcome.Rotation)]
    public void A_tap_makes_a_piece_pending_completes_fires_alone_or_goes_on_as_a_first_tap(
        string[] pieces, string? first, string tapped, Outcome outcome)
    {
        using Level11 p = Board(pieces);
        BonusCombinations<GameGrid6org> combos = p.B.Combinations;
        if (first is not null)
        {
            (int fx, int fy) = Cell(first);
            p.H.Tap(fx, fy);
            // Proves the starting state: without a pending piece the second tap would be judged as
            // a first one.
            Assert.Same(Level11.At(fx, fy), combos.firstComboClicked);
        }

        (int x, int y) = Cell(tapped);
        // Taken before the tap, so the checks compare with the piece that was tapped even if the
        // grid changes.
        GridItem piece = Level11.At(x, y);
        p.H.Tap(x, y);

        // Pending expects the tapped piece; a lone fire and a rotation expect null. For Complete
        // the field is compared with itself, so the flags checked next decide that case.
        Assert.Equal(outcome == Outcome.Pending ? piece : outcome == Outcome.Complete ? combos.firstComboClicked : null,
            combos.firstComboClicked);
        // Comparing two booleans tests both ways: the flags must be set together for Complete and
        // must not be for the other three outcomes.
        Assert.Equal(outcome == Outcome.Complete, combos.legalCombo && p.B.Combos.combiniram2);
        Assert.Equal(outcome == Outcome.LoneFire, p.B.Blast.da2 && p.B.Blast.Light == piece);
        Assert.Equal(outcome == Outcome.Rotation, p.B.Turn.Runs);
        Assert.False(combos.legalCombo2);
    }

    [Theory]
    [InlineData(Cham, Cham)]
    [InlineData(Cham, PieceKind.Red)]
    [InlineData(Spark, PieceKind.UltraBonus)]
    public void Pieces_that_never_combine_make_no_pair(int a, int b) => Assert.Equal(ComboPair.None, ComboPairs.Of(a, b));

    [Fact]
    public void Two_sparks_flash_eight_times_blast_columns_3_to_5_at_3_6_s_and_open_input_at_5_1_s()
    {
        using Level11 p = Board("10@4,6", "10@4,5");
        GridItem a = Level11.At(4, 5);
        int score = ScoreManager.score;
        int moves = MovesManager.moves;
        p.H.Tap(4, 6);
        p.H.Tap(4, 5);
        // The times below count from the second tap, which completes the pair.
        double start = p.D.Time;
        GameObject glow = p.B.Combinations.fluid ?? throw new InvalidOperationException("the scene gives the pair's effect");
        Vector3 upper = Level11.At(4, 6).Transform.Position;
        // Both sparks stand in column 4, so the effect keeps their x and takes the mean of their
        // y.
        Assert.Equal(a.Transform.Position.x, glow.Transform.Position.x);
        Assert.Equal((a.Transform.Position.y + upper.y) / 2f, glow.Transform.Position.y);

        var shown = new List<string>();
        for (int step = 0; step < 8; step++)
        {
            // Samples fall at 0.1, 0.3 and so on up to 1.5 s, so a flash of 0.2 s is read at its
            // middle.
            p.D.Advance(step == 0 ? 0.1 : 0.2);
            shown.Add(a.GetComponent<SpriteRenderer>()!.Sprite!.Name);
        }

        Assert.Equal(Enumerable.Repeat(new[] { "spark3", "spark1combo" }, 4).SelectMany(s => s), shown);

        // Taps while it runs change nothing.
        p.D.RunUntil(() => p.D.Time - start >= 3.0, 5);
        // On an idle board a tap at (2,5) starts a rotation, so a turn that does not run shows the
        // tap was refused.
        p.H.Tap(2, 5);
        Assert.False(p.B.Turn.Runs);
        Assert.True(p.B.Combos.combiniram2);

        // The fall of combiniram2 marks the blast; the score and the effect's removal are read
        // 0.35 s later, once the clearing has had time to happen.
        p.D.RunUntil(() => !p.B.Combos.combiniram2, 2);
        Assert.InRange(p.D.Time - start, 3.55, 3.7);
        p.D.Advance(0.35);
        // Three columns at the 110 points a lone spark earns for one: 3 x 110 = 330.
        Assert.Equal(score + 330, ScoreManager.score);
        Assert.False(GameObject.Exists(glow));
        Assert.Null(p.B.Combinations.fluidSmall);
        Assert.Equal(moves, MovesManager.moves);

        // 5.0 s lies just under the 5.05 s lower bound for the opening, so this tap must still be
        // refused.
        p.D.RunUntil(() => p.D.Time - start >= 5.0, 3);
        p.H.Tap(2, 5);
        Assert.False(p.B.Turn.Runs);
        p.D.RunUntil(() => p.B.InputOpen, 1);
        Assert.InRange(p.D.Time - start, 5.05, 5.2);
        Assert.Null(p.B.Combinations.firstComboClicked);
    }

    [Fact]
    public void A_lone_spark_clears_its_column_at_2_s_and_opens_input_at_3_5_s()
    {
        using Level11 p = Board("10@4,6");
        int score = ScoreManager.score;
        p.H.Tap(4, 6);
        double start = p.D.Time;
        // da2 stays set from the tap to the clearing, so its fall times the blast; input follows
        // about 1.5 s later.
        p.D.RunUntil(() => !p.B.Blast.da2, 3);
        Assert.InRange(p.D.Time - start, 1.95, 2.1);
        p.D.RunUntil(() => p.B.InputOpen, 3);
        Assert.InRange(p.D.Time - start, 3.45, 3.6);
        Assert.Equal(score + 110, ScoreManager.score);
    }

    [Fact]
    public void A_pending_piece_taken_off_the_board_is_forgotten_with_its_mark_and_the_next_tap_is_a_first_tap()
    {
        using Level11 p = Board("10@4,6", "8@4,7", "10@2,6");
        BonusCombinations<GameGrid6org> combos = p.B.Combinations;
        p.H.Tap(4, 6);
        GameObject mark = combos.fluidSmall ?? throw new InvalidOperationException("the scene gives the pending mark");
        Assert.True(GameObject.Exists(mark));

        // The recycling or the push takes the pending piece out while input is open.
        GridItem pending = Level11.At(4, 6);
        // Destroying the object and refilling its cell leaves firstComboClicked holding a piece
        // that is gone, which the next tap has to notice.
        World.Destroy(pending.GameObject);
        GameGrid6org._items[4, 6] = p.B.InstantiateCandy(4, 6);

        // The spark at (2,6) has no bonus neighbour, so as a first tap it must fire at once.
        p.H.Tap(2, 6);
        Assert.False(GameObject.Exists(mark));
        Assert.True(p.B.Blast.da2);
        Assert.Same(Level11.At(2, 6), p.B.Blast.Light);
        Assert.Null(combos.firstComboClicked);
    }

    [Fact]
    public void A_spark_with_a_chameleon_links_and_arms_the_sparks_blast_and_the_pair_is_resolved_when_it_fires()
    {
        using Level11 p = Board("10@4,6", "8@4,7");
        GridItem? resolved = null;
        p.B.Combos.Resolved += spark => resolved = spark;
        GridItem spark = Level11.At(4, 6);
        // The chameleon is tapped first, yet the spark must become the blast's Light: the order of
        // taps does not choose the piece that fires.
        p.H.Tap(4, 7);
        p.H.Tap(4, 6);
        p.D.Advance(1.7);
        Assert.True(p.B.Blast.da2);
        Assert.Same(spark, p.B.Blast.Light);
        p.D.RunUntil(() => resolved is not null, 3);
        Assert.Same(spark, resolved);
        Assert.False(p.B.Combos.combiniram);
        p.D.RunUntil(() => p.B.InputOpen, 3);
    }

    // The boards of levels 13 and 18 and of the Bomb Bandits make the marks of a combination like every nine-column
    // board, and the Bomb board's scenes carry the column lightning (resting on columns 0 and 1) and the link bolts.
    [Theory]
    [InlineData(13)]
    [InlineData(18)]
    [InlineData(14)]
    [InlineData(15)]
    [InlineData(19)]
    [InlineData(36)]
    [InlineData(40)]
    [InlineData(45)]
    public void The_scene_carries_the_column_lightning_the_link_bolts_and_the_combination_marks(int level) =>
        LevelHarness.OnBoardOf(level, MarksAndLightning<GameGrid10org>, level);

    /// <summary>
    /// Generic because _items is a static of HexBoard&lt;TBoard&gt;: the type argument must be the
    /// level's own board, or the sparks would be written to another grid.
    /// </summary>
    private static void MarksAndLightning<TBoard>(int level)
        where TBoard : NineColumnBoard<TBoard>
    {
        using var h = BoardHarness<TBoard>.OfLevel(level, seed: 3, laterPlay: true, storm: false);
        Assert.All(new[] { "sparkEffect", "sparkEffect2", "sparkEffect3" }, name => Assert.NotNull(h.D.Find(name)));
        Assert.Equal(9, h.Board.Blast.ob.Length);
        Assert.Equal([0, 1], Enumerable.Range(0, 9).Where(x => h.Board.Blast.ob[x]!.ActiveSelf));
        h.SecondsUntil(() => h.Board.InputOpen, 5);

        HexBoard<TBoard>._items[4, 6].id = Spark;
        HexBoard<TBoard>._items[4, 5].id = Spark;
        h.Tap(4, 6);
        GameObject mark = h.Board.Combinations.fluidSmall ?? throw new InvalidOperationException("no pending mark");
        Assert.True(GameObject.Exists(mark));
        h.Tap(4, 5);
        Assert.True(h.Board.Combinations.fluid is { } glow && GameObject.Exists(glow));
        h.SecondsUntil(() => h.Board.Blast.da2, 3);
        // Sparks in column 4 light columns 3 to 5, so the lightning resting on 0 and 1 must be off
        // by now.
        Assert.Equal([3, 4, 5], Enumerable.Range(0, 9).Where(x => h.Board.Blast.ob[x]!.ActiveSelf));
    }
}
