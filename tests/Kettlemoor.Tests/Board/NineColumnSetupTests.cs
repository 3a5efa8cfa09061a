namespace Kettlemoor.Tests.Board;

// A nine-column board's settings are given when its modules are made, so every chameleon timer set carries them;
// before a level is known a board with several sets has no single set to hand out.
public class NineColumnSetupTests
{
    [Fact]
    public void Before_a_level_is_known_only_a_board_with_a_single_timer_set_names_it()
    {
        var several = new GameGrid10org();
        Assert.True(several.TimerSets.Count > 1);
        Assert.Throws<InvalidOperationException>(() => several.Timers);

        var single = new GameGrid9org();
        Assert.Same(single.TimerSets.Single(), single.Timers);
    }

    private static (DestroyCause TakeOut, DestroyCause? Push, bool Remakes, bool Carries) Rule<T>(ChameleonTimers<T> t)
        where T : HexBoard<T> => (t.TakeOutCause, t.PushCause, t.PushRemakes is not null, t.PushCarries is not null);

    [Fact]
    public void The_ghost_and_bomb_boards_give_their_push_rule_to_every_timer_set_and_their_placement_setting()
    {
        var ghostBoard = new GameGrid9org();
        Assert.All(ghostBoard.TimerSets, t => Assert.Equal((DestroyCause.Run, DestroyCause.Push, false, true), Rule(t)));
        Assert.False(ghostBoard.Placement.RecordsFixedPieces);

        var ghostLevels = new GameGrid17norg();
        Assert.All(ghostLevels.TimerSets, t => Assert.Equal((DestroyCause.Run, DestroyCause.Push, false, true), Rule(t)));
        Assert.False(ghostLevels.Placement.RecordsFixedPieces);
        Assert.NotNull(ghostLevels.Chameleons.MoveCheckRefuses);

        var bombs = new GameGrid15norg();
        Assert.All(bombs.TimerSets, t => Assert.Equal((DestroyCause.TakenOut, null, true, true), Rule(t)));
        Assert.True(bombs.Placement.RecordsFixedPieces);
        Assert.NotNull(bombs.Chameleons.MoveCheckCells);
    }
}
