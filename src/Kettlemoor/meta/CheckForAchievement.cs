using System.Collections;
using Kettlemoor.Engine;

namespace Kettlemoor;

/// <summary>The medal rule of a world: the scene where its achievement is awarded and the points for gold and silver.</summary>
public sealed record WorldMedalRule(int World, string AwardScene, int Gold, int Silver);

/// <summary>
/// The achievement checks that every world-map scene carries: when the map starts it shows the medal of its own
/// world, tests all 32 achievements and announces each new one; each frame it runs the medal ceremony of its own
/// world once the world's last level is completed, and times the notice.
/// </summary>
public partial class CheckForAchievement : Script
{
    public const int GoldGrade = 1, SilverGrade = 2, BronzeGrade = 3;

    public static readonly IReadOnlyList<string> MedalSprites = new[] { "Prefabs/goldMedal", "Prefabs/goldMedal2", "Prefabs/goldMedal3" };

    /// <summary>Per world (0 = levels 1-6): where its achievement is awarded and the grade thresholds.</summary>
    public static readonly IReadOnlyList<WorldMedalRule> MedalRules = new WorldMedalRule[]
    {
        new(0, "MapScene2", 23, 15),
        new(1, "MapScene3", 23, 15),
        new(2, "MapScene4", 30, 23),
        new(3, "MapScene6", 36, 28),
        new(4, "MapScene5", 36, 28),
        // The desert's achievement comes with its own grading.
        new(5, "", 36, 28),
    };

    private static readonly (int Level, int Achievement)[] RunLadder = { (5, 6), (10, 7), (20, 8), (30, 9), (50, 10) };
    private static readonly (int Level, int Achievement)[] FirstTimeLadder = { (10, 11), (30, 12) };
    private static readonly (int Level, int Achievement)[] StarLadder = { (50, 13), (100, 14), (150, 15) };
    public static readonly IReadOnlyList<int> NiceLadder = new[] { 10, 30, 70, 130 };
    public static readonly IReadOnlyList<int> GreatLadder = new[] { 10, 30, 70, 120 };
    public static readonly IReadOnlyList<int> SuperbLadder = new[] { 10, 30, 50, 100 };
    public static readonly IReadOnlyList<int> FourthLadder = new[] { 5, 20, 45, 80 };

    // Scenes whose lives panel has the extra label r6.
    private static readonly string[] ScenesWithR6 = { "MapScene3", "MapScene4", "MapScene5", "MapScene6" };
    private const string FogMapScene = "MapScene6";

    public string sceneName = "";
    public GameObject newAchievementImage = null!;
    public Text? achievementText;
    public GameObject? ammoText, ammoTimeText, r6;
    public Image? medalWonImage;
    public GameObject? can1, can2, background1, background2, svetlina;
    public Particles? fireworks, fireworks2;
    public Image? medalImage;
    public GameObject? continueAfterAch;
    public Sprite? goldMedal, silverMedal, bronzeMedal;

    public float timeForAchievementToDisapear = 6f;
    public float floatForFireWorks = 1f;
    public float floatForFireWorks2 = 2f;
    public float timeForAch = 4f;
    public bool showContinueBtn;
    public bool showFireworks;
    public bool startingTheAch;
    public bool timeForAchievementTextToChangeColor;

    /// <summary>The world (0-5) whose own map is this scene, or -1.</summary>
    public static int WorldOfMap(string scene)
    {
        for (int w = 0; w < LevelCatalogue.Worlds.Count; w++)
        {
            if (LevelCatalogue.Worlds[w].MapScene == scene) return w;
        }
        return -1;
    }

    /// <summary>Medal points of levels first..last: best stars plus 2 for each first-time medal.</summary>
    public static int points(int otKoiLevel, int doKoiLevel)
    {
        int sum = 0;
        for (int level = Math.Max(otKoiLevel, 1); level <= Math.Min(doKoiLevel, 50); level++)
            sum += GameGrid.howmanystars[level - 1] + (GameGrid.isFirstTime[level - 1] ? 2 : 0);
        return sum;
    }

    /// <summary>The grade a world earns with its points now: 1 gold, 2 silver, 3 bronze.</summary>
    public static int Grade(int world)
    {
        var entry = LevelCatalogue.Worlds[world];
        int p = points(entry.FirstLevel, entry.LastLevel);
        var rule = MedalRules[world];
        return p >= rule.Gold ? GoldGrade : p >= rule.Silver ? SilverGrade : BronzeGrade;
    }

    private static bool WorldCompleted(int world) => GameGrid.wlvlcomp >= LevelCatalogue.Worlds[world].LastLevel;

    public override void Awake() => Application.TargetFrameRate = 60;

    public override void Start()
    {
        sceneName = SceneManager.ActiveScene.Name;
        AchievementsScript.LoadAchievements();

        newAchievementImage.SetActive(false);
        can1?.SetActive(true);
        can2?.SetActive(false);
        background1?.SetActive(true);
        background2?.SetActive(false);
        fireworks?.Stop();
        fireworks2?.Stop();
        svetlina?.SetActive(false);
        showContinueBtn = false;

        (goldMedal, silverMedal, bronzeMedal) = (Resources.LoadSprite(MedalSprites[0]), Resources.LoadSprite(MedalSprites[1]), Resources.LoadSprite(MedalSprites[2]));

        int w = WorldOfMap(sceneName);
        if (w >= 0 && medalWonImage is not null)
        {
            bool won = AchievementsScript.achievements[w];
            medalWonImage.GameObject.SetActive(won);
            if (won && MedalSprite(AchievementsScript.medaliSpecheleni[w]) is { } sprite) medalWonImage.Sprite = sprite;
        }

        CheckForA0to5();
        CheckForA6to10();
        CheckForA11to12();
        CheckForA13to15();
        CheckForA16to19();
        CheckForA20to23();
        CheckForA24to27();
        CheckForA28to31();
        AchievementsScript.SaveAchievements();
    }

    private Sprite? MedalSprite(int grade) => grade switch
    {
        GoldGrade => goldMedal,
        SilverGrade => silverMedal,
        BronzeGrade => bronzeMedal,
        _ => null,
    };

    private void Award(int i)
    {
        if (AchievementsScript.achievements[i]) return;
        AchievementsScript.achievements[i] = true;
        ammoText?.SetActive(false);
        if (ScenesWithR6.Contains(sceneName)) r6?.SetActive(false);
        ammoTimeText?.SetActive(false);
        newAchievementImage.SetActive(true);
    }

    /// <summary>
    /// The world medals, awarded on the next world's map. A world whose own map was skipped on the way (the
    /// next-level button from its last level) has no grade yet: it is graded here, so its prize is not empty.
    /// </summary>
    public void CheckForA0to5()
    {
        for (int w = 0; w < 5; w++)
        {
            if (sceneName != MedalRules[w].AwardScene || !WorldCompleted(w) || AchievementsScript.achievements[w]) continue;
            if (AchievementsScript.medaliSpecheleni[w] is < GoldGrade or > BronzeGrade) AchievementsScript.medaliSpecheleni[w] = Grade(w);
            Award(w);
            AchievementsScript.SaveAchievements();
        }
    }

    public void CheckForA6to10()
    {
        int run = 0;
        for (int level = 1; level <= 50; level++)
        {
            run = GameGrid.isFirstTime[level - 1] ? run + 1 : 0;
            foreach (var (length, achievement) in RunLadder)
            {
                if (run == length) Award(achievement);
            }
        }
    }

    public void CheckForA11to12() => AwardLadder(GameGrid.isFirstTime.Count(f => f), FirstTimeLadder);

    // Summed wide: the ladder only asks whether a total passes each step, so a sum past int's range stays "past them all".
    public void CheckForA13to15() => AwardLadder((int)Math.Min(int.MaxValue, GameGrid.howmanystars.Where(s => s > 0).Sum(s => (long)s)), StarLadder);

    public void CheckForA16to19() => AwardPraise(AchievementsScript.niceTextAchievement, NiceLadder, 16);
    public void CheckForA20to23() => AwardPraise(AchievementsScript.greatTextAchievement, GreatLadder, 20);
    public void CheckForA24to27() => AwardPraise(AchievementsScript.superbTextAchievement, SuperbLadder, 24);
    public void CheckForA28to31() => AwardPraise(AchievementsScript.otlichnoTextAchievement, FourthLadder, 28);

    private void AwardLadder(int value, (int Level, int Achievement)[] ladder)
    {
        foreach (var (level, achievement) in ladder)
        {
            if (value >= level) Award(achievement);
        }
    }

    private void AwardPraise(int count, IReadOnlyList<int> thresholds, int firstAchievement)
    {
        for (int k = 0; k < thresholds.Count; k++)
        {
            if (count >= thresholds[k]) Award(firstAchievement + k);
        }
    }

    public override void Update()
    {
        if (startingTheAch)
        {
            timeForAch -= Time.DeltaTime;
            if (timeForAch < 0f)
            {
                continueAfterAch?.SetActive(true);
                startingTheAch = false;
            }
        }

        if (showFireworks)
        {
            floatForFireWorks -= Time.DeltaTime;
            floatForFireWorks2 -= Time.DeltaTime;
            if (floatForFireWorks < 0f) floatForFireWorks = Burst(fireworks);
            if (floatForFireWorks2 < 0f) floatForFireWorks2 = Burst(fireworks2);
        }

        int w = WorldOfMap(sceneName);
        if (w >= 0 && WorldCompleted(w) && !AchievementsScript.achievements[w] && !showContinueBtn) GradeWorld(w);

        if (newAchievementImage.ActiveSelf)
        {
            if (!timeForAchievementTextToChangeColor)
            {
                timeForAchievementTextToChangeColor = true;
                StartSequence(changeTextcolor());
            }
            timeForAchievementToDisapear -= Time.DeltaTime;
            if (timeForAchievementToDisapear < 0f && !Version1animScript.isButtonClicked)
            {
                ammoText?.SetActive(true);
                if (ScenesWithR6.Contains(sceneName)) r6?.SetActive(true);
                if (TextSmooth.ammoW < LivesRule.MaxLives) ammoTimeText?.SetActive(true);
                newAchievementImage.SetActive(false);
                timeForAchievementToDisapear = 4f;
            }
        }

        if (Version1animScript.isButtonClicked) newAchievementImage.SetActive(false);
    }

    private static float Burst(Particles? effect)
    {
        if (effect is not null)
        {
            var p = effect.Transform.Position;
            effect.Transform.Position = new Vector3(p.x, Rng.Range(-30, 30), p.z);
            effect.Play();
        }
        return 2f;
    }

    /// <summary>The medal ceremony of the map's own world, once per visit while its achievement is not yet won.</summary>
    private void GradeWorld(int w)
    {
        can1?.SetActive(false);
        can2?.SetActive(true);
        int grade = Grade(w);
        if (medalImage is not null) medalImage.Sprite = MedalSprite(grade);
        AchievementsScript.medaliSpecheleni[w] = grade;
        continueAfterAch?.SetActive(false);
        background2?.SetActive(true);
        showFireworks = true;
        svetlina?.SetActive(true);
        startingTheAch = true;
        if (w == 5) AchievementsScript.achievements[5] = true;
        AchievementsScript.SaveAchievements();
        showContinueBtn = true;
    }

    /// <summary>The blink of the notice's text: 16 steps 0.3 s apart.</summary>
    public IEnumerator changeTextcolor()
    {
        var odd = sceneName == FogMapScene ? new Color(0.43f, 0.19f, 0.19f, 1f) : Color.White;
        for (int k = 0; k < 16; k++)
        {
            if (achievementText is not null) achievementText.Color = k % 2 == 0 ? Color.Black : odd;
            yield return Wait.Seconds(0.3f);
        }
    }
}
