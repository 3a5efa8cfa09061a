namespace Kettlemoor;

/// <summary>
/// The sand storm's controller. Only its class-level state exists so far: the input-gate flag the gated boards read
/// (every level scene starts with it true, so a scene left during a storm stage cannot leave the next level refusing
/// every tap), the storm meter and the base of the storm schedule that a storm level's board writes.
/// </summary>
public partial class DesertStormManager2
{
    /// <summary>No storm stage or storm weapon holds the board: taps may pass the gated boards.</summary>
    public static bool desertPlay = true;

    /// <summary>The storm meter; below 1 there is no storm and the boards' storm hooks list no storm cells.</summary>
    public static int stormLevel;

    /// <summary>Moves left at which the first storm stage starts (later stages at offsets from it).</summary>
    public static int startMoves;
}
