using Kettlemoor.Engine.Testing;

namespace Kettlemoor.Tests.State;

// Every save-file test starts from the game's initial class-level state, through a headless driver
// with an empty data folder of its own, a fixed clock and an empty log.
public abstract class StateTest : IDisposable
{
    protected static readonly DateTime Now = new(2025, 3, 14, 9, 26, 53, DateTimeKind.Local);

    private readonly Driver driver;

    protected StateTest()
    {
        Folder = Directory.CreateTempSubdirectory("kettlemoor-state-").FullName;
        driver = KettlemoorGame.CreateDriver(new DriverOptions { DataFolder = Folder, Now = Now });
    }

    protected string Folder { get; }

    protected IReadOnlyList<Kettlemoor.Engine.LogEntry> Log => driver.Log;

    protected string PathOf(string file) => Folder + file;

    protected static void ResetStatics() => KettlemoorGame.ResetStatics();

    public void Dispose()
    {
        driver.Dispose();
        Directory.Delete(Folder, recursive: true);
        GC.SuppressFinalize(this);
    }
}
