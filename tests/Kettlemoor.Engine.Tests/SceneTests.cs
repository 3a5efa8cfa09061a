/*
 * Checks when a scene change takes effect: a requested scene replaces the active one at the end of
 * the frame, an unknown one is refused, and a background load waits for permission. Each test
 * boots scene 0 through a driver, requests a change and steps frames, since the switch happens
 * only as a frame runs. The last test reads garbage collector generations after a switch.
 */
using System.Collections;
using Kettlemoor.Engine.Testing;

namespace Kettlemoor.Engine.Tests;

public class SceneTests
{
    private static Driver TwoScenes(List<string> journal) => Fixture.Make(s =>
    {
        s.Add(new SceneDefinition(0, "First", () =>
        {
            var r = new GameObject("first").AddComponent<Recorder>();
            r.Journal = journal; r.Tag = "first";
            r.StartWith = x => Forever(x);
        }));
        // Index 4 rather than 1 shows that a scene is known by its declared index, not its place
        // in the list.
        s.Add(new SceneDefinition(4, "Second", () =>
        {
            var r = new GameObject("second").AddComponent<Recorder>();
            r.Journal = journal; r.Tag = "second";
        }));
    });

    /// <summary>
    /// Never ends by itself, so the running count drops to zero only because its scene was
    /// replaced.
    /// </summary>
    private static IEnumerator Forever(Recorder r) { while (true) yield return null; }

    [Fact]
    public void Opening_a_scene_replaces_the_active_one_at_the_end_of_the_frame()
    {
        var journal = new List<string>();
        using var d = TwoScenes(journal);
        d.Boot(0);
        Assert.Equal(1, d.Runtime.RunningSequences);
        SceneManager.LoadScene("Second");
        Assert.Equal("First", SceneManager.ActiveScene.Name);
        d.Frame();
        Assert.Equal(new SceneInfo("Second", 4), SceneManager.ActiveScene);
        Assert.Equal(0, d.Runtime.RunningSequences);
        // The number after @ is the frame: Boot ran frame 1, the switch falls in frame 2, and the
        // new scene's Start waits for frame 3.
        Assert.Contains("first.OnDestroy@2", journal);
        Assert.Contains("second.Awake@2", journal);
        d.Frame();
        Assert.Contains("second.Start@3", journal);
    }

    [Theory]
    [InlineData(9)]
    [InlineData(-1)]
    public void An_unknown_scene_is_refused_with_a_log_line(int index)
    {
        using var d = TwoScenes(new List<string>());
        d.Boot(0);
        SceneManager.LoadScene(index);
        SceneManager.LoadScene("Nowhere");
        Assert.Null(SceneManager.LoadSceneAsync(index));
        d.Frames(3);
        Assert.Equal("First", SceneManager.ActiveScene.Name);
        // One error for each refused call: by index, by name and in the background.
        Assert.Equal(3, d.Log.Count(l => l.Level == LogLevel.Error));
    }

    [Fact]
    public void A_background_load_activates_when_allowed()
    {
        using var d = Fixture.Make(s =>
        {
            s.Add(new SceneDefinition(0, "First", () => { }));
            s.Add(new SceneDefinition(4, "Second", () => { }));
        }, options: new DriverOptions { BackgroundLoadFrames = 2 });
        d.Boot(0);
        var load = SceneManager.LoadSceneAsync(4)!;
        load.AllowSceneActivation = false;
        // Five frames outlast the two the load takes, so only the withheld permission holds it at
        // 0.9.
        d.Frames(5);
        Assert.Equal(0.9f, load.Progress);
        Assert.Equal("First", d.SceneName);
        load.AllowSceneActivation = true;
        d.Frame();
        Assert.True(load.IsDone);
        Assert.Equal("Second", d.SceneName);
    }

    private sealed class Maker : Script
    {
        public object? Made;

        public override void Start() => Made = new List<int>();
    }

    [Fact]
    public void A_host_that_settles_scenes_finds_what_a_scene_built_and_started_in_the_oldest_generation_after_its_first_frame()
    {
        using var d = Fixture.Make(s =>
        {
            s.Add(new SceneDefinition(0, "First", () => new GameObject("first")));
            s.Add(new SceneDefinition(1, "Second", () => new GameObject("second").AddComponent<Maker>()));
        });
        d.Runtime.SettlesScenes = true;
        d.Boot(0);
        SceneManager.LoadScene("Second");
        d.Frame();
        var maker = d.Get("second").GetComponent<Maker>()!;
        // The scene was built at the end of this frame, so Start, which makes the list, runs only
        // in the next one.
        Assert.Null(maker.Made);

        d.Frame();

        Assert.Equal(2, GC.GetGeneration(maker));
        Assert.Equal(2, GC.GetGeneration(maker.Made!));
    }
}
