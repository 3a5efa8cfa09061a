using Kettlemoor.Engine;

namespace Kettlemoor.Tests.Soak;

/// <summary>
/// The aiming bot's choice on a board at rest: the centre whose turn, by the pieces' kinds alone, lines up the most
/// bandits in vertical runs, weighed by what the goals count: a marked bandit (a boss, a crew member) three, a ghost
/// six, a Bomb Bandit ten, a run under a hostage (which falls towards the rescue zone) more; a turn that kills a
/// marked bandit or a Bomb Bandit counts extra (a crew kill stops the crew's recruiting). A turn that carries a Bomb
/// Bandit onto a blast cell is avoided, and so is one that leaves a Bomb Bandit next to the blast cells (its step
/// after the turn would take it there), less so two or three columns off. Where BackMoves are left, the
/// counter-clockwise turn of each centre is weighed too, at a cost. It knows no bonus, boss or chameleon rule: it is
/// a player who looks for runs, not the board's own search.
/// </summary>
internal static class SoakAim
{
    private const int MarkedWeight = 3, GhostWeight = 6, HostageWeight = 2, BombWeight = 10, BlastPenalty = 100, MarkedKillBonus = 40, BackMoveCost = 30;

    private const int BombMark = BombBandits<GameGrid15norg>.Mark;

    /// <summary>
    /// The best centre to tap and whether its turn is a BackMove (one place counter-clockwise, tried only when
    /// <paramref name="backMoves"/>), or null when no turn lines up a run.
    /// </summary>
    public static (int x, int y, bool back)? Best(BoardProbe board, bool backMoves = false)
    {
        GridItem[,] items = board.Items;
        HexLayout layout = board.Layout;
        int w = items.GetLength(0), h = items.GetLength(1);
        var kinds = new int[w, h];
        var weights = new int[w, h];
        BlastCells? bombs = board.BlastCells;
        var hostages = new bool[w, h];
        for (int x = 0; x < w; x++)
        {
            for (int y = 0; y < h; y++)
            {
                GridItem p = items[x, y];
                bool bandit = !layout.IsDead(x, y) && GameObject.Exists(p.GameObject) && PieceKind.IsBandit(p.id);
                kinds[x, y] = bandit ? p.id : -1 - x * h - y;
                weights[x, y] = bombs is not null && p.id2 == BombMark ? BombWeight : Ghosts.IsGhost(p) ? GhostWeight : p.id2 != 0 ? MarkedWeight : 1;
                hostages[x, y] = !layout.IsDead(x, y) && Hostages<GameGrid12org>.IsHostage(p);
            }
        }

        (int x, int y, bool back)? best = null;
        int bestScore = 0;
        Span<(int x, int y)> ring = stackalloc (int x, int y)[6];
        for (int cx = layout.Centres.MinX; cx <= layout.Centres.MaxX; cx++)
        {
            for (int cy = layout.Centres.MinY; cy <= layout.Centres.MaxY; cy++)
            {
                if (!Ring(layout, cx, cy, ring))
                {
                    continue;
                }

                Turn(kinds, weights, ring);
                int score = Score(ring, cx);
                TurnBack(kinds, weights, ring);
                if (score > bestScore)
                {
                    (best, bestScore) = ((cx, cy, false), score);
                }

                if (!backMoves)
                {
                    continue;
                }

                // A BackMove costs one of a few: it must beat the best BasicMove by a crew member's kill.
                TurnBack(kinds, weights, ring);
                score = Score(ring, cx) - BackMoveCost;
                Turn(kinds, weights, ring);
                if (score > bestScore)
                {
                    (best, bestScore) = ((cx, cy, true), score);
                }
            }
        }

        return best;

        // A turn that shoots nothing is turned back: it changes nothing, and no Bomb Bandit steps after it.
        int Score(ReadOnlySpan<(int x, int y)> turned, int cx)
        {
            int shot = Shot(kinds, weights, hostages, cx - 1, cx + 1, board.MinRun);
            return shot == 0 || bombs is null ? shot : shot - Blasts(weights, turned, bombs) - Danger(kinds, weights, bombs, board.MinRun);
        }
    }

    // After a turn that shoots a run every Bomb Bandit left steps one column on: one that the turn leaves next to the
    // blast cells loses the level with that step, one two or three columns off soon after.
    private static int Danger(int[,] kinds, int[,] weights, BlastCells cells, int minRun)
    {
        int penalty = 0, h = kinds.GetLength(1);
        for (int x = 0; x < Math.Min(cells.FirstColumn, kinds.GetLength(0)); x++)
        {
            for (int y = 0; y < h; y++)
            {
                if (weights[x, y] != BombWeight || RunThrough(kinds, x, y) >= minRun)
                {
                    continue;
                }

                penalty += (cells.FirstColumn - x) switch
                {
                    1 => BlastPenalty,
                    2 => BlastPenalty / 5,
                    3 => BlastPenalty / 20,
                    _ => 0,
                };
            }
        }

        return penalty;
    }

    private static int RunThrough(int[,] kinds, int x, int y)
    {
        int low = y, high = y, h = kinds.GetLength(1);
        while (low > 0 && kinds[x, low - 1] == kinds[x, y])
        {
            low--;
        }

        while (high + 1 < h && kinds[x, high + 1] == kinds[x, y])
        {
            high++;
        }

        return high - low + 1;
    }

    private static bool Ring(HexLayout layout, int cx, int cy, Span<(int x, int y)> ring)
    {
        if (layout.IsDead(cx, cy))
        {
            return false;
        }

        ReadOnlySpan<(int dx, int dy)> offsets = layout.Ring(cx);
        for (int i = 0; i < 6; i++)
        {
            (int x, int y) = (cx + offsets[i].dx, cy + offsets[i].dy);
            if (!layout.IsLive(x, y))
            {
                return false;
            }

            ring[i] = (x, y);
        }

        return true;
    }

    // One place clockwise: each piece of the ring moves on to the next cell of the ring.
    private static void Turn(int[,] kinds, int[,] weights, ReadOnlySpan<(int x, int y)> ring)
    {
        (int k, int wt) = (kinds[ring[5].x, ring[5].y], weights[ring[5].x, ring[5].y]);
        for (int i = 5; i > 0; i--)
        {
            (kinds[ring[i].x, ring[i].y], weights[ring[i].x, ring[i].y]) = (kinds[ring[i - 1].x, ring[i - 1].y], weights[ring[i - 1].x, ring[i - 1].y]);
        }

        (kinds[ring[0].x, ring[0].y], weights[ring[0].x, ring[0].y]) = (k, wt);
    }

    private static void TurnBack(int[,] kinds, int[,] weights, ReadOnlySpan<(int x, int y)> ring)
    {
        (int k, int wt) = (kinds[ring[0].x, ring[0].y], weights[ring[0].x, ring[0].y]);
        for (int i = 0; i < 5; i++)
        {
            (kinds[ring[i].x, ring[i].y], weights[ring[i].x, ring[i].y]) = (kinds[ring[i + 1].x, ring[i + 1].y], weights[ring[i + 1].x, ring[i + 1].y]);
        }

        (kinds[ring[5].x, ring[5].y], weights[ring[5].x, ring[5].y]) = (k, wt);
    }

    // A turn that carries a Bomb Bandit onto a blast cell loses the level (unless a run takes it first: not counted).
    private static int Blasts(int[,] weights, ReadOnlySpan<(int x, int y)> ring, BlastCells cells)
    {
        int penalty = 0;
        foreach ((int x, int y) in ring)
        {
            penalty += weights[x, y] == BombWeight && cells.Contains(x, y) ? BlastPenalty : 0;
        }

        return penalty;
    }

    // The weight of the pieces standing in vertical runs of the shortest run or more, in the columns given.
    private static int Shot(int[,] kinds, int[,] weights, bool[,] hostages, int fromX, int toX, int minRun)
    {
        int total = 0, h = kinds.GetLength(1);
        bool killsMarked = false;
        for (int x = Math.Max(0, fromX); x <= Math.Min(kinds.GetLength(0) - 1, toX); x++)
        {
            int start = 0;
            for (int y = 1; y <= h; y++)
            {
                if (y < h && kinds[x, y] == kinds[x, start])
                {
                    continue;
                }

                if (y - start >= minRun && kinds[x, start] >= 0)
                {
                    for (int r = start; r < y; r++)
                    {
                        total += weights[x, r];
                        killsMarked |= weights[x, r] is MarkedWeight or BombWeight;
                    }

                    // A run under a hostage lets it fall towards the rescue zone.
                    for (int r = y; r < h; r++)
                    {
                        total += hostages[x, r] ? HostageWeight * (y - start) : 0;
                    }
                }

                start = y;
            }
        }

        // A turn that kills a crew member stops the gang step, which would recruit one more; one that kills a Bomb
        // Bandit takes it off its walk to the blast cells.
        return total + (killsMarked ? MarkedKillBonus : 0);
    }
}
