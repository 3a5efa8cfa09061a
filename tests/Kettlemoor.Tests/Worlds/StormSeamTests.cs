using Kettlemoor.Engine;
using Kettlemoor.Tests.Board;
using static Kettlemoor.Tests.Worlds.StormControllerTests;

namespace Kettlemoor.Tests.Worlds;

/// <summary>
/// Where the storm controller and the boards' storm side meet: the stage flags and meter the controller writes are
/// what the hooks mark, a stage and a shake each keep the input shut until both are done, the weapon's button stays
/// off through a shake, a tap during a stage is refused, and the scene of no level runs the weapon as the fog world
/// does.
/// </summary>
public sealed class StormSeamTests
{
    private static int MarkedInWindow<TBoard>(StormHooks<TBoard> hooks, GridItem[,] items)
        where TBoard : HexBoard<TBoard>
    {
        (int x0, int x1, int y0, int y1) = hooks.Layout!.Window;
        int count = 0;
        for (int x = x0; x <= x1; x++)
        {
            for (int y = y0; y <= y1; y++)
            {
                count += items[x, y] is { id3: 1 } ? 1 : 0;
            }
        }

        return count;
    }

    // A scene left with a stage shown and no storm: the controller's start must come first, so the board's first
    // refresh already sees this scene's meter and its stage 0.
    [Theory]
    [InlineData(41, 17, 19)]
    [InlineData(45, 17, 19)]
    [InlineData(50, 15, 17)]
    public void The_board_s_first_refresh_sees_the_meter_and_flags_of_its_own_scene(int level, int stageZeroCells, int eyeCells) =>
        LevelHarness.OnBoardOf(level, FirstRefresh<GameGrid>, level, stageZeroCells, eyeCells);

    private static void FirstRefresh<TBoard>(int level, int stageZeroCells, int eyeCells)
        where TBoard : HexBoard<TBoard>
    {
        DesertStormManager2.stormLevel = 0;
        Array.Fill(DesertStormManager2.animTrue, true);
        using var h = LevelHarness.Open(level, laterPlay: true, settle: false);
        StormHooks<TBoard> hooks = StormHooksTests.Hooks<TBoard>();
        Assert.Equal(0, DesertStormManager2.StageShown);
        Assert.Equal(stageZeroCells, hooks.StageCells.Count);
        Assert.Equal(eyeCells, hooks.EyeCells.Count);

        // The start's refresh has left exactly the eye's pieces marked (a refresh with no storm leaves none).
        int filled = hooks.EyeCells.Count(c => HexBoard<TBoard>.HoldsPiece(c.x, c.y));
        Assert.True(filled > 0);
        Assert.Equal(filled, h.Items.Cast<GridItem>().Count(p => p is { id3: 1 }));
        Assert.All(hooks.EyeCells.Where(c => HexBoard<TBoard>.HoldsPiece(c.x, c.y)), c => Assert.True(hooks.InEye(h.At(c.x, c.y))));
    }

    // The controller's schedule raises the flags as moves are spent; the hooks' next refresh lists that stage's cells.
    [Theory]
    [InlineData(45, 13, 2, 24)]
    [InlineData(42, 19, 2, 30)]
    [InlineData(50, 16, 4, 15)]
    [InlineData(49, 22, 2, 20)]
    public void The_stage_the_schedule_reached_is_the_stage_the_hooks_mark(int level, int toMoves, int stage, int cells) =>
        LevelHarness.OnBoardOf(level, ScheduleToHooks<GameGrid>, level, toMoves, stage, cells);

    private static void ScheduleToHooks<TBoard>(int level, int toMoves, int stage, int cells)
        where TBoard : HexBoard<TBoard>
    {
        using var h = LevelHarness.Open(level, laterPlay: true);
        StormHooks<TBoard> hooks = StormHooksTests.Hooks<TBoard>();
        for (int moves = MovesManager.moves; moves >= toMoves; moves--)
        {
            MovesManager.moves = moves;
            h.D.Frames(3);
        }

        h.SecondsUntil(() => DesertStormManager2.desertPlay, 5);
        Assert.Equal(stage, DesertStormManager2.StageShown);
        hooks.Burq();
        Assert.Equal(cells, hooks.StageCells.Count);
        Assert.Equal(cells, MarkedInWindow(hooks, h.Items));
        Assert.All(hooks.StageCells, c => Assert.True(hooks.ShakesRing(c.x, c.y)));

        // The weapon empties the meter: the next refresh lists no storm cell, and a former one turns again.
        Own(1);
        h.D.Frame();
        Assert.True(h.D.Click(Controller(h).burqButton!));
        h.SecondsUntil(() => DesertStormManager2.stormLevel < 1, 5);
        hooks.Burq();
        Assert.Empty(hooks.StageCells);
        Assert.DoesNotContain(hooks.Layout!.Stage(stage)!.Cells, c => hooks.ShakesRing(c.x, c.y));
    }

    // Level 45 with no run on the board and its opening stage shown: (2, 8) is a storm centre.
    private static LevelHarness OpenStill45()
    {
        LevelHarness h = LevelHarness.Open(45, laterPlay: true);
        h.PaintStill();
        StormHooksTests.ShowStage(0);
        return h;
    }

    [Theory]
    [InlineData(45)]
    [InlineData(42)]
    [InlineData(48)]
    public void A_tap_while_a_stage_runs_is_refused_and_one_after_it_is_taken(int level)
    {
        using var h = LevelHarness.Open(level, laterPlay: true);
        h.PaintStill();
        DesertStormManager2 storm = Controller(h);
        int moves = MovesManager.moves;
        var ring = new Vector3Snapshot(h.Ring(4, 4));
        storm.StartStage(1);
        h.D.Frame();
        Assert.False(h.InputOpen);
        h.Tap(4, 4);
        h.D.Advance(0.3);
        Assert.True(ring.AllHome());
        Assert.Equal(moves, MovesManager.moves);

        h.SecondsUntil(() => h.InputOpen, 5);
        h.Tap(4, 4);
        h.D.Advance(0.2);
        Assert.True(ring.AnyAway());
    }

    // A stage that starts while a ring shakes (a delayed entry, or the clearing after an automatic drain): the shake's
    // end does not let taps in while the stage still holds the storm's gate; the stage's end does.
    [Fact]
    public void A_stage_that_starts_during_a_shake_keeps_the_input_shut_past_the_shake_s_end()
    {
        using LevelHarness h = OpenStill45();
        DesertStormManager2 storm = Controller(h);
        var home = new Vector3Snapshot(h.Ring(2, 8));
        h.Tap(2, 8);
        double tapped = h.D.Time;
        h.D.Advance(0.5);
        storm.StartStage(1);

        // The shake is over at 1.2 s and has given the board its input back; the stage holds on to 2.75 s.
        h.D.Advance(0.9);
        Assert.True(home.AllHome());
        Assert.True(h.CanPlay);
        Assert.False(h.InputOpen);
        h.SecondsUntil(() => h.InputOpen, 5);
        Assert.InRange(h.D.Time - tapped, 0.5 + 2.25 - 0.05, 0.5 + 2.25 + 0.05);
        Assert.True(home.AllHome());
    }

    [Fact]
    public void The_weapon_cannot_be_pressed_while_a_ring_shakes_and_can_after()
    {
        using LevelHarness h = OpenStill45();
        Own(2);
        DesertStormManager2 storm = Controller(h);
        h.D.Frame();
        Assert.True(storm.burqButton!.Interactable);

        h.Tap(2, 8);
        h.D.Frame();
        Assert.False(storm.burqButton.Interactable);
        Assert.False(h.D.Click(storm.burqButton));
        Assert.False(storm.weaponUsed);
        Assert.Equal(2, WeaponsOnFile());

        h.SecondsUntil(() => h.InputOpen, 5);
        h.D.Frame();
        Assert.True(h.D.Click(storm.burqButton));
        Assert.Equal(1, WeaponsOnFile());
        Assert.False(h.InputOpen);
    }

    // A spider's visit holds the storm's gate from its choice (0.5 s in) to its exit, so the weapon cannot be pressed
    // meanwhile; a visit with no captive to choose lets it go at once, and one whose scene is left lets it go with the
    // scene: the next level, a hostage level without a storm, opens its input after its start delay.
    [Theory]
    [InlineData(true, false)]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void A_spider_s_visit_on_level_48_holds_the_storm_s_gate_until_it_ends(bool captives, bool leave)
    {
        using var h = LevelHarness.Open(48, laterPlay: true);
        var board = (GameGrid12org)h.Board;
        DesertStormManager2 storm = Controller(h);
        Own(2);
        h.D.Frame();
        Assert.True(storm.burqButton!.Interactable);
        if (!captives)
        {
            PieceMoves.Hostages(h.Items).ForEach(p => p.id2 = Hostages<GameGrid12org>.BittenMark);
        }

        board.StartSequence(board.Spiders.ChooseSpider(null));
        h.D.Advance(0.4);
        Assert.True(GameGrid12org.startAndEndOfSpider);
        Assert.True(DesertStormManager2.desertPlay);
        h.D.Advance(0.2);
        Assert.Equal(captives, board.Spiders.thisSpider is not null);
        Assert.Equal(captives, GameGrid12org.startAndEndOfSpider);
        Assert.Equal(!captives, DesertStormManager2.desertPlay);
        if (!captives)
        {
            return;
        }

        Assert.False(storm.burqButton.Interactable);
        Assert.False(h.D.Click(storm.burqButton));
        Assert.False(storm.weaponUsed);
        Assert.Equal(2, WeaponsOnFile());
        if (leave)
        {
            h.D.Boot(LevelCatalogue.Level(21)!.BuildIndex);
            h.D.Frame();
            Assert.True(DesertStormManager2.desertPlay);
            Assert.InRange(h.SecondsUntil(() => h.InputOpen, 3), 1.4, 1.6);
            return;
        }

        h.D.Advance(3);
        Assert.False(DesertStormManager2.desertPlay);
        Assert.False(storm.burqButton.Interactable);
        h.SecondsUntil(() => board.Spiders.thisSpider is null, 15);
        Assert.True(DesertStormManager2.desertPlay);
        Assert.False(GameGrid12org.startAndEndOfSpider);
        h.D.Frame();
        Assert.True(storm.burqButton.Interactable);
        Assert.True(h.D.Click(storm.burqButton));
        Assert.Equal(1, WeaponsOnFile());
    }

    // Level 43's first spider comes 1 s into the play, during the opening stage. The storm's gate is one flag: the
    // stage's end at 2.25 s opens it while the spider still visits, whose own lock keeps the taps out to its exit.
    [Fact]
    public void Level_43_s_opening_stage_opens_the_storm_s_gate_at_its_end_while_the_first_spider_still_locks_the_taps()
    {
        using var h = LevelHarness.Open(43, laterPlay: true, settle: false);
        var board = (GameGrid12org)h.Board;
        Own(1);
        double started = h.D.Time;
        h.SecondsUntil(() => board.Spiders.thisSpider is not null, 3);
        Assert.False(DesertStormManager2.desertPlay);
        h.SecondsUntil(() => DesertStormManager2.desertPlay, 3);
        double opened = h.D.Time - started;
        Assert.InRange(opened, 2.25 - 0.05, 2.25 + 0.05);
        Assert.NotNull(board.Spiders.thisSpider);
        Assert.True(GameGrid12org.startAndEndOfSpider);
        Assert.False(h.InputOpen);
        h.SecondsUntil(() => board.Spiders.thisSpider is null, 15);
        Assert.True(DesertStormManager2.desertPlay);
        Assert.False(GameGrid12org.startAndEndOfSpider);
    }

    // The overlay lies over the storm's pieces: a press on the screen where it covers a storm centre still reaches
    // the piece and shakes its ring.
    [Fact]
    public void A_press_through_a_storm_overlay_reaches_the_piece_under_it()
    {
        using var h = LevelHarness.Open(45, laterPlay: true);
        h.PaintStill();
        DesertStormManager2 storm = Controller(h);
        GameObject overlay = storm.overlays[0]!;
        Assert.True(overlay.ActiveSelf);
        var board = (GameGrid15norg)h.Board;
        StormHooks<GameGrid15norg> hooks = StormHooksTests.Hooks<GameGrid15norg>();
        hooks.Burq();
        (int x, int y) = hooks.StageCells.Where(c => board.IsSkippedCentre(c.x, c.y))
            .MinBy(c => (h.At(c.x, c.y).Transform.Position - overlay.Transform.Position).Magnitude);
        Vector3 at = h.At(x, y).Transform.Position;
        Assert.True((at - overlay.Transform.Position).Magnitude < 0.62f, "within one cell");

        Vector3 screen = Camera.Main!.WorldToScreenPoint(at);
        h.D.PressScreen(screen.x, screen.y);
        Assert.True(hooks.burqmove);
        Assert.True(board.Turn.Runs);
        Assert.False(h.CanPlay);
    }

    // Leaving one desert level for another while a stage holds the input: the old controller's going must not lift
    // the new scene's holds, and the new scene's opening stage shuts the input for its own run only.
    [Fact]
    public void A_desert_level_entered_from_another_mid_stage_runs_its_own_opening_stage()
    {
        using var h = LevelHarness.Open(46, laterPlay: true, settle: false);
        Assert.False(DesertStormManager2.desertPlay);
        LevelEntry next = LevelCatalogue.Levels.First(l => l.Level == 45);
        h.D.Boot(next.BuildIndex);
        h.D.Frame();
        Assert.Equal(next.SceneName, SceneManager.ActiveScene.Name);
        Assert.False(DesertStormManager2.desertPlay);
        Assert.Equal(5, DesertStormManager2.stormLevel);
        double open = h.SecondsUntil(() => DesertStormManager2.desertPlay, 5);
        Assert.InRange(open, 2.25 - 0.1, 2.25 + 0.05);
    }

    [Fact]
    public void The_scene_of_no_level_runs_the_weapon_on_a_meter_of_2_and_leaves_the_input_alone()
    {
        using var h = BoardHarness<GameGrid31norg>.Fresh(42, 42);
        Own(2);
        h.D.Boot(LevelCatalogue.SceneOfNoLevel);
        DesertStormManager2 storm = h.D.Get(nameof(DesertStormManager2)).GetComponent<DesertStormManager2>()!;
        h.D.Frame();
        Assert.Equal(2, DesertStormManager2.stormLevel);
        Assert.Equal("2", storm.kolkoBurq!.Value);
        Assert.True(storm.burqButton!.Interactable);

        Assert.True(h.D.Click(storm.burqButton));
        Assert.Equal(1, WeaponsOnFile());
        Assert.True(DesertStormManager2.desertPlay);
        h.D.Advance(1.1);
        Assert.Equal(0, DesertStormManager2.stormLevel);
        Assert.False(storm.burqButton.Interactable);
        Assert.Equal("1", storm.kolkoBurq.Value);
    }

    [Fact]
    public void The_scene_of_no_level_turns_its_button_off_with_no_weapon_owned()
    {
        using var h = BoardHarness<GameGrid31norg>.Fresh(42, 42);
        h.D.Boot(LevelCatalogue.SceneOfNoLevel);
        DesertStormManager2 storm = h.D.Get(nameof(DesertStormManager2)).GetComponent<DesertStormManager2>()!;
        Own(0);
        h.D.Frame();
        Assert.Equal("0", storm.kolkoBurq!.Value);
        Assert.False(storm.burqButton!.Interactable);
        storm.BurqBtn();
        Assert.False(storm.weaponUsed);
        Assert.Equal(2, DesertStormManager2.stormLevel);
    }
}
