using System.Linq.Expressions;
using System.Reflection;

namespace Kettlemoor;

/// <summary>
/// The class-level fields of one board class that the level-scene frame reads and writes. The frame holds no
/// reference to the board object: it finds the board class of its scene in the level catalogue and goes through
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
    private readonly Func<bool>? _getExtraMoves;
    private readonly Func<GridItem[,]?>? _getItems;

    public LevelBoard(
        string name,
        (Func<bool> get, Action<bool> set) canPlay,
        (Func<bool> get, Action<bool> set) lvlfinished,
        Func<int>? txpl = null,
        Func<bool>? txpll = null,
        (Func<bool> get, Action<bool> set)? txpll2 = null,
        Func<bool>? startOfextraMoves = null,
        Func<GridItem[,]?>? items = null)
    {
        Name = name;
        (_getCanPlay, _setCanPlay) = canPlay;
        (_getFinished, _setFinished) = lvlfinished;
        _getTxpl = txpl;
        _getTxpll = txpll;
        (_getTxpll2, _setTxpll2) = txpll2 ?? default;
        _getExtraMoves = startOfextraMoves;
        _getItems = items;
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

    /// <summary>Whether the class has an extra-moves offer at all.</summary>
    public bool HasExtraMovesOffer => _getExtraMoves is not null;

    /// <summary>The board has opened its extra-moves offer (false for a class without one).</summary>
    public bool startOfextraMoves => _getExtraMoves?.Invoke() ?? false;

    /// <summary>The board array, [column, row]; null when the class publishes none.</summary>
    public GridItem[,]? _items => _getItems?.Invoke();

    /// <summary>
    /// The accessors of a board class read from its class-level fields by name (inherited ones included);
    /// null when the class lacks the input flag or the level-ended flag.
    /// </summary>
    public static LevelBoard? FromClass(Type type, string? name = null)
    {
        var canPlay = Bool(type, "canPlay");
        var finished = Bool(type, "lvlfinished");
        if (canPlay is null || finished is null)
        {
            return null;
        }

        return new LevelBoard(
            name ?? type.Name,
            canPlay.Value,
            finished.Value,
            Getter<int>(type, "txpl"),
            Bool(type, "txpll")?.get,
            Bool(type, "txpll2"),
            Bool(type, "startOfextraMoves")?.get,
            Getter<GridItem[,]?>(type, "_items"));
    }

    private static FieldInfo? StaticField(Type type, string name, Type fieldType)
    {
        var field = type.GetField(name, BindingFlags.Public | BindingFlags.Static | BindingFlags.FlattenHierarchy);
        return field is not null && field.FieldType == fieldType && !field.IsInitOnly && !field.IsLiteral ? field : null;
    }

    private static Func<T>? Getter<T>(Type type, string name)
    {
        var field = StaticField(type, name, typeof(T));
        return field is null ? null : Expression.Lambda<Func<T>>(Expression.Field(null, field)).Compile();
    }

    private static (Func<bool> get, Action<bool> set)? Bool(Type type, string name)
    {
        var field = StaticField(type, name, typeof(bool));
        if (field is null)
        {
            return null;
        }

        var value = Expression.Parameter(typeof(bool));
        var get = Expression.Lambda<Func<bool>>(Expression.Field(null, field)).Compile();
        var set = Expression.Lambda<Action<bool>>(Expression.Assign(Expression.Field(null, field), value), value).Compile();
        return (get, set);
    }
}

/// <summary>
/// The board classes the level-scene frame knows, by the names the level catalogue gives them. A board class
/// joins simply by existing under its catalogue name (its class-level fields are found by name); a class whose
/// fields live elsewhere registers its own accessors with <see cref="Register"/>.
/// </summary>
public static class LevelBoards
{
    private static readonly Dictionary<string, LevelBoard?> Known = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, LevelBoard> Registered = new(StringComparer.Ordinal);
    private static IReadOnlyList<LevelBoard>? all;

    /// <summary>Every board class name of the catalogue, each once, in level order.</summary>
    public static IReadOnlyList<string> CatalogueNames { get; } =
        LevelCatalogue.Levels.Select(l => l.BoardClass).Append(LevelCatalogue.SceneOfNoLevelBoard).Distinct(StringComparer.Ordinal).ToList();

    /// <summary>Uses these accessors for the board class of this name, in place of its own fields.</summary>
    public static void Register(LevelBoard board)
    {
        Registered[board.Name] = board;
        all = null;
    }

    /// <summary>Drops a registration made with <see cref="Register"/>.</summary>
    public static void Forget(string name)
    {
        Registered.Remove(name);
        all = null;
    }

    /// <summary>The board class of this name, or null when there is none (yet).</summary>
    public static LevelBoard? Named(string? name)
    {
        if (name is null)
        {
            return null;
        }

        if (Registered.TryGetValue(name, out var registered))
        {
            return registered;
        }

        if (!Known.TryGetValue(name, out var board))
        {
            var type = typeof(LevelBoards).Assembly.GetType(typeof(LevelBoards).Namespace + "." + name);
            board = type is null || type.IsAbstract ? null : LevelBoard.FromClass(type);
            Known[name] = board;
        }

        return board;
    }

    /// <summary>The board class that plays a level scene (the scene of no level included), or null.</summary>
    public static LevelBoard? OfScene(string? sceneName) => Named(LevelCatalogue.BoardClassOfScene(sceneName));

    /// <summary>Every board class of the catalogue that exists.</summary>
    public static IReadOnlyList<LevelBoard> All =>
        all ??= CatalogueNames.Select(Named).OfType<LevelBoard>().ToList();

    /// <summary>Whether any board class has ended its level.</summary>
    public static bool AnyFinished()
    {
        foreach (var board in All)
        {
            if (board.lvlfinished)
            {
                return true;
            }
        }

        return false;
    }
}
