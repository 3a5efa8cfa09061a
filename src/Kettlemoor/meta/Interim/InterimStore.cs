// Interim (shop helper): a throwaway store for the save operations of other owners until their versions reach
// main. Deleted on that merge.
using System.Globalization;
using Kettlemoor.Engine;

namespace Kettlemoor;

/// <summary>
/// Keeps each save file as plain text with one value per line and an array as one comma-joined
/// line. Nothing names the values, so a reader's index must match the argument order of Write.
/// </summary>
internal static class ShopInterimStore
{
    /// <summary>
    /// Plain joining, so the name has to bring its own leading slash.
    /// </summary>
    private static string PathOf(string name) => Application.PersistentDataPath + name;

    /// <summary>
    /// Returns null for a missing file and creates it empty; the next read then gives an array of
    /// length 0. Callers therefore test for Length &gt; 0, not just for null.
    /// </summary>
    public static string[]? Read(string name)
    {
        if (File.Exists(PathOf(name))) return File.ReadAllLines(PathOf(name));
        File.WriteAllText(PathOf(name), "");
        return null;
    }

    /// <summary>
    /// Numbers are written culture-free to match the parsers below, and a date as its ticks.
    /// </summary>
    public static void Write(string name, params object[] values) =>
        File.WriteAllLines(PathOf(name), values.Select(v => v switch
        {
            int[] a => string.Join(',', a.Select(x => x.ToString(CultureInfo.InvariantCulture))),
            bool[] b => string.Join(',', b),
            DateTime d => d.Ticks.ToString(CultureInfo.InvariantCulture),
            _ => Convert.ToString(v, CultureInfo.InvariantCulture) ?? "",
        }));

    /// <summary>
    /// A line beyond the end gives 0, but a line that is present and malformed throws.
    /// </summary>
    public static int Int(string[] l, int i) => l.Length > i ? int.Parse(l[i], CultureInfo.InvariantCulture) : 0;
    public static float Float(string[] l, int i) => l.Length > i ? float.Parse(l[i], CultureInfo.InvariantCulture) : 0f;
    public static bool Bool(string[] l, int i) => l.Length > i && bool.Parse(l[i]);
    public static DateTime Date(string[] l, int i) => new(l.Length > i ? long.Parse(l[i], CultureInfo.InvariantCulture) : 0, DateTimeKind.Local);

    /// <summary>
    /// Fills the caller's array in place up to the shorter length: "1,2,3" read into six elements
    /// changes the first three and keeps the others.
    /// </summary>
    public static void Ints(string[] l, int i, int[] into)
    {
        if (l.Length <= i || l[i].Length == 0) return;
        var parts = l[i].Split(',');
        for (int k = 0; k < into.Length && k < parts.Length; k++) into[k] = int.Parse(parts[k], CultureInfo.InvariantCulture);
    }

    public static void Bools(string[] l, int i, bool[] into)
    {
        if (l.Length <= i || l[i].Length == 0) return;
        var parts = l[i].Split(',');
        for (int k = 0; k < into.Length && k < parts.Length; k++) into[k] = bool.Parse(parts[k]);
    }
}
