using Kettlemoor.Engine;

namespace Kettlemoor.Tests.Maps;

/// <summary>Levels 13, 16 and 18 started from the map of levels 13-20.</summary>
public class ColourGoalWalkTests : MapTest
{
    [Theory]
    [InlineData(13, 7, "GameScene13norg", 28)]
    [InlineData(16, 10, "GameScene9org", 11)]
    [InlineData(18, 12, "GameScene10org", 12)]
    public void A_colour_goal_level_started_from_the_map_opens_its_board_with_its_pieces_and_labelled_buttons(
        int level, int button, string scene, int buildIndex)
    {
        Given(level - 1, level - 1);
        StartLevel(Boot<Map2>(26), button, scene, buildIndex);

        // Nine columns of twelve rows; the offer's Buy button stands labelled on its hidden panel.
        Assert.True(Driver.Get("Sprite [8][11]").ActiveSelf);
        Assert.Equal("Buy", Driver.Get("ExtraMovesButton").GetComponent<Text>()!.Value);
        Assert.Equal("No, thanks", Driver.Get("Xbtn").GetComponent<Text>()!.Value);
        Assert.False(Driver.Get("extraMovesImg").ActiveSelf);
        Assert.Equal(level is 13 or 16, Driver.Find("BBodyy") is { ActiveSelf: true });
    }
}
