using System.Globalization;

namespace Kettlemoor.Engine;

/// <summary>Frame time of the running game. Scaled time stops while the time scale is 0.</summary>
public static class Time
{
    private static Runtime R => Runtime.Current;
    public static float DeltaTime => (float)R.DeltaTime;
    public static float UnscaledDeltaTime => (float)R.UnscaledDeltaTime;
    public static float TimeScale { get => R.TimeScale; set => R.TimeScale = Math.Max(0f, value); }
    /// <summary>Scaled seconds since the application started.</summary>
    public static float TimeSinceStart => (float)R.ScaledTime;
    public static float UnscaledTime => (float)R.UnscaledTime;
    public static int FrameCount => R.FrameCount;
}

/// <summary>The local date and time. Tests and the headless driver set it; the real host follows the system clock.</summary>
public static class Clock
{
    public static DateTime Now => Runtime.Current.Clock.Now;
    public static DateTime UtcNow => Now.ToUniversalTime();
    public static DateTime Today => Now.Date;
    public static void Set(DateTime localNow) => Runtime.Current.Clock.Set(localNow);
}

/// <summary>A settable clock; it moves on with unscaled frame time.</summary>
public sealed class GameClock
{
    private DateTime _now;
    private readonly bool _system;

    private GameClock(DateTime now, bool system) { _now = now; _system = system; }

    public static GameClock Fixed(DateTime localNow) => new(DateTime.SpecifyKind(localNow, DateTimeKind.Local), false);
    public static GameClock System() => new(DateTime.Now, true);

    public DateTime Now => _system ? DateTime.Now : _now;
    public void Set(DateTime localNow) => _now = DateTime.SpecifyKind(localNow, DateTimeKind.Local);
    public void Advance(double seconds)
    {
        if (!_system) _now = _now.AddTicks((long)Math.Round(seconds * TimeSpan.TicksPerSecond));
    }
}

/// <summary>Invariant-culture formatting for numbers and durations shown by the game.</summary>
public static class Format
{
    /// <summary>
    /// A duration in seconds as a TimeSpan text ("00:19:58.9900000"), rounded to whole milliseconds first so that
    /// a float such as 1198.99 does not print as 1198.9899902. It never throws: a duration beyond what a TimeSpan
    /// holds prints as the longest one of its sign, and a value that is not a number as zero.
    /// </summary>
    public static string Duration(double seconds)
    {
        double milliseconds = double.IsNaN(seconds) ? 0 : Math.Clamp(Math.Round(seconds * 1000.0, MidpointRounding.AwayFromZero), -LongestMilliseconds, LongestMilliseconds);
        return TimeSpan.FromMilliseconds(milliseconds).ToString("c", CultureInfo.InvariantCulture);
    }

    // Whole milliseconds just inside TimeSpan's range (the range's own bounds do not survive a round trip through double).
    private const double LongestMilliseconds = 922_337_203_685_000;

    public static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);
    public static string Number(float value) => value.ToString(CultureInfo.InvariantCulture);
}

public enum LogLevel { Info, Warning, Error }

public readonly record struct LogEntry(LogLevel Level, string Message);

/// <summary>The game's log. Lines are kept in memory for tests and the host; nothing secret is ever written here.</summary>
public static class Log
{
    public static void Info(string message) => Runtime.Current.AddLog(LogLevel.Info, message);
    public static void Warning(string message) => Runtime.Current.AddLog(LogLevel.Warning, message);
    public static void Error(string message) => Runtime.Current.AddLog(LogLevel.Error, message);
    public static IReadOnlyList<LogEntry> Lines => Runtime.Current.LogLines;
    public static void Clear() => Runtime.Current.ClearLog();
}
