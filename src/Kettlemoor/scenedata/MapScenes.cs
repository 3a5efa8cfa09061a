using Kettlemoor.Engine;

namespace Kettlemoor;

/// <summary>The pictures the world maps load by path.</summary>
public sealed class MapResources : IResourceSet
{
    public void Register(ResourceCatalogue c)
    {
        c.AddSprite("Prefabs/pulnaStar");
        c.AddSprite("Prefabs/praznaStar");
        foreach (string set in new[] { "", "white", "red" })
            for (int n = 0; n <= 5; n++) c.AddSprite("Prefabs/ammocase" + Format.Number(n) + set);
    }
}

/// <summary>A world's map scene, named and numbered as the level catalogue gives it.</summary>
public abstract class WorldMapDefinition(int world) : ISceneDefinition
{
    private readonly WorldEntry _world = LevelCatalogue.Worlds[world - 1];
    public int BuildIndex => _world.MapBuildIndex;
    public string Name => _world.MapScene;
    public abstract void Build();
}

public sealed class MapSceneDefinition() : WorldMapDefinition(1)
{
    public override void Build() => FirstMapsScene.Build(first: true);
}

public sealed class MapScene2Definition() : WorldMapDefinition(2)
{
    public override void Build() => FirstMapsScene.Build(first: false);
}

public sealed class MapScene3Definition() : WorldMapDefinition(3)
{
    public override void Build() => WorldMapScene.Build<Map2>();
}

public sealed class MapScene4Definition() : WorldMapDefinition(4)
{
    public override void Build() => WorldMapScene.Build<Map4>();
}

public sealed class MapScene6Definition() : WorldMapDefinition(5)
{
    public override void Build() => WorldMapScene.Build<Map6>();
}

public sealed class MapScene5Definition() : WorldMapDefinition(6)
{
    public override void Build() => WorldMapScene.Build<Map5>();
}

/// <summary>Small builders for the user-interface objects of the map scenes (positions in screen pixels).</summary>
internal static class MapSceneKit
{
    public static GameObject Ui(string name, float x, float y, float w = 120, float h = 60, GameObject? parent = null)
    {
        var o = new GameObject(name);
        if (parent is not null) o.Transform.SetParent(parent.Transform, false);
        o.Transform.Position = new Vector3(x, y, 0);
        o.AddComponent<UiRect>().Size = new Vector2(w, h);
        return o;
    }

    public static Image Image(string name, float x, float y, GameObject? parent = null, string? sprite = null)
    {
        var img = Ui(name, x, y, parent: parent).AddComponent<Image>();
        if (sprite is not null) img.Sprite = Resources.LoadSprite(sprite);
        return img;
    }

    public static Text Text(string name, float x, float y, string value = "", GameObject? parent = null)
    {
        var t = Ui(name, x, y, 400, 60, parent).AddComponent<Text>();
        t.Value = value;
        return t;
    }

    public static Button Button(string name, float x, float y, Action onClick, GameObject? parent = null)
    {
        var o = Ui(name, x, y, parent: parent);
        o.AddComponent<Image>();
        var b = o.AddComponent<Button>();
        b.AddListener(onClick);
        return b;
    }

    /// <summary>
    /// The shop panel that opens when coins run short (a map's arena unlock, a board's extra-moves offer): the six
    /// coin packs through the store, the purchase's result line and a back button; its animator slides it away.
    /// </summary>
    public static BuyScript ShopPanel(string name, Action back, GameObject? parent = null)
    {
        var shop = Ui(name, 540, 960, 1000, 1600, parent);
        MenuUi.Plate(shop);
        shop.AddComponent<Animator>();
        shop.AddComponent<SlideOut>().Parameter = BuyScript.GoUpParameter;
        var buy = shop.AddComponent<BuyScript>();
        buy.shopTarget = shop;
        buy.purchaseCompleted = Text("purchaseCompleted", 540, 1500, "", shop);
        for (int pack = 0; pack < CoinPacks.Coins.Count; pack++)
        {
            int n = pack;
            buy.purchaseBtns[pack] = Button("coinPack" + Format.Number(pack + 1), 540, 1300 - pack * 150, () => CoinPacks.Purchase(n), shop);
        }
        Button("shopBack", 540, 300, back, shop);
        return buy;
    }

    /// <summary>An image that is also pressed (the video offers).</summary>
    public static Image PressImage(string name, float x, float y, Action onClick)
    {
        var b = Button(name, x, y, onClick);
        return b.GameObject.GetComponent<Image>()!;
    }

    public static Image[] Stars(string prefix, float x, float y, GameObject? parent = null) =>
        Enumerable.Range(1, 3).Select(i =>
        {
            var star = Image(prefix + Format.Number(i), x + (i - 2) * 40, y, parent, "Prefabs/praznaStar");
            star.GameObject.GetComponent<UiRect>()!.Size = new Vector2(40, 40);
            return star;
        }).ToArray();

    /// <summary>The drawing order of a level's popup: above the map (whose parts keep the order 0).</summary>
    public const int PopupOrder = 2;

    /// <summary>Puts an object and everything on it at a drawing order (the higher drawn and pressed on top).</summary>
    public static void Raise(GameObject o, int order)
    {
        o.GetComponent<UiRect>()!.SortingOrder = order;
        foreach (var child in o.Transform.Children) Raise(child.GameObject, order);
    }

    public static void Camera()
    {
        new GameObject("Main Camera").AddComponent<Camera>();
    }

    /// <summary>
    /// The popup's booster panel: per booster an arm button, a return button and the owned and armed counts. It is
    /// made before the map controller so that its own start runs when the scene starts, not when a popup first
    /// shows it (which would lift the bans the popup has just set).
    /// </summary>
    public static GameObject BoosterPanel(float x, float y, GameObject? parent = null)
    {
        var panel = Ui("bonusesToAdd", x, y, 900, 300, parent);
        var s = panel.AddComponent<AddToInventoryScript>();
        string[] names = { "Spark", "BigSpark", "Bomb", "BackMove", "FreeMove" };
        for (int kind = 0; kind < AddToInventoryScript.KindCount; kind++)
        {
            int k = kind;
            float bx = x - 360 + kind * 180;
            var add = Button("add" + names[kind], bx, y + 60, () => s.AddTakeBtn(k), panel);
            var take = Button("take" + names[kind], bx, y - 60, () => s.AddTakeBtn(k + AddToInventoryScript.KindCount), panel);
            var owned = Text("howMany" + names[kind], bx, y + 120, "", panel);
            var armed = Text("howManyGive" + names[kind], bx, y, "", panel);
            switch (kind)
            {
                case AddToInventoryScript.Spark: (s.addSpark, s.takeSpark, s.howManySpark, s.howManyGiveSpark) = (add, take, owned, armed); break;
                case AddToInventoryScript.SuperSpark: (s.addBigSpark, s.takeBigSpark, s.howManyBigSpark, s.howManyGiveBigSpark) = (add, take, owned, armed); break;
                case AddToInventoryScript.Ultra: (s.addBomb, s.takeBomb, s.howManyBomb, s.howManyGiveBomb) = (add, take, owned, armed); break;
                case AddToInventoryScript.BackMove: (s.addBackMove, s.takeBackMove, s.howManyBackMove, s.howManyGiveBackMove) = (add, take, owned, armed); break;
                default: (s.addFreeMove, s.takeFreeMove, s.howManyFreeMove, s.howManyGiveFreeMove) = (add, take, owned, armed); break;
            }
        }
        return panel;
    }

    /// <summary>Back to the menu through the loading scene.</summary>
    public static void ToMenu() => LoadingScreenManager.LoadScene(LevelCatalogue.MenuIndex);
}

/// <summary>The scenes of the first two worlds' maps, "MapScene" and "MapScene2", with one controller.</summary>
internal static class FirstMapsScene
{
    public static void Build(bool first)
    {
        MapSceneKit.Camera();
        var canvas = MapSceneKit.Ui("Canvas", 540, 960, 1080, 1920);
        // The booster panel is made before the controller so that its own start runs when the scene starts, not
        // when a popup first shows it.
        var boosters = MapSceneKit.BoosterPanel(540, 700);
        var obj = new GameObject("MapController");
        var c = obj.AddComponent<Version1animScript>();
        c.yourcanvas = canvas;
        c.bonusesToAdd = boosters;
        c.welcome = MapSceneKit.Text("welcome", 540, 1800, first ? "Academy" : "Academy #2");

        var presses = new Action[] { c.Press1, c.Press2, c.Press3, c.Press4, c.Press5, c.Press6 };
        static Vector2 SlotAt(int slot) => new(200 + (slot - 1) % 3 * 340, 500 + (slot - 1) / 3 * 600);
        for (int slot = 1; slot <= 6; slot++)
        {
            float x = SlotAt(slot).x, y = SlotAt(slot).y;
            c.levelButtons[slot] = MapSceneKit.Button("Text" + Format.Number(slot), x, y, presses[slot - 1]);
            // The stars stand on their level button, as on the later maps: a press on them presses the level.
            c.slotStars[slot] = MapSceneKit.Stars("star" + Format.Number(slot), x, y - 70, c.levelButtons[slot].GameObject);
            c.firstMedals[slot] = MapSceneKit.Image("lv" + Format.Number(slot + 6) + "first", x + 90, y + 60);
            c.firstMedals[slot].GameObject.GetComponent<UiRect>()!.Size = new Vector2(60, 60);
        }
        for (int pair = 2; pair <= 7; pair++)
        {
            if (first && pair == 7) continue;
            string n = Format.Number(pair);
            // A path stands halfway between the level buttons it joins; the last one leads up to the next world.
            var at = pair <= 6 ? (SlotAt(pair - 1) + SlotAt(pair)) * 0.5f : SlotAt(6) + new Vector2(0, 300);
            c.closedPath[pair] = MapSceneKit.Image("lv" + n + "l1", at.x, at.y);
            c.openingPath[pair] = MapSceneKit.Image("lv" + n + "l2", at.x, at.y);
        }
        if (!first)
        {
            // Until the second world is reached its paths stay closed.
            for (int pair = 2; pair <= 7; pair++) MapView.Show(c.closedPath[pair], true);
        }

        // The popup's stars and goals stand above the booster columns' names.
        c.star1 = MapSceneKit.Image("star1", 460, 1180, sprite: "Prefabs/praznaStar");
        c.star2 = MapSceneKit.Image("star2", 540, 1180, sprite: "Prefabs/praznaStar");
        c.star3 = MapSceneKit.Image("star3", 620, 1180, sprite: "Prefabs/praznaStar");
        c.choose = MapSceneKit.Text("choose", 540, 1080);
        c.l1 = MapSceneKit.Button("l1", 700, 400, c.StartWLevelButton);
        c.l11 = MapSceneKit.Button("l11", 380, 400, c.Press1out);
        // The popup stands above everything the map keeps showing while it is open (the first-time medals, the
        // narrator's lines): its plate, shown with its boosters, lies over them and its contents over the plate.
        // Opaque and as wide as the screen: nothing of the narrator's line, which stays shown under it, shows
        // beside or through it.
        // Shown from the press on, while the popup rises, what stands on it rising with it, and gone with it at Close.
        // Its animator raises the popup's opening and closing, which the plate plays.
        var popupPlate = MapSceneKit.Ui("popupPlate", 540, 780, 1080, 920);
        MenuUi.Plate(popupPlate, opaque: true);
        c.popupPlate = popupPlate;
        c.ani = popupPlate.AddComponent<Animator>();
        foreach (var part in new GameObject[] { boosters, c.star1.GameObject, c.star2.GameObject, c.star3.GameObject, c.choose.GameObject, c.l1.GameObject, c.l11.GameObject })
            MapSceneKit.Raise(part, MapSceneKit.PopupOrder);
        MapSceneKit.Raise(popupPlate, MapSceneKit.PopupOrder - 1);

        c.back1 = MapSceneKit.Button("back1", 100, 1820, MapSceneKit.ToMenu);
        c.back2 = MapSceneKit.Button("back2", 240, 1820, first ? MapSceneKit.ToMenu : () => SceneManager.LoadScene(Version1animScript.FirstMapName));
        c.cont = MapSceneKit.Button("cont", 980, 1820, c.ContinueBtnScript);
        c.Ammo5 = MapSceneKit.Image("Ammo5", 900, 1700);
        c.AmmoText = MapSceneKit.Text("AmmoText", 900, 1640);
        c.timeToNextAmmo = MapSceneKit.Text("timeToNextAmmo", 900, 1590);
        c.watchAdBtn = MapSceneKit.PressImage("watchAdBtn", 540, 200, c.WatchAd);
        c.watchAdBtn2 = MapSceneKit.PressImage("watchAdBtn2", 900, 1520, c.WatchAd);
        c.videoFail = MapSceneKit.Text("videoFail", 540, 260, "The video could not be shown.");
        c.freeAmmoText = MapSceneKit.Text("freeAmmoText", 540, 260, "Watch a video for a free ammo case!");
        c.medalWonImage = AchievementChecksSceneData.AddTo(c.AmmoText.GameObject, c.timeToNextAmmo.GameObject, null, canvas).medalWonImage!;

        if (!first) return;
        var opening = new GameObject("TextSmooth2").AddComponent<TextSmooth2>();
        opening.unfo2 = MapSceneKit.Text("unfo2", 540, 900);
        var instruction = new GameObject("TextSmooth3").AddComponent<TextSmooth3>();
        instruction.unfo3 = MapSceneKit.Text("unfo3", 540, 900);
        // The narrator's face, between the first row of level buttons and the video offer, its mouth frames on it.
        var body = MapSceneKit.Ui("body", 540, 365, 140, 140);
        body.AddComponent<Image>();
        c.body = body;
        for (int i = 1; i <= 4; i++) c.usta[i] = MapSceneKit.Image("usta" + Format.Number(i), 540, 340, body);
        MapSceneKit.Button("skipTalk", 540, 100, c.SkipTheTalk, body);
        c.restrictedText = MapSceneKit.Text("restrictedText", 540, 540, "Boosters cannot be used on this level.");
        MapSceneKit.Raise(c.restrictedText.GameObject, MapSceneKit.PopupOrder);
        var ads = MapSceneKit.Ui("adsInfo", 540, 960, 900, 900);
        MapSceneKit.Text("adsInfoText", 540, 1000, "Adverts keep Kettlemoor free. You can switch them off in the shop.", ads);
        MapSceneKit.Button("adsInfoClose", 540, 700, c.XbtnAdsInfo, ads);
        c.adsInfo = ads;
    }
}

/// <summary>The scenes of the maps of levels 13-50: one layout, filled from the controller's map data.</summary>
internal static class WorldMapScene
{
    public const float PopupRestingY = 2900;
    public const float PopupLandingY = 960;

    public static void Build<T>() where T : MapController, new()
    {
        MapSceneKit.Camera();
        var popup = MapSceneKit.Ui("targetlev", 540, PopupRestingY, 900, 1200);
        MapSceneKit.BoosterPanel(540, PopupRestingY - 100, popup);
        var canvas = MapSceneKit.Ui("Canvas", 540, 960, 1080, 1920);
        var obj = new GameObject("MapController");
        var c = obj.AddComponent<T>();
        var world = c.World;
        c.targetlev = popup;
        c.whereToFallTabela = MapSceneKit.Ui("whereToFallTabela", 540, PopupLandingY);
        c.whichlevelisit = MapSceneKit.Text("whichlevelisit", 540, PopupRestingY + 500, "", popup);
        // The goals stand high enough that four lines of them stay clear of the booster columns' names.
        c.goalstext = MapSceneKit.Text("goalstext", 540, PopupRestingY + 300, "", popup);
        c.hardlvltext = MapSceneKit.Text("hardlvltext", 540, PopupRestingY + 400, "A hard level!", popup);
        c.startLevelBtn = MapSceneKit.Button("startLevelBtn", 700, PopupRestingY - 450, c.StartWLevel, popup);
        MapSceneKit.Button("closeBtn", 380, PopupRestingY - 450, c.TargetOff, popup);
        // The popup on a plate of its own, drawn and pressed above the map.
        MenuUi.Plate(popup);
        MapSceneKit.Raise(popup, MapSceneKit.PopupOrder);

        c.star = new Image[c.SlotCount + 1][];
        var opens = new Action[] { c.StartLevel13, c.StartLevel14, c.StartLevel15, c.StartLevel16, c.StartLevel17, c.StartLevel18, c.StartLevel19, c.StartLevel20, c.StartLevel21, c.StartLevel22 };
        for (int slot = 1; slot <= c.SlotCount; slot++)
        {
            int n = slot + 6;
            string num = Format.Number(n);
            // The paths are made before their button, so that they are drawn under it and never across its number;
            // they stand on the button and move with it.
            var closed = MapSceneKit.Image("lv" + num + "l1", 0, 0);
            var opening = MapSceneKit.Image("lv" + num + "l2", 0, 0);
            var button = MapSceneKit.Button("lvl" + num, 0, 0, opens[slot - 1]);
            c.lvl[n] = button;
            // Stars and medal stand on the button and move with it.
            c.star[slot] = MapSceneKit.Stars("star" + Format.Number(slot), 0, -70, button.GameObject);
            c.firstMedals[n] = MapSceneKit.Image("lv" + num + "first", 60, 50, button.GameObject);
            closed.Transform.SetParent(button.Transform, false);
            opening.Transform.SetParent(button.Transform, false);
            (c.closedPath[n], c.openingPath[n]) = (closed, opening);
            MapView.Show(c.openingPath[n], false);
            if (slot < c.SlotCount)
            {
                var fx = new GameObject("partic" + Format.Number(slot)).AddComponent<Particles>();
                c.partic[slot] = fx;
            }
        }
        foreach (var corner in c.Layout.Corners) c.p[corner.Number] = new GameObject("p" + Format.Number(corner.Number));

        // The world's name below the row of back and continue buttons, so that a long name clears them.
        c.arenaTypeText = MapSceneKit.Text("arenaTypeText", 540, 1740, "Kettlemoor " + world.Name);
        c.ammoImage = MapSceneKit.Image("ammoImage", 900, 1700);
        c.ammoText = MapSceneKit.Text("ammoText", 900, 1640);
        c.ammoToNextText = MapSceneKit.Text("ammoToNextText", 900, 1590);
        // The offers of a life stand at the bottom, below the landed popup and either side of the bottom's middle,
        // where the fog's and the desert's maps have a level button that a button over it would take the presses of.
        c.addFromInvBtn = MapSceneKit.Button("addFromInvBtn", 860, 290, c.AddMoreAmmo);
        c.addFromInvImage = MapSceneKit.Image("addFromInvImage", 700, 290);
        c.addFromInvText = MapSceneKit.Text("addFromInvText", 860, 200, "Use an ammo case from your inventory");
        c.watchAdBtn = MapSceneKit.PressImage("watchAdBtn", 220, 290, c.WatchAd);
        c.watchAdBtn2 = MapSceneKit.PressImage("watchAdBtn2", 900, 1520, c.WatchAd);
        c.freeAmmoText = MapSceneKit.Text("freeAmmoText", 540, 140, "Watch a video for a free ammo case!");
        c.videoFail = MapSceneKit.Text("videoFail", 540, 140, "The video could not be shown.");
        c.newAchievementImage = AchievementChecksSceneData.AddTo(c.ammoText.GameObject, c.ammoToNextText.GameObject, null, canvas).newAchievementImage;

        var prev = LevelCatalogue.Worlds[world.Number - 2];
        c.BacktoMain = MapSceneKit.Button("BacktoMain", 100, 1820, MapSceneKit.ToMenu);
        c.BacktoPrev = MapSceneKit.Button("BacktoPrev", 240, 1820, () => LoadingScreenManager.LoadScene(prev.MapBuildIndex));
        c.Continue = MapSceneKit.Button("Continue", 980, 1820, world.Number < LevelCatalogue.Worlds.Count
            ? () => SceneManager.LoadScene(LevelCatalogue.Worlds[world.Number].MapScene)
            : MapSceneKit.ToMenu);

        if (c.Layout.RestrictedLevel is not null)
        {
            // On the popup, drawn over its plate with the rest of it.
            c.restrictedText = MapSceneKit.Text("restrictedText", 540, PopupRestingY - 250, "No boosters can be used on this level.", popup);
            MapSceneKit.Raise(c.restrictedText.GameObject, MapSceneKit.PopupOrder);
        }
        if (world.ArenaSlot is null) return;

        c.videoFail2 = MapSceneKit.Text("videoFail2", 540, 140, "The video could not be shown.");
        // The unlock offer stands over the first level's button.
        var offer = MapSceneKit.Ui("lockedArenaImage", 0, 0, 300, 300, c.lvl[7].GameObject);
        c.lockedArenaImage = offer;
        // Its two ways to unlock stand one above the other, each where a finger can press it.
        var at = offer.Transform.Position;
        MapSceneKit.Button("unlockCoinsBtn", at.x, at.y + 70, c.GiveCoinstoUnlock, offer);
        MapSceneKit.Button("unlockVideoBtn", at.x, at.y - 70, c.WatchAdtoUnlock, offer);
        c.shopImage = MapSceneKit.ShopPanel("shopImage", c.BackExtraMovesButton).shopTarget;
    }
}
