/*
 * Supplies the layout from which the shared MapController runs the map of world 3. The constructor
 * passes the static Data to the base, which turns slot n into level 12 + n and reads Places and
 * Popups at index n - 1, so both arrays need eight entries in level order. Lives, popups and path
 * reveals run in the base; a finished reveal calls back into Save2 in place of the default Save1.
 */
using Kettlemoor.Engine;

namespace Kettlemoor;

/// <summary>Controller of "MapScene3", the map of levels 13-20: no arena to unlock and no shop panel.</summary>
public partial class Map2 : MapController
{
    public Map2() : base(Data) { }

    /// <summary>The map state as a whole, written when a path reveal on this map ends.</summary>
    public static void Save2() => Version1animScript.SaveLevelData();

    /// <summary>
    /// Catch-up leaves just the newest path to open: with level 16 completed and the revealed level
    /// still 12, the start raises it to 15. An arrival pair such as (14, 13) matches while that
    /// reveal is pending, and stops matching once the reveal sets the second number to 14.
    /// </summary>
    public static readonly MapLayout Data = new()
    {
        World = 3,
        Places = new Func<int, int, Vector2>[]
        {
            (w, h) => new(w / 2.25f, h * 0.25f),
            (w, h) => new(w / 1.82f, h / 2.3f),
            (w, h) => new(w / 1.5f, h / 1.8f),
            (w, h) => new(w / 1.82f, h / 1.45f),
            (w, h) => new(w / 2.5f, h / 1.45f),
            (w, h) => new(w / 3.2f, h * 0.5f),
            (w, h) => new(w / 4.5f, h / 1.55f),
            (w, h) => new(w / 15.5f, h / 1.55f),
        },
        Corners = new Corner[] { new(1, 1, 2), new(2, 3, 2), new(3, 3, 4), new(5, 5, 6), new(6, 7, 6) },
        ArrivalAdverts = new[] { (14, 13), (17, 16), (19, 18) },
        RevealClearsAdvert = new[] { 14, 18 },
        AmmoSuffix = "white",
        CatchUpFrom = 13,
        LoadsInventory = true,
        SaveRevealed = Save2,
        Popups = new PopupText[]
        {
            new("LEVEL 13", 30, "LEVEL 13 goals:\n - Kill 30 Green Bandits", false),
            new("LEVEL 14", 27, "LEVEL 14 goals:\n - Score 2300 points,\nbefore the Bomb Bandits reach the RedZone", false),
            new("LEVEL 15", 27, "LEVEL 15 goals:\n - Score 1100 points,\nbefore the Bomb Bandits reach the RedZone", false),
            new("LEVEL 16", 30, "LEVEL 16 goals:\n - Score 800 points \n - Kill all Ghost Bandits", false),
            new("LEVEL 17", 30, "LEVEL 17 goals:\n - Kill all Ghost Bandits", true),
            new("LEVEL 18", 27, "LEVEL 18 goals:\n - Kill 30 Green Bandits, 20 Pink Bandits and 10 Black Bandits", false),
            new("LEVEL 19", 27, "LEVEL 19 goals:\n - Score 900 points,\nbefore the Bomb Bandits reach the RedZone", false),
            new("LEVEL 20", 30, "LEVEL 20 goals:\n - Kill all Ghost Bandits \n - Score 1000 points", true),
        },
    };
}
