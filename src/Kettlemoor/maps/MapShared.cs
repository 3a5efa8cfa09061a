using Kettlemoor.Engine;

namespace Kettlemoor;

/// <summary>Showing and hiding the objects a map controller drives.</summary>
internal static class MapView
{
    public static void Show(Component? c, bool on)
    {
        if (c is not null && GameObject.Exists(c.GameObject)) c.GameObject.SetActive(on);
    }

    public static void Show(GameObject? o, bool on)
    {
        if (GameObject.Exists(o)) o!.SetActive(on);
    }

    public static void ShowAll(IEnumerable<Component?> items, bool on)
    {
        foreach (var c in items) Show(c, on);
    }

    /// <summary>The same for an array, walked without an enumerator (a map shows its lives corner every frame).</summary>
    public static void ShowAll(Component?[] items, bool on)
    {
        foreach (var c in items) Show(c, on);
    }

    public static bool Shown(Component? c) => c is not null && Shown(c.GameObject);

    public static bool Shown(GameObject? o) => GameObject.Exists(o) && o!.ActiveSelf;

    public static void Interactable(Button? b, bool on)
    {
        if (b is not null) b.Interactable = on;
    }

    /// <summary>The first s stars get the full sprite; a value outside 1..3 fills none.</summary>
    public static void FillStars(IReadOnlyList<Image?> stars, int s, Sprite? full)
    {
        if (s is < 1 or > 3) return;
        for (int i = 0; i < s && i < stars.Count; i++)
            if (stars[i] is { } img) img.Sprite = full;
    }
}

/// <summary>The lives corner every map shows: the ammo case, its label and the countdown to the next life.</summary>
internal static class MapLives
{
    private static readonly CountTexts AmmoLabels = new(static lives => "Ammo remaining: " + Format.Number(lives));

    public static string AmmoLabel(int lives) => AmmoLabels.Of(lives);

    public static string CountdownLabel(float seconds) => "Time Remaining: " + Format.Duration(seconds);

    /// <summary>The six ammo-case pictures for 0..5 lives; the suffix names the map's colour set.</summary>
    public static Sprite?[] LoadSprites(string suffix)
    {
        var sprites = new Sprite?[6];
        for (int n = 0; n <= 5; n++) sprites[n] = Resources.LoadSprite("Prefabs/ammocase" + Format.Number(n) + suffix);
        return sprites;
    }

    /// <summary>
    /// The lives catch-up of a map's start: with fewer than five lives the countdown is taken back from the
    /// checkpoint (it may be negative; the tick then pays out one life per frame); with five it is held at full
    /// and the lives file written. Returns the seconds since the checkpoint (0 at five lives).
    /// </summary>
    public static float CatchUp()
    {
        if (TextSmooth.ammoW > LivesRule.MaxLives - 1)
        {
            HoldFull();
            return 0f;
        }
        float away = (float)LivesRule.SecondsAway();
        Version1animScript.vreme2 = Version1animScript.vreme4 - away;
        return away;
    }

    /// <summary>Five lives: the countdown and its checkpoint stay at full, and the lives file is written.</summary>
    public static void HoldFull()
    {
        Version1animScript.vreme2 = LivesRule.FullCountdown;
        Version1animScript.vreme4 = LivesRule.FullCountdown;
        TextSmooth.SaveAmmo();
    }

    /// <summary>
    /// A count outside 0..5 is compared with the lives file first and clamped only when the file agrees.
    /// Returns true when the count was clamped down to five.
    /// </summary>
    public static bool Clamp()
    {
        if (TextSmooth.ammoW < 0)
        {
            TextSmooth.LoadAmmo();
            if (TextSmooth.ammoW < 0)
            {
                TextSmooth.ammoW = 0;
                TextSmooth.SaveAmmo();
            }
        }
        if (TextSmooth.ammoW > LivesRule.MaxLives)
        {
            TextSmooth.LoadAmmo();
            if (TextSmooth.ammoW > LivesRule.MaxLives)
            {
                TextSmooth.ammoW = LivesRule.MaxLives;
                HoldFull();
                return true;
            }
        }
        return false;
    }

    /// <summary>One life paid by a watched video or an ammo case, read from and written to the lives file.</summary>
    public static void GiveOne()
    {
        TextSmooth.LoadAmmo();
        TextSmooth.ammoW++;
        TextSmooth.SaveAmmo();
    }

    /// <summary>A watched life video is paid once.</summary>
    public static void PayWatched(ref bool watchedAd)
    {
        if (!watchedAd) return;
        GiveOne();
        watchedAd = false;
    }

    /// <summary>Leaving a map (pause or quit): the lives checkpoint below five lives, and every armed booster back.</summary>
    public static void Leave()
    {
        TextSmooth.LoadAmmo();
        if (TextSmooth.ammoW <= LivesRule.MaxLives - 1) LivesRule.Checkpoint();
        MapBoosters.ReturnArmed();
    }
}

/// <summary>Boosters armed in a level popup go back to the owned counts when the popup closes or the map is left.</summary>
internal static class MapBoosters
{
    public static void ReturnArmed()
    {
        InventoryScript.ReturnArmedBoosters();
        InventoryScript.SaveShop();
    }
}

/// <summary>What a map asked of the rewarded-video service this frame.</summary>
internal enum VideoOutcome { None, Completed, Failed }

/// <summary>
/// The rewarded video as a map sees it. A map asks for a video on the frame after its button is pressed and pays
/// only a completion of a video it asked for itself; a completion left over from another scene is thrown away when
/// the map starts, and a completion that arrives while a new request waits is settled first, so the request is
/// never held up by it.
/// </summary>
internal sealed class MapVideo
{
    /// <summary>A video this map asked for has not reported yet.</summary>
    public bool Requested { get; private set; }

    /// <summary>At the map's start: results of videos asked for elsewhere are not this map's to pay.</summary>
    public static void DiscardStale()
    {
        AdManager.VideoComp = false;
        AdManager.VideoFail = false;
    }

    public VideoOutcome Poll(ref bool showMeRad)
    {
        if (AdManager.VideoComp)
        {
            AdManager.VideoComp = false;
            bool ours = Requested;
            Requested = false;
            return ours ? VideoOutcome.Completed : VideoOutcome.None;
        }
        if (showMeRad)
        {
            showMeRad = false;
            Requested = true;
            AdManager.ShowRewardedVideo();
            return VideoOutcome.None;
        }
        if (AdManager.VideoFail)
        {
            AdManager.VideoFail = false;
            bool ours = Requested;
            Requested = false;
            return ours ? VideoOutcome.Failed : VideoOutcome.None;
        }
        return VideoOutcome.None;
    }
}

/// <summary>A failed video's notice: it stands for a few seconds, in place of the free-life offer where there is one.</summary>
internal static class MapNotice
{
    public const float Seconds = 3f;

    public static void Show(Text? notice, Text? offer, out float showingFail)
    {
        MapView.Show(notice, true);
        MapView.Show(offer, false);
        showingFail = Seconds;
    }

    /// <summary>One frame of a shown notice: when its time is up it goes and the offer comes back.</summary>
    public static void CountDown(Text? notice, Text? offer, ref float showingFail, float dt)
    {
        if (!MapView.Shown(notice)) return;
        showingFail -= dt;
        if (showingFail >= 0) return;
        MapView.Show(notice, false);
        MapView.Show(offer, true);
    }
}

/// <summary>
/// The path reveal of a newly reached level: the closed-path image for the first 0.6 s, the opening image until
/// 1.6 s, then neither. The two timers are the controller's own fields.
/// </summary>
internal static class MapPath
{
    public const float ClosedSeconds = 0.6f;
    public const float OpenedSeconds = 1.6f;

    /// <summary>One frame of the reveal; true in the frame it ends (the timers are then set back).</summary>
    public static bool Step(ref float lt1, ref float lt11, float dt, Component? closed, Component? opening)
    {
        lt1 -= dt;
        lt11 -= dt;
        if (lt1 < 0)
        {
            MapView.Show(closed, false);
            MapView.Show(opening, true);
        }
        if (lt11 >= 0) return false;
        MapView.Show(closed, false);
        MapView.Show(opening, false);
        lt1 = ClosedSeconds;
        lt11 = OpenedSeconds;
        return true;
    }

    /// <summary>The arrival interstitial, asked for only while adverts are on and none has been shown since last cleared.</summary>
    public static void ArrivalAdvert(Script owner, bool arrivalMatches)
    {
        if (arrivalMatches && !GameGrid.ads && !TextSmooth.iWatchAd) owner.StartSequence(AdManager.ShowMeAd());
    }
}

/// <summary>What every map does when the application is paused or resumed on it.</summary>
internal static class MapLeave
{
    /// <summary>Pausing leaves the map (checkpoint, boosters back); resuming opens the map afresh through the loading scene.</summary>
    public static void Pause(bool paused, int ownBuildIndex)
    {
        if (paused)
        {
            MapLives.Leave();
            return;
        }
        TextSmooth.LoadAmmo();
        LoadingScreenManager.LoadScene(ownBuildIndex);
    }
}
