using Kettlemoor.Engine.Testing;

namespace Kettlemoor.Engine.Tests;

public class PressAndBodyTests
{
    [Fact]
    public void A_press_reaches_the_topmost_collider_and_buttons_come_first()
    {
        var journal = new List<string>();
        int clicks = 0;
        using var d = Fixture.Make(s => s.Add(new SceneDefinition(0, "One", () =>
        {
            Fixture.AddCamera(size: 5);
            foreach (var (name, order) in new[] { ("low", 0), ("high", 2) })
            {
                var o = new GameObject(name);
                o.AddComponent<SpriteRenderer>().SortingOrder = order;
                o.AddComponent<BoxCollider>();
                var r = o.AddComponent<Recorder>();
                r.Journal = journal; r.Tag = name;
            }
            var b = new GameObject("button");
            b.Transform.Position = new Vector3(100, 100, 0);
            b.AddComponent<UiRect>().Size = new Vector2(50, 50);
            b.AddComponent<Button>().AddListener(() => clicks++);
        })), options: new DriverOptions { ScreenWidth = 1000, ScreenHeight = 1000 });
        d.Boot(0);
        journal.Clear();
        d.PressScreen(500, 500); // the world origin is the screen centre
        Assert.Equal(new[] { "high.Press@2" }, journal.Where(j => j.Contains("Press")).ToArray());
        d.PressScreen(110, 90);
        Assert.Equal(1, clicks);
        d.Get("button").GetComponent<Button>()!.Interactable = false;
        d.PressScreen(110, 90);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Dynamic_bodies_come_to_rest_exactly_on_floors_and_on_each_other()
    {
        var pieces = new List<GameObject>();
        using var d = Fixture.Make(s => s.Add(new SceneDefinition(0, "One", () =>
        {
            var floor = new GameObject("floor");
            floor.Transform.Position = new Vector3(0, -1, 0);
            floor.AddComponent<BoxCollider>();
            var raised = new GameObject("raised floor");
            raised.Transform.Position = new Vector3(1, -0.5f, 0);
            raised.AddComponent<BoxCollider>();
            for (int y = 0; y < 3; y++)
                foreach (int x in new[] { 0, 1 })
                {
                    var p = new GameObject($"p{x}{y}");
                    p.Transform.Position = new Vector3(x, y + 2, 0);
                    p.AddComponent<BoxCollider>();
                    p.AddComponent<Body2D>();
                    pieces.Add(p);
                }
        })));
        d.Boot(0);
        Assert.Equal(2f, pieces[0].Transform.Position.y, 1); // a new body stands where it was made until it falls
        d.Advance(3);
        // Column 0 rests on the floor at -0.5, column 1 half a cell higher; neighbours do not hold each other up.
        Assert.Equal(new[] { 0f, 0.5f, 1f, 1.5f, 2f, 2.5f }, pieces.Select(p => p.Transform.Position.y).ToArray());
        // A kinematic body is held; removing the one below lets the rest fall into the gap.
        pieces[5].GetComponent<Body2D>()!.IsKinematic = true;
        World.Destroy(pieces[0]);
        d.Advance(3);
        Assert.Equal(new[] { 0.5f, 0f, 2.5f }, new[] { pieces[1], pieces[2], pieces[5] }.Select(p => p.Transform.Position.y).ToArray());
        Assert.Equal(1f, pieces[4].Transform.Position.y);
    }

    [Fact]
    public void A_dynamic_body_without_a_collider_falls_through_everything_while_a_held_or_hidden_one_stays()
    {
        var bodies = new Dictionary<string, Body2D>();
        using var d = Fixture.Make(s => s.Add(new SceneDefinition(0, "One", () =>
        {
            var floor = new GameObject("floor");
            floor.Transform.Position = new Vector3(0, 0, 0);
            floor.AddComponent<BoxCollider>().Size = new Vector2(10, 1);
            foreach (var (name, x) in new[] { ("falling", 0f), ("light", 1f), ("held", 2f), ("hidden", 3f), ("on it", 4f), ("given a collider", -1f) })
            {
                var o = new GameObject(name);
                o.Transform.Position = new Vector3(x, 10, 0);
                bodies[name] = o.AddComponent<Body2D>();
            }
            bodies["light"].GravityScale = 0.5f;
            bodies["held"].IsKinematic = true;
            bodies["hidden"].GameObject.SetActive(false);
            // A body with a collider standing on one without: nothing holds it up.
            bodies["on it"].GameObject.AddComponent<BoxCollider>();
            var under = new GameObject("under").AddComponent<Body2D>();
            under.Transform.Position = new Vector3(4, 8, 0);
            bodies["under"] = under;
            // A collider given after the body: it rests on the floor like any other.
            bodies["given a collider"].GameObject.AddComponent<BoxCollider>();
        })));
        d.Boot(0);
        d.Frames(60);
        // The boot's frame and 60 more, 61 steps: 9.81 x (1/60)^2 x (1 + 2 + ... + 61) = 5.153 units down, half of it
        // at half the gravity.
        float Y(string name) => bodies[name].Transform.Position.y;
        Assert.Equal(4.847f, Y("falling"), 3);
        Assert.Equal(7.424f, Y("light"), 3);
        Assert.Equal(2.847f, Y("under"), 3);
        Assert.Equal((10f, 10f), (Y("held"), Y("hidden")));
        d.Frames(120);
        // On through the floor and on, never resting.
        Assert.Equal(-34.88f, Y("falling"), 2);
        Assert.False(bodies["falling"].IsResting);
        Assert.Equal((1f, 1f), (Y("on it"), Y("given a collider")));
        // Let go, the held one falls as the first did: 60 steps, 4.987 units.
        bodies["held"].IsKinematic = false;
        d.Frames(60);
        Assert.Equal(5.013f, Y("held"), 3);
    }

    /// <summary>
    /// A body falling with nothing to stop it goes on frame by frame until it lies a whole view below what the camera
    /// shows (a picture of the canvas: a screen's height below the screen), then stays there and the world rests; it
    /// falls on once it could come back into sight.
    /// </summary>
    [Fact]
    public void A_body_fallen_a_whole_view_below_the_camera_stays_there_until_it_could_come_back()
    {
        Body2D world = null!, picture = null!;
        using var d = Fixture.Make(s => s.Add(new SceneDefinition(0, "One", () =>
        {
            Fixture.AddCamera(size: 5);
            world = new GameObject("world").AddComponent<Body2D>();
            var canvas = new GameObject("picture");
            canvas.Transform.Position = new Vector3(100, 1000, 0);
            canvas.AddComponent<UiRect>().Size = new Vector2(36, 70);
            picture = canvas.AddComponent<Body2D>();
            picture.GravityScale = 200;
        })));
        d.Boot(0);
        d.Frames(30);
        // Half a second: 9.81 x (1/60)^2 x (1 + ... + 31) = 1.352 units down, frame by frame.
        Assert.Equal(-1.352f, world.Transform.Position.y, 3);
        d.Frames(600);
        // The camera shows -5 to 5: stopped in its first frame below -15. The screen is 1920 high: the picture's top
        // stopped in its first frame below -1920.
        Assert.InRange(world.Transform.Position.y, -15.7f, -15f);
        Assert.InRange(picture.Transform.Position.y + 35, -2000f, -1920f);
        int shown = d.Runtime.ShownChanges, steps = d.PhysicsStepsComputed;
        var stopped = (world.Transform.Position.y, picture.Transform.Position.y);
        d.Frames(120);
        Assert.Equal((shown, steps), (d.Runtime.ShownChanges, d.PhysicsStepsComputed));
        Assert.Equal(stopped, (world.Transform.Position.y, picture.Transform.Position.y));

        // Put back in sight, the world body falls on at the speed it stopped at; thrown up, the picture rises.
        world.Transform.Position = new Vector3(0, 0, 0);
        picture.Velocity = new Vector2(0, 5000);
        d.Frame();
        Assert.InRange(world.Transform.Position.y, -1f, -0.01f);
        Assert.True(picture.Transform.Position.y > stopped.Item2 + 50, $"the picture stands at {picture.Transform.Position.y}");
    }

    [Fact]
    public void Screen_points_map_to_world_points_through_the_camera_viewport()
    {
        Camera cam = null!;
        using var d = Fixture.Make(s => s.Add(new SceneDefinition(0, "One", () => cam = Fixture.AddCamera(size: 5, x: 3, y: 4))),
            options: new DriverOptions { ScreenWidth = 1080, ScreenHeight = 1920 });
        d.Boot(0);
        var w = cam.ScreenToWorldPoint(new Vector3(1080, 1920, 0));
        Assert.Equal(3 + 5f * 1080 / 1920, w.x, 4);
        Assert.Equal(9f, w.y, 4);
        var back = cam.WorldToScreenPoint(w);
        Assert.Equal(1080f, back.x, 2);
    }
}

public class RestingPieceTests
{
    [Fact]
    public void A_piece_made_on_a_settled_column_stands_exactly_where_it_was_made()
    {
        var column = new List<GameObject>();
        using var d = Fixture.Make(s => s.Add(new SceneDefinition(0, "One", () =>
        {
            var floor = new GameObject("floor");
            floor.Transform.Position = new Vector3(0, -1, 0);
            floor.AddComponent<BoxCollider>();
            for (int y = 0; y < 9; y++) column.Add(Piece(y));
        })));
        d.Boot(0);
        d.Advance(2);
        Assert.Equal(Enumerable.Range(0, 9).Select(y => (float)y).ToArray(), column.Select(p => p.Transform.Position.y).ToArray());
        var top = Piece(9);
        for (int i = 0; i < 30; i++)
        {
            Assert.Equal(9f, top.Transform.Position.y);
            d.Frame();
        }
        Assert.True(top.GetComponent<Body2D>()!.IsResting);

        // Held, lifted and let go: it falls back and is resting only once it stands on the column again.
        var body = top.GetComponent<Body2D>()!;
        body.IsKinematic = true;
        Assert.False(body.IsResting);
        top.Transform.Position = new Vector3(0, 9.5f, 0);
        d.Frame();
        Assert.False(body.IsResting);
        body.IsKinematic = false;
        Assert.False(body.IsResting);
        d.Frame();
        Assert.False(body.IsResting);
        Assert.True(d.RunUntil(() => body.IsResting, 2));
        Assert.Equal(9f, top.Transform.Position.y);

        static GameObject Piece(int y)
        {
            var p = new GameObject($"p{y}");
            p.Transform.Position = new Vector3(0, y, 0);
            p.AddComponent<BoxCollider>();
            p.AddComponent<Body2D>();
            return p;
        }
    }
}
