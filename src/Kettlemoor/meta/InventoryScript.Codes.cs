using System.Collections;
using System.Globalization;
using Kettlemoor.Engine;

namespace Kettlemoor;

/// <summary>One item of a redeem code's reveal: the sprite it shows, its size, and whether the label adds " x ".</summary>
public readonly record struct RevealItem(string SpritePath, Vector2 Size, bool Times);

/// <summary>
/// The redeem-code panel of the inventory scene. Codes 1-3 can be redeemed any number of times, codes 4-6 once;
/// the code texts are settings. An accepted code drops a case; opening it grants the bundle (and marks a one-time
/// code used) in one save, then the items come out one by one.
/// </summary>
public partial class InventoryScript
{
    public const int CodeCount = 6;

    /// <summary>Bundles by code number (index 0 = code 1).</summary>
    public static readonly IReadOnlyList<Goods> CodeBundles = new Goods[]
    {
        new(Spark: 3, SuperSpark: 1, BackMove: 2, FreeMove: 1, StormWeapon: 10, Coins: 300, ExtraAmmo: 3),
        new(Spark: 5, SuperSpark: 3, BackMove: 4, FreeMove: 2, StormWeapon: 2, Coins: 500, ExtraAmmo: 3),
        new(Spark: 10, SuperSpark: 6, BackMove: 10, FreeMove: 5, Coins: 3000, ExtraAmmo: 3),
        new(Spark: 1, BackMove: 1, Coins: 500),
        new(Spark: 1, Coins: 2000),
        new(Spark: 3, SuperSpark: 1, BackMove: 3, FreeMove: 1, StormWeapon: 1, Coins: 5000, ExtraAmmo: 5),
    };

    /// <summary>The items that follow the Spark at the opening, by reveal step (0..5); step 6 ends the reveal.</summary>
    public static readonly IReadOnlyList<RevealItem> RevealItems = new RevealItem[]
    {
        new("Prefabs/spark4", new Vector2(60, 60), true),
        new("Prefabs/backBtn2", new Vector2(60, 60), true),
        new("Prefabs/freeBtn2", new Vector2(60, 60), true),
        new("Prefabs/specialWeapButton", new Vector2(60, 60), true),
        new("Prefabs/coinsImage", new Vector2(80, 60), false),
        new("Prefabs/ammoPatronWhite", new Vector2(18, 50), true),
    };

    public static readonly RevealItem SparkItem = new("Prefabs/spark3", new Vector2(60, 60), true);

    /// <summary>The other sprites the inventory scene loads when it starts.</summary>
    public static readonly IReadOnlyList<string> OtherSprites = new[] { "Prefabs/ultrabonus1", "Prefabs/x2Btn2" };

    private const float PanelStep = 23f;
    private const int EndStep = 6;

    // Codes 1 to 6, from the settings; never shown or logged.
    public string orr = "", orr2 = "", orr3 = "", orr4 = "", orr5 = "", orr6 = "";

    public int codeGaveB1, codeGaveB2, codeGaveM1, codeGaveM2, codeGaveS1, codeGaveS2, codeGaveS3;
    public int kolkoX;
    public bool clickClick;
    public float clickyClicky = 1f;
    public bool popElements;
    public bool popElements2;
    public readonly CaseShake shake = new();

    public GameObject targetlev = null!;
    public InputField inputCode = null!;
    public Text resultText = null!;
    public Button addCBtn = null!;
    public Button caseImageOpen = null!;
    public Button caseImageClose = null!;
    public Image b1new = null!;
    public Text kolkoXnewText = null!;
    public Particles particForCase = null!;
    public Particles particForCase2 = null!;
    public Transform targetTransformforPOP = null!;
    public Button backBtn = null!;

    public Vector3 startVectorOfTarget, scoreVector, case1vector, caseOriginalPosition, originalPosB1NEW, OshteOriginalPosB1NEW;
    public bool firstTimeCode;

    private void SetRedeemCodes()
    {
        var s = GameSettings.Current;
        (orr, orr2, orr3, orr4, orr5, orr6) = (s.RedeemCode1, s.RedeemCode2, s.RedeemCode3, s.RedeemCode4, s.RedeemCode5, s.RedeemCode6);
    }

    private string[] Codes => new[] { orr, orr2, orr3, orr4, orr5, orr6 };

    private static ref bool UsedFlag(int code)
    {
        switch (code)
        {
            case 4: return ref codeUsed1;
            case 5: return ref codeUsed2;
            default: return ref codeUsed3;
        }
    }

    /// <summary>
    /// The code number (1-6) the text redeems now, or 0. The whole text must match exactly: no trimming, case
    /// counts; a one-time code counts only while unused.
    /// </summary>
    public int RedeemableCode(string text)
    {
        if (text.Length == 0) return 0;
        var codes = Codes;
        for (int n = 1; n <= CodeCount; n++)
        {
            if (!string.Equals(codes[n - 1], text, StringComparison.Ordinal)) continue;
            if (n <= 3 || !UsedFlag(n)) return n;
        }
        return 0;
    }

    private void StartCodePanel()
    {
        caseImageOpen.GameObject.SetActive(false);
        caseImageClose.GameObject.SetActive(false);
        startVectorOfTarget = targetlev.Transform.Position;
        scoreVector = bonus1Num is not null ? bonus1Num.Transform.Position : startVectorOfTarget;
        OshteOriginalPosB1NEW = caseImageClose.Transform.Position;
    }

    public void TargetOn()
    {
        resultText.Value = "";
        inputCode.Text = "";
        StartSequence(PauseOn());
        case1vector = caseImageOpen.Transform.Position;
    }

    public void TargetOff()
    {
        LoadShop();
        StartSequence(PauseOff());
    }

    public IEnumerator PauseOn()
    {
        isTargetOn = true;
        yield return PanelSlide.Down(targetlev.Transform, scoreVector.y, PanelStep);
        if (!firstTimeCode)
        {
            firstTimeCode = true;
            caseOriginalPosition = caseImageClose.Transform.Position;
        }
    }

    public IEnumerator PauseOff()
    {
        yield return PanelSlide.Up(targetlev.Transform, startVectorOfTarget.y, PanelStep);
        addCBtn.Interactable = true;
        inputCode.GameObject.SetActive(true);
        caseImageOpen.GameObject.SetActive(false);
        if (caseImageOpen.GetComponent<Body2D>() is { } body)
        {
            body.IsKinematic = true;
            body.Velocity = Vector2.Zero;
        }
        caseImageOpen.Transform.Position = case1vector;
        caseImageOpen.Transform.Rotation = caseImageOpen.Transform.Rotation * Quaternion.Euler(0, 0, -20);
        caseImageClose.GameObject.SetActive(false);
        kolkoX = 0;
        popElements = false;
        popElements2 = false;
        isTargetOn = false;
    }

    public void EnterBtn()
    {
        if (RedeemableCode(inputCode.Text) == 0)
        {
            caseImageOpen.GameObject.SetActive(false);
            resultText.Color = Color.Red;
            resultText.Value = "Wrong code";
            return;
        }

        resultText.Color = Color.Green;
        resultText.Value = "Code accepted";
        caseImageOpen.GameObject.SetActive(true);
        if (caseImageOpen.GetComponent<Body2D>() is { } body) body.IsKinematic = false;
        caseImageClose.Transform.Position = caseOriginalPosition;
        // The field gives way to the accepted code's case; its Enter stays where it was, not pressable until the
        // panel comes back.
        inputCode.GameObject.SetActive(false);
        addCBtn.Interactable = false;
    }

    /// <summary>1 opens the dropped case; 2 brings out the next item.</summary>
    public void Case2Btn(int which)
    {
        if (which == 1) OpenCase();
        else if (which == 2) NextItem();
    }

    private void OpenCase()
    {
        int code = RedeemableCode(inputCode.Text);
        if (code == 0) return;

        b1new.GameObject.SetActive(true);
        particForCase2.GameObject.SetActive(true);
        backBtn.Interactable = false;
        originalPosB1NEW = b1new.Transform.Position;
        caseImageOpen.GameObject.SetActive(!caseImageOpen.GameObject.ActiveSelf);
        caseImageClose.GameObject.SetActive(!caseImageClose.GameObject.ActiveSelf);

        // The goods and a one-time code's used flag go to disk together, before anything is shown, so an
        // interrupted reveal neither burns the code nor loses its goods.
        var bundle = CodeBundles[code - 1];
        (codeGaveB1, codeGaveB2, codeGaveM1, codeGaveM2, codeGaveS1, codeGaveS2, codeGaveS3) =
            (bundle.Spark, bundle.SuperSpark, bundle.BackMove, bundle.FreeMove, bundle.StormWeapon, bundle.Coins, bundle.ExtraAmmo);
        bundle.Grant(code > 3 ? () => UsedFlag(code) = true : null);

        ShowItem(SparkItem, codeGaveB1);
        kolkoXnewText.Transform.Position = WithY(kolkoXnewText.Transform.Position, targetTransformforPOP.Position.y);
        clickClick = true;
    }

    private int RevealCount(int step) => step switch
    {
        0 => codeGaveB2,
        1 => codeGaveM1,
        2 => codeGaveM2,
        3 => codeGaveS1,
        4 => codeGaveS2,
        5 => codeGaveS3,
        _ => 0,
    };

    private void NextItem()
    {
        clickyClicky = 1f;
        caseImageClose.Interactable = false;
        CaseShake.PutBack(kolkoXnewText, b1new, particForCase, originalPosB1NEW);
        popElements = false;

        while (kolkoX < EndStep && RevealCount(kolkoX) < 1) kolkoX++;
        if (kolkoX < EndStep)
        {
            if (kolkoX == EndStep - 1) particForCase2.GameObject.SetActive(false);
            ShowItem(RevealItems[kolkoX], RevealCount(kolkoX));
            shake.DoShake(caseImageClose.Transform);
            kolkoX++;
            return;
        }

        // Everything is out; the goods were granted when the case opened.
        b1new.GameObject.SetActive(false);
        popElements2 = true;
        AdjustCases();
        backBtn.Interactable = true;
        LoadShop();
        StartSequence(PauseOff());
        clickClick = false;
    }

    private void ShowItem(RevealItem item, int count)
    {
        string digits = count.ToString(CultureInfo.InvariantCulture);
        CaseShake.ShowItem(kolkoXnewText, b1new, particForCase, item.Times ? digits + " x " : digits, Resources.LoadSprite(item.SpritePath), item.Size);
        popElements = true;
    }

    public void DoShake() => shake.DoShake(caseImageClose.Transform);

    /// <summary>Test control: swaps the two cases and starts the item's flight.</summary>
    public void testButton()
    {
        caseImageOpen.GameObject.SetActive(!caseImageOpen.GameObject.ActiveSelf);
        caseImageClose.GameObject.SetActive(!caseImageClose.GameObject.ActiveSelf);
        popElements = true;
    }

    private void UpdateReveal()
    {
        if (clickClick)
        {
            clickyClicky -= Time.DeltaTime;
            if (clickyClicky < 0f)
            {
                Case2Btn(2);
                clickyClicky = 1f;
            }
        }

        shake.Step(caseImageClose.Transform);
        if (popElements2) CaseShake.FlyToward(caseImageClose.Transform, OshteOriginalPosB1NEW);
        if (popElements) CaseShake.FlyToward(b1new.Transform, targetTransformforPOP.Position);
    }

    private static Vector3 WithY(Vector3 p, float y) => new(p.x, y, p.z);
}
