using Kettlemoor.Engine;

namespace Kettlemoor;

/// <summary>What a level's win is rated by.</summary>
public enum StarBasis
{
    /// <summary>The moves left after the winning move.</summary>
    MovesLeft,

    /// <summary>The seconds left on the level's clock at the win; a module of the board keeps the clock.</summary>
    SecondsLeft,
}

/// <summary>How many moves (or seconds) left give three and two stars; fewer gives one, and nothing left gives none.</summary>
public sealed record StarRule(int ThreeStars, int TwoStars)
{
    /// <summary>What the thresholds count: moves left unless the rule says seconds.</summary>
    public StarBasis Basis { get; init; } = StarBasis.MovesLeft;

    /// <summary>A rule counting the seconds left on the level's clock.</summary>
    public static StarRule BySeconds(int threeStars, int twoStars) => new(threeStars, twoStars) { Basis = StarBasis.SecondsLeft };

    /// <summary>
    /// Stars for what is left at the win. A win with the last move still earns one (0 moves left); a win as the
    /// clock shows 0 earns none, since the time is up.
    /// </summary>
    public int StarsFor(float left) =>
        left >= ThreeStars ? 3 : left >= TwoStars ? 2 : (Basis == StarBasis.MovesLeft ? left >= 0f : left > 0f) ? 1 : 0;
}

/// <summary>Kill <paramref name="Count"/> bandits of the colour <paramref name="Kind"/>; the counter text reads "12/30".</summary>
public sealed record ColourGoal(int Kind, int Count)
{
    /// <summary>What the counter text shows after the count while the goal is unmet.</summary>
    public string Suffix => "/" + Format.Number(Count);
}

/// <summary>
/// One level's numbers: moves, score goal, the special-move allowances and third counter, and its star rule.
/// </summary>
public sealed record LevelTuning(int Level, int Moves, int ScoreGoal, int BackMoves, int FreeMoves, int ThirdCounter, StarRule Stars)
{
    /// <summary>
    /// Running out of moves ends the level. False on a level played against the clock alone: its moves still start
    /// at <see cref="Moves"/> and go on counting, below 0 too (a schedule may count them), but neither the input
    /// gate, the loss nor the extra-moves offer reads them.
    /// </summary>
    public bool MovesLimitPlay { get; init; } = true;

    /// <summary>
    /// The level reads the armed boosters: the shop file is loaded at start, an exhausted special-move allowance
    /// is paid from the armed boosters, and every end of the level (won, failed, retry, quit) drops what is armed.
    /// </summary>
    public bool UsesInventory { get; init; }

    /// <summary>
    /// The first arrival through the previous level's next-level button shows an interstitial, and the first
    /// entry leaves the interstitial flag clear.
    /// </summary>
    public bool FirstArrivalAdvert { get; init; }

    /// <summary>
    /// The value both progress counters hold on the arrival that shows the interstitial; null: the level's own
    /// index (the previous level completed, this one never entered).
    /// </summary>
    public int? ArrivalAdvertAt { get; init; }

    /// <summary>Bandits of given colours to be killed, each goal with its own counter text and tick.</summary>
    public IReadOnlyList<ColourGoal> ColourGoals { get; init; } = [];

    /// <summary>The result panel's next-level button accepts presses (false: the map leads on).</summary>
    public bool NextLevelWorks { get; init; } = true;

    /// <summary>The progress is written on every frame of the won level, not only on the first.</summary>
    public bool SavesProgressEveryWonFrame { get; init; } = true;

    /// <summary>Cells the level's spark blasts must be armed to clear (a second goal; 0: none).</summary>
    public int SparkKills { get; init; }

    /// <summary>The star reveal shows the next-level button 0.5 s after the stars and Continue 2 s later (else Continue first).</summary>
    public bool NextButtonFirst { get; init; }

    /// <summary>Where Continue comes first: seconds from the last star to Continue (the next-level button 0.5 s after it).</summary>
    public float ContinueAfterStarsSeconds { get; init; } = 2f;

    /// <summary>The retry button dies each frame while 1 life or fewer is left (else only at a failure below 1).</summary>
    public bool RetryNeedsTwoLives { get; init; }
}

/// <summary>
/// The per-level tuning of every level whose board exists, keyed by level number. A board's level rows join these
/// numbers to the level catalogue's row; where a level's scene, build index, next level and map are is the
/// catalogue's alone.
/// </summary>
public static class LevelTunings
{
    private static readonly StarRule EarlyLevels = new(ThreeStars: 5, TwoStars: 3);

    private static readonly Dictionary<int, LevelTuning> ByLevel = new LevelTuning[]
    {
        new(1, Moves: 12, ScoreGoal: 200, BackMoves: 3, FreeMoves: 3, ThirdCounter: 3, EarlyLevels) { RetryNeedsTwoLives = true },
        new(2, Moves: 16, ScoreGoal: 400, BackMoves: 3, FreeMoves: 3, ThirdCounter: 3, EarlyLevels) { RetryNeedsTwoLives = true },
        // Won above 599 points.
        new(3, Moves: 18, ScoreGoal: 600, BackMoves: 8, FreeMoves: 4, ThirdCounter: 3, EarlyLevels),
        // Level 4 also asks for four paid BackMoves (its board's own goal); its FreeMove counter is shown nowhere.
        new(4, Moves: 21, ScoreGoal: 700, BackMoves: 8, FreeMoves: 43, ThirdCounter: 3, EarlyLevels)
        {
            FirstArrivalAdvert = true,
            SavesProgressEveryWonFrame = false,
        },
        // Won above 799 points.
        new(5, Moves: 21, ScoreGoal: 800, BackMoves: 8, FreeMoves: 4, ThirdCounter: 3, EarlyLevels) { UsesInventory = true },
        // Won above 899 points.
        new(6, Moves: 22, ScoreGoal: 900, BackMoves: 8, FreeMoves: 4, ThirdCounter: 3, EarlyLevels)
        {
            UsesInventory = true,
            FirstArrivalAdvert = true,
            NextLevelWorks = false,
        },
        // Level 7 also asks for four chameleons made, level 8 for three chameleon uses (their boards' own goals).
        new(7, Moves: 16, ScoreGoal: 700, BackMoves: 8, FreeMoves: 4, ThirdCounter: 3, EarlyLevels) { UsesInventory = true },
        new(8, Moves: 19, ScoreGoal: 850, BackMoves: 8, FreeMoves: 4, ThirdCounter: 3, new StarRule(ThreeStars: 6, TwoStars: 3))
        {
            UsesInventory = true,
        },
        // Level 9's map popup reads 900 points; the board has always been won at 800.
        new(9, Moves: 16, ScoreGoal: 800, BackMoves: 8, FreeMoves: 4, ThirdCounter: 3, EarlyLevels)
        {
            SparkKills = 18,
            UsesInventory = true,
            FirstArrivalAdvert = true,
        },
        new(10, Moves: 19, ScoreGoal: 1200, BackMoves: 8, FreeMoves: 4, ThirdCounter: 3, new StarRule(ThreeStars: 5, TwoStars: 2))
        {
            SparkKills = 35,
            UsesInventory = true,
        },
        // Won at 1700 points; three stars from six moves left.
        new(11, Moves: 25, ScoreGoal: 1700, BackMoves: 8, FreeMoves: 4, ThirdCounter: 10, new StarRule(ThreeStars: 6, TwoStars: 3))
        {
            UsesInventory = true,
        },
        // Won at 2400 points; three stars from five moves left. Its next level starts the third world: only its
        // Continue and Retry lead on.
        new(12, Moves: 37, ScoreGoal: 2400, BackMoves: 8, FreeMoves: 4, ThirdCounter: 10, new StarRule(ThreeStars: 5, TwoStars: 3))
        {
            UsesInventory = true,
            FirstArrivalAdvert = true,
            NextLevelWorks = false,
        },
        // Level 13: 30 green bandits; its arrival advert follows level 18's progress key.
        new(13, Moves: 14, ScoreGoal: 0, BackMoves: 6, FreeMoves: 3, ThirdCounter: 10, EarlyLevels)
        {
            ColourGoals = [new(PieceKind.Green, 30)],
            UsesInventory = true,
            FirstArrivalAdvert = true,
            ArrivalAdvertAt = 17,
        },
        // Won with the nine Ghost Bandits killed and 800 points; three stars from five moves left. No arrival advert.
        new(16, Moves: 18, ScoreGoal: 800, BackMoves: 6, FreeMoves: 3, ThirdCounter: 10, new StarRule(ThreeStars: 5, TwoStars: 3))
        {
            UsesInventory = true,
        },
        // Level 18: 30 green, 20 pink and 10 black bandits.
        new(18, Moves: 17, ScoreGoal: 0, BackMoves: 6, FreeMoves: 3, ThirdCounter: 10, EarlyLevels)
        {
            ColourGoals = [new(PieceKind.Green, 30), new(PieceKind.Pink, 20), new(PieceKind.Black, 10)],
            UsesInventory = true,
            FirstArrivalAdvert = true,
        },
        // The Bomb Bandits' board: score goals (levels 36 and 40 also the fog's ghost target). Continue follows the
        // last star at once, except on level 19.
        new(14, Moves: 35, ScoreGoal: 2300, BackMoves: 6, FreeMoves: 3, ThirdCounter: 10, EarlyLevels)
        {
            UsesInventory = true,
            ContinueAfterStarsSeconds = 0f,
        },
        new(15, Moves: 21, ScoreGoal: 1100, BackMoves: 6, FreeMoves: 3, ThirdCounter: 10, EarlyLevels)
        {
            UsesInventory = true,
            FirstArrivalAdvert = true,
            ContinueAfterStarsSeconds = 0f,
        },
        new(19, Moves: 17, ScoreGoal: 900, BackMoves: 6, FreeMoves: 3, ThirdCounter: 10, new StarRule(ThreeStars: 5, TwoStars: 2))
        {
            UsesInventory = true,
        },
        new(36, Moves: 18, ScoreGoal: 1000, BackMoves: 6, FreeMoves: 3, ThirdCounter: 10, EarlyLevels)
        {
            UsesInventory = true,
            FirstArrivalAdvert = true,
            ContinueAfterStarsSeconds = 0f,
        },
        new(40, Moves: 20, ScoreGoal: 1100, BackMoves: 6, FreeMoves: 3, ThirdCounter: 10, EarlyLevels)
        {
            UsesInventory = true,
            FirstArrivalAdvert = true,
            NextLevelWorks = false,
            ContinueAfterStarsSeconds = 0f,
        },
        new(45, Moves: 16, ScoreGoal: 1000, BackMoves: 6, FreeMoves: 3, ThirdCounter: 10, new StarRule(ThreeStars: 4, TwoStars: 2))
        {
            UsesInventory = true,
            ContinueAfterStarsSeconds = 0f,
        },
        // The ghost levels' board: the level's ghost set killed and the score made.
        new(17, Moves: 17, ScoreGoal: 800, BackMoves: 6, FreeMoves: 3, ThirdCounter: 10, EarlyLevels) { UsesInventory = true },
        new(20, Moves: 22, ScoreGoal: 1000, BackMoves: 6, FreeMoves: 3, ThirdCounter: 10, EarlyLevels)
        {
            UsesInventory = true,
            FirstArrivalAdvert = true,
            NextLevelWorks = false,
        },
        new(32, Moves: 21, ScoreGoal: 1100, BackMoves: 6, FreeMoves: 3, ThirdCounter: 10, EarlyLevels)
        {
            UsesInventory = true,
            FirstArrivalAdvert = true,
        },
        new(42, Moves: 21, ScoreGoal: 1100, BackMoves: 6, FreeMoves: 3, ThirdCounter: 10, new StarRule(ThreeStars: 4, TwoStars: 2))
        {
            UsesInventory = true,
            FirstArrivalAdvert = true,
        },
        new(49, Moves: 25, ScoreGoal: 1000, BackMoves: 6, FreeMoves: 3, ThirdCounter: 10, new StarRule(ThreeStars: 4, TwoStars: 2))
        {
            UsesInventory = true,
        },
        // The Blue Bandana Crew's board: level 25 its score with fewer than ten members standing, the others every
        // member killed beside the score (level 34: beside the fog's ghost target).
        new(25, Moves: 15, ScoreGoal: 800, BackMoves: 6, FreeMoves: 3, ThirdCounter: 10, new StarRule(ThreeStars: 6, TwoStars: 3))
        {
            UsesInventory = true,
            FirstArrivalAdvert = true,
        },
        new(26, Moves: 15, ScoreGoal: 650, BackMoves: 6, FreeMoves: 3, ThirdCounter: 10, new StarRule(ThreeStars: 6, TwoStars: 3))
        {
            UsesInventory = true,
        },
        new(34, Moves: 21, ScoreGoal: 0, BackMoves: 6, FreeMoves: 3, ThirdCounter: 10, new StarRule(ThreeStars: 6, TwoStars: 3))
        {
            UsesInventory = true,
            FirstArrivalAdvert = true,
        },
        new(46, Moves: 13, ScoreGoal: 600, BackMoves: 6, FreeMoves: 3, ThirdCounter: 10, new StarRule(ThreeStars: 4, TwoStars: 2))
        {
            UsesInventory = true,
            FirstArrivalAdvert = true,
        },
        // The boss board: no boss left (level 33 also 1000 points and the fog's ghost target).
        new(24, Moves: 15, ScoreGoal: 0, BackMoves: 6, FreeMoves: 3, ThirdCounter: 10, EarlyLevels) { UsesInventory = true },
        new(33, Moves: 18, ScoreGoal: 1000, BackMoves: 6, FreeMoves: 3, ThirdCounter: 10, EarlyLevels) { UsesInventory = true },
        new(44, Moves: 15, ScoreGoal: 0, BackMoves: 6, FreeMoves: 3, ThirdCounter: 10, new StarRule(ThreeStars: 4, TwoStars: 2))
        {
            UsesInventory = true,
            FirstArrivalAdvert = true,
            NextButtonFirst = true,
        },
        // The level-27 board: no boss left and fifteen Ghost Bandits killed.
        new(27, Moves: 19, ScoreGoal: 0, BackMoves: 6, FreeMoves: 3, ThirdCounter: 10, EarlyLevels)
        {
            UsesInventory = true,
            FirstArrivalAdvert = true,
        },
        // The board of bosses, crew and ghosts: no score goal; the next-level button of 30 and 50 never works.
        new(30, Moves: 26, ScoreGoal: 0, BackMoves: 6, FreeMoves: 3, ThirdCounter: 10, new StarRule(ThreeStars: 5, TwoStars: 3))
        {
            UsesInventory = true,
            FirstArrivalAdvert = true,
            NextLevelWorks = false,
        },
        new(39, Moves: 27, ScoreGoal: 0, BackMoves: 6, FreeMoves: 3, ThirdCounter: 10, new StarRule(ThreeStars: 5, TwoStars: 3))
        {
            UsesInventory = true,
        },
        new(50, Moves: 22, ScoreGoal: 0, BackMoves: 6, FreeMoves: 3, ThirdCounter: 10, new StarRule(ThreeStars: 4, TwoStars: 2))
        {
            UsesInventory = true,
            NextLevelWorks = false,
        },
        // The timed board: each level against its clock. 23 and 28 are also lost with the moves out; 35 and 47 count
        // their moves without a limit and rate the win by the seconds left. No arrival advert.
        new(23, Moves: 17, ScoreGoal: 800, BackMoves: 6, FreeMoves: 3, ThirdCounter: 10, EarlyLevels) { UsesInventory = true },
        new(28, Moves: 14, ScoreGoal: 0, BackMoves: 6, FreeMoves: 3, ThirdCounter: 10, EarlyLevels) { UsesInventory = true },
        new(35, Moves: 15, ScoreGoal: 0, BackMoves: 6, FreeMoves: 3, ThirdCounter: 10, StarRule.BySeconds(threeStars: 14, twoStars: 8))
        {
            MovesLimitPlay = false,
            UsesInventory = true,
        },
        new(47, Moves: 15, ScoreGoal: 1100, BackMoves: 6, FreeMoves: 3, ThirdCounter: 10, StarRule.BySeconds(threeStars: 15, twoStars: 9))
        {
            MovesLimitPlay = false,
            UsesInventory = true,
        },
        // The board of levels 37 and 41: level 41 wants 20 pink bandits and 700 points, level 37 ten black, ten
        // pink and ten green Ghost Bandits. Neither shows an interstitial on arrival.
        new(41, Moves: 12, ScoreGoal: 700, BackMoves: 6, FreeMoves: 3, ThirdCounter: 10, new StarRule(ThreeStars: 4, TwoStars: 2))
        {
            ColourGoals = [new(PieceKind.Pink, 20)],
            UsesInventory = true,
        },
        new(37, Moves: 13, ScoreGoal: 0, BackMoves: 6, FreeMoves: 3, ThirdCounter: 10, EarlyLevels)
        {
            ColourGoals = [new(PieceKind.Pink, 10), new(PieceKind.Green, 10), new(PieceKind.Black, 10)],
            UsesInventory = true,
        },
        // The hostage board: every hostage into the rescue zone; 21, 31 and 38 also a score. Three stars from five
        // moves left, on the desert levels from four.
        new(21, Moves: 17, ScoreGoal: 800, BackMoves: 5, FreeMoves: 2, ThirdCounter: 10, EarlyLevels) { UsesInventory = true },
        new(22, Moves: 13, ScoreGoal: 0, BackMoves: 5, FreeMoves: 2, ThirdCounter: 10, EarlyLevels)
        {
            UsesInventory = true,
            FirstArrivalAdvert = true,
        },
        new(31, Moves: 15, ScoreGoal: 500, BackMoves: 5, FreeMoves: 2, ThirdCounter: 10, EarlyLevels) { UsesInventory = true },
        new(38, Moves: 22, ScoreGoal: 500, BackMoves: 5, FreeMoves: 2, ThirdCounter: 10, EarlyLevels)
        {
            UsesInventory = true,
            FirstArrivalAdvert = true,
        },
        new(43, Moves: 13, ScoreGoal: 0, BackMoves: 5, FreeMoves: 2, ThirdCounter: 10, new StarRule(ThreeStars: 4, TwoStars: 2))
        {
            UsesInventory = true,
        },
        new(48, Moves: 16, ScoreGoal: 0, BackMoves: 5, FreeMoves: 2, ThirdCounter: 10, new StarRule(ThreeStars: 4, TwoStars: 2))
        {
            UsesInventory = true,
            FirstArrivalAdvert = true,
        },
        // The level-29 board: four hostages out of the red zone beside the Bomb Bandits. Three stars from six moves left.
        new(29, Moves: 21, ScoreGoal: 0, BackMoves: 5, FreeMoves: 2, ThirdCounter: 10, new StarRule(ThreeStars: 6, TwoStars: 3))
        {
            UsesInventory = true,
        },
    }.ToDictionary(t => t.Level);

    /// <summary>
    /// The scene of no level (the hidden painting), played in the slots of level 43: 12 moves, won by the painting
    /// alone, always one star.
    /// </summary>
    public static readonly LevelTuning SceneOfNoLevel =
        new(43, Moves: 12, ScoreGoal: 0, BackMoves: 6, FreeMoves: 3, ThirdCounter: 10, new StarRule(ThreeStars: int.MaxValue, TwoStars: int.MaxValue))
        {
            UsesInventory = true,
        };

    /// <summary>The tuning of a level, or null for a level whose board does not exist yet.</summary>
    public static LevelTuning? Of(int level) => ByLevel.GetValueOrDefault(level);

    /// <summary>The tuning of a scene's row: the scene of no level's own, else its level's.</summary>
    public static LevelTuning? Of(LevelEntry entry) => entry.SceneName == LevelCatalogue.SceneOfNoLevel ? SceneOfNoLevel : Of(entry.Level);

    /// <summary>Every level that has its tuning.</summary>
    public static IEnumerable<int> Levels => ByLevel.Keys;
}
