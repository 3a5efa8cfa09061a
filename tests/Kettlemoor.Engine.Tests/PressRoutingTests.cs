using Kettlemoor.Engine.Testing;

namespace Kettlemoor.Engine.Tests;

/// <summary>Where a press on the screen lands among overlapping user-interface elements.</summary>
public class PressRoutingTests
{
    private static Driver Scene(List<string> pressed, Vector2 minimum = default)
    {
        var d = Fixture.Make(s => s.Add(new SceneDefinition(0, "One", () =>
        {
            Fixture.AddCamera();
            Button Button(string name, float x, float y, float w, float h)
            {
                var o = new GameObject(name);
                o.Transform.Position = new Vector3(x, y, 0);
                o.AddComponent<UiRect>().Size = new Vector2(w, h);
                o.AddComponent<Image>();
                var b = o.AddComponent<Button>();
                b.AddListener(() => pressed.Add(name));
                return b;
            }
            GameObject Element(string name, float x, float y, float w, float h, GameObject? parent = null)
            {
                var o = new GameObject(name);
                if (parent is not null) o.Transform.SetParent(parent.Transform);
                o.Transform.Position = new Vector3(x, y, 0);
                o.AddComponent<UiRect>().Size = new Vector2(w, h);
                return o;
            }

            // The back button and, made after it (so above it), a dialog panel that covers its right half.
            Button("back", 100, 900, 200, 80);
            Element("panel", 300, 900, 400, 300).AddComponent<Image>().Color = new Color(0.2f, 0.2f, 0.3f, 1f);
            // A button with its icon and its caption drawn over it.
            var buy = Button("buy", 600, 300, 200, 80).GameObject;
            Element("icon", 560, 300, 60, 60, buy).AddComponent<Image>();
            Element("caption", 640, 300, 100, 40).AddComponent<Text>().Value = "Buy";
            // A faded-out veil over a button, and a small button beside a bigger one.
            Button("under veil", 300, 100, 200, 80);
            Element("veil", 300, 100, 400, 200).AddComponent<Image>().Color = new Color(0, 0, 0, 0.3f);
            Button("small", 800, 600, 40, 40);
            Button("wide", 800, 700, 200, 60);
            // A small button of a panel parked just above the screen: hidden, though its finger-sized area would reach down.
            Button("parked", 500, 1030, 40, 40);
        })), options: new DriverOptions { ScreenWidth = 1000, ScreenHeight = 1000 });
        d.Runtime.MinimumPressSize = minimum;
        d.Boot(0);
        return d;
    }

    [Theory]
    [InlineData(50, 900, "back")]        // the back button's own half
    [InlineData(190, 900, "")]           // its half under the panel: the panel is seen there, the button is not
    [InlineData(560, 300, "buy")]        // the button's icon
    [InlineData(640, 300, "buy")]        // the caption over it
    [InlineData(300, 100, "under veil")] // a faint veil (a fade) lets the button be seen
    [InlineData(800, 600, "small")]
    [InlineData(800, 640, "")]           // beside the small button, with no finger-sized area
    public void A_press_reaches_the_topmost_element_the_player_sees(float x, float y, string expected)
    {
        var pressed = new List<string>();
        using var d = Scene(pressed);
        d.PressScreen(x, y);
        Assert.Equal(expected, string.Concat(pressed));
    }

    [Theory]
    [InlineData(800, 640, "small")]      // within the small button's finger-sized area, nearer it than the wide one
    [InlineData(800, 680, "wide")]       // inside the wide button itself
    [InlineData(855, 560, "small")]
    [InlineData(50, 950, "back")]        // the back button's widened area beside the panel
    [InlineData(150, 950, "")]           // a widened area never reaches under the panel
    [InlineData(500, 995, "")]           // a button wholly off the screen is hidden: its widened area takes nothing
    public void A_small_button_takes_presses_over_the_minimum_size_where_nothing_covers_it(float x, float y, string expected)
    {
        var pressed = new List<string>();
        using var d = Scene(pressed, new Vector2(120, 120));
        d.PressScreen(x, y);
        Assert.Equal(expected, string.Concat(pressed));
    }

    /// <summary>
    /// A press as a viewer showed the screen a moment ago: on the button the viewer drew there, wherever the game has
    /// it now (none once it has gone); where the viewer drew no button, never on a screen button the game has there.
    /// </summary>
    [Theory]
    [InlineData(50, 900, null, "")]          // the back button is there, but the viewer drew none there
    [InlineData(640, 300, null, "")]         // nor over the caption of the buy button
    [InlineData(50, 900, "buy", "buy")]      // the viewer drew the buy button there (it has moved on since)
    [InlineData(600, 300, "caption", "")]    // what it names is no button: nothing
    [InlineData(600, 300, "gone", "")]       // a button that has gone since takes nothing
    [InlineData(190, 900, "back", "")]       // the back button named where the panel lies over it: as if none was named
    [InlineData(50, 900, "back", "back")]    // and named on its own half, clear of the panel
    [InlineData(560, 300, "buy", "buy")]     // its own icon over it is no cover
    [InlineData(300, 900, "back", "back")]   // named off where it stands now (it slid on since): pressed as named
    public void A_press_as_shown_reaches_the_button_drawn_there_or_none(float x, float y, string? drawn, string expected)
    {
        var pressed = new List<string>();
        using var d = Scene(pressed);
        var named = drawn is null ? null : d.Runtime.ActiveScene!.Objects.FirstOrDefault(o => o.Name == drawn);
        int frame = d.Runtime.LastPressFrame;
        d.Runtime.PressAsShown(new Vector2(x, y), drawn is not null, named);
        Assert.Equal(expected, string.Concat(pressed));
        // A press that reached nothing is a press of the frame all the same.
        Assert.NotEqual(frame, d.Runtime.LastPressFrame);
    }
}

/// <summary>Dragging a list: its content moves within its range, and a list the game moved out of range comes back.</summary>
public class ScrollTests
{
    [Theory]
    [InlineData(0f, 300f, 300f)]     // dragged up within the range
    [InlineData(0f, 5000f, 1000f)]   // never past its last row
    [InlineData(0f, -300f, 0f)]      // never past its first
    [InlineData(-800f, -100f, -800f)] // put below its range by the game: a drag down moves it no further
    [InlineData(-800f, 300f, -500f)]  // and a drag up brings it back
    public void A_drag_moves_the_list_within_its_range(float start, float dy, float end)
    {
        Transform content = null!;
        using var d = Fixture.Make(s => s.Add(new SceneDefinition(0, "One", () =>
        {
            var list = new GameObject("content");
            list.Transform.Position = new Vector3(500, start, 0);
            content = list.Transform;
            var view = new GameObject("view");
            view.Transform.Position = new Vector3(500, 500, 0);
            view.AddComponent<UiRect>().Size = new Vector2(1000, 600);
            var scroll = view.AddComponent<ScrollRect>();
            (scroll.Content, scroll.MinY, scroll.MaxY) = (list.Transform, 0, 1000);
        })), options: new DriverOptions { ScreenWidth = 1000, ScreenHeight = 1000 });
        d.Boot(0);
        Assert.False(d.Runtime.ScrollScreen(new Vector2(500, 900), dy)); // above the list's view: nothing moves
        Assert.Equal(start, content.Position.y);
        Assert.True(d.Runtime.ScrollScreen(new Vector2(500, 500), dy));
        Assert.Equal(end, content.Position.y);
    }
}

/// <summary>A list's rows are pressed only inside the list's view.</summary>
public class ScrolledRowTests
{
    [Theory]
    [InlineData(500f, 450f, true)]   // a row inside the view
    [InlineData(900f, 850f, false)]  // a row scrolled above the view: not seen, not pressed
    public void A_row_is_pressed_only_inside_its_lists_view(float rowY, float pressY, bool pressed)
    {
        int clicks = 0;
        using var d = Fixture.Make(s => s.Add(new SceneDefinition(0, "One", () =>
        {
            var list = new GameObject("content");
            list.Transform.Position = new Vector3(500, 500, 0);
            var row = new GameObject("row");
            row.Transform.SetParent(list.Transform);
            row.Transform.Position = new Vector3(500, rowY, 0);
            row.AddComponent<UiRect>().Size = new Vector2(400, 120);
            row.AddComponent<Button>().AddListener(() => clicks++);
            var view = new GameObject("view");
            view.Transform.Position = new Vector3(500, 400, 0);
            view.AddComponent<UiRect>().Size = new Vector2(1000, 400);
            var scroll = view.AddComponent<ScrollRect>();
            (scroll.Content, scroll.MinY, scroll.MaxY) = (list.Transform, 0, 1000);
        })), options: new DriverOptions { ScreenWidth = 1000, ScreenHeight = 1000 });
        d.Boot(0);
        d.PressScreen(500, pressY);
        Assert.Equal(pressed ? 1 : 0, clicks);
    }
}

/// <summary>A panel on its way out keeps its own buttons; elsewhere a press on it reaches what it uncovers.</summary>
public class LeavingPanelPressTests
{
    [Theory]
    [InlineData(400, 500, "live")]    // its live button, over one of the scene's
    [InlineData(420, 500, "live")]    // the button's picture
    [InlineData(600, 500, "")]        // its stopped button takes the press and does nothing, as at rest
    [InlineData(500, 700, "uncovered")] // the panel's plate: the scene's button it still stands over
    public void A_press_on_a_leaving_panel(float x, float y, string expected)
    {
        var pressed = new List<string>();
        using var d = Fixture.Make(s => s.Add(new SceneDefinition(0, "One", () =>
        {
            GameObject Element(string name, float ex, float ey, float w, float h, GameObject? parent = null)
            {
                var o = new GameObject(name);
                if (parent is not null) o.Transform.SetParent(parent.Transform);
                o.Transform.Position = new Vector3(ex, ey, 0);
                o.AddComponent<UiRect>().Size = new Vector2(w, h);
                o.AddComponent<Image>();
                return o;
            }
            Button Button(string name, float bx, float by, GameObject? parent = null)
            {
                var b = Element(name, bx, by, 160, 80, parent).AddComponent<Button>();
                b.AddListener(() => pressed.Add(name));
                return b;
            }

            Button("under live", 400, 500);
            Button("under stopped", 600, 500);
            Button("uncovered", 500, 700);
            var panel = Element("panel", 500, 500, 600, 600);
            panel.GetComponent<UiRect>()!.BlocksPresses = true;
            Element("icon", 420, 500, 40, 40, Button("live", 400, 500, panel).GameObject);
            Button("stopped", 600, 500, panel).Interactable = false;
            panel.GetComponent<UiRect>()!.PassesPresses = true;
        })), options: new DriverOptions { ScreenWidth = 1000, ScreenHeight = 1000 });
        d.Boot(0);
        d.PressScreen(x, y);
        Assert.Equal(expected, string.Concat(pressed));
    }
}
