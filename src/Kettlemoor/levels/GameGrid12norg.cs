namespace Kettlemoor;

/// <summary>
/// The board of level 12, the last of the second world: 2400 points within 37 moves on the nine-column board, every
/// piece random, no talk. Its ultra bonus clears the board ghost-safely; the super ultra bonuses clear it the plain way.
/// </summary>
public partial class GameGrid12norg : NineColumnBoard<GameGrid12norg>
{
    public GameGrid12norg()
        : base(UltraSettings.GhostSafe, UltraSettings.SuperUltraOnly)
    {
    }
}
