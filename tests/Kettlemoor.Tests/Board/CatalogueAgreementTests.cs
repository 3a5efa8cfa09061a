/*
 * Cross-checks the level catalogue against the game assembly: its board classes, the levels they
 * serve, the tunings and the level scenes. Board classes are found by reflection, so a newly added
 * board is checked without being listed here. Catalogue rows whose board class does not exist are
 * passed over, while a board class that no row names fails. The last test boots a level to see its
 * board register itself.
 */
using System.Reflection;
using Kettlemoor.Engine;

namespace Kettlemoor.Tests.Board;

public class CatalogueAgreementTests
{
    private static Type? BoardType(string name) => KettlemoorGame.Assembly.GetType("Kettlemoor." + name);

    // A board class names itself to the engine, directly or through a shared base of several boards.
    private static bool IsBoard(Type type)
    {
        if (type is not { IsAbstract: false, IsGenericTypeDefinition: false })
        {
            return false;
        }

        // The climb is needed because a shared generic base may sit between a board and HexBoard.
        // The type argument must be the type itself: a class derived from GameGrid would reach
        // HexBoard of GameGrid and be turned down.
        for (Type? b = type.BaseType; b is not null; b = b.BaseType)
        {
            if (b.IsGenericType && b.GetGenericTypeDefinition() == typeof(HexBoard<>))
            {
                return b.GetGenericArguments()[0] == type;
            }
        }

        return false;
    }

    /// <summary>
    /// The static property belongs to each closed HexBoard type, so it is read from the one built
    /// for this board; GameGrid only supplies the name. MakeGenericType throws for a type that
    /// breaks HexBoard's constraint, so callers check IsBoard first.
    /// </summary>
    private static IReadOnlyList<BoardLevel> Served(Type board) =>
        (IReadOnlyList<BoardLevel>)typeof(HexBoard<>).MakeGenericType(board)
            .GetProperty(nameof(HexBoard<GameGrid>.ServedLevels), BindingFlags.Public | BindingFlags.Static)!.GetValue(null)!;

    public static TheoryData<string> CatalogueBoards =>
        new(LevelCatalogue.Levels.Select(l => l.BoardClass).Distinct().Where(n => BoardType(n) is not null));

    [Theory]
    [MemberData(nameof(CatalogueBoards))]
    public void A_board_class_of_the_catalogue_serves_exactly_its_catalogue_levels_each_with_its_tuning(string name)
    {
        Type board = BoardType(name)!;
        Assert.True(IsBoard(board), $"{name} is no board class of its own");
        int[] levels = LevelCatalogue.Levels.Where(l => l.BoardClass == name).Select(l => l.Level).ToArray();
        Assert.Equal(levels, Served(board).Select(l => l.Number));
        Assert.All(Served(board), l => Assert.Same(LevelCatalogue.Level(l.Number), l.Entry));
    }

    [Fact]
    public void Every_board_class_of_the_game_is_named_by_the_catalogue_and_every_tuned_level_has_its_board()
    {
        string[] boards = KettlemoorGame.Assembly.GetTypes().Where(IsBoard).Select(t => t.Name).ToArray();
        // Assert.All passes on an empty list, so a search that found no boards would otherwise go
        // unnoticed.
        Assert.NotEmpty(boards);
        Assert.All(boards, b => Assert.Contains(LevelCatalogue.Levels, l => l.BoardClass == b));
        Assert.All(LevelTunings.Levels, n => Assert.Contains(LevelCatalogue.Level(n)!.BoardClass, boards));
    }

    [Fact]
    public void Each_level_scene_is_its_catalogue_row_with_the_catalogue_board_and_each_existing_board_has_its_scenes()
    {
        var scenes = KettlemoorGame.Scenes
            .Where(s => s.GetType() is { IsGenericType: true } t && t.GetGenericTypeDefinition() == typeof(LevelScene<>))
            .ToList();
        foreach (ISceneDefinition scene in scenes)
        {
            var entry = (LevelEntry)scene.GetType().GetProperty("Entry")!.GetValue(scene)!;
            var board = (Type)scene.GetType().GetProperty("BoardClass")!.GetValue(scene)!;
            Assert.Equal((entry.SceneName, entry.BuildIndex, entry.BoardClass), (scene.Name, scene.BuildIndex, board.Name));
        }

        // The scene of no level is a level scene of its board once the board exists, with the board's own row.
        var withBoard = LevelCatalogue.Levels.Where(l => BoardType(l.BoardClass) is { } t && IsBoard(t)).Select(l => l.SceneName);
        if (BoardType(LevelCatalogue.SceneOfNoLevelBoard) is { } noLevelBoard && IsBoard(noLevelBoard))
        {
            withBoard = withBoard.Append(LevelCatalogue.SceneOfNoLevel);
        }

        // Sorting both sides makes the order irrelevant, but a missing, surplus or doubled scene
        // still fails.
        Assert.Equal(withBoard.Order(), scenes.Select(s => s.Name).Order());
    }

    [Fact]
    public void A_board_becomes_the_level_board_when_it_awakes()
    {
        using var d = KettlemoorGame.CreateDriver();
        Assert.Null(LevelBoards.OfClass(nameof(GameGrid)));
        d.Boot(LevelCatalogue.Level(2)!.BuildIndex);
        // The type is written in full because plain Board would mean this test's own namespace.
        Kettlemoor.Board live = LevelBoards.OfClass(nameof(GameGrid))!;
        Assert.Same(d.Get("GameGrid").GetComponent<GameGrid>(), live);
        // The static field is set to true first, so that finding it false afterwards proves the
        // instance property writes through to it.
        GameGrid.txpll2 = true;
        live.NarrationSignal = false;
        Assert.False(GameGrid.txpll2);
        Assert.Same(live, LevelBoards.Live);
    }
}
