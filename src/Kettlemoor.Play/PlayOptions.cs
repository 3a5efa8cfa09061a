using System.Globalization;
using System.Net;
using Kettlemoor.Engine;

namespace Kettlemoor.Play;

/// <summary>The program's command line: where to serve, where to keep the saves, which game to play.</summary>
public sealed class PlayOptions
{
    public const int DefaultPort = 5080;

    /// <summary>Address to bind; loopback unless one is given explicitly.</summary>
    public IPAddress Address { get; set; } = IPAddress.Loopback;
    public bool AddressGiven { get; set; }
    /// <summary>Port to bind; 0 takes any free port (the printed address tells which).</summary>
    public int Port { get; set; } = DefaultPort;
    /// <summary>Whether --port was given: only the default port gives way to a free one when it is taken.</summary>
    public bool PortGiven { get; set; }
    /// <summary>The game's private data folder; the engine's default when null.</summary>
    public string? DataFolder { get; set; }
    /// <summary>Seed of the game's random source; a fresh one each run when null.</summary>
    public ulong? Seed { get; set; }
    /// <summary>Scene to start at, by name or build index; the first scene when null.</summary>
    public string? Scene { get; set; }
    /// <summary>Seconds of game time to run without a server, then print the scene and the log.</summary>
    public double? HeadlessSeconds { get; set; }
    public bool ShowHelp { get; set; }

    /// <summary>How long a page may take over one message once it has begun sending it; past it its connection is closed.</summary>
    internal TimeSpan MessageTimeout { get; set; } = TimeSpan.FromSeconds(30);
    /// <summary>The server's clock: the once-a-second log limits and <see cref="MessageTimeout"/> (a test's own clock).</summary>
    internal TimeProvider ServerClock { get; set; } = TimeProvider.System;

    /// <summary>Scenes and resources played beside the game's own (a test's small scenes).</summary>
    internal IReadOnlyList<ISceneDefinition> ExtraScenes { get; set; } = [];
    internal IReadOnlyList<IResourceSet> ExtraResources { get; set; } = [];

    public const string Usage =
        """
        Kettlemoor: plays the game in a browser served from this machine.

          dotnet run --project src/Kettlemoor.Play [options]

          --port N           port to serve on (default 5080, or a free port when 5080 is taken; 0 takes any free port)
          --address IP       address to bind (default 127.0.0.1; anything else is reachable from other machines)
          --data DIR         the game's data folder (save files; default: Kettlemoor in the per-user data folder);
                             one game at a time may use a folder
          --seed N           seed of the random source, for a repeatable game
          --scene NAME|N     scene to start at, by name or build index (default: the first scene)
          --headless SECS    run SECS seconds of game time without a server, print the scene and the log
          --help             this text
        """;

    private static readonly string[] ValueOptions = ["--port", "--address", "--data", "--seed", "--scene", "--headless"];

    /// <summary>Reads the arguments; a wrong one is reported in <paramref name="error"/>.</summary>
    public static bool TryParse(IReadOnlyList<string> args, out PlayOptions options, out string? error)
    {
        options = new PlayOptions();
        error = null;
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            if (arg is "--help" or "-h")
            {
                options.ShowHelp = true;
                continue;
            }

            if (i + 1 >= args.Count || !arg.StartsWith("--", StringComparison.Ordinal))
            {
                error = arg.StartsWith("--", StringComparison.Ordinal) ? $"{LogText.Argument(arg)} needs a value" : $"unknown argument '{LogText.Argument(arg)}'";
                return false;
            }

            string value = args[++i];
            // An empty value is a slip of the shell (an unset variable, a stray pair of quotes), never a choice: a
            // blank data folder would be the working folder, a blank scene no scene at all.
            if (string.IsNullOrWhiteSpace(value) && ValueOptions.Contains(arg))
            {
                error = $"{arg} needs a value, not an empty one";
                return false;
            }
            switch (arg)
            {
                case "--port":
                    if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out int port) || port > 65535)
                    {
                        error = $"--port must be a number from 0 to 65535, not '{LogText.Argument(value)}'";
                        return false;
                    }
                    options.Port = port;
                    options.PortGiven = true;
                    break;
                case "--address":
                    if (!IPAddress.TryParse(value, out var address))
                    {
                        error = $"--address must be an IP address, not '{LogText.Argument(value)}'";
                        return false;
                    }
                    options.Address = address;
                    options.AddressGiven = true;
                    break;
                case "--data":
                    options.DataFolder = Path.GetFullPath(value);
                    break;
                case "--seed":
                    if (!ulong.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out ulong seed))
                    {
                        error = $"--seed must be a whole number, not '{LogText.Argument(value)}'";
                        return false;
                    }
                    options.Seed = seed;
                    break;
                case "--scene":
                    options.Scene = value;
                    break;
                case "--headless":
                    if (!double.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out double secs) || !double.IsFinite(secs) || secs < 0)
                    {
                        error = $"--headless must be a number of seconds, not '{LogText.Argument(value)}'";
                        return false;
                    }
                    options.HeadlessSeconds = secs;
                    break;
                default:
                    error = $"unknown option '{LogText.Argument(arg)}'";
                    return false;
            }
        }
        return true;
    }
}
