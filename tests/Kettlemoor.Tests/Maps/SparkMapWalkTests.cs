/*
 * Enters two levels of the second world through EnterFromSecondMap and checks the guide bonus, the
 * labels of the move buttons and the seven objects ob0 to ob6.
 */
using Kettlemoor.Engine;

namespace Kettlemoor.Tests.Maps;

/// <summary>The second world's map leads to the spark boards.</summary>
public class SparkMapWalkTests : MapTest
{
    [Theory]
    [InlineData(3, "GameScene5org", PieceKind.SparkBonus, "Art/Bonus_2")]
    [InlineData(4, "GameScene10norg", PieceKind.SuperSparkBonus, "Art/Bonus_22")]
    public void The_map_popup_starts_the_level_with_its_guide_bonus_drawn_and_its_buttons_labelled(int slot, string scene, int guide, string art)
    {
        Given(10, 10);
        EnterFromSecondMap(slot, scene);
        Assert.Equal("Back move", Driver.Get("backmovebtn").GetComponent<Text>()!.Value);
        Assert.Equal("Free move", Driver.Get("freemovebtn").GetComponent<Text>()!.Value);
        Assert.True(Driver.Get("backmovebtn").GetComponent<Button>()!.Interactable);
        // Each board class keeps its own static _items, so the scene decides which grid is read;
        // the other one would not hold this scene's pieces.
        GridItem bonus = scene == "GameScene5org" ? GameGrid5org._items[5, 6] : GameGrid10norg._items[5, 6];
        Assert.Equal(guide, bonus.id);
        Assert.Same(Resources.LoadSprite(art), bonus.GetComponent<SpriteRenderer>()!.Sprite);
        Assert.Equal(7, Enumerable.Range(0, 7).Count(x => Driver.Find("ob" + x) is not null));
    }
}
