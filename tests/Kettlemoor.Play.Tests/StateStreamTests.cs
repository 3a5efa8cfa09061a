/*
 * Boots a small scene, turns it into snapshots and feeds them to a state stream, checking the
 * message that comes back. The stream compares each snapshot with what it was given before, so a
 * test first sends a baseline, then changes the scene and looks at the next message. In a message
 * "set" maps object ids to properties, "del" lists ids that are gone, and "full" and "scene" come
 * only when needed; a null message means nothing to send. xUnit makes a new instance per test, so
 * driver, builder and stream are not shared.
 */
using Kettlemoor.Engine;
using Kettlemoor.Engine.Testing;

namespace Kettlemoor.Play.Tests;

/// <summary>The state stream sends everything once, then only what changed, and nothing when nothing did.</summary>
public sealed class StateStreamTests : IDisposable
{
    private readonly Driver _driver = new(new DriverOptions { Scenes = [new SmallScene()], Resources = [new SmallSceneResources()] });
    private readonly SnapshotBuilder _builder = new();
    /// <summary>
    /// Remembers what went before, so asking for a message also uses up the pending changes: a
    /// second call straight after gives null.
    /// </summary>
    private readonly StateStream _stream = new();

    public StateStreamTests() => _driver.Boot(SmallScene.SceneName);

    public void Dispose() => _driver.Dispose();

    /// <summary>
    /// Builds and sends in one step. Tests that need object ids build the first snapshot themselves
    /// and pass it to the stream, because a message is keyed by id and not by name.
    /// </summary>
    private Dictionary<string, object?>? Next() => _stream.Next(_builder.Build(_driver.Runtime));

    /// <summary>
    /// Throws when the message has no "set", so it also checks that something was set.
    /// </summary>
    private static Dictionary<string, object?> Set(Dictionary<string, object?> message) => (Dictionary<string, object?>)message["set"]!;

    /// <summary>
    /// Single fails on a missing or repeated name. The id is turned into text because "set" has
    /// string keys; "del" holds integers, so that check parses it back.
    /// </summary>
    private static string IdOf(SceneSnapshot snapshot, string name) =>
        snapshot.Objects.Single(o => (string?)o.Props["name"] == name).Id.ToString(System.Globalization.CultureInfo.InvariantCulture);

    [Fact]
    public void The_first_message_carries_the_scene_and_every_drawn_object_with_all_its_properties()
    {
        var message = Next()!;
        Assert.True((bool)message["full"]!);
        var scene = (Dictionary<string, object?>)message["scene"]!;
        Assert.Equal(SmallScene.SceneName, scene["name"]);
        Assert.Equal(new double[] { 1080, 1920 }, (double[])scene["screen"]!);
        Assert.Equal(new double[] { 1.5, 0, 5, 0, 0, 1, 1 }, (double[])scene["camera"]!);

        // The names are compared in order, so this also fixes the order in which objects enter
        // "set".
        var names = Set(message).Values.Cast<Dictionary<string, object?>>().Select(p => (string)p["name"]!).ToList();
        // Inactive objects and objects with nothing to draw (camera, canvas) are not sent.
        Assert.Equal(["tally", "Sprite [0][0]", "Sprite [1][0]", "Sprite [2][0]", "Sprite [3][0]", "more", "code"], names);
        var red = Set(message).Values.Cast<Dictionary<string, object?>>().Single(p => (string)p["name"]! == "Sprite [1][0]");
        Assert.Equal("bandit-red", red["sprite"]);
        Assert.Equal(1.0, red["x"]);
        // The match is exact and on a double: a float 0.9 merely widened would be 0.89999997...
        // and fail.
        Assert.Equal(0.9, red["w"]);
        Assert.Equal(false, red["ui"]);
        var button = Set(message).Values.Cast<Dictionary<string, object?>>().Single(p => (string)p["name"]! == "more");
        Assert.Equal(true, button["interactable"]);
        Assert.Equal("More", button["text"]);
        var field = Set(message).Values.Cast<Dictionary<string, object?>>().Single(p => (string)p["name"]! == "code");
        Assert.Equal("KM-1", field["input"]);
    }

    [Fact]
    public void Nothing_is_sent_while_nothing_changes()
    {
        // Takes the full first message out of the way; without it the call below would return that
        // message and not null.
        Next();
        _driver.Frames(3);
        Assert.Null(Next());
    }

    [Fact]
    public void A_moved_object_sends_only_its_changed_property()
    {
        var first = _builder.Build(_driver.Runtime);
        _stream.Next(first);
        // Only y really changes: x stays at 2, so it must be missing from the message.
        _driver.Get("Sprite [2][0]").Transform.Position = new Vector3(2f, 1.25f, 0);

        var message = Next()!;
        Assert.False(message.ContainsKey("full"));
        Assert.False(message.ContainsKey("scene"));
        Assert.False(message.ContainsKey("del"));
        var only = Assert.Single(Set(message));
        Assert.Equal(IdOf(first, "Sprite [2][0]"), only.Key);
        Assert.Equal(new Dictionary<string, object?> { ["y"] = 1.25 }, only.Value);
    }

    [Fact]
    public void A_change_too_small_to_see_is_no_change()
    {
        Next();
        var piece = _driver.Get("Sprite [2][0]").Transform;
        // Moves x from 2 to about 2.0001, a step that has to vanish before the comparison with the
        // last state.
        piece.Position = piece.Position + new Vector3(0.0001f, 0, 0);
        Assert.Null(Next());
    }

    [Fact]
    public void Objects_that_stop_showing_are_deleted_and_ones_that_start_are_sent_whole()
    {
        var first = _builder.Build(_driver.Runtime);
        _stream.Next(first);
        // Destroying and deactivating are two ways to stop showing, and both must end in "del";
        // the activated panel goes to "set".
        World.Destroy(_driver.Get("Sprite [0][0]"));
        _driver.Get("Sprite [1][0]").SetActive(false);
        _driver.Find("hiddenPanel")!.SetActive(true);

        var message = Next()!;
        // Only the received ids are sorted, so the expected pair relies on the first piece having
        // the lower id.
        Assert.Equal([int.Parse(IdOf(first, "Sprite [0][0]")), int.Parse(IdOf(first, "Sprite [1][0]"))], ((int[])message["del"]!).Order());
        var added = (Dictionary<string, object?>)Assert.Single(Set(message)).Value!;
        Assert.Equal("hiddenPanel", added["name"]);
        Assert.Equal("image", added["draw"]);
        // An object sent whole carries the key even when its value is null, as for this image with
        // no sprite.
        Assert.True(added.ContainsKey("sprite"));
        Assert.Null(added["sprite"]);
    }

    [Fact]
    public void A_property_that_goes_away_is_sent_as_null_and_a_shown_again_object_keeps_its_id()
    {
        var first = _builder.Build(_driver.Runtime);
        _stream.Next(first);
        var tally = _driver.Get("tally");
        tally.GetComponent<Tally>()!.Enabled = false;
        tally.GetComponent<Text>()!.Value = "";
        // The object is still drawn, now as an image, so the change arrives as property updates
        // and not as a deletion.
        tally.AddComponent<Image>();

        var changes = (Dictionary<string, object?>)Assert.Single(Set(Next()!)).Value!;
        // The indexer throws on a missing key, so this proves that the null was really sent.
        Assert.Null(changes["text"]);
        Assert.Null(changes["font"]);
        Assert.Equal("image", changes["draw"]);

        var button = _driver.Get("more");
        button.SetActive(false);
        // Only the builder is used from here on: the id must survive a snapshot in which the
        // button is absent.
        var hidden = _builder.Build(_driver.Runtime);
        button.SetActive(true);
        var shown = _builder.Build(_driver.Runtime);
        Assert.DoesNotContain(hidden.Objects, o => (string?)o.Props["name"] == "more");
        Assert.Equal(IdOf(first, "more"), IdOf(shown, "more"));
    }

    [Fact]
    public void A_button_made_not_interactable_and_a_fade_are_sent_as_they_happen()
    {
        var first = _builder.Build(_driver.Runtime);
        _stream.Next(first);
        _driver.Get("more").GetComponent<Button>()!.Interactable = false;
        Assert.Equal(false, ((Dictionary<string, object?>)Set(Next()!)[IdOf(first, "more")]!)["interactable"]);

        var panel = _driver.Find("hiddenPanel")!;
        panel.SetActive(true);
        // Uses up the message that introduces the panel, so the next one holds only the fade.
        Next();
        panel.GetComponent<Image>()!.CrossFadeAlpha(0f, 1f, true);
        _driver.Advance(0.5);
        var color = (double[])((Dictionary<string, object?>)Set(Next()!).Values.Single()!)["color"]!;
        // Halfway through a one-second fade to 0 the alpha, the fourth number, should be near 0.5;
        // the range leaves room for frame steps.
        Assert.InRange(color[3], 0.4, 0.6);
    }

    [Fact]
    public void A_new_scene_replaces_every_object_in_one_message()
    {
        var first = Next()!;
        _driver.Runtime.OpenScene(new SceneDefinition(-1, "Other", () =>
        {
            new GameObject("only").AddComponent<Text>().Value = "hello";
        }));
        var message = Next()!;
        var scene = (Dictionary<string, object?>)message["scene"]!;
        Assert.Equal("Other", scene["name"]);
        Assert.True(scene.ContainsKey("camera"));
        // The new scene has no camera, and that is sent as an explicit null.
        Assert.Null(scene["camera"]);
        // The first message set every drawn object, so its count is the number that must now be
        // deleted.
        Assert.Equal(Set(first).Count, ((int[])message["del"]!).Length);
        Assert.Equal("only", ((Dictionary<string, object?>)Assert.Single(Set(message)).Value!)["name"]);
    }

    [Fact]
    public void A_line_is_sent_with_its_points_and_a_hidden_renderer_is_not_drawn()
    {
        var bolt = new GameObject("bolt");
        var line = bolt.AddComponent<LineRenderer>();
        line.PositionCount = 3;
        line.SetPosition(0, new Vector3(0, 0, 0));
        line.SetPosition(1, new Vector3(0.5f, 1.25f, 0));
        line.SetPosition(2, new Vector3(1, 2.5f, 0));
        _driver.Get("Sprite [3][0]").GetComponent<SpriteRenderer>()!.Enabled = false;

        var snapshot = _builder.Build(_driver.Runtime);
        var drawn = snapshot.Objects.Single(o => (string?)o.Props["name"] == "bolt").Props;
        // Three points become six numbers, x and y in turn, with z left out.
        Assert.Equal(new double[] { 0, 0, 0.5, 1.25, 1, 2.5 }, (double[])drawn["line"]!);
        Assert.DoesNotContain(snapshot.Objects, o => (string?)o.Props["name"] == "Sprite [3][0]");

        // Disabling the renderer is enough to drop the line, though its object stays active.
        line.Enabled = false;
        Assert.DoesNotContain(_builder.Build(_driver.Runtime).Objects, o => (string?)o.Props["name"] == "bolt");
    }
}
