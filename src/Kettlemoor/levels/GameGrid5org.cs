namespace Kettlemoor;

/// <summary>
/// The board of level 9: 800 points and 18 spark kills within 16 moves; every fresh board holds a Spark at (5, 6),
/// and long runs beyond six are not praised.
/// </summary>
public partial class GameGrid5org : SparkBoard<GameGrid5org>
{
    public GameGrid5org()
        : base(level: 9, PieceKind.SparkBonus, RunBonusTables.PraisingUpTo(RunBonusTables.SevenColumns, longest: 6))
    {
    }
}
