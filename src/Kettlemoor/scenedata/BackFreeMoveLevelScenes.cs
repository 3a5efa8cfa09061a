using Kettlemoor.Engine;

namespace Kettlemoor;

/// <summary>Level 4: the score goal's tick and the BackMove goal's count with its own tick.</summary>
public sealed class GameScene4norg() : LevelSceneDefinition<GameGrid4norg>(4)
{
    protected override void Wire(GameGrid4norg board)
    {
        GameObject hud = board.scor.Transform.Parent!.GameObject;
        LevelSceneBuilder.Label(hud, "backGoal", 820, 1790, "BackMoves");
        board.BBack = LevelSceneBuilder.Label(hud, "BBack", 920, 1790, "").GetComponent<Text>()!;
        board.tick2 = LevelSceneBuilder.Picture(hud, "tick2", 1000, 1790, BoardResources.TickNotYet);

        // The FreeMove is not offered here: its counter would stand under no button.
        hud.Transform.Children.First(c => c.GameObject.Name == "fmLeft").GameObject.SetActive(false);
    }
}

/// <summary>Level 6.</summary>
public sealed class GameScene6norg() : LevelSceneDefinition<GameGrid6norg>(6);
