/*
 * Supplies the layout of world 6, which uses arena slot 2 and borrows its button places and path
 * corners from Map6. The scene's number differs from the world's, and the base goes by World, so
 * slot n is level 40 + n here.
 */
namespace Kettlemoor;

/// <summary>Controller of "MapScene5", the map of the desert world (levels 41-50).</summary>
public partial class Map5 : MapController
{
    public Map5() : base(Data) { }

    /// <summary>
    /// A null font size makes OpenPopup leave the goal text's size alone. RereadsMapStateOnUnlock
    /// has the base load the saved map state first, then set the arena flag and save, for both the
    /// coin and the video unlock.
    /// </summary>
    public static readonly MapLayout Data = new()
    {
        World = 6,
        Places = Map6.FarWorldPlaces(),
        Corners = Map6.FarWorldCorners,
        ArrivalAdverts = new[] { (41, 40), (43, 42), (45, 44), (47, 46), (49, 48) },
        RevealClearsAdvert = new[] { 42, 45, 49 },
        AmmoSuffix = "white",
        CatchUpFrom = 40,
        RereadsMapStateOnUnlock = true,
        Popups = new PopupText[]
        {
            new("LEVEL 41", null, "LEVEL 41 goals:\n - Kill 20 Pink Bandits\n - Score 700 points", false),
            new("LEVEL 42", null, "LEVEL 42 goals:\n - Kill all Ghost Bandits\n - Score 1100 points", true),
            new("LEVEL 43", null, "LEVEL 43 goals:\n - Rescue all Hostages", false),
            new("LEVEL 44", null, "LEVEL 44 goals:\n - Kill all Boss Bandits", false),
            new("LEVEL 45", null, "LEVEL 45 goals:\n  - Score 1000 points", false),
            new("LEVEL 46", null, "LEVEL 46 goals:\n -Score 600 points\n -Kill all 'Blue Bandana' Crew Members", false),
            new("LEVEL 47", null, "LEVEL 47 goals:\n - Score 1100 points,\nbefore you run out of time", false),
            new("LEVEL 48", null, "LEVEL 48 goals:\n - Rescue all Hostages", true),
            new("LEVEL 49", null, "LEVEL 49 goals:\n - Kill all Ghost Bandits\n - Score 1000 points", true),
            new("LEVEL 50", null, "LEVEL 50 goals:\n -Kill all Boss Bandits\n -Kill 'Blue Bandana' Crew Members", true),
        },
    };
}
