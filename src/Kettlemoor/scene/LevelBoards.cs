namespace Kettlemoor;

/// <summary>
/// The class-level fields of one board class that the level-scene frame reads and writes, and the modules of the
/// class's live board that the controllers reach by their faces (<see cref="Module{TFace}"/>). Neither holds a
/// reference to the board object: each finds the board class of its scene in the level catalogue and goes through
/// these accessors.
/// </summary>
public sealed class LevelBoard
{
    private readonly Func<bool> _getCanPlay;
    private readonly Action<bool> _setCanPlay;
    private readonly Func<bool> _getFinished;
    private readonly Action<bool> _setFinished;
    private readonly Func<int>? _getTxpl;
    private readonly Func<bool>? _getTxpll;
    private readonly Func<bool>? _getTxpll2;
    private readonly Action<bool>? _setTxpll2;
    private readonly Func<GridItem[,]?>? _getItems;
    private readonly Func<Board?>? _getBoard;

    public LevelBoard(
        string name,
        (Func<bool> get, Action<bool> set) canPlay,
        (Func<bool> get, Action<bool> set) lvlfinished,
        Func<int>? txpl = null,
        Func<bool>? txpll = null,
        (Func<bool> get, Action<bool> set)? txpll2 = null,
        Func<bool>? startOfextraMoves = null,
        Func<GridItem[,]?>? items = null,
        Func<Board?>? board = null)
    {
        Name = name;
        (_getCanPlay, _setCanPlay) = canPlay;
        (_getFinished, _setFinished) = lvlfinished;
        _getTxpl = txpl;
        _getTxpll = txpll;
        (_getTxpll2, _setTxpll2) = txpll2 ?? default;
        StartOfExtraMovesSource = startOfextraMoves;
        _getItems = items;
        _getBoard = board;
    }

    /// <summary>The board class's name, as the level catalogue writes it.</summary>
    public string Name { get; }

    /// <summary>The board's input flag.</summary>
    public bool canPlay { get => _getCanPlay(); set => _setCanPlay(value); }

    /// <summary>The board's level has ended, won or lost.</summary>
    public bool lvlfinished { get => _getFinished(); set => _setFinished(value); }

    /// <summary>The narration step: 0 opening line, 1 instruction line, 2 after the guided tap.</summary>
    public int txpl => _getTxpl?.Invoke() ?? 0;

    /// <summary>The closing phase of the narration has begun.</summary>
    public bool txpll => _getTxpll?.Invoke() ?? false;

    /// <summary>One-shot signal that the closing line starts now; the closing line clears it.</summary>
    public bool txpll2
    {
        get => _getTxpll2?.Invoke() ?? false;
        set => _setTxpll2?.Invoke(value);
    }

    /// <summary>Where the class keeps its extra-moves flag; a class with the offer sets it when it is first made.</summary>
    public Func<bool>? StartOfExtraMovesSource { get; set; }

    /// <summary>Where the class keeps whether all its goals are met (classes whose goals the frame shows).</summary>
    public Func<bool>? GoalsMetSource { get; set; }

    /// <summary>Whether the class has an extra-moves offer at all.</summary>
    public bool HasExtraMovesOffer => StartOfExtraMovesSource is not null;

    /// <summary>The board has opened its extra-moves offer (false for a class without one).</summary>
    public bool startOfextraMoves => StartOfExtraMovesSource?.Invoke() ?? false;

    /// <summary>All the level's goals are met (false for a class that does not publish it).</summary>
    public bool GoalsMet => GoalsMetSource?.Invoke() ?? false;

    /// <summary>The board array, [column, row]; null when the class publishes none.</summary>
    public GridItem[,]? _items => _getItems?.Invoke();

    /// <summary>The class's live board: null while no board of the class stands in the scene.</summary>
    public Board? Live => _getBoard?.Invoke();

    /// <summary>
    /// The first module, in pipeline order, of the class's live board that has the face <typeparamref name="TFace"/>:
    /// null while no board of the class stands in the scene, or when none of the modules serving its level has it.
    /// </summary>
    public TFace? Module<TFace>()
        where TFace : class => Live?.Module<TFace>();

    /// <summary>
    /// The ghost kills of the class's live board (the count a fog goal compares with the fog's target, which the fog
    /// and the storm weapon may write): 0, and writes dropped, while no board of the class counts ghosts.
    /// </summary>
    public int GhostCount
    {
        get => Module<IGhostCount>()?.Count ?? 0;
        set
        {
            if (Module<IGhostCount>() is { } count)
            {
                count.Count = value;
            }
        }
    }
}

/// <summary>
/// The board classes the level-scene frame knows, by the names the level catalogue gives them. Each board class
/// publishes its typed accessors when a board of it is made (<see cref="Publish"/>); a test may stand in for a class
/// with <see cref="Register"/>, which wins over what the class publishes.
/// </summary>
public static class LevelBoards
{
    private static readonly Dictionary<string, LevelBoard> Published = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, LevelBoard> Registered = new(StringComparer.Ordinal);
    private static List<LevelBoard>? all;

    /// <summary>Every board class name of the catalogue, each once, in level order.</summary>
    public static IReadOnlyList<string> CatalogueNames { get; } =
        LevelCatalogue.Levels.Select(l => l.BoardClass).Append(LevelCatalogue.SceneOfNoLevelBoard).Distinct(StringComparer.Ordinal).ToList();

    /// <summary>A board class's own accessors, published by the class itself.</summary>
    public static void Publish(LevelBoard board)
    {
        if (!Published.TryGetValue(board.Name, out var known) || !ReferenceEquals(known, board))
        {
            Published[board.Name] = board;
            all = null;
            version++;
        }
    }

    /// <summary>Uses these accessors for the board class of this name, in place of its own.</summary>
    public static void Register(LevelBoard board)
    {
        Registered[board.Name] = board;
        all = null;
        version++;
    }

    /// <summary>Drops a registration made with <see cref="Register"/>.</summary>
    public static void Forget(string name)
    {
        Registered.Remove(name);
        all = null;
        version++;
    }

    /// <summary>The board class of this name, or null when none has been made (or the class does not exist yet).</summary>
    public static LevelBoard? Named(string? name) =>
        name is null ? null : Registered.GetValueOrDefault(name) ?? Published.GetValueOrDefault(name);

    /// <summary>The board class that plays a level scene (the scene of no level included), or null.</summary>
    public static LevelBoard? OfScene(string? sceneName)
    {
        // Asked many times a frame by the frame's scripts with the scene's own name: the last answer is kept until
        // a board class publishes or is registered again.
        if (lastScene is { } last && ReferenceEquals(last.Scene, sceneName) && last.Version == version)
        {
            return last.Board;
        }

        LevelBoard? board = Named(LevelCatalogue.BoardClassOfScene(sceneName));
        lastScene = (sceneName, version, board);
        return board;
    }

    private static int version;
    private static (string? Scene, int Version, LevelBoard? Board)? lastScene;

    /// <summary>
    /// The module with the face <typeparamref name="TFace"/> of the board that plays a level scene (see
    /// <see cref="LevelBoard.Module{TFace}"/>), or null: how a controller reaches its scene's board.
    /// </summary>
    public static TFace? LiveModule<TFace>(string? sceneName)
        where TFace : class => OfScene(sceneName)?.Module<TFace>();

    /// <summary>Every board class of the catalogue that has published or been registered.</summary>
    public static IReadOnlyList<LevelBoard> All => AllBoards;

    private static List<LevelBoard> AllBoards => all ??= CatalogueNames.Select(Named).OfType<LevelBoard>().ToList();

    /// <summary>Whether any board class has ended its level.</summary>
    public static bool AnyFinished()
    {
        // Asked every frame by the pause menu and the effects: a plain loop, so it allocates nothing.
        var boards = AllBoards;
        for (int i = 0; i < boards.Count; i++)
        {
            if (boards[i].lvlfinished)
            {
                return true;
            }
        }

        return false;
    }
}
