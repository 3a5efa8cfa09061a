using Kettlemoor.Engine;

namespace Kettlemoor;

/// <summary>
/// Adds the achievement checks to a world-map scene: the new-achievement notice, the medal of the map's world and
/// the medal ceremony canvas. The map passes its own lives labels and normal canvas, which the checks hide and show.
/// </summary>
public static class AchievementChecksSceneData
{
    public static CheckForAchievement AddTo(GameObject? ammoText, GameObject? ammoTimeText, GameObject? r6, GameObject? can1)
    {
        var checks = new GameObject("CheckForAchievement").AddComponent<CheckForAchievement>();
        checks.ammoText = ammoText;
        checks.ammoTimeText = ammoTimeText;
        checks.r6 = r6;
        checks.can1 = can1;

        checks.newAchievementImage = ShopUi.Element("newAchievementImage", 540, 1700, 800, 120);
        checks.achievementText = ShopUi.Label("achievementText", 540, 1700, "New achievement unlocked!", checks.newAchievementImage.Transform);
        checks.medalWonImage = ShopUi.Picture("medalWonImage", 980, 1820, null, 80);

        var can2 = ShopUi.Element("can2", 540, 960, 1080, 1920);
        checks.can2 = can2;
        checks.background1 = ShopUi.Element("background1", 540, 960, 1080, 1920, can1?.Transform);
        // The ceremony's backdrop covers the map: its level buttons neither show through the medal nor answer.
        checks.background2 = ShopUi.Element("background2", 540, 960, 1080, 1920, can2.Transform);
        MenuUi.Plate(checks.background2);
        checks.fireworks = ShopUi.Effect("fireworks", 300, 0, can2.Transform);
        checks.fireworks2 = ShopUi.Effect("fireworks2", 780, 0, can2.Transform);
        checks.svetlina = ShopUi.Element("svetlina", 540, 1100, 600, 600, can2.Transform);
        checks.medalImage = ShopUi.Picture("medalImage", 540, 1100, null, 300, can2.Transform);
        // Its Next ends the ceremony: the map comes back.
        checks.continueAfterAch = ShopUi.Button("continueAfterAch", 540, 400, () => can2.SetActive(false), can2.Transform).GameObject;
        return checks;
    }
}
