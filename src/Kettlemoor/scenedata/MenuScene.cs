using Kettlemoor.Engine;
using static Kettlemoor.MenuUi;

namespace Kettlemoor;

/// <summary>The menu (build index 1): lives, coins, the coin video, the daily wheel, the daily bonus level, the social panel.</summary>
public sealed class MenuScene : ISceneDefinition
{
    /// <summary>Heights of the two bonus panels: raised out of view, and lowered over the menu.</summary>
    public const float PanelRaised = 2900f;
    public const float PanelLowered = 1045f;

    /// <summary>
    /// A bonus panel's size: lowered, it stands on the column of buttons it makes not pressable, between the lives
    /// and the coins, above Quit and the social row and below the title, which all stay in sight.
    /// </summary>
    private const float PanelWide = 460f, PanelHigh = 870f, LevelBonusWide = 420f;

    public int BuildIndex => LevelCatalogue.MenuIndex;
    public string Name => TextSmooth.MenuSceneName;

    public void Build()
    {
        FirstScene.CameraAndBackground();

        new GameObject("AdManager").AddComponent<AdManager>();

        var canvas = new GameObject("Canvas");
        var menu = new GameObject("TextSmooth").AddComponent<TextSmooth>();
        var start = new GameObject("StartButton").AddComponent<StartButton>();
        var links = new GameObject("OpenURL").AddComponent<OpenURL>();
        var social = new GameObject("FacebookScript").AddComponent<FacebookScript>();

        menu.unfo = Label(canvas, "unfo", 540, 1750, "", 64);
        menu.ammoImage = Picture(canvas, "ammoImage", 160, 1680, null);
        menu.ammoText = Label(canvas, "ammoText", 160, 1580);
        menu.ammoToNextText = Label(canvas, "ammoToNextText", 160, 1530);
        menu.coinsText = Label(canvas, "coinsText", 880, 1600);
        menu.newAchievementText = Label(canvas, "newAchievementText", 880, 1100, "New!").GameObject;

        menu.playBtn = Btn(canvas, "playBtn", 540, 1300, "Play", start.StartGame2);
        menu.inventoryBtn = Btn(canvas, "inventoryBtn", 540, 1180, "Inventory", () => LoadingScreenManager.LoadScene(LevelCatalogue.InventoryIndex));
        menu.shopBtn = Btn(canvas, "shopBtn", 540, 1060, "Shop", () => start.StartGame(ShopScene.SceneName));
        menu.achievemntsBtn = Btn(canvas, "achievemntsBtn", 540, 940, "Achievements", () => start.StartGame(AchievementsScene.SceneName));
        menu.bookBtn = Btn(canvas, "bookBtn", 540, 820, "Worlds", () => start.StartGame(WorldSelectionScene.SceneName));
        menu.aboutUS = Btn(canvas, "aboutUS", 540, 700, "Privacy", links.openPP);
        // Quit stands in the left column, clear of the prize's collect button under the middle column.
        Btn(canvas, "quitBtn", 200, 580, "Quit", start.Quitgame);

        menu.watchAdBtn2 = Btn(canvas, "watchAdBtn2", 900, 1460, "+300 coins", menu.WatchAd2, 220);
        menu.videoFail2 = Label(canvas, "videoFail2", 880, 1400, "Video failed to load.").GameObject;

        BuildSocialPanel(canvas, menu, social, links);
        BuildWheelPanel(canvas, menu);
        BuildLevelBonusPanel(canvas, menu);
        BuildPrizeStage(canvas, menu);

        if (GameSettings.Current.DeveloperJumps)
        {
            Btn(canvas, "JumpTo1", 140, 300, "Jump to 1", start.JumpTo1);
            Btn(canvas, "JumpTo29", 940, 300, "Jump to 50", start.JumpTo29);
        }
    }

    private static void BuildSocialPanel(GameObject canvas, TextSmooth menu, FacebookScript social, OpenURL links)
    {
        menu.facebookBtn = Btn(canvas, "facebookBtn", 200, 420, "Log in", social.FacebookLogin);
        menu.facebookBtnOut = Btn(canvas, "facebookBtnOut", 200, 420, "Log out", social.FacebookLogout);
        social.facebookBtnLogin = menu.facebookBtn;
        social.facebookBtnLogout = menu.facebookBtnOut;
        // The player's name and picture below the prize's collect button (at a quarter of the screen's height).
        social.agentName = Label(canvas, "agentName", 540, 350, FacebookScript.LoggedOutName);
        social.agentPic = Picture(canvas, "agentPic", 540, 270, FacebookScript.DefaultPicturePath, 75, 75);
        social.FriendsText = Label(canvas, "FriendsText", 540, 180);
        Btn(canvas, "friendsBtn", 880, 420, "Friends", social.GetFriendsPlayingThisGame);
        Btn(canvas, "inviteBtn", 880, 320, "Invite", social.FacebookGameRequest);
        Btn(canvas, "pageBtn", 880, 220, "Our page", links.openFacebookPage);
    }

    private static void BuildWheelPanel(GameObject canvas, TextSmooth menu)
    {
        menu.dailyBonusBtn = Btn(canvas, "dailyBonusBtn", 200, 1300, "", menu.ClickBonusBtn, 150, 50);
        menu.bonusImg = GiftBadge(menu.dailyBonusBtn.GameObject, "bonusImg", 200, 1300);
        menu.timeBonus = Label(canvas, "timeBonus", 200, 1240);
        // Narrower than the column's other buttons: it stays live beside the level-bonus panel, clear of it.
        menu.watchAdBtn = Btn(canvas, "watchAdBtn", 200, 1180, "Spin again", menu.WatchAd, 200);
        menu.videoFail = Label(canvas, "videoFail", 200, 1120, "Video failed to load.").GameObject;

        menu.whereToGoTarget = Node(canvas, "whereToGoTarget", 540, PanelLowered);
        var panel = menu.targetlev = Node(canvas, "targetlev", 540, PanelRaised, PanelWide, PanelHigh);
        PanelPlate(panel);

        var wheelObject = Node(panel, "theWheel", 540, PanelRaised + WheelAbove, 2 * WheelRadius, 2 * WheelRadius);
        wheelObject.AddComponent<Image>();
        var wheel = menu.theWheel = wheelObject.AddComponent<SpinWheel>();
        wheel.prize = Enumerable.Range(0, 12).ToList();
        wheel.animationCurves =
        [
            t => 1f - (1f - t) * (1f - t) * (1f - t),
            t => 1f - (1f - t) * (1f - t),
            t => t < 0.5f ? 4f * t * t * t : 1f - MathF.Pow(-2f * t + 2f, 3f) / 2f,
        ];

        // Slot k sits where the pointer (above the wheel) is when the wheel stands at k × 30 degrees.
        GameObject Slot(int code)
        {
            float angle = (90f - code * 30f) * MathF.PI / 180f;
            var slot = Picture(wheelObject, $"prize{code}", 540 + SlotRadius * MathF.Cos(angle), PanelRaised + WheelAbove + SlotRadius * MathF.Sin(angle), null, SlotSize, SlotSize);
            slot.Transform.Rotation = Quaternion.Euler(0, 0, -code * 30f);
            return slot.GameObject;
        }
        (menu.prize1, menu.prize2, menu.prize4, menu.prize5) = (Slot(1), Slot(2), Slot(4), Slot(5));
        (menu.prize7, menu.prize8, menu.prize10, menu.prize11) = (Slot(7), Slot(8), Slot(10), Slot(11));

        menu.strelka = Picture(panel, "strelka", 540, PanelRaised + WheelAbove + WheelRadius + 10, null, 40, 40).GameObject;
        menu.spinWheelBtn = Btn(panel, "spinWheelBtn", 415, PanelRaised - 260, "Spin", menu.SpinWheelBtn, 200);
        menu.backTomenuBtn = Btn(panel, "backTomenuBtn", 665, PanelRaised - 260, "Back", menu.ClickBackBtn, 200);
        menu.betterLuckNextTime = Label(panel, "betterLuckNextTime", 540, PanelRaised - 120, "Better luck next time!").GameObject;
    }

    // The wheel in the panel's upper part, its twelve slots around it large enough to be made out on a phone.
    private const float WheelAbove = 170, WheelRadius = 220, SlotRadius = 170, SlotSize = 86;

    // A bonus panel's plate is opaque: the stopped buttons it stands on do not show through its wheel or its draw.
    private static void PanelPlate(GameObject panel) => Plate(panel, opaque: true);

    // A bonus button's gift, a badge on the button's upper right corner, clear of its label.
    private static Image GiftBadge(GameObject button, string name, float x, float y) => Picture(button, name, x + 105, y + 40, null, 40, 40);

    private static void BuildLevelBonusPanel(GameObject canvas, TextSmooth menu)
    {
        menu.levelBonusBtn = Btn(canvas, "levelBonusBtn", 880, 1300, "", menu.ClickBonusLevelBtn, 150, 50);
        menu.bonusImg2 = GiftBadge(menu.levelBonusBtn.GameObject, "bonusImg2", 880, 1300);
        menu.timeBonus2 = Label(canvas, "timeBonus2", 880, 1240);

        // Narrower than the wheel's: lowered, it stands clear of the wheel's Spin again, which stays live beside it.
        var panel = menu.targetlev2 = Node(canvas, "targetlev2", 540, PanelRaised, LevelBonusWide, PanelHigh);
        PanelPlate(panel);
        menu.spiningLevelBonusText = Label(panel, "spiningLevelBonusText", 540, PanelRaised + 330, "Timer: 3");
        menu.choosenLevelText = Label(panel, "choosenLevelText", 540, PanelRaised + 150, "?", 96);
        menu.spinLevelBonusBtn = Btn(panel, "spinLevelBonusBtn", 540, PanelRaised - 200, "Draw", menu.SpinLevelBonusBtn);
        menu.startLevelBonusBtn = Btn(panel, "startLevelBonusBtn", 540, PanelRaised - 200, "Start", menu.StartBonusLevelBtn);
        menu.backTomenuBtn2 = Btn(panel, "backTomenuBtn2", 540, PanelRaised - 330, "Back", menu.ClickBonusLevelBackBtn);
        menu.noAmmoLevelBonusImg = Picture(panel, "noAmmoLevelBonusImg", 400, PanelRaised - 40, MenuResources.AmmoCase(0)).GameObject;
        menu.noAmmoLevelBonusText = Label(panel, "noAmmoLevelBonusText", 620, PanelRaised - 40, "No ammo left!").GameObject;
    }

    private static void BuildPrizeStage(GameObject canvas, TextSmooth menu)
    {
        menu.fireworks = Node(canvas, "fireworks", 540, 1200).AddComponent<Particles>();
        GameObject Copy(int code) => Picture(canvas, $"prize{code}o", 540, 960, null, 30, 30).GameObject;
        (menu.prize1o, menu.prize2o, menu.prize4o, menu.prize5o) = (Copy(1), Copy(2), Copy(4), Copy(5));
        (menu.prize7o, menu.prize8o, menu.prize10o, menu.prize11o) = (Copy(7), Copy(8), Copy(10), Copy(11));
        menu.haloGO = Picture(canvas, "haloGO", 540, 960, null, 400, 400).GameObject;
        menu.congrats = Label(canvas, "congrats", 540, 1440, "Congratulations!", 64).GameObject;
        menu.whatYouWon = Label(canvas, "whatYouWon", 540, 1280, "You won:").GameObject;
        menu.x1 = Label(canvas, "x1", 700, 960, "1 X", 48);
        menu.niceBtn = Btn(canvas, "niceBtn", 540, 480, "", menu.NiceBtnGO);
        menu.niceBtnText = Label(menu.niceBtn.GameObject, "niceBtnText", 540, 480);
        menu.targetBtn = Node(canvas, "targetBtn", 540, 1300);
    }
}
