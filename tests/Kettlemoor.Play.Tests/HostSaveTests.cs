/*
 * Drives a served game through its host and checks what reaches playerInfo.dat. Each test opens a
 * session on a temporary folder, changes GameGrid's static progress inside InvokeAsync, ends the
 * host by a quit or by Dispose, and only then reads the file back. That order matters, because
 * WlvlcompIn loads into the same static field the running game uses.
 */
using Kettlemoor.Engine;

namespace Kettlemoor.Play.Tests;

/// <summary>The served game's saves: written off the game thread, and all of them written once the game quits.</summary>
public sealed class HostSaveTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test, so neither test sees the other's save.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("kettlemoor-host-saves-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public async Task A_frames_save_waits_off_the_game_thread_and_the_game_quitting_writes_it()
    {
        var options = new PlayOptions { Scene = SmallScene.SceneName, Seed = 3, ExtraScenes = [new SmallScene()], ExtraResources = [new SmallSceneResources()],
                                        DataFolder = _folder };
        var session = GameSession.Open(options, null, out _)!;
        using var host = new GameHost(session, TextWriter.Null);
        host.Start();
        string player = Path.Combine(_folder, "playerInfo.dat");

        // Taken before the first save, so the missing file below is certain and not a matter of
        // timing.
        var hold = BackgroundSaves.For(_folder)!.HoldWrites();
        var (calls, loaded) = await host.InvokeAsync(_ =>
        {
            int before = SaveFile.DiskCallsOnThisThread;
            GameGrid.wlvlcomp = 7;
            GameGrid.Save();
            // Cleared so that the 7 returned can only come from Load, which must find the save
            // still waiting, with no disk call on this thread.
            GameGrid.wlvlcomp = 0;
            GameGrid.Load();
            return (SaveFile.DiskCallsOnThisThread - before, GameGrid.wlvlcomp);
        });
        Assert.Equal((0, 7), (calls, loaded));
        Assert.False(File.Exists(player));

        hold.Dispose();
        await host.InvokeAsync(_ =>
        {
            GameGrid.wlvlcomp = 9;
            GameGrid.Save();
            Application.Quit();
            return 0;
        });
        // InvokeAsync returns once its callback has run, so the end of the game is awaited
        // separately before the file is read.
        await host.Ended.WaitAsync(TimeSpan.FromSeconds(10));

        Assert.False(host.Failed);
        Assert.Equal(9, WlvlcompIn(player));
    }

    [Fact]
    public async Task Stopping_the_host_writes_what_the_frames_asked_for()
    {
        var options = new PlayOptions { Scene = SmallScene.SceneName, Seed = 3, ExtraScenes = [new SmallScene()], ExtraResources = [new SmallSceneResources()],
                                        DataFolder = _folder };
        var session = GameSession.Open(options, null, out _)!;
        var host = new GameHost(session, TextWriter.Null);
        host.Start();
        await host.InvokeAsync(_ =>
        {
            // Thirty saves in one callback: the file must end with the last value, 30, whatever
            // happens to those between.
            for (int level = 1; level <= 30; level++)
            {
                GameGrid.wlvlcomp = level;
                GameGrid.Save();
            }
            return 0;
        });

        host.Dispose();

        Assert.Null(BackgroundSaves.For(_folder));
        Assert.Equal(30, WlvlcompIn(Path.Combine(_folder, "playerInfo.dat")));
    }

    // The progress the file holds, read as the game reads it.
    private static int WlvlcompIn(string path)
    {
        Assert.True(File.Exists(path), path);
        using var driver = KettlemoorGame.CreateDriver(new Engine.Testing.DriverOptions { DataFolder = Path.GetDirectoryName(path) });
        GameGrid.Load();
        return GameGrid.wlvlcomp;
    }
}
