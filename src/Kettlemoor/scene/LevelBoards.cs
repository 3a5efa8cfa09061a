namespace Kettlemoor;

/// <summary>
/// The board that stands in the level scene, as the level-scene frame and the storm and fog controllers reach it:
/// a board registers itself when it awakes and is dropped when it is destroyed. Each controller asks for the board of
/// its own scene (<see cref="OfScene"/>), so a board of another class than the one the catalogue gives the scene is
/// never taken for it. A test may stand in for the board with <see cref="StandIn"/>, which wins over the live one.
/// </summary>
public static class LevelBoards
{
    private static Board? live;
    private static Board? standIn;

    /// <summary>The board the frame follows: a test's stand-in, else the board that awoke last and still stands.</summary>
    public static Board? Live => standIn ?? live;

    /// <summary>A board has awoken: it is the scene's board from now on.</summary>
    public static void Arrived(Board board) => live = board;

    /// <summary>A board is destroyed: it is no longer the scene's board (a newer one stays).</summary>
    public static void Left(Board board)
    {
        if (ReferenceEquals(live, board))
        {
            live = null;
        }
    }

    /// <summary>Follows the given board in place of the live one; null ends the stand-in.</summary>
    public static void StandIn(Board? board) => standIn = board;

    /// <summary>The board, if its class is the given board class (as the level catalogue names it), or null.</summary>
    public static Board? OfClass(string? boardClass) =>
        Live is { } board && boardClass is not null && board.ClassName == boardClass ? board : null;

    /// <summary>The board, if it is of the class that plays a level scene (the scene of no level included), or null.</summary>
    public static Board? OfScene(string? sceneName)
    {
        // Asked many times a frame by the frame's scripts with the scene's own name: the class of the last scene is kept.
        if (lastScene is not { } last || !ReferenceEquals(last.Scene, sceneName))
        {
            last = (sceneName, LevelCatalogue.BoardClassOfScene(sceneName));
            lastScene = last;
        }

        return OfClass(last.BoardClass);
    }

    private static (string? Scene, string? BoardClass)? lastScene;

    /// <summary>
    /// The module with the face <typeparamref name="TFace"/> of the board that plays a level scene (see
    /// <see cref="Board.Module{TFace}"/>), or null: how a controller reaches its scene's board.
    /// </summary>
    public static TFace? LiveModule<TFace>(string? sceneName)
        where TFace : class => OfScene(sceneName)?.Module<TFace>();

    /// <summary>Whether the board has ended its level.</summary>
    public static bool AnyFinished() => Live is { Finished: true };
}
