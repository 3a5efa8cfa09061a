namespace Kettlemoor.Play.Tests;

/// <summary>The last press of a browser play-through and the result panel it leads to.</summary>
internal static class LevelEndPresses
{
    /// <summary>
    /// Presses the cell, declines the extra-moves offer when <paramref name="declineOffer"/> is set, and waits for the
    /// result panel: "Level Completed!" when <paramref name="won"/>, else "Level failed!".
    /// </summary>
    public static async Task PressToThePanel(Microsoft.Playwright.IPage page, int x, int y, bool declineOffer, bool won)
    {
        var view = await BrowserTests.WaitForPage(page, v => v.Find($"Sprite [{x}][{y}]") is not null, 5, "the centre drawn");
        var centre = view.Find($"Sprite [{x}][{y}]")!;
        await page.Mouse.ClickAsync((float)centre.X, (float)centre.Y);

        if (declineOffer)
        {
            var offer = await BrowserTests.WaitForPage(page, v => v.Find("Xbtn") is { Interactable: true }, 20, "the extra-moves offer");
            var decline = offer.Find("Xbtn")!;
            await page.Mouse.ClickAsync((float)decline.X, (float)decline.Y);
        }

        string title = won ? "Level Completed!" : "Level failed!";
        await BrowserTests.WaitForPage(page, v => v.Find("complvlda") is { } t && t.Text == title, 30, $"the panel \"{title}\"");
    }
}
