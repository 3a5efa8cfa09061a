using System.Globalization;
using Kettlemoor.Engine;
using Kettlemoor.Tests.Board;
using Xunit.Abstractions;

namespace Kettlemoor.Tests.Soak;

// Every level of the catalogue whose scene exists is played by a bot tapping at random, its board checked every
// frame. KETTLEMOOR_SOAK_PLAYS sets the plays per level (seeds from KETTLEMOOR_SOAK_FIRST_SEED on, default 1).
// Its category lets a quick run leave it out (--filter "Category!=Soak"); CI runs it with everything else.
[Trait("Category", "Soak")]
public class SoakTests(ITestOutputHelper output)
{
    private const int DefaultPlays = 12;

    /// <summary>The levels whose scene the game has, in level order.</summary>
    public static IEnumerable<LevelEntry> SoakedLevels =>
        LevelCatalogue.Levels.Where(l => KettlemoorGame.Scenes.Any(s => s.Name == l.SceneName && s.BuildIndex == l.BuildIndex));

    /// <summary>
    /// Plays held out of the soak, each with its reason; every other play of the level is still soaked.
    /// </summary>
    internal static readonly IReadOnlyDictionary<(int Level, Entry Entry), string> HeldOut = new Dictionary<(int, Entry), string>
    {
    };

    /// <summary>
    /// Board classes whose plays are held out of the default soak, each with its reason: a fault the soak found that
    /// is still open. A longer run by hand still plays them with KETTLEMOOR_SOAK_HELD=1.
    /// </summary>
    internal static readonly IReadOnlyDictionary<string, string> HeldOutBoards = new Dictionary<string, string>
    {
    };

    /// <summary>What a play of the default run must meet: it shows the bot reaches the mechanic at all.</summary>
    [Flags]
    internal enum Mechanic
    {
        None = 0,

        /// <summary>A spider comes and bites a hostage.</summary>
        SpiderBite = 1,

        /// <summary>The bot presses the storm weapon and the button takes the press.</summary>
        Weapon = 2,

        /// <summary>The bot, aiming at runs, wins a fog level.</summary>
        FogWin = 4,
    }

    /// <summary>
    /// Plays of the default run that must meet a mechanic: the spider's bite on each level a spider visits, the storm
    /// weapon on each scene whose weapon button can take a press (the first seed is armed), and a win on the fog
    /// levels (each of 32 to 40 in one play; a named play beyond the run's seeds is played as well). A change of the
    /// bot that moves these plays away from them fails here, naming the play.
    /// </summary>
    internal static readonly IReadOnlyDictionary<(int Level, int Seed), Mechanic> Meets = MeetsInDefaultRun();

    private static Dictionary<(int, int), Mechanic> MeetsInDefaultRun()
    {
        var meets = new Dictionary<(int, int), Mechanic>();
        void Add(int level, int seed, Mechanic m) => meets[(level, seed)] = meets.GetValueOrDefault((level, seed)) | m;
        foreach (LevelEntry level in SoakedLevels.Where(l => StormScenes.Of(l.SceneName) is { Button: WeaponRule.Gate or WeaponRule.Lesson }))
        {
            Add(level.Level, 1, Mechanic.Weapon);
        }

        Add(43, 2, Mechanic.SpiderBite);
        Add(48, 2, Mechanic.SpiderBite);
        foreach ((int level, int seed) in (ReadOnlySpan<(int, int)>)[(32, 38), (33, 12), (34, 5), (35, 4), (36, 1), (37, 2), (38, 3), (39, 12), (40, 13)])
        {
            Add(level, seed, Mechanic.FogWin);
        }

        return meets;
    }

    public static TheoryData<int, int> Plays()
    {
        int plays = Setting("KETTLEMOOR_SOAK_PLAYS", DefaultPlays);
        int first = Setting("KETTLEMOOR_SOAK_FIRST_SEED", 1);
        var rows = new TheoryData<int, int>();
        bool held = Setting("KETTLEMOOR_SOAK_HELD", 0) > 0;
        foreach (LevelEntry level in SoakedLevels)
        {
            if (!held && HeldOutBoards.ContainsKey(level.BoardClass))
            {
                continue;
            }

            // A run from the first seed also plays the level's named plays beyond its seeds.
            IEnumerable<int> named = first == 1 ? Meets.Keys.Where(k => k.Level == level.Level && k.Seed >= first + plays).Select(k => k.Seed).Order() : [];
            foreach (int seed in Enumerable.Range(first, plays).Concat(named))
            {
                if (HeldOut.ContainsKey((level.Level, new SoakCase(level.SceneName, level.Level, (ulong)seed).Entry)))
                {
                    continue;
                }

                rows.Add(level.Level, seed);
            }
        }

        return rows;
    }

    /// <summary>The seeds of the scene of no level, whose play is soaked like a level's.</summary>
    public static TheoryData<int> SceneOfNoLevelPlays()
    {
        int plays = Setting("KETTLEMOOR_SOAK_PLAYS", DefaultPlays);
        int first = Setting("KETTLEMOOR_SOAK_FIRST_SEED", 1);
        return new TheoryData<int>(Enumerable.Range(first, plays));
    }

    private static int Setting(string name, int fallback) =>
        int.TryParse(Environment.GetEnvironmentVariable(name), NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) && v > 0 ? v : fallback;

    [Theory]
    [MemberData(nameof(Plays))]
    public void A_level_survives_random_taps_at_random_moments(int level, int seed)
    {
        SoakReport report = Survives(level, seed);
        Mechanic meets = Meets.GetValueOrDefault((level, seed));
        Assert.True(!meets.HasFlag(Mechanic.SpiderBite) || report.SpiderBites > 0, "no spider bit a hostage");
        Assert.True(!meets.HasFlag(Mechanic.Weapon) || report.WeaponUsed, "the storm weapon was never used");
        Assert.True(!meets.HasFlag(Mechanic.FogWin) || report.Won, "the fog level was not won");
    }

    [Fact]
    public void The_default_soak_meets_the_spider_the_storm_weapon_and_fog_wins_wherever_a_scene_has_them()
    {
        SoakCase Play(int level, int seed) => new(LevelCatalogue.Level(level)!.SceneName, level, (ulong)seed);
        // The default run plays every named play, those beyond its seeds too.
        var rows = Meets.Where(m => !HeldOut.ContainsKey((m.Key.Level, Play(m.Key.Level, m.Key.Seed).Entry))).ToList();
        Assert.All(rows, r => Assert.Contains(Plays(), row => (int)row[0] == r.Key.Level && (int)row[1] == r.Key.Seed));
        int[] bitten = [.. rows.Where(r => r.Value.HasFlag(Mechanic.SpiderBite)).Select(r => r.Key.Level).Distinct().Order()];
        int[] armed = [.. rows.Where(r => r.Value.HasFlag(Mechanic.Weapon)).Select(r => r.Key.Level).Distinct().Order()];

        Assert.Equal([43, 48], bitten);
        // Level 32's button never comes on and level 47 drains its meter by itself; level 33's first play teaches it.
        Assert.Equal([33, 34, 35, 36, 37, 38, 39, 40, 41, 42, 43, 44, 45, 46, 48, 49, 50], armed);
        Assert.All(rows, r => Assert.True(!r.Value.HasFlag(Mechanic.Weapon) || Play(r.Key.Level, r.Key.Seed).Armed));
        Assert.Equal([32, 33, 34, 35, 36, 37, 38, 39, 40], rows.Where(r => r.Value.HasFlag(Mechanic.FogWin)).Select(r => r.Key.Level).Distinct().Order());
        Assert.All(rows.Where(r => r.Value.HasFlag(Mechanic.FogWin)), r => Assert.False(Play(r.Key.Level, r.Key.Seed).Scarce));
    }

    [Fact]
    public void Level_29s_first_play_skipped_late_with_scarce_moves_and_a_drought_gets_its_turns()
    {
        // Seed 800048: the drought came before the bot's first turn; painted over, the hostages were gone and the
        // level was lost at once, with no turn made. The drought leaves the hostages as they are.
        SoakReport report = Survives(29, 800048);

        Assert.True(report.Turns > 0);
        Assert.True(report.Rebuilds > 0);
    }

    [Theory]
    [MemberData(nameof(SceneOfNoLevelPlays))]
    public void The_scene_of_no_level_survives_random_taps_at_random_moments(int seed) => Survives(GameGrid31norg.PaintingEntry, seed);

    [Fact]
    public void A_level_lost_on_the_turn_after_the_drought_owes_no_rebuild()
    {
        // Level 40, seed 508874: the turn after the drought carries a Bomb Bandit onto a blast cell and loses the level.
        // It was found owning no storm weapon and not aiming, and is played so.
        SoakReport report = Survives(LevelCatalogue.Level(40)!, 508874, asFound: true);

        Assert.False(report.Won);
        Assert.Equal(0, report.Rebuilds);
    }

    /// <summary>
    /// The desert levels with their storm meter held up from the first frame on, so taps in the storm cells shake;
    /// on level 43 the spiders come at every point of their schedule with the meter up, the first holding the start.
    /// </summary>
    [Theory]
    [InlineData(41, 1)]
    [InlineData(42, 2)]
    [InlineData(43, 3)]
    [InlineData(44, 4)]
    [InlineData(45, 5)]
    [InlineData(46, 6)]
    [InlineData(47, 7)]
    [InlineData(48, 8)]
    [InlineData(49, 9)]
    [InlineData(50, 10)]
    public void A_storm_level_survives_random_taps_with_its_storm_cells_shaking(int level, int seed) =>
        Survives(LevelCatalogue.Level(level)!, seed, stormMeter: 5);

    private SoakReport Survives(int level, int seed) => Survives(LevelCatalogue.Level(level)!, seed);

    private SoakReport Survives(LevelEntry entry, int seed, int? stormMeter = null, bool asFound = false)
    {
        var play = new SoakCase(entry.SceneName, entry.Level, (ulong)seed) { AsFound = asFound };
        using BoardHarness h = Entered(play);
        SoakReport report = SoakPlay.Run(play, h.D, () =>
        {
            h.D.Boot(entry.BuildIndex);
            DesertStormManager2.stormLevel = stormMeter ?? DesertStormManager2.stormLevel;
        });
        output.WriteLine($"{play}: {report}");

        Assert.Equal(entry.BoardClass, BoardProbe.Find(h.D)?.ClassName);
        Assert.True(report.Turns > 0, "the bot made no turn");
        Assert.True(report.TapsAfterEnd > 0, "the bot never tapped after the level ended");
        Assert.True(!report.Painted || report.Rebuilds > 0, "the board left without a move (and not changed since) was not rebuilt");
        return report;
    }

    [Fact]
    public void The_soak_covers_every_board_class_of_the_game()
    {
        var boards = typeof(GameGrid).Assembly.GetTypes()
            .Where(t => !t.IsAbstract && BoardProbe.EngineBase(t) is not null)
            .Select(t => t.Name)
            .ToHashSet();

        Assert.Superset(Enumerable.Range(1, 10).ToHashSet(), SoakedLevels.Select(l => l.Level).ToHashSet());
        Assert.Equal(boards, SoakedLevels.Select(l => l.BoardClass).ToHashSet());
        Assert.Equal(SoakedLevels.Count(l => !HeldOutBoards.ContainsKey(l.BoardClass)), Plays().Select(row => row[0]).Distinct().Count());
    }

    [Theory]
    [InlineData(typeof(LeakyGrid), "holds a destroyed piece")]
    [InlineData(typeof(StuckGrid), "input has not reopened")]
    [InlineData(typeof(DeadCellShownGrid), "dead cell (")]
    [InlineData(typeof(OpenGateGrid), "input is open while a run is shot")]
    [InlineData(typeof(PlaysOnAfterEndGrid), "turn while input was closed")]
    public void A_broken_board_is_caught_with_its_play_and_frame(Type board, string fault)
    {
        var play = new SoakCase(BrokenBoards.SceneOf(board), 2, 4);
        using BoardHarness h = Entered(play);
        SoakFault caught = Assert.Throws<SoakFault>(() =>
            SoakPlay.Run(play, h.D, () => BrokenBoards.Open(h.D, board)));

        output.WriteLine(caught.Message);
        Assert.Contains(fault, caught.Message);
        Assert.Contains("seed 4", caught.Message);
        Assert.Matches(@"frame \d+ \(t = [0-9.]+ s\)", caught.Message);
        Assert.Contains("KETTLEMOOR_SOAK_FIRST_SEED=4", caught.Message);
    }

    [Fact]
    public void A_new_sound_board_class_is_soaked_and_its_play_button_pressed()
    {
        var play = new SoakCase(BrokenBoards.SceneOf(typeof(SoundGrid)), 2, 4);
        using BoardHarness h = Entered(play);
        SoakReport report = SoakPlay.Run(play, h.D, () => BrokenBoards.Open(h.D, typeof(SoundGrid)));

        Assert.True(report.Turns > 0);
                Assert.InRange(BrokenBoards.PlayButtonPresses, 1, report.ButtonPresses);
    }

    /// <summary>A fresh game whose stored progress makes the play's entry: the level replayed, or reached but never entered.</summary>
    private static BoardHarness Entered(SoakCase play)
    {
        int progress = play.Entry == Entry.Replay ? play.Level : play.Level - 1;
        BoardHarness h = BoardHarness.Fresh(wlvlcomp: progress, wlvlfail: progress, lives: 5, seed: play.Seed);

        if (play.Armed)
        {
            InventoryScript.s1Kolkoon = 3;
            InventoryScript.SaveShop();
        }

        return h;
    }
}
