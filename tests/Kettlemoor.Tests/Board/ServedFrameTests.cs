using System.Runtime;
using Kettlemoor.Engine.Testing;
using Kettlemoor.Tests.Soak;

namespace Kettlemoor.Tests.Board;

/// <summary>
/// The served game's frames do nothing that stops them for milliseconds: once the host's compiling ahead has run,
/// no method is compiled on the game thread during play, and the end of a level asks for no collection. Both are
/// counted, not timed, so that a loaded machine can neither pass nor fail the test: the methods the game thread
/// compiles in each frame, and the full collections in the frames that end a level.
/// </summary>
public class ServedFrameTests
{
    // Frames played on after the level's end: its win or loss sequence and the result panel's first seconds.
    private const int FramesAfterEnd = 180;

    [Fact]
    public async Task Every_level_played_as_served_compiles_nothing_on_the_game_thread_and_its_end_collects_nothing()
    {
        // As the host does at its start; a player's first tap comes later.
        await KettlemoorGame.StartCompilingAhead();
        var compiled = new List<string>();
        var collected = new List<string>();
        LevelEntry[] levels = [.. SoakTests.SoakedLevels.Where(l => LevelTunings.Of(l.Level) is not null)];
        // The process's first play, not counted, as the frames probe's warm play: the platform's own compiled code
        // calls a helper or two it compiles at their first call (a number's conversion), which no compiling ahead
        // of ours reaches.
        Play(levels[0], seed: 1, [], []);
        foreach (LevelEntry level in levels)
        {
            Play(level, seed: 1000 + (ulong)level.Level, compiled, collected);
        }

        Assert.True(compiled.Count == 0, "methods compiled on the game thread (the frames probe names them): " + string.Join("; ", compiled));
        Assert.True(collected.Count == 0, "full collections in the frames that end a level: " + string.Join("; ", collected));
    }

    // A random tapper's play, as the served game runs it (saves on the data folder's writer thread, the scene settled
    // after its first frame): a piece tapped every 0.2 to 1.2 game seconds while the board takes input, until the
    // level has ended and its panel shown, the scene left, or 150 game seconds.
    private static void Play(LevelEntry level, ulong seed, List<string> compiled, List<string> collected)
    {
        using Driver driver = KettlemoorGame.CreateDriver(new DriverOptions { Seed = seed });
        using BackgroundSaves saves = KettlemoorGame.WriteSavesInBackground(driver.DataFolder);
        driver.Runtime.SettlesScenes = true;
        BoardBot.StoreProgress(level.Level, level.Level, 5);
        // The scene's build and first frame are its loading, not play.
        driver.Boot(level.BuildIndex);
        BoardProbe board = BoardProbe.Find(driver) ?? throw new InvalidOperationException($"level {level.Level} has no board");
        var random = new Random((int)seed);
        double nextTap = 0;
        int sinceEnd = -1;
        for (int frame = 1; driver.Time < 150 && sinceEnd < FramesAfterEnd && driver.SceneName == level.SceneName; frame++)
        {
            long methods = JitInfo.GetCompiledMethodCount(currentThread: true);
            int fullCollections = GC.CollectionCount(2);
            GridItem? piece = board.CanPlay && driver.Time >= nextTap ? board.Items[random.Next(board.Items.GetLength(0)), random.Next(board.Items.GetLength(1))] : null;
            if (Engine.GameObject.Exists(piece?.GameObject))
            {
                // The press is delivered in a frame of its own.
                driver.Press(piece!.GameObject);
                nextTap = driver.Time + 0.2 + random.NextDouble();
            }
            else
            {
                driver.Frame();
            }
            long newlyCompiled = JitInfo.GetCompiledMethodCount(currentThread: true) - methods;
            if (newlyCompiled > 0) compiled.Add($"level {level.Level} frame {frame}: {newlyCompiled}");
            if (sinceEnd < 0 && board.Finished) sinceEnd = 0;
            if (sinceEnd is >= 0 and < 2 && GC.CollectionCount(2) != fullCollections) collected.Add($"level {level.Level} frame {frame}");
            if (sinceEnd >= 0) sinceEnd++;
        }
    }
}
