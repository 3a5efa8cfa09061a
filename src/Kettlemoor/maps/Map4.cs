/*
 * Supplies the layout of world 4, whose first level stays shut until its arena is unlocked. The
 * base takes the arena slot, 0, from the catalogue entry that World selects; until lockedArena[0]
 * is true, it keeps the button of level 21 disabled and holds back that level's path reveal. Slot
 * n is level 20 + n, so Places and Popups each need ten entries in that order.
 */
using Kettlemoor.Engine;

namespace Kettlemoor;

/// <summary>Controller of "MapScene4", the map of levels 21-30.</summary>
public partial class Map4 : MapController
{
    public Map4() : base(Data) { }

    /// <summary>
    /// A corner takes its x from one button and its y from another: new(7, 8, 7) on a 1920 by 1080
    /// screen stands at x 640 from level 28 and y 675 from level 27. Its first number picks the
    /// scene object in the base's p array, so the gap at 5 is harmless to the others.
    /// CheckpointOnStart makes StartWLevel save the time, countdown and lives before the level
    /// loads.
    /// </summary>
    public static readonly MapLayout Data = new()
    {
        World = 4,
        Places = new Func<int, int, Vector2>[]
        {
            (w, h) => new(w / 1.22f, h / 2.85f),
            (w, h) => new(w / 1.39f, h / 1.85f),
            (w, h) => new(w / 1.6f, 3 * h / 4.2f),
            (w, h) => new(w / 1.9f, h / 1.85f),
            (w, h) => new(w / 2.35f, 3 * h / 4.2f),
            (w, h) => new(w / 3.6f, 3 * h / 4.2f),
            (w, h) => new(w / 5.5f, h / 1.6f),
            (w, h) => new(w / 3f, h / 2.1f),
            (w, h) => new(w / 2.1f, h / 2.85f),
            (w, h) => new(w / 1.5f, h / 2.85f),
        },
        Corners = new Corner[] { new(1, 1, 2), new(2, 3, 2), new(3, 4, 3), new(4, 5, 4), new(6, 7, 6), new(7, 8, 7), new(8, 9, 8) },
        ArrivalAdverts = new[] { (21, 20), (24, 23), (26, 25), (29, 28) },
        RevealClearsAdvert = new[] { 22, 25, 29 },
        AmmoSuffix = "",
        CatchUpFrom = 20,
        CheckpointOnStart = true,
        Popups = new PopupText[]
        {
            new("LEVEL 21", 30, "LEVEL 21 goals:\n - Rescue all Hostages\n - Score 800 points", false),
            new("LEVEL 22", 30, "LEVEL 22 goals:\n - Rescue all Hostages", false),
            new("LEVEL 23", 30, "LEVEL 23 goals:\n - Score 800 points,\nbefore you run out of time", false),
            new("LEVEL 24", 30, "LEVEL 24 goals:\n - Kill all Boss Bandits", false),
            new("LEVEL 25", 24, "LEVEL 25 goals:\n - Score 800 points,\nbefore the bandits form into\na gang of 10 members", true),
            new("LEVEL 26", 30, "LEVEL 26 goals:\n - Score 650 points\n - Kill all 'Blue Bandana' Crew Members", false),
            new("LEVEL 27", 30, "LEVEL 27 goals:\n - Kill all Boss Bandits\n - Kill all Ghost Bandits", false),
            new("LEVEL 28", 30, "LEVEL 28 goals:\n - Kill all Ghost Bandits,\nbefore you run out of time", true),
            new("LEVEL 29", 30, "LEVEL 29 goals:\n - Rescue all Hostages", true),
            new("LEVEL 30", 22, "LEVEL 30 goals:\n - Kill all Boss Bandits\n - Kill all Ghost Bandits\n - Kill all 'Blue Bandana' Crew Members", true),
        },
    };
}
