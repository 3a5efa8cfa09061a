namespace Kettlemoor;

/// <summary>BackMoves left: the level's allowance, then the armed BackMove boosters.</summary>
public partial class BMleft : HeadUpCounter
{
    /// <summary>BackMoves the level still grants before armed boosters are used.</summary>
    public static int movesleft;

    public override string Shown() => WithArmed(movesleft, InventoryScript.m1on);
}
