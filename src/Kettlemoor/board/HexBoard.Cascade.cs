using System.Collections;
using Kettlemoor.Engine;
using Delay = Kettlemoor.Engine.Wait;

namespace Kettlemoor;

public abstract partial class HexBoard<TSelf>
{
    /// <summary>Runs found by the rescans of the running cascade.</summary>
    public int mam;

    /// <summary>A rescan has just found a run: the next collapse belongs to the same cascade.</summary>
    internal bool mam2;

    /// <summary>A cascade level is under way (any depth); the turn as a whole is <see cref="Turn"/>.</summary>
    public bool sugam => Turn.CascadeDepth > 0;

    /// <summary>Praise flags for cascades of 2, 3, 4 and 5 or more runs.</summary>
    public bool nct;
    public bool nct2;
    public bool nct3;
    public bool nct4;

    /// <summary>Display times of the first and second text of a praise.</summary>
    internal float nct5 = PraiseSeconds;
    internal float nct6 = PraiseSeconds;

    private const float PraiseSeconds = 0.7f;

    // ---- run search ----

    /// <summary>
    /// The board's own kinds that never take part in a run and stop one, as ranges of kinds (both ends included); the
    /// modules serving the level add theirs (<see cref="BoardModule{TBoard}.StopsRuns"/>).
    /// </summary>
    protected IReadOnlyList<(int First, int Last)> RunStoppers
    {
        get => runStoppers;
        set
        {
            runStoppers = value;
            stopTable = null;
        }
    }

    private IReadOnlyList<(int First, int Last)> runStoppers = [(PieceKind.ChameleonBonus, PieceKind.SparkBonus)];

    // Whether each kind from 0 up stops runs: the board's ranges and the serving modules asked once per kind when the
    // modules are chosen, so the search, run for every piece of every trial, reads one array entry. The table covers
    // every kind of the board's ranges, at least the first 256 and at most the first 1024; kinds beyond it (none of
    // the usual pieces) are asked afresh.
    private bool[]? stopTable;

    private const int MinCachedKinds = 256;
    private const int MaxCachedKinds = 1024;

    private bool StopsRun(int id)
    {
        bool[] table = stopTable ??= RunStopTable();
        return (uint)id < (uint)table.Length ? table[id] : AsksStopsRun(id);
    }

    private bool[] RunStopTable()
    {
        int highest = 0;
        foreach ((int _, int last) in runStoppers)
        {
            highest = Math.Max(highest, last);
        }

        var table = new bool[Math.Clamp(highest + 1, MinCachedKinds, MaxCachedKinds)];
        for (int kind = 0; kind < table.Length; kind++)
        {
            table[kind] = AsksStopsRun(kind);
        }

        return table;
    }

    private bool AsksStopsRun(int id)
    {
        foreach ((int first, int last) in runStoppers)
        {
            if (id >= first && id <= last)
            {
                return true;
            }
        }

        return Any(id, static (m, kind) => m.StopsRuns(kind));
    }

    /// <summary>The piece, then the equal pieces below it from the nearest down, then those above.</summary>
    public List<GridItem> SearchVertically(GridItem item)
    {
        var list = new List<GridItem> { item };
        if (StopsRun(item.id))
        {
            return list;
        }

        for (int r = item.y - 1; r >= 0 && Extends(item, r); r--)
        {
            list.Add(_items[item.x, r]);
        }

        for (int r = item.y + 1; r < _items.GetLength(1) && Extends(item, r); r++)
        {
            list.Add(_items[item.x, r]);
        }

        return list;
    }

    private bool Extends(GridItem item, int row) =>
        _items[item.x, row] is { } other && other.id == item.id && !StopsRun(other.id);

    /// <summary>
    /// Length of the run through a piece with its lowest and highest row, without building the
    /// list; the trials of hints and the no-move check need no more than this.
    /// </summary>
    protected int RunLength(GridItem item, out int lowest, out int highest)
    {
        lowest = highest = item.y;
        if (StopsRun(item.id))
        {
            return 1;
        }

        while (lowest - 1 >= 0 && Extends(item, lowest - 1))
        {
            lowest--;
        }

        while (highest + 1 < _items.GetLength(1) && Extends(item, highest + 1))
        {
            highest++;
        }

        return highest - lowest + 1;
    }

    /// <summary>The run result for a piece: its run of at least <see cref="minItemsForMatch"/>, or none.</summary>
    public MatchInfo GetMatchInformation(GridItem? item)
    {
        var info = new MatchInfo();
        if (item is null || RunLength(item, out int lowest, out int highest) < minItemsForMatch)
        {
            return info;
        }

        info.match = SearchVertically(item);
        info.matchStartingX = info.matchEndingX = item.x;
        info.matchStartingY = lowest;
        info.matchEndingY = highest;
        return info;
    }

    internal static int GetMinimumY(List<GridItem> items) => items.Min(i => i.y);

    internal static int GetMaximumY(List<GridItem> items) => items.Max(i => i.y);

    // ---- shooting, collapse and the cascade ----

    /// <summary>
    /// Shoots the pieces one after another: each shrinks away, is destroyed and scores (as its shrink begins where
    /// the board names runs in <see cref="ScoredAsShrinkStarts"/>). A piece that has left by another way before its
    /// turn comes (a blast or a push meanwhile) is passed over: it was heard and scored then.
    /// </summary>
    public IEnumerator DestroyItems(List<GridItem> items)
    {
        RestartHintTimer();
        foreach (GridItem piece in items)
        {
            if (!GameObject.Exists(piece.GameObject))
            {
                continue;
            }

            ShrinkStarts(piece, DestroyCause.Run);
            bool scoredFirst = ScoresAsShrinkStarts(piece, DestroyCause.Run);
            yield return piece.Transform.Scale(Vector3.Zero, Timings.ShootSeconds);
            DestroyPiece(piece, DestroyCause.Run, scored: scoredFirst);
        }
    }

    /// <summary>
    /// The one way a piece leaves the board: the modules hear of it while its object still exists,
    /// the object goes, and the score policy pays for it (<see cref="PointsFor"/>: asked of the modules first), at the
    /// end of its shrink; <paramref name="scored"/>: it was paid as its shrink began.
    /// </summary>
    public void DestroyPiece(GridItem piece, DestroyCause cause, bool scored = false)
    {
        Each((piece, cause), static (m, a) => m.PieceDestroyed(a.piece, a.cause));
        int points = scored ? 0 : PointsFor(piece, cause);
        if (GameObject.Exists(piece.GameObject))
        {
            World.Destroy(piece.GameObject);
        }

        ScoreManager.score += points;
    }

    /// <summary>The modules hear that a piece begins its shrink (what counts a kill at that moment listens here).</summary>
    private void ShrinkStarts(GridItem piece, DestroyCause cause) =>
        Each((piece, cause), static (m, a) => m.ShrinkStarted(a.piece, a.cause));

    /// <summary>
    /// A piece drawn fully transparent scores when it is shot, blasted or pushed out (false: only pieces the player can
    /// see score then; the ghost-safe clear scores every piece it takes either way).
    /// </summary>
    protected bool InvisiblePiecesScore { get; set; } = true;

    /// <summary>
    /// What a leaving piece is worth: the first serving module with an answer (<see cref="BoardModule{TBoard}.PointsFor"/>),
    /// else the board's own policy: <see cref="ScoreValue"/> for a piece of the ghost-safe clear, and for a piece shot,
    /// blasted or pushed out (only a visible one unless <see cref="InvisiblePiecesScore"/>), nothing for a rebuild or
    /// a piece taken out.
    /// </summary>
    private int PointsFor(GridItem piece, DestroyCause cause)
    {
        foreach (BoardModule<TSelf> module in active)
        {
            if (module.PointsFor(piece, cause) is { } points)
            {
                return points;
            }
        }

        return cause is DestroyCause.GhostSafe ||
               cause is DestroyCause.Run or DestroyCause.Blast or DestroyCause.Push && (InvisiblePiecesScore || !IsInvisible(piece))
            ? ScoreValue
            : 0;
    }

    /// <summary>Whether a piece is drawn with alpha 0 (a hidden notch piece).</summary>
    public static bool IsInvisible(GridItem piece) =>
        GameObject.Exists(piece.GameObject) && piece.Renderer is { Color.a: 0f };

    /// <summary>A run shot and its cascade run to the end: the pieces shrink away, a pause, the collapse and rescans.</summary>
    protected internal IEnumerator ShootRun(MatchInfo run) => ShootRun(run, turn: true);

    private IEnumerator ShootRun(MatchInfo run, bool turn)
    {
        yield return DestroyItems(run.match!);
        yield return Delay.Seconds(delayBetweenMatches);
        yield return Cascade(run, turn);
    }

    /// <summary>
    /// A cascade outside the turn (the runs a bomb step made): it marks no turn as running, counts no runs, so it
    /// raises no cascade praise and arms nothing at its end; a long run's bonus piece and its own praise are as usual.
    /// </summary>
    internal IEnumerator UpdateGridAfterMatch10(MatchInfo run) => Cascade(run, turn: false);

    /// <summary>
    /// A run the bomb step made, shot with its cascade outside the turn. It counts as shooting from its first shrink,
    /// not only from the collapse on: the shrinking pieces are already gone from their cells before the cascade starts.
    /// </summary>
    public IEnumerator ShootRunOutsideTurn(MatchInfo run)
    {
        QuietCascadeDepth++;
        yield return ShootRun(run, turn: false);
        QuietCascadeDepth--;
    }

    /// <summary>
    /// Collapses the run's column, refills it from the top and rescans the whole board, shooting
    /// and collapsing every run found in turn; ends when the whole cascade is over.
    /// </summary>
    public IEnumerator UpdateGridAfterMatch(MatchInfo run) => Cascade(run, turn: true);

    private IEnumerator Cascade(MatchInfo run, bool turn)
    {
        if (turn)
        {
            Turn.EnterCascade();
            if (!mam2)
            {
                mam = 0;
            }
        }
        else
        {
            QuietCascadeDepth++;
        }

        int x = run.matchStartingX;
        int length = run.matchEndingY - run.matchStartingY + 1;
        int rows = _items.GetLength(1);
        for (int i = run.matchStartingY; i + length <= rows - 1; i++)
        {
            (_items[x, i], _items[x, i + length]) = (_items[x, i + length], _items[x, i]);
        }

        for (int r = 0; r <= rows - length - 1; r++)
        {
            _items[x, r].OnItemPositionChanged(x, r);
        }

        for (int k = 1; k <= run.match!.Count; k++)
        {
            _items[x, rows - k] = RefillPiece(x, rows - k, run);
        }

        Each(x, static (m, column) => m.ColumnRefilled(column));
        Each(run, static (m, shot) => m.RunRefilled(shot));
        if (turn)
        {
            mam2 = false;
        }

        for (int c = 0; c < _items.GetLength(0); c++)
        {
            for (int r = 0; r < rows; r++)
            {
                MatchInfo found = GetMatchInformation(_items[c, r]);
                if (!found.validMatch)
                {
                    continue;
                }

                if (turn)
                {
                    mam2 = true;
                    mam++;
                }

                yield return ShootRun(found, turn);
            }
        }

        if (!turn)
        {
            QuietCascadeDepth--;
            yield break;
        }

        RaisePraise(mam switch
        {
            2 => nameof(nct),
            3 => nameof(nct2),
            4 => nameof(nct3),
            >= 5 => nameof(nct4),
            _ => null,
        });

        Each(static m => m.CascadeEnded());
        Turn.LeaveCascade();
        if (Turn.CascadeDepth == 0)
        {
            Each(static m => m.ChainEnded());
        }
    }

    // ---- praise ----

    /// <summary>Raises a praise by its flag's name ("nct" to "nct4"; null raises none); the frame shows it.</summary>
    public void RaisePraise(string? flag)
    {
        switch (flag)
        {
            case nameof(nct): nct = true; break;
            case nameof(nct2): nct2 = true; break;
            case nameof(nct3): nct3 = true; break;
            case nameof(nct4): nct4 = true; break;
        }
    }

    /// <summary>Per-frame praise display: each set flag shows its text pair and counts once.</summary>
    protected void UpdatePraise()
    {
        Praise(ref nct, niceText, niceText2, ref AchievementsScript.niceTextAchievement);
        Praise(ref nct2, niceText3, niceText4, ref AchievementsScript.greatTextAchievement);
        Praise(ref nct3, niceText5, niceText6, ref AchievementsScript.superbTextAchievement);
        Praise(ref nct4, niceText7, niceText8, ref AchievementsScript.otlichnoTextAchievement);
    }

    private void Praise(ref bool flag, GameObject first, GameObject second, ref int counter)
    {
        if (!flag)
        {
            return;
        }

        mam = 0;
        first.SetActive(true);
        nct5 -= Time.DeltaTime;
        if (nct5 < 0f)
        {
            first.SetActive(false);
            second.SetActive(true);
            nct6 -= Time.DeltaTime;
        }

        if (nct6 < 0f)
        {
            AchievementsScript.LoadAchievements();
            counter++;
            AchievementsScript.SaveAchievements();
            second.SetActive(false);
            nct5 = PraiseSeconds;
            nct6 = PraiseSeconds;
            flag = false;
        }
    }
}
