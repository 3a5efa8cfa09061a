using Kettlemoor.Engine;

namespace Kettlemoor.Tests.Maps;

/// <summary>The second world's map leads to the chameleon boards and the first nine-column board.</summary>
public class ChameleonMapWalkTests : MapTest
{
    [Theory]
    [InlineData(1, "GameScene4org", 1, 8)]
    [InlineData(2, "GameScene8norg", 0, 8)]
    // Level 11 after its lesson (its first play holds the buttons until the lesson ends).
    [InlineData(5, "GameScene6org", 4, 11)]
    [InlineData(6, "GameScene12norg", 0, 11)]
    public void The_map_popup_starts_the_level_on_its_board_through_the_loading_scene(int slot, string scene, int chameleonsAtStart, int progress)
    {
        Given(progress, progress);
        EnterFromSecondMap(slot, scene);
        Assert.NotNull(Driver.Get("GameGrid"));
        Assert.Equal("Back move", Driver.Get("backmovebtn").GetComponent<Text>()!.Value);
        Assert.True(Driver.Get("backmovebtn").GetComponent<Button>()!.Interactable);
        GridItem[,] items = scene switch
        {
            "GameScene4org" => GameGrid4org._items,
            "GameScene8norg" => GameGrid8norg._items,
            "GameScene12norg" => GameGrid12norg._items,
            _ => GameGrid6org._items,
        };
        var chameleons = items.Cast<GridItem>().Where(p => p.id == PieceKind.ChameleonBonus).ToList();
        Assert.Equal(chameleonsAtStart, chameleons.Count);
        Assert.All(chameleons, p => Assert.Same(Resources.LoadSprite("Art/chameleon"), p.GetComponent<SpriteRenderer>()!.Sprite));
    }
}
