/*
 * Checks how the world selection scene turns the highest completed level into open frames, star
 * and medal totals, a scroll position and the map that opens. Each test stores progress through
 * Boot, which starts the scene and returns its DragImage, and then reads the labels, buttons and
 * positions from it. The worlds hold 6, 6, 8, 10, 10 and 10 levels, so the next world opens at 6,
 * 12, 20, 30 and 40 completed levels.
 */
using Kettlemoor.Engine;

namespace Kettlemoor.Tests.Menu;

public class WorldSelectionTests : MenuTest
{
    private DragImage Boot(int highestCompleted)
    {
        GameGrid.wlvlcomp = highestCompleted;
        GameGrid.Save();
        // Clears the value in memory after saving, so the scene can only know the progress by
        // loading it.
        GameGrid.wlvlcomp = 0;
        Game.Boot(WorldSelectionScene.SceneName);
        return Game.Get("DragImage").GetComponent<DragImage>()!;
    }

    /// <summary>
    /// Index 0 is world 2, because world 1 has no entry here. Callers therefore use world - 2.
    /// </summary>
    private static Button[] Frames(DragImage d) => [d.map2, d.map3, d.map4, d.map5, d.map6];

    /// <summary>
    /// The rows sit on both sides of a limit: 5 keeps world 1 as the newest and 6 opens world 2,
    /// while 29 still gives 4 and 30 gives 5. Finishing all 50 levels stays at 6.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(5, 1)]
    [InlineData(6, 2)]
    [InlineData(12, 3)]
    [InlineData(20, 4)]
    [InlineData(29, 4)]
    [InlineData(30, 5)]
    [InlineData(40, 6)]
    [InlineData(50, 6)]
    public void Frames_open_once_the_world_before_is_completed(int highestCompleted, int newestOpen)
    {
        var d = Boot(highestCompleted);
        Assert.Equal(newestOpen, d.koqArena);
        var frames = Frames(d);
        Text[] stars = [d.star2, d.star3, d.star4, d.star5, d.star6];
        for (int world = 2; world <= 6; world++)
        {
            var frame = frames[world - 2];
            bool open = world <= newestOpen;
            Assert.Equal(open, frame.Interactable);
            Assert.Equal(open, stars[world - 2].GameObject.ActiveSelf);
            if (!open) Assert.Same(Resources.LoadSprite("Prefabs/frameNo"), frame.GetComponent<Image>()!.Sprite);
        }
        Assert.True(d.star1.GameObject.ActiveSelf);
    }

    /// <summary>
    /// The numbers of the last two are crossed: map5 carries frame 6 and map6 carries frame 5.
    /// Pairing them by field name would open the wrong map.
    /// </summary>
    [Fact]
    public void Open_frames_carry_the_number_of_their_map_scene()
    {
        var d = Boot(40);
        Assert.Same(Resources.LoadSprite("Prefabs/gotovFrame6"), d.map5.GetComponent<Image>()!.Sprite);
        Assert.Same(Resources.LoadSprite("Prefabs/gotovFrame5"), d.map6.GetComponent<Image>()!.Sprite);
        Assert.Same(Resources.LoadSprite("Prefabs/gotovFrame2"), d.map2.GetComponent<Image>()!.Sprite);
    }

    [Theory]
    [InlineData(5, null)]
    [InlineData(6, "two")]
    [InlineData(12, "three")]
    [InlineData(20, "middle")]
    [InlineData(30, "five")]
    [InlineData(40, "first")]
    public void The_column_scrolls_to_the_newest_open_world(int highestCompleted, string? where)
    {
        var d = Boot(highestCompleted);
        float f = d.firstImage.Position.y, m = d.middleImage.Position.y, l = d.lastImage.Position.y;
        // World 1 leaves the column at 960, half the screen height. World 2 lies a quarter of the
        // way from the last image to the middle one: with l = 0 and m = 400, (200 + 0) / 2 = 100.
        // World 3 lies halfway, at 200.
        float expected = where switch
        {
            null => 960f,
            "two" => ((l + m) / 2 + l) / 2,
            "three" => (l + m) / 2,
            "middle" => m,
            "five" => (f + m) / 2,
            _ => f,
        };
        Assert.Equal(expected, d.frameContainer.Position.y, 3);
        Assert.Equal(540f, d.frameContainer.Position.x);
    }

    [Fact]
    public void Every_label_shows_its_worlds_totals_even_while_the_world_is_closed()
    {
        for (int i = 0; i < 50; i++)
        {
            GameGrid.howmanystars[i] = 3;
            GameGrid.isFirstTime[i] = true;
        }
        GameGrid.Save();
        var d = Boot(5);
        // The totals are three stars and one medal per level, so world 3 with 8 levels shows 24
        // and 8.
        Assert.Equal(["18/18", "18/18", "24/24", "30/30", "30/30", "30/30"],
            new[] { d.star1, d.star2, d.star3, d.star4, d.star5, d.star6 }.Select(t => t.Value));
        Assert.Equal(["6/6", "6/6", "8/8", "10/10", "10/10", "10/10"],
            new[] { d.medal1, d.medal2, d.medal3, d.medal4, d.medal5, d.medal6 }.Select(t => t.Value));
        // The label got its text above although its world is closed, so closing hides it and does
        // not skip the count.
        Assert.False(d.star3.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_first_worlds_labels_total_levels_1_to_6()
    {
        // Indexes are the level minus 1. Levels 1 and 6 give 3 + 2 = 5 stars to world 1, while
        // index 6 is level 7 and counts for world 2.
        GameGrid.howmanystars[0] = 3;
        GameGrid.howmanystars[5] = 2;
        GameGrid.howmanystars[6] = 3;
        GameGrid.isFirstTime[5] = true;
        GameGrid.Save();
        var d = Boot(5);
        Assert.Equal("5/18", d.star1.Value);
        Assert.Equal("1/6", d.medal1.Value);
        Assert.Equal("3/18", d.star2.Value);
    }

    [Fact]
    public void An_open_frame_opens_its_worlds_map_by_name()
    {
        var d = Boot(40);
        Game.Click(d.map5);
        // A map scene that is not registered cannot open, so in that case a log line with its name
        // proves which map was asked for.
        Assert.True(SceneManager.HasScene("MapScene6") ? Game.SceneName == "MapScene6" : HasLogLine("MapScene6"));
        Assert.Equal(60, Application.TargetFrameRate);
    }
}
