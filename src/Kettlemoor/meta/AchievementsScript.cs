/*
 * Runs the achievements screen from building the list to paying out and presenting a prize. Start
 * loads the saved state, derives a tick sprite for each achievement and scrolls to the first new
 * mark. ClaimPrizeButton records and credits the prize, copies it into gifts and starts
 * GiveThemPrize, which spins the closed case in and pulses it until it is opened. Case2Btn then
 * opens the case and steps through the items, while Update advances them on a timer and moves the
 * current one. AddToInvButton closes the presentation and brings the page back; from the claim on,
 * the presentation works only from the copy in gifts.
 */
using System.Collections;
using System.Globalization;
using Kettlemoor.Engine;

namespace Kettlemoor;

/// <summary>
/// The achievements scene: the list with its ticks, new marks and counts, and the claiming of prizes, which are
/// credited at the claim and then presented item by item in a reward case.
/// </summary>
public partial class AchievementsScript : Script
{
    public const string TickWon = "Prefabs/aTickDa";
    public const string TickOpen = "Prefabs/aTickNe";
    public const string TickHidden = "Prefabs/aTickDaNe";

    /// <summary>Prize sprites in the order of the prize entries Spark, SuperSpark, BackMove, FreeMove, coins, extra ammo.</summary>
    public static readonly IReadOnlyList<string> PrizeSprites = new[]
    {
        "Prefabs/spark3", "Prefabs/spark4", "Prefabs/backBtn2", "Prefabs/freeBtn2", "Prefabs/coinsImage", "Prefabs/ammoPatronWhite",
    };

    public static IEnumerable<string> SpritePaths => new[] { TickWon, TickOpen, TickHidden }.Concat(PrizeSprites);

    /// <summary>The container's height on the first pass of the list's scroll.</summary>
    public const float ScrollFrom = -1800f;

    /// <summary>
    /// kolkoX walks gifts from 0 to CoinEntry. Finished has to stay CoinEntry + 1, because that is
    /// where the skipping loop in NextItem comes out when no entry is left. The extra ammo lies
    /// outside this walk, since OpenCase shows it.
    /// </summary>
    private const int CoinEntry = 4;
    private const int AmmoEntry = 5;
    private const int Finished = 5;

    /// <summary>
    /// These arrays are indexed by achievement, 0 to 31. A null slot in the four arrays of scene
    /// objects is skipped, so an achievement may lack an element.
    /// </summary>
    public Image?[] achievImages = new Image?[Count];
    public Text?[] achievTexts = new Text?[Count];
    public Button?[] claimButtons = new Button?[Count];
    public GameObject?[] newTexts = new GameObject?[Count];
    public string[] achievString = new string[Count];
    public string vuprosString = "???";
    public Text text1 = null!, text2 = null!, text3 = null!;
    public Transform frameContainer = null!;
    /// <summary>
    /// Besides being a page element, its height is the line that SetPositionOfaImage lifts the
    /// first new mark above.
    /// </summary>
    public GameObject hide2 = null!;

    /// <summary>The highest the container can be scrolled: the end of its range, set with the layout.</summary>
    public float scrollTop = 1800f;
    public Sprite? achTickDa, achTickNe, achTickDaNe;
    public Sprite? bonus1, bonus2, move1, move2, coinsSprite, ammo1;
    public GameObject? hide1, hide3, hide4, hide5, hide6, locked1, locked2, locked3, r6;

    /// <summary>The page elements hidden while a reward case is presented.</summary>
    private IEnumerable<GameObject?> PageElements => new[] { hide1, hide2, hide3, hide4, hide5, hide6, locked1, locked2, locked3, r6 };

    public GameObject haloGO = null!;
    public Button caseImageOpen = null!;
    public Button caseImageClose = null!;
    public Image b1new = null!;
    public Text kolkoXnewText = null!;
    public Transform targetTransformforPOP = null!;
    public Particles partCase1 = null!, particForCase = null!, particForCase2 = null!;
    public Button addToInvBtn = null!;
    public Text moneyText = null!;
    public GameObject moneyAddedText = null!;

    /// <summary>
    /// Amounts of the prize being presented, in the order of PrizeSprites.
    /// </summary>
    public int[] gifts = new int[6];
    /// <summary>
    /// Sum of the amounts still to be shown, without the extra ammo. It is a total of units, not of
    /// items: 1 Spark and 300 coins count as 301.
    /// </summary>
    public int kolkogifts;
    public int kolkoX;
    /// <summary>
    /// True while an item is out of the case; Update then moves it toward the target every frame.
    /// </summary>
    public bool popElements;
    /// <summary>
    /// Switches on the countdown in clickyClicky that shows the next item without a press.
    /// </summary>
    public bool clickClick;
    public float clickyClicky = 1f;
    public Vector3 b1newRest;
    public readonly CaseShake shake = new();

    /// <summary>
    /// Kept apart from popElements, which drops to false again between items and at the end.
    /// Without it, GiveThemPrize could wake from a wait and go on pulsing a case already opened.
    /// </summary>
    private bool _caseOpened;

    public override void Awake() => Application.TargetFrameRate = 60;

    public override void Start()
    {
        haloGO.SetActive(false);
        caseImageOpen.Interactable = false;
        foreach (var o in new[] { caseImageOpen.GameObject, caseImageClose.GameObject, kolkoXnewText.GameObject, addToInvBtn.GameObject, partCase1.GameObject, moneyAddedText })
            o.SetActive(false);
        r6?.SetActive(true);

        (achTickDa, achTickNe, achTickDaNe) = (Resources.LoadSprite(TickWon), Resources.LoadSprite(TickOpen), Resources.LoadSprite(TickHidden));
        // The array follows PrizeSprites, so the unpacking below depends on that order.
        var prize = PrizeSprites.Select(Resources.LoadSprite).ToArray();
        (bonus1, bonus2, move1, move2, coinsSprite, ammo1) = (prize[0], prize[1], prize[2], prize[3], prize[4], prize[5]);
        for (int i = 0; i < Count; i++) achievString[i] = Texts[i];
        vuprosString = "???";

        // Must come before the loop, which reads the won, claimed and shown flags.
        LoadAchievements();
        foreach (var mark in newTexts) mark?.SetActive(false);

        var ticks = new Sprite?[Count];
        for (int i = 0; i < Count; i++)
        {
            SetText(i, vuprosString);
            claimButtons[i]?.GameObject.SetActive(false);
            if (achievements[i])
            {
                ticks[i] = achTickDa;
                claimButtons[i]?.GameObject.SetActive(!cuknatLiEBtn[i]);
                // A new mark appears on one opening of the screen only, because the flag is set
                // and saved as soon as the mark is shown.
                if (!achievementsShown[i])
                {
                    newTexts[i]?.SetActive(true);
                    achievementsShown[i] = true;
                    SaveAchievements();
                }
                SetText(i, achievString[i]);
            }
            else
            {
                ticks[i] = achTickNe;
            }
        }

        // In each group only the first achievement not yet won is told; the ones after it stay hidden.
        foreach (var (first, length) in Groups)
        {
            // The default of -1 tells a fully won group apart from index 0. With 6 and 7 won in
            // the group (6, 5), open is 8: its text is told, and 9 and 10 get the hidden tick.
            int open = Enumerable.Range(first, length).FirstOrDefault(i => ticks[i] == achTickNe, -1);
            if (open < 0) continue;
            SetText(open, achievString[open]);
            for (int i = open + 1; i < first + length; i++) ticks[i] = achTickDaNe;
        }

        for (int i = 0; i < Count; i++)
        {
            if (achievImages[i] is { } image) image.Sprite = ticks[i];
        }
        // Counted after the group pass, since that pass turns open ticks into hidden ones.
        text1.Value = CountOf(ticks, achTickDa);
        text2.Value = CountOf(ticks, achTickNe);
        text3.Value = CountOf(ticks, achTickDaNe);

        // Has to follow the loop that switches on the new marks, as it searches for the first
        // active one.
        SetPositionOfaImage();
    }

    /// <summary>
    /// The total is literal text and has to change together with Count.
    /// </summary>
    private static string CountOf(Sprite?[] ticks, Sprite? tick) =>
        ticks.Count(t => t == tick).ToString(CultureInfo.InvariantCulture) + "/32";

    private void SetText(int i, string value)
    {
        if (achievTexts[i] is { } text) text.Value = value;
    }

    private void SetPageElements(bool shown)
    {
        foreach (var o in PageElements) o?.SetActive(shown);
    }

    /// <summary>
    /// Scrolls the list so that the first new mark stands above <see cref="hide2"/>. The search stops at the end of
    /// the container's range, so a mark that does not move with the list cannot hold it.
    /// </summary>
    public void SetPositionOfaImage()
    {
        var mark = newTexts.FirstOrDefault(m => m is not null && m.ActiveSelf);
        if (mark is null) return;
        // The condition is tested before each move, so a mark already above the line leaves the
        // list where it is. The whole search runs within one call, one unit at a time: at most
        // 3601 passes from -1800 to the default scrollTop of 1800.
        for (float y = ScrollFrom; y <= scrollTop && mark.Transform.Position.y <= hide2.Transform.Position.y; y++)
        {
            var p = frameContainer.Position;
            frameContainer.Position = new Vector3(p.x, y, p.z);
        }
    }

    /// <summary>Claims the prize of achievement id - 1: marked claimed and credited at once, then presented.</summary>
    public void ClaimPrizeButton(int id)
    {
        int i = id - 1;
        if (i is < 0 or >= Count) return;
        // An empty prize writes nothing into gifts, so amounts from an earlier claim would
        // otherwise be presented again.
        Array.Clear(gifts);
        // GiveThemPrize enables the button once the case has finished spinning in.
        caseImageOpen.Interactable = false;

        cuknatLiEBtn[i] = true;
        SaveAchievements();
        claimButtons[i]?.GameObject.SetActive(false);
        newTexts[i]?.SetActive(false);
        SetPageElements(false);

        var prize = PrizeOf(id);
        if (!prize.IsEmpty)
        {
            (gifts[0], gifts[1], gifts[2], gifts[3], gifts[CoinEntry], gifts[AmmoEntry]) =
                (prize.Spark, prize.SuperSpark, prize.BackMove, prize.FreeMove, prize.Coins, prize.ExtraAmmo);
            prize.Grant();
        }

        haloGO.SetActive(true);
        caseImageOpen.GameObject.SetActive(true);
        // Reset before the sequence starts, because its pulsing loop ends as soon as this is true.
        _caseOpened = false;
        StartSequence(GiveThemPrize());
    }

    public IEnumerator GiveThemPrize()
    {
        var rect = caseImageOpen.GetComponent<UiRect>();
        // In 90 steps the side grows from 180 to 358, and 90 turns of 4 degrees make 360, so the
        // case ends at the angle it started from.
        for (int s = 90; s < 180; s++)
        {
            if (rect is not null) rect.Size = new Vector2(2 * s, 2 * s);
            caseImageOpen.Transform.Rotation = caseImageOpen.Transform.Rotation * Quaternion.Euler(0, 0, 4);
            yield return Wait.Seconds(0.001f);
        }
        caseImageOpen.Interactable = true;
        partCase1.GameObject.SetActive(true);
        yield return Wait.Seconds(2f);
        while (!popElements && !_caseOpened)
        {
            yield return StartSequence(CasePuls());
            yield return Wait.Seconds(2f);
        }
    }

    /// <summary>
    /// Each half adds 0 to 14 and then takes the same steps away, so the side grows by 105 and
    /// returns exactly: 358 to 463 and back. Both loops must keep the same bounds, or the case
    /// would change size with every pulse.
    /// </summary>
    public IEnumerator CasePuls()
    {
        var rect = caseImageOpen.GetComponent<UiRect>();
        if (rect is null) yield break;
        for (int twice = 0; twice < 2; twice++)
        {
            for (int k = 0; k < 15; k++)
            {
                rect.Size += new Vector2(k, k);
                yield return Wait.Seconds(0.01f);
            }
            for (int k = 0; k < 15; k++)
            {
                rect.Size -= new Vector2(k, k);
                yield return Wait.Seconds(0.01f);
            }
        }
    }

    /// <summary>1 opens the case; 2 shows the next item.</summary>
    public void Case2Btn(int which)
    {
        // A press restarts the countdown, so the automatic step comes a full second after it.
        clickyClicky = 1f;
        if (which == 1) OpenCase();
        else if (which == 2) NextItem();
    }

    private void OpenCase()
    {
        _caseOpened = true;
        // Takes entries 0 to 4 only, as the extra ammo is shown right here. Claim id 18 gives 1 +
        // 0 + 1 + 0 + 300 = 302.
        kolkogifts = gifts.Take(CoinEntry + 1).Sum();
        kolkoX = 0;
        caseImageClose.Interactable = true;
        b1new.GameObject.SetActive(true);
        particForCase2.GameObject.SetActive(true);
        // Read before PopItem lets Update move the image; NextItem hands it to PutBack.
        b1newRest = b1new.Transform.Position;
        // These two lines toggle, so they rely on the open button being active and the close
        // button inactive, as ClaimPrizeButton, Start and AddToInvButton leave them.
        caseImageOpen.GameObject.SetActive(!caseImageOpen.GameObject.ActiveSelf);
        caseImageClose.GameObject.SetActive(!caseImageClose.GameObject.ActiveSelf);

        PopItem(gifts[AmmoEntry].ToString(CultureInfo.InvariantCulture) + " x ", ammo1, new Vector2(36, 100));
        var p = kolkoXnewText.Transform.Position;
        kolkoXnewText.Transform.Position = new Vector3(p.x, targetTransformforPOP.Position.y, p.z);
        // With nothing but ammo, as for claim id 7, there is no next item and the closing button
        // is offered at once.
        if (kolkogifts == 0)
        {
            addToInvBtn.GameObject.SetActive(true);
            caseImageClose.Interactable = false;
        }
        clickClick = true;
    }

    /// <summary>
    /// Shows the next entry that has an amount, as one item however large the amount is. For claim
    /// id 18 three calls show entries 0, 2 and 4, and kolkogifts falls from 302 to 301, 300 and 0.
    /// The last call sets Finished, which stops the countdown and offers the closing button.
    /// </summary>
    private void NextItem()
    {
        caseImageClose.Interactable = false;
        CaseShake.PutBack(kolkoXnewText, b1new, particForCase, b1newRest);
        popElements = false;

        while (kolkoX <= CoinEntry && gifts[kolkoX] < 1) kolkoX++;
        if (kolkoX <= CoinEntry)
        {
            int count = gifts[kolkoX];
            kolkogifts -= count;
            string digits = count.ToString(CultureInfo.InvariantCulture);
            if (kolkoX == CoinEntry) PopItem(digits, coinsSprite, new Vector2(120, 100));
            else PopItem(digits + " x ", new[] { bonus1, bonus2, move1, move2 }[kolkoX], new Vector2(120, 120));
            shake.DoShake(caseImageClose.Transform);
            if (kolkogifts == 0) kolkoX = Finished;
        }

        caseImageClose.Interactable = true;
        if (kolkoX == Finished)
        {
            particForCase2.GameObject.SetActive(false);
            partCase1.GameObject.SetActive(false);
            addToInvBtn.GameObject.SetActive(true);
            caseImageClose.Interactable = false;
            clickClick = false;
        }
        else
        {
            clickClick = true;
        }
        // Moves past the entry just shown, so the next call does not find it again.
        kolkoX++;
    }

    private void PopItem(string label, Sprite? sprite, Vector2 size)
    {
        CaseShake.ShowItem(kolkoXnewText, b1new, particForCase, label, sprite, size);
        popElements = true;
    }

    public void DoShake() => shake.DoShake(caseImageClose.Transform);

    public override void Update()
    {
        if (clickClick)
        {
            clickyClicky -= Time.DeltaTime;
            if (clickyClicky < 0f)
            {
                // At zero nothing is left to show, and the countdown merely starts over.
                if (kolkogifts >= 1) Case2Btn(2);
                clickyClicky = 1f;
            }
        }
        shake.Step(caseImageClose.Transform);
        // Refreshed every frame, so the label follows the coin balance without being told of a
        // change.
        moneyText.Value = ShopScript.CoinsLabel(ShopScript.coins);
        if (popElements) CaseShake.FlyToward(b1new.Transform, targetTransformforPOP.Position);
    }

    /// <summary>Ends the presentation; the goods were credited at the claim.</summary>
    public void AddToInvButton()
    {
        popElements = false;
        haloGO.SetActive(false);
        caseImageClose.GameObject.SetActive(false);
        addToInvBtn.GameObject.SetActive(false);
        SetPageElements(true);
        moneyAddedText.SetActive(false);
        // The claimed mark was switched off at the claim, so this moves on to the next new mark;
        // with none left the list stays put.
        SetPositionOfaImage();
    }
}
