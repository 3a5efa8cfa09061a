using System.Collections;
using Kettlemoor.Engine;
using Delay = Kettlemoor.Engine.Wait;

namespace Kettlemoor;

public abstract partial class HexBoard<TSelf>
{
    private readonly List<BoardModule<TSelf>> declared = [];
    private BoardModule<TSelf>[] active = [];

    /// <summary>The board of this class that learnt its level last (the scene's board while it stands).</summary>
    private static HexBoard<TSelf>? live;

    /// <summary>The class's live board; null once that board is gone.</summary>
    private static Board? LiveBoard => live is { } board && GameObject.Exists(board.GameObject) ? board : null;

    /// <summary>
    /// The ghost kills of the class's live board, for a board class whose design keeps its ghost count class-level
    /// (the fog controller and the storm weapon write it): 0, and writes dropped, while no board of the class stands.
    /// </summary>
    protected static int LiveGhostKills
    {
        get => LiveBoard?.GhostKillCount ?? 0;
        set
        {
            if (LiveBoard is { } board)
            {
                board.GhostKillCount = value;
            }
        }
    }

    public override IReadOnlyList<object> ServingModules => active;

    public override IReadOnlyList<IBoardModule> SwitchedOn => declared;

    public override ModuleWaits RebuildWaits => Rebuild.Waits(Timings);

    // The extra-moves offer switched on, serving the level or not: its flag is the class's.
    private IExtraMovesFlag? extraMoves;

    public override bool HasExtraMovesOffer => extraMoves is not null;

    public override bool ExtraMovesOpened => extraMoves?.Opened ?? false;

    public override bool Rebuilding => rebuilding;

    public override IEnumerator RunRebuild() => Rebuild.Run((TSelf)this);

    /// <summary>How the board is laid out anew when no move is left.</summary>
    public BoardRebuild<TSelf> Rebuild { get; protected set; } = new FreshFillRebuild<TSelf>();

    /// <summary>The modules the board has switched on, in declaration order.</summary>
    public IReadOnlyList<BoardModule<TSelf>> Modules => declared;

    /// <summary>
    /// Switches a module on; a board class calls it from its constructor. Fails when a module it declares it needs
    /// is not switched on yet, or stands on the wrong side of it in the pipeline.
    /// </summary>
    protected TModule Use<TModule>(TModule module)
        where TModule : BoardModule<TSelf>
    {
        CheckNeeds(module);
        declared.Add(module);
        extraMoves ??= module as IExtraMovesFlag;
        return module;
    }

    /// <summary>Switches on a set of modules made together, in their order.</summary>
    protected void Use(IEnumerable<BoardModule<TSelf>> modules)
    {
        foreach (BoardModule<TSelf> module in modules)
        {
            Use(module);
        }
    }

    private void CheckNeeds(BoardModule<TSelf> module)
    {
        foreach ((BoardModule<TSelf> needed, NeedOrder order) in module.Needs)
        {
            string names = $"{Name(module)} needs {Name(needed)}";
            if (!declared.Contains(needed))
            {
                throw new InvalidOperationException($"{typeof(TSelf).Name}: {names}, which is not switched on before it.");
            }

            bool placed = order switch
            {
                NeedOrder.Before => needed.Slot <= module.Slot,
                NeedOrder.After => needed.Slot > module.Slot,
                _ => true,
            };
            if (!placed)
            {
                string side = order == NeedOrder.Before ? "before" : "after";
                throw new InvalidOperationException(
                    $"{typeof(TSelf).Name}: {names} to run {side} it, but it stands in the {needed.Slot} slot and {Name(module)} in the {module.Slot} slot.");
            }
        }
    }

    private static string Name(BoardModule<TSelf> module) =>
        module.GetType().IsGenericType ? module.GetType().Name.Split('`')[0] : module.GetType().Name;

    /// <summary>The modules serving the level just learnt, in pipeline order (stable within a slot).</summary>
    private void ChooseModules()
    {
        int number = Level?.Number ?? 0;
        active = declared.Where(m => Level is not null && m.Serves(number)).OrderBy(m => m.Slot).ToArray();
        frameStarting = Overriding(nameof(BoardModule<TSelf>.FrameStart));
        frameStepping = Overriding(nameof(BoardModule<TSelf>.FrameStep));
        frameStepsAfterOutcome = Overriding(nameof(BoardModule<TSelf>.FrameStepAfterOutcome));
        losing = Overriding(nameof(BoardModule<TSelf>.LevelLost));
        goalTesting = Overriding(nameof(BoardModule<TSelf>.GoalMet));
        gateClosing = Overriding(nameof(BoardModule<TSelf>.ClosesGate));
        tapAwaiting = Overriding(nameof(BoardModule<TSelf>.AwaitsClosedTap));
        live = this;
        stopTable = RunStopTable();
    }

    // The modules that do something in the frame's hooks, in pipeline order: the frame asks only those (it asks
    // these hooks of every serving module otherwise, and most keep the neutral default). The gate and the lamp
    // are asked every frame too.
    private BoardModule<TSelf>[] frameStarting = [], frameStepping = [], frameStepsAfterOutcome = [], losing = [], goalTesting = [], gateClosing = [], tapAwaiting = [];

    // Whether a module class overrides a hook (a method or a property of the module base), found once per class.
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<(Type, string), bool> Overrides = new();

    private BoardModule<TSelf>[] Overriding(string hook) =>
        [.. active.Where(m => Overrides.GetOrAdd((m.GetType(), hook), static key =>
        {
            var member = key.Item1.GetMember(key.Item2, System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Instance)[0];
            Type declaring = (member is System.Reflection.PropertyInfo p ? p.GetGetMethod()! : (System.Reflection.MethodInfo)member).DeclaringType!;
            return !declaring.IsGenericType || declaring.GetGenericTypeDefinition() != typeof(BoardModule<>);
        }))];

    // The stage loops: plain loops over an array and cached non-capturing delegates, so a frame at rest allocates nothing.

    private void Each(Action<BoardModule<TSelf>> hook) => Each(active, hook);

    private static void Each(BoardModule<TSelf>[] modules, Action<BoardModule<TSelf>> hook)
    {
        foreach (BoardModule<TSelf> module in modules)
        {
            hook(module);
        }
    }

    private void Each<TArg>(TArg arg, Action<BoardModule<TSelf>, TArg> hook)
    {
        foreach (BoardModule<TSelf> module in active)
        {
            hook(module, arg);
        }
    }

    private bool Any(Func<BoardModule<TSelf>, bool> hook) => Any(active, hook);

    private static bool Any(BoardModule<TSelf>[] modules, Func<BoardModule<TSelf>, bool> hook)
    {
        foreach (BoardModule<TSelf> module in modules)
        {
            if (hook(module))
            {
                return true;
            }
        }

        return false;
    }

    private bool Any<TArg>(TArg arg, Func<BoardModule<TSelf>, TArg, bool> hook)
    {
        foreach (BoardModule<TSelf> module in active)
        {
            if (hook(module, arg))
            {
                return true;
            }
        }

        return false;
    }

    private bool All(Func<BoardModule<TSelf>, bool> hook) => !Any(hook, static (m, h) => !h(m));

    private static bool All(BoardModule<TSelf>[] modules, Func<BoardModule<TSelf>, bool> hook)
    {
        foreach (BoardModule<TSelf> module in modules)
        {
            if (!hook(module))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>The move kind a module has armed for a centre, else the BasicMove.</summary>
    private MoveKind ArmedMove(GridItem centre)
    {
        foreach (BoardModule<TSelf> module in active)
        {
            if (module.ArmedMove(centre) is { } kind)
            {
                return kind;
            }
        }

        return MoveKind.BasicMove;
    }

    /// <summary>The piece a module makes in a refilled cell, else a random bandit.</summary>
    private GridItem RefillPiece(int x, int y, MatchInfo run)
    {
        foreach (BoardModule<TSelf> module in active)
        {
            if (module.Refill(x, y, run) is { } piece)
            {
                return piece;
            }
        }

        return InstantiateCandy(x, y);
    }
}

/// <summary>The early boards' rebuild: every piece vanishes one per frame, a pause, and a freshly filled board.</summary>
public sealed class FreshFillRebuild<TBoard> : BoardRebuild<TBoard>
    where TBoard : HexBoard<TBoard>
{
    public override IEnumerator Run(TBoard board)
    {
        board.rebuilding = true;
        yield return RemoveEveryPiece(board);
        yield return Delay.Seconds(board.Timings.RebuildPauseSeconds);
        board.BuildBoard();
        board.rebuilding = false;
    }
}

/// <summary>
/// The plain rebuild of the third world's boards: input closes, every piece vanishes one per frame, and after the
/// pause the board is refilled with random plain bandits only (no start layout, no booster placement: bonus pieces
/// on the old board are lost), its ready-made runs cleared and its dead cells marked; input opens
/// <see cref="SettleSeconds"/> later. Score, counters and moves are not touched. With <see cref="Relays"/> the
/// refill lays the level's start layout again instead (the armed boosters are spent by then, so none is placed).
/// </summary>
public sealed class PlainRebuild<TBoard> : BoardRebuild<TBoard>
    where TBoard : HexBoard<TBoard>
{
    /// <summary>Seconds from the refill to the opening of input.</summary>
    public float SettleSeconds { get; init; } = 1.5f;

    public override ModuleWaits Waits(BoardTimings timings) => base.Waits(timings) + new ModuleWaits(SettleSeconds, 1);

    /// <summary>
    /// The cells that held a Ghost Bandit hold one again once the board is refilled and its runs re-rolled, so a
    /// ghost goal stays winnable; without it the new board has no ghost.
    /// </summary>
    public bool KeepsGhosts { get; init; }

    /// <summary>
    /// The board is laid with the level's start layout again (its fixed pieces, what the modules make of a fresh
    /// fill, then <see cref="Relaid"/>) in place of random bandits only.
    /// </summary>
    public bool Relays { get; init; }

    /// <summary>What a re-lay puts back once the start layout stands and its runs are cleared (the start ghosts).</summary>
    public Action<TBoard>? Relaid { get; init; }

    public override IEnumerator Run(TBoard board)
    {
        board.CloseInput();
        board.rebuilding = true;
        List<(int x, int y)>? ghosts = KeepsGhosts ? Ghosts.CellsOf(HexBoard<TBoard>._items) : null;
        yield return RemoveEveryPiece(board);
        yield return Delay.Seconds(board.Timings.RebuildPauseSeconds);
        if (Relays)
        {
            board.BuildBoard();
            Relaid?.Invoke(board);
        }
        else
        {
            board.GetCandies();
            board.FillGrid2();
            board.ClearGrid();
            if (ghosts is not null)
            {
                Ghosts.TintCells(HexBoard<TBoard>._items, ghosts);
            }

            board.newArenaDestroy();
        }

        yield return Delay.Seconds(SettleSeconds);
        board.rebuilding = false;
        board.OpenInput();
    }
}
