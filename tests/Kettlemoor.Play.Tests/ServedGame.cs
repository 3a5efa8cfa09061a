using System.Text;
using Kettlemoor.Engine;

namespace Kettlemoor.Play.Tests;

/// <summary>The program serving a game on a free loopback port with a fresh data folder and a fixed seed.</summary>
public sealed class ServedGame : IAsyncDisposable
{
    private readonly StringBuilder _console = new();
    private readonly string _dataFolder = Path.Combine(Path.GetTempPath(), "kettlemoor-play-" + Guid.NewGuid().ToString("N"));

    private ServedGame() { }

    public PlayServer Server { get; private set; } = null!;
    public Uri Address => Server.Address;
    public GameHost Host => Server.Host;
    public string DataFolder => _dataFolder;

    /// <summary>What the program printed so far.</summary>
    public string Console
    {
        get { lock (_console) return _console.ToString(); }
    }

    /// <summary>Serves the scene; <paramref name="configure"/> may set what the command line cannot (the server's clock).</summary>
    public static async Task<ServedGame> StartAsync(string scene = SmallScene.SceneName, ulong seed = 7, Action<PlayOptions>? configure = null)
    {
        var game = new ServedGame();
        Assert.True(PlayOptions.TryParse(["--port", "0", "--data", game._dataFolder, "--seed", seed.ToString(System.Globalization.CultureInfo.InvariantCulture), "--scene", scene], out var options, out _));
        if (scene == SmallScene.SceneName)
        {
            // The test's own scene is played beside the game's; the game's scenes are played as the program plays them.
            options.ExtraScenes = [new SmallScene()];
            options.ExtraResources = [new SmallSceneResources()];
        }
        configure?.Invoke(options);
        game.Server = await PlayServer.StartAsync(options, new LockedWriter(game._console)) ?? throw new InvalidOperationException("the game did not start:\n" + game.Console);
        return game;
    }

    /// <summary>A plain connection to the game's port, kept by the caller in <paramref name="held"/> (to be disposed), that sends nothing of itself.</summary>
    public async Task<System.Net.Sockets.TcpClient> ConnectAsync(List<System.Net.Sockets.TcpClient> held)
    {
        var client = new System.Net.Sockets.TcpClient();
        held.Add(client);
        await client.ConnectAsync(System.Net.IPAddress.Loopback, Address.Port).WaitAsync(TimeSpan.FromSeconds(10));
        return client;
    }

    /// <summary>Reads the engine on the game thread.</summary>
    public Task<T> Engine<T>(Func<Runtime, T> read) => Host.InvokeAsync(read).WaitAsync(TimeSpan.FromSeconds(10));

    /// <summary>Stores the progress and opens a level scene on the game thread.</summary>
    public Task EnterLevelAsync(string scene, int wlvlcomp, int wlvlfail) => Engine(_ =>
    {
        GameGrid.wlvlcomp = wlvlcomp;
        GameGrid.wlvlfail = wlvlfail;
        GameGrid.Save();
        SceneManager.LoadScene(scene);
        return 0;
    });

    private bool _disposed;

    /// <summary>Stops the server (which writes what its reports still count) and removes the data folder; once.</summary>
    public async ValueTask DisposeAsync()
    {
        if (_disposed) return;
        _disposed = true;
        await Server.DisposeAsync();
        try { Directory.Delete(_dataFolder, recursive: true); }
        catch (IOException) { }
    }

    private sealed class LockedWriter(StringBuilder target) : TextWriter
    {
        public override Encoding Encoding => Encoding.UTF8;
        public override void Write(char value) { lock (target) target.Append(value); }
        public override void Write(string? value) { lock (target) target.Append(value); }
        public override void WriteLine(string? value) { lock (target) target.Append(value).Append('\n'); }
    }
}
