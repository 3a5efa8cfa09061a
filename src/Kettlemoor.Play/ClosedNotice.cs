using System.Globalization;

namespace Kettlemoor.Play;

/// <summary>
/// The last message a page gets when the game has ended: it says so in place of the game, with the command that
/// starts it again (with the port, address and data folder the player gave), so that nobody plays on a dead screen.
/// </summary>
public static class ClosedNotice
{
    public const string Text = "The game has been closed";
    public const string FailedText = "The game stopped on an error and has been closed";

    public static Dictionary<string, object?> Message(string restartCommand, bool failed) => new(StringComparer.Ordinal)
    {
        ["t"] = "closed",
        ["text"] = failed ? FailedText : Text,
        ["command"] = restartCommand,
    };

    /// <summary>
    /// The command that starts the game as these options do. The port is named only when one was asked for: a run on
    /// the default port that gave way to a free one starts again the same way, rather than on a port chosen by chance.
    /// </summary>
    public static string RestartCommand(PlayOptions options)
    {
        var args = new List<string>();
        if (options.PortGiven || options.Port != PlayOptions.DefaultPort) args.AddRange(["--port", options.Port.ToString(CultureInfo.InvariantCulture)]);
        if (options.AddressGiven) args.AddRange(["--address", options.Address.ToString()]);
        if (options.DataFolder is { } data) args.AddRange(["--data", Quote(data)]);
        string command = "dotnet run --project src/Kettlemoor.Play";
        return args.Count == 0 ? command : command + " -- " + string.Join(' ', args);
    }

    // Quoted for a POSIX shell when it holds anything but plain path characters.
    private static string Quote(string value) =>
        value.All(c => char.IsAsciiLetterOrDigit(c) || c is '/' or '.' or '-' or '_' or ':' or '\\') ? value : "'" + value.Replace("'", "'\\''", StringComparison.Ordinal) + "'";
}
