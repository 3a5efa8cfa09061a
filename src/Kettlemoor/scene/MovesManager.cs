using Kettlemoor.Engine;

namespace Kettlemoor;

/// <summary>Moves-left counter of a level scene.</summary>
public partial class MovesManager : Script
{
    /// <summary>Moves left on the running board.</summary>
    public static int moves;
}
