using Kettlemoor.Engine;
using Kettlemoor.Engine.Testing;

namespace Kettlemoor.Tests.Layout;

/// <summary>
/// What the player sees of each scene on the usual 9:16 phone screen: every button that shows stands wholly on the
/// screen and a press at its centre reaches it, and the level's panels keep off the board while it is played.
/// </summary>
public sealed class ScreenLayoutTests : IDisposable
{
    private const int Width = 1080, Height = 1920;

    private readonly Driver _game = KettlemoorGame.CreateDriver(new DriverOptions
    {
        Now = new DateTime(2026, 3, 14, 12, 0, 0, DateTimeKind.Local),
        Seed = 7,
        FrameTime = 1.0 / 60.0,
        ScreenWidth = Width,
        ScreenHeight = Height,
    });

    public void Dispose() => _game.Dispose();

    private static readonly Rect ScreenRect = new(0, 0, Width, Height);

    private static bool Overlaps(Rect a, Rect b) =>
        a.x < b.x + b.width && b.x < a.x + a.width && a.y < b.y + b.height && b.y < a.y + a.height;

    private static bool Inside(Rect inner, Rect outer) =>
        inner.x >= outer.x && inner.y >= outer.y && inner.x + inner.width <= outer.x + outer.width && inner.y + inner.height <= outer.y + outer.height;

    // A scrolling list ("frameContainer") may cut its rows at the screen's edge; it is left out.
    private static bool InScrollingList(GameObject o)
    {
        for (var t = o.Transform.Parent; t is not null; t = t.Parent)
            if (t.GameObject.Name == "frameContainer") return true;
        return false;
    }

    private IEnumerable<(GameObject obj, Rect rect)> ShownButtons() =>
        _game.Runtime.ActiveScene!.Objects
            .Where(o => o.ActiveInHierarchy && o.GetComponent<Button>() is not null && o.GetComponent<UiRect>() is not null && !InScrollingList(o))
            .Select(o => (o, o.GetComponent<UiRect>()!.ScreenRect))
            .Where(b => Overlaps(b.Item2, ScreenRect));

    // Panels that rest above the screen are not shown; anything that reaches into the screen must be whole and pressable
    // (in a level, once the opening fade has thinned below half: until then it hides the buttons under it).
    [Theory]
    [InlineData("FirstScene", 6.0)]
    [InlineData("MenuScene", 1.0)]
    [InlineData("MapScene", 1.0)]
    [InlineData("MapScene2", 1.0)]
    [InlineData("GameScene1org", 2.5)]
    [InlineData("GameScene2norg", 2.5)]
    [InlineData("ShopScene", 1.0)]
    [InlineData("InventoryScene", 1.0)]
    [InlineData("AchievementsScene", 1.0)]
    [InlineData("WorldSelection", 1.0)]
    public void Every_shown_button_is_whole_on_the_screen_and_a_press_at_its_centre_reaches_it(string scene, double seconds)
    {
        _game.Boot(scene);
        _game.Advance(seconds);

        var buttons = ShownButtons().ToList();
        Assert.NotEmpty(buttons);
        Assert.All(buttons, b =>
        {
            Assert.True(Inside(b.rect, ScreenRect), $"{b.obj.Name} at {b.rect.x},{b.rect.y} {b.rect.width}x{b.rect.height} runs past the screen");
            var centre = new Vector2(b.rect.x + b.rect.width / 2, b.rect.y + b.rect.height / 2);
            Assert.Same(b.obj, _game.Runtime.HitTest(centre));
        });
    }

    [Fact]
    public void The_result_panel_rests_above_the_screen_during_play_and_stands_on_it_when_the_level_ends()
    {
        _game.Boot(GameGrid.Level2Scene);
        var board = _game.Get("GameGrid").GetComponent<GameGrid>()!;
        _game.Advance(1);
        Assert.All(new[] { board.star1, board.star2, board.star3 }, star =>
            Assert.False(Overlaps(star.GetComponent<UiRect>()!.ScreenRect, ScreenRect)));

        board.ani.Enabled = true;
        _game.Frame();
        Assert.All(new[] { board.star1, board.star2, board.star3 }, star =>
            Assert.True(Inside(star.GetComponent<UiRect>()!.ScreenRect, ScreenRect)));
        Assert.Equal(1100f, board.star1.Transform.Position.y);
    }

    [Fact]
    public void The_level_head_up_band_stays_above_the_board()
    {
        _game.Boot(GameGrid.Level2Scene);
        _game.Advance(1);
        var camera = Camera.Main!;
        float pixelsPerUnit = Height / (2f * camera.OrthographicSize);
        float boardTop = _game.Runtime.ActiveScene!.Objects
            .Where(o => o.GetComponent<GridItem>() is not null && o.ActiveInHierarchy)
            .Max(o =>
            {
                float halfHeight = (o.GetComponent<BoxCollider>()?.Size.y ?? 1f) * o.Transform.LossyScale.y / 2f;
                return camera.WorldToScreenPoint(o.Transform.Position).y + halfHeight * pixelsPerUnit;
            });
        foreach (string name in new[] { "lampa", "caseImage", "patron1", "patron5", "PauseBtn", "scor", "movz" })
        {
            var rect = _game.Get(name).GetComponent<UiRect>()!.ScreenRect;
            Assert.True(rect.y >= boardTop, $"{name} reaches down to {rect.y}, into the board (top {boardTop})");
        }
    }
}
