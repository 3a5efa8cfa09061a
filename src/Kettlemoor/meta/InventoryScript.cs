using System.Globalization;
using Kettlemoor.Engine;

namespace Kettlemoor;

/// <summary>
/// The inventory: the owned and armed counts (class-level, shared with the maps, boards, shop and prizes) and the
/// inventory scene, which shows the counts and the lives and turns extra ammo into lives through five ammo cases.
/// </summary>
public partial class InventoryScript : Script
{
    public const int CaseCount = 5;
    public const int AmmoPerCase = 5;

    /// <summary>What the five cases can show; extra ammo beyond it is kept, only not shown in cases.</summary>
    public const int MaxShownAmmo = CaseCount * AmmoPerCase;

    public const string CaseSpritePrefix = "Prefabs/ammocase";

    // A third move slot: nothing grants or arms it and it is not stored.
    public static int m3Kolkoon;
    public static int m3on;

    /// <summary>The level of the popup that was opened last on the maps of levels 13-50; nothing reads it.</summary>
    public static int whichLvlForInv;

    public Button? extraAmmo1, extraAmmo2, extraAmmo3, extraAmmo4, extraAmmo5;

    /// <summary>The five ammo case buttons in order.</summary>
    public Button?[] extraAmmoCases => new[] { extraAmmo1, extraAmmo2, extraAmmo3, extraAmmo4, extraAmmo5 };

    public int[] caseHere = new int[CaseCount];
    public Button? bonus1, bonus2, bonus3, move1, move2, move3, special1;
    public Text? bonus1Num, bonus2Num, bonus3Num, move1Num, move2Num, move3Num, special1Num, extraAmmoNum1;
    public Image ammoImage = null!;
    public Text ammoText = null!;
    public Text ammoToNextText = null!;
    public Button backButton = null!;
    public Button addCodeButton = null!;
    public bool isTargetOn;

    private readonly Sprite?[] _caseSprites = new Sprite?[AmmoPerCase + 1];

    /// <summary>The case sprite of a count from 0 (empty) to 5 (full).</summary>
    public static string CaseSpritePath(int count) => CaseSpritePrefix + count.ToString(CultureInfo.InvariantCulture) + "white";

    /// <summary>The six armed counts set to 0: the boosters are lost, not returned.</summary>
    public static void DropArmedBoosters()
    {
        b1on = 0;
        b2on = 0;
        b3on = 0;
        m1on = 0;
        m2on = 0;
        m3on = 0;
    }

    /// <summary>Every armed count back to its owned count (in memory; the caller saves).</summary>
    public static void ReturnArmedBoosters()
    {
        for (int kind = 0; kind < AddToInventoryScript.KindCount; kind++)
        {
            AddToInventoryScript.Owned(kind) += AddToInventoryScript.Armed(kind);
            AddToInventoryScript.Armed(kind) = 0;
        }
    }

    public override void Start()
    {
        SetRedeemCodes();
        LoadShop();
        TextSmooth.LoadAmmo();
        LivesRule.CatchUp(fullResetsCheckpoint: true);

        ReturnArmedBoosters();
        m3Kolkoon = StoredRange.Sum(m3Kolkoon, m3on);
        m3on = 0;
        // Written now: the reloads before every later change would otherwise lose the returned bonus boosters,
        // which live in memory only.
        SaveShop();

        for (int count = 0; count <= AmmoPerCase; count++) _caseSprites[count] = Resources.LoadSprite(CaseSpritePath(count));
        StartCodePanel();
        AdjustCases();
    }

    /// <summary>Lays out the ammo cases from the extra ammo owned, five to a case.</summary>
    public void AdjustCases()
    {
        int shown = Math.Min(extraAmmoKolkoon, MaxShownAmmo);
        for (int k = 0; k < CaseCount; k++)
        {
            int here = Math.Clamp(shown - AmmoPerCase * k, 0, AmmoPerCase);
            caseHere[k] = here;
            if (extraAmmoCases[k] is not { } button) continue;
            button.GameObject.SetActive(here >= 1);
            if (here < 1) continue;
            SetCaseSprite(button, here);
            button.Interactable = true;
        }
    }

    public void PressCase1() => PressCase(0);
    public void PressCase2() => PressCase(1);
    public void PressCase3() => PressCase(2);
    public void PressCase4() => PressCase(3);
    public void PressCase5() => PressCase(4);

    private void PressCase(int k)
    {
        extraAmmoKolkoon--;
        SaveShop();
        TextSmooth.ammoW++;
        TextSmooth.SaveAmmo();

        caseHere[k]--;
        if (extraAmmoCases[k] is not { } button) return;
        SetCaseSprite(button, Math.Max(caseHere[k], 0));
        if (caseHere[k] <= 0) button.Interactable = false;
    }

    private void SetCaseSprite(Button button, int count)
    {
        if (button.GetComponent<Image>() is { } image) image.Sprite = _caseSprites[count];
    }

    public override void Update()
    {
        UpdateReveal();

        TextSmooth.ClampLivesAfterReload();
        int lives = TextSmooth.ammoW;
        if (lives <= LivesRule.MaxLives - 1)
        {
            if (!isTargetOn) ammoToNextText.GameObject.SetActive(true);
            LivesRule.Tick(Time.DeltaTime);
            ammoToNextText.Value = "TimeRemaining: " + Format.Duration(Version1animScript.vreme2);
        }

        lives = TextSmooth.ammoW;
        ammoImage.Sprite = _caseSprites[Math.Clamp(lives, 0, AmmoPerCase)];
        ammoText.Value = "Ammo remaining: " + lives.ToString(CultureInfo.InvariantCulture);
        if (lives == LivesRule.MaxLives)
        {
            ammoToNextText.GameObject.SetActive(false);
            Version1animScript.vreme2 = LivesRule.FullCountdown;
            Version1animScript.vreme4 = LivesRule.FullCountdown;
            TextSmooth.SaveAmmo();
        }

        backButton.Interactable = !isTargetOn;
        addCodeButton.Interactable = !isTargetOn;

        ShowCount(bonus1, bonus1Num, b1Kolkoon);
        ShowCount(bonus2, bonus2Num, b2Kolkoon);
        ShowCount(bonus3, bonus3Num, b3Kolkoon);
        ShowCount(move1, move1Num, m1Kolkoon);
        ShowCount(move2, move2Num, m2Kolkoon);
        ShowCount(move3, move3Num, m3Kolkoon);
        ShowCount(special1, special1Num, s1Kolkoon);
        ShowCount(null, extraAmmoNum1, extraAmmoKolkoon);

        if (lives >= LivesRule.MaxLives)
        {
            foreach (var c in extraAmmoCases)
            {
                if (c is not null) c.Interactable = false;
            }
        }
    }

    private static void ShowCount(Button? button, Text? label, int count)
    {
        if (button is not null) button.Interactable = count >= 1;
        if (label is not null) label.Value = count < 1 ? "" : count.ToString(CultureInfo.InvariantCulture) + "x";
    }

    public override void OnApplicationPause(bool paused)
    {
        if (paused) Checkpoint();
        else
        {
            TextSmooth.LoadAmmo();
            LoadingScreenManager.LoadScene(LevelCatalogue.InventoryIndex);
        }
    }

    public override void OnApplicationQuit() => Checkpoint();

    private static void Checkpoint()
    {
        TextSmooth.LoadAmmo();
        if (TextSmooth.ammoW <= LivesRule.MaxLives - 1) LivesRule.Checkpoint();
        SaveShop();
    }
}
