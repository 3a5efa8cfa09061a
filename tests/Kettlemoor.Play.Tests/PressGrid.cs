using Kettlemoor.Engine;
using Microsoft.Playwright;

namespace Kettlemoor.Play.Tests;

/// <summary>
/// A press anywhere on the screen reaches what the game's own hit test reaches there in the frame drawn: at every
/// point of a grid over the canvas the button the page names (or none) is the one the game finds at that point, what
/// the page grew or moved (a button grown to a finger's size or to hold its label, a head-up button moved into a band,
/// a panel reaching over what it covers) taking the area the page drew it in.
/// </summary>
internal static class PressGrid
{
    private sealed record Grid(double[][] Points, double[][] Areas);

    private const double Edge = 0.01;

    private static bool OnEdge(Vector2 at, Rect r)
    {
        const float hair = 4 * (float)Edge;
        bool across = at.y > r.y - hair && at.y < r.y + r.height + hair, along = at.x > r.x - hair && at.x < r.x + r.width + hair;
        return across && (MathF.Abs(at.x - r.x) < hair || MathF.Abs(at.x - (r.x + r.width)) < hair)
            || along && (MathF.Abs(at.y - r.y) < hair || MathF.Abs(at.y - (r.y + r.height)) < hair);
    }

    /// <summary>The points at which the page names another button than the game's hit test reaches, told by the pair (and the first such point of each).</summary>
    public static async Task<List<string>> Mismatches(ServedGame game, IPage page, double step = 10)
    {
        var grid = System.Text.Json.JsonSerializer.Deserialize<Grid>(await page.EvaluateAsync<string>("(step) => JSON.stringify(window.kettlemoor.pressGrid(step))", step),
            new System.Text.Json.JsonSerializerOptions { PropertyNameCaseInsensitive = true })!;
        return await game.Engine(rt =>
        {
            GameObject? Drawn(double id) => id > 0 ? game.Host.Snapshots.Drawn((int)id, rt.FrameCount) : null;
            var drawnAt = new Dictionary<GameObject, Rect>();
            var moved = new HashSet<GameObject>();
            foreach (var area in grid.Areas)
            {
                if (Drawn(area[0]) is not { } o || o.GetComponent<UiRect>() is not { } ui) continue;
                // A hundredth of a pixel in from each edge: a point the page finds a hair outside a box is outside it
                // here too, though the game's pixels are single floats.
                var drawn = new Rect((float)(area[1] + Edge), (float)(area[2] + Edge), (float)(area[3] - area[1] - 2 * Edge), (float)(area[4] - area[2] - 2 * Edge));
                var own = ui.ScreenRect;
                // Every area as the page drew it, to the page's own rounding; told apart from the game's when it is
                // more than half a pixel off.
                drawnAt[o] = drawn;
                if (Math.Abs(drawn.x - own.x) > 0.5 || Math.Abs(drawn.y - own.y) > 0.5 || Math.Abs(drawn.width - own.width) > 0.5 || Math.Abs(drawn.height - own.height) > 0.5)
                    moved.Add(o);
            }
            var found = new Dictionary<(string?, string?), (string At, int Count)>();
            foreach (var point in grid.Points)
            {
                var at = new Vector2((float)point[0], (float)point[1]);
                var hit = rt.HitTest(at, drawnAt);
                var reached = hit?.GetComponent<Button>() is not null && hit.GetComponent<UiRect>() is not null ? hit : null;
                var named = Drawn(point[2]);
                if (named == reached) continue;
                // A point on the very edge of what the page pressed it on (a spinning gift's box may end a hair from a
                // grid point) is in or out by the last float of each side's rounding: not judged.
                if (Drawn(point[3]) is { } on && drawnAt.TryGetValue(on, out var onRect) && OnEdge(at, onRect)) continue;
                var pair = (named?.Name, reached?.Name);
                found[pair] = found.TryGetValue(pair, out var seen) ? (seen.At, seen.Count + 1) : ($"({at.x:0}, {at.y:0}), pressed on {Drawn(point[3])?.Name ?? "nothing"}", 1);
            }
            string Where(string? name)
            {
                var o = name is null ? null : rt.ActiveScene!.Objects.FirstOrDefault(x => x.Name == name && x.ActiveInHierarchy && x.GetComponent<UiRect>() is not null);
                if (o is null) return "";
                var r = drawnAt.TryGetValue(o, out var d) ? d : o.GetComponent<UiRect>()!.ScreenRect;
                return $" ({r.x:0}-{r.x + r.width:0}, {r.y:0}-{r.y + r.height:0}{(moved.Contains(o) ? " as drawn" : "")})";
            }
            return found.Select(f => $"at {f.Value.Count} points from {f.Value.At} on the page names {f.Key.Item1 ?? "no button"}{Where(f.Key.Item1)}, the game's hit test reaches {f.Key.Item2 ?? "no button"}{Where(f.Key.Item2)}").ToList();
        });
    }
}
