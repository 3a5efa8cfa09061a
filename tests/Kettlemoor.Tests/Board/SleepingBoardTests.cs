/*
 * Plays a level twice from the same seeds, once with NeverSleeps set and once without, and
 * compares the two plays frame by frame. Play turns each frame into one string, holding the name,
 * height, vertical speed and resting state of every body, and returns these with the physics'
 * count of bodies stepped. A second test nudges one piece on a settled board and bounds that count
 * by the size of a column.
 */
using System.Globalization;
using System.Text;
using Kettlemoor.Engine;
using Kettlemoor.Engine.Testing;

namespace Kettlemoor.Tests.Board;

/// <summary>
/// A physics step looks only where something changed; on every board class, both sizes, a play of random presses
/// moves every body exactly as a world that looks at every body in every step moves it.
/// </summary>
public class SleepingBoardTests
{
    [Theory]
    [MemberData(nameof(FrameAllocationTests.EveryBoard), MemberType = typeof(FrameAllocationTests))]
    public void A_play_moves_every_body_as_in_a_world_that_never_sleeps(string boardClass, int level)
    {
        var (reference, all) = Play(level, neverSleeps: true);
        var (sleeping, stepped) = Play(level, neverSleeps: false);
        Assert.Equal(reference.Count, sleeping.Count);
        for (int i = 0; i < reference.Count; i++) Assert.True(reference[i] == sleeping[i], $"{boardClass}, frame {i} differs");
        // Equal frames alone would also pass if no body ever slept, so the count must fall below
        // half to show that steps were really saved.
        Assert.True(stepped < all / 2, $"{stepped} bodies stepped, {all} in a world that never sleeps");
    }

    [Fact]
    public void One_piece_moving_steps_only_its_column()
    {
        using var h = BoardHarness.Level(16);
        h.D.Advance(2);
        var piece = BoardHarness.At(3, 5);
        long before = h.D.Runtime.Physics.BodiesStepped;
        int steps = h.D.PhysicsStepsComputed;
        piece.Transform.Position += new Vector3(0, 0.01f, 0);
        h.D.Frames(30);
        long stepped = h.D.Runtime.Physics.BodiesStepped - before;
        Assert.InRange(h.D.PhysicsStepsComputed - steps, 1, 30);
        // Its column of ten at most, in each step that looked.
        Assert.InRange(stepped, 1, 10 * (h.D.PhysicsStepsComputed - steps));
    }

    private static (List<string> Frames, long BodiesStepped) Play(int level, bool neverSleeps)
    {
        LevelEntry row = LevelCatalogue.Level(level)!;
        using Driver d = KettlemoorGame.CreateDriver(new DriverOptions { Seed = 3 });
        BoardBot.StoreProgress(level, level, 5);
        d.Runtime.Physics.NeverSleeps = neverSleeps;
        d.Boot(row.BuildIndex);
        // Seeded from the level, so both plays press the same points after the same waits;
        // differing presses would make the frames differ whatever the physics did.
        var random = new Random(level);
        var frames = new List<string>();
        var text = new StringBuilder();
        double nextPress = 2;
        for (int i = 0; i < 60 * 25 && d.Scene?.BuildIndex == row.BuildIndex; i++)
        {
            if (d.Time >= nextPress)
            {
                d.PressScreen(random.Next(0, 1080), random.Next(300, 1700));
                nextPress = d.Time + 0.2 + random.NextDouble() * 1.5;
            }
            d.Frame();
            text.Clear();
            foreach (var o in d.Scene!.Objects)
            {
                if (o.GetComponent<Body2D>() is not { } body) continue;
                // The R format round-trips a float, so even the least difference in height or
                // speed changes the text.
                text.Append(o.Name).Append(':')
                    .Append(o.Transform.Position.y.ToString("R", CultureInfo.InvariantCulture)).Append(',')
                    .Append(body.Velocity.y.ToString("R", CultureInfo.InvariantCulture)).Append(',')
                    .Append(body.IsResting).Append(' ');
            }
            frames.Add(text.ToString());
        }
        return (frames, d.Runtime.Physics.BodiesStepped);
    }
}
