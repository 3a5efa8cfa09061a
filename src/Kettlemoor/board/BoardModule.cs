using System.Collections;
using Kettlemoor.Engine;

namespace Kettlemoor;

/// <summary>
/// Where a module stands in the board's pipeline. Every stage calls the modules a board has in this order (modules
/// of one slot in the order the board declared them), so a board class never has to order its mechanics itself.
/// </summary>
public enum ModuleSlot
{
    /// <summary>The storm and fog controllers' gate flags and the storm cells' refusals.</summary>
    Controllers,

    /// <summary>First-play talks and their guided taps.</summary>
    Talk,

    /// <summary>Combinations of two bonus pieces (the pending first tap).</summary>
    Combinations,

    /// <summary>Bonus pieces: their taps, the refill by run length, chameleons, column blasts, ultra clears.</summary>
    BonusPieces,

    /// <summary>Special moves: arming, their move kinds and their payment.</summary>
    BackFreeMoves,

    /// <summary>Armed boosters placed on the filled board.</summary>
    Boosters,

    /// <summary>Marked pieces: ghosts, bombs, hostages, bosses, the crew.</summary>
    Pieces,

    /// <summary>The level timer.</summary>
    LevelTimer,

    /// <summary>The extra-moves offer.</summary>
    ExtraMoves,

    /// <summary>Further goals and failure predicates of the level's end.</summary>
    LevelEnd,
}

/// <summary>How a move sequence ended.</summary>
public enum MoveOutcome
{
    /// <summary>No run: the rotation was turned back and nothing was paid.</summary>
    TurnedBack,

    /// <summary>No run, and the move kind keeps its rotation all the same (paid).</summary>
    KeptWithoutRun,

    /// <summary>The first run was shot and its cascade ran (paid).</summary>
    Run,

    /// <summary>A module stopped the move after its rotation: the rotation stays, nothing is shot or paid.</summary>
    Held,
}

/// <summary>Why a piece leaves the board; the score policy and the modules see it.</summary>
public enum DestroyCause
{
    /// <summary>Shot in a run (scores).</summary>
    Run,

    /// <summary>Removed by the no-move rebuild (scores nothing).</summary>
    Rebuild,

    /// <summary>
    /// Taken out of its column by a board mechanic that lets the column drop and puts a new piece on top (the
    /// chameleon recycling, the column push): the board's score does not change for it, so no goal test ever sees
    /// points that would be taken straight back.
    /// </summary>
    TakenOut,

    /// <summary>Cleared by a column blast or an ultra clear (scores; the spark kills were counted when it was armed).</summary>
    Blast,

    /// <summary>Cleared by the ghost-safe clear (scores; never counted as a ghost kill).</summary>
    GhostSafe,

    /// <summary>
    /// Pushed out of the bottom of its column by a chameleon in the top row (scores on the boards that keep its
    /// points; a pushed-out ghost is no kill: its tint goes to the column's new top piece).
    /// </summary>
    Push,
}

/// <summary>
/// One kind of move the tap dispatch can start: its direction, whether a rotation without a run stays, the tap
/// pause and what it costs beyond the move itself. The BasicMove is the only kind built so far; BackMove and
/// FreeMove are further values of this record.
/// </summary>
public sealed record MoveKind(string Name)
{
    /// <summary>A tap rotates the ring one place clockwise; without a run it turns back.</summary>
    public static readonly MoveKind BasicMove = new("BasicMove");

    /// <summary>The first step is clockwise (the turning back, if any, the other way).</summary>
    public bool Clockwise { get; init; } = true;

    /// <summary>A rotation that makes no run stays and is paid.</summary>
    public bool KeepsWithoutRun { get; init; }

    /// <summary>Seconds the tap event stays detached after the tap.</summary>
    public float TapPauseSeconds { get; init; } = 1.3f;

    /// <summary>Seconds of the closing wait by outcome; null waits the board's <see cref="BoardTimings.TurnEndSeconds"/>.</summary>
    public Func<MoveOutcome, float>? ClosingSeconds { get; init; }

    /// <summary>
    /// What the move costs besides one move, paid before the move is counted: given the outcome (only
    /// <see cref="MoveOutcome.Run"/> and <see cref="MoveOutcome.KeptWithoutRun"/> are paid).
    /// </summary>
    public Action<MoveOutcome>? PayExtra { get; init; }
}

/// <summary>
/// One mechanic of a board class: a class of its own that a board switches on in its constructor
/// (<see cref="HexBoard{TSelf}.Use{TModule}"/>) and configures with its tables. Every hook has a neutral default,
/// so a module overrides only the stages it takes part in. A module serves the levels in <see cref="Levels"/>
/// (every level of its board when null); on the other levels of its board the pipeline passes it over.
/// <para>
/// A hook answering true or false is asked of the modules in turn until one answers true, so a module after that
/// one is never asked. A question (<see cref="RefusesTap"/>, <see cref="ClosesGate"/>, <see cref="DefersFailure"/>,
/// <see cref="GoalMet"/>, ...) therefore changes nothing; a claim (<see cref="FirstPlayTest"/>,
/// <see cref="AcceptsClosedTap"/>, <see cref="TakesTap"/>, <see cref="StopsAfterRotation"/>,
/// <see cref="HoldsInputAfterMove"/>) acts only when it answers true. Work due whatever the others answer goes into
/// a notification that every module receives: <see cref="EntryStarting"/>, <see cref="BeforeTap"/>,
/// <see cref="TapAccepted"/>, <see cref="BeforeFailureTest"/>.
/// </para>
/// <para>
/// A module receives the modules it uses in its constructor and declares them (<see cref="Needs"/>); the board's
/// <c>Use</c> fails when a needed module is not switched on before it, or stands on the wrong side of it in the
/// pipeline.
/// </para>
/// </summary>
public abstract class BoardModule<TBoard> : IBoardModule
    where TBoard : HexBoard<TBoard>
{
    protected BoardModule(TBoard board, ModuleSlot slot)
    {
        Board = board;
        Slot = slot;
    }

    /// <summary>The board the module belongs to.</summary>
    protected TBoard Board { get; }

    /// <summary>The module's place in the pipeline.</summary>
    public ModuleSlot Slot { get; }

    /// <summary>Level numbers the module serves; null serves every level of its board.</summary>
    public IReadOnlyCollection<int>? Levels { get; init; }

    /// <summary>Whether the module takes part in the given level.</summary>
    public bool Serves(int level) => Levels is null || Levels.Contains(level);

    private readonly List<ModuleNeed<TBoard>> needs = [];

    /// <summary>The modules this one uses, as it declared them.</summary>
    public IReadOnlyList<ModuleNeed<TBoard>> Needs => needs;

    /// <summary>
    /// Declares a module this one uses (received in its constructor), and where it must stand in the pipeline;
    /// returns it. A null module (an optional one the board does not have) declares nothing.
    /// </summary>
    [return: System.Diagnostics.CodeAnalysis.NotNullIfNotNull(nameof(module))]
    protected TModule? Need<TModule>(TModule? module, NeedOrder order = NeedOrder.Any)
        where TModule : BoardModule<TBoard>
    {
        if (module is not null)
        {
            needs.Add(new ModuleNeed<TBoard>(module, order));
        }

        return module;
    }

    // ---- scene start ----

    /// <summary>An entry of the level starts: every module hears it before any is asked <see cref="FirstPlayTest"/>.</summary>
    public virtual void EntryStarting()
    {
    }

    /// <summary>Decides whether play opens on this entry of the level; true when it has (the default test is skipped).</summary>
    public virtual bool FirstPlayTest() => false;

    /// <summary>The board has just been filled (also by a rebuild), before its ready-made runs are cleared.</summary>
    public virtual void BoardFilled()
    {
    }

    /// <summary>A piece that the board's clearing of ready-made runs must not re-roll.</summary>
    public virtual bool KeepsPiece(GridItem piece) => false;

    /// <summary>The clearing of ready-made runs has put <paramref name="fresh"/> in the cell of <paramref name="rerolled"/>.</summary>
    public virtual void Rerolled(GridItem rerolled, GridItem fresh)
    {
    }

    /// <summary>The start-up is over: the board stands and input has its starting state.</summary>
    public virtual void Started()
    {
    }

    /// <summary>Input stays closed when the start delay ends.</summary>
    public virtual bool HoldsStartDelay => false;

    /// <summary>The scene start's adverts are due: called right before the arrival interstitial is tested.</summary>
    public virtual void BeforeArrivalAdvert()
    {
    }

    // ---- per frame ----

    /// <summary>First step of the frame, before anything of the board.</summary>
    public virtual void FrameStart()
    {
    }

    /// <summary>Frame step after lives and before the goal test.</summary>
    public virtual void FrameStep()
    {
    }

    /// <summary>
    /// Frame step after the goal and failure tests, which close the gate in a frame in which the level stands won or
    /// lost, and before the idle hint.
    /// </summary>
    public virtual void FrameStepAfterOutcome()
    {
    }

    // ---- taps ----

    /// <summary>A tap has arrived: every module hears it before any is asked <see cref="RefusesTap"/>.</summary>
    public virtual void BeforeTap(GridItem item)
    {
    }

    /// <summary>Refuses a tap before the input gate is asked.</summary>
    public virtual bool RefusesTap(GridItem item) => false;

    /// <summary>Keeps the input gate closed (the board's own <c>canPlay</c> is asked besides).</summary>
    public virtual bool ClosesGate => false;

    /// <summary>
    /// The gate this module keeps closed holds taps only: a flag of its own beside the board's (the controllers'
    /// flags, the spider's visit, the boss respawn's lock), which the board's own timed checks do not wait for
    /// (<see cref="Board.OwnGateOpen"/>).
    /// </summary>
    public virtual bool ClosesTapsOnly => false;

    /// <summary>Accepts a tap while the gate is closed (a guided tap of a talk).</summary>
    public virtual bool AcceptsClosedTap(GridItem item) => false;

    /// <summary>A closed-gate tap is awaited: the lamp shows green.</summary>
    public virtual bool AwaitsClosedTap => false;

    /// <summary>A rotation centre of the layout that this level's taps, hints and no-move check pass over.</summary>
    public virtual bool SkipsCentre(int x, int y) => false;

    /// <summary>A rotation centre the no-move check passes over (by default the centres <see cref="SkipsCentre"/> names).</summary>
    public virtual bool SkipsCheckedCentre(int x, int y) => SkipsCentre(x, y);

    /// <summary>A tap has passed the gate: every module hears it before any is offered it (<see cref="TakesTap"/>).</summary>
    public virtual void TapAccepted(GridItem item)
    {
    }

    /// <summary>Handles a tap that passed the gate by what is tapped; true when it has (no rotation follows).</summary>
    public virtual bool TakesTap(GridItem item) => false;

    /// <summary>
    /// Handles a tap that passed the gate on a rotation centre some module skips (<see cref="SkipsCentre"/>) and
    /// that no module took; <paramref name="ring"/> holds the six ring pieces in ring order, or is null when a ring
    /// cell holds no live piece. True when it has.
    /// </summary>
    public virtual bool TakesSkippedCentre(GridItem centre, GridItem[]? ring) => false;

    /// <summary>The move kind armed for a rotation around this centre, or null to leave the choice to the next module.</summary>
    public virtual MoveKind? ArmedMove(GridItem centre) => null;

    /// <summary>A move sequence has just been started by a tap.</summary>
    public virtual void MoveStarted(MoveKind kind)
    {
    }

    // ---- the move sequence ----

    /// <summary>Stops the move after its first rotation (the ring is given in ring order); true holds it there.</summary>
    public virtual bool StopsAfterRotation(MoveKind kind, GridItem[] ring) => false;

    /// <summary>
    /// The move's outcome is settled, before it is paid and before its closing wait: right after the rotation (held,
    /// kept without a run, turned back) or after the cascade of its run.
    /// </summary>
    public virtual void MoveSettled(MoveKind kind, MoveOutcome outcome)
    {
    }

    /// <summary>
    /// Seconds of the move's closing wait for this outcome, or null to leave it to the next module and then to the
    /// board's own wait (a move kind's own <see cref="MoveKind.ClosingSeconds"/> comes first). Asked once per move.
    /// </summary>
    public virtual float? ClosingWait(MoveKind kind, MoveOutcome outcome) => null;

    /// <summary>Keeps input closed at the end of the move.</summary>
    public virtual bool HoldsInputAfterMove(MoveKind kind, MoveOutcome outcome) => false;

    /// <summary>The move's turn is over (input reopened or held).</summary>
    public virtual void TurnEnded(MoveKind kind, MoveOutcome outcome)
    {
    }

    // ---- cascade and pieces ----

    /// <summary>The piece to make in a refilled cell of a cascade, or null for a random bandit.</summary>
    public virtual GridItem? Refill(int x, int y, MatchInfo run) => null;

    /// <summary>A column has just been refilled.</summary>
    public virtual void ColumnRefilled(int column)
    {
    }

    /// <summary>A shot run's column has collapsed and been refilled, before the board is searched for further runs.</summary>
    public virtual void RunRefilled(MatchInfo run)
    {
    }

    /// <summary>One level of a cascade has ended.</summary>
    public virtual void CascadeEnded()
    {
    }

    /// <summary>The outermost level of a cascade has ended: the whole chain of runs is over (once per chain).</summary>
    public virtual void ChainEnded()
    {
    }

    /// <summary>The no-move check is about to look at the board (refresh what it must skip).</summary>
    public virtual void MoveCheckStarting()
    {
    }

    /// <summary>
    /// The no-move check found no rotation that makes a run: true when the module offers another move (a usable
    /// bonus piece), so the board is not rebuilt.
    /// </summary>
    public virtual bool OffersMove => false;

    // ---- what runs and points are made of ----

    /// <summary>
    /// A kind that never takes part in a run and stops one, beside the board's own run stoppers. Asked of each kind
    /// once, when the level's modules are chosen: the answer depends on the kind alone and changes nothing.
    /// </summary>
    public virtual bool StopsRuns(int kind) => false;

    /// <summary>
    /// The points a piece leaving by this cause is worth, or null to leave it to the next module and then to the
    /// board's own policy. Asked once per removal, after <see cref="PieceDestroyed"/> (after <see cref="ShrinkStarted"/>
    /// for a single destroy the board scores as its shrink begins); a question that changes nothing
    /// (a module that counts kills counts them in <see cref="PieceDestroyed"/> or <see cref="ShrinkStarted"/>).
    /// </summary>
    public virtual int? PointsFor(GridItem piece, DestroyCause cause) => null;

    /// <summary>
    /// A piece is about to leave the board (its object still exists). Every removal comes here with its cause (a run
    /// of a move, a cascade or a bomb step, a blast, an ultra clear, a push, a piece taken out, the rebuild), so a
    /// count of kills by cause, wherever they happen, is kept here.
    /// </summary>
    public virtual void PieceDestroyed(GridItem piece, DestroyCause cause)
    {
    }

    /// <summary>
    /// A piece begins to shrink away (a shot run's piece, a single destroy; not the rebuild's instant removal); it
    /// leaves when the shrink ends.
    /// </summary>
    public virtual void ShrinkStarted(GridItem piece, DestroyCause cause)
    {
    }

    // ---- level end ----

    /// <summary>
    /// Runs at the start of the win sequence, before the result panel (a level-end sweep); null when there is
    /// nothing to run.
    /// </summary>
    public virtual IEnumerator? BeforeWinPanel() => null;

    /// <summary>The module's own goal is met (every module's and the board's goal must be).</summary>
    public virtual bool GoalMet => true;

    /// <summary>The level is lost by the module's rule (beside running out of moves).</summary>
    public virtual bool LevelLost => false;

    /// <summary>
    /// The seconds left on the level clock the module keeps, standing still once the level has ended; null when it
    /// keeps none. Asked from the level's entry on (before <see cref="Started"/>): a level whose stars count seconds
    /// needs a module that answers, and is rated by the first one.
    /// </summary>
    public virtual float? SecondsLeft => null;

    /// <summary>
    /// Every frame in which the level would be lost (the moves are out or a module's rule loses it, and no goal has
    /// been met): every module hears it before any is asked <see cref="DefersFailure"/>, and does its frame's work.
    /// </summary>
    public virtual void BeforeFailureTest()
    {
    }

    /// <summary>
    /// Asked in every frame in which the level would be lost, after <see cref="BeforeFailureTest"/>: true holds the
    /// failure off for this frame (the module stands between the lost state and the failure).
    /// </summary>
    public virtual bool DefersFailure() => false;

    /// <summary>
    /// Seconds a loss waits before it takes effect (the life, the failed state): meanwhile input is shut and the
    /// level has ended, but a goal met within them still wins. 0 lets a loss take effect at once; the board waits
    /// the longest any module asks.
    /// </summary>
    public virtual float LossGraceSeconds => 0f;

    /// <summary>Every frame of a loss, its grace included, before <see cref="FailureFrame"/>.</summary>
    public virtual void LossFrame()
    {
    }

    /// <summary>A frame of the failed state, after the lost life's cartridge has been looked at.</summary>
    public virtual void FailureFrame()
    {
    }

    /// <summary>The result panel's retry is reloading the level (not in a bonus play).</summary>
    public virtual void Retrying()
    {
    }

    // ---- what the module brings to its level: scene parts and the waits of a play ----

    /// <summary>
    /// Adds the module's own objects to its level scene once the shared parts stand (its buttons' wiring, panels,
    /// effects); called for each module serving the scene's level, in the order the board declared them.
    /// </summary>
    public virtual void BuildSceneParts(LevelSceneKit kit)
    {
    }

    /// <summary>
    /// The longest the module's own kind of turn (a chameleon's use, a blast, a clear, a combination) keeps input
    /// shut beyond the engine's turn; a turn is one such kind at a time, so a board's turn waits the longest of them.
    /// </summary>
    public virtual ModuleWaits TurnWaits => ModuleWaits.None;

    /// <summary>What the module's own step adds after every turn, input still shut (the Bomb Bandits' step).</summary>
    public virtual ModuleWaits StepWaits => ModuleWaits.None;

    /// <summary>What the module adds to the win before its result panel (a level-end sweep).</summary>
    public virtual ModuleWaits WinWaits => ModuleWaits.None;

    /// <summary>A turn may end with a column dropping under a piece the module took out (the longest fall).</summary>
    public virtual bool DropsColumns => false;

    /// <summary>The module makes turns that spend no move (a bonus piece tapped).</summary>
    public virtual bool TurnsWithoutMove => false;

    /// <summary>The module's own goal must be met beside the score (a count).</summary>
    public virtual bool HasGoal => false;
}

/// <summary>
/// Waits a mechanic adds to a play: their seconds and how many waits they are made of (a wait ends in the first
/// frame at or after its time, so each may end up to two frames late).
/// </summary>
public readonly record struct ModuleWaits(double Seconds, int Count)
{
    /// <summary>No wait.</summary>
    public static readonly ModuleWaits None = default;

    /// <summary>The longest these waits may take at a frame length.</summary>
    public double Bound(double frame) => Seconds + Count * 2 * frame;

    /// <summary>Waits one after the other.</summary>
    public static ModuleWaits operator +(ModuleWaits a, ModuleWaits b) => new(a.Seconds + b.Seconds, a.Count + b.Count);
}

/// <summary>Where a needed module must stand in the pipeline relative to the module that needs it.</summary>
public enum NeedOrder
{
    /// <summary>Anywhere: the module only has to be switched on.</summary>
    Any,

    /// <summary>The needed module's stages run before the needing one's (an earlier slot, or the same slot).</summary>
    Before,

    /// <summary>The needed module's stages run after the needing one's (a later slot).</summary>
    After,
}

/// <summary>A module another one uses, and where it must stand in the pipeline.</summary>
public sealed record ModuleNeed<TBoard>(BoardModule<TBoard> Module, NeedOrder Order)
    where TBoard : HexBoard<TBoard>;

/// <summary>How the board is laid out anew when no move is left; the board's <c>Rebuild</c> holds one.</summary>
public abstract class BoardRebuild<TBoard>
    where TBoard : HexBoard<TBoard>
{
    /// <summary>The rebuild sequence; input is closed and <c>rebuilding</c> set while it runs.</summary>
    public abstract IEnumerator Run(TBoard board);

    /// <summary>The rebuild's waits beyond the removal of the pieces (one a frame) until input opens.</summary>
    public virtual ModuleWaits Waits(BoardTimings timings) => new(timings.RebuildPauseSeconds, 1);

    /// <summary>Adds the rebuild's own objects to a level scene, after the board's and before its modules'.</summary>
    public virtual void BuildSceneParts(LevelSceneKit kit)
    {
    }

    /// <summary>
    /// Every piece of the board array vanishes through the rebuild's removal, one per frame, column by column from
    /// the bottom; <paramref name="removing"/> sees each piece as it is destroyed, in the cell it then stands in. A
    /// bomb step runs on through the removal, and a glide that ends while a piece is being removed changes its places
    /// with its partner: the piece taken is seen in the cell the glide brought it to, and its partner, carried into a
    /// cell the sweep has passed, is taken (and seen) by the sweeps that follow until no piece of the array stands.
    /// </summary>
    protected static IEnumerator RemoveEveryPiece(TBoard board, Action<GridItem>? removing = null)
    {
        GridItem[,] old = HexBoard<TBoard>._items;
        for (int x = 0; x < old.GetLength(0); x++)
        {
            for (int y = 0; y < old.GetLength(1); y++)
            {
                if (old[x, y] is { } piece)
                {
                    yield return board.DestroyItem2(piece, removing);
                }
            }
        }

        while (old.Cast<GridItem?>().FirstOrDefault(p => p is not null && GameObject.Exists(p.GameObject)) is { } left)
        {
            yield return board.DestroyItem2(left, removing);
        }
    }
}

/// <summary>What a module declares of itself, whatever board it belongs to: where it stands and what it may wait.</summary>
public interface IBoardModule
{
    ModuleSlot Slot { get; }

    bool Serves(int level);

    bool ClosesGate { get; }

    float LossGraceSeconds { get; }

    ModuleWaits TurnWaits { get; }

    ModuleWaits StepWaits { get; }

    ModuleWaits WinWaits { get; }

    bool DropsColumns { get; }

    bool TurnsWithoutMove { get; }

    bool HasGoal { get; }
}
