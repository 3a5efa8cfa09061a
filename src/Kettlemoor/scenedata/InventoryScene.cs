/*
 * Builds the inventory screen in one pass and hands its widgets to an InventoryScript, which
 * supplies nearly all the button handlers. The controller is created before the widgets, because
 * the handlers are bound to that instance. Display pairs a button with its count text for each
 * bonus, move and special row, while the local function Case makes the ammo buttons. The code
 * panel's contents are parented to the panel, so they travel with it when it moves.
 */
using Kettlemoor.Engine;

namespace Kettlemoor;

/// <summary>The inventory scene (build index 42) with the ammo cases and the redeem-code panel.</summary>
public sealed class InventoryScene : ISceneDefinition
{
    public const string SceneName = "InventoryScene";

    private const float CaseRowY = 520;

    public int BuildIndex => LevelCatalogue.InventoryIndex;
    public string Name => SceneName;

    public void Build()
    {
        new GameObject("Main Camera").AddComponent<Camera>();
        var inv = new GameObject("InventoryController").AddComponent<InventoryScript>();

        // The five cases in a row, the extra ammo's count at the row's start, beside the first case; each case a
        // square that holds its picture and its name under it.
        Button Case(int k, Action press)
        {
            // Cases count from 1, so case 1 sits at x 250 and case 5 at 250 + 170 * 4 = 930.
            var button = ShopUi.Button("extraAmmo" + k, 250 + 170 * (k - 1), CaseRowY, press);
            // A width of 150 on a step of 170 leaves 20 between neighbours; widen one only
            // together with the other.
            button.GetComponent<UiRect>()!.Size = new Vector2(150, 150);
            return button;
        }
        (inv.extraAmmo1, inv.extraAmmo2, inv.extraAmmo3, inv.extraAmmo4, inv.extraAmmo5) =
            (Case(1, inv.PressCase1), Case(2, inv.PressCase2), Case(3, inv.PressCase3), Case(4, inv.PressCase4), Case(5, inv.PressCase5));

        (inv.bonus1, inv.bonus1Num) = Display("bonus1", 0);
        (inv.bonus2, inv.bonus2Num) = Display("bonus2", 1);
        (inv.bonus3, inv.bonus3Num) = Display("bonus3", 2);
        (inv.move1, inv.move1Num) = Display("move1", 3);
        (inv.move2, inv.move2Num) = Display("move2", 4);
        (inv.move3, inv.move3Num) = Display("move3", 5);
        (inv.special1, inv.special1Num) = Display("special1", 6);
        inv.extraAmmoNum1 = ShopUi.Label("extraAmmoNum1", 100, CaseRowY);
        // Centred on 100, a width of 120 ends at 160, just short of the first case's left edge at
        // 175.
        inv.extraAmmoNum1.GetComponent<UiRect>()!.Size = new Vector2(120, 60);

        inv.ammoImage = ShopUi.Picture("ammoImage", 300, 1700);
        inv.ammoText = ShopUi.Label("ammoText", 600, 1720);
        inv.ammoToNextText = ShopUi.Label("ammoToNextText", 600, 1650);
        inv.backButton = ShopUi.Button("backButton", 100, 1820, () => SceneManager.LoadScene("MenuScene"));
        inv.addCodeButton = ShopUi.Button("addCodeButton", 900, 1820, inv.TargetOn);

        // The code panel rests above the screen and comes down to the height of the first count label.
        var panel = ShopUi.Element("targetlev", 540, 2700, 900, 900);
        MenuUi.Plate(panel);
        inv.targetlev = panel;
        // Children use the same coordinates as the resting panel, not offsets from it, so a new
        // resting height for the panel means shifting each of them too.
        inv.inputCode = ShopUi.Element("inputCode", 540, 2900, 600, 80, panel.Transform).AddComponent<InputField>();
        inv.resultText = ShopUi.Label("resultText", 540, 2800, "", panel.Transform);
        inv.addCBtn = ShopUi.Button("addCBtn", 540, 2700, inv.EnterBtn, panel.Transform);
        inv.backBtn = ShopUi.Button("backBtn", 250, 2400, inv.TargetOff, panel.Transform);

        inv.caseImageOpen = ShopUi.Button("caseImageOpen", 540, 2650, () => inv.Case2Btn(1), panel.Transform);
        var body = inv.caseImageOpen.GameObject.AddComponent<Body2D>();
        // Kinematic keeps gravity from pulling the case down while the panel waits; caseFloor lies
        // 300 lower, ready to stop it once the body is released.
        body.IsKinematic = true;
        inv.caseImageOpen.GameObject.AddComponent<BoxCollider>().Size = new Vector2(200, 200);
        var floor = ShopUi.Element("caseFloor", 540, 2350, 900, 20, panel.Transform);
        floor.AddComponent<BoxCollider>().Size = new Vector2(900, 20);

        // Shares Case2Btn with caseImageOpen; only the argument, 2 here and 1 there, tells the
        // handler which button was pressed.
        inv.caseImageClose = ShopUi.Button("caseImageClose", 540, 2500, () => inv.Case2Btn(2), panel.Transform);
        inv.b1new = ShopUi.Picture("b1new", 540, 2500, null, 60, panel.Transform);
        inv.b1new.GameObject.SetActive(false);
        inv.kolkoXnewText = ShopUi.Label("kolkoXnewText", 640, 2500, "", panel.Transform);
        inv.kolkoXnewText.GameObject.SetActive(false);
        inv.particForCase = ShopUi.Effect("particForCase", 540, 2600, panel.Transform);
        inv.particForCase.GameObject.SetActive(false);
        inv.particForCase2 = ShopUi.Effect("particForCase2", 540, 2500, panel.Transform);
        inv.particForCase2.GameObject.SetActive(false);
        // Starts at the same point as caseImageOpen.
        inv.targetTransformforPOP = ShopUi.Element("targetTransformforPOP", 540, 2650, 10, 10, panel.Transform).Transform;
    }

    private static (Button, Text) Display(string name, int row)
    {
        // Rows count down from the top: row 0 is at 1450 and row 6 at 1450 - 720 = 730, still
        // above the cases at 520.
        float y = 1450 - 120 * row;
        return (ShopUi.Button(name, 300, y), ShopUi.Label(name + "Num", 600, y));
    }
}
