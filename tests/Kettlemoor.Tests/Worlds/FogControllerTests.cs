/*
 * Runs the fog controller in its real scenes and checks its row table and counter text without a
 * scene. When the moves left reach a row's value, the controller starts a cloud or a shuffle. A
 * cloud makes a wave of ghosts, flies to a piece and leaves two moves later. The static
 * fogEffectStopStart is the gate: true lets rows and taps through, false holds them during a
 * flight or shuffle. Moves, meter, target and kill counts are static too, so a test sets them
 * after opening its level and then runs frames for the controller to react.
 */
using Kettlemoor.Engine;
using Kettlemoor.Tests.Board;

namespace Kettlemoor.Tests.Worlds;

/// <summary>The fog controller in the fog levels' scenes: start, counter, meter, clouds, waves, shuffles and dances.</summary>
public class FogControllerTests
{
    /// <summary>
    /// The fixed seed makes a level open the same way each time.
    /// </summary>
    private static LevelHarness Open(int level) => LevelHarness.Open(level, laterPlay: true, seed: 3);

    private static FogEffectsScript Fog(LevelHarness h) => h.D.Get(nameof(FogEffectsScript)).GetComponent<FogEffectsScript>()!;

    private static Kettlemoor.Board BoardOf(LevelHarness h) => LevelBoards.OfScene(h.D.SceneName)!;

    /// <summary>Sets the moves left to a trigger's value and waits until the controller has started a cloud there.</summary>
    private static FogEffectsScript CloudAt(LevelHarness h, int moves)
    {
        FogEffectsScript fog = Fog(h);
        // A row fires only while the board takes input and the gate is open, so both must hold
        // before the moves are set.
        h.SecondsUntil(() => h.CanPlay && FogEffectsScript.fogEffectStopStart, 10);
        MovesManager.moves = moves;
        h.D.Frame();
        // Shows only that a cloud has started; it is set even when no place for ghosts is found
        // and no flight follows.
        Assert.True(fog.checkGhostPlace);
        return fog;
    }

    [Fact]
    public void The_scene_table_names_the_catalogue_s_boards_and_nothing_else_has_fog()
    {
        Assert.All(FogScenes.All, s => Assert.Equal(s.Board, LevelCatalogue.BoardClassOfScene(s.Scene)));
        Assert.All(FogScenes.All, s => Assert.Equal(s.Scene, LevelCatalogue.Level(s.Level)!.SceneName));
        // Levels 32 to 40, once each and in ascending order.
        Assert.Equal(Enumerable.Range(32, 9), FogScenes.All.Select(s => s.Level));
        Assert.False(FogEffectsScript.Serves("GameScene42norg"));
        Assert.False(FogEffectsScript.Serves("nowhere"));
    }

    [Fact]
    public void A_fog_scene_starts_with_the_target_at_100_and_the_gate_open_whatever_was_left()
    {
        using var h = BoardHarness<GameGrid15norg>.Fresh(36, 36);
        // Values such as an earlier level could leave behind. They are static, so the scene's
        // start has to put back 100 and true.
        FogEffectsScript.kolkoSaChams = 15;
        FogEffectsScript.fogEffectStopStart = false;
        h.D.Boot(LevelCatalogue.Level(36)!.BuildIndex);
        FogEffectsScript fog = h.D.Get(nameof(FogEffectsScript)).GetComponent<FogEffectsScript>()!;
        Assert.Equal(100, FogEffectsScript.kolkoSaChams);
        Assert.True(FogEffectsScript.fogEffectStopStart);
        Assert.False(fog.paricleObj2!.IsPlaying);
        Assert.True(fog.paricleObj!.IsPlaying);
    }

    /// <summary>
    /// Level 39 adds its 15 start ghosts to the waves: a target of 5 after one wave reads 17/20 at
    /// 17 kills and goes blank at 20. Before a wave, 15 kills still read 15/15 under the target of
    /// 100, but blank under a target of 0. Level 36 has nothing to add, so its target of 5 reads
    /// 3/5.
    /// </summary>
    [Theory]
    [InlineData(39, 17, 5, 1, "17/20")]
    [InlineData(39, 20, 5, 1, "")]
    [InlineData(39, 3, 100, 0, "3/15")]
    [InlineData(39, 15, 100, 0, "15/15")]
    [InlineData(39, 14, 0, 0, "14/15")]
    [InlineData(39, 15, 0, 0, "")]
    [InlineData(32, 12, 100, 0, "12/30")]
    [InlineData(32, 31, 5, 1, "31/35")]
    [InlineData(32, 35, 5, 1, "")]
    [InlineData(36, 3, 5, 1, "3/5")]
    [InlineData(36, 9, 10, 2, "9/10")]
    [InlineData(38, 14, 15, 3, "14/15")]
    [InlineData(38, 15, 15, 3, "")]
    [InlineData(40, 0, 100, 0, "")]
    [InlineData(33, 0, 100, 0, "")]
    [InlineData(35, 4, 100, 0, "")]
    public void The_counter_reads_the_kills_over_what_they_must_reach(int level, int count, int target, int waves, string text) =>
        Assert.Equal(text, FogEffectsScript.CounterText(FogScenes.All.Single(s => s.Level == level), count, target, waves));

    /// <summary>The rows that fire as the moves left fall from the level's moves to 1, with nothing else changing.</summary>
    private static string PlayOrder(FogScene fog, int meter)
    {
        var fired = new List<string>();
        // Rows may share a Once value; when one of them has fired, the others with that value are
        // passed over for the rest of the play.
        var once = new HashSet<FogOnce>();
        for (int m = LevelTunings.Of(LevelCatalogue.Level(fog.Level)!)!.Moves; m >= 1; m--)
        {
            foreach (FogRow row in fog.Rows)
            {
                // Kills and score are held at 0, so only the moves and the meter decide.
                if ((row.Once == FogOnce.None || !once.Contains(row.Once)) && row.Holds(m, 0, 0, meter, goalMet: false))
                {
                    once.Add(row.Once);
                    // The letter tells a shuffle from a cloud and the number is the moves left:
                    // s13 is a shuffle at 13.
                    fired.Add((row.Action == FogAction.Shuffle ? "s" : "c") + m);
                }
            }
        }

        return string.Join(" ", fired);
    }

    /// <summary>
    /// The meter decides as well as the moves. Level 34 at meter 4 gives clouds at 19, 15 and 10
    /// and shuffles at 13 and 8; at meter 3 the last two rows drop out, and at meter 1 the cloud at
    /// 15 goes too.
    /// </summary>
    [Theory]
    [InlineData(33, 5, "c15 c12 c9")]
    [InlineData(34, 4, "c19 c15 s13 c10 s8")]
    [InlineData(36, 4, "c15 s13 c12 c9 s6")]
    [InlineData(37, 2, "s10 s4")]
    [InlineData(38, 5, "c19 s16 c13 s10 c9 s6")]
    [InlineData(39, 3, "c24 s16 c13 s10")]
    [InlineData(40, 6, "c20 s18 c16 s13 c12 s7")]
    [InlineData(40, 4, "c20 s18 c16 s13 s10")]
    [InlineData(34, 3, "c19 c15 s13")]
    [InlineData(34, 2, "c19 c15 s13")]
    [InlineData(34, 1, "c19 s13")]
    public void Each_level_s_rows_fire_in_its_order_of_play_at_its_meter(int level, int meter, string order) =>
        Assert.Equal(order, PlayOrder(FogScenes.All.Single(s => s.Level == level), meter));

    [Fact]
    public void Level_32_and_35_fire_on_kills_and_score_and_a_met_goal_stops_the_shuffles()
    {
        FogScene l32 = FogScenes.All.Single(s => s.Level == 32);
        // The arguments are moves, kills, score, meter and whether the goal is met, and the list
        // has one result per row. Here 18 kills satisfy the first row alone; below, a score of 91
        // satisfies the second alone, and 25 kills with 91 satisfy all three.
        Assert.Equal([true, false, false], l32.Rows.Select(r => r.Holds(0, 18, 0, 0, false)));
        Assert.Equal([false, true, false], l32.Rows.Select(r => r.Holds(0, 0, 91, 0, false)));
        Assert.Equal([true, true, true], l32.Rows.Select(r => r.Holds(0, 25, 91, 0, false)));
        // More kills than in the line above, yet the second and third rows no longer hold: the met
        // goal stops them and leaves the first.
        Assert.Equal([true, false, false], l32.Rows.Select(r => r.Holds(0, 35, 91, 0, true)));
        FogScene l35 = FogScenes.All.Single(s => s.Level == 35);
        // In level 35 the met goal blocks neither row; 20 kills are enough for the first and 40
        // for both.
        Assert.Equal([true, false], l35.Rows.Select(r => r.Holds(0, 20, 0, 2, true)));
        Assert.Equal([true, true], l35.Rows.Select(r => r.Holds(0, 40, 0, 1, true)));
    }

    [Fact]
    public void A_cloud_makes_its_wave_flies_to_its_piece_with_taps_refused_and_leaves_two_moves_later()
    {
        using var h = Open(36);
        GridItem[,] items = h.Items;
        FogEffectsScript fog = CloudAt(h, 15);

        // The wave brings the target down from 100 to 5, and the cloud notes the 15 moves at which
        // it started, from which its departure is counted.
        Assert.Equal((true, 5, 15), (fog.addChams, FogEffectsScript.kolkoSaChams, fog.naKolkoMovesCloud));
        Assert.Equal((20, 20), (fog.whereToMakeGhostX, fog.whereToMakeGhostY));
        Assert.Equal(5, Ghosts.CellsOf(items).Count);
        // This flag stands for the flight: it is up from the start to the arrival, and the gate is
        // shut meanwhile.
        Assert.True(fog.isCloud1ONandReady);
        Assert.False(FogEffectsScript.fogEffectStopStart);

        // A tap in the flight is refused.
        h.D.Frame();
        (int x, int y) = h.CentreWithRun() ?? (4, 5);
        h.Tap(x, y);
        h.D.Frames(2);
        // An accepted tap would have spent a move.
        Assert.Equal(15, MovesManager.moves);

        h.SecondsUntil(() => !fog.isCloud1ONandReady, 4);
        Assert.True(FogEffectsScript.fogEffectStopStart);
        Assert.True(Vector3.Approximately(fog.cload1!.Transform.Position, fog.cloudItem1!.Transform.Position));
        Assert.Equal("0/5", fog.chamtext!.Value);

        // Two moves later it sets off; a move spent on the way does not strand it.
        MovesManager.moves = 13;
        // The cloud started at 15, so 13 is the point at which it sets off.
        h.D.Frames(3);
        Assert.True(fog.cloudLeaving);
        // Changed during the exit flight: a controller that asked for exactly 13 on each frame
        // would stop the cloud halfway.
        MovesManager.moves = 12;
        h.SecondsUntil(() => !fog.isCloud1ON, 5);
        Assert.True(Vector3.Approximately(fog.cload1!.Transform.Position, fog.goOutCloud!.Transform.Position));
        Assert.False(fog.checkGhostPlace);
    }

    [Fact]
    public void A_row_waits_for_the_board_s_input_and_the_gate_and_the_fog_never_opens_the_board_s_input()
    {
        using var h = Open(36);
        FogEffectsScript fog = Fog(h);
        h.SecondsUntil(() => h.CanPlay, 5);
        h.CanPlay = false;
        MovesManager.moves = 15;
        h.D.Frames(3);
        Assert.False(fog.isCloud1ON);

        h.CanPlay = true;
        // The moves still stand at 15, so the row fires as soon as input returns; it was delayed,
        // not lost.
        h.D.Frame();
        Assert.True(fog.isCloud1ONandReady);

        // A shuffle under way keeps the gate shut past the cloud's arrival; the board's own flag stays the board's.
        fog.StartSequence(fog.ChangeGhostPlaces());
        h.CanPlay = false;
        h.SecondsUntil(() => !fog.isCloud1ONandReady, 2.5);
        // The flight is over but the shuffle is not. Both hold the gate, and it opens only when
        // neither is running.
        Assert.False(FogEffectsScript.fogEffectStopStart);
        h.SecondsUntil(() => !fog.changingGhostPlaces, 3);
        Assert.True(FogEffectsScript.fogEffectStopStart);
        Assert.False(h.CanPlay);
    }

    /// <summary>
    /// Level 36's second cloud, after a first that flew and left: the frames from its start (the footprint search,
    /// the wave, its dance) to its arrival allocate no more than the counter's and the goal's new texts, 256 B
    /// (each frame of a flight made a dance and a search of its own before: 1.3 KB to start, 33 B a frame on).
    /// </summary>
    [Fact]
    public void A_later_cloud_s_start_and_flight_allocate_no_more_than_the_new_counter_texts()
    {
        using var h = Open(36);
        FogEffectsScript fog = CloudAt(h, 15);
        h.SecondsUntil(() => !fog.isCloud1ONandReady, 4);
        // The second cloud's meter, short of the shuffle's at 13 moves.
        DesertStormManager2.stormLevel = 3;
        // Two moves after the first cloud's start at 15, which sends it out before the second is
        // due at 12.
        MovesManager.moves = 13;
        h.SecondsUntil(() => !fog.isCloud1ON, 5);
        h.SecondsUntil(() => h.CanPlay && FogEffectsScript.fogEffectStopStart, 10);

        MovesManager.moves = 12;
        long allocated = 0;
        int frames = 0;
        // Each frame is measured separately, so the assertion between frames stays out of the sum.
        // The frames == 1 term forces a second pass even if the flight flag is not up after the
        // first.
        do
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            h.D.Frame();
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            // At 60 frames a second this allows four seconds before the loop gives up.
            Assert.True(++frames < 4 * 60, "the cloud never arrived");
        }
        while (fog.isCloud1ONandReady || frames == 1);

        Assert.True(fog.isCloud2ON);
        // Without a real flight the allocation limit would be met by doing nothing.
        Assert.True(frames > 30, $"a flight of {frames} frames");
        Assert.InRange(allocated, 0, 256);
    }

    [Fact]
    public void A_cloud_whose_piece_goes_in_its_flight_gives_up_the_flight_and_opens_the_gate()
    {
        using var h = Open(36);
        FogEffectsScript fog = CloudAt(h, 15);
        // The piece is the flight's destination. One frame later the controller must have dropped
        // the flight, or the gate would stay shut with no arrival to open it.
        World.Destroy(fog.cloudItem1!.GameObject);
        h.D.Frame();
        Assert.False(fog.isCloud1ONandReady);
        Assert.True(FogEffectsScript.fogEffectStopStart);
    }

    [Fact]
    public void A_cloud_with_no_footprint_keeps_the_target_and_waves_and_does_not_fly()
    {
        using var h = Open(36);
        // Done before the cloud starts, so that its search finds no place for a wave.
        foreach (GridItem piece in h.Items)
        {
            piece.id2 = 1;
        }

        FogEffectsScript fog = CloudAt(h, 15);
        // With no wave the target stays at 100 instead of falling to 5; CloudAt has already
        // confirmed that the cloud itself started.
        Assert.Equal((false, 100, false), (fog.addChams, FogEffectsScript.kolkoSaChams, fog.isCloud1ONandReady));
        Assert.True(FogEffectsScript.fogEffectStopStart);
        Assert.Empty(Ghosts.CellsOf(h.Items));
    }

    [Fact]
    public void With_the_goal_met_a_cloud_dances_and_leaves_without_ghosts()
    {
        using var h = Open(36);
        FogEffectsScript fog = Fog(h);
        // Before any wave the target is 100, so this count meets the goal on the next frame.
        GameGrid15norg.chamcount = 100;
        h.D.Frame();
        Assert.True(GameGrid15norg.goal2);
        CloudAt(h, 15);
        Assert.Equal((false, false), (fog.addChams, fog.isCloud1ONandReady));
        Assert.Empty(Ghosts.CellsOf(h.Items));
    }

    [Fact]
    public void A_shuffle_shuts_the_gate_for_three_seconds_and_moves_the_ghosts()
    {
        using var h = Open(37);
        FogEffectsScript fog = Fog(h);
        h.SecondsUntil(() => h.CanPlay, 5);
        // Kept for the end: a shuffle may move ghosts but must not add or lose any.
        int ghosts = Ghosts.CellsOf(h.Items).Count;
        MovesManager.moves = 10;
        h.D.Frame();
        Assert.True(fog.changeGhosts2 && fog.changingGhostPlaces && fog.paricleObj2!.IsPlaying);
        Assert.False(FogEffectsScript.fogEffectStopStart);

        // The shuffle lasts three seconds. The tap below, two frames after 2.9, still falls inside
        // it, and the further 0.2 passes its end.
        h.D.Advance(2.9);
        Assert.False(FogEffectsScript.fogEffectStopStart);
        (int x, int y) = h.CentreWithRun() ?? (4, 5);
        h.Tap(x, y);
        h.D.Frames(2);
        Assert.Equal(10, MovesManager.moves);

        h.D.Advance(0.2);
        Assert.True(FogEffectsScript.fogEffectStopStart);
        Assert.False(fog.changingGhostPlaces || fog.paricleObj2!.IsPlaying);
        Assert.Equal(ghosts, Ghosts.CellsOf(h.Items).Count);
        Assert.All(Ghosts.CellsOf(h.Items), c => Assert.True(c.y >= 2));
    }

    [Fact]
    public void Level_33_with_the_meter_out_before_its_first_cloud_holds_the_count_at_100_and_sends_no_cloud()
    {
        using var h = Open(33);
        FogEffectsScript fog = Fog(h);
        DesertStormManager2.stormLevel = 0;
        for (int i = 0; i < 5; i++)
        {
            // A different count is set before each frame and must be overwritten each time, which
            // shows that 100 is held and not merely set once.
            GameGrid13org.chamcount = i;
            h.D.Frame();
            Assert.Equal(100, GameGrid13org.chamcount);
        }

        // With a meter that is not empty, 15 moves would bring this level's first cloud.
        MovesManager.moves = 15;
        h.D.Frames(3);
        Assert.False(fog.isCloud1ON);
        Assert.Equal("", fog.chamtext!.Value);
        Assert.False(fog.paricleObj!.IsPlaying);
    }

    [Fact]
    public void After_a_wave_an_empty_meter_leaves_the_count_alone_and_sends_the_cloud_straight_out()
    {
        using var h = Open(36);
        FogEffectsScript fog = CloudAt(h, 15);
        // The meter runs out after the wave this time, so the count of 2 and the target of 5 must
        // stay, unlike before a first wave.
        DesertStormManager2.stormLevel = 0;
        GameGrid15norg.chamcount = 2;
        h.D.Frame();
        Assert.Equal((2, 5), (GameGrid15norg.chamcount, FogEffectsScript.kolkoSaChams));
        Assert.True(FogEffectsScript.fogEffectStopStart);
        // The moves are still at 15, so the cloud is not waiting for its usual two moves.
        h.SecondsUntil(() => !fog.isCloud1ON, 6);
        Assert.True(Vector3.Approximately(fog.cload1!.Transform.Position, fog.goOutCloud!.Transform.Position));
    }

    [Fact]
    public void Level_39_with_the_meter_out_before_its_first_wave_is_met_by_its_fifteen_start_ghosts()
    {
        using var h = Open(39);
        FogEffectsScript fog = Fog(h);
        DesertStormManager2.stormLevel = 0;
        GameGrid30norg.chamcount = 14;
        h.D.Frame();
        // The empty meter lowers the target to 0, which leaves only the 15 start ghosts to reach:
        // 14 is one short, and 15 meets the goal and blanks the counter.
        Assert.Equal((14, 0), (GameGrid30norg.chamcount, FogEffectsScript.kolkoSaChams));
        Assert.False(LevelBoards.LiveModule<IFogGoal>(h.D.SceneName)!.FogGoalMet);
        Assert.Equal("14/15", fog.chamtext!.Value);
        GameGrid30norg.chamcount = 15;
        h.D.Frame();
        Assert.True(LevelBoards.LiveModule<IFogGoal>(h.D.SceneName)!.FogGoalMet);
        Assert.Equal("", fog.chamtext!.Value);
    }

    [Fact]
    public void The_counter_of_level_32_and_38_is_the_board_s_ghost_row()
    {
        // The first level is closed before the second opens, as both would use the same static
        // state.
        using (var h = Open(32))
        {
            h.D.Frame();
            Assert.Equal("0/30", h.D.Get("chamtext").GetComponent<Text>()!.Value);
            Assert.Single(h.D.Get("Canvas").SelfAndDescendants(), o => o.Name == "chamtext");
        }

        using (var h = Open(38))
        {
            Assert.Single(h.D.Get("Canvas").SelfAndDescendants(), o => o.Name == "chamtext");
            Assert.Same(h.D.Get("chamtext").GetComponent<Text>(), Fog(h).chamtext);
        }
    }

    /// <summary>
    /// The numbers are the angles in degrees at which the swings end. Three or four swings finish
    /// upright at 0, while a single swing stops at 16.
    /// </summary>
    [Theory]
    [InlineData(4, new[] { 16f, -16f, 16f, 0f })]
    [InlineData(3, new[] { 16f, -16f, 0f })]
    [InlineData(1, new[] { 16f })]
    public void A_dance_swings_and_comes_back_to_its_start(int swings, float[] ends)
    {
        using var h = Open(36);
        FogEffectsScript fog = Fog(h);
        GameObject cloud = fog.cload2!;
        Vector3 scale = cloud.Transform.LocalScale;
        // The dance clears this flag when it ends but relies on its caller to set it.
        fog.startCload1dance = true;
        fog.StartSequence(fog.CloadDance(swings, cloud));
        var seen = new List<float>();
        for (int i = 0; i < swings; i++)
        {
            // The first and last swings cover 16 degrees in 20 steps, and those between cover 32
            // degrees in 40, so each step turns 0.8 degrees.
            int steps = i == 0 || i == swings - 1 ? 20 : 40;
            h.D.Frames(steps);
            seen.Add(MathF.Round(Signed(cloud.Transform.Rotation.EulerAngles.z), 2));
            // Passes the pause that follows each swing.
            h.D.Advance(0.1);
        }

        Assert.Equal(ends, seen);
        h.D.Frames(2);
        Assert.False(fog.startCload1dance);
        // A single swing has no way back, so the cloud stays 0.04 wider; the longer dances return
        // to the starting scale.
        Assert.Equal(swings == 1 ? scale.x + 0.04f : scale.x, cloud.Transform.LocalScale.x, 3);
        Assert.Equal(scale.z, cloud.Transform.LocalScale.z);
    }

    /// <summary>
    /// Euler angles are read from 0 to 360, so a swing to the other side comes back as 344 and
    /// becomes -16 here.
    /// </summary>
    private static float Signed(float degrees) => degrees > 180f ? degrees - 360f : degrees;

    [Fact]
    public void A_dance_of_no_swings_ends_at_once_and_a_dance_of_four_takes_at_least_1_6_seconds()
    {
        using var h = Open(36);
        FogEffectsScript fog = Fog(h);
        fog.startCload1dance = true;
        fog.StartSequence(fog.CloadDance(0, fog.cload2!));
        // No frame has run since the start: a dance without swings finishes inside StartSequence.
        Assert.False(fog.startCload1dance);

        fog.startCload1dance = true;
        fog.StartSequence(fog.CloadDance(4, fog.cload2!));
        // 120 steps and four pauses: at 60 frames a second each step takes a frame.
        h.D.Advance(1.6);
        Assert.True(fog.startCload1dance);
        // 120 steps take 2.0 seconds and four pauses of 0.1 add 0.4, so the dance ends near 2.4,
        // between the checks at 1.6 and 2.6.
        h.D.Advance(1.0);
        Assert.False(fog.startCload1dance);
    }

    [Fact]
    public void A_periodic_dance_comes_after_eight_seconds_of_cloud_activity_and_again_five_seconds_after_it_ends()
    {
        using var h = Open(36);
        FogEffectsScript fog = CloudAt(h, 15);
        h.D.Advance(7.9);
        Assert.False(fog.startCload1dance);
        h.D.Advance(0.2);
        // The dance starting here lasts about 200 / 60 + 6 × 0.1 = 3.9 seconds, just inside the
        // four allowed below.
        Assert.True(fog.startCload1dance);

        // A six-swing dance takes 200 steps and six pauses; the timer waits meanwhile.
        h.SecondsUntil(() => !fog.startCload1dance, 4);
        // Counted from the end of the dance: nothing at 4.9 seconds, a new dance by 5.1.
        h.D.Advance(4.9);
        Assert.False(fog.startCload1dance);
        h.D.Advance(0.2);
        Assert.True(fog.startCload1dance);
    }

    [Fact]
    public void Once_the_level_has_ended_the_fog_stops_and_no_row_fires()
    {
        using var h = Open(36);
        FogEffectsScript fog = Fog(h);
        h.SecondsUntil(() => h.CanPlay, 5);
        // Set once the board takes input, so the ended level is what keeps the row at 15 from
        // firing.
        BoardOf(h).Finished = true;
        MovesManager.moves = 15;
        h.D.Frames(2);
        Assert.False(fog.isCloud1ON || fog.paricleObj!.IsPlaying);
    }

    [Fact]
    public void Leaving_a_fog_scene_in_a_flight_leaves_the_gate_open()
    {
        using var h = Open(36);
        CloudAt(h, 15);
        // The gate is static and outlives the scene, so leaving in mid-flight has to open it, or
        // the next level would start with it shut.
        Assert.False(FogEffectsScript.fogEffectStopStart);
        SceneManager.LoadScene(new MapSceneDefinition().Name);
        h.D.Frames(2);
        Assert.True(FogEffectsScript.fogEffectStopStart);
    }
}
