namespace Kettlemoor;

/// <summary>
/// The board of level 6, the last of the first world: 900 points within 22 moves, BackMove and FreeMove with the
/// armed boosters behind their allowances, the armed bonus boosters placed on the board. Its next-level button
/// never works: the world map leads on. Each hint trial stands alone.
/// </summary>
public partial class GameGrid6norg : HexBoard<GameGrid6norg>
{
    public GameGrid6norg()
    {
        HintTrialsStandAlone = true;
        Moves = Use(new BackFreeMoves<GameGrid6norg>(this, BackFreeMoveSet.Both));
        Placement = Use(new BoosterPlacement<GameGrid6norg>(this));
    }

    /// <summary>BackMove and FreeMove, with the armed boosters behind their allowances.</summary>
    public BackFreeMoves<GameGrid6norg> Moves { get; }

    /// <summary>The armed bonus boosters placed on the board.</summary>
    public BoosterPlacement<GameGrid6norg> Placement { get; }
}
