using System.Collections;

namespace Kettlemoor.Tests.Board;

/// <summary>The crew levels played by taps to their end: a win with the goals met and a loss with the moves out.</summary>
public class CrewPlayThroughTests
{
    private static BoardHarness<GameGrid25norg> Play(int level, ulong seed) =>
        BoardHarness<GameGrid25norg>.OfLevel(level, seed: seed, laterPlay: true);

    /// <summary>Every member standing is blasted out of its column, which drops as after any lone removal.</summary>
    private static IEnumerator BlastTheCrew(GameGrid25norg board)
    {
        foreach (GridItem member in board.Crew.Members())
        {
            yield return board.DestroyItem(member, DestroyCause.Blast);
            GameGrid25norg._items[member.x, member.y] = board.InstantiateCandy(member.x, GameGrid25norg._items.GetLength(1) - 1);
            yield return board.UpgradeAAfter(member);
        }
    }

    private static void Finish(BoardHarness<GameGrid25norg> h) =>
        Assert.True(h.PlayToEndDecliningOffer(h.Board.Offer, (4, 5)), "the level hung");

    [Theory]
    [InlineData(GameGrid25norg.Level25, 11UL)]
    [InlineData(GameGrid25norg.Level26, 12UL)]
    [InlineData(GameGrid25norg.Level34, 14UL)]
    [InlineData(GameGrid25norg.Level46, 13UL)]
    public void A_crew_level_is_won_with_its_score_made_and_its_crew_killed_or_held(int level, ulong seed)
    {
        using var h = Play(level, seed);
        GameGrid25norg board = h.Board;
        MovesManager.moves = 40;
        if (board.Crew.Rules!.KillAll)
        {
            board.StartSequence(BlastTheCrew(board));
            h.SecondsUntil(() => board.Crew.stst7 && board.InputOpen, 20);
        }

        // A fog level's goal is the fog controller's ghost target: its ghosts shot meanwhile.
        if (GameGrid25norg.FogLevels.Contains(level))
        {
            GameGrid25norg.chamcount = FogEffectsScript.kolkoSaChams;
        }

        ScoreManager.score = Math.Max(ScoreManager.score, board.Level!.ScoreGoal - 100);
        Finish(h);
        Assert.True(board.goalReached);
        Assert.False(board.Crew.stst3);
        Assert.True(board.Crew.Members().Count < 10);
    }

    [Theory]
    [InlineData(GameGrid25norg.Level25, 21UL)]
    [InlineData(GameGrid25norg.Level26, 22UL)]
    [InlineData(GameGrid25norg.Level34, 24UL)]
    [InlineData(GameGrid25norg.Level46, 23UL)]
    public void A_crew_level_is_lost_with_its_moves_out_and_the_offer_declined(int level, ulong seed)
    {
        using var h = Play(level, seed);
        MovesManager.moves = 2;
        Finish(h);
        Assert.False(h.Board.goalReached);
        Assert.True(GameGrid25norg.lvlfinished);
    }

    [Fact]
    public void Level_34_is_won_with_its_crew_killed_once_the_fog_s_ghost_target_is_shot()
    {
        using var h = Play(GameGrid25norg.Level34, 31);
        GameGrid25norg board = h.Board;
        board.StartSequence(BlastTheCrew(board));
        h.SecondsUntil(() => board.Crew.stst7 && board.InputOpen, 20);
        h.D.Advance(1);
        Assert.False(board.goalReached);

        // The fog controller's wave target, and the ghosts shot meanwhile.
        FogEffectsScript.kolkoSaChams = 5;
        GameGrid25norg.chamcount = 5;
        h.SecondsUntil(() => board.goalReached, 5);
        Assert.True(GameGrid25norg.goal1);
    }
}
