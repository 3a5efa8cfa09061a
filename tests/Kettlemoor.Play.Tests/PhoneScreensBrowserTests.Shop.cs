namespace Kettlemoor.Play.Tests;

/// <summary>The shop under its buy confirmation, its price coins, and the world selection's Back, as a player sees them.</summary>
public sealed partial class PhoneScreensBrowserTests
{
    private static readonly string[] Items = ["item10", "item11", "item12", "item13", "item14", "item15", "item16"];

    [BrowserTheory]
    [InlineData(390, 844, 3)]
    [InlineData(1280, 800, 1)]
    public async Task The_shop_keeps_its_list_its_balance_and_its_results_in_sight_under_the_confirmation_with_each_coin_beside_its_price(int width, int height, float ratio)
    {
        var (game, page) = await OpenRichShop(width, height, ratio);
        await using var served = game;
        await Browser.KeepScreenshotOnFailure(page, $"Shop_{width}", async () =>
        {
            var shop = await Scene(page, ShopScene.SceneName, v => Items.All(i => v.Find(i) is { Interactable: true }));
            // Each price coin stands under its own button, next to the price (the label's last line), and over no
            // button's text.
            double[] CoinOf(string item) => Plate(shop.Find("price" + item[4..])!);
            foreach (var item in Items)
                foreach (var other in Items.Select(shop.Find))
                    Assert.False(Meets(CoinOf(item), other!.LabelBox!), $"the coin of {item} ({Show(CoinOf(item))}) stands over the text of {other.Name} ({Show(other.LabelBox!)})");
            foreach (var button in Items.Select(shop.Find))
                Assert.True(CoinOf(button!.Name)[1] >= Plate(button)[3] - 1 && Math.Abs(CoinOf(button.Name)[0] + CoinOf(button.Name)[2] - 2 * button.X) < 2,
                    $"the coin of {button.Name} ({Show(CoinOf(button.Name))}) does not stand under its button ({Show(Plate(button))})");

            await PlayerWalkBrowserTests.Click(game, page, "item10");
            var asked = await BrowserTests.WaitForPage(page, v => v.Find("kupuvamBtnItems") is { Interactable: true }, 10, "the buy confirmation");
            Assert.Equal("Are you sure you want to buy those items for 1,500coins?", asked.Find("areyouSure")!.Text);
            // Behind the panel the list keeps its size, and around it the list stays in sight: nothing is drawn over
            // what the panel leaves uncovered.
            foreach (var item in Items)
            {
                var before = shop.Find(item)!;
                var under = asked.Find(item)!;
                Assert.True(Math.Abs(under.W - before.W) < 0.5 && Math.Abs(under.H - before.H) < 0.5,
                    $"{item} is drawn {under.W:0} x {under.H:0} under the panel, {before.W:0} x {before.H:0} without it");
            }
            var panel = asked.Find("targetlev")!;
            var around = asked.Drawn.Where(d => (d.Name.StartsWith("item", StringComparison.Ordinal) || d.Name.StartsWith("price", StringComparison.Ordinal)
                || d.Name.StartsWith("coinPack", StringComparison.Ordinal) || d.Name == "backBtn")
                && !(Math.Abs(d.X - panel.X) < panel.W / 2 && Math.Abs(d.Y - panel.Y) < panel.H / 2)).ToList();
            Assert.Contains(around, d => d.Name == "coinPack1");
            Assert.All(around, d => Assert.False(UnderAPlate(asked, d), $"{d.Name} is hidden around the confirmation"));

            // A pack bought while the confirmation is open: its coins, the balance and the result read in sight.
            await game.Engine(rt =>
            {
                rt.ActiveScene!.Objects.First(o => o.Name == "ShopController").GetComponent<ShopScript>()!.BuyComplete1();
                return 0;
            });
            var counted = await BrowserTests.WaitForPage(page, v => v.Find("waitText")?.Text == "+5000coins added!"
                && v.Find("purchaseCompleted2")?.Text == "Purchase completed!" && v.Find("moneyText")?.Text == "65,000 Coins", 10, "the pack's coins counted");
            foreach (var name in (string[])["moneyText", "waitText", "purchaseCompleted2"])
            {
                var text = counted.Find(name)!;
                var drawn = counted.Drawn.ToList();
                double[] ink = [text.TextBox![0], text.TextRows![0], text.TextBox[1], text.TextRows[1]];
                var over = drawn.Skip(drawn.FindIndex(d => d.Id == text.Id) + 1).FirstOrDefault(p => p.Art == "plate" && p.Alpha >= 0.5 && Meets(Plate(p), ink));
                Assert.True(text.Alpha > 0.5 && over is null, $"{name} '{text.Text}' ({Show(ink)}) is drawn under {over?.Name}");
            }
            // A second later the packs are live again, the confirmation still down: one answers a press.
            await PlayerWalkBrowserTests.Click(game, page, "coinPack2");
            await PlayerWalkBrowserTests.ClickSheet(page, await PlayerWalkBrowserTests.WaitForSheet(page, "purchase"), "Cancel");
            Assert.True(await game.Engine(rt => rt.ActiveScene!.Objects.First(o => o.Name == "ShopController").GetComponent<ShopScript>()!.isTargetOn));

            // Cancelled, the list is as it was.
            await PlayerWalkBrowserTests.Click(game, page, "backBtnTarget");
            var back = await BrowserTests.WaitForPage(page, v => Items.All(i => v.Find(i) is { Interactable: true }), 10, "the shop again");
            Assert.All(Items, item => Assert.Equal((shop.Find(item)!.W, shop.Find(item)!.H), (back.Find(item)!.W, back.Find(item)!.H)));
        });
    }

    /// <summary>The shop served to a player with coins enough for every item, on a page of the given size.</summary>
    private async Task<(ServedGame Game, Microsoft.Playwright.IPage Page)> OpenRichShop(int width, int height, float ratio)
    {
        var game = await ServedGame.StartAsync(ShopScene.SceneName, seed: 11);
        await game.Engine(_ =>
        {
            ShopScript.coins = 60000;
            ShopScript.SaveCoins();
            return 0;
        });
        return (game, await Open(game, width, height, ratio));
    }

    /// <summary>The game's screen on the page (CSS pixels: left, top, right, bottom).</summary>
    private static async Task<double[]> Canvas(Microsoft.Playwright.IPage page) =>
        (await page.EvaluateAsync<double[]>("() => { const b = document.getElementById('game').getBoundingClientRect(); return [b.left, b.top, b.right, b.bottom]; }"))!;

    [BrowserTheory]
    [InlineData(390, 844, 3)]
    [InlineData(1280, 800, 1)]
    public async Task The_world_selections_Back_stands_whole_with_its_label_centred(int width, int height, float ratio)
    {
        await using var game = await ServedGame.StartAsync(WorldSelectionScene.SceneName, seed: 11);
        var page = await Open(game, width, height, ratio);
        await Browser.KeepScreenshotOnFailure(page, $"Worlds_{width}", async () =>
        {
            var worlds = await Scene(page, WorldSelectionScene.SceneName, v => v.Find("map1") is not null && v.Find("backBtnText") is not null);
            var canvas = await Canvas(page);
            var back = worlds.Find("backBtn")!;
            var label = worlds.Find("backBtnText")!;
            var box = Plate(back);
            // Whole: its rounded border too stands inside the screen.
            Assert.True(box[0] >= canvas[0] + 2 && box[1] >= canvas[1] + 2 && box[2] <= canvas[2] - 2 && box[3] <= canvas[3] - 2,
                $"Back ({Show(box)}) reaches the edge of the screen ({Show(canvas)})");
            double labelX = (label.TextBox![0] + label.TextBox[1]) / 2, labelY = (label.TextRows![0] + label.TextRows[1]) / 2;
            Assert.True(Math.Abs(labelX - back.X) < 1 && Math.Abs(labelY - back.Y) < 1,
                $"Back's label stands at ({labelX:0.#}, {labelY:0.#}), its button's centre at ({back.X:0.#}, {back.Y:0.#})");
            Assert.False(Meets(box, Plate(worlds.Find("map1")!)), $"Back ({Show(box)}) meets the first world's frame ({Show(Plate(worlds.Find("map1")!))})");
        });
    }
}
