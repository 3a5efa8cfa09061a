/*
 * Clicks the result panel's share button and expects exactly one share, whose title names the
 * level and not the build index: index 3 is level 1, 16 is level 2.
 */
using Kettlemoor.Engine;

namespace Kettlemoor.Tests.Board;

public class ShareButtonTests
{
    [Theory]
    [InlineData(3, 1)]
    [InlineData(16, 2)]
    public void The_result_panels_share_button_shares_the_level_of_its_scene(int buildIndex, int level)
    {
        using var h = BoardHarness.Level(buildIndex);
        var social = (FakeSocialNetwork)h.D.Social;
        h.Board.fbbutton.GameObject.SetActive(true);
        Assert.True(h.D.Click(h.Board.fbbutton));
        var share = Assert.Single(social.Shares);
        Assert.Equal($"Hey, I have just completed level {level} on Kettlemoor!", share.title);
    }
}
