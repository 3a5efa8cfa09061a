using Kettlemoor.Engine;

namespace Kettlemoor;

/// <summary>Special-move counter of a level scene.</summary>
public partial class NDleft : Script
{
    public static int movesleft;
}
