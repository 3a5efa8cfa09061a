using Kettlemoor.Engine;
using Kettlemoor.Tests.Board;
using static Kettlemoor.Tests.Worlds.StormControllerTests;

namespace Kettlemoor.Tests.Worlds;

/// <summary>
/// The storm's biggest frame: level 49's clearing, in which all ten stages reached play again at once, on a full
/// board at rest. What it leaves in the scene, how long its puffs live, and what the frame and its runs allocate.
/// </summary>
public sealed class StormVolumeTests
{
    // The ten stages' own cells, each puffed once a burst with the meter empty: 17 + 4 + 8 + 7 + 7 + 11 + 5 + 4 + 10 + 3.
    private const int PuffsPerClearingBurst = 76;

    private static readonly int[] Level49StageMoves = [24, 22, 19, 17, 14, 12, 9, 7, 5];

    private static IEnumerable<GameObject> Puffs(LevelHarness h) => h.D.Scene!.Objects.Where(BoardHarness<GameGrid>.IsPuff);

    private static void SettleStorm(LevelHarness h) =>
        h.SecondsUntil(() => DesertStormManager2.desertPlay && !Puffs(h).Any(), 4 * DesertStormManager2.StageSeconds);

    // The bytes one puff costs to make from its template once the scene's lists have room for it.
    private static long OnePuff(DesertStormManager2 storm)
    {
        World.Destroy(World.Instantiate(storm.desertStorm!, Vector3.Zero));
        long before = GC.GetAllocatedBytesForCurrentThread();
        GameObject puff = World.Instantiate(storm.desertStorm!, Vector3.Zero);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        World.Destroy(puff);
        return bytes;
    }

    /// <summary>Level 49 with its nine stages played, each to its end: the next drain step that empties the meter clears.</summary>
    private static LevelHarness AtLastStage(out DesertStormManager2 storm)
    {
        LevelHarness h = LevelHarness.Open(49, laterPlay: true);
        storm = Controller(h);
        foreach (int moves in Level49StageMoves)
        {
            MovesManager.moves = moves;
            h.D.Frame();
            SettleStorm(h);
        }

        Assert.Equal(9, storm.koiputglobal);
        return h;
    }

    [Fact]
    public void The_clearing_of_ten_stages_puffs_all_their_cells_in_its_frame_and_every_puff_is_gone_after_its_life()
    {
        using LevelHarness h = AtLastStage(out DesertStormManager2 storm);
        long onePuff = OnePuff(storm);
        Own(1);
        h.D.Frame();
        Assert.True(h.D.Click(storm.burqButton!));

        // The meter's last drain step and the clearing come in one frame: the frame measured last.
        long allocated = 0;
        int made = 0;
        while (DesertStormManager2.stormLevel >= 1)
        {
            int madeBefore = storm.PuffsMade;
            long before = GC.GetAllocatedBytesForCurrentThread();
            h.D.Frame();
            allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            made = storm.PuffsMade - madeBefore;
        }

        Assert.True(storm.dsvForOff);
        Assert.Equal(PuffsPerClearingBurst, Puffs(h).Count());

        // The puffs the earlier stages' puffs could not stand for, and for each of the ten runs its steps, its
        // sequence and its hold on the input, with room for the scene's and the gate's lists to grow once: no more
        // than a kilobyte a run.
        Assert.InRange(made, 1, PuffsPerClearingBurst);
        Assert.InRange(allocated, made * onePuff, made * onePuff + 10 * 1024);

        // Nine bursts 0.25 s apart, each puff living 0.5 s: never more than two bursts' puffs at once, and the last
        // gone half a second after the last burst; the input opens with the runs' end, before that.
        var shown = new HashSet<GameObject>(Puffs(h));
        int puffed = shown.Count, most = shown.Count;
        double opened = -1, start = h.D.Time;
        while (Puffs(h).Any())
        {
            h.D.Frame();
            List<GameObject> alive = [.. Puffs(h)];
            // A puff shown again is a new puff of a later burst: a puff hidden at its end is never shown again in
            // the same frame.
            puffed += alive.Count(p => !shown.Contains(p));
            shown = [.. alive];
            most = Math.Max(most, alive.Count);
            if (opened < 0 && DesertStormManager2.desertPlay)
            {
                opened = h.D.Time - start;
            }

            Assert.True(h.D.Time - start < 3, "puffs outlived the clearing");
        }

        double gone = h.D.Time - start;
        Assert.Equal(9 * PuffsPerClearingBurst, puffed);
        Assert.Equal(2 * PuffsPerClearingBurst, most);
        double lastBurst = (9 - 1) * 0.25;
        Assert.InRange(gone, lastBurst + 0.5 - 0.02, lastBurst + 0.5 + 0.02);
        Assert.InRange(opened, 2.25 - 0.02, 2.25 + 0.02);
        Assert.All(storm.overlays.Take(10), o => Assert.False(o!.ActiveSelf));
    }

    /// <summary>
    /// Level 46's stage 2, its biggest (25 puffs a burst), run on the board at rest: run again, its start and every
    /// frame until its last puff is gone allocate nothing, and it makes no puff (its first run, with what the process
    /// makes once, is not measured).
    /// </summary>
    [Fact]
    public void A_stage_run_again_allocates_nothing_from_its_start_to_its_last_puff()
    {
        using LevelHarness h = LevelHarness.Open(46, laterPlay: true);
        DesertStormManager2 storm = Controller(h);
        SettleStorm(h);
        for (int run = 0; run < 2; run++)
        {
            int made = storm.PuffsMade;
            long before = GC.GetAllocatedBytesForCurrentThread();
            storm.StartStage(2);
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.Equal(25, Puffs(h).Count());
            for (int frame = 0; frame == 0 || !DesertStormManager2.desertPlay || Puffs(h).Any(); frame++)
            {
                Assert.True(frame < 3 * 60, "the stage's run did not end");
                before = GC.GetAllocatedBytesForCurrentThread();
                h.D.Frame();
                allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            }

            if (run == 1)
            {
                Assert.Equal((0L, made), (allocated, storm.PuffsMade));
            }
        }
    }

    [Fact]
    public void A_clearing_again_and_every_frame_of_its_runs_allocate_nothing_its_puffs_and_runs_used_again()
    {
        using LevelHarness h = AtLastStage(out DesertStormManager2 storm);
        for (int clearing = 0; clearing < 2; clearing++)
        {
            // The drain's last step is due: the next frame empties the meter and the ten stages run again.
            storm.dsvForOff = false;
            DesertStormManager2.stormLevel = 1;
            storm.burqBtn = true;
            storm.burqfl1 = 0f;
            int made = storm.PuffsMade;
            long allocated = 0;
            for (int frame = 0; frame == 0 || !DesertStormManager2.desertPlay || Puffs(h).Any(); frame++)
            {
                Assert.True(frame < 3 * 60, "the clearing's runs did not end");
                long before = GC.GetAllocatedBytesForCurrentThread();
                h.D.Frame();
                allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            }

            Assert.True(storm.dsvForOff);
            if (clearing == 1)
            {
                Assert.Equal((0L, made), (allocated, storm.PuffsMade));
            }
        }
    }
}
