using Kettlemoor.Engine;
using Kettlemoor.Engine.Testing;

namespace Kettlemoor.Play.Tests;

/// <summary>
/// Art for everything a scene may show, and nothing of a hidden object pressed: every sprite the game can load has a
/// picture in the presentation table, and every picture, button and field of every scene has art or words, shown
/// or not yet (a map's achievement ceremony and notices, a popup parked above the screen, every board scene).
/// </summary>
public sealed class SceneArtTests
{
    private static Driver Boot(string scene)
    {
        var game = KettlemoorGame.CreateDriver(new DriverOptions { Seed = 7, FrameTime = 1.0 / 20 });
        game.Runtime.MinimumPressSize = new Vector2(Presentation.MinimumButtonPixels, Presentation.MinimumButtonPixels);
        game.Boot(scene);
        return game;
    }

    private static Vector2 Centre(Rect r) => new(r.x + r.width / 2, r.y + r.height / 2);

    [Fact]
    public void Every_sprite_the_game_loads_has_a_picture()
    {
        using var game = KettlemoorGame.CreateDriver(new DriverOptions { Seed = 7 });
        var catalogue = game.Runtime.ResourceCatalogue;
        var missing = catalogue.SpritePaths.Where(path => !Presentation.Knows("", catalogue.Sprite(path)!.Name)).Order(StringComparer.Ordinal).ToList();
        Assert.True(missing.Count == 0, "sprites without art:\n" + string.Join("\n", missing));
    }

    [Fact]
    public void Every_picture_button_and_field_of_every_scene_shown_or_hidden_has_art_or_words()
    {
        var bare = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var scene in KettlemoorGame.Scenes.Select(s => s.Name))
        {
            using var game = Boot(scene);
            game.Advance(1);
            var objects = game.Scene!.Objects;
            // A text standing on a button labels it (shown or not, it is the button's own).
            var texts = objects.Where(o => o.GetComponent<Text>() is not null && o.GetComponent<Button>() is null && o.GetComponent<UiRect>() is not null)
                .Select(o => Centre(o.GetComponent<UiRect>()!.ScreenRect)).ToList();
            foreach (var o in objects)
            {
                var image = o.GetComponent<Image>();
                var renderer = o.GetComponent<SpriteRenderer>();
                var button = o.GetComponent<Button>();
                if (image is null && renderer is null && button is null) continue;
                if (image is { Color.a: <= 0.01f } && button is null) continue;
                string? sprite = image?.Sprite?.Name ?? renderer?.Sprite?.Name;
                bool white = image is null || image.Color.r >= 0.999f && image.Color.g >= 0.999f && image.Color.b >= 0.999f;
                bool ownText = o.GetComponent<Text>() is { Value.Length: > 0 };
                var rect = o.GetComponent<UiRect>()?.ScreenRect;
                bool labelled = ownText || rect is { } r && texts.Any(t => r.Contains(t));
                var (art, label) = Presentation.Dress(Presentation.Look(scene, o.Name, sprite, image is not null, white), button is not null, labelled);
                if (art is null && label is null && !labelled && !(renderer is not null && sprite is null))
                    bare.Add($"{scene}: {o.Name} (sprite {sprite ?? "none"})");
            }
        }
        Assert.True(bare.Count == 0, "drawn as nothing or unlabelled:\n" + string.Join("\n", bare));
    }

    [Fact]
    public void A_panel_parked_above_the_screen_is_neither_sent_nor_pressed_until_it_comes_down()
    {
        using var game = Boot("MenuScene");
        game.Advance(2);
        var parked = game.Find("spinWheelBtn")!;
        Assert.True(parked.ActiveInHierarchy && parked.GetComponent<UiRect>()!.ScreenRect.y > game.Runtime.ScreenHeight);
        var names = new SnapshotBuilder().Build(game.Runtime).Objects.Select(o => (string)o.Props["name"]!).ToHashSet();
        Assert.DoesNotContain("spinWheelBtn", names);
        Assert.DoesNotContain("theWheel", names);
        Assert.Contains("playBtn", names);
        Assert.Empty(PhoneScreensBrowserTests.HiddenButtonsPressed(game.Runtime));

        // Opened, the wheel's panel comes down onto the screen and its buttons are sent and pressed.
        Assert.True(game.Click(game.Find("dailyBonusBtn")!.GetComponent<Button>()!));
        game.Advance(3);
        names = new SnapshotBuilder().Build(game.Runtime).Objects.Select(o => (string)o.Props["name"]!).ToHashSet();
        Assert.Contains("spinWheelBtn", names);
        var rect = game.Find("spinWheelBtn")!.GetComponent<UiRect>()!.ScreenRect;
        Assert.Same(game.Find("spinWheelBtn"), game.Runtime.HitTest(Centre(rect)));
    }

    [Fact]
    public void No_press_anywhere_reaches_a_button_of_a_hidden_object_in_any_state_of_the_walk()
    {
        var pressed = new SortedSet<string>(StringComparer.Ordinal);
        SceneWalk.Visit(state =>
        {
            foreach (var found in PhoneScreensBrowserTests.HiddenButtonsPressed(state.Runtime)) pressed.Add($"{state.Scene} ({state.Step}): {found}");
        });
        Assert.True(pressed.Count == 0, string.Join("\n", pressed.Take(40)));
    }
}
