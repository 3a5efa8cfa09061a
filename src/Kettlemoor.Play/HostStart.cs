using System.Net;
using System.Net.NetworkInformation;
using Kettlemoor.Engine;

namespace Kettlemoor.Play;

/// <summary>
/// What the served game and the headless run check before a game opens: the start scene, the address and the data
/// folder. A refusal is one line, and the program ends with <see cref="RefusedExitCode"/> having changed nothing.
/// </summary>
public static class HostStart
{
    public const int RefusedExitCode = 2;

    /// <summary>The data folder taken for the game, or null with the line that refuses the options.</summary>
    public static DataFolder? Check(PlayOptions options, TextWriter errors, out string? refusal) =>
        CheckOptions(options, out refusal) ? TakeFolder(options, errors, out refusal) : null;

    /// <summary>
    /// The checks that touch nothing: the start scene and the address. The served game runs them, then takes its port,
    /// and only then the data folder, so that a refused port leaves no folder made.
    /// </summary>
    public static bool CheckOptions(PlayOptions options, out string? refusal)
    {
        if (GameSession.FindStart(GameSession.ScenesOf(options), options.Scene, out refusal) is null) return false;
        if (options.AddressGiven && !IsOnThisMachine(options.Address))
        {
            refusal = $"--address {options.Address} is not an address of this machine; nothing was changed.";
            return false;
        }
        return true;
    }

    /// <summary>The data folder taken for the game (made when it is not there yet), or null with the line that refuses it.</summary>
    public static DataFolder? TakeFolder(PlayOptions options, TextWriter errors, out string? refusal)
    {
        refusal = null;
        bool given = options.DataFolder is not null;
        string? path = options.DataFolder ?? Runtime.UserDataFolder();
        var folder = path is null ? DataFolder.Throwaway(errors) : DataFolder.Take(path, given, errors, out refusal);
        if (folder is not null) options.DataFolder = folder.Path;
        return folder;
    }

    private static bool IsOnThisMachine(IPAddress address) =>
        address.Equals(IPAddress.Any) || address.Equals(IPAddress.IPv6Any) || IPAddress.IsLoopback(address)
        || NetworkInterface.GetAllNetworkInterfaces().SelectMany(n => n.GetIPProperties().UnicastAddresses).Any(u => u.Address.Equals(address));
}

/// <summary>The game's log echoed as it is written: information to the console, warnings and errors to the error stream.</summary>
internal sealed class LogEcho(TextWriter console, TextWriter errors) : TextWriter
{
    private const string InfoPrefix = "[" + nameof(Engine.LogLevel.Info) + "]";

    public override System.Text.Encoding Encoding => console.Encoding;

    public override void WriteLine(string? value) =>
        (value is not null && value.StartsWith(InfoPrefix, StringComparison.Ordinal) ? console : errors).WriteLine(value);

    public override void Write(char value) => console.Write(value);
}
