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
