namespace Kettlemoor;

/// <summary>
/// The texts of small counts ("3 x", "Ammo remaining: 5"), each made the first time it is shown and kept, because
/// the pages that show them set them every frame; a count beyond the kept range is made each time.
/// </summary>
internal sealed class CountTexts(Func<int, string> make)
{
    private readonly string?[] made = new string?[100];

    public string Of(int count) => (uint)count < (uint)made.Length ? made[count] ??= make(count) : make(count);
}
