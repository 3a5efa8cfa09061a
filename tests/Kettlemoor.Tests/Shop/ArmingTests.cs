/*
 * Checks how boosters move between the owned and the armed counts, and which of them a level
 * allows. A small scene builds one AddToInventoryScript panel with a row of buttons and texts for
 * each of the five kinds. The tests store owned counts, boot that scene and either press its
 * buttons, which obey caps and restrictions, or call AddTakeBtn directly. The counts are
 * class-level state shared with InventoryScript, and starting the panel returns armed boosters to
 * the owned ones.
 */
using Kettlemoor.Engine;

namespace Kettlemoor.Tests.Shop;

public sealed class ArmingTests : ShopTestBase
{
    /// <summary>
    /// Object names are a letter and the kind's number: a adds, g is the global add button, t takes
    /// back, o shows the owned count and n the armed one. The tests find them by these names.
    /// </summary>
    private sealed class PanelScene : ISceneDefinition
    {
        public int BuildIndex => -1;
        public string Name => "ArmingPanelTest";

        public void Build()
        {
            var panel = new GameObject("panel").AddComponent<AddToInventoryScript>();
            Button B(string n) => new GameObject(n).AddComponent<Button>();
            Text T(string n) => new GameObject(n).AddComponent<Text>();
            (panel.addSpark, panel.addSparkGlobal, panel.takeSpark, panel.howManySpark, panel.howManyGiveSpark) = (B("a0"), B("g0"), B("t0"), T("o0"), T("n0"));
            (panel.addBigSpark, panel.addBigSparkGlobal, panel.takeBigSpark, panel.howManyBigSpark, panel.howManyGiveBigSpark) = (B("a1"), B("g1"), B("t1"), T("o1"), T("n1"));
            (panel.addBomb, panel.addBombGlobal, panel.takeBomb, panel.howManyBomb, panel.howManyGiveBomb) = (B("a2"), B("g2"), B("t2"), T("o2"), T("n2"));
            (panel.addBackMove, panel.addBackMoveGlobal, panel.takeBackMove, panel.howManyBackMove, panel.howManyGiveBackMove) = (B("a3"), B("g3"), B("t3"), T("o3"), T("n3"));
            (panel.addFreeMove, panel.addFreeMoveGlobal, panel.takeFreeMove, panel.howManyFreeMove, panel.howManyGiveFreeMove) = (B("a4"), B("g4"), B("t4"), T("o4"), T("n4"));
            // The order must be that of the kind constants, because the loop uses the position as
            // the kind.
            var adds = new[] { panel.addSpark, panel.addBigSpark, panel.addBomb, panel.addBackMove, panel.addFreeMove };
            var takes = new[] { panel.takeSpark, panel.takeBigSpark, panel.takeBomb, panel.takeBackMove, panel.takeFreeMove };
            for (int kind = 0; kind < AddToInventoryScript.KindCount; kind++)
            {
                adds[kind]!.AddListener(panel.AddTakeBtn, kind);
                // One handler serves both directions: 0 to 4 arm a kind and 5 to 9 take it back.
                // Taking BackMove, kind 3, is therefore 3 + 5 = 8.
                takes[kind]!.AddListener(panel.AddTakeBtn, kind + AddToInventoryScript.KindCount);
            }
        }
    }

    public ArmingTests() => UseScenes(new PanelScene());

    private AddToInventoryScript Boot(int owned)
    {
        // Owned returns a reference, so the assignment changes the inventory count itself. The
        // counts are saved before the boot so that the stored stock matches them.
        for (int kind = 0; kind < AddToInventoryScript.KindCount; kind++) AddToInventoryScript.Owned(kind) = owned;
        InventoryScript.SaveShop();
        Driver.Boot("ArmingPanelTest");
        return Script<AddToInventoryScript>("panel");
    }

    private bool CanArm(int kind) => Driver.Get("a" + kind).GetComponent<Button>()!.Interactable;

    // Allowed kinds in the order Spark, SuperSpark, Ultra, BackMove, FreeMove.
    [Theory]
    [InlineData(1, "-----")]
    [InlineData(4, "-----")]
    [InlineData(5, "---B-")]
    [InlineData(6, "---BF")]
    [InlineData(9, "---BF")]
    [InlineData(10, "S--BF")]
    [InlineData(11, "SSUBF")]
    [InlineData(12, "SSUBF")]
    [InlineData(20, "SSUBF")]
    [InlineData(35, "-----")]
    [InlineData(36, "SSUBF")]
    public void Each_level_allows_its_boosters(int level, string allowed)
    {
        Boot(10);
        // Comes after the boot, because starting the panel clears the restrictions. The buttons
        // follow in the next frame.
        AddToInventoryScript.SetRestrictionsForLevel(level);
        Driver.Frame();
        // Only the dash matters to the check; the letters help the reader, and S stands for both
        // Spark and SuperSpark.
        for (int kind = 0; kind < AddToInventoryScript.KindCount; kind++)
            Assert.Equal(allowed[kind] != '-', CanArm(kind));
    }

    [Theory]
    [InlineData(AddToInventoryScript.Spark, 5)]
    [InlineData(AddToInventoryScript.SuperSpark, 3)]
    [InlineData(AddToInventoryScript.Ultra, 1)]
    [InlineData(AddToInventoryScript.BackMove, 5)]
    [InlineData(AddToInventoryScript.FreeMove, 3)]
    public void The_popup_caps_each_kind(int kind, int cap)
    {
        var panel = Boot(10);
        int pressed = 0;
        // Owning 10 is more than any cap, so the cap ends the loop and not an empty stock. The
        // limit of 20 ends it if the button never switches off.
        while (CanArm(kind) && pressed < 20)
        {
            Driver.Click(Driver.Get("a" + kind).GetComponent<Button>()!);
            pressed++;
        }
        Assert.Equal(cap, AddToInventoryScript.Armed(kind));
        // Arming moves boosters and creates none: five Sparks armed leave 5 owned, shown as "+5"
        // and "5 x".
        Assert.Equal(10 - cap, AddToInventoryScript.Owned(kind));
        Assert.Equal("+" + cap, Driver.Get("n" + kind).GetComponent<Text>()!.Value);
        Assert.Equal(10 - cap + " x", Driver.Get("o" + kind).GetComponent<Text>()!.Value);
        Assert.True(Driver.Get("t" + kind).GetComponent<Button>()!.Interactable);
        GC.KeepAlive(panel);
    }

    [Fact]
    public void Arming_stops_with_nothing_owned_and_the_handler_allows_six()
    {
        var panel = Boot(1);
        // Arms the only BackMove, so nothing is owned and the button must go off far below its
        // cap.
        panel.AddTakeBtn(3);
        Driver.Frame();
        Assert.False(CanArm(AddToInventoryScript.BackMove));

        InventoryScript.m1Kolkoon = 10;
        // One is armed already, so five of these ten calls succeed and the rest are ignored: 6
        // armed, 5 owned. The button stops at 5, but a direct call goes one further.
        for (int i = 0; i < 10; i++) panel.AddTakeBtn(3);
        Assert.Equal(6, InventoryScript.m1on);
        // Takes one BackMove back, which gives 5 armed and 6 owned. The code 42 below belongs to
        // no kind and changes nothing.
        panel.AddTakeBtn(8);
        Assert.Equal((5, 6), (InventoryScript.m1on, InventoryScript.m1Kolkoon));
        panel.AddTakeBtn(42);
        Assert.Equal((5, 6), (InventoryScript.m1on, InventoryScript.m1Kolkoon));
    }

    [Fact]
    public void A_map_start_returns_armed_boosters_and_clears_the_restrictions()
    {
        InventoryScript.b1Kolkoon = 3;
        InventoryScript.m2Kolkoon = 1;
        InventoryScript.m2on = 2;
        InventoryScript.SaveShop();
        // Armed only after the save, so these two exist in memory alone and must still be
        // returned.
        InventoryScript.b1on = 2;
        AddToInventoryScript.restrictedBoolSpark = true;
        Driver.Boot("ArmingPanelTest");

        Assert.False(AddToInventoryScript.restrictedBoolSpark);
        // Armed boosters are added to the owned ones: 3 + 2 = 5 Sparks and 1 + 2 = 3 FreeMoves.
        Assert.Equal((5, 0, 3, 0), (InventoryScript.b1Kolkoon, InventoryScript.b1on, InventoryScript.m2Kolkoon, InventoryScript.m2on));
        // Clearing and loading again proves that the returned boosters were also saved.
        InventoryScript.b1Kolkoon = 0;
        InventoryScript.LoadShop();
        Assert.Equal(5, InventoryScript.b1Kolkoon);
    }
}
