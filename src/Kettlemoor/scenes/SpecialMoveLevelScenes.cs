/*
 * Defines the scenes of levels 4 and 6, both built by LevelSceneBuilder; level 4 then hangs its
 * second goal on the finished board.
 */
using Kettlemoor.Engine;

namespace Kettlemoor;

/// <summary>Level 4: the score goal's tick and the BackMove goal's count with its own tick.</summary>
public sealed class GameScene4norg : ISceneDefinition
{
    public int BuildIndex => 17;
    public string Name => GameGrid4norg.SceneName;

    public void Build()
    {
        GameGrid4norg board = LevelSceneBuilder.Build<GameGrid4norg>();
        // The head-up display is reached as the parent of scor, so the board must be built first
        // and scor must have a parent.
        GameObject hud = board.scor.Transform.Parent!.GameObject;
        LevelSceneBuilder.Label(hud, "backGoal", 820, 1790, "BackMoves");
        board.BBack = LevelSceneBuilder.Label(hud, "BBack", 920, 1790, "").GetComponent<Text>()!;
        board.tick2 = LevelSceneBuilder.Picture(hud, "tick2", 1000, 1790, BoardResources.TickNotYet);
    }
}

/// <summary>Level 6.</summary>
public sealed class GameScene6norg : ISceneDefinition
{
    public int BuildIndex => 18;
    public string Name => GameGrid6norg.SceneName;

    public void Build() => LevelSceneBuilder.Build<GameGrid6norg>();
}
