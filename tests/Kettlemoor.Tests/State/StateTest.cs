using Kettlemoor.Engine;

namespace Kettlemoor.Tests.State;

// Every save-file test starts from the game's initial class-level state, an empty data folder of
// its own, a fixed clock and an empty log.
public abstract class StateTest : IDisposable
{
    protected static readonly DateTime Now = new(2025, 3, 14, 9, 26, 53, DateTimeKind.Local);

    protected StateTest()
    {
        Folder = Directory.CreateTempSubdirectory("kettlemoor-state-").FullName;
        ResetStatics();
        Application.PersistentDataPath = Folder;
        Clock.Set(Now);
        Log.Clear();
    }

    protected string Folder { get; }

    protected string PathOf(string file) => Folder + file;

    protected static void ResetStatics()
    {
        foreach (var type in new[] { typeof(GameGrid), typeof(Version1animScript), typeof(InventoryScript),
                     typeof(ShopScript), typeof(TextSmooth), typeof(AchievementsScript) })
        {
            type.TypeInitializer?.Invoke(null, null);
        }
    }

    public void Dispose()
    {
        Directory.Delete(Folder, recursive: true);
        GC.SuppressFinalize(this);
    }
}
