using Kettlemoor.Engine;
using Kettlemoor.Tests.Board;
using static Kettlemoor.Tests.Worlds.StormControllerTests;

namespace Kettlemoor.Tests.Worlds;

/// <summary>
/// The storm's biggest frame: level 49's clearing, in which all ten stages reached play again at once, on a full
/// board at rest. What it leaves in the scene, how long its puffs live, and what the frame allocates.
/// </summary>
public sealed class StormVolumeTests
{
    // The ten stages' own cells, each puffed once a burst with the meter empty: 17 + 4 + 8 + 7 + 7 + 11 + 5 + 4 + 10 + 3.
    private const int PuffsPerClearingBurst = 76;

    private static readonly int[] Level49StageMoves = [24, 22, 19, 17, 14, 12, 9, 7, 5];

    private static IEnumerable<GameObject> Puffs(LevelHarness h) => h.D.Scene!.Objects.Where(o => o.Name == BoardHarness<GameGrid>.StormPuffName);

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

    [Fact]
    public void The_clearing_of_ten_stages_puffs_all_their_cells_in_its_frame_and_every_puff_is_gone_after_its_life()
    {
        using var h = LevelHarness.Open(49, laterPlay: true);
        DesertStormManager2 storm = Controller(h);
        foreach (int moves in Level49StageMoves)
        {
            MovesManager.moves = moves;
            h.D.Frame();
            SettleStorm(h);
        }

        Assert.Equal(9, storm.koiputglobal);
        long onePuff = OnePuff(storm);
        Own(1);
        h.D.Frame();
        Assert.True(h.D.Click(storm.burqButton!));

        // The meter's last drain step and the clearing come in one frame: the frame measured last.
        long allocated = 0;
        while (DesertStormManager2.stormLevel >= 1)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            h.D.Frame();
            allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        }

        Assert.True(storm.dsvForOff);
        Assert.Equal(PuffsPerClearingBurst, Puffs(h).Count());

        // The puffs themselves, and for each of the ten runs its sequence, its hold on the input and its first wait,
        // with room for the scene's and the gate's lists to grow once: no more than a kilobyte a run.
        Assert.InRange(allocated, PuffsPerClearingBurst * onePuff, PuffsPerClearingBurst * onePuff + 10 * 1024);

        // Nine bursts 0.25 s apart, each puff living 0.5 s: never more than two bursts' puffs at once, and the last
        // gone half a second after the last burst; the input opens with the runs' end, before that.
        var made = new HashSet<GameObject>(Puffs(h));
        int most = made.Count;
        double opened = -1, start = h.D.Time;
        while (Puffs(h).Any())
        {
            h.D.Frame();
            List<GameObject> alive = [.. Puffs(h)];
            made.UnionWith(alive);
            most = Math.Max(most, alive.Count);
            if (opened < 0 && DesertStormManager2.desertPlay)
            {
                opened = h.D.Time - start;
            }

            Assert.True(h.D.Time - start < 3, "puffs outlived the clearing");
        }

        double gone = h.D.Time - start;
        Assert.Equal(9 * PuffsPerClearingBurst, made.Count);
        Assert.Equal(2 * PuffsPerClearingBurst, most);
        double lastBurst = (9 - 1) * 0.25;
        Assert.InRange(gone, lastBurst + StormResources.PuffSeconds - 0.02, lastBurst + StormResources.PuffSeconds + 0.02);
        Assert.InRange(opened, 2.25 - 0.02, 2.25 + 0.02);
        Assert.All(storm.overlays.Take(10), o => Assert.False(o!.ActiveSelf));
    }
}
