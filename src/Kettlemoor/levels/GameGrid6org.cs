namespace Kettlemoor;

/// <summary>
/// The board of level 11, the first on nine columns of twelve rows: 1700 points within 25 moves. Every fresh board
/// (the start and each rebuild) lays four chameleons and a SparkBonus, and the armed bonus boosters are placed from
/// slot 5, after them; every ultra and super ultra bonus clears the board the plain way.
/// </summary>
public partial class GameGrid6org : NineColumnBoard<GameGrid6org>
{
    /// <summary>The fixed start pieces, laid on every fresh board (columns left to right, each from the bottom).</summary>
    public static readonly IReadOnlyDictionary<(int x, int y), string> StartPieces = new Dictionary<(int x, int y), string>
    {
        [(1, 5)] = RunBonusTables.ChameleonTemplate,
        [(4, 2)] = RunBonusTables.ChameleonTemplate,
        [(5, 6)] = RunBonusTables.SparkTemplate,
        [(5, 7)] = RunBonusTables.ChameleonTemplate,
        [(7, 9)] = RunBonusTables.ChameleonTemplate,
    };

    public GameGrid6org()
        : base(UltraSettings.SevenColumns)
    {
    }

    protected override string? FixedPiece(int x, int y) => StartPieces.GetValueOrDefault((x, y));
}
