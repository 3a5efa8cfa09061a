using System.Text.Json;
using Kettlemoor.Engine;

namespace Kettlemoor.Play.Tests;

/// <summary>A life lost: the head-up row of cartridges as the page draws it, frame by frame.</summary>
public sealed partial class PhoneScreensBrowserTests
{
    /// <summary>
    /// As the lost life's cartridge falls (4 s after the failure), the kept ones stay where the page drew them and
    /// the lost one goes down from its place, frame by frame, never back up and never by a jump, until it leaves.
    /// </summary>
    [BrowserTheory]
    [InlineData(7, 5, false, 390, 844, 3)]
    [InlineData(22, 3, true, 1280, 800, 1)]
    public async Task The_kept_cartridges_hold_still_while_the_lost_one_falls_smoothly_from_its_place(int level, int lives, bool offer, int width, int height, float ratio)
    {
        await using var game = await ServedGame.StartAsync("MenuScene", seed: 11);
        var page = await Open(game, width, height, ratio);
        await Browser.KeepScreenshotOnFailure(page, nameof(The_kept_cartridges_hold_still_while_the_lost_one_falls_smoothly_from_its_place) + level, async () =>
        {
            await game.Engine(_ =>
            {
                Kettlemoor.Tests.Board.BoardBot.StoreProgress(level, level, lives);
                SceneManager.LoadScene(LevelCatalogue.Level(level)!.SceneName);
                return 0;
            });
            string lost = $"patron{lives}";
            var kept = Enumerable.Range(1, lives - 1).Select(n => $"patron{n}").ToList();
            await BrowserTests.WaitForPage(page, v => v.Drawn.Count(d => d.Layer == "cell") > 20 && v.Find(lost) is not null && v.Find("fadeOverlay") is not { Alpha: > 0.05 }, 20, "the level");

            // Every frame the page draws from here on, the cartridges as drawn (CSS pixels) with the game frame shown.
            await page.EvaluateAsync(@"() => {
                window.cartridgeFrames = [];
                const step = () => {
                    const k = window.kettlemoor;
                    window.cartridgeFrames.push({ frame: k.frame, drawn: k.drawn.filter(d => /^patron\d$/.test(d.name)).map(d => ({ name: d.name, x: d.x, y: d.y })) });
                    requestAnimationFrame(step);
                };
                requestAnimationFrame(step);
            }");
            if (offer) await BrowserTests.LoseByMovesDecliningOffer(game, page);
            else await game.Engine(_ => MovesManager.moves = 0);
            await BrowserTests.WaitForPage(page, v => v.Find(lost) is null, 15, $"{lost} fallen off the screen");

            var frames = JsonDocument.Parse(await page.EvaluateAsync<string>("() => JSON.stringify(window.cartridgeFrames)")).RootElement.EnumerateArray()
                .Select(f => (Frame: f.GetProperty("frame").GetInt32(), Drawn: f.GetProperty("drawn").EnumerateArray()
                    .ToDictionary(d => d.GetProperty("name").GetString()!, d => (X: d.GetProperty("x").GetDouble(), Y: d.GetProperty("y").GetDouble()))))
                .ToList();
            var problems = new List<string>();
            // From the last frame before the lost one moves (the bands may still have grown as the board settled).
            int falls = frames.FindIndex(f => !f.Drawn.TryGetValue(lost, out var at) || Math.Abs(at.Y - frames[0].Drawn[lost].Y) > 0.5);
            Assert.True(falls > 0, $"{lost} never fell");
            frames = frames[(falls - 1)..];
            var first = frames[0].Drawn;
            foreach (var (frame, drawn) in frames)
                foreach (string name in kept)
                    if (!drawn.TryGetValue(name, out var at) || Math.Abs(at.X - first[name].X) > 0.5 || Math.Abs(at.Y - first[name].Y) > 0.5)
                        problems.Add($"frame {frame}: {name} drawn at {(drawn.TryGetValue(name, out var a) ? $"({a.X:0.#}, {a.Y:0.#})" : "nowhere")}, first at ({first[name].X:0.#}, {first[name].Y:0.#})");
            // The lost one falls as a piece falls on the screen: never faster than some 30 CSS pixels a game frame
            // before it leaves the screen.
            var falling = frames.Where(f => f.Drawn.ContainsKey(lost)).Select(f => (f.Frame, f.Drawn[lost].X, f.Drawn[lost].Y)).ToList();
            for (int i = 1; i < falling.Count; i++)
            {
                var (was, now) = (falling[i - 1], falling[i]);
                int games = Math.Max(1, now.Frame - was.Frame);
                if (now.Y < was.Y - 0.5 || Math.Abs(now.X - was.X) > 0.5 || now.Y - was.Y > 30 * games)
                    problems.Add($"frame {now.Frame}: {lost} from ({was.X:0.#}, {was.Y:0.#}) at frame {was.Frame} to ({now.X:0.#}, {now.Y:0.#})");
            }
            Assert.True(falling[^1].Y > falling[0].Y + 100, $"{lost} never fell: {falling[0].Y:0.#} to {falling[^1].Y:0.#}");
            Assert.True(problems.Count == 0, string.Join("\n", problems.Take(20)));
        });
    }
}
