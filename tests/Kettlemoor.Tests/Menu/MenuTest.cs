using Kettlemoor.Engine;
using Kettlemoor.Engine.Testing;

namespace Kettlemoor.Tests.Menu;

// Every menu test runs the whole game through a headless driver: fresh class-level state, an empty data folder,
// a fixed clock at noon and the test fakes of the outside services.
public abstract class MenuTest : IDisposable
{
    protected static readonly DateTime Now = new(2026, 3, 14, 12, 0, 0, DateTimeKind.Local);

    protected MenuTest(int screenWidth = 1080, int screenHeight = 1920, double frameTime = 1.0 / 60.0, ulong seed = 7)
    {
        Game = KettlemoorGame.CreateDriver(new DriverOptions
        {
            Now = Now,
            Seed = seed,
            FrameTime = frameTime,
            ScreenWidth = screenWidth,
            ScreenHeight = screenHeight,
        });
    }

    protected Driver Game { get; }
    protected FakeAdvertService Ads => (FakeAdvertService)Game.Adverts;
    protected FakeSocialNetwork Social => (FakeSocialNetwork)Game.Social;
    protected TextSmooth Menu => Game.Get("TextSmooth").GetComponent<TextSmooth>()!;

    protected TextSmooth BootMenu()
    {
        Game.Boot(LevelCatalogue.MenuIndex);
        return Menu;
    }

    /// <summary>Writes the lives file as a previous run left it.</summary>
    protected static void SaveLives(int lives, float countdown, DateTime checkpoint)
    {
        TextSmooth.ammoW = lives;
        Version1animScript.vreme4 = countdown;
        TextSmooth.izlizaIgra = checkpoint;
        TextSmooth.SaveAmmo();
    }

    /// <summary>The coins as the file holds them.</summary>
    protected static int StoredCoins()
    {
        int inMemory = ShopScript.coins;
        ShopScript.LoadCoins();
        int stored = ShopScript.coins;
        ShopScript.coins = inMemory;
        return stored;
    }

    /// <summary>Presses a video button and lets the video run to its end; the menu pays it.</summary>
    protected void WatchVideo(Button button, ShowResult result = ShowResult.Finished)
    {
        Game.Click(button);
        Game.Frame();
        Ads.Report(result);
        Game.Frames(2);
    }

    protected void NextDay()
    {
        Game.AdvanceClock(TimeSpan.FromDays(1));
    }

    protected bool HasLogLine(string part) => Game.Log.Any(l => l.Message.Contains(part, StringComparison.Ordinal));

    public void Dispose()
    {
        Game.Dispose();
        GC.SuppressFinalize(this);
    }
}
