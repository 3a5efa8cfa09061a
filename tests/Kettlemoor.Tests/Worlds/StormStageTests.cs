/*
 * Drives the storm controller of levels 41 to 50 and checks when stages start, what they puff, and
 * what they leave behind. A test opens a level, takes its controller, then either sets
 * MovesManager.moves and runs frames so the schedule starts a stage, or calls StartStage to run
 * one whatever the moves are. A run shuts the desertPlay gate, puffs over its cells, and after
 * 2.25 s opens the gate and settles its overlay. When the meter stormLevel is drained, the
 * clearing replays what it has to clear, hides the overlays, stops the schedule and leaves
 * dsvForOff true. Moves, meter and gate are static, so they are written and read on their types.
 */
using Kettlemoor.Engine;
using Kettlemoor.Tests.Board;
using static Kettlemoor.Tests.Worlds.StormControllerTests;

namespace Kettlemoor.Tests.Worlds;

/// <summary>The desert levels' storm stages: when they start, their puffs, their overlays, the clearing and the warning.</summary>
public sealed class StormStageTests
{
    /// <summary>
    /// Opens the level as a later play, so no first-play talk holds the board; the test about that
    /// talk calls LevelHarness.Open itself.
    /// </summary>
    private static LevelHarness Open(int level, bool settle = true) => LevelHarness.Open(level, laterPlay: true, settle: settle);

    /// <summary>
    /// Counts the puffs of the whole scene, whichever stage made them, so a test that wants one
    /// burst takes the difference around its StartStage call.
    /// </summary>
    private static int Puffs(LevelHarness h) => h.D.Scene!.Objects.Count(BoardHarness<GameGrid>.IsPuff);

    /// <summary>
    /// Stage 0 has its own flag, dsv0, and later stages are flagged in animTrue at their index, so
    /// the sum is the number of stages the schedule has started.
    /// </summary>
    private static int StagesStarted(DesertStormManager2 storm) => (storm.dsv0 ? 1 : 0) + DesertStormManager2.animTrue.Count(f => f);

    /// <summary>
    /// Destroys the piece's object but writes nothing to the board's items; the anchor test clears
    /// the items entry instead, so that it can put the same piece back.
    /// </summary>
    private static void Empty(LevelHarness h, int x, int y) => World.Destroy(h.At(x, y).GameObject);

    /// <summary>
    /// Each row lists the moves left at which stages 0, 1, 2 and so on start. Level 43, for
    /// example, starts stage 0 at 13 moves and stage 4 at 3.
    /// </summary>
    [Theory]
    [InlineData(41, new[] { 12, 11, 8, 5, 3, 1 })]
    [InlineData(42, new[] { 21, 20, 19, 18, 17, 16, 15, 14, 13 })]
    [InlineData(43, new[] { 13, 12, 9, 6, 3 })]
    [InlineData(44, new[] { 14, 13, 11, 9, 7, 5, 3, 1 })]
    [InlineData(45, new[] { 16, 15, 13, 12, 10, 9 })]
    [InlineData(46, new[] { 13, 12, 11, 10, 9, 8, 7, 6, 5, 4 })]
    [InlineData(47, new[] { 15, 14, 12, 11, 9, 8 })]
    [InlineData(48, new[] { 16, 15, 13, 11, 9, 7 })]
    [InlineData(49, new[] { 25, 24, 22, 19, 17, 14, 12, 9, 7, 5 })]
    [InlineData(50, new[] { 22, 21, 19, 18, 16, 15, 13, 12, 10, 8 })]
    public void On_a_full_board_each_stage_starts_once_at_exactly_its_moves(int level, int[] expected)
    {
        using var h = Open(level, settle: false);
        DesertStormManager2 storm = Controller(h);
        var started = new List<int>();
        int count = 0;
        // Counts down one move at a time, because a stage starts only while the moves left equal
        // its entry. Three frames are far shorter than a run of 2.25 s, so this also shows that a
        // stage does not wait for the one before it to end.
        for (int moves = MovesManager.moves; moves >= 1; moves--)
        {
            MovesManager.moves = moves;
            h.D.Frames(3);
            // Adds the current moves once for each newly set flag: a stage that started late, or
            // two that started together, would give a list other than the expected one.
            for (int now = StagesStarted(storm); count < now; count++)
            {
                started.Add(moves);
            }
        }

        Assert.Equal(expected, started);
        Assert.Equal(expected.Length - 1, DesertStormManager2.StageShown);
        // Stage 0 is not counted in koiputglobal, so five stages on level 43 give 4. On level 50
        // it stays at 1 however many stages have started.
        Assert.Equal(level == 50 ? 1 : expected.Length - 1, storm.koiputglobal);
    }

    /// <summary>
    /// Each row gives the puffs in the first burst of stages 0, 1, 2 and so on. The meter can widen
    /// a stage: stage 2 of level 49 puffs 25 cells with the meter at 3, but 8 with it at 0.
    /// </summary>
    [Theory]
    [InlineData(44, true, new[] { 4, 5, 5, 5, 7, 4, 5, 5 })]
    [InlineData(45, true, new[] { 18, 5, 6, 4, 7, 9 })]
    [InlineData(42, true, new[] { 14, 7, 5, 7, 7, 4, 6, 14, 7 })]
    [InlineData(49, true, new[] { 17, 4, 25, 7, 15, 11, 12, 8, 21, 13 })]
    [InlineData(49, false, new[] { 17, 4, 8, 7, 7, 11, 5, 4, 10, 3 })]
    [InlineData(46, true, new[] { 17, 4, 25, 7, 15, 11, 12, 8, 21, 13 })]
    [InlineData(43, true, new[] { 4, 7, 7, 5, 5, 5 })]
    [InlineData(41, true, new[] { 21, 4, 4, 4, 7, 9 })]
    [InlineData(50, true, new[] { 17, 28, 18, 7 })]
    [InlineData(50, false, new[] { 17, 11, 7, 7 })]
    public void A_burst_on_a_full_board_puffs_each_cell_of_its_stage(int level, bool meterUp, int[] perBurst)
    {
        using var h = Open(level);
        DesertStormManager2 storm = Controller(h);
        DesertStormManager2.stormLevel = meterUp ? 3 : 0;
        for (int stage = 0; stage < perBurst.Length; stage++)
        {
            int before = Puffs(h);
            // The first burst is made inside StartStage. No frame runs between the two counts, so
            // the difference belongs to this stage alone, although the runs started before it are
            // still going.
            storm.StartStage(stage);
            Assert.Equal(perBurst[stage], Puffs(h) - before);
        }

        // Nine bursts a run, 0.25 s apart.
        h.D.Advance(0.26);
        // At 0.26 s the second burst has just come, and the first burst's puffs, which live 0.5 s,
        // are still there, so the count must exceed the sum of the first bursts.
        int second = Puffs(h);
        Assert.True(second > perBurst.Sum());
    }

    /// <summary>
    /// The last two numbers are the column and row of the cell to empty. One missing piece silences
    /// the whole burst, not just its own cell.
    /// </summary>
    [Theory]
    [InlineData(46, 4, 5, 11)]
    [InlineData(45, 2, 2, 7)]
    [InlineData(50, 1, 5, 8)]
    public void A_burst_with_one_tested_cell_empty_makes_no_puff_at_all(int level, int stage, int x, int y)
    {
        using var h = Open(level);
        DesertStormManager2 storm = Controller(h);
        Empty(h, x, y);
        h.D.Frame();
        int before = Puffs(h);
        storm.StartStage(stage);
        Assert.Equal(before, Puffs(h));
        Assert.False(DesertStormManager2.desertPlay);
        // The run keeps its full length without puffs: nine bursts 0.25 s apart make 2.25 s, and
        // the margin of 0.02 s is just over one frame.
        Assert.InRange(h.SecondsUntil(() => DesertStormManager2.desertPlay, 3), 2.25 - 0.02, 2.25 + 0.02);
    }

    /// <summary>
    /// The flag tells whether the opening stage also shows a second overlay, which is kept at index
    /// 10, after the places of the stages' own overlays.
    /// </summary>
    [Theory]
    [InlineData(45, true)]
    [InlineData(47, true)]
    [InlineData(42, true)]
    [InlineData(43, false)]
    [InlineData(46, false)]
    public void The_opening_stage_ends_with_its_overlay_halfway_between_its_placement_pieces(int level, bool second)
    {
        using var h = Open(level);
        DesertStormManager2 storm = Controller(h);
        StormStageShow stage = StormScenes.Of(h.Entry.SceneName)!.Stages![0];
        GameObject overlay = storm.overlays[0]!;
        Assert.True(overlay.ActiveSelf);
        Vector3 middle = (h.At(stage.PlaceA.x, stage.PlaceA.y).Transform.Position + h.At(stage.PlaceB.x, stage.PlaceB.y).Transform.Position) / 2f;
        Assert.True(Vector3.Approximately(middle, overlay.Transform.Position));
        // A level may have no overlay at index 10; a null there counts as not shown.
        Assert.Equal(second, storm.overlays[10]?.ActiveSelf == true);
        Assert.Equal(second, stage.WithSecond);
    }

    [Fact]
    public void A_stage_whose_placement_piece_is_gone_at_its_end_keeps_the_overlay_s_place_and_lets_the_input_go()
    {
        using var h = Open(43);
        DesertStormManager2 storm = Controller(h);
        GameObject overlay = storm.overlays[1]!;
        // The place is noted before the run, since an overlay is put between its two pieces only
        // when its stage ends.
        Vector3 place = overlay.Transform.Position;
        storm.StartStage(1);
        h.D.Advance(1);
        Empty(h, 0, 3);
        // One second of the run has passed, so about 1.25 s of its 2.25 s remain: the missing
        // piece must not keep the gate from opening.
        Assert.InRange(h.SecondsUntil(() => DesertStormManager2.desertPlay, 3), 1.2, 1.3);
        Assert.True(overlay.ActiveSelf);
        Assert.Equal(place, overlay.Transform.Position);
    }

    [Fact]
    public void A_stage_whose_meter_empties_meanwhile_ends_with_its_overlay_hidden()
    {
        using var h = Open(45);
        DesertStormManager2 storm = Controller(h);
        storm.StartStage(1);
        h.D.Advance(1);
        // Sets by hand the state a clearing leaves, without running one. Only stage 1, still under
        // way, reads it at its end and hides its overlay; overlay 0, whose run is over, stays up.
        DesertStormManager2.stormLevel = 0;
        storm.dsvForOff = true;
        h.SecondsUntil(() => DesertStormManager2.desertPlay, 3);
        Assert.False(storm.overlays[1]!.ActiveSelf);
        Assert.True(storm.overlays[0]!.ActiveSelf);
    }

    [Fact]
    public void The_clearing_plays_every_stage_reached_once_more_in_one_frame_and_takes_their_overlays_down()
    {
        using var h = Open(48);
        DesertStormManager2 storm = Controller(h);
        foreach (int moves in (int[])[15, 13, 11])
        {
            MovesManager.moves = moves;
            h.D.Frame();
            // Waits out each stage, and the board's spider turn as well, before the moves change
            // again, so the stages are reached one after another and their puffs do not mix with
            // the clearing's.
            h.SecondsUntil(() => DesertStormManager2.desertPlay && !GameGrid12org.startAndEndOfSpider, 20);
        }

        Assert.Equal(3, storm.koiputglobal);
        Assert.All(storm.overlays.Take(4), o => Assert.True(o!.ActiveSelf));
        // Own is given a frame before the button is pressed; each press in this class keeps that
        // order.
        Own(1);
        h.D.Frame();
        Assert.True(h.D.Click(storm.burqButton!));
        h.SecondsUntil(() => DesertStormManager2.stormLevel < 1, 5);

        // Stages 0 to 3 burst together: 4 + 7 + 7 + 5 puffs (the earlier runs' puffs are long gone).
        Assert.True(storm.dsvForOff);
        Assert.Equal(23, Puffs(h));
        Assert.InRange(h.SecondsUntil(() => DesertStormManager2.desertPlay, 3), 2.25 - 0.02, 2.25 + 0.02);
        Assert.All(storm.overlays.Take(6), o => Assert.False(o!.ActiveSelf));
        // Nine moves is the entry of stage 4 on level 48, so its flag staying false shows that the
        // clearing has ended the schedule.
        MovesManager.moves = 9;
        h.D.Frames(3);
        Assert.False(DesertStormManager2.animTrue[4]);
    }

    [Fact]
    public void Level_50_s_storm_moves_on_one_overlay_at_a_time_and_leaves_nothing_to_clear()
    {
        using var h = Open(50);
        DesertStormManager2 storm = Controller(h);
        bool[] Shown() => [.. storm.overlays.Take(3).Select(o => o!.ActiveSelf)];
        Assert.Equal([true, false, false], Shown());
        // Each stage takes down the overlay before it as it ends: overlay 0 gives way to 1 at 21
        // moves, 1 to 2 at 19, and at 18 none is left.
        foreach ((int moves, bool[] shown) in new[] { (21, new[] { false, true, false }), (19, new[] { false, false, true }), (18, new[] { false, false, false }) })
        {
            MovesManager.moves = moves;
            h.D.Frame();
            h.SecondsUntil(() => DesertStormManager2.desertPlay, 3);
            Assert.Equal(shown, Shown());
        }

        Own(1);
        h.D.Frame();
        Assert.True(h.D.Click(storm.burqButton!));
        double emptied = h.SecondsUntil(() => DesertStormManager2.stormLevel < 1, 5);
        // With no overlay left there is no replay to wait for, so the gate is already open in the
        // frame that empties the meter. Five steps of 0.5 s make 2.5 s.
        Assert.True(DesertStormManager2.desertPlay);
        Assert.True(storm.dsvForOff);
        Assert.InRange(emptied, 5 * 0.5 - 0.05, 5 * 0.5 + 0.15);
    }

    /// <summary>
    /// Each row gives the moves at which the drain begins by itself and the height the meter has
    /// reached by then.
    /// </summary>
    [Theory]
    [InlineData(42, 5, 6)]
    [InlineData(45, 5, 5)]
    [InlineData(44, 1, 4)]
    [InlineData(47, 8, 5)]
    public void The_meter_drains_by_itself_at_the_level_s_moves_and_the_clearing_follows_with_no_weapon_spent(int level, int moves, int meter)
    {
        using var h = Open(level);
        Own(2);
        DesertStormManager2 storm = Controller(h);
        // Three seconds at one move above the threshold must leave the meter full, which shows
        // that reaching the threshold, and not time, sets off the drain.
        MovesManager.moves = moves + 1;
        h.D.Advance(3);
        Assert.Equal(meter, DesertStormManager2.stormLevel);
        MovesManager.moves = moves;
        double emptied = h.SecondsUntil(() => DesertStormManager2.stormLevel < 1, 5);
        // Each step of 0.5 s can come up to a frame late, so the upper margin grows with the
        // meter: a meter of 6 may take from 2.95 s to 3.17 s.
        Assert.InRange(emptied, meter * 0.5 - 0.05, meter * (0.5 + 0.02) + 0.05);
        Assert.True(storm.dsvForOff);
        Assert.False(storm.weaponUsed);
        Assert.Equal(2, WeaponsOnFile());

        // The drain goes on below 0 while its moves stand; no stage starts again.
        h.D.Advance(1.1);
        Assert.True(DesertStormManager2.stormLevel < 0);
        h.SecondsUntil(() => DesertStormManager2.desertPlay, 3);
        Assert.All(storm.overlays.Where(o => o is not null), o => Assert.False(o!.ActiveSelf));
    }

    // An anchor without a piece when the moves are reached holds the entry back until it is filled again, as long as
    // the moves left stand; once they have changed the entry is gone for good.
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void An_entry_whose_anchor_is_empty_waits_for_it_while_its_moves_stand(bool movesChange, bool starts)
    {
        using var h = Open(45);
        DesertStormManager2 storm = Controller(h);
        GridItem anchor = h.At(1, 6);
        // Only the items entry is cleared; the piece itself is kept in a local variable so that it
        // can be put back below.
        h.Items[1, 6] = null!;
        MovesManager.moves = 15;
        h.D.Frames(5);
        Assert.False(DesertStormManager2.animTrue[1]);
        Assert.True(DesertStormManager2.desertPlay);

        if (movesChange)
        {
            // Level 45 has no entry at 14 moves, so nothing else can start here and koiputglobal
            // must stay 0 after the anchor is back.
            MovesManager.moves = 14;
            h.D.Frame();
        }

        h.Items[1, 6] = anchor;
        h.D.Frame();
        Assert.Equal(starts, DesertStormManager2.animTrue[1]);
        Assert.Equal(starts, !DesertStormManager2.desertPlay);
        Assert.Equal(starts ? 1 : 0, storm.koiputglobal);
    }

    [Fact]
    public void A_press_before_the_first_stage_clears_by_replaying_stage_0_with_its_overlay_hidden()
    {
        using var h = Open(44);
        DesertStormManager2 storm = Controller(h);
        // Level 44 opens with more than 14 moves, the entry of stage 0, so no stage has started
        // yet.
        Assert.False(storm.dsv0);
        Own(1);
        h.D.Frame();
        Assert.True(h.D.Click(storm.burqButton!));
        int before = Puffs(h);
        double emptied = h.SecondsUntil(() => DesertStormManager2.stormLevel < 1, 5);
        Assert.InRange(emptied, 4 * 0.5 - 0.05, 4 * 0.5 + 0.1);
        // The replay puffs the 4 cells of stage 0 in the frame that empties the meter, yet leaves
        // dsv0 false: a replay does not count as a start.
        Assert.Equal(before + 4, Puffs(h));
        Assert.False(DesertStormManager2.desertPlay);
        Assert.InRange(h.SecondsUntil(() => DesertStormManager2.desertPlay, 3), 2.25 - 0.02, 2.25 + 0.02);
        Assert.False(storm.overlays[0]!.ActiveSelf);
        Assert.False(storm.dsv0);

        // No stage starts after the clearing.
        MovesManager.moves = 14;
        h.D.Frames(3);
        Assert.False(storm.dsv0);
        Assert.True(h.InputOpen);
    }

    // The schedule does not wait for the board's own flag: a first play's talk does not hold the opening stage back.
    [Theory]
    [InlineData(41)]
    [InlineData(43)]
    public void On_a_first_play_the_opening_stage_starts_while_the_talk_still_holds_the_board(int level)
    {
        // Leaves out laterPlay, so this is a first play, and does not settle, so the talk is still
        // on when the flags are read. The board's CanPlay and the storm's desertPlay are separate
        // flags, both shut here.
        using var h = LevelHarness.Open(level, settle: false);
        DesertStormManager2 storm = Controller(h);
        h.D.Frames(3);
        Assert.False(h.CanPlay);
        Assert.True(storm.dsv0);
        Assert.False(DesertStormManager2.desertPlay);
    }

    [Fact]
    public void A_level_that_ends_during_the_drain_is_not_cleared_and_keeps_its_overlays()
    {
        using var h = Open(45);
        DesertStormManager2 storm = Controller(h);
        Own(1);
        h.D.Frame();
        Assert.True(h.D.Click(storm.burqButton!));
        h.D.Advance(1);
        // The flag is static for each board type, so it has to be set on GameGrid15norg, the board
        // of level 45. The drain still runs down to empty; only the clearing is left out.
        HexBoard<GameGrid15norg>.lvlfinished = true;
        h.SecondsUntil(() => DesertStormManager2.stormLevel < 1, 5);
        int puffs = Puffs(h);
        h.D.Advance(0.5);
        Assert.False(storm.dsvForOff);
        Assert.Equal(puffs, Puffs(h));
        Assert.True(storm.overlays[0]!.ActiveSelf);

        // Only the clearing's replays open the gate the press shut: the ended level keeps it shut to its scene's end.
        Assert.False(DesertStormManager2.desertPlay);
    }

    [Fact]
    public void Level_41_s_third_stage_warns_with_blinking_signs_and_raises_the_meter_twice()
    {
        using var h = Open(41);
        DesertStormManager2 storm = Controller(h);
        Image sign = storm.attencione!;
        Assert.False(sign.GameObject.ActiveSelf);
        // Eight moves is the entry of stage 2 on level 41, the stage that brings the warning.
        MovesManager.moves = 8;
        h.D.Frame();
        Assert.True(storm.changingStormLevel2);
        Assert.True(DesertStormManager2.animTrue[2]);
        Sprite first = sign.Sprite!;
        Assert.InRange(h.SecondsUntil(() => sign.Sprite != first, 1), 0.28, 0.33);
        Assert.Same(storm.attenc2, sign.Sprite);
        Assert.True(sign.GameObject.ActiveSelf);
        Assert.Equal(2, DesertStormManager2.stormLevel);
        // Each wait is measured from the end of the one before. Added up, the sprite changes at
        // about 0.3 s, the meter rises to 3 at 1 s and to 4 at 3 s, and the sign goes at 4 s.
        Assert.InRange(h.SecondsUntil(() => DesertStormManager2.stormLevel == 3, 2), 0.65, 0.72);
        Assert.InRange(h.SecondsUntil(() => DesertStormManager2.stormLevel == 4, 3), 1.98, 2.02);
        Assert.InRange(h.SecondsUntil(() => !sign.GameObject.ActiveSelf, 2), 0.98, 1.02);
        Assert.False(storm.changingStormLevel2);
        h.D.Advance(2);
        // Two more seconds show that the warning does not raise the meter a third time.
        Assert.Equal(4, DesertStormManager2.stormLevel);
    }
    // The storm's gate is one flag, not a count of what holds it: of several stage runs going at once, the first to
    // end opens it. On 41 stage 1 and stage 2 a second later: open at 2.25 s, while stage 2 runs on to 3.25 s.
    [Fact]
    public void Of_two_stage_runs_a_second_apart_the_first_to_end_opens_the_gate()
    {
        using var h = Open(41);
        DesertStormManager2 storm = Controller(h);
        double started = h.D.Time;
        storm.StartStage(1);
        h.D.Advance(1);
        storm.StartStage(2);
        Assert.False(DesertStormManager2.desertPlay);
        h.SecondsUntil(() => DesertStormManager2.desertPlay, 5);
        Assert.InRange(h.D.Time - started, 2.25 - 0.03, 2.25 + 0.03);
        h.D.Frame();
        Assert.True(h.InputOpen);

        // The second run shuts nothing again as it ends.
        h.D.Advance(1.2);
        // By now about 3.45 s have passed since the first start, beyond the second run's end at
        // 3.25 s.
        Assert.True(DesertStormManager2.desertPlay);
    }

    // Level 44 at 1 move left: stage 7 starts and the meter (4) drains by itself; the clearing's replays start 2 s in,
    // while stage 7 still runs, and its end at 2.25 s opens the gate.
    [Fact]
    public void On_44_at_1_move_left_the_last_stage_s_end_opens_the_gate_while_the_clearing_still_replays()
    {
        using var h = Open(44);
        DesertStormManager2 storm = Controller(h);
        MovesManager.moves = 1;
        h.D.Frame();
        double started = h.D.Time;
        Assert.True(DesertStormManager2.animTrue[7]);
        Assert.False(DesertStormManager2.desertPlay);
        h.SecondsUntil(() => DesertStormManager2.desertPlay, 6);
        Assert.InRange(h.D.Time - started, 2.25 - 0.03, 2.25 + 0.03);
        // Four steps of 0.5 s emptied the meter at 2 s, so the clearing had already begun when the
        // gate opened; its own replays last until about 4.25 s.
        Assert.True(storm.dsvForOff);
    }
}
