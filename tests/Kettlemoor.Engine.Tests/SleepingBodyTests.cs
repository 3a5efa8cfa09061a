/*
 * Compares runs of the same physics world, one with a shortcut and one without, and demands equal
 * results down to the last digit. For sleeping bodies, Run builds a board, lets it settle, counts
 * the physics steps computed at rest, applies one named disturbance and records State after each
 * frame; the NeverSleeps run is the reference. Plank does the same for one wide body with a box on
 * its end. SupportColumnTests drops seeded random heaps with OneColumn on and off. Physics
 * switches are set before Boot, so both the settling and what follows run under them.
 */
using System.Globalization;
using Kettlemoor.Engine.Testing;

namespace Kettlemoor.Engine.Tests;

/// <summary>
/// Bodies at rest sleep, and whatever wakes them gives, frame by frame, what a world that computes every step gives.
/// </summary>
public class SleepingBodyTests
{
    /// <summary>
    /// Each name is a theory argument and also the text that Disturb switches on, and "hold a
    /// piece, then free it" is matched in Run as well, so a renaming has to reach them all.
    /// "nothing" has no case in Disturb and leaves the world at rest.
    /// </summary>
    public static TheoryData<string> Disturbances =>
    [
        "destroy the bottom piece", "hide the bottom piece", "disable the bottom piece's collider", "shrink the bottom piece",
        "lower the floor", "lower the board", "shrink the board", "move a floor out of the board", "hide the board",
        "hold a piece, then free it", "lift a piece by velocity", "lighten a piece", "stop simulating a piece",
        "add a piece on top", "add a body to a collider in the air", "reverse gravity", "nothing",
    ];

    [Theory]
    [MemberData(nameof(Disturbances))]
    public void A_disturbed_resting_world_moves_exactly_as_one_that_never_sleeps(string disturbance)
    {
        // The reference's step count is dropped, since only the sleeping world has to be idle at
        // rest.
        var (reference, _) = Run(disturbance, neverSleeps: true);
        var (sleeping, stepsAtRest) = Run(disturbance, neverSleeps: false);

        Assert.Equal(0, stepsAtRest);
        // Equal lengths come first so that the loop can index both lists; comparing frame by frame
        // lets the message name the first frame that differs.
        Assert.Equal(reference.Count, sleeping.Count);
        for (int i = 0; i < reference.Count; i++) Assert.True(reference[i] == sleeping[i], $"frame {i}: {reference[i]} / {sleeping[i]}");
    }

    [Fact]
    public void A_wide_body_that_falls_takes_down_what_rests_on_it_beyond_the_stretch_that_changed()
    {
        var reference = Plank(neverSleeps: true);
        var sleeping = Plank(neverSleeps: false);
        Assert.Equal(reference, sleeping);
        // Guards against an empty success: two worlds in which nothing ever moved would also be
        // equal.
        Assert.NotEqual(reference[0], reference[^1]);

        // A plank three wide on a floor at its left end, a box on its right end far from that floor; the floor goes.
        static List<string> Plank(bool neverSleeps)
        {
            using var d = Fixture.Make(s => s.Add(new SceneDefinition(0, "Plank", () =>
            {
                new GameObject("ground").AddComponent<BoxCollider>().Size = new Vector2(20, 1);
                var floor = new GameObject("floor");
                floor.Transform.Position = new Vector3(0, 2, 0);
                floor.AddComponent<BoxCollider>();
                // The plank covers x from -0.5 to 2.5 and the box 1.9 to 2.5, while the floor is
                // centred at 0. Removing the floor changes nothing directly under the box, so the
                // box can only learn of it through the plank.
                var plank = new GameObject("plank");
                plank.Transform.Position = new Vector3(1, 4, 0);
                plank.AddComponent<BoxCollider>().Size = new Vector2(3, 0.5f);
                plank.AddComponent<Body2D>();
                var box = new GameObject("box");
                box.Transform.Position = new Vector3(2.2f, 6, 0);
                box.AddComponent<BoxCollider>().Size = new Vector2(0.6f, 0.6f);
                box.AddComponent<Body2D>();
            })));
            d.Runtime.Physics.NeverSleeps = neverSleeps;
            d.Boot(0);
            d.Advance(3);
            World.Destroy(d.Get("floor"));
            var frames = new List<string>();
            for (int i = 0; i < 60; i++)
            {
                // The first entry is taken after a frame has run without the floor, unlike in Run,
                // whose first entry precedes the disturbance.
                d.Frame();
                frames.Add(State(d));
            }
            return frames;
        }
    }

    [Fact]
    public void A_column_falls_in_the_frame_after_the_piece_under_it_is_removed()
    {
        var (frames, _) = Run("destroy the bottom piece", neverSleeps: false);
        Assert.NotEqual(frames[0], frames[1]);
    }

    // Frame 0 is the world at rest just before the disturbance (made between two frames), then 90 frames after it.
    private static (List<string> frames, int stepsAtRest) Run(string disturbance, bool neverSleeps)
    {
        using var d = Fixture.Make(s => s.Add(new SceneDefinition(0, "Board", Build)));
        d.Runtime.Physics.NeverSleeps = neverSleeps;
        d.Boot(0);
        d.Advance(3);
        // Counted as a difference over 30 frames, so the steps spent on settling during the three
        // seconds before do not matter.
        int steps = d.PhysicsStepsComputed;
        d.Frames(30);
        int stepsAtRest = d.PhysicsStepsComputed - steps;

        var frames = new List<string> { State(d) };
        Disturb(d, disturbance);
        for (int i = 0; i < 90; i++)
        {
            d.Frame();
            frames.Add(State(d));
            // Comes after the frame was recorded: frames[31] is the last with the piece held and
            // frames[32] the first with it free.
            if (i == 30 && disturbance == "hold a piece, then free it") d.Get("p1.2").GetComponent<Body2D>()!.IsKinematic = false;
        }
        return (frames, stepsAtRest);
    }

    // Two columns of five pieces on floors held by a board object, the second half a cell higher; one floor stands
    // apart. Pieces start in the air and settle.
    private static void Build()
    {
        var board = new GameObject("board");
        for (int x = 0; x < 3; x++)
        {
            var floor = new GameObject($"floor{x}");
            // floor2 stays outside the board, so moving, shrinking or hiding the board leaves the
            // third column's floor alone.
            if (x < 2) floor.Transform.SetParent(board.Transform);
            floor.Transform.Position = new Vector3(x * 1.1f, -1 + x * 0.5f, 0);
            floor.AddComponent<BoxCollider>();
            for (int y = 0; y < 5; y++)
            {
                var p = new GameObject($"p{x}.{y}");
                p.Transform.Position = new Vector3(x * 1.1f, 0.3f + y * 1.7f, 0);
                p.AddComponent<BoxCollider>().Size = new Vector2(1, 1);
                p.AddComponent<Body2D>();
            }
        }
        // A collider without a body, hanging above the third column, whose highest piece starts at
        // 0.3 + 4 * 1.7 = 7.1. One disturbance gives it a body.
        var loose = new GameObject("loose");
        loose.Transform.Position = new Vector3(2.2f, 9, 0);
        loose.AddComponent<BoxCollider>();
    }

    private static void Disturb(Driver d, string disturbance)
    {
        switch (disturbance)
        {
            case "destroy the bottom piece": World.Destroy(d.Get("p0.0")); break;
            case "hide the bottom piece": d.Get("p0.0").SetActive(false); break;
            case "disable the bottom piece's collider": d.Get("p0.0").GetComponent<BoxCollider>()!.Enabled = false; break;
            case "shrink the bottom piece": d.Get("p0.0").Transform.LocalScale = new Vector3(1, 0.5f, 1); break;
            case "lower the floor": d.Get("floor1").Transform.Translate(new Vector3(0, -0.25f, 0)); break;
            case "lower the board": d.Get("board").Transform.Position = new Vector3(0, -2, 0); break;
            case "shrink the board": d.Get("board").Transform.LocalScale = new Vector3(1, 0.5f, 1); break;
            // The floor leaves before the board drops, so floor1 goes down with the board while
            // floor0 stays where it is.
            case "move a floor out of the board": d.Get("floor0").Transform.SetParent(null); d.Get("board").Transform.Translate(new Vector3(0, -1, 0)); break;
            case "hide the board": d.Get("board").SetActive(false); break;
            case "hold a piece, then free it":
                // The piece is held before the bottom one goes, so p1.1 loses its support while
                // p1.2 stays in place until Run frees it.
                d.Get("p1.2").GetComponent<Body2D>()!.IsKinematic = true;
                World.Destroy(d.Get("p1.0"));
                break;
            case "lift a piece by velocity": d.Get("p0.4").GetComponent<Body2D>()!.Velocity = new Vector2(0, 3); break;
            case "lighten a piece": d.Get("p0.4").GetComponent<Body2D>()!.GravityScale = -0.5f; break;
            case "stop simulating a piece": d.Get("p0.1").GetComponent<Body2D>()!.Simulated = false; World.Destroy(d.Get("p0.0")); break;
            case "add a piece on top":
                var top = new GameObject("top");
                top.Transform.Position = new Vector3(0, 7, 0);
                top.AddComponent<BoxCollider>();
                top.AddComponent<Body2D>();
                break;
            case "add a body to a collider in the air": d.Get("loose").AddComponent<Body2D>(); break;
            case "reverse gravity": d.Runtime.Physics.Gravity = -9.81f; break;
        }
    }

    /// <summary>
    /// One line of text for the whole world: each object's height and, where it has a body, its
    /// vertical speed and whether it rests. "R" writes a float so that it reads back as the same
    /// value, so equal texts mean equal numbers and not merely close ones. The runs must therefore
    /// also agree on when a body counts as resting. Sideways positions are not recorded.
    /// </summary>
    private static string State(Driver d) => string.Join(" ", d.Scene!.Objects.Select(o =>
    {
        var p = o.Transform.Position;
        var body = o.GetComponent<Body2D>();
        string b = body is null ? "" : $",{body.Velocity.y.ToString("R", CultureInfo.InvariantCulture)},{body.IsResting}";
        return $"{o.Name}:{p.y.ToString("R", CultureInfo.InvariantCulture)}{b}";
    }));
}

/// <summary>A body looks only at the supports in the columns it covers, and finds what a look at every support finds.</summary>
public class SupportColumnTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void Random_heaps_settle_exactly_as_when_every_support_is_looked_at(int seed)
    {
        Assert.Equal(Run(seed, oneColumn: true), Run(seed, oneColumn: false));
    }

    // Floors and kinematic blocks of mixed widths, and falling bodies of mixed widths and places, some far off to
    // the side, dropped in waves; positions after every frame.
    private static List<string> Run(int seed, bool oneColumn)
    {
        // One generator serves the floors and then the waves. Both runs must draw the same numbers
        // in the same order, so a draw that depended on oneColumn would shift all later ones and
        // build two different heaps.
        var random = new Random(seed);
        var frames = new List<string>();
        using var d = Fixture.Make(s => s.Add(new SceneDefinition(0, "Heap", () =>
        {
            for (int i = 0; i < 12; i++)
            {
                var floor = new GameObject($"floor{i}");
                floor.Transform.Position = new Vector3((float)random.NextDouble() * 8, (float)random.NextDouble() * 2 - 2, 0);
                floor.AddComponent<BoxCollider>().Size = new Vector2(0.3f + (float)random.NextDouble() * 2, 0.5f);
                // Floors 0, 4 and 8 become kinematic bodies; the other nine stay plain colliders,
                // so both kinds serve as supports.
                if (i % 4 == 0) floor.AddComponent<Body2D>().IsKinematic = true;
            }
        })));
        d.Runtime.Physics.OneColumn = oneColumn;
        d.Boot(0);
        for (int wave = 0; wave < 4; wave++)
        {
            for (int i = 0; i < 15; i++)
            {
                var p = new GameObject($"p{wave}.{i}");
                // The last piece of each wave goes to x = 40, far from the floors, whose centres
                // lie between 0 and 8. It takes no random number for x, in both runs alike.
                float x = i == 14 ? 40 : (float)random.NextDouble() * 8;
                p.Transform.Position = new Vector3(x, 2 + (float)random.NextDouble() * 6, 0);
                p.AddComponent<BoxCollider>().Size = new Vector2(0.2f + (float)random.NextDouble() * 1.2f, 0.2f + (float)random.NextDouble());
                p.AddComponent<Body2D>();
            }
            // The next wave falls after 40 frames whether or not the last has settled, so pieces
            // also meet others still in motion. Four waves give 160 recorded frames.
            for (int f = 0; f < 40; f++)
            {
                d.Frame();
                frames.Add(string.Join(" ", d.Scene!.Objects.Select(o => o.Transform.Position.y.ToString("R", CultureInfo.InvariantCulture))));
            }
        }
        return frames;
    }
}
