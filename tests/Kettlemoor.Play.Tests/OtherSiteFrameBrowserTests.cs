using System.Net;
using System.Net.Sockets;
using System.Text;
using Microsoft.Playwright;

namespace Kettlemoor.Play.Tests;

/// <summary>
/// A page of another site (here another port of this machine) that puts the game in a frame: the browser shows
/// nothing in it, so the framed game neither takes the game from the player's tab nor sends it to the background. One
/// that opens the game in a window of its own has no hold on it, and the game's page there waits for "Play here".
/// </summary>
public sealed class OtherSiteFrameBrowserTests(Browser browser) : IClassFixture<Browser>
{
    [BrowserFact]
    public Task A_page_of_another_site_that_frames_the_game_gets_an_empty_frame_and_the_players_tab_plays_on() =>
        OnTheLevel(nameof(A_page_of_another_site_that_frames_the_game_gets_an_empty_frame_and_the_players_tab_plays_on), game => $"""
            <!doctype html><html><body><p>another site</p>
            <iframe id="framed" src="{game}" width="400" height="600"></iframe></body></html>
            """, async (game, context, page, site, saved) =>
        {
            // The other site's page says, in every frame it holds, that it is hidden: a framed game would send the
            // level to the background (and lend a life) as a hidden tab does.
            var other = await context.NewPageAsync();
            await other.AddInitScriptAsync(@"
                Object.defineProperty(document, 'hidden', { value: true, configurable: true });
                Object.defineProperty(document, 'visibilityState', { value: 'hidden', configurable: true });");
            await other.GotoAsync(site.ToString());
            Assert.Equal("another site", await other.InnerTextAsync("p"));
            var framed = other.Frames.Single(f => f != other.MainFrame);
            Assert.NotEqual(game.Address.ToString(), framed.Url);
            // The browser's own page for a frame refused stands in it: not the game's canvas, nor its script's state.
            Assert.True(await framed.EvaluateAsync<bool>("() => document.getElementById('game') === null && window.kettlemoor === undefined"), framed.Url);

            await PlaysOn(game, page, saved);
        });

    [BrowserFact]
    public Task A_window_another_site_opens_on_the_game_is_out_of_its_reach_and_waits_for_play_here_while_the_players_tab_plays_on() =>
        OnTheLevel(nameof(A_window_another_site_opens_on_the_game_is_out_of_its_reach_and_waits_for_play_here_while_the_players_tab_plays_on), game => $"""
            <!doctype html><html><body><p>another site</p>
            <button id="open" onclick="window.opened = window.open('{game}')">open</button></body></html>
            """, async (game, context, page, site, saved) =>
        {
            // The other site's page opens the game in a window of its own, on a click as a visitor makes it.
            var other = await context.NewPageAsync();
            await other.GotoAsync(site.ToString());
            var opening = context.WaitForPageAsync(new BrowserContextWaitForPageOptions { Timeout = 10000 });
            await other.ClickAsync("#open");
            var opened = await opening;
            await opened.WaitForURLAsync(game.Address.ToString(), new PageWaitForURLOptions { Timeout = 10000 });

            // The window is no longer that page's: its handle reads closed, so it can neither script the game nor move it.
            Assert.True(await Poll.Until(() => other.EvaluateAsync<bool>("() => window.opened !== null && window.opened.closed")), "the other site's page keeps its handle on the game's window");

            // The game's page it opened says that the game is played elsewhere, and the player's tab plays on.
            await BrowserTests.WaitForPage(opened, v => v.Connected && v.Another is not null, 10, "the opened page's notice");
            Assert.True(await opened.IsVisibleAsync("#playHere"));
            await PlaysOn(game, page, saved);

            // The player's own press there takes the game.
            await opened.ClickAsync("#playHere");
            await BrowserTests.WaitForPage(page, v => v.Another is not null, 10, "the player's tab's notice");
            Assert.Null((await PageView.ReadAsync(opened)).Another);
            Assert.Equal(5, await game.Engine(_ => TextSmooth.ammoW));
        });

    // The player's tab on level 2, ready for a press, and another site (its page made for the game's address) on a
    // port of its own; then the test, given the save files as they stood.
    private async Task OnTheLevel(string test, Func<Uri, string> sitePage, Func<ServedGame, IBrowserContext, IPage, Uri, Dictionary<string, string>, Task> body)
    {
        await using var game = await ServedGame.StartAsync("MenuScene", seed: 2);
        await using var site = OtherSite.Start(sitePage(game.Address));
        var context = await browser.Chromium.NewContextAsync();
        var page = await context.NewPageAsync();
        await page.GotoAsync(game.Address.ToString());
        await game.EnterLevelAsync("GameScene2norg", wlvlcomp: 2, wlvlfail: 2);
        await Browser.KeepScreenshotOnFailure(page, test, async () =>
        {
            await BrowserTests.WaitForPage(page, v => v.Scene == "GameScene2norg" && v.Find("lampa")?.Sprite == "lightGreenR", 20, "level 2 open for a press");
            await body(game, context, page, site.Address, await SaveFiles(game));
        });
        await context.CloseAsync();
    }

    // The player's tab plays on: its frames keep coming, no other page took the game, nothing went to the background,
    // no life was lent and no save file changed.
    private static async Task PlaysOn(ServedGame game, IPage page, Dictionary<string, string> saved)
    {
        int frame = (await PageView.ReadAsync(page)).Frame;
        await BrowserTests.WaitForPage(page, v => v.Frame > frame + 30, 10, "frames after the other site's page opened");
        var view = await PageView.ReadAsync(page);
        Assert.Null(view.Another);
        Assert.True(view.Connected);
        Assert.False(await game.Engine(rt => rt.IsPaused));
        Assert.Equal(5, await game.Engine(_ => TextSmooth.ammoW));
        Assert.Equal(saved, await SaveFiles(game));
    }

    // The save files as they stand once no write of them is on its way (two reads alike).
    private static async Task<Dictionary<string, string>> SaveFiles(ServedGame game)
    {
        Dictionary<string, string> Read() => Directory.GetFiles(game.DataFolder, "*.dat")
            .ToDictionary(f => Path.GetFileName(f), f => Convert.ToBase64String(File.ReadAllBytes(f)));
        var last = Read();
        Assert.True(await Poll.Until(() =>
        {
            var now = Read();
            bool same = now.Count == last.Count && now.All(kv => last.TryGetValue(kv.Key, out var v) && v == kv.Value);
            last = now;
            return same;
        }));
        Assert.NotEmpty(last);
        return last;
    }

    // Another site on a loopback port of its own: every request gets the one page.
    private sealed class OtherSite : IAsyncDisposable
    {
        private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
        private readonly CancellationTokenSource _stop = new();
        private Task _serving = Task.CompletedTask;

        public Uri Address => new($"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}/");

        public static OtherSite Start(string html)
        {
            var site = new OtherSite();
            site._listener.Start();
            byte[] body = Encoding.UTF8.GetBytes(html);
            byte[] head = Encoding.ASCII.GetBytes($"HTTP/1.1 200 OK\r\nContent-Type: text/html; charset=utf-8\r\nContent-Length: {body.Length}\r\nConnection: close\r\n\r\n");
            site._serving = site.Serve([.. head, .. body]);
            return site;
        }

        private async Task Serve(byte[] answer)
        {
            var visits = new List<Task>();
            try
            {
                while (true) visits.Add(Answer(await _listener.AcceptTcpClientAsync(_stop.Token), answer));
            }
            catch (Exception e) when (e is OperationCanceledException or SocketException)
            {
                // Stopped: the test is over.
            }
            await Task.WhenAll(visits);
        }

        // Reads a visit's request to its end and answers it; a visitor that goes away or sends nothing is let go.
        private async Task Answer(TcpClient client, byte[] answer)
        {
            using (client)
            {
                try
                {
                    var stream = client.GetStream();
                    var request = new List<byte>();
                    var one = new byte[1];
                    while (!(request.Count >= 4 && request[^4] == '\r' && request[^3] == '\n' && request[^2] == '\r' && request[^1] == '\n'))
                    {
                        if (await stream.ReadAsync(one, _stop.Token).AsTask().WaitAsync(TimeSpan.FromSeconds(10), _stop.Token) == 0) return;
                        request.Add(one[0]);
                    }
                    await stream.WriteAsync(answer, _stop.Token);
                }
                catch (Exception e) when (e is OperationCanceledException or IOException or TimeoutException)
                {
                }
            }
        }

        public async ValueTask DisposeAsync()
        {
            await _stop.CancelAsync();
            _listener.Stop();
            await _serving;
            _stop.Dispose();
        }
    }
}
