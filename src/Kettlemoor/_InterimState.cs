// Throwaway stand-ins for the saved fields and their load/save operations until the real save
// records land in main. Deleted on that merge.
using System.Globalization;
using Kettlemoor.Engine;

namespace Kettlemoor;

/// <summary>
/// Keeps the game's saved fields as plain text under the persistent data path, one value per line
/// in a fixed order. The partial classes below hold those fields as statics, and their load and
/// save methods go through this helper. A load that finds no file writes one with starting values
/// and leaves the statics as they are; otherwise it parses the lines by position, so each save must
/// write the order its load reads.
/// </summary>
internal static class InterimFile
{
    /// <summary>
    /// Joined without a separator, so the name must bring its own leading slash, as
    /// "/playerInfo.dat" does.
    /// </summary>
    public static string PathOf(string name) => Application.PersistentDataPath + name;

    public static string[]? Read(string name) =>
        File.Exists(PathOf(name)) ? File.ReadAllLines(PathOf(name)) : null;

    /// <summary>
    /// Invariant formatting matches the invariant parsing in the loads: 1200.5f is written as
    /// "1200.5" whatever the system's language.
    /// </summary>
    public static void Write(string name, params object[] values) =>
        File.WriteAllLines(PathOf(name), values.Select(v => Convert.ToString(v, CultureInfo.InvariantCulture) ?? ""));
}

public partial class GameGrid
{
    public static int wlvlcomp;
    public static int wlvlfail;
    public static int[] howmanystars = new int[50];
    public static bool[] isFirstTime = new bool[50];
    public static bool ads;

    public static void Load()
    {
        var l = InterimFile.Read("/playerInfo.dat");
        if (l is null)
        {
            InterimFile.Write("/playerInfo.dat", 0, 0, string.Join(',', new int[50]), string.Join(',', new bool[50]), false);
            return;
        }

        wlvlcomp = int.Parse(l[0], CultureInfo.InvariantCulture);
        wlvlfail = int.Parse(l[1], CultureInfo.InvariantCulture);
        // The array is replaced, not filled, so its length becomes the number of comma-separated
        // entries in the file and a reference taken earlier no longer sees the current one.
        howmanystars = l[2].Split(',').Select(s => int.Parse(s, CultureInfo.InvariantCulture)).ToArray();
        isFirstTime = l[3].Split(',').Select(bool.Parse).ToArray();
        ads = bool.Parse(l[4]);
    }

    public static void Save() =>
        InterimFile.Write("/playerInfo.dat", wlvlcomp, wlvlfail, string.Join(',', howmanystars), string.Join(',', isFirstTime), ads);
}

public partial class TextSmooth
{
    public static int ammoW = 5;
    public static DateTime izlizaIgra;

    public static void LoadAmmo()
    {
        var l = InterimFile.Read("/ammoInfo.dat");
        if (l is null)
        {
            InterimFile.Write("/ammoInfo.dat", 5, Clock.Now.Ticks, 1200f);
            return;
        }

        ammoW = int.Parse(l[0], CultureInfo.InvariantCulture);
        // Ticks carry no kind, so Local is set again here.
        izlizaIgra = new DateTime(long.Parse(l[1], CultureInfo.InvariantCulture), DateTimeKind.Local);
        // This field belongs to another class but is stored as the third line of the ammo file, so
        // loading ammo overwrites it too.
        Version1animScript.vreme4 = float.Parse(l[2], CultureInfo.InvariantCulture);
    }

    public static void SaveAmmo() => InterimFile.Write("/ammoInfo.dat", ammoW, izlizaIgra.Ticks, Version1animScript.vreme4);
}

public partial class Version1animScript
{
    public static float vreme2;
    public static float vreme4;
}

public partial class AchievementsScript
{
    public static int niceTextAchievement;
    public static int greatTextAchievement;
    public static int superbTextAchievement;
    public static int otlichnoTextAchievement;

    public static void LoadAchievements()
    {
        var l = InterimFile.Read("/achievementsInfo.dat");
        if (l is null)
        {
            InterimFile.Write("/achievementsInfo.dat", 0, 0, 0, 0);
            return;
        }

        niceTextAchievement = int.Parse(l[0], CultureInfo.InvariantCulture);
        greatTextAchievement = int.Parse(l[1], CultureInfo.InvariantCulture);
        superbTextAchievement = int.Parse(l[2], CultureInfo.InvariantCulture);
        otlichnoTextAchievement = int.Parse(l[3], CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// The argument order is the file format: LoadAchievements reads these four back by line index.
    /// </summary>
    public static void SaveAchievements() => InterimFile.Write("/achievementsInfo.dat",
        niceTextAchievement, greatTextAchievement, superbTextAchievement, otlichnoTextAchievement);
}
