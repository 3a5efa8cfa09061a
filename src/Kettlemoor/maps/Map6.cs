/*
 * Supplies the layout of world 5 and the path geometry that Map5 shares. The base maps slot n to
 * level 30 + n and keeps level 31 shut until arena slot 1 is open. FarWorldPlaces builds a new
 * array on each call, whereas FarWorldCorners is one array used by both maps, so a change to
 * either moves the path in both worlds.
 */
using Kettlemoor.Engine;

namespace Kettlemoor;

/// <summary>Controller of "MapScene6", the map of the fog world (levels 31-40).</summary>
public partial class Map6 : MapController
{
    public Map6() : base(Data) { }

    /// <summary>The x and y divisors of the fog and desert maps' buttons (both worlds share one path layout).</summary>
    internal static Func<int, int, Vector2>[] FarWorldPlaces() => new (float x, float y)[]
        {
            (12f, 1.85f), (4.7f, 2.6f), (3.3f, 1.67f), (2.58f, 2.87f), (2.06f, 6.5f),
            (1.72f, 3.35f), (1.72f, 1.9f), (1.4f, 1.55f), (1.25f, 2.6f), (1.09f, 1.83f),
        }
        .Select(d => (Func<int, int, Vector2>)((w, h) => new Vector2(w / d.x, h / d.y)))
        .ToArray();

    /// <summary>
    /// Must stay above Data: static fields are initialised in textual order, and Data would
    /// otherwise pick up null for its corners.
    /// </summary>
    internal static readonly Corner[] FarWorldCorners =
        { new(1, 2, 1), new(2, 3, 2), new(3, 4, 3), new(4, 4, 5), new(5, 6, 5), new(7, 7, 8), new(8, 8, 9), new(9, 10, 9) };

    /// <summary>
    /// RestrictedLevel makes the popup of level 35 set the booster bans and show the restriction
    /// text beside the hard-level notice; closing the popup clears the bans again. Places divide
    /// the screen size, so on 1920 by 1080 level 31 stands at x 160 and y about 584.
    /// </summary>
    public static readonly MapLayout Data = new()
    {
        World = 5,
        Places = FarWorldPlaces(),
        Corners = FarWorldCorners,
        ArrivalAdverts = new[] { (31, 30), (33, 32), (35, 34), (37, 36), (39, 38) },
        RevealClearsAdvert = new[] { 32, 35, 39 },
        AmmoSuffix = "red",
        CatchUpFrom = 30,
        RestrictedLevel = 35,
        Popups = new PopupText[]
        {
            new("LEVEL 31", 30, "LEVEL 31 goals:\n - Rescue all Hostages\n - Score 500 points\n - Kill all Ghost Bandits", false),
            new("LEVEL 32", 30, "LEVEL 32 goals:\n - Kill all Ghost Bandits\n - Score 1100 points", false),
            new("LEVEL 33", 30, "LEVEL 33 goals:\n - Kill all Boss bandits\n - Score 1000 points\n - Kill all Ghost Bandits ", false),
            new("LEVEL 34", 30, "LEVEL 34 goals:\n - Kill all 'Blue Bandana' Crew Members\n - Kill all Ghost Bandits", false),
            new("LEVEL 35", 30, "LEVEL 35 goals:\n  - Kill 55 Ghost Bandits,\nbefore you run out of time", true),
            new("LEVEL 36", 30, "LEVEL 36 goals:\n -Score 1000 points\n -Kill all Ghost Bandits", false),
            new("LEVEL 37", 21, "LEVEL 37 goals:\n -Kill 10 Green Ghost Bandits\n -Kill 10 Pink Ghost Bandits\n -Kill 10 Black Ghost Bandits", false),
            new("LEVEL 38", 30, "LEVEL 38 goals:\n - Rescue all Hostages", true),
            new("LEVEL 39", 22, "LEVEL 39 goals:\n - Kill all Ghost Bandits\n - Kill 'Blue Bandana' Crew Members\n - Kill all Boss Bandits", true),
            new("LEVEL 40", 30, "LEVEL 40 goals:\n -Score 1100 points\n -Kill all Ghost Bandits", true),
        },
    };
}
