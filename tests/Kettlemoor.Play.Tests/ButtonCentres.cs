using Kettlemoor.Engine;
using Microsoft.Playwright;

namespace Kettlemoor.Play.Tests;

/// <summary>
/// Every button a player sees answers a press at the centre of its drawing: the page sends the press there to a point
/// of the game (where it moved or grew the button, to the button where the game has it), and the game's own press
/// routing takes that point to the same button, not to a control or a picture lying over it.
/// </summary>
internal static class ButtonCentres
{
    /// <summary>
    /// The buttons of <paramref name="seen"/> (what no opaque panel drawn later covers) that a player can press now:
    /// drawn, opaque, open, no tap-anywhere area. <paramref name="resting"/> leaves out what still moves.
    /// </summary>
    public static IEnumerable<DrawnItem> Pressable(IEnumerable<DrawnItem> seen, Func<DrawnItem, bool> resting, double screenArea) =>
        seen.Where(d => d.Button && d.Ui && d.Alpha > 0.5 && d.Interactable != false && resting(d) && d.W * d.H < 0.5 * screenArea
            && (d.Art is not null || d.Text is not null || d.Label is not null));

    /// <summary>The buttons a press at the centre of their drawing does not reach, each told with what it reaches instead.</summary>
    public static async Task<List<string>> Missed(ServedGame game, IPage page, IEnumerable<DrawnItem> buttons)
    {
        var pressed = new List<(DrawnItem Button, double[]? At)>();
        foreach (var button in buttons)
        {
            // [x, y] in game pixels, [] where a picture drawn over the button hides it, null outside the game.
            var at = await page.EvaluateAsync<double[]?>("([x, y]) => { const p = window.kettlemoor.pressPoint(x, y); return p && (p.covered ? [] : [p.x, p.y]); }",
                new[] { button.X, button.Y });
            if (at is not []) pressed.Add((button, at));
        }
        return await game.Engine(rt =>
        {
            var missed = new List<string>();
            foreach (var (button, at) in pressed)
            {
                var hit = at is [var x, var y] ? rt.HitTest(new Vector2((float)x, (float)y)) : null;
                if (hit?.Name != button.Name)
                    missed.Add($"a press at the centre of the button {button.Name} ({button.X:0}, {button.Y:0}) reaches {hit?.Name ?? "nothing"}");
            }
            return missed;
        });
    }
}
