namespace Kettlemoor;

/// <summary>
/// The board of level 8: 850 points and three chameleon uses within 19 moves, on a random board; BackMove and
/// FreeMove with the armed boosters behind their allowances, and the armed bonus boosters placed on the board.
/// Each hint trial stands alone.
/// </summary>
public partial class GameGrid8norg : HexBoard<GameGrid8norg>
{
    /// <summary>Chameleon uses the level asks for.</summary>
    public const int UseGoal = 3;

    public GameGrid8norg()
    {
        HintTrialsStandAlone = true;
        Chameleon = new ChameleonSet<GameGrid8norg>(this, RunBonusTables.Chameleon, ChameleonCount.Used, UseGoal, "/3 used");
        Use(Chameleon.Modules);
        Moves = Use(new BackFreeMoves<GameGrid8norg>(this, BackFreeMoveSet.Both));
        Placement = Use(new BoosterPlacement<GameGrid8norg>(this));
    }

    /// <summary>The chameleon and its goal (uses: "chamtext" on tick2; the score on tick1).</summary>
    public ChameleonSet<GameGrid8norg> Chameleon { get; }

    /// <summary>BackMove and FreeMove, with the armed boosters behind their allowances.</summary>
    public BackFreeMoves<GameGrid8norg> Moves { get; }

    /// <summary>The armed bonus boosters placed on the board.</summary>
    public BoosterPlacement<GameGrid8norg> Placement { get; }

    /// <summary>Chameleon uses in this scene.</summary>
    public int chamcount => Chameleon.Chameleons.chamcount;

    public override void BuildSceneParts(LevelSceneKit kit)
    {
        (Chameleon.Goal.text, Chameleon.Goal.tick) = ChameleonGoalRow.Build(kit, "Chameleons");
        Chameleon.ScoreTick.tick = tick1;
    }
}
