namespace Kettlemoor.Tests.Worlds;

/// <summary>
/// The storm meter a fog level's scene starts with, as the storm controller sets it (level 33: full on its first
/// play, empty once it was played). The harness primes it before a fog scene boots, so the fog sees the level's
/// meter from the first frame whether or not a storm controller stands in the scene.
/// </summary>
internal static class FogMeter
{
    private static readonly Dictionary<int, int> AtStart = new() { [32] = 3, [33] = 5, [34] = 4, [35] = 2, [36] = 4, [37] = 2, [38] = 5, [39] = 3, [40] = 6 };

    /// <summary>The meter at the start of a level's scene with the stored progress.</summary>
    public static int Of(int level) =>
        level == 33 && (GameGrid.wlvlcomp > 32 || GameGrid.wlvlfail > 32) ? 0 : AtStart.GetValueOrDefault(level);

    /// <summary>Sets the meter for the scene of this build index, when it is a fog level's.</summary>
    public static void Prime(int buildIndex) => Prime(LevelCatalogue.Levels.FirstOrDefault(l => l.BuildIndex == buildIndex));

    /// <summary>Sets the meter for the scene of this name, when it is a fog level's.</summary>
    public static void PrimeScene(string sceneName) => Prime(LevelCatalogue.Levels.FirstOrDefault(l => l.SceneName == sceneName));

    private static void Prime(LevelEntry? row)
    {
        if (row is not null && FogEffectsScript.Serves(row.SceneName))
        {
            DesertStormManager2.stormLevel = Of(row.Level);
        }
    }
}
