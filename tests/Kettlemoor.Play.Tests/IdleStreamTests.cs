using Kettlemoor.Engine;
using Kettlemoor.Engine.Testing;

namespace Kettlemoor.Play.Tests;

/// <summary>A game at rest costs the stream nothing; a change sends what changed and nothing else.</summary>
public sealed class IdleStreamTests : IDisposable
{
    private readonly Driver _driver;
    private readonly SnapshotBuilder _builder = new();
    private readonly StateStream _stream = new();
    private GameGrid? _board;

    public IdleStreamTests()
    {
        // Level 2, entered before, with full lives, settled past its start; the hint is held back throughout.
        _driver = KettlemoorGame.CreateDriver(new DriverOptions { Seed = 1 });
        Kettlemoor.Tests.Board.BoardBot.StoreProgress();
        _driver.Boot(16);
        for (int i = 0; i < 600; i++) Frame();
        Assert.True(GameGrid.canPlay);
    }

    public void Dispose() => _driver.Dispose();

    private Dictionary<string, object?>? Next() => _stream.Next(_builder.Build(_driver.Runtime));

    // A frame with the hint held back, so that the board stays as it is.
    private void Frame()
    {
        _board ??= _driver.Get("GameGrid").GetComponent<GameGrid>()!;
        _board.ct3 = 10f;
        _driver.Frame();
    }

    [Fact]
    public void A_frame_with_no_change_builds_no_snapshot_sends_nothing_and_allocates_nothing()
    {
        Assert.True((bool)Next()!["full"]!);
        var first = _builder.Build(_driver.Runtime);
        for (int i = 0; i < 60; i++)
        {
            Frame();
            Next();
        }

        long before = GC.GetAllocatedBytesForCurrentThread();
        int sent = 0;
        for (int i = 0; i < 60; i++)
        {
            Frame();
            if (Next() is not null) sent++;
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal((0, 0L), (sent, allocated));
        Assert.Same(first, _builder.Build(_driver.Runtime));
    }

    [Fact]
    public void A_level_at_rest_changes_nothing_shown_so_its_frames_read_nothing()
    {
        _builder.Build(_driver.Runtime);
        int reads = _builder.Reads, shown = _driver.Runtime.ShownChanges;
        for (int i = 0; i < 120; i++)
        {
            Frame();
            _builder.Build(_driver.Runtime);
        }
        Assert.Equal((shown, reads), (_driver.Runtime.ShownChanges, _builder.Reads));

        // A tap turns a ring: read again from its first frame.
        _driver.Press(GameGrid._items[3, 5].GameObject);
        Frame();
        _builder.Build(_driver.Runtime);
        Assert.Equal(reads + 1, _builder.Reads);
    }

    [Fact]
    public void The_first_scene_at_rest_changes_nothing_shown()
    {
        using var driver = KettlemoorGame.CreateDriver(new DriverOptions { Seed = 1 });
        driver.Boot(0);
        driver.Advance(5);
        int shown = driver.Runtime.ShownChanges;
        driver.Advance(2);
        Assert.Equal(shown, driver.Runtime.ShownChanges);
    }

    [Fact]
    public void A_tap_that_rotates_a_ring_without_a_run_sends_only_the_six_pieces_changes_and_the_lamp()
    {
        Frame();
        var first = _builder.Build(_driver.Runtime);
        _stream.Next(first);
        var names = first.Objects.ToDictionary(o => o.Id.ToString(System.Globalization.CultureInfo.InvariantCulture), o => (string)o.Props["name"]!);
        int score = ScoreManager.score;

        var centre = GameGrid._items[3, 5].GameObject;
        _driver.Press(centre);
        var changed = new HashSet<string>();
        int messages = 0;
        do
        {
            if (Next() is { } message)
            {
                messages++;
                Assert.Equal(["frame", "set", "t"], message.Keys.Order());
                changed.UnionWith(((Dictionary<string, object?>)message["set"]!).Keys);
            }
            Frame();
        } while (!GameGrid.canPlay);
        Frame();
        Next();
        Assert.Null(Next());

        // The ring turns and, as it made no run, turns back; the lamp shows input closed meanwhile and open again.
        Assert.Equal(score, ScoreManager.score);
        Assert.InRange(messages, 60, 200);
        var drawn = changed.Select(id => names[id]).ToList();
        Assert.True(drawn.Count == 7, string.Join(", ", drawn));
        Assert.Equal(6, drawn.Count(name => name.StartsWith("Sprite [", StringComparison.Ordinal)));
        Assert.Contains("lampa", drawn);
    }

    [Fact]
    public async Task A_watched_scene_at_rest_is_not_read_and_wakes_the_host_a_few_times_a_second_until_a_press()
    {
        var (driver, host) = SmallSceneHost();
        using var folder = driver;
        using var game = host;
        host.Start();
        using var watching = await host.WatchAsync();
        Assert.True(await Poll.Until(() => host.Counts.Frames > 30));

        // Read without a request, which would wake the host: at rest for two seconds of frames.
        var before = host.Counts;
        Assert.True(await Poll.Until(() => host.Counts.Frames >= before.Frames + 120, 30));
        var after = host.Counts;
        Assert.Equal(before.SnapshotReads, after.SnapshotReads);
        // Frame by frame it would wake at least once a frame; at rest it sleeps through six at a time (in sleeps of at most 50 ms).
        Assert.InRange(after.Wakes - before.Wakes, 1, (after.Frames - before.Frames) / 2);

        var published = host.NextSnapshot;
        Assert.True(host.Press(540, 300)); // the button adds ten to the tally
        await published.WaitAsync(TimeSpan.FromSeconds(10));
        Assert.Contains(host.Latest.Objects, o => (string?)o.Props["text"] == "Tally: 10");
    }

    [Fact]
    public async Task The_host_builds_snapshots_only_while_a_page_watches()
    {
        var (driver, host) = SmallSceneHost();
        using var folder = driver;
        using var game = host;
        var unwatched = host.Latest;
        host.Start();

        Assert.True(host.Press(540, 300)); // the button adds ten to the tally
        Assert.True(await Poll.Until(async () => await host.InvokeAsync(rt => rt.FrameCount) > 10));
        Assert.Same(unwatched, host.Latest);

        using (await host.WatchAsync())
        {
            Assert.Contains(host.Latest.Objects, o => (string?)o.Props["text"] == "Tally: 10");
        }
    }

    // The test's small scene served by a host of its own, in the data folder of a driver (removed with it).
    private static (Driver Driver, GameHost Host) SmallSceneHost()
    {
        var driver = new Driver(new DriverOptions { Scenes = [new SmallScene()], Resources = [new SmallSceneResources()] });
        Assert.True(PlayOptions.TryParse(["--scene", SmallScene.SceneName, "--seed", "3"], out var options, out _));
        options.ExtraScenes = [new SmallScene()];
        options.ExtraResources = [new SmallSceneResources()];
        options.DataFolder = driver.DataFolder;
        var session = GameSession.Open(options, null, out _)!;
        return (driver, new GameHost(session, TextWriter.Null));
    }
}
