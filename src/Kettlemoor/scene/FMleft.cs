namespace Kettlemoor;

/// <summary>FreeMoves left: the level's allowance, then the armed FreeMove boosters.</summary>
public partial class FMleft : HeadUpCounter
{
    /// <summary>FreeMoves the level still grants before armed boosters are used.</summary>
    public static int movesleft;

    public override string Shown() => WithArmed(movesleft, InventoryScript.m2on);
}
