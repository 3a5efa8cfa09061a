using System.Text.Json;
using Microsoft.Playwright;

namespace Kettlemoor.Play.Tests;

/// <summary>
/// Debian's Chromium driven by Playwright, headless. The browser is the machine's own (on PATH, or the file named
/// by KETTLEMOOR_CHROMIUM); nothing is ever downloaded. The sandbox is switched off only when running as root,
/// where Chromium refuses to start with it.
/// </summary>
public sealed class Browser : IAsyncLifetime
{
    public const string Setting = "KETTLEMOOR_CHROMIUM";

    private IPlaywright? _playwright;
    public IBrowser Chromium { get; private set; } = null!;

    /// <summary>
    /// Why a browser test is skipped here, or null: without a Chromium outside CI. Under CI (CI=true), where
    /// .ci/prepare installs one first, a browser test always runs and a missing browser fails it.
    /// </summary>
    public static string? SkipReason()
    {
        bool ci = string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase);
        return !ci && !Available()
            ? $"no Chromium on this machine: install Debian's package 'chromium' (.ci/prepare does) or set {Setting}"
            : null;
    }

    /// <summary>Whether a Chromium can be found, without throwing.</summary>
    public static bool Available()
    {
        try
        {
            FindChromium();
            return true;
        }
        catch (InvalidOperationException)
        {
            return false;
        }
    }

    public static string FindChromium()
    {
        string? configured = Environment.GetEnvironmentVariable(Setting);
        if (!string.IsNullOrEmpty(configured))
            return File.Exists(configured) ? configured : throw new InvalidOperationException($"{Setting} names {configured}, which does not exist");
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
            foreach (var name in (string[])["chromium", "chromium-browser"])
            {
                string candidate = Path.Combine(dir, name);
                if (File.Exists(candidate)) return candidate;
            }
        throw new InvalidOperationException($"no Chromium found: install Debian's package 'chromium' (.ci/prepare does) or set {Setting}");
    }

    public async Task InitializeAsync()
    {
        _playwright = await Playwright.CreateAsync();
        bool root = Environment.UserName == "root";
        Chromium = await _playwright.Chromium.LaunchAsync(new BrowserTypeLaunchOptions
        {
            ExecutablePath = FindChromium(),
            Headless = true,
            Args = root ? ["--no-sandbox"] : [],
        });
    }

    public async Task DisposeAsync()
    {
        if (Chromium is not null) await Chromium.CloseAsync();
        _playwright?.Dispose();
    }

    /// <summary>A phone-shaped page on the game's address.</summary>
    public async Task<IPage> OpenAsync(Uri address)
    {
        var page = await Chromium.NewPageAsync(new BrowserNewPageOptions { ViewportSize = new ViewportSize { Width = 540, Height = 960 } });
        await page.GotoAsync(address.ToString());
        return page;
    }

    /// <summary>A phone-shaped page on the game, which then opens a level as a player who has reached it.</summary>
    public async Task<IPage> OpenLevelAsync(ServedGame game, string scene, int level)
    {
        var page = await OpenAsync(game.Address);
        await game.EnterLevelAsync(scene, wlvlcomp: level, wlvlfail: level);
        return page;
    }

    /// <summary>Runs a test on a page; on failure a screenshot of the page is kept in TestResults.</summary>
    public static async Task KeepScreenshotOnFailure(IPage page, string test, Func<Task> body)
    {
        try
        {
            await body();
        }
        catch (Exception failure)
        {
            string folder = Path.Combine(TestProjectFolder(), "TestResults");
            Directory.CreateDirectory(folder);
            string file = Path.Combine(folder, $"{test}-{DateTime.UtcNow:yyyyMMdd-HHmmss}.png");
            try
            {
                await page.ScreenshotAsync(new PageScreenshotOptions { Path = file });
            }
            catch (PlaywrightException e)
            {
                throw new InvalidOperationException($"{failure.Message} (no screenshot: {e.Message})", failure);
            }
            throw new InvalidOperationException($"{failure.Message} (screenshot: {file})", failure);
        }
    }

    private static string TestProjectFolder()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Kettlemoor.Play.Tests.csproj"))) return dir.FullName;
        return AppContext.BaseDirectory;
    }
}

/// <summary>What the page says it drew (its window.kettlemoor), read for the tests.</summary>
public sealed record PageView(bool Connected, string Scene, int Frame, IReadOnlyList<DrawnItem> Drawn, SheetView? Sheet = null, string? Closed = null,
    FieldView? Field = null, AnotherTab? Another = null, WorldView? World = null, NoticeView? Notice = null)
{
    public static async Task<PageView> ReadAsync(IPage page)
    {
        string json = await page.EvaluateAsync<string>("() => JSON.stringify(window.kettlemoor)");
        return JsonSerializer.Deserialize<PageView>(json, new JsonSerializerOptions { PropertyNameCaseInsensitive = true })!;
    }

    public DrawnItem? Find(string name) => Drawn.FirstOrDefault(d => d.Name == name);
}

/// <summary>
/// Where the page lets the world show (CSS pixels of the window): between the rows <see cref="Rows"/> (the head-up
/// bands above and below hide it) and nowhere inside the <see cref="Panels"/> (left, top, right, bottom).
/// </summary>
public sealed record WorldView(double[] Rows, IReadOnlyList<double[]> Panels);

/// <summary>The page's text field over the game's field: its label and the value the game holds.</summary>
public sealed record FieldView(string Label, string Value);

/// <summary>The notice of a tab whose game is played in another tab: when that tab was opened.</summary>
public sealed record AnotherTab(string Opened);

/// <summary>
/// The page's own notice over the game where the window cannot show it readably: "upright" (a phone on its side) or
/// "small" (a window too small), its text, and the window it asks for (CSS pixels).
/// </summary>
public sealed record NoticeView(string Kind, string Text, int Width, int Height);

/// <summary>A stand-in's sheet as the page drew it over the game, with its buttons' centres in CSS pixels.</summary>
public sealed record SheetView(int Id, string Kind, string? Title, string? Price, int? Left, IReadOnlyList<SheetButton> Buttons,
    IReadOnlyList<string>? Lines = null, string? Note = null);

public sealed record SheetButton(string Label, double X, double Y, double W, double H);

/// <summary>
/// One object as the page drew it, in CSS pixels of the window: its centre and box, its text's reach across
/// (<see cref="TextBox"/>) and down (<see cref="TextRows"/>) and size, a host's label's lines (left, top, right, bottom:
/// <see cref="LabelBox"/>), its layer ("hud", "cell", "bite") on a level, and the cell marks drawn under a piece
/// (<see cref="Blast"/>, <see cref="Rescue"/>); a playing effect's sparks, each as the box it reaches (left, top, right,
/// bottom: <see cref="Sparks"/>).
/// </summary>
public sealed record DrawnItem(int Id, string Name, bool Ui, string? Sprite, string? Art, string? Text, bool Button, bool? Interactable, double X, double Y, double W, double H, double Alpha, double[] Scale,
    string? Label = null, double[]? TextBox = null, string? Animation = null, double[]? TextRows = null, double? TextPx = null, string? Layer = null, bool Particles = false, bool Blast = false, bool Turned = false,
    double[]? LabelBox = null, bool Rescue = false, IReadOnlyList<double[]>? Sparks = null);

/// <summary>
/// A browser test. Without a Chromium on the machine it is skipped with the reason, so the test command works on a
/// fresh machine; under CI (CI=true), where .ci/prepare installs Chromium first, it always runs and a missing browser
/// fails it.
/// </summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class BrowserFactAttribute : FactAttribute
{
    public BrowserFactAttribute() => Skip = Browser.SkipReason();
}

/// <summary>A browser test over a table of cases, skipped or required as <see cref="BrowserFactAttribute"/> is.</summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class BrowserTheoryAttribute : TheoryAttribute
{
    public BrowserTheoryAttribute() => Skip = Browser.SkipReason();
}
