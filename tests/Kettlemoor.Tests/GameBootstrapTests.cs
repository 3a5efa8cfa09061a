/*
 * Checks what the rest of the suite builds on: scene numbering, resource lookup, ahead-of-time
 * compilation and settings-driven adverts. The first three tests read shared engine and game
 * state, while the last one builds its own runtime from a temporary folder and clears the statics
 * before and after.
 */
using Kettlemoor.Engine;

namespace Kettlemoor.Tests;

public class GameBootstrapTests
{
    [Fact]
    public void Every_level_scene_in_the_scene_list_has_its_catalogue_build_index()
    {
        foreach (var scene in KettlemoorGame.Scenes)
        {
            // Scenes without a catalogue entry give null and skip this comparison, but their index
            // must still not be a retired one.
            if (LevelCatalogue.LevelEntryOfScene(scene.Name) is { } level) Assert.Equal(level.BuildIndex, scene.BuildIndex);
            Assert.DoesNotContain(scene.BuildIndex, LevelCatalogue.UnusedIndices);
        }
        Assert.Equal(KettlemoorGame.Scenes.Count, KettlemoorGame.Scenes.Select(s => s.Name).Distinct().Count());
    }

    [Fact]
    public void The_bandit_folder_lists_the_four_colour_templates_in_colour_order_and_no_sprite()
    {
        using var game = KettlemoorGame.CreateDriver();
        // The array comparison is order-sensitive, and the pulnaStar sprite in the same folder
        // must not appear among the templates.
        Assert.Equal(new[] { "sprite1", "sprite2", "sprite3", "sprite4" }, Resources.LoadAllTemplates("Prefabs").Select(t => t.Name).ToArray());
        Assert.NotNull(Resources.LoadSprite("Prefabs/pulnaStar"));
        // Repeated loads must give the same instance, because the map tests compare sprites by
        // reference.
        Assert.Same(Resources.LoadSprite("Prefabs/pulnaStar"), Resources.LoadSprite("Prefabs/pulnaStar"));
    }

    [Fact]
    public async Task Compiling_ahead_runs_once_a_process_and_compiles_thousands_of_methods_without_failing()
    {
        Task<int> first = KettlemoorGame.StartCompilingAhead();
        Assert.Same(first, KettlemoorGame.StartCompilingAhead());
        // Every method of the engine and the game, the generic board and its modules once: thousands, none thrown.
        Assert.True(await first.WaitAsync(TimeSpan.FromMinutes(2)) > 3000);
    }

    [Fact]
    public void The_host_runtime_reads_the_settings_for_its_stand_ins()
    {
        string folder = Path.Combine(Path.GetTempPath(), "kettlemoor-boot-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            File.WriteAllText(Path.Combine(folder, GameSettings.FileName),
                """{ "AdvertStandIn": { "Outcome": "Fail", "Seconds": 0.5 }, "AdvertGameId": "1234567" }""");
            KettlemoorGame.ResetStatics();
            var runtime = KettlemoorGame.CreateRuntime(new RuntimeOptions { DataFolder = folder, Clock = GameClock.Fixed(new DateTime(2026, 1, 1)) });
            Assert.Equal("1234567", GameSettings.Current.AdvertGameId);
            ShowResult? got = null;
            runtime.Adverts.Initialize(GameSettings.Current.AdvertGameId, false);
            runtime.Adverts.Show("rewardedVideo", r => got = r);
            // 40 frames of 1/60 s make about 0.67 s, past the configured 0.5 s, so the failed
            // outcome has been reported.
            for (int i = 0; i < 40; i++) runtime.Frame(1.0 / 60);
            Assert.Equal(ShowResult.Failed, got);
        }
        finally
        {
            Directory.Delete(folder, true);
            KettlemoorGame.ResetStatics();
        }
    }
}
