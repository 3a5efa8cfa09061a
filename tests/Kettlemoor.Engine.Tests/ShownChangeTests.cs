/*
 * Checks Runtime.ShownChanges against a table of single changes and against two changes of the
 * whole scene. The theory takes each key of Changes, boots a scene holding the components gathered
 * in Parts, and makes sure the count stands still while nothing happens. It then applies the
 * change, expects a rise, and for most keys applies it again and expects no further rise. The last
 * test queues a destruction and a scene load on the runtime and expects a rise after each frame.
 */
namespace Kettlemoor.Engine.Tests;

// The count of shown changes moves on with every change of a value a screen shows, and not when a value is set to
// what it already is: a reader that finds the count unchanged may skip reading the scene.
public class ShownChangeTests
{
    /// <summary>
    /// Filled by the scene's build action, so it can be read only after Boot; required makes the
    /// compiler refuse a Parts with a component left out.
    /// </summary>
    private sealed class Parts
    {
        public required GameObject Obj, Child;
        public required SpriteRenderer Sprite;
        public required Text Text;
        public required Image Image;
        public required UiRect Rect;
        public required Button Button;
        public required InputField Field;
        public required LineRenderer Line;
        public required Particles Particles;
        public required Animator Animator;
        public required Camera Camera;
        public required BoxCollider Box;
        public required ScrollRect Scroll;
    }

    // Each change is made twice: the second sets the value the first left.
    private static readonly Dictionary<string, Action<Parts>> Changes = new()
    {
        ["position"] = p => p.Obj.Transform.Position = new Vector3(3, 4, 0),
        ["rotation"] = p => p.Obj.Transform.EulerAngles = new Vector3(0, 0, 30),
        ["scale"] = p => p.Obj.Transform.LocalScale = new Vector3(2, 2, 1),
        ["parent"] = p => p.Child.Transform.SetParent(null),
        ["active"] = p => p.Child.SetActive(false),
        ["name"] = p => p.Obj.Name = "renamed",
        ["sprite colour"] = p => p.Sprite.Color = new Color(1, 0, 0, 1),
        ["sprite order"] = p => p.Sprite.SortingOrder = 4,
        ["sprite shown"] = p => p.Sprite.Enabled = false,
        ["text"] = p => p.Text.Value = "Score: 10",
        ["font"] = p => p.Text.FontSize = 50,
        ["alignment"] = p => p.Text.Alignment = TextAnchor.Left,
        ["text colour"] = p => p.Text.Color = new Color(0, 0, 1, 1),
        ["image colour"] = p => p.Image.Color = new Color(1, 1, 1, 0.5f),
        ["image shown"] = p => p.Image.Enabled = false,
        ["rect size"] = p => p.Rect.Size = new Vector2(10, 20),
        ["rect order"] = p => p.Rect.SortingOrder = 9,
        ["button"] = p => p.Button.Interactable = false,
        ["field text"] = p => p.Field.Text = "KM-2",
        ["field"] = p => p.Field.Interactable = false,
        ["line points"] = p => p.Line.PositionCount = 3,
        ["line point"] = p => p.Line.SetPosition(1, new Vector3(1, 2, 0)),
        ["line width"] = p => p.Line.Width = 0.5f,
        ["particles"] = p => p.Particles.Play(),
        ["animator"] = p => p.Animator.SetBool("shine", true),
        ["camera size"] = p => p.Camera.OrthographicSize = 7,
        ["camera background"] = p => p.Camera.Background = new Color(0, 1, 0, 1),
        ["collider size"] = p => p.Box.Size = new Vector2(3, 3),
        ["list shown"] = p => p.Scroll.Enabled = false,
        ["component added"] = p => p.Child.AddComponent<Animator>(),
        ["object made"] = _ => new GameObject("new").Name = "made",
    };

    /// <summary>
    /// Built from the keys of Changes, so a new entry there becomes a test case by itself. Its
    /// value must differ from what the built scene holds, or the first application changes nothing
    /// and the test fails.
    /// </summary>
    public static TheoryData<string> Names => new(Changes.Keys);

    [Theory]
    [MemberData(nameof(Names))]
    public void A_change_of_a_shown_value_is_counted_once_and_setting_it_again_counts_nothing(string change)
    {
        Parts parts = null!;
        using var d = Fixture.Make(s => s.Add(new SceneDefinition(0, "One", () =>
        {
            var obj = new GameObject("obj");
            var child = new GameObject("child");
            child.Transform.SetParent(obj.Transform);
            var cam = new GameObject("cam");
            var list = new GameObject("list");
            parts = new Parts
            {
                Obj = obj, Child = child,
                Sprite = obj.AddComponent<SpriteRenderer>(), Text = obj.AddComponent<Text>(), Image = obj.AddComponent<Image>(),
                Rect = obj.AddComponent<UiRect>(), Button = obj.AddComponent<Button>(), Field = obj.AddComponent<InputField>(),
                Line = child.AddComponent<LineRenderer>(), Particles = child.AddComponent<Particles>(), Animator = obj.AddComponent<Animator>(),
                Camera = cam.AddComponent<Camera>(), Box = child.AddComponent<BoxCollider>(), Scroll = list.AddComponent<ScrollRect>(),
            };
            // Gives the line two points, so that "line point" has an index 1 to set and "line
            // points", which sets 3, is a real change.
            parts.Line.PositionCount = 2;
        })));
        d.Boot(0);
        d.Frames(2);
        // Read after two frames, so that whatever the start of the scene counts is already in it.
        // The three idle frames that follow must add nothing, which leaves the change itself as
        // the cause of any later rise.
        int before = d.Runtime.ShownChanges;

        d.Frames(3);
        Assert.Equal(before, d.Runtime.ShownChanges);
        Changes[change](parts);
        // No frame runs between the change and this reading: the setter itself has to move the
        // count, not some later pass over the scene.
        int once = d.Runtime.ShownChanges;
        // Any rise will do, whatever its size; "object made", for one, both creates an object and
        // renames it.
        Assert.True(once > before, change + " was not counted");
        // Made again is another one; put under its parent again, it moves to the end of the children.
        if (change is "component added" or "object made" or "parent") return;
        Changes[change](parts);
        Assert.Equal(once, d.Runtime.ShownChanges);
    }

    [Fact]
    public void A_destroyed_object_and_a_new_scene_are_counted()
    {
        GameObject obj = null!;
        using var d = Fixture.Make(s =>
        {
            s.Add(new SceneDefinition(0, "One", () => obj = new GameObject("obj")));
            s.Add(new SceneDefinition(1, "Two", () => { }));
        });
        d.Boot(0);
        int before = d.Runtime.ShownChanges;
        d.Runtime.Enqueue(() => World.Destroy(obj));
        d.Frame();
        Assert.True(d.Runtime.ShownChanges > before);

        // Read anew, so the destruction's rise cannot pass for the scene load's. Scene 1 builds
        // nothing, so the rise has to come from the change of scene and not from new objects.
        before = d.Runtime.ShownChanges;
        d.Runtime.Enqueue(() => SceneManager.LoadScene(1));
        d.Frame();
        Assert.True(d.Runtime.ShownChanges > before);
    }
}
