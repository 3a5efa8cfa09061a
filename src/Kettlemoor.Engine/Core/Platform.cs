namespace Kettlemoor.Engine;

/// <summary>The window and the display.</summary>
public static class Screen
{
    /// <summary>Window width in pixels.</summary>
    public static int Width => Runtime.Current.ScreenWidth;
    /// <summary>Window height in pixels.</summary>
    public static int Height => Runtime.Current.ScreenHeight;
    /// <summary>The display's own resolution, which can differ from the window.</summary>
    public static Resolution CurrentResolution => Runtime.Current.DisplayResolution;
    public static void SetSize(int width, int height) => Runtime.Current.SetScreen(width, height);
}

public readonly record struct Resolution(int Width, int Height);

/// <summary>The application: its data folder, frame rate, links and quitting.</summary>
public static class Application
{
    /// <summary>The private data folder, without a trailing slash.</summary>
    public static string PersistentDataPath
    {
        get => Runtime.Current.DataFolder;
        set => Runtime.Current.DataFolder = value;
    }

    public static int TargetFrameRate
    {
        get => Runtime.Current.TargetFrameRate;
        set => Runtime.Current.TargetFrameRate = value;
    }

    /// <summary>Opens a link in the system's browser (the host decides how; tests read <see cref="OpenedUrls"/>).</summary>
    public static void OpenUrl(string url) => Runtime.Current.OpenUrl(url);
    public static IReadOnlyList<string> OpenedUrls => Runtime.Current.OpenedUrls;

    public static void Quit() => Runtime.Current.RequestQuit();
    public static bool QuitRequested => Runtime.Current.QuitRequested;
    public static bool IsPaused => Runtime.Current.IsPaused;
}

/// <summary>The primary pointer (touch or mouse button).</summary>
public static class Pointer
{
    /// <summary>The pointer went down in this frame, wherever it was.</summary>
    public static bool PressedThisFrame => Runtime.Current.LastPressFrame == Runtime.Current.FrameCount;
}
