using Microsoft.Playwright;

namespace Kettlemoor.Play.Tests;

/// <summary>
/// The screenshots in docs/screenshots that the README shows. The browser tests take them at their steps, but write
/// them only when KETTLEMOOR_SCREENSHOTS=1 asks for it, so that a test run leaves the working tree as it was:
/// <c>KETTLEMOOR_SCREENSHOTS=1 dotnet test tests/Kettlemoor.Play.Tests -c Release</c> brings them up to date.
/// </summary>
public static class Screenshots
{
    public const string Setting = "KETTLEMOOR_SCREENSHOTS";

    public static bool Wanted => Environment.GetEnvironmentVariable(Setting) == "1";

    /// <summary>Writes the page's screenshot as docs/screenshots/NAME.png when screenshots are asked for.</summary>
    public static async Task Keep(IPage page, string name)
    {
        if (!Wanted) return;
        await page.ScreenshotAsync(new PageScreenshotOptions { Path = Path.Combine(Folder(), name + ".png") });
    }

    private static string Folder()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Kettlemoor.sln"))) return Directory.CreateDirectory(Path.Combine(dir.FullName, "docs", "screenshots")).FullName;
        throw new InvalidOperationException("no Kettlemoor.sln above the tests");
    }
}
