// Throwaway stand-in for the few engine members the save code needs until the engine layer lands.
namespace Kettlemoor.Engine;

/// <summary>
/// Keeps a data path, an in-memory log and a manually set clock in static members shared by the
/// whole process, so a value stays until some caller replaces or clears it.
/// </summary>
public static class Application
{
    public static string PersistentDataPath { get; set; } = Path.Combine(Path.GetTempPath(), "kettlemoor");
}

public enum LogLevel { Info, Warning, Error }

public sealed record LogEntry(LogLevel Level, string Message);

public static class Log
{
    private static readonly List<LogEntry> lines = [];
    /// <summary>
    /// The live list, not a copy: later entries show up in it and Clear empties it for whoever
    /// holds it.
    /// </summary>
    public static IReadOnlyList<LogEntry> Lines => lines;
    public static void Info(string message) => lines.Add(new LogEntry(LogLevel.Info, message));
    public static void Warning(string message) => lines.Add(new LogEntry(LogLevel.Warning, message));
    public static void Error(string message) => lines.Add(new LogEntry(LogLevel.Error, message));
    public static void Clear() => lines.Clear();
}

public static class Clock
{
    private static DateTime now = new(2024, 1, 1, 12, 0, 0, DateTimeKind.Local);
    public static DateTime Now => now;
    public static DateTime Today => now.Date;
    /// <summary>
    /// Relabels the kind without converting, so 10:00 UTC becomes 10:00 local; time stands still
    /// between calls.
    /// </summary>
    public static void Set(DateTime localNow) => now = DateTime.SpecifyKind(localNow, DateTimeKind.Local);
}
