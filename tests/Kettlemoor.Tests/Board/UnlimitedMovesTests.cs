using Kettlemoor.Engine;
using Kettlemoor.Engine.Testing;
using Kettlemoor.Tests.Frame;

namespace Kettlemoor.Tests.Board;

/// <summary>
/// A level clock of the test's own: counts down while the level is played, stands still once it has ended, and
/// loses the level when it drops below zero. The test may stop it to win at an exact time.
/// </summary>
public sealed class TestClock(ClockBoard board, float seconds) : BoardModule<ClockBoard>(board, ModuleSlot.LevelTimer)
{
    public float Seconds { get; set; } = seconds;

    public bool Running { get; set; } = true;

    public override void FrameStep()
    {
        if (Running && !HexBoard<ClockBoard>.lvlfinished)
        {
            Seconds -= Time.DeltaTime;
        }
    }

    public override bool LevelLost => Seconds < 0f;

    public override float? SecondsLeft => Seconds;
}

/// <summary>
/// A seven-column board of the test's own whose levels have no move limit and are rated by seconds left, with the
/// extra-moves offer switched on. Level 1 has the clock; level 2 is rated by seconds without one, and level 3 has
/// no move limit but a star rule by moves: both are refused as they are entered.
/// </summary>
public sealed class ClockBoard : HexBoard<ClockBoard>
{
    public const int Goal = 100_000;
    public const float StartSeconds = 28f;

    public ClockBoard()
    {
        Offer = Use(new ExtraMovesOffer<ClockBoard>(this));
        Clock = Use(new TestClock(this, StartSeconds) { Levels = [1] });
    }

    public ExtraMovesOffer<ClockBoard> Offer { get; }

    public TestClock Clock { get; }

    /// <summary>Few moves, so the test's paid moves take the count below 0.</summary>
    public const int StartMoves = 2;

    public static string SceneOf(int level) => "ClockLevelScene" + level;

    protected override IReadOnlyList<BoardLevel> Levels { get; } =
    [
        Row(1, StarRule.BySeconds(14, 8)),
        Row(2, StarRule.BySeconds(14, 8)),
        Row(3, new StarRule(5, 3)),
    ];

    private static BoardLevel Row(int level, StarRule stars) =>
        new(new LevelEntry(level, 3, SceneOf(level), level, nameof(ClockBoard), level),
            new LevelTuning(level, Moves: StartMoves, ScoreGoal: Goal, BackMoves: 6, FreeMoves: 3, ThirdCounter: 10, stars)
            {
                MovesLimitPlay = false,
            });

    public static IReadOnlyList<ISceneDefinition> Scenes =>
        [.. Enumerable.Range(1, 3).Select(level => new SceneDefinition(level, SceneOf(level), BuildScene))];

    // The offer builds its own panels with the scene.
    private static void BuildScene() => LevelSceneBuilder.Build<ClockBoard>();
}

public class UnlimitedMovesTests
{
    private static (FrameFixture fixture, ClockBoard board) Enter(int level = 1)
    {
        var options = new DriverOptions { Seed = 5, FrameTime = BoardHarness<ClockBoard>.Frame };
        var fixture = new FrameFixture(ClockBoard.Scenes, options: options);
        BoardBot.StoreProgress(3, 3, 5);
        fixture.Driver.Boot(level);
        fixture.Driver.Advance(1.6);
        return (fixture, fixture.Driver.Get("GameGrid").GetComponent<ClockBoard>()!);
    }

    private static void AssertPlayGoesOn(ClockBoard board)
    {
        Assert.False(ClockBoard.lvlfinished);
        Assert.False(board.lost);
        Assert.False(board.Offer.IsOpen);
        Assert.False(ExtraMovesOffer<ClockBoard>.startOfextraMoves);
        Assert.False(board.Offer.extraMovesImg!.ActiveSelf);
    }

    private static int ShownStars(ClockBoard board) =>
        new[] { board.star1, board.star2, board.star3 }.Count(s => s.Sprite == board.pulnaStar);

    [Fact]
    public void Moves_never_run_out_the_counter_shows_them_unlimited_and_the_stars_follow_the_clock_at_the_win()
    {
        var (fixture, board) = Enter();
        using (fixture)
        {
            Driver d = fixture.Driver;
            Assert.True(board.InputOpen);
            Assert.Equal("Moves left: \u221E", board.movz.GetComponent<Text>()!.Value);

            // Paid moves, each with a run: the count goes on below 0 and input opens again after every one.
            Assert.Equal(ClockBoard.StartMoves, MovesManager.moves);
            for (int move = 0; move < 4; move++)
            {
                (int x, int y) = BoardHarness<ClockBoard>.CentreWithRun(board)!.Value;
                d.Press(ClockBoard._items[x, y].GameObject);
                Assert.True(d.RunUntil(() => board.Turn.Runs, 1));
                Assert.True(d.RunUntil(() => board.InputOpen, 15));
                Assert.Equal(ClockBoard.StartMoves - move - 1, MovesManager.moves);
                AssertPlayGoesOn(board);
            }

            Assert.True(ScoreManager.score >= 120);
            Assert.Equal("Moves left: \u221E", board.movz.GetComponent<Text>()!.Value);
            d.Advance(3);
            AssertPlayGoesOn(board);
            Assert.True(board.InputOpen);

            ScoreManager.score = ClockBoard.Goal;
            d.Frame();
            Assert.True(board.goalReached);
            float atWin = board.Clock.Seconds;
            // The four moves and the waits took some 17 of the clock's 28 s: a win in the two-star band.
            Assert.InRange(atWin, 8f, 13.99f);
            const int stars = 2;
            Assert.Equal(stars, board.starsEarned);

            Assert.True(d.RunUntil(() => board.conttonext2.GameObject.ActiveSelf, 20));
            Assert.Equal(atWin, board.Clock.Seconds);
            Assert.Equal(stars, GameGrid.howmanystars[0]);
            Assert.Equal(stars, ShownStars(board));
        }
    }

    [Theory]
    [InlineData(14f, 3)]
    [InlineData(13.9f, 2)]
    [InlineData(8f, 2)]
    [InlineData(7.9f, 1)]
    [InlineData(0.01f, 1)]
    // The clock has not run out at exactly 0, but no time is left to rate.
    [InlineData(0f, 0)]
    public void A_win_is_rated_by_the_seconds_left_on_the_clock(float seconds, int stars)
    {
        var (fixture, board) = Enter();
        using (fixture)
        {
            board.Clock.Running = false;
            board.Clock.Seconds = seconds;
            ScoreManager.score = ClockBoard.Goal;
            Assert.True(fixture.Driver.RunUntil(() => board.conttonext2.GameObject.ActiveSelf, 20));

            Assert.Equal(stars, board.starsEarned);
            Assert.Equal(stars, GameGrid.howmanystars[0]);
            Assert.Equal(stars, ShownStars(board));
        }
    }

    [Fact]
    public void Running_out_of_time_fails_the_level_and_the_extra_moves_offer_never_shows()
    {
        var (fixture, board) = Enter();
        using (fixture)
        {
            board.Clock.Seconds = 0.5f;
            fixture.Driver.Advance(0.6);
            Assert.True(board.lost);
            Assert.False(board.InputOpen);

            Assert.True(fixture.Driver.RunUntil(() => board.complvlda.Value == "Level failed!", 5));
            Assert.False(board.Offer.IsOpen);
            Assert.False(ExtraMovesOffer<ClockBoard>.startOfextraMoves);
            Assert.False(board.Offer.extraMovesImg!.ActiveSelf);
            Assert.Equal("Moves left: \u221E", board.movz.GetComponent<Text>()!.Value);
        }
    }

    [Theory]
    [InlineData(2, "level 2 is rated by the seconds left, but none of its modules keeps a clock")]
    [InlineData(3, "level 3 has no move limit, so it cannot be rated by the moves left")]
    public void A_level_whose_star_rule_the_board_cannot_serve_is_refused_as_it_is_entered(int level, string reason)
    {
        using var fixture = new FrameFixture(ClockBoard.Scenes);
        BoardBot.StoreProgress(3, 3, 5);
        var refused = Assert.Throws<InvalidOperationException>(() => fixture.Driver.Boot(level));
        Assert.Equal("ClockBoard: " + reason, refused.Message);
    }
}
