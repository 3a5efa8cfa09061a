using System.Collections;
using Kettlemoor.Engine;

namespace Kettlemoor;

/// <summary>What one level popup shows: its title, the goal text's font size (null keeps the scene's), the goal text, and the hard-level notice.</summary>
public sealed record PopupText(string Title, int? FontSize, string Goals, bool Hard);

/// <summary>A path-corner object placed at the x of one slot's button and the y of another's.</summary>
public readonly record struct Corner(int Number, int XSlot, int YSlot);

/// <summary>
/// What tells one map of the later worlds from another: its world in the level catalogue, the button layout (as
/// fractions of the screen), its path corners, the arrivals that show an interstitial, the reveals that clear the
/// interstitial flag, the popup texts and the few behaviours that only some maps have.
/// </summary>
public sealed class MapLayout
{
    public required int World { get; init; }
    /// <summary>Button place of each slot from the screen's width and height in pixels.</summary>
    public required Func<int, int, Vector2>[] Places { get; init; }
    public required Corner[] Corners { get; init; }
    /// <summary>(highest completed level, revealed level) pairs on which the map shows an arrival interstitial.</summary>
    public required (int Completed, int Revealed)[] ArrivalAdverts { get; init; }
    /// <summary>Highest completed levels whose path reveal clears the interstitial flag when it ends.</summary>
    public required int[] RevealClearsAdvert { get; init; }
    public required PopupText[] Popups { get; init; }
    /// <summary>The ammo-case picture set: "" (plain), "white" or "red".</summary>
    public required string AmmoSuffix { get; init; }
    /// <summary>The lowest progress at which the map's start catches a lagging revealed level up.</summary>
    public required int CatchUpFrom { get; init; }
    /// <summary>The level whose popup bans every booster, if any.</summary>
    public int? RestrictedLevel { get; init; }
    /// <summary>Starting a level takes a lives checkpoint.</summary>
    public bool CheckpointOnStart { get; init; }
    /// <summary>The map reads the inventory file when it starts and when a popup opens.</summary>
    public bool LoadsInventory { get; init; }
    /// <summary>The map state is read again from its file before an unlock is recorded.</summary>
    public bool RereadsMapStateOnUnlock { get; init; }
    /// <summary>The map's own save of the map state ends a path reveal.</summary>
    public Action SaveRevealed { get; init; } = Version1animScript.Save1;
}

/// <summary>
/// The map controller of the worlds of levels 13-50: level buttons, stars, first-time medals, path images and
/// particles; lives, ammo cases and rewarded videos; the level popup that slides in and starts a level; and the
/// one-time arena unlock with its shop panel. Each world's map supplies its <see cref="MapLayout"/>.
/// Per-slot objects are kept under the number their names carry: button <c>lvl[7]</c> is the first level's.
/// </summary>
public abstract class MapController : Script
{
    public const int UnlockPrice = 300;
    public const float SlideStep = 18f;
    /// <summary>A wait this short resumes in the next frame.</summary>
    private const float OneFrame = 1e-9f;

    protected MapController(MapLayout layout)
    {
        Layout = layout;
        World = LevelCatalogue.Worlds[layout.World - 1];
        SlotCount = World.LastLevel - World.FirstLevel + 1;
    }

    public MapLayout Layout { get; }
    public WorldEntry World { get; }
    public int SlotCount { get; }
    private int First => World.FirstLevel;
    private int Last => World.LastLevel;

    // ---- scene objects, wired by the scene; numbered as the objects are named ----
    /// <summary>Three star images per slot (slot 1..n, element 0 unused).</summary>
    public Image[][] star = Array.Empty<Image[]>();
    public Sprite? starpulna;
    /// <summary>Closed-path images and opening images, by button number 7..</summary>
    public Image?[] closedPath = new Image?[17], openingPath = new Image?[17];
    /// <summary>Level buttons by number 7.. (<c>lvl[7]</c> is the world's first level).</summary>
    public Button[] lvl = new Button[17];
    public GameObject targetlev = null!, whereToFallTabela = null!;
    public Vector2 startVectorOfTarget, scoreVector;
    public Text whichlevelisit = null!, goalstext = null!, hardlvltext = null!;
    public Button BacktoMain = null!, BacktoPrev = null!, Continue = null!;
    public Image ammoImage = null!;
    public Text ammoText = null!, ammoToNextText = null!;
    public Sprite?[] ammo = new Sprite?[6];
    public Text arenaTypeText = null!;
    /// <summary>First-time medals by button number 7..</summary>
    public Image[] firstMedals = new Image[17];
    /// <summary>Particle effects by number 1..
    /// </summary>
    public Particles?[] partic = new Particles?[10];
    /// <summary>Path-corner objects by number 1..9 (each map has some of them).</summary>
    public GameObject?[] p = new GameObject?[10];
    public Text addFromInvText = null!;
    public Image addFromInvImage = null!;
    public Button addFromInvBtn = null!;
    public Image watchAdBtn = null!, watchAdBtn2 = null!;
    public Text videoFail = null!, freeAmmoText = null!;
    public Text? videoFail2;
    public GameObject? lockedArenaImage, shopImage;
    /// <summary>The achievement checks' notice; while it shows, the countdown to the next life stays hidden.</summary>
    public GameObject? newAchievementImage;
    public Button startLevelBtn = null!;
    public Text? restrictedText;

    // ---- state of one visit ----
    public float lt1 = MapPath.ClosedSeconds, lt11 = MapPath.OpenedSeconds;
    /// <summary>Buttons 8.. that were interactable when the popup opened.</summary>
    public bool[] isLvl = new bool[17];
    /// <summary>The open popup is that of button 8.. minus one (<c>wisLvl[8]</c> is the first level's).</summary>
    public bool[] wisLvl = new bool[18];
    public bool isTargetOn;
    public DateTime kogatosevurnedate2;
    public TimeSpan raznica;
    public float tpp;
    public bool watchedAd, watchedAd2, showMeRad;
    public float showingFail = MapNotice.Seconds;
    private readonly MapVideo _video = new();

    private Button SlotButton(int slot) => lvl[slot + 6];
    private int? ArenaSlot => World.ArenaSlot;
    private bool ArenaOpen => ArenaSlot is not { } a || Version1animScript.lockedArena[a];

    public override void Awake()
    {
        GameGrid.Load();
        Version1animScript.Load1();
    }

    public override void Start()
    {
        TextSmooth.LoadAmmo();
        if (Layout.LoadsInventory) InventoryScript.LoadShop();
        starpulna = Resources.LoadSprite("Prefabs/pulnaStar");
        TextSmooth.howManyFails = 0;
        Version1animScript.clickedNextLevelBtn = false;
        // The booster bans are the popup's to set, and a video result from another scene is not this map's to pay.
        AddToInventoryScript.ClearRestrictions();
        MapVideo.DiscardStale();
        LevelStars();
        for (int slot = 1; slot <= SlotCount; slot++) MapView.Show(firstMedals[slot + 6], false);
        MapView.Show(restrictedText, false);
        PlaceButtons();
        PlaceUnlockOffer();
        Version1animScript.isButtonClicked = false;
        isFirstTimeLevel();
        Particles();

        if (TextSmooth.ammoW > LivesRule.MaxLives - 1)
        {
            MapLives.CatchUp();
            MapView.Show(watchAdBtn2, false);
        }
        else
        {
            kogatosevurnedate2 = Clock.Now;
            tpp = MapLives.CatchUp();
            raznica = TimeSpan.FromSeconds(tpp);
            MapView.Show(watchAdBtn2, true);
        }

        startVectorOfTarget = (Vector2)targetlev.Transform.Position;
        scoreVector = (Vector2)whereToFallTabela.Transform.Position;
        ammo = MapLives.LoadSprites(Layout.AmmoSuffix);
        ammoImage.Sprite = ammo[5];
        MapView.ShowAll(new Component?[] { addFromInvImage, addFromInvText, watchAdBtn, videoFail, videoFail2 }, false);
        MapView.Show(lockedArenaImage, false);
        MapView.Show(shopImage, false);

        int k = GameGrid.wlvlcomp;
        if (k >= Layout.CatchUpFrom && k <= Last && Version1animScript.lockylvl < k - 1)
        {
            Version1animScript.lockylvl = k - 1;
            Version1animScript.Save1();
        }
        addFromInvBtn.Interactable = InventoryScript.extraAmmoKolkoon >= 1;
        MapPath.ArrivalAdvert(this, Layout.ArrivalAdverts.Contains((k, Version1animScript.lockylvl)));
        if (k >= First - 1 && k <= Last - 1) ClosePaths(k);
        if (ArenaSlot is not null) ApplyArenaLock();
        for (int slot = 2; slot <= SlotCount; slot++) SlotButton(slot).Interactable = k >= First + slot - 2;
        MapView.Show(Continue, k > Last - 1);
    }

    /// <summary>Where each level button stands on a screen of this size (pixels; x from the left, y from the bottom).</summary>
    public Vector2 PlaceOf(int slot, int width, int height) => Layout.Places[slot - 1](width, height);

    private void PlaceButtons()
    {
        for (int slot = 1; slot <= SlotCount; slot++)
        {
            var at = PlaceOf(slot, Screen.Width, Screen.Height);
            SlotButton(slot).Transform.Position = new Vector3(at.x, at.y, 0);
        }
    }

    // The unlock offer: its coins button above its centre and its video button below, as a finger presses them.
    private const float OfferButtonGap = 70, OfferCoinsHalfWidth = 175, OfferVideoHalfWidth = 90, PressHalf = 60;

    /// <summary>
    /// The unlock offer stands on the first level's button; where it would meet another level's button there (level
    /// 30 beside level 21), it stands below the first level's button, else above it, else where it was.
    /// </summary>
    private void PlaceUnlockOffer()
    {
        if (lockedArenaImage is null) return;
        Vector3 first = SlotButton(1).Transform.Position;
        foreach (float dy in (float[])[0, -3 * OfferButtonGap - 2 * PressHalf, 3 * OfferButtonGap + 2 * PressHalf])
        {
            var at = new Vector2(first.x, first.y + dy);
            if (!OfferMeetsAButton(at)) { lockedArenaImage.Transform.Position = new Vector3(at.x, at.y, 0); return; }
        }
    }

    private bool OfferMeetsAButton(Vector2 at)
    {
        for (int slot = 2; slot <= SlotCount; slot++)
        {
            Vector3 p = SlotButton(slot).Transform.Position;
            if (Meets(at.x, at.y + OfferButtonGap, OfferCoinsHalfWidth) || Meets(at.x, at.y - OfferButtonGap, OfferVideoHalfWidth)) return true;

            bool Meets(float x, float y, float halfWidth) => MathF.Abs(x - p.x) < halfWidth + PressHalf && MathF.Abs(y - p.y) < 2 * PressHalf;
        }
        return false;
    }

    private void ClosePaths(int k)
    {
        for (int slot = 1; slot <= SlotCount; slot++)
        {
            int level = First + slot - 1;
            bool closed = level > k && !(level == k + 1 && Version1animScript.lockylvl == k);
            MapView.Show(closedPath[slot + 6], closed);
            MapView.Show(openingPath[slot + 6], false);
        }
    }

    private void ApplyArenaLock()
    {
        MapView.Show(lockedArenaImage, !ArenaOpen);
        SlotButton(1).Interactable = ArenaOpen;
    }

    public void LevelStars()
    {
        for (int slot = 1; slot <= SlotCount; slot++)
        {
            int level = First + slot - 1;
            bool done = GameGrid.wlvlcomp >= level;
            MapView.ShowAll(star[slot], done);
            if (done) MapView.FillStars(star[slot], GameGrid.howmanystars[level - 1], starpulna);
        }
    }

    public void isFirstTimeLevel()
    {
        for (int slot = 1; slot <= SlotCount; slot++)
            if (GameGrid.isFirstTime[First + slot - 2]) MapView.Show(firstMedals[slot + 6], true);
    }

    /// <summary>Particles on the completed levels (the newest one slower) and the path corners between buttons.</summary>
    public void Particles()
    {
        int effects = SlotCount - 1;
        for (int j = 1; j <= effects; j++)
        {
            if (partic[j] is not { } fx) continue;
            MapView.Show(fx, false);
            fx.SimulationSpeed = 1;
            fx.Transform.Position = SlotButton(j).Transform.Position;
        }
        foreach (var c in Layout.Corners)
        {
            if (p[c.Number] is not { } corner) continue;
            corner.Transform.Position = new Vector3(SlotButton(c.XSlot).Transform.Position.x, SlotButton(c.YSlot).Transform.Position.y, 0);
        }
        int k = GameGrid.wlvlcomp;
        if (k < First) return;
        int shown = Math.Min(k, Last) - First + 1;
        for (int j = 1; j <= Math.Min(shown, effects); j++)
        {
            if (partic[j] is not { } fx) continue;
            MapView.Show(fx, true);
            fx.SimulationSpeed = j == shown && k < Last ? 2 : 7;
            fx.Play();
        }
    }

    public override void Update()
    {
        float dt = Time.DeltaTime;
        bool unlockVideo = ArenaSlot is not null && AdManager.whichVideo == 2;
        switch (_video.Poll(ref showMeRad))
        {
            case VideoOutcome.Completed:
                if (unlockVideo) watchedAd2 = true;
                else watchedAd = true;
                break;
            case VideoOutcome.Failed:
                if (unlockVideo) MapNotice.Show(videoFail2, null, out showingFail);
                else MapNotice.Show(videoFail, freeAmmoText, out showingFail);
                break;
        }
        // The two notices share the one timer.
        MapNotice.CountDown(videoFail, freeAmmoText, ref showingFail, dt);
        MapNotice.CountDown(videoFail2, null, ref showingFail, dt);
        MapLives.PayWatched(ref watchedAd);
        if (watchedAd2)
        {
            if (Layout.RereadsMapStateOnUnlock) Version1animScript.Load1();
            Unlock();
            Version1animScript.Save1();
            watchedAd2 = false;
        }

        MapLives.Clamp();
        if (TextSmooth.ammoW <= LivesRule.MaxLives - 1)
        {
            if (!isTargetOn && !MapView.Shown(newAchievementImage)) MapView.Show(ammoToNextText, true);
            LivesRule.Tick(dt);
            ammoToNextText.Value = MapLives.CountdownLabel(Version1animScript.vreme2);
        }
        ShowLives();
        startLevelBtn.Interactable = TextSmooth.ammoW != 0;
        RevealStep(dt);
        if (GameGrid.wlvlcomp >= Last)
            for (int slot = 1; slot <= SlotCount; slot++)
            {
                MapView.Show(closedPath[slot + 6], false);
                MapView.Show(openingPath[slot + 6], false);
            }
    }

    // What the lives corner hides while five lives are held, gathered at its first use.
    private Component?[]? hiddenAtFullLives;

    private void ShowLives()
    {
        int n = TextSmooth.ammoW;
        if (n is < 0 or > 5) return;
        ammoImage.Sprite = ammo[n];
        ammoText.Value = MapLives.AmmoLabel(n);
        bool cases = InventoryScript.extraAmmoKolkoon >= 1;
        if (n == LivesRule.MaxLives)
        {
            MapView.Show(ammoToNextText, false);
            MapLives.HoldFull();
            MapView.ShowAll(hiddenAtFullLives ??= [watchAdBtn, watchAdBtn2, addFromInvImage, addFromInvText], false);
            addFromInvBtn.Interactable = false;
            return;
        }
        bool offerCases = n == 0 && cases;
        MapView.Show(watchAdBtn, n == 0 && !cases);
        if (n > 0 || cases) MapView.Show(watchAdBtn2, !isTargetOn);
        else MapView.Show(watchAdBtn2, false);
        MapView.Show(addFromInvImage, offerCases);
        MapView.Show(addFromInvText, offerCases);
        addFromInvBtn.Interactable = cases;
    }

    private void RevealStep(float dt)
    {
        int k = GameGrid.wlvlcomp;
        if (k < First - 1 || k > Last - 1 || Version1animScript.lockylvl != k - 1) return;
        if (k == First - 1 && !ArenaOpen) return;
        int button = k + 1 - First + 7;
        if (!MapPath.Step(ref lt1, ref lt11, dt, closedPath[button], openingPath[button])) return;
        Version1animScript.lockylvl = k;
        Layout.SaveRevealed();
        if (Layout.RevealClearsAdvert.Contains(k)) TextSmooth.iWatchAd = false;
    }

    // ---- level popup ----

    public void StartLevel13() => OpenPopup(1);
    public void StartLevel14() => OpenPopup(2);
    public void StartLevel15() => OpenPopup(3);
    public void StartLevel16() => OpenPopup(4);
    public void StartLevel17() => OpenPopup(5);
    public void StartLevel18() => OpenPopup(6);
    public void StartLevel19() => OpenPopup(7);
    public void StartLevel20() => OpenPopup(8);
    public void StartLevel21() => OpenPopup(9);
    public void StartLevel22() => OpenPopup(10);

    private void OpenPopup(int slot)
    {
        if (slot > SlotCount) return;
        int level = First + slot - 1;
        Version1animScript.isButtonClicked = true;
        InventoryScript.whichLvlForInv = level;
        for (int n = 8; n <= 7 + SlotCount; n++) wisLvl[n] = n == slot + 7;
        var text = Layout.Popups[slot - 1];
        whichlevelisit.Value = text.Title;
        if (text.FontSize is { } size) goalstext.FontSize = size;
        goalstext.Value = text.Goals;
        MapView.Show(hardlvltext, text.Hard);
        bool banned = level == Layout.RestrictedLevel;
        if (banned) AddToInventoryScript.SetRestrictionsForLevel(level);
        StartSequence(PauseOn());
        if (banned)
        {
            MapView.Show(restrictedText, true);
            MapView.Show(hardlvltext, true);
        }
    }

    private IEnumerable<Component?> AmmoCorner()
    {
        yield return ammoImage;
        yield return ammoText;
        yield return ammoToNextText;
        yield return arenaTypeText;
    }

    /// <summary>The popup slides down over the map, 18 units a frame, while the map's buttons are put away.</summary>
    public IEnumerator PauseOn()
    {
        if (Layout.LoadsInventory) InventoryScript.LoadShop();
        isTargetOn = true;
        for (int slot = 2; slot <= SlotCount; slot++) isLvl[slot + 6] = SlotButton(slot).Interactable;
        MapView.Show(watchAdBtn2, false);
        MapView.ShowAll(AmmoCorner(), false);
        for (int slot = 1; slot <= SlotCount; slot++)
        {
            SlotButton(slot).Interactable = false;
            MapView.Show(SlotButton(slot), false);
        }
        MapView.ShowAll(partic, false);
        MapView.ShowAll(new Component?[] { BacktoMain, BacktoPrev, Continue }, false);
        float y = targetlev.Transform.Position.y;
        while (y > scoreVector.y)
        {
            targetlev.Transform.Position = new Vector3(targetlev.Transform.Position.x, y, 0);
            yield return Wait.Seconds(OneFrame);
            y -= SlideStep;
        }
    }

    public void TargetOff() => StartSequence(PauseOff());

    /// <summary>The popup slides back up; then the map comes back and the armed boosters are returned.</summary>
    public IEnumerator PauseOff()
    {
        Version1animScript.isButtonClicked = false;
        float y = targetlev.Transform.Position.y;
        while (y < startVectorOfTarget.y)
        {
            targetlev.Transform.Position = new Vector3(targetlev.Transform.Position.x, y, 0);
            yield return Wait.Seconds(OneFrame);
            y += SlideStep;
        }
        SlotButton(1).Interactable = ArenaOpen;
        for (int slot = 2; slot <= SlotCount; slot++)
        {
            if (isLvl[slot + 6]) SlotButton(slot).Interactable = true;
            isLvl[slot + 6] = false;
        }
        MapView.Show(restrictedText, false);
        MapView.ShowAll(AmmoCorner(), true);
        MapView.Show(watchAdBtn2, TextSmooth.ammoW < LivesRule.MaxLives);
        MapView.Show(Continue, GameGrid.wlvlcomp > Last - 1);
        MapView.Show(BacktoMain, true);
        MapView.Show(BacktoPrev, true);
        for (int slot = 1; slot <= SlotCount; slot++) MapView.Show(SlotButton(slot), true);
        AddToInventoryScript.ClearRestrictions();
        MapBoosters.ReturnArmed();
        Particles();
        isTargetOn = false;
    }

    /// <summary>Starts the level of the open popup through the loading scene.</summary>
    public void StartWLevel()
    {
        InventoryScript.SaveShop();
        if (Layout.CheckpointOnStart) LivesRule.Checkpoint();
        int flag = Array.IndexOf(wisLvl, true);
        if (flag >= 8 && LevelCatalogue.LevelBuildIndex(First + flag - 8) is { } index) LoadingScreenManager.LoadScene(index);
        Array.Clear(wisLvl);
    }

    // ---- lives, videos, unlock, shop panel ----

    /// <summary>One ammo case from the inventory becomes one life.</summary>
    public void AddMoreAmmo()
    {
        InventoryScript.LoadShop();
        InventoryScript.extraAmmoKolkoon--;
        TextSmooth.ammoW++;
        InventoryScript.SaveShop();
        TextSmooth.SaveAmmo();
    }

    public void WatchAd()
    {
        if (ArenaSlot is not null) AdManager.whichVideo = 1;
        showMeRad = true;
    }

    public void WatchAdtoUnlock()
    {
        AdManager.whichVideo = 2;
        showMeRad = true;
    }

    public void GiveCoinstoUnlock()
    {
        if (ArenaSlot is null) return;
        ShopScript.LoadCoins();
        if (ShopScript.coins < UnlockPrice)
        {
            MapView.Show(shopImage, true);
            shopImage?.GetComponent<Animator>()?.SetBool(BuyScript.GoUpParameter, false);
            return;
        }
        ShopScript.coins -= UnlockPrice;
        if (Layout.RereadsMapStateOnUnlock) Version1animScript.Load1();
        Unlock();
        // Coins first: an interruption between the two writes must never leave the world open unpaid.
        ShopScript.SaveCoins();
        Version1animScript.Save1();
    }

    private void Unlock()
    {
        if (ArenaSlot is not { } a) return;
        Version1animScript.lockedArena[a] = true;
        MapView.Show(lockedArenaImage, false);
        SlotButton(1).Interactable = true;
    }

    public void BackExtraMovesButton() => StartSequence(ExtraMovesGoUP());

    /// <summary>Sends the shop panel away.</summary>
    public IEnumerator ExtraMovesGoUP() => PanelSlide.Away(shopImage, BuyScript.GoUpParameter, 1f);

    public override void OnApplicationPause(bool paused) => MapLeave.Pause(paused, World.MapBuildIndex);

    public override void OnApplicationQuit() => MapLives.Leave();
}
