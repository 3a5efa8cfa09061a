using Kettlemoor.Engine;

namespace Kettlemoor;

/// <summary>Moves-left counter of a level scene.</summary>
public partial class MovesManager : HeadUpCounter
{
    /// <summary>Moves left on the running board.</summary>
    public static int moves;

    public override string Shown() => "Moves left: " + Format.Number(moves);
}
