using System.Globalization;
using System.Text.RegularExpressions;
using Kettlemoor.Engine;

namespace Kettlemoor.Play;

/// <summary>
/// What the page draws for each object: a picture (its "art", a kind of vector drawing, with an optional variant
/// after a colon, such as "ammoCase:5:red") and, for a button, a short label a player understands. Chosen by the
/// object's sprite name and its object name, as data of the host; the game's names are never drawn. An object that
/// this table does not know and that has no text of its own gets nothing: the page draws nothing for it.
/// </summary>
public static partial class Presentation
{
    /// <summary>
    /// The smallest extent of a button on the game's screen, in its pixels: 44 CSS pixels on a 412 pixel wide phone
    /// (the game's 1080 pixels shown 412 wide). The page draws buttons at least this large and the engine takes
    /// presses over that area.
    /// </summary>
    public const float MinimumButtonPixels = 120;

    /// <summary>Close mark of dialogs and popups.</summary>
    public const string CloseMark = "\u2715";

    private const string PausePanel = "newPauseImage";

    private delegate string? Labeller(Match name, string scene);

    private sealed record Entry(Regex Name, string? Art, Labeller? Label = null);

    private static Entry E(string name, string? art, string? label = null) =>
        new(new Regex("^(?:" + name + ")$", RegexOptions.CultureInvariant), art, label is null ? null : (_, _) => label);

    private static Entry E(string name, string? art, Labeller label) => new(new Regex("^(?:" + name + ")$", RegexOptions.CultureInvariant), art, label);

    private static readonly string[] BoosterArt = ["spark", "superSpark", "ultra", "backMove", "freeMove"];
    private static readonly string[] BoosterNames = ["Spark", "Super spark", "Ultra", "Back move", "Free move"];
    private static readonly Dictionary<string, int> BoosterOfName = new(StringComparer.Ordinal)
    {
        ["Spark"] = 0, ["BigSpark"] = 1, ["Bomb"] = 2, ["BackMove"] = 3, ["FreeMove"] = 4,
    };

    /// <summary>Objects by name, first match wins.</summary>
    private static readonly Entry[] ByName =
    [
        // Maps: level buttons show their level's number (their stars stand on them as pictures of their own).
        E(@"Text(\d)", "levelButton", (m, scene) => LevelOnMap(scene, int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture), 1)),
        E(@"lvl(\d+)", "levelButton", (m, scene) => LevelOnMap(scene, int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture), 7)),
        E(@"lv\d+l1", "path:closed"), E(@"lv\d+l2", "path:opening"), E(@"lv\d+first", "medal"),
        E("l1|startLevelBtn|startLevelBonusBtn|playBtn", "button", "Play"),
        E("l11|closeBtn|shopBack", "button", CloseMark),
        E("skipTalk", "button", "Skip"),
        E("back1|BacktoMain|backButton", "button", "\u2039\u00a0Menu"),
        E("back2|BacktoPrev|backBtn|backTomenuBtn2?", "button", "\u2039\u00a0Back"),
        E("cont|Continue", "button", "Next\u00a0\u203a"),
        E(@"(add|take)(Spark|BigSpark|Bomb|BackMove|FreeMove)", "button", (m, _) => m.Groups[1].Value == "add" ? "+" : "\u2212"),
        E("addFromInvBtn", "button", "Use case"),
        E("unlockCoinsBtn", "button", "Unlock " + Coins(MapController.UnlockPrice)),
        // The maps' video offers say what a video gives: a life, or the locked world.
        E("unlockVideoBtn", "button", "\u25b6\u00a0Video: unlock"),
        E("watchAdBtn2?", "button", "\u25b6\u00a0Video: free life"),
        E(@"PauseBtn", "button", "II"),
        E("freemovebtn", "button", "Free move"),

        // Menu.
        E("shopBtn", "button", "Shop"), E("inventoryBtn", "button", "Inventory"), E("achievemntsBtn", "button", "Awards"),
        E("bookBtn", "button", "Worlds"), E("aboutUS", "button", "Privacy"), E("quitBtn", "button", "Quit"),
        E("facebookBtn", "button", "Log in"), E("facebookBtnOut", "button", "Log out"), E("friendsBtn", "button", "Friends"),
        E("inviteBtn", "button", "Invite"), E("pageBtn", "button", "Our page"),
        E("dailyBonusBtn", "button", "Daily spin"), E("levelBonusBtn", "button", "Bonus level"),
        E("spinWheelBtn|spinLevelBonusBtn", "button", "Spin"),
        E("nggbtn", null, "Tap to start"),
        E("theWheel", "wheel:" + EmptyWheelSlots), E("strelka", "pointer"), E("haloGO", "halo"), E("bonusImg2?", "gift"),
        E(@"prize(\d+)o", "prize:won", (m, _) => PrizeLabel(int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture))),
        E(@"prize(\d+)", "prize", (m, _) => PrizeLabel(int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture))),

        // Shop and inventory.
        E(@"coinPack(\d)", "coinPack", (m, _) => Coins(CoinPacks.Coins[int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture) - 1])),
        E(@"item(\d+)", "button", (m, _) => ItemLabel(int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture))),
        E(@"price\d+", "coin"),
        E("kupuvamBtnItems", "button", "Buy"), E("backBtnTarget", "button", "Cancel"),
        E("addCodeButton", "button", "Code"), E("addCBtn", "button", "Enter"),
        E(@"bonus([1-3])", "booster", (m, _) => BoosterNames[m.Groups[1].Value[0] - '1']),
        E(@"move([1-3])", "booster", (m, _) => m.Groups[1].Value switch { "1" => "Back move", "2" => "Free move", _ => "Extra moves" }),
        E("special1", "booster", "Storm weapon"),
        E(@"extraAmmo(\d)", "ammoCase:5", (m, _) => "Case " + m.Groups[1].Value),
        E("caseImageOpen|caseImageClose|caseImage|ammoImage|Ammo5|addFromInvImage", "ammoCase:5"),
        // The redeemed case's content: the thing its picture shows, named under it (its count is a text beside it).
        E(CaseContent, "booster"),
        E(@"map(\d)", "frameOpen"),
        // A world's totals on its frame: each with its icon (the first world's medals named too: the later frames
        // name them in a caption of their own).
        E(@"star([1-6])", "icon:star", (m, scene) => scene == WorldSelectionScene.SceneName ? "Stars" : null),
        E(@"medal([1-6])", "icon:medal", (m, scene) => scene == WorldSelectionScene.SceneName && m.Groups[1].Value == "1" ? "Medals" : null),

        // Levels: the talking character and its mouth frames, the cartridges, the plates, the medal of a first win.
        E("BBodyy|body", "character"), E(@"usta(\d)", "mouth:$1"),
        // The narrator holds the talk's lines (their speech bubbles): it has no face of its own, its lines are drawn.
        E("Narrator", "still"),
        // The fog's effects have no picture of their own: they are drawn as their sparks, over the board.
        E("paricle|paricleObj2?", null),
        E(@"patron\d(new)?", "cartridge"),
        E("awardFT", "medal"),
        // The hostage board's bite countdown (its number is its text "xtext").
        E("ximage", "plate"),
        // The hidden painting's three parts, behind the board.
        E(@"painting([1-3])", "painting:$1"),
        // Timed levels: the level timer, the ghost count and the unlimited-moves note are texts of their own, drawn as
        // the game writes them.
        E("chamtext2?|movesLeftInfinity", null),
        // The pause panel: the game's rule that a tap on the board plays on, said on the panel.
        E(PausePanel, "plate", "Tap the board to play on"),

        // The achievement ceremony and notices of the maps, the menu's greeting, the achievements' claims.
        E("medalWonImage|medalImage", "medal"), E("svetlina", "halo"),
        E("continueAfterAch", "button", "Next\u00a0\u203a"), E("adsInfoClose", "button", CloseMark),
        E("niceBtn", "button"), E(@"claimButton\d+", "button", "Claim"), E("addToInvBtn", "button", "To inventory"),

        // The level popup's booster columns: each count shows its booster's icon and name above it.
        .. BoosterOfName.Select(b => E("howMany" + b.Key, "icon:" + BoosterArt[b.Value], BoosterNames[b.Value])),
        E(@"achievImage\d+", null),
    ];

    /// <summary>Pictures by sprite name (lower case), first match wins.</summary>
    private static readonly (Regex Sprite, string Art)[] BySprite = new (string, string)[]
    {
        ("background", "background"),
        ("backbtn", "backMove"), ("freebtn", "freeMove"), ("special ?weap", "stormWeapon"), ("x2 ?btn", "booster"),
        ("medal", "medal"), ("coins ?image", "coin"), ("chamy", "chameleon"), ("^part\\d$", "painting"),
        ("light ?green", "lampGreen"), ("light ?red", "lampRed"),
        ("empty ?star|star ?empty|prazna ?star", "starEmpty"), ("star", "star"),
        ("tick ?da ?ne", "tickHidden"), ("not ?yet|tick ?ne", "tickNotYet"), ("tick", "tick"),
        ("ammo ?case", "ammoCase"), ("patron", "cartridge"),
        ("^frame ?no$", "frameLocked"), ("gotov ?frame", "frameOpen"),
        ("facebook|logo", "social"),
        ("ghost", "ghost"),
        // The hostage board: a hostage's sprite is its state; level 31's cloud.
        ("^h1$", "hostage:captive"), ("^h2$", "hostage:rescued"), ("^h3$", "hostage:hit"), ("^h4$", "hostage:bitten"),
        ("^cloud$", "cloud"),
        // The desert levels' spider.
        ("^spider$", "spider"),
        // The sand storm: the meter (a gauge of its level, its number beside it), the overlays over the board and the
        // puffs, and the attention signs' two faces, which blink by turns.
        ("^storm(\\d)\\1\\1$|^storm$", "meter"), ("^sandpuff$|^sandstormoverlay$", "cloud"),
        ("^asign$", "lampRed"), ("^attention$", "lampGreen"),
        ("hostage", "hostage"), ("boss|spr2g2", "boss"), ("gang|crew|bandana", "crew"), ("bomb|spr6", "bomb"),
        ("^bonus_0$|chameleon", "chameleon"), ("^bonus_(1|01|11|011)$", "comboBonus"), ("^bonus_22$|spark4|super ?spark", "superSpark"),
        ("^bonus_3[1-4]$|super ?ultra", "superUltra"), ("^bonus_3$|ultra", "ultra"), ("^bonus_2$|spark", "spark"),
        ("^spr1$", "banditBlack"), ("^spr2$", "banditRed"), ("^spr3$", "banditGreen"), ("^spr4$", "banditPink"),
        ("black|sprite1$", "banditBlack"), ("red|sprite2$", "banditRed"), ("green|sprite3$", "banditGreen"), ("pink|sprite4$", "banditPink"),
    }.Select(r => (new Regex(r.Item1, RegexOptions.CultureInvariant), r.Item2)).ToArray();

    /// <summary>
    /// The short animations the page plays for the animator parameters the game raises: by parameter, the motion and
    /// the object that plays it (the animator's own object when none is named).
    /// </summary>
    private static readonly (Regex Parameter, string Motion, string? Target)[] Animations = new (string, string, string?)[]
    {
        (@"^zvezda([1-3])go$", "reveal", "star$1"),
        (@"^animate(Back|Free)Btn$", "shine", null),
        (@"^tryAnimSprite\d+$", "failed", null),
        (@"^startBite$", "bite", null),
        // The pause panel's view sliding out: to its confirm view, or away.
        (@"^go(Second|Fourth)$", "rise", null),
        // A first map's level popup rising into place, its plate first.
        (@"^lvl[1-6]$", "arrive", null),
    }.Select(a => (new Regex(a.Item1, RegexOptions.CultureInvariant), a.Item2, a.Item3)).ToArray();

    /// <summary>
    /// The head-up objects of a level: counters, goal texts, lamp, lives, pause, the special-move buttons and their
    /// counts, the praise, the narrator and its lines. The page places them clear of the board's cells.
    /// </summary>
    private static readonly Regex HeadUp = new(
        "^(?:scor|movz|golsInfo|tick\\d+|(?:bm|fm|nd)Left(?:Label)?|backmovebtn|freemovebtn|lampa|caseImage|patron\\d|PauseBtn" +
        "|goal\\d?|chamtext\\d?|chamGoal|movesLeftInfinity|backGoal|BBack|infoText|isBonusLevelorNo|hardLevelImage|niceText\\d?|Narrator|BBodyy|usta\\d|unfo\\d?|skipTalk" +
        "|sandStormImageBar|sandStormText|burqButton|kolkoBurq|attencione\\d?" +
        "|[a-z]+Goal|[a-z]+GoalText|ghostText|hostageText|hostageTick)$",
        RegexOptions.CultureInvariant);

    [GeneratedRegex(@"^Sprite \[\d+\]\[\d+\]$", RegexOptions.CultureInvariant)]
    private static partial Regex CellName();

    /// <summary>
    /// Where an object of a level scene (or of the painting scene, laid out as a level) belongs for the page's
    /// layout: "hud" (head-up, kept clear of the cells), "cell" (a piece of the board), "bite" (the bite countdown,
    /// drawn beside the bitten hostage it counts for); null elsewhere and in every other scene.
    /// </summary>
    public static string? LayerOf(string scene, string name)
    {
        if (scene != LevelCatalogue.SceneOfNoLevel && LevelCatalogue.Levels.All(l => l.SceneName != scene)) return null;
        return HeadUp.IsMatch(name) ? "hud" : CellName().IsMatch(name) ? "cell" : BiteCountdown().IsMatch(name) ? "bite" : null;
    }

    [GeneratedRegex("^(?:ximage|xtext)$", RegexOptions.CultureInvariant)]
    private static partial Regex BiteCountdown();

    /// <summary>The art and label of one object as the page draws it; nulls where it has none.</summary>
    public static (string? Art, string? Label) Look(string scene, string name, string? sprite, bool hasImage, bool whiteImage)
    {
        string? art = null, label = null;
        bool named = false;
        foreach (var entry in ByName)
        {
            var m = entry.Name.Match(name);
            if (!m.Success) continue;
            art = entry.Art is null ? null : m.Result(entry.Art);
            label = entry.Label?.Invoke(m, scene);
            named = true;
            break;
        }
        // The sprite the game gave an object says more than its name (a locked world frame, a lamp's colour).
        // A picture the object's name gives with a variant keeps it where the sprite tells none (a painting's part).
        if (sprite is not null && SpriteArt(sprite) is { } drawn && WithVariant(drawn, sprite) is var fromSprite)
            art = art is "button" or "levelButton" || fromSprite == drawn && art?.StartsWith(drawn + ":", StringComparison.Ordinal) == true ? art : fromSprite;
        else if (art == "ammoCase:5" && sprite is not null) art = WithVariant("ammoCase", sprite);
        if (name == CaseContent && sprite is not null && SpriteArt(sprite) is { } shown && ThingNames.TryGetValue(shown, out string? thing)) (art, label) = ("prize:won", thing);
        // A picture the game tinted but gave no sprite is a plate in that colour (panels, veils, fades).
        if (!named && art is null && hasImage && sprite is null && !whiteImage) art = "plate";
        return (art, label);
    }

    private const string CaseContent = "b1new";

    /// <summary>What a player calls each thing a case gives, by its picture.</summary>
    private static readonly Dictionary<string, string> ThingNames = new(StringComparer.Ordinal)
    {
        ["spark"] = "Spark", ["superSpark"] = "Super spark", ["ultra"] = "Ultra", ["backMove"] = "Back move", ["freeMove"] = "Free move",
        ["stormWeapon"] = "Storm weapon", ["coin"] = "Coins", ["cartridge"] = "Ammo cases", ["ammoCase"] = "Ammo cases",
    };

    /// <summary>Whether the table has the object: its name or its sprite.</summary>
    internal static bool Knows(string name, string? sprite) =>
        ByName.Any(e => e.Name.IsMatch(name)) || sprite is not null && SpriteArt(sprite) is not null;

    private static string? SpriteArt(string sprite)
    {
        string lower = sprite.ToLowerInvariant();
        foreach (var (pattern, art) in BySprite) if (pattern.IsMatch(lower)) return art;
        return null;
    }

    // Ammo cases tell their cartridges and set by the sprite's name: "ammocase3red" is "ammoCase:3:red".
    // A storm meter tells its level by the sprite's digits: "storm333" is "meter:3"; the bare "storm" is past 5.
    private static string WithVariant(string art, string sprite)
    {
        if (art == "meter") return "meter:" + (sprite.Length > 5 && char.IsAsciiDigit(sprite[5]) ? sprite[5] : '6');
        if (art != "ammoCase") return art;
        var m = AmmoCaseName().Match(sprite.ToLowerInvariant());
        return m.Success ? $"ammoCase:{m.Groups[1].Value}:{m.Groups[2].Value}" : art;
    }

    [GeneratedRegex(@"(\d)(red|white)?$", RegexOptions.CultureInvariant)]
    private static partial Regex AmmoCaseName();

    private static string? LevelOnMap(string scene, int slot, int firstSlot)
    {
        var world = LevelCatalogue.Worlds.FirstOrDefault(w => w.MapScene == scene);
        return world is null ? null : (world.FirstLevel + slot - firstSlot).ToString(CultureInfo.InvariantCulture);
    }

    private static string Coins(int amount) => amount.ToString("N0", CultureInfo.InvariantCulture) + " coins";

    private static string ItemLabel(int number)
    {
        if (ShopScript.ItemOf(number) is not { } item) return "";
        string goods = item.Number == ShopScript.NoAdsItem ? "No adverts" : GoodsText(item.Goods, compact: true);
        return goods + "\n" + Coins(item.Price);
    }

    // The wheel's slots that hold no prize, as the wheel's variant ("0.3.6.9"): the page marks them.
    private static string EmptyWheelSlots => string.Join(".", Enumerable.Range(0, 12).Where(code => WheelPrize.Of(code) is null));

    private static string PrizeLabel(int code) => WheelPrize.Of(code) is { } prize ? GoodsText(prize.Goods) : "\u2014";

    /// <summary>A bundle in a few words: "1 spark, 1 back move, 5 ammo cases", or compact for a small button: "1 spark 1 back 5 cases".</summary>
    public static string GoodsText(Goods goods, bool compact = false)
    {
        var parts = new List<string>();
        void Add(int n, string one, string many, string brief)
        {
            if (n > 0) parts.Add(n.ToString("N0", CultureInfo.InvariantCulture) + " " + (compact ? brief : n == 1 ? one : many));
        }
        Add(goods.Spark, "spark", "sparks", "spark");
        Add(goods.SuperSpark, "super spark", "super sparks", "super");
        Add(goods.Ultra, "ultra", "ultras", "ultra");
        Add(goods.BackMove, "back move", "back moves", "back");
        Add(goods.FreeMove, "free move", "free moves", "free");
        Add(goods.StormWeapon, "storm weapon", "storm weapons", "storm");
        Add(goods.ExtraAmmo, "ammo case", "ammo cases", "case");
        Add(goods.Coins, "coin", "coins", "coins");
        return string.Join(compact ? " " : ", ", parts);
    }

    /// <summary>The art and label of a drawn object, from its properties as the snapshot has them.</summary>
    internal static (string? Art, string? Label) LookOf(string scene, IReadOnlyDictionary<string, object?> props)
    {
        string name = props["name"] as string ?? "";
        string? sprite = props.GetValueOrDefault("sprite") as string;
        bool hasImage = props.ContainsKey("draw");
        bool white = props.GetValueOrDefault("color") is not double[] c || c[0] >= 0.999 && c[1] >= 0.999 && c[2] >= 0.999;
        var look = Look(scene, name, sprite, hasImage, white);
        // The pause panel's line is its first view's: it goes as the panel moves on (its animator raises a parameter).
        return name == PausePanel && props.GetValueOrDefault("anim") is string ? (look.Art, null) : look;
    }

    /// <summary>
    /// What a drawn object finally gets: a button with a text of its own, or with a text standing on it (its label is
    /// a separate object in most scenes), keeps that text and gets no label of ours.
    /// </summary>
    internal static (string? Art, string? Label) Dress((string? Art, string? Label) look, bool button, bool hasText)
    {
        var (art, label) = look;
        if (!button) return look;
        if (hasText)
        {
            label = null;
            art ??= "button";
        }
        else if (label is not null) art ??= "button";
        return (art, label);
    }

    /// <summary>Whether an object's properties make it a text that labels a button it stands on: a text of the interface that is no button.</summary>
    internal static bool IsStandingText(IReadOnlyDictionary<string, object?> props) =>
        props.ContainsKey("text") && props["ui"] is true && !props.ContainsKey("button");

    /// <summary>
    /// Where a drawn object stands and half its extent, in screen pixels, and where it comes in the drawing: by its
    /// sorting order, then by its place among the scene's objects (the page draws them so).
    /// </summary>
    internal readonly record struct Face(double X, double Y, double HalfWidth, double HalfHeight, int Order = 0, int Rank = 0)
    {
        public static Face Of(IReadOnlyDictionary<string, object?> props, int rank = 0) =>
            new((double)props["x"]!, (double)props["y"]!, (double)props["w"]! * Math.Abs((double)props["sx"]!) / 2, (double)props["h"]! * Math.Abs((double)props["sy"]!) / 2,
                props.GetValueOrDefault("order") is { } order ? Convert.ToInt32(order, System.Globalization.CultureInfo.InvariantCulture) : 0, rank);

        public bool Holds(Face point) => Math.Abs(point.X - X) <= HalfWidth && Math.Abs(point.Y - Y) <= HalfHeight;

        /// <summary>
        /// Whether a standing text labels this button: its centre on the button and drawn over it. A text drawn before
        /// the button lies under it (a count under a panel's Enter) and labels nothing; a mark in one of its corners
        /// (an achievement's NEW on its Claim) stands beside its label and leaves it.
        /// </summary>
        public bool LabelledBy(Face text) => Holds(text) && !InCorner(text) && (text.Order, text.Rank).CompareTo((Order, Rank)) > 0;

        /// <summary>Whether a point lies in one of the button's corners: off its middle half both across and down.</summary>
        public bool InCorner(Face point) => Math.Abs(point.X - X) > HalfWidth / 2 && Math.Abs(point.Y - Y) > HalfHeight / 2;
    }

    /// <summary>
    /// The motions a list of raised animator parameters ("a,b") plays, each with the name of the object that plays it
    /// (null: the animator's own object).
    /// </summary>
    internal static List<(string Motion, string? Target)> Motions(string raised)
    {
        var motions = new List<(string, string?)>();
        foreach (string parameter in raised.Split(','))
            foreach (var (pattern, motion, target) in Animations)
            {
                var m = pattern.Match(parameter);
                if (m.Success) motions.Add((motion, target is null ? null : m.Result(target)));
            }
        return motions;
    }

    /// <summary>A motion added to those an object already plays ("reveal,shine").</summary>
    internal static string AddMotion(string? before, string motion) => before is null ? motion : before + "," + motion;

    /// <summary>
    /// Gives every object of one frame its art, label and motions at once. The host's snapshots give them object by
    /// object as their values change, by the same rules.
    /// </summary>
    public static void Apply(string scene, IReadOnlyList<Dictionary<string, object?>> objects)
    {
        var texts = objects.Select((props, rank) => (props, rank)).Where(o => IsStandingText(o.props)).Select(o => Face.Of(o.props, o.rank)).ToList();
        for (int rank = 0; rank < objects.Count; rank++)
        {
            var props = objects[rank];
            var face = Face.Of(props, rank);
            var (art, label) = Dress(LookOf(scene, props), props.ContainsKey("button"), props.ContainsKey("text") || texts.Any(face.LabelledBy));
            if (art is not null) props["art"] = art;
            if (label is not null) props["label"] = label;
            if (LayerOf(scene, props["name"] as string ?? "") is { } layer) props["layer"] = layer;
        }
        foreach (var props in objects)
        {
            if (props.GetValueOrDefault("anim") is not string raised) continue;
            foreach (var (motion, target) in Motions(raised))
            {
                var on = target is null ? props : objects.FirstOrDefault(o => o["name"] as string == target);
                if (on is not null) on["animation"] = AddMotion(on.GetValueOrDefault("animation") as string, motion);
            }
        }
    }
}
