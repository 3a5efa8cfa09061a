namespace Kettlemoor;

/// <summary>One level: its world, scene, build index, board class and where its next-level button leads.</summary>
public sealed record LevelEntry(int Level, int World, string SceneName, int BuildIndex, string BoardClass, int NextBuildIndex)
{
    /// <summary>Build index of the map of the level's world, which the level returns to.</summary>
    public int MapBuildIndex => LevelCatalogue.MapOfWorld(World);
}

/// <summary>One world (arena) with its map. ArenaSlot is the element of the arena-unlock flags, or null.</summary>
public sealed record WorldEntry(int Number, int FirstLevel, int LastLevel, string Name, string MapScene, int MapBuildIndex, string MapController, int? ArenaSlot);

/// <summary>
/// The fixed table of the game's scenes: the 50 levels, the six worlds and the other scenes the game flow opens by
/// build index. Nothing passes a level number between scenes; every consumer resolves it here from a scene name.
/// The number inside a scene name is not the level number ("GameScene13org" is level 24).
/// </summary>
public static class LevelCatalogue
{
    public const int FirstSceneIndex = 0;
    public const int MenuIndex = 1;
    public const int LoadingIndex = 37;
    public const int InventoryIndex = 42;

    /// <summary>A level scene that is no level: reached only by its own retry.</summary>
    public const string SceneOfNoLevel = "GameScene43norg";
    public const int SceneOfNoLevelIndex = 53;
    public const string SceneOfNoLevelBoard = "GameGrid31norg";

    /// <summary>
    /// The row of the scene of no level: its own scene and build index, the slots of level 43 (stars, medal,
    /// progress), the fog world's map, and "GameScene44norg" (level 33) next. It is none of <see cref="Levels"/>.
    /// </summary>
    public static readonly LevelEntry SceneOfNoLevelEntry = new(43, 5, SceneOfNoLevel, SceneOfNoLevelIndex, SceneOfNoLevelBoard, 54);

    /// <summary>Indices that no operation addresses; the scene list keeps them so later indices keep their numbers.</summary>
    public static readonly IReadOnlyList<int> UnusedIndices = new[] { 9, 55 };

    public static readonly IReadOnlyList<WorldEntry> Worlds = new WorldEntry[]
    {
        new(1, 1, 6, "Academy", "MapScene", 2, "Version1animScript", null),
        new(2, 7, 12, "Academy #2", "MapScene2", 10, "Version1animScript", null),
        new(3, 13, 20, "Training Ground", "MapScene3", 26, "Map2", null),
        new(4, 21, 30, "Training Ground #2", "MapScene4", 29, "Map4", 0),
        new(5, 31, 40, "Fog County", "MapScene6", 50, "Map6", 1),
        new(6, 41, 50, "Desert", "MapScene5", 38, "Map5", 2),
    };

    public static readonly IReadOnlyList<LevelEntry> Levels = new LevelEntry[]
    {
        new(1, 1, "GameScene1org", 3, "GameGrid", 16),
        new(2, 1, "GameScene2norg", 16, "GameGrid", 4),
        new(3, 1, "GameScene2org", 4, "GameGrid2org", 17),
        new(4, 1, "GameScene4norg", 17, "GameGrid4norg", 5),
        new(5, 1, "GameScene3org", 5, "GameGrid3org", 18),
        new(6, 1, "GameScene6norg", 18, "GameGrid6norg", 6),
        new(7, 2, "GameScene4org", 6, "GameGrid4org", 19),
        new(8, 2, "GameScene8norg", 19, "GameGrid8norg", 7),
        new(9, 2, "GameScene5org", 7, "GameGrid5org", 20),
        new(10, 2, "GameScene10norg", 20, "GameGrid10norg", 8),
        new(11, 2, "GameScene6org", 8, "GameGrid6org", 21),
        new(12, 2, "GameScene12norg", 21, "GameGrid12norg", 28),
        new(13, 3, "GameScene13norg", 28, "GameGrid10org", 27),
        new(14, 3, "GameScene14norg", 27, "GameGrid15norg", 22),
        new(15, 3, "GameScene15norg", 22, "GameGrid15norg", 11),
        new(16, 3, "GameScene9org", 11, "GameGrid9org", 23),
        new(17, 3, "GameScene17norg", 23, "GameGrid17norg", 12),
        new(18, 3, "GameScene10org", 12, "GameGrid10org", 24),
        new(19, 3, "GameScene19norg", 24, "GameGrid15norg", 25),
        new(20, 3, "GameScene20norg", 25, "GameGrid17norg", 30),
        new(21, 4, "GameScene21norg", 30, "GameGrid12org", 14),
        new(22, 4, "GameScene12org", 14, "GameGrid12org", 13),
        new(23, 4, "GameScene11org", 13, "GameGrid11org", 15),
        new(24, 4, "GameScene13org", 15, "GameGrid13org", 31),
        new(25, 4, "GameScene25norg", 31, "GameGrid25norg", 32),
        new(26, 4, "GameScene26norg", 32, "GameGrid25norg", 33),
        new(27, 4, "GameScene27norg", 33, "GameGrid27norg", 34),
        new(28, 4, "GameScene28norg", 34, "GameGrid11org", 35),
        new(29, 4, "GameScene29norg", 35, "GameGrid29norg", 36),
        new(30, 4, "GameScene30norg", 36, "GameGrid30norg", 29),
        new(31, 5, "GameScene42norg", 52, "GameGrid12org", 51),
        new(32, 5, "GameScene41norg", 51, "GameGrid17norg", 54),
        new(33, 5, "GameScene44norg", 54, "GameGrid13org", 56),
        new(34, 5, "GameScene44rnorg", 56, "GameGrid25norg", 57),
        new(35, 5, "GameScene45norg", 57, "GameGrid11org", 58),
        new(36, 5, "GameScene46norg", 58, "GameGrid15norg", 59),
        new(37, 5, "GameScene47norg", 59, "GameGrid31norg", 60),
        new(38, 5, "GameScene48norg", 60, "GameGrid12org", 61),
        new(39, 5, "GameScene49norg", 61, "GameGrid30norg", 62),
        new(40, 5, "GameScene50norg", 62, "GameGrid15norg", 39),
        new(41, 6, "GameScene31norg", 39, "GameGrid31norg", 41),
        new(42, 6, "GameScene32rnorg", 41, "GameGrid17norg", 47),
        new(43, 6, "GameScene38norg", 47, "GameGrid12org", 44),
        new(44, 6, "GameScene34norg", 44, "GameGrid13org", 40),
        new(45, 6, "GameScene32norg", 40, "GameGrid15norg", 45),
        new(46, 6, "GameScene36norg", 45, "GameGrid25norg", 46),
        new(47, 6, "GameScene37norg", 46, "GameGrid11org", 43),
        new(48, 6, "GameScene33norg", 43, "GameGrid12org", 48),
        new(49, 6, "GameScene39norg", 48, "GameGrid17norg", 49),
        new(50, 6, "GameScene40norg", 49, "GameGrid30norg", 38),
    };

    private static readonly Dictionary<string, LevelEntry> ByScene = Levels.ToDictionary(l => l.SceneName, StringComparer.Ordinal);

    /// <summary>The level's entry for 1 to 50, else null.</summary>
    public static LevelEntry? Level(int level) => level is >= 1 and <= 50 ? Levels[level - 1] : null;

    /// <summary>The entry of the level whose scene has exactly this name, else null (maps, the menu, "GameScene43norg").</summary>
    public static LevelEntry? LevelEntryOfScene(string? sceneName) =>
        sceneName is not null && ByScene.TryGetValue(sceneName, out var e) ? e : null;

    /// <summary>The build index of the level's scene, or null outside 1 to 50.</summary>
    public static int? LevelBuildIndex(int level) => Level(level)?.BuildIndex;

    /// <summary>The level (1 to 50) of a scene name, or null.</summary>
    public static int? LevelOfScene(string? sceneName) => LevelEntryOfScene(sceneName)?.Level;

    /// <summary>Build index of a world's map.</summary>
    public static int MapOfWorld(int world) => Worlds[world - 1].MapBuildIndex;

    /// <summary>The world of a level from 1 to 50, or null.</summary>
    public static WorldEntry? WorldOfLevel(int level) => Level(level) is { } e ? Worlds[e.World - 1] : null;

    /// <summary>What the next-level button loads after a win: the next level's scene, or a map after levels 30 and 50.</summary>
    public static int? NextBuildIndex(int level) => Level(level)?.NextBuildIndex;

    /// <summary>The board class carried by a level scene, including the scene of no level.</summary>
    public static string? BoardClassOfScene(string? sceneName) =>
        sceneName == SceneOfNoLevel ? SceneOfNoLevelBoard : LevelEntryOfScene(sceneName)?.BoardClass;

    /// <summary>The scenes a board class serves, in level order.</summary>
    public static IReadOnlyList<string> ScenesOfBoard(string boardClass)
    {
        var list = Levels.Where(l => l.BoardClass == boardClass).Select(l => l.SceneName).ToList();
        if (boardClass == SceneOfNoLevelBoard) list.Add(SceneOfNoLevel);
        return list;
    }

    /// <summary>A level counts as reached when the highest completed level is at least one below it.</summary>
    public static bool IsReached(int level, int highestCompleted) => highestCompleted >= level - 1;
}
