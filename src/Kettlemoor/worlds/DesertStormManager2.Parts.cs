using Kettlemoor.Engine;

namespace Kettlemoor;

// The controller's objects in the level scene: the meter's picture, the weapon's button and count, the three
// attention signs, the scene's storm overlays and the sand puff's template. None of them catches a press but the
// button: the overlays and puffs lie over the board's pieces, which stay tappable under them.
public partial class DesertStormManager2
{
    /// <summary>Where the weapon's button stands on the head-up display (level 33's lesson points at it).</summary>
    public const float WeaponButtonX = 900, WeaponButtonY = 250;

    /// <summary>Where the meter's picture stands; its number stands right of it.</summary>
    public const float MeterX = 105, MeterY = 1710;

    /// <summary>Drawn above the pieces.</summary>
    public const int OverlayOrder = 20;

    /// <summary>The picture of the meter.</summary>
    public Image? sandStormImageBar;

    /// <summary>How many storm weapons the player owns.</summary>
    public Text? kolkoBurq;

    /// <summary>The storm weapon's button.</summary>
    public Button? burqButton;

    /// <summary>The three attention signs of level 41's warning.</summary>
    public Image? attencione, attencione2, attencione3;

    /// <summary>The storm overlays by stage ("desertStorm0" .. "desertStorm9"), and the second one ("desertStorm00").</summary>
    public readonly GameObject?[] overlays = new GameObject?[StormStages.OverlayCount];

    /// <summary>The sand puff's template.</summary>
    public Template? desertStorm;

    /// <summary>The attention signs' two faces.</summary>
    public Sprite? attenc1, attenc2;

    /// <summary>The meter's pictures for 0 .. 6.</summary>
    public readonly Sprite?[] burq = new Sprite?[7];

    private Image?[] signs = [];

    /// <summary>The name of an overlay object.</summary>
    public static string OverlayName(int index) => index == StormStages.SecondOverlay ? "desertStorm00" : "desertStorm" + Format.Number(index);

    public virtual void BuildSceneParts(LevelSceneKit kit)
    {
        // The meter and its number have a place of their own: under the cartridges, beside the goal column's rows.
        sandStormImageBar = LevelSceneBuilder.Picture(kit.Hud, nameof(sandStormImageBar), MeterX, MeterY, StormResources.Meter[0]);
        sandStormImageBar.GameObject.GetComponent<UiRect>()!.Size = new Vector2(160, 44);
        meterText = LevelSceneBuilder.Label(kit.Hud, "sandStormText", MeterX + 175, MeterY, MeterTexts[0]).GetComponent<Text>()!;
        meterText.FontSize = 24;
        burqButton = LevelSceneBuilder.Btn(kit.Hud, nameof(burqButton), WeaponButtonX, WeaponButtonY, "Storm");
        burqButton.GameObject.GetComponent<UiRect>()!.Size = new Vector2(240, 90);
        burqButton.GameObject.AddComponent<Image>().Sprite = Resources.LoadSprite(StormResources.WeaponButton);
        burqButton.AddListener(BurqBtn);
        // Until the first frame's rules have looked at it, the button is off (the scene of no level leaves it on).
        burqButton.Interactable = StormScenes.Of(kit.Entry?.SceneName)?.Button == WeaponRule.Untouched;
        kolkoBurq = LevelSceneBuilder.Label(kit.Hud, nameof(kolkoBurq), WeaponButtonX + 150, WeaponButtonY, "0").GetComponent<Text>();
        (attencione, attencione2, attencione3) = (Sign(kit, nameof(attencione), 620), Sign(kit, nameof(attencione2), 760), Sign(kit, nameof(attencione3), 900));
        signs = [attencione, attencione2, attencione3];
        ShowSigns(false);
        desertStorm = Resources.LoadTemplate(StormResources.Puff);

        string? sceneName = kit.Entry?.SceneName;
        foreach (int index in StormScenes.Of(sceneName)?.Overlays ?? [])
        {
            var overlay = new GameObject(OverlayName(index));
            SpriteRenderer renderer = overlay.AddComponent<SpriteRenderer>();
            renderer.Sprite = Resources.LoadSprite(StormResources.Overlay);
            renderer.SortingOrder = OverlayOrder;
            overlay.Transform.LocalScale = new Vector3(2f * kit.ColumnWidth, 2f * LevelSceneBuilder.Cell, 1f);
            // The second overlay keeps the place the scene gives it: over the board's upper left.
            overlay.Transform.Position = new Vector3(kit.ColumnWidth, LevelSceneBuilder.BaseY + (kit.Layout.Rows - 1) * LevelSceneBuilder.Cell, 0f);
            overlays[index] = overlay;
            overlay.SetActive(false);
        }
    }

    private static Image Sign(LevelSceneKit kit, string name, float x)
    {
        Image sign = LevelSceneBuilder.Picture(kit.Hud, name, x, 1700, StormResources.SignFaces[0]);
        sign.GameObject.GetComponent<UiRect>()!.Size = new Vector2(60, 60);
        return sign;
    }

    private void LoadSprites()
    {
        attenc1 = Resources.LoadSprite(StormResources.SignFaces[0]);
        attenc2 = Resources.LoadSprite(StormResources.SignFaces[1]);
        for (int i = 0; i < burq.Length; i++)
        {
            burq[i] = Resources.LoadSprite(StormResources.Meter[i]);
        }
    }

    /// <summary>The meter's picture for 0 .. 6 (any other value leaves it as it is), with its number written on it.</summary>
    private void ShowMeter()
    {
        if (stormLevel is >= 0 and < 7 && sandStormImageBar is not null && sandStormImageBar.Sprite != burq[stormLevel])
        {
            sandStormImageBar.Sprite = burq[stormLevel];
            if (meterText is not null)
            {
                meterText.Value = MeterTexts[stormLevel];
            }
        }
    }

    private static readonly string[] MeterTexts = [.. Enumerable.Range(0, 7).Select(m => "Storm " + Format.Number(m))];

    private Text? meterText;

    private void SwitchButton(bool on)
    {
        if (burqButton is not null)
        {
            burqButton.Interactable = on;
        }
    }

    private void ShowSigns(bool shown)
    {
        foreach (Image? sign in signs)
        {
            sign?.GameObject.SetActive(shown);
        }
    }
}
