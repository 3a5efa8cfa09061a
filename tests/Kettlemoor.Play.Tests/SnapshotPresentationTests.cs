/*
 * Runs SmallScene in a driver, adds objects to it and checks both what a snapshot says of them and
 * which of them the stream sends. Drawn reads one object's properties from a fresh snapshot, while
 * Sent advances a frame and passes the snapshot to the stream. The stream remembers what it has
 * sent, so each test calls Sent once to use up the first full state before it checks changes.
 * xUnit makes a new instance for each test, so no stream state carries over.
 */
using Kettlemoor.Engine;
using Kettlemoor.Engine.Testing;

namespace Kettlemoor.Play.Tests;

/// <summary>
/// The pictures, labels and motions of the host's snapshots follow the objects they depend on, and a change sends only
/// the objects it concerns.
/// </summary>
public sealed class SnapshotPresentationTests : IDisposable
{
    private readonly Driver _driver = new(new DriverOptions { Scenes = [new SmallScene()], Resources = [new SmallSceneResources()] });
    private readonly SnapshotBuilder _builder = new();
    private readonly StateStream _stream = new();

    public SnapshotPresentationTests()
    {
        _driver.Boot(SmallScene.SceneName);
        _driver.Frame();
    }

    public void Dispose() => _driver.Dispose();

    /// <summary>
    /// Every object made here has the same 200 by 100 size, so positions alone decide whether two
    /// of them overlap.
    /// </summary>
    private static GameObject Ui(string name, float x, float y)
    {
        var obj = new GameObject(name);
        obj.Transform.Position = new Vector3(x, y, 0);
        obj.AddComponent<UiRect>().Size = new Vector2(200, 100);
        return obj;
    }

    /// <summary>
    /// Does not touch _stream, so it can be called between two Sent calls without using up a
    /// change. Single throws if the name is missing or occurs twice.
    /// </summary>
    private IReadOnlyDictionary<string, object?> Drawn(string name) =>
        _builder.Build(_driver.Runtime).Objects.Single(o => (string?)o.Props["name"] == name).Props;

    /// <summary>One frame, and the names of the objects whose properties the page is sent.</summary>
    private List<string> Sent()
    {
        _driver.Frame();
        var snapshot = _builder.Build(_driver.Runtime);
        // The message keys its objects by id as text, so ids are formatted the same way here to
        // turn them back into names.
        var names = snapshot.Objects.ToDictionary(o => o.Id.ToString(System.Globalization.CultureInfo.InvariantCulture), o => (string)o.Props["name"]!);
        var message = _stream.Next(snapshot);
        // No message, or one without "set", counts as nothing sent. Names are sorted ordinally, so
        // expected lists must be too.
        return message?.GetValueOrDefault("set") is Dictionary<string, object?> set ? set.Keys.Select(id => names[id]).Order(StringComparer.Ordinal).ToList() : [];
    }

    [Fact]
    public void A_button_loses_the_tables_label_while_a_text_stands_on_it_and_gets_it_back_when_the_text_leaves()
    {
        Ui("shopBtn", 540, 1000).AddComponent<Button>();
        Sent();
        Assert.Equal(("button", "Shop"), ((string?)Drawn("shopBtn")["art"], (string?)Drawn("shopBtn")["label"]));

        // At x = 300 the caption is 240 from the button, more than the width of 200, so the two do
        // not overlap yet.
        var caption = Ui("caption", 300, 1000);
        caption.AddComponent<Text>().Value = "Buy coins";
        Assert.Equal(["caption"], Sent());
        caption.Transform.Position = new Vector3(540, 1010, 0);
        Assert.Equal(["caption", "shopBtn"], Sent());
        Assert.False(Drawn("shopBtn").ContainsKey("label"));
        Assert.Equal("button", Drawn("shopBtn")["art"]);

        caption.SetActive(false);
        // The hidden caption is not listed, as Sent reads only "set"; the button is, because its
        // label returns.
        Assert.Equal(["shopBtn"], Sent());
        Assert.Equal("Shop", Drawn("shopBtn")["label"]);
        Assert.Empty(Sent());
    }

    [Fact]
    public void A_raised_parameter_plays_its_motion_on_the_object_it_names_even_one_shown_later_and_stops_when_lowered()
    {
        var panel = Ui("zvezdi", 540, 1200);
        panel.AddComponent<Image>();
        var stars = panel.AddComponent<Animator>();
        var star = Ui("star2", 540, 1300);
        star.AddComponent<Image>();
        // Hidden before the parameter is raised, so the test shows that the motion is kept for an
        // object that appears later.
        star.SetActive(false);
        Sent();

        stars.SetBool("zvezda2go", true);
        Assert.Equal(["zvezdi"], Sent());
        Assert.Equal("zvezda2go", Drawn("zvezdi")["anim"]);
        star.SetActive(true);
        Assert.Equal(["star2"], Sent());
        Assert.Equal("reveal", Drawn("star2")["animation"]);
        Assert.Empty(Sent());

        stars.SetBool("zvezda2go", false);
        Assert.Equal(["star2", "zvezdi"], Sent());
        Assert.False(Drawn("star2").ContainsKey("animation"));
        Assert.False(Drawn("zvezdi").ContainsKey("anim"));
    }
}
