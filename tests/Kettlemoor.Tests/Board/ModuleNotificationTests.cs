using Kettlemoor.Tests.Frame;

namespace Kettlemoor.Tests.Board;

/// <summary>A module that writes down the notifications it hears and the questions it is asked; it may answer yes to all.</summary>
public sealed class HearingModule(HearingBoard board, ModuleSlot slot, string name, bool answers) : BoardModule<HearingBoard>(board, slot)
{
    public static readonly List<string> Calls = [];

    public override void EntryStarting() => Calls.Add($"{name} hears the entry");

    public override bool FirstPlayTest()
    {
        Calls.Add($"{name} asked the entry");
        return answers;
    }

    public override void BeforeTap(GridItem item) => Calls.Add($"{name} hears a tap");

    public override bool RefusesTap(GridItem item)
    {
        Calls.Add($"{name} asked the tap");
        return answers;
    }

    public override void BeforeFailureTest() => Calls.Add($"{name} hears the failure");

    public override bool DefersFailure()
    {
        Calls.Add($"{name} asked the failure");
        return answers;
    }
}

/// <summary>A board of the tests' own: a module early in the pipeline that answers yes to everything, one late that never does.</summary>
public sealed class HearingBoard : HexBoard<HearingBoard>
{
    public const string Scene = "HearingLevelScene";

    public HearingBoard()
    {
        Use(new HearingModule(this, ModuleSlot.LevelEnd, "late", answers: false));
        Use(new HearingModule(this, ModuleSlot.Controllers, "early", answers: true));
    }

    protected override IReadOnlyList<BoardLevel> Levels { get; } =
        [new(new LevelEntry(1, 1, Scene, 3, nameof(HearingBoard), 16), LevelTunings.Of(1)!)];
}

public class ModuleNotificationTests
{
    // A module whose question is never asked, because an earlier one answered first, still hears what it must
    // do its work at: the entry's start, every tap, every frame the level would be lost.
    [Fact]
    public void Every_module_hears_the_entry_the_tap_and_the_failure_though_an_earlier_one_answers_the_question()
    {
        HearingModule.Calls.Clear();
        using var fixture = new FrameFixture(HearingBoard.Scene, () => LevelSceneBuilder.Build<HearingBoard>(), buildIndex: 0);
        GameGrid.wlvlcomp = GameGrid.wlvlfail = 1;
        GameGrid.Save();
        fixture.Driver.Boot(0);
        Assert.Equal(["early hears the entry", "late hears the entry", "early asked the entry"], HearingModule.Calls);

        fixture.Driver.Advance(1.6);
        HearingModule.Calls.Clear();
        fixture.Driver.Press(HearingBoard._items[3, 5].GameObject);
        Assert.Equal(["early hears a tap", "late hears a tap", "early asked the tap"], HearingModule.Calls);

        HearingModule.Calls.Clear();
        MovesManager.moves = 0;
        fixture.Driver.Frame();
        Assert.Equal(["early hears the failure", "late hears the failure", "early asked the failure"], HearingModule.Calls);
        Assert.False(HearingBoard.lvlfinished);
    }
}
