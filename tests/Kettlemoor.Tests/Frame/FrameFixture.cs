using Kettlemoor.Engine;
using Kettlemoor.Engine.Testing;

namespace Kettlemoor.Tests.Frame;

/// <summary>Class-level fields of a board class that does not exist yet, registered under its catalogue name.</summary>
public static class FakeBoard
{
    public static bool canPlay;
    public static bool lvlfinished;
    public static int txpl;
    public static bool txpll;
    public static bool txpll2;
    public static bool startOfextraMoves;
    public static GridItem[,]? _items;

    /// <summary>These fields as the accessors of a board class of the given name.</summary>
    public static LevelBoard Accessors(string name) => new(
        name,
        (() => canPlay, v => canPlay = v),
        (() => lvlfinished, v => lvlfinished = v),
        () => txpl,
        () => txpll,
        (() => txpll2, v => txpll2 = v),
        () => startOfextraMoves,
        () => _items);

    public static void Reset()
    {
        canPlay = true;
        lvlfinished = false;
        txpl = 0;
        txpll = false;
        txpll2 = false;
        startOfextraMoves = false;
        _items = null;
    }
}

/// <summary>
/// A driver over small scenes of the test's own (named like the level scenes they stand for) and the game's
/// resources, with every class-level field reset; a board class may be stood in for by <see cref="FakeBoard"/>.
/// </summary>
public sealed class FrameFixture : IDisposable
{
    private readonly string? fakeName;

    public FrameFixture(string sceneName, Action build, string? fakeBoardClass = null, DriverOptions? options = null, int buildIndex = -1)
        : this([new SceneDefinition(buildIndex, sceneName, build)], fakeBoardClass, options)
    {
    }

    public FrameFixture(IReadOnlyList<ISceneDefinition> scenes, string? fakeBoardClass = null, DriverOptions? options = null)
    {
        KettlemoorGame.ResetStatics();
        FakeBoard.Reset();
        fakeName = fakeBoardClass;
        if (fakeBoardClass is not null)
        {
            LevelBoards.Register(FakeBoard.Accessors(fakeBoardClass));
        }

        options ??= new DriverOptions();
        options.Scenes = scenes;
        options.Resources = KettlemoorGame.Resources;
        Driver = new Driver(options);
    }

    public Driver Driver { get; }

    public void Dispose()
    {
        if (fakeName is not null)
        {
            LevelBoards.Forget(fakeName);
        }

        Driver.Dispose();
    }

    /// <summary>A UI text element.</summary>
    public static Text Label(string name, float x = 0, float y = 0)
    {
        var o = new GameObject(name);
        o.Transform.Position = new Vector3(x, y, 0);
        o.AddComponent<UiRect>();
        return o.AddComponent<Text>();
    }

    public static Image Picture(string name, float x = 0, float y = 0)
    {
        var o = new GameObject(name);
        o.Transform.Position = new Vector3(x, y, 0);
        o.AddComponent<UiRect>();
        return o.AddComponent<Image>();
    }

    public static Button Btn(string name, float x = 0, float y = 0)
    {
        var o = new GameObject(name);
        o.Transform.Position = new Vector3(x, y, 0);
        o.AddComponent<UiRect>();
        o.AddComponent<Text>();
        return o.AddComponent<Button>();
    }

    public static Camera MainCamera(Vector3 position)
    {
        var o = new GameObject("Main Camera");
        o.Transform.Position = position;
        return o.AddComponent<Camera>();
    }
}
