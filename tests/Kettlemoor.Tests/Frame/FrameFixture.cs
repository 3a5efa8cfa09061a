using Kettlemoor.Engine;
using Kettlemoor.Engine.Testing;

namespace Kettlemoor.Tests.Frame;

/// <summary>
/// A board of a class that does not exist yet, standing in under its catalogue name: its class-level fields are
/// this class's, and it has no modules, no grid of its own but <see cref="_items"/> and no rebuild.
/// </summary>
public sealed class FakeBoard(string name) : Kettlemoor.Board
{
    public static bool canPlay;
    public static bool lvlfinished;
    public static int txpl;
    public static bool txpll;
    public static bool txpll2;
    public static bool startOfextraMoves;
    public static GridItem[,]? _items;

    public override string ClassName => name;

    private protected override bool InputFlag { get => canPlay; set => canPlay = value; }

    public override bool Finished { get => lvlfinished; set => lvlfinished = value; }

    public override GridItem[,] Grid => _items ?? new GridItem[0, 0];

    protected internal override bool InputMayOpen => !lvlfinished;

    private protected override bool ModulesCloseGate => false;

    private protected override bool ModulesCloseOwnGate => false;

    public override int NarrationStep => txpl;

    public override bool NarrationClosing => txpll;

    public override bool NarrationSignal { get => txpll2; set => txpll2 = value; }

    /// <summary>Whether the stand-in has an extra-moves offer (a test of a class without one says so).</summary>
    public bool HasOffer { get; init; } = true;

    public override bool HasExtraMovesOffer => HasOffer;

    public override bool ExtraMovesOpened => HasOffer && startOfextraMoves;

    public override IReadOnlyList<object> ServingModules => [];

    public override IReadOnlyList<IBoardModule> SwitchedOn => [];

    public override ModuleWaits RebuildWaits => ModuleWaits.None;

    public override int MinRun => 3;

    public override bool IsSkippedCentre(int x, int y) => false;

    public override bool GiveMeHint25(GridItem a, GridItem b, GridItem c, GridItem d, GridItem e, GridItem f) => false;

    public override bool Rebuilding => false;

    public override System.Collections.IEnumerator RunRebuild()
    {
        yield break;
    }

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
            LevelBoards.StandIn(new FakeBoard(fakeBoardClass));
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
            LevelBoards.StandIn(null);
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
