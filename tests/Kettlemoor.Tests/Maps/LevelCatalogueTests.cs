/*
 * Checks LevelCatalogue as a set of lookups between level number, scene name, build index, world
 * and board class. Rows with fixed values cover the borders and the misleading names, a loop over
 * levels 1 to 50 proves that levels and build indices pair off one to one, and LoadingTable
 * compares the catalogue with a separately written list. No test here boots a scene or depends on
 * another.
 */
namespace Kettlemoor.Tests.Maps;

public class LevelCatalogueTests
{
    /// <summary>
    /// The target is normally the next level's index, even across a world border: 12 gives 28, the
    /// scene of level 13. Levels 30 and 50 lead to their world's map instead, 29 and 38.
    /// </summary>
    [Theory]
    [InlineData(6, 6)]
    [InlineData(12, 28)]
    [InlineData(20, 30)]
    [InlineData(30, 29)]
    [InlineData(40, 39)]
    [InlineData(50, 38)]
    [InlineData(1, 16)]
    public void Next_level_button_targets(int level, int expected) => Assert.Equal(expected, LevelCatalogue.NextBuildIndex(level));

    /// <summary>
    /// A failed lookup gives null, for a null name too. The match respects case, and
    /// GameScene43norg has a board class yet is no level.
    /// </summary>
    [Theory]
    [InlineData("GameScene43norg")]
    [InlineData("MapScene3")]
    [InlineData("MenuScene")]
    [InlineData("gamescene1org")]
    [InlineData(null)]
    public void Names_that_are_no_level(string? name) => Assert.Null(LevelCatalogue.LevelOfScene(name));

    /// <summary>
    /// Both neighbours of the valid range, 0 and 51, must give null from the three lookups, not an
    /// exception.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(51)]
    [InlineData(-1)]
    public void Numbers_outside_one_to_fifty_have_no_scene(int level)
    {
        Assert.Null(LevelCatalogue.LevelBuildIndex(level));
        Assert.Null(LevelCatalogue.WorldOfLevel(level));
        Assert.Null(LevelCatalogue.NextBuildIndex(level));
    }

    /// <summary>
    /// The map names do not follow the order of the worlds: level 35 belongs to MapScene6 and level
    /// 45 to MapScene5. Levels 12 and 13 stand on either side of a world border.
    /// </summary>
    [Theory]
    [InlineData(35, 50, "MapScene6")]
    [InlineData(45, 38, "MapScene5")]
    [InlineData(1, 2, "MapScene")]
    [InlineData(12, 10, "MapScene2")]
    [InlineData(13, 26, "MapScene3")]
    [InlineData(30, 29, "MapScene4")]
    public void Worlds_of_levels(int level, int mapIndex, string map)
    {
        var w = LevelCatalogue.WorldOfLevel(level)!;
        Assert.Equal(mapIndex, w.MapBuildIndex);
        Assert.Equal(map, w.MapScene);
        Assert.InRange(level, w.FirstLevel, w.LastLevel);
    }

    [Fact]
    public void Every_level_round_trips_and_build_indices_avoid_the_other_scenes()
    {
        // Ten of these lie between 3 and 62, which leaves 60 - 10 = 50 indices for the 50 levels.
        var reserved = new[] { 0, 1, 2, 9, 10, 26, 29, 37, 38, 42, 50, 53, 55 };
        var seen = new HashSet<int>();
        for (int level = 1; level <= 50; level++)
        {
            var e = LevelCatalogue.Level(level)!;
            Assert.Equal(level, LevelCatalogue.LevelOfScene(e.SceneName));
            Assert.DoesNotContain(e.BuildIndex, reserved);
            // Add returns false for an index already taken, so two levels sharing one scene fail
            // here.
            Assert.True(seen.Add(e.BuildIndex));
            Assert.InRange(e.BuildIndex, 3, 62);
            Assert.Equal(level < 50 && level != 30 ? LevelCatalogue.LevelBuildIndex(level + 1) : LevelCatalogue.WorldOfLevel(level)!.MapBuildIndex, e.NextBuildIndex);
        }
        // Every index from 3 to 62 but the reserved ones holds exactly one level.
        Assert.Equal(Enumerable.Range(3, 60).Except(reserved).ToHashSet(), seen);
    }

    /// <summary>
    /// The number in a scene name is not the level number, and one letter can separate two levels,
    /// as with GameScene32rnorg (42) and GameScene32norg (45). Level numbers must therefore come
    /// from the catalogue and not from parsing the name.
    /// </summary>
    [Fact]
    public void The_traps_of_the_scene_names()
    {
        Assert.Equal(39, LevelCatalogue.LevelOfScene("GameScene49norg"));
        Assert.Equal(50, LevelCatalogue.LevelOfScene("GameScene40norg"));
        Assert.Equal(24, LevelCatalogue.LevelOfScene("GameScene13org"));
        Assert.Equal(42, LevelCatalogue.LevelOfScene("GameScene32rnorg"));
        Assert.Equal(45, LevelCatalogue.LevelOfScene("GameScene32norg"));
        Assert.Equal("GameGrid31norg", LevelCatalogue.BoardClassOfScene("GameScene43norg"));
        // The comparison depends on order: the scenes come by rising level, here 14, 15, 19, 36,
        // 40 and 45.
        Assert.Equal(new[] { "GameScene14norg", "GameScene15norg", "GameScene19norg", "GameScene46norg", "GameScene50norg", "GameScene32norg" },
            LevelCatalogue.ScenesOfBoard("GameGrid15norg"));
    }

    // The build indices by scene name as the scene-loading rules list them; the catalogue must agree.
    public static TheoryData<int, string> LoadingTable() => new()
    {
        { 3, "GameScene1org" }, { 4, "GameScene2org" }, { 5, "GameScene3org" }, { 6, "GameScene4org" }, { 7, "GameScene5org" },
        { 8, "GameScene6org" }, { 11, "GameScene9org" }, { 12, "GameScene10org" }, { 13, "GameScene11org" }, { 14, "GameScene12org" },
        { 15, "GameScene13org" }, { 16, "GameScene2norg" }, { 17, "GameScene4norg" }, { 18, "GameScene6norg" }, { 19, "GameScene8norg" },
        { 20, "GameScene10norg" }, { 21, "GameScene12norg" }, { 22, "GameScene15norg" }, { 23, "GameScene17norg" }, { 24, "GameScene19norg" },
        { 25, "GameScene20norg" }, { 27, "GameScene14norg" }, { 28, "GameScene13norg" }, { 30, "GameScene21norg" }, { 31, "GameScene25norg" },
        { 32, "GameScene26norg" }, { 33, "GameScene27norg" }, { 34, "GameScene28norg" }, { 35, "GameScene29norg" }, { 36, "GameScene30norg" },
        { 39, "GameScene31norg" }, { 40, "GameScene32norg" }, { 41, "GameScene32rnorg" }, { 43, "GameScene33norg" }, { 44, "GameScene34norg" },
        { 45, "GameScene36norg" }, { 46, "GameScene37norg" }, { 47, "GameScene38norg" }, { 48, "GameScene39norg" }, { 49, "GameScene40norg" },
        { 51, "GameScene41norg" }, { 52, "GameScene42norg" }, { 54, "GameScene44norg" }, { 56, "GameScene44rnorg" }, { 57, "GameScene45norg" },
        { 58, "GameScene46norg" }, { 59, "GameScene47norg" }, { 60, "GameScene48norg" }, { 61, "GameScene49norg" }, { 62, "GameScene50norg" },
    };

    [Theory]
    [MemberData(nameof(LoadingTable))]
    public void Loading_table_agrees_with_the_catalogue(int index, string scene) =>
        Assert.Equal(index, LevelCatalogue.LevelEntryOfScene(scene)!.BuildIndex);

    // The share texts number the levels by scene; the catalogue must give the same numbers.
    [Theory]
    [InlineData("GameScene2org", 3)]
    [InlineData("GameScene9org", 16)]
    [InlineData("GameScene42norg", 31)]
    [InlineData("GameScene44rnorg", 34)]
    [InlineData("GameScene31norg", 41)]
    [InlineData("GameScene33norg", 48)]
    public void Share_numbers_agree(string scene, int level) => Assert.Equal(level, LevelCatalogue.LevelOfScene(scene));
}
