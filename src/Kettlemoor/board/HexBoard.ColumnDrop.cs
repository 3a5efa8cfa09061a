using System.Collections;
using Kettlemoor.Engine;

namespace Kettlemoor;

public abstract partial class HexBoard<TSelf>
{
    /// <summary>
    /// Removes one piece outside any run: it shrinks away and leaves through the one removal, which scores it by
    /// its cause, as it leaves or, for a cause in <see cref="ScoredAsShrinkStarts"/>, as its shrink begins. The board
    /// array is not touched: the caller fills the cell the piece leaves. Neither this nor <see cref="UpgradeAAfter"/>
    /// touches the input gate; the caller holds it.
    /// </summary>
    public IEnumerator DestroyItem(GridItem item, DestroyCause cause)
    {
        RestartHintTimer();
        ShrinkStarts(item, cause);
        bool scoredFirst = ScoresAsShrinkStarts(item, cause);
        yield return item.Transform.Scale(Vector3.Zero, Timings.ShootSeconds);
        DestroyPiece(item, cause, scored: scoredFirst);
    }

    /// <summary>
    /// The causes whose removal scores as its shrink begins, a run's shots (<see cref="DestroyCause.Run"/>) among
    /// them if the board names it (none: every removal scores as it leaves).
    /// </summary>
    protected DestroyCause[] ScoredAsShrinkStarts { get; set; } = [];

    /// <summary>Pays a piece whose cause scores as its shrink begins; true when it did (its leaving then pays nothing).</summary>
    private bool ScoresAsShrinkStarts(GridItem piece, DestroyCause cause)
    {
        if (Array.IndexOf(ScoredAsShrinkStarts, cause) < 0)
        {
            return false;
        }

        ScoreManager.score += PointsFor(piece, cause);
        return true;
    }

    /// <summary>
    /// The column drop after <see cref="DestroyItem"/>: the caller has made the column's new top piece at the top
    /// cell and stored it in the cell the removed piece left. Every piece above that cell moves down one row (the
    /// new piece is passed up to the top row, where it was made), then the whole board is searched for runs,
    /// columns left to right and rows upward, and each run found is shot with its cascade as a move's first run is.
    /// </summary>
    public IEnumerator UpgradeAAfter(GridItem item)
    {
        int column = item.x;
        int rows = _items.GetLength(1);
        for (int row = item.y; row < rows - 1; row++)
        {
            (_items[column, row], _items[column, row + 1]) = (_items[column, row + 1], _items[column, row]);
            _items[column, row].OnItemPositionChanged(column, row);
        }

        for (int x = 0; x < _items.GetLength(0); x++)
        {
            for (int y = 0; y < rows; y++)
            {
                MatchInfo found = GetMatchInformation(_items[x, y]);
                if (found.validMatch)
                {
                    yield return ShootRun(found);
                }
            }
        }
    }
}
