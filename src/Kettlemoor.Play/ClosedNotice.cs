using System.Globalization;

namespace Kettlemoor.Play;

/// <summary>
/// The last message a page gets when the game has ended: it says so in place of the game, with the command that
/// starts it again (with this run's port, address and data folder), so that nobody plays on a dead screen.
/// </summary>
public static class ClosedNotice
{
    public const string Text = "The game has been closed";
    public const string FailedText = "The game stopped on an error and has been closed";

    public static Dictionary<string, object?> Message(PlayOptions options, bool failed) => new(StringComparer.Ordinal)
    {
        ["t"] = "closed",
        ["text"] = failed ? FailedText : Text,
        ["command"] = RestartCommand(options),
    };

    public static string RestartCommand(PlayOptions options)
    {
        var args = new List<string>();
        if (options.Port != PlayOptions.DefaultPort) args.AddRange(["--port", options.Port.ToString(CultureInfo.InvariantCulture)]);
        if (options.AddressGiven) args.AddRange(["--address", options.Address.ToString()]);
        if (options.DataFolder is { } data) args.AddRange(["--data", Quote(data)]);
        string command = "dotnet run --project src/Kettlemoor.Play";
        return args.Count == 0 ? command : command + " -- " + string.Join(' ', args);
    }

    // Quoted for a POSIX shell when it holds anything but plain path characters.
    private static string Quote(string value) =>
        value.All(c => char.IsAsciiLetterOrDigit(c) || c is '/' or '.' or '-' or '_' or ':' or '\\') ? value : "'" + value.Replace("'", "'\\''", StringComparison.Ordinal) + "'";
}
