using System.Text.Json;
using BenchmarkDotNet.Attributes;
using Kettlemoor.Engine.Testing;
using Kettlemoor.Play;

namespace Kettlemoor.Bench;

// The host's part of a frame with one page watching: reading what is drawn, making the message of what changed and
// serialising it as the server sends it, on level 2 at rest (nothing to send) and on level 2 while a ring turns (six
// pieces move every frame).
[MemoryDiagnoser]
[MedianColumn]
public class HostBenchmarks
{
    private Driver? driver;
    private GameGrid board = null!;
    private PageWatching page = null!;

    [GlobalSetup]
    public void Setup()
    {
        driver = BenchGames.WithProgress();
        board = BenchGames.LevelAtRest(driver);
        page = new PageWatching(driver.Runtime);
    }

    [GlobalCleanup]
    public void Cleanup() => driver?.Dispose();

    [Benchmark]
    public int SnapshotAndMessageAtRest() => Serialised(page.Next());

    [Benchmark]
    public int SnapshotAndMessageWhileARingTurns()
    {
        // Six pieces a little up, or back down, as in a frame of a turn.
        up = !up;
        for (int i = 0; i < 6; i++)
        {
            var t = GameGrid._items[2 + i % 3, 3 + i / 3].Transform;
            t.Position = t.Position + new Engine.Vector3(0, up ? 0.01f : -0.01f, 0);
        }
        return Serialised(page.Next());
    }

    // The bytes the server would send for the message (none for no message).
    private static int Serialised(Dictionary<string, object?>? message) =>
        message is null ? 0 : JsonSerializer.SerializeToUtf8Bytes(message).Length;

    private bool up;
}

/// <summary>What the host does for a page watching the game each frame: reads what is drawn and makes the message of what changed.</summary>
internal sealed class PageWatching
{
    private readonly Engine.Runtime runtime;
    private readonly SnapshotBuilder builder = new();
    private readonly StateStream stream = new();

    /// <summary>A page that has been sent the whole scene as it stands.</summary>
    public PageWatching(Engine.Runtime runtime)
    {
        this.runtime = runtime;
        Next();
    }

    /// <summary>The message of what changed since the last, or null when nothing did.</summary>
    public Dictionary<string, object?>? Next() => stream.Next(builder.Build(runtime));
}
