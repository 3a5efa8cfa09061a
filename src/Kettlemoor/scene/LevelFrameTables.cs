namespace Kettlemoor;

/// <summary>
/// What the level-scene frame needs to know of one level scene, drawn from the level catalogue: its level, world,
/// board class, and what a retry and a quit from the pause menu load.
/// </summary>
/// <param name="Level">The level number, or null for the scene of no level.</param>
public sealed record LevelSceneRow(string SceneName, int? Level, int World, string BoardClass, int RetryBuildIndex, int QuitBuildIndex)
{
    /// <summary>
    /// The levels of the fog and desert worlds (31-50), whose pause panel covers the storm meter's picture while it
    /// shows; the scene of no level carries the meter too but leaves it shown.
    /// </summary>
    public bool HidesStormImage => Level >= 31;

    /// <summary>The levels 1-10, whose boards have 7 columns.</summary>
    public bool IsEarlyLevel => Level is >= 1 and <= 10;

    /// <summary>The progress value of the level's first play (the highest level completed before it).</summary>
    public int? FirstPlayProgress => Level - 1;
}

/// <summary>The level scenes of the catalogue, as the level-scene frame dispatches on them.</summary>
public static class LevelSceneTable
{
    /// <summary>
    /// Levels whose first play begins with the board's talk: the pause button stays off while the progress shows
    /// the level as not yet entered.
    /// </summary>
    public static readonly IReadOnlySet<int> LevelsWithFirstPlayTalk =
        new HashSet<int> { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13, 14, 16, 21, 23, 24, 25, 27, 31, 32, 33, 41, 43 };

    /// <summary>Every level scene, in level order, then the scene of no level.</summary>
    public static readonly IReadOnlyList<LevelSceneRow> Rows = BuildRows();

    private static readonly Dictionary<string, LevelSceneRow> ByScene = Rows.ToDictionary(r => r.SceneName, StringComparer.Ordinal);

    /// <summary>The row of a scene name, or null for a scene that is no level scene.</summary>
    public static LevelSceneRow? OfScene(string? sceneName) =>
        sceneName is not null && ByScene.TryGetValue(sceneName, out var row) ? row : null;

    private static List<LevelSceneRow> BuildRows()
    {
        var rows = LevelCatalogue.Levels
            .Select(l => new LevelSceneRow(l.SceneName, l.Level, l.World, l.BoardClass, l.BuildIndex, l.MapBuildIndex))
            .ToList();
        // The scene of no level leaves the pause menu for the map its own failed panel's exit opens (the fog world's),
        // as every level's pause menu quits to the map of that level's exit.
        LevelEntry painting = LevelCatalogue.SceneOfNoLevelEntry;
        rows.Add(new LevelSceneRow(painting.SceneName, null, painting.World, painting.BoardClass, painting.BuildIndex,
            painting.MapBuildIndex));
        return rows;
    }
}

/// <summary>The narrator's three typed lines of one scene.</summary>
/// <param name="SceneName">The scene that shows them.</param>
/// <param name="Progress">The highest level completed at which the lines show (the first play).</param>
/// <param name="BoardClass">The board whose narration step the lines follow; null on the first map.</param>
public sealed record NarrationLines(
    string SceneName,
    int Progress,
    string? BoardClass,
    string Opening,
    string Instruction,
    string? Closing,
    float OpeningSeconds,
    float ClosingSeconds)
{
    public const float InstructionSeconds = 6f;

    /// <summary>The instruction line's letters are due this long after the scene starts.</summary>
    public const float InstructionDelay = 6f;

    /// <summary>The first map, whose lines follow the map narrator instead of a board.</summary>
    public bool OnMap => BoardClass is null;
}

/// <summary>The narrator's lines of the first map and of the levels whose first play teaches something.</summary>
public static class Narration
{
    // The level whose opening line is typed faster, and those whose closing line is typed slower.
    private const int QuickOpeningLevel = 5;
    private static readonly int[] SlowClosingLevels = [1, 11, 33];

    private static readonly NarrationLines[] All =
    [
        Line(0, "Hello, Traveler! Welcome to the World of Kettlemoor!",
            "We need your help, our world is at risk. Evil bandits are about to take over the world. Click on target 1 to start with level 1!",
            null),
        Line(1, "Welcome to the Kettlemoor Academy!",
            "To match 3 bandits, first you need to learn the Kettlemoor BasicMove. Click on the blinking bandit to perform BasicMove!",
            "Great shot, now continue and make 200 points to complete the level!"),
        Line(3, "Ok, after you learned BasicMove, now it`s time to learn something new!",
            "To match 3 bandits using BackMove, click on the BackMoveButton first and then on the blinking bandit!",
            "Great job! Go make 600 points!"),
        Line(5, "You are doing great so far! Now let me show you your greatest advantage!",
            "FreeMove can help you arrange the bandits without making a match! Click on the FreeMoveButton and then on the blinking bandit!",
            "Great! Now you can make the match!"),
        Line(7, "You are good! Let`s start with the bonuses! This is the ChameleonBonus element!",
            "You can use ChameleonBonus, only if the top and bottom bandits have the same color! To use the ChameleonBonus, click on the blinking element!",
            "Nice! You must match 4 bandits to win another ChameleonBonus!"),
        Line(9, "Alright, Traveler, let`s learn some more powerful bonuses!",
            "This is the SparkBonus. The first from many other! Click on the blinking element to see how it works!",
            "WOW! If you want to use this bonus again, match 5 bandits!"),
        Line(10, "If you match 6 bandits, you will get even more powerful bonus!",
            "If you haven`t seen this bonus yet, this is the SuperSparkBonus. Click on the blinking element to see how it works!",
            "Fantastic! You are getting better and better!"),
        Line(11, "Good job so far! Do you know you can combine the bonuses?",
            "You just need two bonuses, one over another! Simply click on one of them first, to start the reaction, and on the second one to complete it!",
            "Perfect! Making combos make levels a lot easier! You can check them out in the Kettlemoor Book!"),
        Line(13, "Congratulations for completing the Kettlemoor Academy!",
            "Before the journey begins, you must also complete a few levels in our Kettlemoor training ground! Kill 30 green bandits to complete the level!",
            null),
        Line(14, "Watch out! This bandit has a bomb!",
            "Don`t let him reach the RedZone! Go score 2300 points, but be careful, if a 'Bomb Bandit' get into the RedZone, the mission is over!",
            null),
        Line(16, "Look at this barely visible bandits.",
            "They are called 'Ghost Bandits'. Kill all 9 of them and score 800 points to complete the level!",
            null),
        Line(21, "Help! These mean bandits just took 5 hostages!",
            "Get all hostages out of the RedZone to rescue them! Be careful, if you kill even one of them, the mission is over!",
            null),
        Line(23, "Hurry up! The time is ticking!",
            "Score 800 points in 75 seconds to complete the level! If you run out of time or moves, the mission is over!",
            null),
        Line(24, "You must be good, because the bosses are pissed! These red bandits with a cigar and a hat are the 'Boss Bandits'!",
            "Match them once and they will appear somewhere on the field without their hats, match them again to kill them! Kill all of them to complete the level!",
            null),
        Line(25, "Careful! It looks like the bandits will try to gather the 'Blue Bandana Crew'!",
            "All bandits with blue bandana will become more and more after every move, unless you kill one of them during this move! Don`t let the gang reach 10 members!",
            null),
        Line(27, "Watch out! The bosses and their ghosts are after you!",
            "Kill all bandit bosses and all ghosts to get out of this difficult situation!",
            null),
        Line(41, "Welcome to Kettlemoor Desert! The storms here can be very strong!",
            "The wild storms throw sand all around the arena and you can`t make a match there! Good luck!",
            null),
        Line(43, "Oh, no! Watch out, this is a spider!",
            "This evil spider bit one of the hostages! Quick, you have 3 moves to set him free!",
            null),
        Line(31, "Welcome to Kettlemoor Fog County! Be careful, everything here is very creepy!",
            "Beware of those fluffy clouds, because beneath them, new ghosts are hidding!",
            null),
        Line(32, "This creepy world hasn`t revealed all its secrets yet!",
            "Be careful, if you pass through a thick fog, all 'Ghost Bandits' will change their places!",
            null),
        Line(33, "Fog County is your first mission after the academies and the training grounds, so it won`t be easy!",
            "To stop the effect of the fog county and any other arena, use the 'SpecialWeapon', by clicking this button!",
            "Nice! You have one more bullet for the weapon as a present! Use it wisely!"),
    ];

    private static readonly Dictionary<string, NarrationLines> ByScene = All.ToDictionary(l => l.SceneName, StringComparer.Ordinal);

    /// <summary>Every scene with narration.</summary>
    public static IReadOnlyList<NarrationLines> Scenes => All;

    /// <summary>The lines of a scene, or null.</summary>
    public static NarrationLines? OfScene(string? sceneName) =>
        sceneName is not null && ByScene.TryGetValue(sceneName, out var lines) ? lines : null;

    // Level 0 stands for the first map.
    private static NarrationLines Line(int level, string opening, string instruction, string? closing)
    {
        if (level == 0)
        {
            return new NarrationLines(LevelCatalogue.Worlds[0].MapScene, 0, null, opening, instruction, closing, 4f, 4f);
        }

        var entry = LevelCatalogue.Level(level)!;
        return new NarrationLines(entry.SceneName, level - 1, entry.BoardClass, opening, instruction, closing,
            level == QuickOpeningLevel ? 3.5f : 4f,
            SlowClosingLevels.Contains(level) ? 5f : 4f);
    }
}
