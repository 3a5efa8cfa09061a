using Kettlemoor.Engine;

namespace Kettlemoor;

// What the storm and fog controllers reach of a board, and what a board reaches of them. A controller knows no board
// class: it asks the level boards of its scene for the live board's module with the face it needs
// (LevelBoards.LiveModule), and a board that lacks the mechanic simply has no such module, so the controller does
// less. A board reads the controllers' class-level state only through FogFace and StormFace.

/// <summary>What a board reaches of the fog controller: its ghost target and its part of the input gate.</summary>
public static class FogFace
{
    /// <summary>The fog's ghost target, which the fog levels' ghost goals compare with.</summary>
    public static int GhostTarget => FogEffectsScript.kolkoSaChams;

    /// <summary>Opens the fog's part of the input gate, for a board whose level opens it at its scene start.</summary>
    public static void OpenGate() => FogEffectsScript.fogEffectStopStart = true;
}

/// <summary>What a board reaches of the storm controller: its meter.</summary>
public static class StormFace
{
    /// <summary>The storm meter (0 until the storm has begun).</summary>
    public static int Meter => DesertStormManager2.stormLevel;
}

/// <summary>The Ghost Bandits a board has destroyed since its start, which the fog reads and may overwrite.</summary>
public interface IGhostCount
{
    /// <summary>Ghost Bandits destroyed (the board's <c>chamcount</c>).</summary>
    int Count { get; set; }
}

/// <summary>The board's goal flag that the fog tests before it sends a ghost wave or shuffles the ghosts.</summary>
public interface IFogGoal
{
    /// <summary>The board's fog-ghost goal is met; once met it stays met for the level.</summary>
    bool FogGoalMet { get; }

    /// <summary>The board's own text for the fog's ghost counter, where its goal rows hold one; null: the fog shows its own.</summary>
    Text? FogCounterText => null;
}

/// <summary>The cells the sand storm holds on a board at the stage the storm controller's flags show.</summary>
public interface IStormCells
{
    /// <summary>The storm cells of the current stage.</summary>
    IReadOnlyList<(int x, int y)> StageCells { get; }

    /// <summary>The storm-eye cells of the current stage.</summary>
    IReadOnlyList<(int x, int y)> EyeCells { get; }
}

/// <summary>A board whose pieces the fog turns into Ghost Bandits, a footprint of cells at a time.</summary>
public interface IGhostWaves
{
    /// <summary>
    /// Gives the pieces standing in the cells the ghost tint (their colour kept); empty cells are passed over. The
    /// count of pieces tinted.
    /// </summary>
    int TintWave(IReadOnlyList<(int x, int y)> cells);
}

/// <summary>A board on which a rotation centred in the storm cells is shaken instead of turned.</summary>
public interface IRingShake
{
    /// <summary>Whether a rotation centred on this cell is shaken: the cell is one of the storm cells last refreshed.</summary>
    bool ShakesRing(int x, int y);
}
