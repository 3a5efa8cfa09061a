/*
 * Checks what the map scenes do on opening: grade a finished world with a medal, award
 * achievements and show the notice for a new one. The constructor swaps the six real maps for bare
 * ones that hold little more than the objects the checks need. A test sets the static progress or
 * counters, calls Visit to open a map, and then reads the scene's script, the grades in
 * medaliSpecheleni or the reloaded flags from Stored. The order matters, because the checks run on
 * the progress they find during the visit.
 */
using Kettlemoor.Engine;

namespace Kettlemoor.Tests.Shop;

public sealed class MapAchievementTests : ShopTestBase
{
    // The medal grades as the save file holds them.
    private const int Gold = 1, Silver = 2, Bronze = 3;

    /// <summary>A bare map scene: the map's lives labels and canvas and the achievement checks, nothing else.</summary>
    private sealed class BareMap(string name) : ISceneDefinition
    {
        /// <summary>
        /// The maps are opened by name through Visit, so the index needs no real value.
        /// </summary>
        public int BuildIndex => -1;
        public string Name => name;

        public void Build()
        {
            // can1 is kept in a variable because tests later check whether the ceremony has hidden
            // it.
            var can1 = new GameObject("can1");
            AchievementChecksSceneData.AddTo(new GameObject("ammoText"), new GameObject("ammoTimeText"), new GameObject("r6"), can1);
        }
    }

    private static readonly string[] Maps = { "MapScene", "MapScene2", "MapScene3", "MapScene4", "MapScene5", "MapScene6" };

    /// <summary>
    /// UseScenes replaces game scenes of the same name, so these names must match the real maps for
    /// the bare ones to take their place.
    /// </summary>
    public MapAchievementTests() => UseScenes(Maps.Select(m => (ISceneDefinition)new BareMap(m)).ToArray());

    private CheckForAchievement Visit(string map)
    {
        Driver.Boot(map);
        return Script<CheckForAchievement>("CheckForAchievement");
    }

    /// <summary>
    /// Fills all 50 levels, so nothing remains from an earlier call. Levels from completed onward
    /// get no stars, but firstTimeUpTo is independent of completed. The values are set in memory
    /// and not saved here.
    /// </summary>
    private static void Progress(int completed, int starsEach = 0, int firstTimeUpTo = 0)
    {
        GameGrid.wlvlcomp = completed;
        for (int i = 0; i < 50; i++)
        {
            GameGrid.howmanystars[i] = i < completed ? starsEach : 0;
            GameGrid.isFirstTime[i] = i < firstTimeUpTo;
        }
    }

    /// <summary>
    /// Loads over memory and returns the live static array, not a copy, so calling it also discards
    /// unsaved changes to the flags.
    /// </summary>
    private static bool[] Stored()
    {
        AchievementsScript.LoadAchievements();
        return AchievementsScript.achievements;
    }

    /// <summary>
    /// The first world has six levels: with five completed the second map awards nothing, with six
    /// it awards entry 0. The notice takes the place of the lives label, so exactly one of the two
    /// is shown.
    /// </summary>
    [Theory]
    [InlineData(5, false)]
    [InlineData(6, true)]
    public void The_first_world_is_awarded_on_the_second_map(int completed, bool awarded)
    {
        Progress(completed, starsEach: 2);
        var checks = Visit("MapScene2");
        Assert.Equal(awarded, Stored()[0]);
        Assert.Equal(awarded, checks.newAchievementImage.ActiveSelf);
        Assert.Equal(!awarded, checks.ammoText!.ActiveSelf);
    }

    [Theory]
    [InlineData(3, 3, Gold, "Prefabs/goldMedal")]    // 18 stars + 6 = 24 points
    [InlineData(3, 0, Silver, "Prefabs/goldMedal2")] // 18 points
    [InlineData(2, 1, Bronze, "Prefabs/goldMedal3")] // 12 + 2 = 14 points
    public void The_own_map_grades_its_world_by_points(int stars, int firstTimes, int grade, string medal)
    {
        Progress(6, starsEach: stars, firstTimeUpTo: firstTimes);
        var checks = Visit("MapScene");
        Assert.Equal(grade, AchievementsScript.medaliSpecheleni[0]);
        Assert.False(checks.can1!.ActiveSelf);
        Assert.True(checks.can2!.ActiveSelf);
        Assert.Same(Resources.LoadSprite(medal), checks.medalImage!.Sprite);
        // The world's own map only grades it; the achievement itself waits for the next map. The
        // grade is compared again after Stored has loaded over memory.
        Assert.False(Stored()[0]);
        Assert.Equal(grade, AchievementsScript.medaliSpecheleni[0]);

        Assert.False(checks.continueAfterAch!.ActiveSelf);
        // The button is absent at first and must be there after 4.1 seconds, so the test covers
        // both sides of the delay.
        Driver.Advance(4.1);
        Assert.True(checks.continueAfterAch!.ActiveSelf);
        Assert.True(checks.fireworks!.IsPlaying);
        Assert.True(checks.fireworks2!.IsPlaying);
    }

    [Fact]
    public void A_world_whose_map_was_skipped_is_graded_where_its_medal_is_awarded()
    {
        // Six levels at three stars and three first-time wins make 18 + 6 = 24 points, which is
        // gold. MapScene was never opened, so the second map has to grade as well as award.
        Progress(6, starsEach: 3, firstTimeUpTo: 3);
        Visit("MapScene2");
        Assert.True(Stored()[0]);
        Assert.Equal(Gold, AchievementsScript.medaliSpecheleni[0]);
        Assert.Equal(100, AchievementsScript.PrizeOf(1).Coins);
    }

    [Fact]
    public void A_world_graded_on_its_own_map_keeps_that_grade_when_awarded()
    {
        // Two stars on six levels make 12 points, which is bronze.
        Progress(6, starsEach: 2);
        Visit("MapScene");
        Assert.Equal(Bronze, AchievementsScript.medaliSpecheleni[0]);
        // Better stars later do not change a grade already given once the medal is won on the next map.
        Progress(6, starsEach: 3, firstTimeUpTo: 6);
        // Progress is now worth 18 + 12 = 30 points, enough for gold, yet the bronze given earlier
        // stands.
        Visit("MapScene2");
        Assert.True(Stored()[0]);
        Assert.Equal(Bronze, AchievementsScript.medaliSpecheleni[0]);

        // Back on the own map with the medal won, the ceremony does not run again: can1 stays
        // visible and the won medal is shown with the stored grade's picture.
        var checks = Visit("MapScene");
        Assert.True(checks.medalWonImage!.GameObject.ActiveSelf);
        Assert.Same(Resources.LoadSprite("Prefabs/goldMedal3"), checks.medalWonImage.Sprite);
        Assert.True(checks.can1!.ActiveSelf);
    }

    [Fact]
    public void More_stars_before_the_next_map_raise_the_grade_on_the_next_visit()
    {
        Progress(6, starsEach: 2);
        Visit("MapScene");
        Assert.Equal(Bronze, AchievementsScript.medaliSpecheleni[0]);
        // From 12 points to 18, bronze to silver. The grade may still change because the second
        // map has not yet awarded the achievement.
        Progress(6, starsEach: 3);
        Visit("MapScene");
        Assert.Equal(Silver, AchievementsScript.medaliSpecheleni[0]);
    }

    [Fact]
    public void The_desert_is_graded_and_won_together_without_a_notice()
    {
        Progress(50, starsEach: 3, firstTimeUpTo: 50);
        // Everything else is won already, so only the desert's grading could raise a notice.
        for (int i = 0; i < AchievementsScript.Count; i++) AchievementsScript.achievements[i] = i != 5;
        AchievementsScript.SaveAchievements();
        var checks = Visit("MapScene5");
        // Unlike the first world, entry 5 is won on the same map that grades it, with no later map
        // needed.
        Assert.True(Stored()[5]);
        Assert.Equal(Gold, AchievementsScript.medaliSpecheleni[5]);
        Assert.True(checks.showContinueBtn);
        Assert.False(checks.newAchievementImage.ActiveSelf);
    }

    [Fact]
    public void The_ceremony_runs_once_per_visit()
    {
        Progress(12, starsEach: 3, firstTimeUpTo: 12);
        // The first world is marked as won beforehand, so this visit is about grading the second
        // world, entry 1, alone.
        AchievementsScript.achievements[0] = true;
        AchievementsScript.SaveAchievements();
        var checks = Visit("MapScene2");
        Assert.True(checks.showContinueBtn);
        // Stars and first-time marks are lowered only after the ceremony has run; the frames that
        // follow must leave the grade as it was.
        GameGrid.howmanystars[6] = 0;
        GameGrid.isFirstTime[7] = false;
        Driver.Frames(3);
        Assert.Equal(Gold, AchievementsScript.medaliSpecheleni[1]);
    }

    /// <summary>
    /// Four first-time levels in a row are not enough and five are, so the limit is inclusive. No
    /// stars are set, so entry 6 does not depend on them.
    /// </summary>
    [Theory]
    [InlineData(4, false)]
    [InlineData(5, true)]
    public void Five_first_time_levels_in_a_row(int upTo, bool awarded)
    {
        Progress(10, firstTimeUpTo: upTo);
        Visit("MapScene3");
        Assert.Equal(awarded, Stored()[6]);
    }

    [Fact]
    public void A_gap_breaks_the_run()
    {
        // Levels 1-4 and 6-9.
        Progress(10, firstTimeUpTo: 9);
        // Index 4 is level 5. Clearing it splits nine levels into two runs of four, both short of
        // five. It must follow Progress, which rewrites the whole array.
        GameGrid.isFirstTime[4] = false;
        Visit("MapScene3");
        Assert.False(Stored()[6]);
        Assert.False(Stored()[11]);
    }

    [Theory]
    [InlineData(149, false)]
    [InlineData(150, true)]
    public void One_hundred_fifty_stars_need_every_level_at_three(int total, bool awarded)
    {
        Progress(50, starsEach: 3);
        // Fifty levels at three stars give 150; taking one star from the last gives 149. Entries
        // 13 and 14 are won either way, so only entry 15 needs the full total.
        if (total < 150) GameGrid.howmanystars[49] = 2;
        Visit("MapScene4");
        Assert.True(Stored()[13]);
        Assert.True(Stored()[14]);
        Assert.Equal(awarded, Stored()[15]);
    }

    // Counter, value, achievements expected won among the ladder's four.
    [Theory]
    [InlineData("nice", 9, 16, 0)]
    [InlineData("nice", 10, 16, 1)]
    [InlineData("nice", 130, 16, 4)]
    [InlineData("great", 119, 20, 3)]
    [InlineData("great", 120, 20, 4)]
    [InlineData("superb", 50, 24, 3)]
    [InlineData("superb", 100, 24, 4)]
    [InlineData("fourth", 4, 28, 0)]
    [InlineData("fourth", 5, 28, 1)]
    [InlineData("fourth", 80, 28, 4)]
    public void The_praise_ladders_include_their_thresholds(string counter, int value, int first, int won)
    {
        // The name picks the counter, and "fourth" falls to the default branch. The counter is
        // saved before the visit so that memory and storage agree.
        switch (counter)
        {
            case "nice": AchievementsScript.niceTextAchievement = value; break;
            case "great": AchievementsScript.greatTextAchievement = value; break;
            case "superb": AchievementsScript.superbTextAchievement = value; break;
            default: AchievementsScript.otlichnoTextAchievement = value; break;
        }
        AchievementsScript.SaveAchievements();
        Visit("MapScene3");
        var stored = Stored();
        // Steps are won from the lowest up: great at 119 gives entries 20 to 22 but not 23, and
        // 120 gives all four.
        for (int k = 0; k < 4; k++) Assert.Equal(k < won, stored[first + k]);
    }

    [Fact]
    public void The_notice_times_out_and_gives_the_lives_labels_back()
    {
        TextSmooth.ammoW = 3;
        AchievementsScript.niceTextAchievement = 10;
        AchievementsScript.SaveAchievements();
        var checks = Visit("MapScene3");
        Assert.True(checks.newAchievementImage.ActiveSelf);
        Assert.False(checks.r6!.ActiveSelf);
        // The colour is sampled while the notice is blinking; the fog map test samples at the same
        // moment and expects dark red instead of white.
        Driver.Advance(0.35);
        Assert.Equal(Color.White, checks.achievementText!.Color);
        Driver.Advance(6);
        Assert.False(checks.newAchievementImage.ActiveSelf);
        Assert.True(checks.ammoText!.ActiveSelf);
        Assert.True(checks.ammoTimeText!.ActiveSelf);
        Assert.True(checks.r6.ActiveSelf);
    }

    [Fact]
    public void An_open_level_popup_hides_the_notice_for_the_visit()
    {
        AchievementsScript.greatTextAchievement = 10;
        AchievementsScript.SaveAchievements();
        var checks = Visit("MapScene6");
        Assert.True(checks.newAchievementImage.ActiveSelf);
        // One frame with the flag set is enough to hide the notice.
        Version1animScript.isButtonClicked = true;
        Driver.Frame();
        Assert.False(checks.newAchievementImage.ActiveSelf);
        Version1animScript.isButtonClicked = false;
        // Eight seconds is longer than the notice lasts when left alone, so the label still being
        // hidden shows that clearing the flag does not restart the timeout that would bring it
        // back.
        Driver.Advance(8);
        Assert.False(checks.ammoText!.ActiveSelf);
    }

    [Fact]
    public void The_fog_map_blinks_in_dark_red()
    {
        AchievementsScript.superbTextAchievement = 10;
        AchievementsScript.SaveAchievements();
        var checks = Visit("MapScene6");
        Driver.Advance(0.35);
        Assert.Equal(new Color(0.43f, 0.19f, 0.19f, 1f), checks.achievementText!.Color);
        Assert.Equal(60, Application.TargetFrameRate);
    }
}
