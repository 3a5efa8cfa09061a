using Kettlemoor.Engine;

namespace Kettlemoor;

/// <summary>The third special-move counter: set by the board as the level starts and never spent.</summary>
public partial class NDleft : HeadUpCounter
{
    public static int movesleft;

    public override string Shown() => Format.Number(movesleft);
}
