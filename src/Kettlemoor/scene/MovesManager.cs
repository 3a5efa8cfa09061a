using Kettlemoor.Engine;

namespace Kettlemoor;

/// <summary>
/// Moves-left counter of a level scene. On a level whose moves do not limit the play it shows the moves as
/// unlimited; the count goes on underneath.
/// </summary>
public partial class MovesManager : HeadUpCounter
{
    /// <summary>Moves left on the running board.</summary>
    public static int moves;

    /// <summary>The running level has no move limit; its board sets it with the moves when the level starts.</summary>
    public static bool unlimited;

    /// <summary>What the counter shows on a level without a move limit.</summary>
    public const string UnlimitedText = "Moves left: \u221E";

    protected override long Key => unlimited ? long.MinValue : moves;

    public override string Shown() => unlimited ? UnlimitedText : "Moves left: " + Format.Number(moves);
}
