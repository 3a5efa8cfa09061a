namespace Kettlemoor;

/// <summary>The piece kinds a piece's <c>id</c> holds.</summary>
public static class PieceKind
{
    public const int Black = 0;
    public const int Red = 1;
    public const int Green = 2;
    public const int Pink = 3;

    /// <summary>A hidden cell of the board's frame (row 0, the corners of row 1).</summary>
    public const int DeadCell = 7;

    /// <summary>Made by a run of 4; takes the colour of the equal bandits above and below it.</summary>
    public const int ChameleonBonus = 8;

    /// <summary>Made by a run of 5.</summary>
    public const int SparkBonus = 10;

    /// <summary>Made by a run of 6.</summary>
    public const int SuperSparkBonus = 12;

    /// <summary>Made by a run of 7.</summary>
    public const int UltraBonus = 15;

    /// <summary>Made by a run of 8; 17, 18 and 19 by runs of 9, 10 and 11.</summary>
    public const int SuperUltraBonus = 16;

    public const int SuperUltraBonus9 = 17;
    public const int SuperUltraBonus10 = 18;
    public const int SuperUltraBonus11 = 19;

    /// <summary>Bonus kinds that only ever replace a removed bonus piece of their own kind: nothing makes the first one.</summary>
    public const int ReplacementBonus1 = 9;

    public const int ReplacementBonus2 = 11;
    public const int ReplacementBonus3 = 13;
    public const int ReplacementBonus4 = 14;

    /// <summary>The three hostage kinds.</summary>
    public const int Hostage3 = 52;

    public const int Hostage2 = 53;
    public const int Hostage1 = 54;

    /// <summary>The first kind of the transparent painting cells, numbered upward in the order they turn transparent.</summary>
    public const int FirstPaintingCell = 1000;

    public const int FirstBonus = ChameleonBonus;
    public const int LastBonus = SuperUltraBonus11;

    /// <summary>One of the four bandit colours.</summary>
    public static bool IsBandit(int id) => id is >= Black and <= Pink;

    /// <summary>One of the bonus pieces, 8 to 19.</summary>
    public static bool IsBonus(int id) => id is >= FirstBonus and <= LastBonus;

    /// <summary>A hostage.</summary>
    public static bool IsHostage(int id) => id is >= Hostage3 and <= Hostage1;

    /// <summary>The hidden notch cells, by their cell: (3,1) 57, (3,2) 58, (4,1) 60, (4,2) 61, (4,3) 62, (5,1) 63, (5,2) 64, (2,1) 66, (6,1) 67.</summary>
    public static bool IsNotchCell(int id) => id is 57 or 58 or (>= 60 and <= 64) or 66 or 67;
}
