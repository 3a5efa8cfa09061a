namespace Kettlemoor.Play.Tests;

/// <summary>
/// The page hidden and shown again, through the host as the page sends it: the game goes to the background as an
/// application on a phone does. An unfinished level lends a life while it is away and gets it back on its return,
/// and no frame runs meanwhile; the same message twice changes nothing more.
/// </summary>
public sealed class BackgroundTests
{
    private static void Send(ServedGame game, string json) =>
        PageInput.Handle(System.Text.Encoding.UTF8.GetBytes(json), isText: true, game.Host, TextWriter.Null);

    [Fact]
    public async Task A_hidden_page_sends_an_unfinished_level_to_the_background_with_a_life_lent_until_it_shows_again()
    {
        await using var game = await ServedGame.StartAsync("MenuScene", seed: 2);
        await game.EnterLevelAsync("GameScene2norg", wlvlcomp: 2, wlvlfail: 2);
        Assert.True(await Poll.Until(async () => await game.Engine(rt => rt.ActiveScene?.Name == "GameScene2norg" && rt.FrameCount > 0)));
        // Shown while it plays: nothing changes.
        Send(game, """{"t":"shown"}""");
        int lives = await game.Engine(_ => TextSmooth.ammoW);
        Assert.Equal(5, lives);

        Send(game, """{"t":"hidden"}""");
        Send(game, """{"t":"hidden"}""");
        Assert.True(await Poll.Until(async () => await game.Engine(rt => rt.IsPaused)));
        var (frame, away) = await game.Engine(rt => (rt.FrameCount, TextSmooth.ammoW));
        Assert.Equal(4, away);
        // In the background no frame runs.
        Assert.False(await Poll.Until(async () => await game.Engine(rt => rt.FrameCount) != frame, seconds: 0.5));

        Send(game, """{"t":"shown"}""");
        Assert.True(await Poll.Until(async () => await game.Engine(rt => !rt.IsPaused && rt.FrameCount > frame)));
        Assert.Equal(5, await game.Engine(_ => TextSmooth.ammoW));
        Assert.Equal("GameScene2norg", await game.Engine(rt => rt.ActiveScene!.Name));
    }
}
