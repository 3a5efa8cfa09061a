using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;
using Kettlemoor.Engine;

namespace Kettlemoor;

/// <summary>The numbers of a board's Boss Bandits: how many stand at the start and how long a respawn holds the taps.</summary>
public sealed record BossSettings
{
    /// <summary>The boss boards of levels 24, 33 and 44: five bosses, the halo 1 s after the respawn, 2 s to unlock.</summary>
    public static readonly BossSettings FiveBosses = new();

    /// <summary>Bosses on the board at the start; the counter reads "gone/this".</summary>
    public int Count { get; init; } = 5;

    /// <summary>Seconds from the respawn to the halo on the new bosses.</summary>
    public float HaloSeconds { get; init; } = 1f;

    /// <summary>Seconds from the halo until the lock begins to lift.</summary>
    public float UnlockSeconds { get; init; } = 2f;

    /// <summary>Seconds from the end of the unlock countdown to the release of the taps.</summary>
    public float ReleaseSeconds { get; init; } = 0.1f;

    /// <summary>The longest a respawn keeps taps refused.</summary>
    public float LockSeconds => HaloSeconds + UnlockSeconds + ReleaseSeconds;
}

/// <summary>
/// Boss Bandits: red pieces (<c>id</c> 1) that a level must clear. A first-generation boss (<c>id2</c> 2, drawn at
/// alpha 0.9 on the start board) passes its role on when it dies: a plain red bandit elsewhere becomes a respawned
/// boss (the respawn skin at alpha 0.9, <c>id2</c> 0), which gets its halo <see cref="BossSettings.HaloSeconds"/>
/// later (<c>id2</c> 1) and then dies for good, as does a haloed boss. A kill is counted as the boss starts to shrink:
/// one killed in a run asks its respawn once the chain of runs has ended; one killed alone (a blast, an ultra clear)
/// asks it at once, so the new boss stands in the next frame; one taken out of its column (the push, which remakes it
/// on top) asks none, and one killed while a column push runs (<see cref="Pushing"/>: in the runs its drop makes)
/// dies for good. While a respawn runs (<c>killedBoss</c>) taps are refused and the lamp shows red, for the halo's
/// wait, the unlock countdown and the release; the respawn itself opens the board's own input in its frame, so what
/// runs by that gate (the chameleon checks) goes on meanwhile. A respawn draws each new boss from the plain reds standing (the last
/// red listed is out of the draw's reach when every red piece is listed) and drops the pending bosses no draw can
/// place. Pending respawns count as bosses in place of the shrinking bosses they replace, so the boss goal is not met
/// before the replacement stands. While the no-move rebuild has the pieces off the board the count holds its last
/// value (the rebuild brings every boss back), so the goal it feeds neither flickers nor latches. The count is taken
/// again only when something may have changed it: every frame while a turn or a quiet cascade runs (pieces move
/// through the board array, shrink and are remade), on the frame the rebuild ends, and after each of this module's
/// own events (a boss made, converted, haloed, its shrink started, a piece gone, a tap, a reroll); a frame at rest
/// reads the last count and scans nothing.
/// </summary>
public sealed class BossBandits<TBoard> : BoardModule<TBoard>, IBossCount
    where TBoard : HexBoard<TBoard>
{
    public BossBandits(TBoard board, BossSettings settings)
        : base(board, ModuleSlot.Pieces) => Settings = settings;

    /// <summary>The template of a first-generation boss.</summary>
    public const string Template = "Bonus Prefabs/BossBandit";

    /// <summary>The template of a haloed boss (a haloed boss remade in its cell).</summary>
    public const string HaloedTemplate = "Bonus Prefabs/BossBandit2";

    /// <summary>The skin a plain red bandit takes when it becomes a boss.</summary>
    public const string RespawnSkin = "Prefabs/spr2g2";

    /// <summary>The halo effect shown on a new boss.</summary>
    public const string HaloTemplate = "Effects/bossHalo";

    /// <summary>The <c>id2</c> marks.</summary>
    public const int HaloedMark = 1;
    public const int FirstGenerationMark = 2;

    /// <summary>The alpha of a boss on the start board and of a respawned boss.</summary>
    public const float Alpha = 0.9f;

    public BossSettings Settings { get; }

    /// <summary>While true the halo countdown stands still (a board whose clears and blasts hold it); null: it never does.</summary>
    public Func<bool>? HaloHeld { get; init; }

    /// <summary>A column push runs: a first-generation boss killed meanwhile dies for good; null: no push on the board.</summary>
    public Func<bool>? Pushing { get; init; }

    /// <summary>A respawn runs: taps are refused and the lamp is red.</summary>
    public bool killedBoss { get; private set; }

    /// <summary>Respawns pending, one per counted first-generation death.</summary>
    public int stst4 { get; private set; }

    /// <summary>The pending respawns are requested: the next frame carries them out.</summary>
    public bool stst3 { get; private set; }

    /// <summary>Bosses on the board, pending respawns included: counted again when asked after a change.</summary>
    public int stst22
    {
        get
        {
            if (stale && !Board.rebuilding)
            {
                CheckForBosses();
            }

            return count;
        }
    }

    private int count;

    private float? haloLeft;
    private float? unlockLeft;
    private float? releaseLeft;

    // The first-generation bosses shrinking whose kill has been counted: a pending respawn stands in for each until it
    // leaves, and a boss whose run shrink a blast overtakes is counted once.
    private readonly HashSet<GridItem> counted = [];

    // Something may have changed the count since it was last taken; and whether the rebuild ran at the last frame.
    private bool stale = true;
    private bool wasRebuilding;

    /// <summary>The halo shows: the unlock countdown runs.</summary>
    public bool halo1 => unlockLeft is not null;

    /// <summary>The halo countdown runs.</summary>
    public bool stst99 => haloLeft is not null;

    /// <summary>No boss is left (the boss goal).</summary>
    public bool stst33 => stst22 == 0;

    /// <summary>Bosses gone, as the counter shows them.</summary>
    public int stst23 => Math.Clamp(Settings.Count - stst22, 0, Settings.Count);

    public static bool IsFirstGeneration(GridItem? piece) => piece is { id: PieceKind.Red, id2: FirstGenerationMark };

    public static bool IsHaloed(GridItem? piece) => piece is { id: PieceKind.Red, id2: HaloedMark };

    /// <summary>A respawned boss still waiting for its halo: alpha 0.9 and no mark yet.</summary>
    public static bool IsRespawned(GridItem? piece) => piece is { id2: 0 } && AlphaOf(piece) == Alpha;

    /// <summary>Whether a piece counts as a boss on the board: alpha exactly 0.9, or either boss mark.</summary>
    // Inlined into the count, which asks it of every cell in a turn's frames.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool IsBoss(GridItem? piece) =>
        piece is not null && (piece.id2 is HaloedMark or FirstGenerationMark || AlphaOf(piece) == Alpha);

    /// <summary>
    /// A red bandit a respawn may take: no mark and drawn at alpha exactly 1 (so no boss, whatever its alpha, and no
    /// ghost).
    /// </summary>
    public static bool IsPlainRed([NotNullWhen(true)] GridItem? piece) => piece is { id: PieceKind.Red, id2: 0 } && AlphaOf(piece) == 1f;

    /// <summary>Draws a piece at the boss alpha, as every boss on the board is drawn.</summary>
    public static void DrawAsBoss(GridItem piece) => SetAlpha(piece, Alpha);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float AlphaOf(GridItem piece) => piece.Renderer is { } r ? r.Color.a : 1f;

    /// <summary>Makes a first-generation boss at a cell.</summary>
    public GridItem BossBandit(int x, int y) => Board.MakePiece(Template, x, y);

    /// <summary>Makes a haloed boss at a cell.</summary>
    public GridItem BossBandit2(int x, int y) => Board.MakePiece(HaloedTemplate, x, y);

    /// <summary>
    /// What a boss taken out of its column is remade as on top: a first-generation boss as one, a haloed boss or a
    /// respawned one still waiting for its halo as a haloed boss (it must not turn into a plain bandit); null for
    /// every other piece.
    /// </summary>
    public GridItem? Remake(GridItem pushed, int x, int y) =>
        IsFirstGeneration(pushed) ? BossBandit(x, y) : IsHaloed(pushed) || IsRespawned(pushed) ? BossBandit2(x, y) : null;

    /// <summary>The start board's first-generation bosses take the boss alpha.</summary>
    public override void BoardFilled()
    {
        stale = true;
        foreach (GridItem piece in Pieces())
        {
            if (IsFirstGeneration(piece))
            {
                DrawAsBoss(piece);
            }
        }
    }

    public override bool KeepsPiece(GridItem piece) => IsBoss(piece);

    public override bool ClosesGate => killedBoss;

    // The respawn's lock refuses taps; the board's own flag stays as it is, so the chameleon checks go on.
    public override bool ClosesTapsOnly => true;

    bool IBossCount.Holds => Board.rebuilding;

    public override void Started()
    {
        killedBoss = stst3 = false;
        stst4 = 0;
        haloLeft = unlockLeft = releaseLeft = null;
        counted.Clear();
        wasRebuilding = false;
        CheckForBosses();
    }

    public override void Rerolled(GridItem rerolled, GridItem fresh) => stale = true;

    public override void TapAccepted(GridItem item) => stale = true;

    public override void MoveStarted(MoveKind kind) => stale = true;

    public override void CascadeEnded() => stale = true;

    public override void Retrying() => stale = true;

    // A kill is counted as the piece starts to shrink: a run's asks its respawn at the end of its chain, anything that
    // removes a boss alone asks at once. A boss taken out of its column is remade on top, and the rebuild remakes it
    // in place; one shot while a push runs (in the runs its drop makes) is gone for good.
    public override void ShrinkStarted(GridItem piece, DestroyCause cause)
    {
        stale = true;
        if (IsFirstGeneration(piece) && (cause is DestroyCause.Run or DestroyCause.Blast or DestroyCause.GhostSafe) &&
            Pushing?.Invoke() != true && counted.Add(piece))
        {
            stst4++;
            stst3 |= cause is not DestroyCause.Run;
        }
    }

    // The count after a piece has gone; the rebuild's removals leave it as it was.
    public override void PieceDestroyed(GridItem piece, DestroyCause cause)
    {
        counted.Remove(piece);
        if (cause != DestroyCause.Rebuild)
        {
            CheckForBosses(leaving: piece);
        }

        // What comes in its place (a push's remake on top, a refill) is counted at the next frame.
        stale = true;
    }

    public override void ChainEnded()
    {
        stst3 |= stst4 > 0;
        stale = true;
    }

    // A run outside a turn's chain (a quiet cascade) still asks its respawn when the turn is over.
    public override void TurnEnded(MoveKind kind, MoveOutcome outcome)
    {
        stst3 |= stst4 > 0;
        CheckForBosses();
    }

    public override void FrameStep()
    {
        if (stst3)
        {
            ChangeToBoss();
        }

        // Each countdown hands over to the next in the same frame (no delegates: a frame at rest allocates nothing).
        if (HaloHeld?.Invoke() != true && Expired(ref haloLeft))
        {
            GiveMeHalo();
        }

        if (Expired(ref unlockLeft))
        {
            DestroyHalo();
        }

        Expired(ref releaseLeft);
        killedBoss = haloLeft is not null || unlockLeft is not null || releaseLeft is not null;
        bool rebuildEnded = wasRebuilding && !Board.rebuilding;
        wasRebuilding = Board.rebuilding;
        if (stale || rebuildEnded || Board.Turn.Runs || Board.QuietCascadeDepth > 0)
        {
            CheckForBosses();
        }
    }

    /// <summary>Counts a running countdown down by the frame; true on the frame it runs out (it then stops).</summary>
    private static bool Expired(ref float? left)
    {
        if (left is not { } seconds)
        {
            return false;
        }

        seconds -= Time.DeltaTime;
        left = seconds < 0f ? null : seconds;
        return seconds < 0f;
    }

    /// <summary>
    /// The respawn, one pending boss at a time. Each draw lists the red pieces drawn at alpha 1, in column order, and
    /// draws an index below the number of all red pieces standing, less one (so with every red piece listed the last
    /// one is never drawn; with one red piece the index is 0). An index past the list, or on a marked piece (a boss
    /// made again from its template, a crew member), places nothing and the draw is made again; a plain red bandit
    /// drawn becomes the boss. When no plain red bandit stands where a draw can reach, the pending bosses are dropped.
    /// A running halo countdown takes the new bosses too. Input opens at the end (the lock holds the taps).
    /// </summary>
    public void ChangeToBoss()
    {
        stst3 = false;
        int converted = 0;
        while (stst4 > 0 && DrawRed(out GridItem? drawn))
        {
            if (IsPlainRed(drawn))
            {
                drawn.Renderer!.Sprite = Resources.LoadSprite(RespawnSkin);
                DrawAsBoss(drawn);
                stst4--;
                converted++;
            }
        }

        stst4 = 0;
        if (converted > 0)
        {
            haloLeft ??= Settings.HaloSeconds;
        }

        killedBoss = haloLeft is not null || unlockLeft is not null || releaseLeft is not null;
        CheckForBosses();

        // The respawn gives the board its input back as it ends: the lock still refuses taps, but whatever runs by
        // the board's own gate (the chameleon checks) goes on from here.
        Board.OpenInput();
    }

    // The listed reds of one draw.
    private readonly List<GridItem> listed = [];

    /// <summary>
    /// One draw of the respawn: false, with nothing drawn, when no plain red bandit lies within the indices a draw can
    /// reach; else the listed red drawn, or null when the index lies past the list.
    /// </summary>
    private bool DrawRed(out GridItem? drawn)
    {
        drawn = null;
        listed.Clear();
        int reds = 0;
        foreach (GridItem piece in Pieces())
        {
            if (piece.id == PieceKind.Red)
            {
                reds++;
                if (AlphaOf(piece) == 1f)
                {
                    listed.Add(piece);
                }
            }
        }

        // With no plain red within the draw's reach every draw would miss (the reds listed first are marked, the last
        // one is never drawn): the respawn gives up rather than draw for ever.
        int reach = Math.Max(reds - 1, 1);
        if (!listed.Take(reach).Any(IsPlainRed))
        {
            return false;
        }

        int a = Board.Random.Range(0, reds - 1);
        drawn = a < listed.Count ? listed[a] : null;
        return true;
    }

    /// <summary>The respawned bosses get their halo and their mark; the unlock countdown starts.</summary>
    public void GiveMeHalo()
    {
        foreach (GridItem piece in Pieces().Where(IsRespawned))
        {
            piece.id2 = HaloedMark;
            World.Instantiate(Resources.LoadTemplate(HaloTemplate)!, piece.Transform.Position, Quaternion.Identity);
        }

        stale = true;

        unlockLeft = Settings.UnlockSeconds;
    }

    /// <summary>The unlock countdown is over: the taps come back after the release.</summary>
    public void DestroyHalo() => releaseLeft = Settings.ReleaseSeconds;

    /// <summary>
    /// Recounts the bosses on the board (without a piece that is leaving or whose kill is counted), pending respawns
    /// included; while a rebuild runs the count holds.
    /// </summary>
    public void CheckForBosses(GridItem? leaving = null)
    {
        if (Board.rebuilding)
        {
            return;
        }

        count = Recount(leaving);
        stale = false;
    }

    /// <summary>The bosses on the board now, pending respawns included, whatever the last count said.</summary>
    public int Recount(GridItem? leaving = null)
    {
        // A plain loop: a turn's frames allocate nothing. The boss test first, on the piece and its picture: only a
        // boss's object is looked at (a destroyed piece keeps its picture, so the order changes no answer).
        GridItem[,] items = HexBoard<TBoard>._items;
        int bosses = stst4;
        for (int x = 0; x < items.GetLength(0); x++)
        {
            for (int y = 1; y < items.GetLength(1); y++)
            {
                if (items[x, y] is { } piece && piece != leaving && IsBoss(piece) && GameObject.Exists(piece.GameObject) && !counted.Contains(piece))
                {
                    bosses++;
                }
            }
        }

        return bosses;
    }

    /// <summary>The live pieces of rows 1 and up, column by column.</summary>
    private static IEnumerable<GridItem> Pieces()
    {
        GridItem[,] items = HexBoard<TBoard>._items;
        for (int x = 0; x < items.GetLength(0); x++)
        {
            for (int y = 1; y < items.GetLength(1); y++)
            {
                if (GridItem.LiveAt(items, x, y) is { id: not PieceKind.DeadCell } piece)
                {
                    yield return piece;
                }
            }
        }
    }

    private static void SetAlpha(GridItem piece, float alpha)
    {
        if (piece.Renderer is { } renderer)
        {
            renderer.Color = renderer.Color.WithAlpha(alpha);
        }
    }

    /// <summary>The longest a respawn keeps the taps refused after a turn.</summary>
    public override ModuleWaits StepWaits => new(Settings.LockSeconds, 3);
}

/// <summary>The boss count as the board keeps it, and a fresh count of the board to hold it against.</summary>
public interface IBossCount
{
    /// <summary>Bosses at the last count, pending respawns included.</summary>
    int stst22 { get; }

    /// <summary>Whether the board is rebuilding (the count then holds its last value).</summary>
    bool Holds { get; }

    /// <summary>The bosses on the board now, counted cell by cell.</summary>
    int Recount(GridItem? leaving = null);
}
