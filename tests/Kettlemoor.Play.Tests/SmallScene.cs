/*
 * Builds a playable scene entirely in code, so the host can be tested without the real game's
 * levels. Build makes the Tally first and hands that one instance to each Shrinker and to the
 * button's listener. Presses only change its count, and Tally.Update copies the count into the
 * text on later updates. SmallSceneResources registers the same sprite names that Build loads, so
 * both must be given to the driver together.
 */
using System.Collections;
using Kettlemoor.Engine;

namespace Kettlemoor.Play.Tests;

/// <summary>
/// A small scene to play through the page: four bandits in a row that shrink away when pressed, a tally text that
/// counts the presses, a button that adds ten, a text field and a hidden panel.
/// </summary>
public sealed class SmallScene : ISceneDefinition
{
    public const string SceneName = "PlayTestScene";
    /// <summary>
    /// Build makes one piece for each name and Register adds each name, so a new entry here extends
    /// the scene and its resources alike.
    /// </summary>
    public static readonly string[] Sprites = ["PlayTest/bandit-black", "PlayTest/bandit-red", "PlayTest/bandit-green", "PlayTest/bandit-pink"];

    public int BuildIndex => -1;
    public string Name => SceneName;

    public void Build()
    {
        Application.TargetFrameRate = 60;
        var camera = new GameObject("Main Camera");
        // The pieces stand at x = 0 to 3, so x = 1.5 puts the camera over the middle of the row.
        camera.Transform.Position = new Vector3(1.5f, 0f, -10f);
        camera.AddComponent<Camera>().OrthographicSize = 5f;

        var canvas = new GameObject("Canvas");
        var label = new GameObject("tally");
        label.Transform.SetParent(canvas.Transform);
        label.Transform.Position = new Vector3(540, 1700, 0);
        label.AddComponent<UiRect>().Size = new Vector2(600, 80);
        var text = label.AddComponent<Text>();
        var tally = label.AddComponent<Tally>();
        // Must be set before the first Update, which writes to the label without a null check.
        tally.label = text;

        for (int i = 0; i < Sprites.Length; i++)
        {
            var piece = new GameObject($"Sprite [{i}][0]");
            piece.Transform.Position = new Vector3(i, 0, 0);
            piece.AddComponent<SpriteRenderer>().Sprite = Resources.LoadSprite(Sprites[i]);
            // Pieces stand 1 apart and colliders are 0.9 wide, which leaves a gap of 0.1 between
            // neighbours.
            piece.AddComponent<BoxCollider>().Size = new Vector2(0.9f, 1f);
            piece.AddComponent<Shrinker>().tally = tally;
        }

        var more = new GameObject("more");
        more.Transform.SetParent(canvas.Transform);
        more.Transform.Position = new Vector3(540, 300, 0);
        more.AddComponent<UiRect>().Size = new Vector2(260, 90);
        more.AddComponent<Text>().Value = "More";
        more.AddComponent<Button>().AddListener(() => tally.count += 10);

        var code = new GameObject("code");
        code.Transform.SetParent(canvas.Transform);
        code.Transform.Position = new Vector3(540, 500, 0);
        code.AddComponent<UiRect>().Size = new Vector2(400, 60);
        code.AddComponent<InputField>().Text = "KM-1";

        var panel = new GameObject("hiddenPanel");
        panel.Transform.SetParent(canvas.Transform);
        panel.AddComponent<UiRect>();
        panel.AddComponent<Image>();
        panel.SetActive(false);
    }
}

public sealed class SmallSceneResources : IResourceSet
{
    public void Register(ResourceCatalogue catalogue)
    {
        foreach (var sprite in SmallScene.Sprites) catalogue.AddSprite(sprite);
    }
}

/// <summary>Shows the count of presses.</summary>
public sealed class Tally : Script
{
    public int count;
    public Text label = null!;

    public override void Update() => label.Value = $"Tally: {count}";
}

/// <summary>A pressed piece counts once and shrinks away over 0.3 s.</summary>
public sealed class Shrinker : Script
{
    public Tally tally = null!;
    private bool _pressed;

    public override void OnPress()
    {
        // The piece stays in the scene while it shrinks; without this guard a second press would
        // count again and start a second sequence.
        if (_pressed) return;
        _pressed = true;
        tally.count++;
        StartSequence(Shrink());
    }

    private IEnumerator Shrink()
    {
        // Scale falls linearly with elapsed time, not with frames: at t = 0.15 it is 0.5. The loop
        // ends before s can reach zero or below, and only then is the object destroyed.
        for (float t = 0; t < 0.3f; t += Time.DeltaTime)
        {
            float s = 1f - t / 0.3f;
            Transform.LocalScale = new Vector3(s, s, 1);
            yield return null;
        }
        World.Destroy(GameObject);
    }
}
