/*
 * Checks what Presentation makes of the game's objects without opening a browser. One test walks
 * the scenes with SceneWalk and inspects each visited state twice: the snapshot for objects that
 * would be drawn as nothing, and the live runtime for buttons too small to hit. The table tests
 * then pin single answers of Look and LayerOf, and the last one builds bare property dictionaries
 * by hand to see which motion Apply gives to which object.
 */
using Kettlemoor.Engine;

namespace Kettlemoor.Play.Tests;

/// <summary>What the page is told to draw for every scene of the game: a picture or words for everything it shows.</summary>
public sealed class PresentationTests
{
    /// <summary>
    /// An object without a color array counts as visible, so a missing colour cannot hide it from
    /// the check. Otherwise the fourth number is the alpha, and 0.01 or less means invisible.
    /// </summary>
    private static bool Visible(IReadOnlyDictionary<string, object?> p) => p.GetValueOrDefault("color") is not double[] c || c[3] > 0.01;

    /// <summary>
    /// Findings are collected over the whole walk and asserted at the end, so one run lists them
    /// all and does not stop at the first.
    /// </summary>
    [Fact]
    public void Every_object_of_every_scene_has_a_picture_or_words_and_every_button_a_finger_sized_press_area()
    {
        // Sorted sets keep the failure text in a stable order and drop exact repeats; the step is
        // part of each entry, so the same object can appear once for every step it fails in.
        var unknown = new SortedSet<string>(StringComparer.Ordinal);
        var small = new SortedSet<string>(StringComparer.Ordinal);
        int states = 0;
        SceneWalk.Visit(state =>
        {
            states++;
            foreach (var o in state.Snapshot.Objects)
            {
                var p = o.Props;
                // These keys give the page something to draw without a picture, so such objects
                // need no art.
                bool drawsItself = p.ContainsKey("text") || p.ContainsKey("line") || p.ContainsKey("input") || p.ContainsKey("particles");
                if (!drawsItself && !p.ContainsKey("art") && Visible(p))
                    unknown.Add($"{state.Snapshot.SceneName}: {p["name"]} (sprite {p.GetValueOrDefault("sprite") ?? "none"}; {state.Step})");
            }

            // A press within the finger-sized square around an uncovered button's centre reaches it (or a nearer button).
            var runtime = state.Runtime;
            // Taken from the runtime and not from the snapshot, because HitTest answers with these
            // same objects and the checks below compare by reference.
            foreach (var button in runtime.ActiveScene!.Objects.Where(b => b.ActiveInHierarchy && b.GetComponent<Button>() is not null))
            {
                var rect = button.GetComponent<UiRect>()!.ScreenRect;
                var centre = new Vector2(rect.x + rect.width / 2, rect.y + rect.height / 2);
                // Buttons hidden under a panel, resting off the screen, or covering it (a tap anywhere) are left out.
                bool onScreen = centre.x >= 0 && centre.y >= 0 && centre.x <= runtime.ScreenWidth && centre.y <= runtime.ScreenHeight;
                // The centre must hit the button itself; if something else answers there, the
                // button is covered and its edges say nothing. On a 1080 x 1920 screen the area
                // limit is 1,658,880 square pixels.
                if (!onScreen || !ReferenceEquals(runtime.HitTest(centre), button) || rect.width * rect.height >= 0.8f * runtime.ScreenWidth * runtime.ScreenHeight) continue;
                // Half the minimum side less one pixel keeps the probes just inside the square.
                // With a minimum of 116 the reach is 57, and on the phone 116 x 412 / 1080 gives
                // about 44.3 CSS pixels, enough for the limit asserted at the end.
                float reach = Presentation.MinimumButtonPixels / 2 - 1;
                // Four probes, right, left, up and down from the centre; the corners of the square
                // are not tried.
                foreach (var d in new[] { new Vector2(reach, 0), new Vector2(-reach, 0), new Vector2(0, reach), new Vector2(0, -reach) })
                {
                    var point = centre + d;
                    var hit = runtime.HitTest(point);
                    // A nearer neighbour, or a picture drawn over the spot, may take it; the press never falls through.
                    bool neighbour = hit?.GetComponent<Button>() is not null;
                    // Only an enabled image at least half opaque, on an active object that is not
                    // itself a button, excuses a missed press. A fainter picture does not.
                    bool covered = runtime.ActiveScene!.Objects.Any(o => o.ActiveInHierarchy && o.GetComponent<Image>() is { Enabled: true, Color.a: >= 0.5f }
                                                                         && o.GetComponent<Button>() is null && o.GetComponent<UiRect>() is { } r && r.ScreenRect.Contains(point));
                    // A probe that reaches nothing is reported too, with "nothing" in place of the
                    // name.
                    if (!ReferenceEquals(hit, button) && !neighbour && !covered)
                        small.Add($"{state.Snapshot.SceneName}: {button.Name} at {d} reaches {hit?.Name ?? "nothing"} ({state.Step})");
                }
            }
        });
        // Guards against an empty pass: a walk that visits few or no states would leave both sets
        // empty and look like success.
        Assert.True(states > 60, $"only {states} states walked");
        // The game's 1080 x 1920 screen on a 412 x 915 phone: a finger-sized button is at least 44 CSS pixels.
        Assert.True(Presentation.MinimumButtonPixels * Math.Min(412.0 / 1080, 915.0 / 1920) >= 44);
        Assert.True(unknown.Count == 0, "drawn as nothing:\n" + string.Join("\n", unknown));
        Assert.True(small.Count == 0, "smaller than a finger:\n" + string.Join("\n", small));
    }

    /// <summary>
    /// The scene is part of the key: Text3 is labelled 3 in MapScene but 9 in MapScene2. A null
    /// sprite stands for an object without one, and a null art or label is an expected answer, not
    /// a gap in the row.
    /// </summary>
    [Theory]
    [InlineData("MapScene", "Text3", null, "levelButton", "3")]
    [InlineData("MapScene2", "Text3", null, "levelButton", "9")]
    [InlineData("MapScene4", "lvl9", null, "levelButton", "23")]
    [InlineData("MapScene", "l11", null, "button", Presentation.CloseMark)]
    [InlineData("ShopScene", "coinPack5", null, "coinPack", "200,000 coins")]
    [InlineData("ShopScene", "item10", null, "button", "1 spark 1 back 5 case\n1,500 coins")]
    [InlineData("ShopScene", "item16", null, "button", "No adverts\n10,000 coins")]
    [InlineData("MenuScene", "prize4", null, "prize", "500 coins")]
    [InlineData("GameScene1org", "usta3", null, "mouth:3", null)]
    [InlineData("WorldSelection", "map3", "frameNo", "frameLocked", null)]
    [InlineData("MapScene", "ammoImage", "ammocase3red", "ammoCase:3:red", null)]
    [InlineData("GameScene1org", "Sprite [2][3]", "bandit-pink", "banditPink", null)]
    [InlineData("GameScene43norg", "painting2", "Paintings/part2", "painting:2", null)]
    // The storm's meter is a gauge of the level its sprite names (the bare sprite is past 5).
    [InlineData("GameScene32norg", "sandStormImageBar", "storm000", "meter:0", null)]
    [InlineData("GameScene32norg", "sandStormImageBar", "storm333", "meter:3", null)]
    [InlineData("GameScene32norg", "sandStormImageBar", "storm555", "meter:5", null)]
    [InlineData("GameScene32norg", "sandStormImageBar", "storm", "meter:6", null)]
    // The narrator holds the talk's lines and has no face; the fog's effects have no picture (the page draws their sparks).
    [InlineData("GameScene1org", "Narrator", null, "still", null)]
    [InlineData("GameScene46norg", "paricleObj", null, null, null)]
    [InlineData("GameScene21norg", "paricle", null, null, null)]
    public void The_table_gives_pictures_and_player_labels(string scene, string name, string? sprite, string? art, string? label)
    {
        // Both image flags stay true for all rows, so a row expecting null art shows that the
        // table gives none even to an object that has an image. The tuple compares art and label
        // together.
        Assert.Equal((art, label), Presentation.Look(scene, name, sprite, hasImage: true, whiteImage: true));
    }

    /// <summary>The painting scene is laid out as a level; every goal row's parts are head-up objects.</summary>
    [Theory]
    [InlineData("GameScene43norg", "chamtext", "hud")]
    [InlineData("GameScene43norg", "Sprite [6][4]", "cell")]
    [InlineData("GameScene21norg", "hostagesGoal", "hud")]
    [InlineData("GameScene21norg", "hostageText", "hud")]
    [InlineData("GameScene33norg", "hostageTick", "hud")]
    [InlineData("GameScene44norg", "scoreGoalText", "hud")]
    [InlineData("GameScene44norg", "ghostText", "hud")]
    [InlineData("GameScene31norg", "scoreGoalText", "hud")]
    [InlineData("GameScene46norg", "sandStormImageBar", "hud")]
    [InlineData("GameScene17norg", "hardLevelImage", "hud")]
    [InlineData("MenuScene", "scor", null)]
    public void Each_level_scene_and_the_painting_scene_name_their_head_up_objects_and_cells(string scene, string name, string? layer)
    {
        // The MenuScene row tests the other direction: an object outside the levels must get no
        // layer at all.
        Assert.Equal(layer, Presentation.LayerOf(scene, name));
    }

    /// <summary>
    /// The smallest set of properties used here for a drawn object, 10 x 10 at the origin and
    /// unscaled. Without a raised parameter the "anim" key is left out, not set to null.
    /// </summary>
    private static Dictionary<string, object?> Drawn(string name, string? anim = null)
    {
        var props = new Dictionary<string, object?> { ["name"] = name, ["ui"] = true, ["x"] = 0.0, ["y"] = 0.0, ["w"] = 10.0, ["h"] = 10.0, ["sx"] = 1.0, ["sy"] = 1.0 };
        if (anim is not null) props["anim"] = anim;
        return props;
    }

    /// <summary>
    /// The object that carries the raised parameter need not be the one that moves: zvezdi raises
    /// "zvezda1go,zvezda3go", and the reveal lands on star1 and star3 while star2 stays still. An
    /// unknown parameter gives no motion.
    /// </summary>
    [Theory]
    [InlineData("zvezdi", "zvezda1go,zvezda3go", "star1", "reveal")]
    [InlineData("zvezdi", "zvezda1go,zvezda3go", "star3", "reveal")]
    [InlineData("zvezdi", "zvezda1go,zvezda3go", "star2", null)]
    [InlineData("Sprite [2][3]", "tryAnimSprite2", "Sprite [2][3]", "failed")]
    [InlineData("freemovebtn", "animateFreeBtn", "freemovebtn", "shine")]
    [InlineData("freemovebtn", "somethingElse", "freemovebtn", null)]
    public void A_raised_animator_parameter_plays_its_motion_on_its_object(string carrier, string raised, string target, string? motion)
    {
        var objects = new List<Dictionary<string, object?>> { Drawn("star1"), Drawn("star2"), Drawn("star3") };
        // The carrier is added only if it is not already a star in the list; a second object of
        // the same name would make the Single lookup throw.
        if (objects.All(o => (string)o["name"]! != carrier)) objects.Add(Drawn(carrier, raised));
        else objects.Single(o => (string)o["name"]! == carrier)["anim"] = raised;
        Presentation.Apply("GameScene2norg", objects);
        // Apply works on the dictionaries in place: the raised names go in under "anim" and the
        // motion is read back under "animation". A missing key reads as null, which is what the
        // rows without motion expect.
        Assert.Equal(motion, objects.Single(o => (string)o["name"]! == target).GetValueOrDefault("animation"));
    }
}
