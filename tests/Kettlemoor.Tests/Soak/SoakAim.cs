using Kettlemoor.Engine;

namespace Kettlemoor.Tests.Soak;

/// <summary>
/// The aiming bot's choice on a board at rest: the centre whose turn, by the pieces' kinds alone, lines up the most
/// bandits in vertical runs, weighed by what the goals count: a marked bandit (a boss, a crew member) three, a ghost
/// six, a Bomb Bandit ten, a run under a hostage (which falls towards the rescue zone) more; a turn that carries a
/// Bomb Bandit onto a blast cell is avoided. It knows no bonus, boss or chameleon rule: it is a player who
/// looks for runs, not the board's own search.
/// </summary>
internal static class SoakAim
{
    private const int MarkedWeight = 3, GhostWeight = 6, HostageWeight = 2, BombWeight = 10, BlastPenalty = 100;

    private const int BombMark = BombBandits<GameGrid15norg>.Mark;

    /// <summary>The best centre to tap, or null when no turn lines up a run.</summary>
    public static (int x, int y)? Best(BoardProbe board)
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

        (int x, int y)? best = null;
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
                int score = Shot(kinds, weights, hostages, cx - 1, cx + 1, board.MinRun) - (bombs is null ? 0 : Blasts(weights, ring, bombs));
                TurnBack(kinds, weights, ring);
                if (score > bestScore)
                {
                    (best, bestScore) = ((cx, cy), score);
                }
            }
        }

        return best;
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

        return total;
    }
}
