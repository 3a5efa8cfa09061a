namespace Kettlemoor;

/// <summary>
/// The board of level 10: 1200 points and 35 spark kills within 19 moves; every fresh board holds a SuperSpark at
/// (5, 6), and runs of seven, eight and nine are praised one grade more each.
/// </summary>
public partial class GameGrid10norg : SparkBoard<GameGrid10norg>
{
    public GameGrid10norg()
        : base(level: 10, PieceKind.SuperSparkBonus, RunBonusTables.SevenColumns)
    {
    }
}
