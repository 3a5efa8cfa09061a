using System.Collections;
using Kettlemoor.Engine;

namespace Kettlemoor;

/// <summary>The cells a level's Bomb Bandits must be kept from: columns and rows, both ends included.</summary>
public sealed record BlastCells(int FirstColumn, int LastColumn, int FirstRow, int LastRow)
{
    /// <summary>Column 8, rows 3 to 10 (levels 14 and 15).</summary>
    public static readonly BlastCells ColumnEight = new(8, 8, 3, 10);

    /// <summary>Columns 6 to 8 (levels 19, 36 and 45).</summary>
    public static readonly BlastCells LastThreeColumns = new(6, 8, 1, 11);

    /// <summary>Columns 4 to 8 (level 40).</summary>
    public static readonly BlastCells LastFiveColumns = new(4, 8, 1, 11);

    public bool Contains(int x, int y) => x >= FirstColumn && x <= LastColumn && y >= FirstRow && y <= LastRow;
}

/// <summary>
/// Bomb Bandits: pink bandits (<c>id</c> 3) marked with <c>id2</c> 1, which runs take as pink and the clearing of
/// ready-made runs never re-rolls. Each frame the level's blast cells are scanned (the last Bomb Bandit found in
/// column order names the explosion's cell); one standing there loses the level, at once, without the extra-moves
/// offer and even in the frame a goal is met. The player's own BasicMove or BackMove that carries one onto a blast
/// cell (<c>yesyes</c>) keeps its rotation and ends the turn unpaid, and every later such move of the level does the
/// same. The end of a chain of runs (and a kept FreeMove without a run) arms the bomb step: the gate closes
/// (<c>imaLiBomba2</c>) and <see cref="tfbwb"/> later <see cref="BombStep"/> runs, unless the level has ended or the
/// extra-moves offer is shown.
/// </summary>
public sealed class BombBandits<TBoard> : BoardModule<TBoard>
    where TBoard : HexBoard<TBoard>
{
    public BombBandits(TBoard board, IReadOnlyDictionary<int, BlastCells> blastCells)
        : base(board, ModuleSlot.Pieces)
    {
        BlastCellsOf = blastCells;
    }

    /// <summary>The template of a Bomb Bandit.</summary>
    public const string Template = "Bonus Prefabs/BanditWithBomb";

    /// <summary>The explosion shown at the Bomb Bandit that lost the level.</summary>
    public const string ExplosionTemplate = "Effects/explosionEffect";

    /// <summary>The <c>id2</c> mark of a Bomb Bandit.</summary>
    public const int Mark = 1;

    /// <summary>Each level's blast cells.</summary>
    public IReadOnlyDictionary<int, BlastCells> BlastCellsOf { get; }

    /// <summary>The bomb step, started <see cref="tfbwb"/> after a turn armed it; it ends with the gate open again. Null: none yet.</summary>
    public Func<IEnumerator>? BombStep { get; set; }

    /// <summary>The extra-moves offer is shown: an armed bomb step is dropped.</summary>
    public Func<bool> OfferShown { get; init; } = static () => false;

    /// <summary>A Bomb Bandit stands on a blast cell (set by the blast test).</summary>
    public bool stst3;

    /// <summary>The cell of the last Bomb Bandit the blast test found.</summary>
    public int whereIsBombX;
    public int whereIsBombY;

    /// <summary>The player's own rotation carried a Bomb Bandit onto a blast cell; never cleared in the level.</summary>
    public bool yesyes;

    /// <summary>No bomb step is pending.</summary>
    public bool stst = true;

    /// <summary>The bomb step is pending or running: the gate stays closed.</summary>
    public bool imaLiBomba2;

    /// <summary>Seconds from an armed bomb step to its start.</summary>
    public float tfbwb = 0.5f;

    /// <summary>The explosion has been shown.</summary>
    public bool explosionEffectBool;

    /// <summary>The level's blast cells, or null on a level without any.</summary>
    public BlastCells? Cells => Board.Level is { } level ? BlastCellsOf.GetValueOrDefault(level.Number) : null;

    /// <summary>Whether a piece is a Bomb Bandit.</summary>
    public static bool IsBombBandit(GridItem? piece) => piece is not null && piece.id2 == Mark;

    /// <summary>Makes a Bomb Bandit at a cell.</summary>
    public GridItem BanditWBomb(int x, int y) => Board.MakePiece(Template, x, y);

    public override bool ClosesGate => imaLiBomba2;

    public override bool KeepsPiece(GridItem piece) => IsBombBandit(piece);

    public override void FrameStep()
    {
        CheckForFailed();
        if (stst)
        {
            return;
        }

        imaLiBomba2 = true;
        tfbwb -= Time.DeltaTime;
        if (tfbwb >= 0f)
        {
            return;
        }

        if (HexBoard<TBoard>.lvlfinished || OfferShown() || BombStep is null)
        {
            imaLiBomba2 = false;
        }
        else
        {
            Board.StartSequence(RunBombStep(BombStep));
        }

        tfbwb = 0.5f;
        stst = true;
    }

    private IEnumerator RunBombStep(Func<IEnumerator> step)
    {
        yield return step();
        imaLiBomba2 = false;
    }

    /// <summary>The blast test: scans the level's blast cells column by column, each from the bottom.</summary>
    public void CheckForFailed()
    {
        if (Cells is not { } cells)
        {
            return;
        }

        GridItem[,] items = HexBoard<TBoard>._items;
        for (int x = cells.FirstColumn; x <= cells.LastColumn && x < items.GetLength(0); x++)
        {
            for (int y = cells.FirstRow; y <= cells.LastRow && y < items.GetLength(1); y++)
            {
                if (HexBoard<TBoard>.HoldsPiece(x, y) && IsBombBandit(items[x, y]))
                {
                    stst3 = true;
                    whereIsBombX = x;
                    whereIsBombY = y;
                }
            }
        }
    }

    // The player's own rotation is tested, not a FreeMove (which may keep any rotation).
    public override bool StopsAfterRotation(MoveKind kind, GridItem[] ring)
    {
        if (kind.KeepsWithoutRun || Cells is not { } cells)
        {
            return false;
        }

        foreach (GridItem piece in ring)
        {
            if (IsBombBandit(piece) && cells.Contains(piece.x, piece.y))
            {
                yesyes = true;
            }
        }

        return yesyes;
    }

    // Once per chain of runs, however deep its cascade went.
    public override void ChainEnded() => stst = false;

    public override void TurnEnded(MoveKind kind, MoveOutcome outcome)
    {
        if (outcome == MoveOutcome.KeptWithoutRun)
        {
            stst = false;
        }
    }

    public override bool LevelLost => stst3;

    public override void FailureFrame()
    {
        yesyes = true;
        if (!stst3 || explosionEffectBool)
        {
            return;
        }

        explosionEffectBool = true;
        if (HexBoard<TBoard>.HoldsPiece(whereIsBombX, whereIsBombY) && Resources.LoadTemplate(ExplosionTemplate) is { } explosion)
        {
            World.Instantiate(explosion, HexBoard<TBoard>._items[whereIsBombX, whereIsBombY].Transform.Position, Quaternion.Identity);
        }
    }
}
