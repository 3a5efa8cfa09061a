using Kettlemoor.Engine;

namespace Kettlemoor;

/// <summary>The achievements scene, entered by name from the menu.</summary>
public sealed class AchievementsScene : ISceneDefinition
{
    public const string SceneName = "AchievementsScene";
    public const float RowHeight = 110f;

    /// <summary>Where a row's description begins (clear of its tick) and how wide it may run (up to its prize).</summary>
    private const float DescriptionLeft = 160f, DescriptionWidth = 680f;
    public const float ListTop = 1500f;
    private const float CountsY = 1735f;

    public int BuildIndex => -1;
    public string Name => SceneName;

    public void Build()
    {
        new GameObject("Main Camera").AddComponent<Camera>();
        var ach = new GameObject("AchievementsController").AddComponent<AchievementsScript>();

        // The rows belong to the container, so the new marks move with it when the list scrolls.
        var container = ShopUi.Element("frameContainer", 540, ListTop, 1000, RowHeight * AchievementsScript.Count);
        ach.frameContainer = container.Transform;
        for (int i = 0; i < AchievementsScript.Count; i++)
        {
            int claimId = i + 1;
            float y = ListTop - RowHeight * i;
            ach.achievImages[i] = ShopUi.Picture("achievImage" + i, 100, y, null, 80, container.Transform);
            // The description stands right of its tick, from its left edge, and its lines stay between tick and prize.
            var description = ShopUi.Label("achievText" + i, DescriptionLeft + DescriptionWidth / 2, y, "", container.Transform);
            description.FontSize = 26;
            description.Alignment = TextAnchor.Left;
            description.GetComponent<UiRect>()!.Size = new Vector2(DescriptionWidth, RowHeight);
            ach.achievTexts[i] = description;
            ach.claimButtons[i] = ShopUi.Button("claimButton" + i, 950, y, () => ach.ClaimPrizeButton(claimId), container.Transform);
            ach.newTexts[i] = ShopUi.Label("newText" + i, 880, y + 30, "NEW", container.Transform).GameObject;
        }

        // The list shows below the header; a new mark has to come above the lower edge element.
        ach.hide2 = ShopUi.Element("hide2", 540, 300, 1080, 40);
        // A drag over the list scrolls it from its first row at the top to its last row above the lower edge.
        var view = ShopUi.Element("listView", 540, 1000, 1080, 1400).AddComponent<ScrollRect>();
        (view.Content, view.MinY, view.MaxY) = (container.Transform, ListTop, 300 + RowHeight * AchievementsScript.Count);
        ach.scrollTop = 300 + RowHeight * AchievementsScript.Count + ListTop;
        ach.hide1 = ShopUi.Element("hide1", 540, 1850, 1080, 60);
        ach.hide3 = ShopUi.Element("hide3", 540, 1780, 1080, 20);
        ach.hide4 = ShopUi.Element("hide4", 540, 200, 1080, 20);
        ach.hide5 = ShopUi.Element("hide5", 40, 960, 20, 1920);
        ach.hide6 = ShopUi.Element("hide6", 1040, 960, 20, 1920);
        ach.locked1 = ShopUi.Element("locked1", 200, 100, 100, 40);
        ach.locked2 = ShopUi.Element("locked2", 540, 100, 100, 40);
        ach.locked3 = ShopUi.Element("locked3", 880, 100, 100, 40);
        ach.r6 = ShopUi.Element("r6", 540, 1700, 1080, 20);
        // The three counts in one row below the header's Back, clear of it at every window size.
        ach.text1 = ShopUi.Label("text1", 200, CountsY);
        ach.text2 = ShopUi.Label("text2", 540, CountsY);
        ach.text3 = ShopUi.Label("text3", 880, CountsY);
        ach.moneyText = ShopUi.Label("moneyText", 800, 1850);
        ach.moneyAddedText = ShopUi.Label("moneyAddedText", 800, 1800).GameObject;
        ShopUi.Button("backBtn", 100, 1850, () => SceneManager.LoadScene("MenuScene"));

        ach.haloGO = ShopUi.Element("haloGO", 540, 960, 800, 800);
        ach.caseImageOpen = ShopUi.Button("caseImageOpen", 540, 960, () => ach.Case2Btn(1));
        ach.caseImageClose = ShopUi.Button("caseImageClose", 540, 960, () => ach.Case2Btn(2));
        ach.b1new = ShopUi.Picture("b1new", 540, 960, null, 120);
        ach.b1new.GameObject.SetActive(false);
        ach.kolkoXnewText = ShopUi.Label("kolkoXnewText", 700, 960);
        ach.targetTransformforPOP = ShopUi.Element("targetTransformforPOP", 540, 1300, 10, 10).Transform;
        ach.partCase1 = ShopUi.Effect("partCase1", 540, 960);
        ach.particForCase = ShopUi.Effect("particForCase", 540, 1300);
        ach.particForCase.GameObject.SetActive(false);
        ach.particForCase2 = ShopUi.Effect("particForCase2", 540, 960);
        ach.particForCase2.GameObject.SetActive(false);
        ach.addToInvBtn = ShopUi.Button("addToInvBtn", 540, 500, ach.AddToInvButton);
    }
}
