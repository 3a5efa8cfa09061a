using Kettlemoor.Engine;

namespace Kettlemoor.Tests.Board;

/// <summary>The level-29 board: start, red zone, blast cells, the conversions beside hostages, the win and the losses.</summary>
public class Level29BoardTests
{
    private const int L29 = GameGrid29norg.Level29;

    private static GameGrid29norg Board(LevelHarness h) => (GameGrid29norg)h.Board;

    private static GridItem At(int x, int y) => GameGrid29norg._items[x, y];

    private static List<GridItem> HostagePieces() => PieceMoves.Hostages(GameGrid29norg._items);

    /// <summary>Every hostage out of the red zone, then the recount.</summary>
    private static void RescueAll(GameGrid29norg board)
    {
        PieceMoves.MoveAllTo(GameGrid29norg._items, [(2, 3), (3, 3), (4, 3), (2, 4)]);
        board.Hostages.ChangeHostage();
    }

    private static void MarkBomb(GridItem piece)
    {
        piece.id = PieceKind.Pink;
        piece.id2 = BombBandits<GameGrid29norg>.Mark;
    }

    /// <summary>Swaps a piece with the piece of another cell, in the array and on the screen.</summary>
    private static void MoveTo(GridItem piece, int x, int y) => PieceMoves.MoveTo(GameGrid29norg._items, piece, x, y);

    [Fact]
    public void The_level_starts_with_its_hostages_captive_column_0_fixed_and_its_counters()
    {
        using var h = LevelHarness.Open(L29, laterPlay: true);
        GameGrid29norg board = Board(h);
        Assert.Equal(new[] { (7, 8), (6, 10), (8, 7), (5, 11) }.Order(), HostagePieces().Select(p => (p.x, p.y)).Order());
        Assert.All(HostagePieces(), p => Assert.Same(board.Hostages.host1, p.GetComponent<SpriteRenderer>()!.Sprite));
        Assert.Equal([PieceKind.Red, PieceKind.Black, PieceKind.Pink, PieceKind.Black, PieceKind.Red], Enumerable.Range(2, 5).Select(y => At(0, y).id));
        Assert.True(BombBandits<GameGrid29norg>.IsBombBandit(At(0, 4)));
        Assert.Equal(21, MovesManager.moves);
        Assert.Equal((5, 2, 10), (BMleft.movesleft, FMleft.movesleft, NDleft.movesleft));
        Assert.Equal("0/4", board.Hostages.hostageText!.Value);
        Assert.True(board.InputOpen);
        Assert.False(GameGrid29norg.lvlfinished);
    }

    [Theory]
    [InlineData(0, 7, false)]
    [InlineData(6, 5, false)]
    [InlineData(8, 3, false)]
    [InlineData(5, 2, false)]
    [InlineData(5, 7, false)]
    [InlineData(7, 6, false)]
    [InlineData(7, 1, false)]
    [InlineData(5, 3, true)]
    [InlineData(5, 6, true)]
    [InlineData(7, 5, true)]
    [InlineData(7, 2, true)]
    [InlineData(3, 9, true)]
    public void A_hostage_is_rescued_only_out_of_the_red_zone(int x, int y, bool rescued)
    {
        using var h = LevelHarness.Open(L29, laterPlay: true);
        GameGrid29norg board = Board(h);
        GridItem hostage = HostagePieces()[0];
        MoveTo(hostage, x, y);
        board.Hostages.ChangeHostage();
        Assert.Same(rescued ? board.Hostages.host2 : board.Hostages.host1, hostage.GetComponent<SpriteRenderer>()!.Sprite);
        Assert.Equal(rescued ? 1 : 0, board.Hostages.howManyHostages);
    }

    [Theory]
    [InlineData(6, 9, true)]
    [InlineData(8, 1, true)]
    [InlineData(5, 1, true)]
    [InlineData(5, 2, true)]
    [InlineData(5, 7, true)]
    [InlineData(5, 11, true)]
    [InlineData(5, 3, false)]
    [InlineData(5, 6, false)]
    [InlineData(4, 9, false)]
    public void The_blast_cells_are_columns_6_to_8_and_the_edges_of_column_5(int x, int y, bool lost)
    {
        using var h = LevelHarness.Open(L29, laterPlay: true);
        GameGrid29norg board = Board(h);
        MarkBomb(At(x, y));
        h.D.Frame();
        Assert.Equal(lost, board.Bombs.stst3);
        Assert.Equal(lost, GameGrid29norg.lvlfinished);
        Assert.Equal(lost, GameGrid29norg.BlastCellsByLevel[L29].Contains(x, y));
    }

    [Fact]
    public void Every_hostage_out_of_the_red_zone_wins_with_the_counter_empty_and_the_progress_raised()
    {
        using var h = LevelHarness.Open(L29);
        GameGrid29norg board = Board(h);
        RescueAll(board);
        h.D.Frame();
        Assert.Equal(4, board.Hostages.howManyHostages);
        Assert.True(board.goalReached);
        Assert.False(board.Offer.IsOpen);
        // The winning frame still shows the full count; from the next one on the level has ended.
        Assert.Equal("4/4", board.Hostages.hostageText!.Value);
        h.D.Frame();
        Assert.Equal("", board.Hostages.hostageText!.Value);
        Assert.Equal(L29, GameGrid.wlvlcomp);
    }

    // The counter reads the count and "/4" until the level ends, won or lost, and nothing from then on.
    [Theory]
    [InlineData("bomb")]
    [InlineData("moves")]
    [InlineData("ultra")]
    public void The_hostage_counter_is_empty_once_the_level_is_lost(string loss)
    {
        using var h = LevelHarness.Open(L29, laterPlay: true);
        GameGrid29norg board = Board(h);
        MoveTo(HostagePieces()[0], 3, 9);
        board.Hostages.ChangeHostage();
        h.D.Frame();
        Assert.Equal("1/4", board.Hostages.hostageText!.Value);
        Lose(h, board, loss);
        h.D.Frame();
        Assert.Equal("", board.Hostages.hostageText!.Value);
        h.D.Advance(2);
        Assert.Equal("", board.Hostages.hostageText!.Value);
    }

    /// <summary>Brings the level to a loss of the given kind; returns when the loss is first seen (the level ended).</summary>
    private static void Lose(LevelHarness h, GameGrid29norg board, string loss)
    {
        switch (loss)
        {
            case "bomb":
                MarkBomb(At(6, 9));
                break;
            case "moves":
                MovesManager.moves = 0;
                h.D.Frame();
                Assert.True(board.Offer.IsOpen);
                board.Offer.Xbtn();
                break;
            case "ultra":
                At(3, 5).id = PieceKind.UltraBonus;
                GameGrid29norg.canPlay = false;
                h.Tap(3, 5);
                break;
        }

        h.SecondsUntil(() => GameGrid29norg.lvlfinished, 3);
        Assert.False(board.goalReached);
        Assert.False(GameGrid29norg.canPlay);
    }

    // A loss waits one second before it takes effect: the hostages all brought out within it win the level, after
    // it they come too late. The ultra penalty bars the win by itself.
    [Theory]
    [InlineData("bomb", 0.0, true)]
    [InlineData("bomb", 0.5, true)]
    [InlineData("bomb", 0.95, true)]
    [InlineData("bomb", 1.1, false)]
    [InlineData("moves", 0.5, true)]
    [InlineData("moves", 1.1, false)]
    [InlineData("ultra", 0.5, false)]
    public void A_rescue_within_the_second_after_a_loss_wins_and_one_after_it_does_not(string loss, double rescueAfter, bool won)
    {
        using var h = LevelHarness.Open(L29);
        GameGrid29norg board = Board(h);
        int lives = Stored.Lives();
        Lose(h, board, loss);
        h.D.Advance(rescueAfter);
        RescueAll(board);
        h.D.Advance(0.2);
        Assert.Equal(won, board.goalReached);
        Assert.True(GameGrid29norg.lvlfinished);

        h.SecondsUntil(() => board.ani.Enabled, 12);
        Assert.Equal(won ? "Level Completed!" : "Level failed!", board.complvlda.Value);
        Assert.Equal(won ? lives : lives - 1, Stored.Lives());
        Assert.Equal(won ? L29 : L29 - 1, GameGrid.wlvlcomp);
        Assert.Equal(!won, board.Bombs.yesyes);
    }

    // The life, the explosion of a Bomb Bandit's loss and the failed state come one second after the loss, not before.
    [Theory]
    [InlineData("bomb", true)]
    [InlineData("moves", false)]
    [InlineData("ultra", false)]
    public void A_loss_takes_its_life_1_second_after_it_and_not_before(string loss, bool explodes)
    {
        using var h = LevelHarness.Open(L29, laterPlay: true);
        GameGrid29norg board = Board(h);
        int lives = Stored.Lives();
        Lose(h, board, loss);

        // The offer declined slides out at once, not when the loss takes effect.
        Assert.Equal(loss == "moves", board.Offer.extraMovesImg!.ActiveSelf &&
                                      board.Offer.extraMovesImg.GetComponent<Animator>()!.GetBool(ExtraMovesOffer<GameGrid29norg>.OutParameter));
        h.D.Advance(0.95);
        Assert.False(board.jivoti);
        Assert.False(board.Bombs.yesyes);
        Assert.Equal(lives, Stored.Lives());
        Assert.Null(h.D.Scene!.Objects.FirstOrDefault(o => o.Name.StartsWith("explosion", StringComparison.OrdinalIgnoreCase)));

        Assert.InRange(h.SecondsUntil(() => board.jivoti, 1), 0, 0.1);
        Assert.Equal(lives - 1, Stored.Lives());
        Assert.True(board.Bombs.yesyes);
        Assert.Equal(explodes, h.D.Scene!.Objects.Any(o => o.Name.StartsWith("explosion", StringComparison.OrdinalIgnoreCase)));
        Assert.False(board.goalReached);
    }

    // The failed panel's exit opens the map by its name at once; Continue and a bonus play's exit use the loading scene.
    [Theory]
    [InlineData(false, true, "MapScene4", -1)]
    [InlineData(false, false, null, 29)]
    [InlineData(true, true, null, 1)]
    public void The_failed_panel_s_exit_opens_MapScene4_by_name_without_the_loading_scene(bool bonus, bool exit, string? opened, int throughLoading)
    {
        using var h = LevelHarness.Open(L29, laterPlay: true);
        GameGrid29norg board = Board(h);
        TextSmooth.isLevelBonus = bonus;
        Lose(h, board, "bomb");
        h.SecondsUntil(() => board.ani.Enabled, 6);
        if (exit)
        {
            board.QuitButton2();
        }
        else
        {
            board.ContinueBtn();
        }

        h.D.Frame();
        Assert.Equal(throughLoading, LoadingScreenManager.sceneToLoad);
        if (opened is not null)
        {
            Assert.Equal(opened, SceneManager.ActiveScene.Name);
        }
    }

    [Fact]
    public void A_score_of_90_to_420_in_one_turn_converts_0_9_and_0_4_by_turns()
    {
        using var h = LevelHarness.Open(L29, laterPlay: true);
        GameGrid29norg board = Board(h);
        ScoreManager.score = 420;
        h.D.Frame();
        Assert.Equal(4, board.Bombs.stpobb);
        Assert.True(BombBandits<GameGrid29norg>.IsBombBandit(At(0, 9)));
        Assert.True(BombBandits<GameGrid29norg>.IsBombBandit(At(0, 4)));
    }

    [Fact]
    public void A_hostage_standing_at_0_9_when_a_mark_fires_stays_a_hostage_and_the_call_is_spent()
    {
        using var h = LevelHarness.Open(L29, laterPlay: true);
        GameGrid29norg board = Board(h);
        GridItem hostage = HostagePieces()[0];
        MoveTo(hostage, 0, 9);
        ScoreManager.score = 100;
        h.D.Frame();
        Assert.Equal(1, board.Bombs.stpobb);
        Assert.Same(hostage, At(0, 9));
        Assert.Equal(PieceKind.Hostage1, hostage.id);
        Assert.Equal(0, hostage.id2);
        h.D.Frames(3);
        Assert.Equal(4, HostagePieces().Count);
        Assert.False(board.Hostages.stst4);
        Assert.False(GameGrid29norg.lvlfinished);
    }

    [Fact]
    public void A_hostage_lost_from_the_board_loses_the_level_in_the_next_frame_without_the_offer()
    {
        using var h = LevelHarness.Open(L29);
        GameGrid29norg board = Board(h);
        GridItem hostage = HostagePieces()[0];
        hostage.id = PieceKind.Red;
        h.D.Frame();
        Assert.True(board.Hostages.stst4);
        Assert.True(GameGrid29norg.lvlfinished);
        Assert.False(board.goalReached);
        Assert.False(board.Offer.IsOpen);
        Assert.Equal(L29 - 1, GameGrid.wlvlcomp);
    }

    [Fact]
    public void The_rebuild_lays_the_start_again_ignores_taps_and_costs_no_life()
    {
        using var h = LevelHarness.Open(L29, laterPlay: true);
        GameGrid29norg board = Board(h);
        int lives = Stored.Lives();
        MoveTo(HostagePieces()[0], 3, 3);
        ScoreManager.score = 50;
        MovesManager.moves = 12;
        board.StartSequence(board.Rebuild.Run(board));
        h.SecondsUntil(() => board.rebuilding, 2);
        h.D.Advance(1);
        h.Tap(4, 5);
        Assert.False(board.InputOpen);
        double took = h.SecondsUntil(() => !board.rebuilding, 20);
        Assert.InRange(took, 3.5 + 1.5 - 1, 20);
        h.D.Frames(3);
        Assert.Equal(new[] { (7, 8), (6, 10), (8, 7), (5, 11) }.Order(), HostagePieces().Select(p => (p.x, p.y)).Order());
        Assert.True(BombBandits<GameGrid29norg>.IsBombBandit(At(0, 4)));
        Assert.Single(GameGrid29norg._items.Cast<GridItem>(), p => p is not null && GameObject.Exists(p.GameObject) && BombBandits<GameGrid29norg>.IsBombBandit(p));
        Assert.Equal((50, 12), (ScoreManager.score, MovesManager.moves));
        Assert.False(board.Hostages.stst4);
        Assert.False(GameGrid29norg.lvlfinished);
        Assert.Equal(lives, Stored.Lives());
        Assert.True(board.InputOpen);
    }

    /// <summary>
    /// A bomb step armed as the rebuild begins is not held: half a second later the removal has taken the start's
    /// Bomb Bandit at (0,4), the step finds none and ends inside the rebuild; input opens with the new board, whose
    /// Bomb Bandit stands at (0,4) and stays there.
    /// </summary>
    [Fact]
    public void A_bomb_step_armed_as_the_rebuild_begins_ends_inside_it_and_input_opens_with_the_new_board()
    {
        using var h = LevelHarness.Open(L29, laterPlay: true);
        GameGrid29norg board = Board(h);
        Assert.True(BombBandits<GameGrid29norg>.IsBombBandit(At(0, 4)));
        board.Bombs.Arm();
        board.StartSequence(board.Rebuild.Run(board));
        h.D.Frame();
        Assert.True(board.Bombs.imaLiBomba2);
        double ended = h.SecondsUntil(() => !board.Bombs.imaLiBomba2, 10);
        Assert.InRange(ended, 0.4, 0.6);
        Assert.True(board.rebuilding);
        h.SecondsUntil(() => !board.rebuilding, 20);
        Assert.True(board.InputOpen);
        h.D.Advance(4);
        Assert.True(BombBandits<GameGrid29norg>.IsBombBandit(At(0, 4)));
        Assert.True(board.InputOpen);
    }

    [Fact]
    public void Played_by_taps_the_level_ends_lost_or_with_the_offer_and_a_lost_level_costs_one_life()
    {
        using var h = BoardHarness<GameGrid29norg>.OfLevel(L29, seed: 5, laterPlay: true);
        GameGrid29norg board = h.Board;
        int lives = Stored.Lives();
        NineColumnPlayThroughTests.Play(h);
        h.SecondsUntil(() => GameGrid29norg.lvlfinished || board.Offer.IsOpen, 30);
        Assert.False(board.goalReached);
        if (board.Offer.IsOpen)
        {
            Assert.Equal(0, MovesManager.moves);
            board.Offer.Xbtn();
            h.SecondsUntil(() => GameGrid29norg.lvlfinished, 10);
        }

        h.SecondsUntil(() => board.ani.Enabled, 15);
        Assert.Equal("Level failed!", board.complvlda.Value);
        Assert.Equal(lives - 1, Stored.Lives());
    }

    /// <summary>Paints the live cells but the hostages' and column 0's by (x + 2y) mod 3 over black, red and green: no pink, no run.</summary>
    private static void Calm() =>
        BoardHarness<GameGrid29norg>.Paint((x, y) => PieceKind.IsHostage(At(x, y).id) || x == 0 ? At(x, y).id :
            ((x + 2 * y) % 3) switch { 0 => PieceKind.Black, 1 => PieceKind.Red, _ => PieceKind.Green });

    [Fact]
    public void A_spark_blast_over_a_hostage_marks_it_hit_at_once_and_loses_the_level_when_it_fires()
    {
        using var h = BoardHarness<GameGrid29norg>.OfLevel(L29, seed: 3, laterPlay: true);
        GameGrid29norg board = h.Board;
        GridItem hostage = At(6, 10);
        Assert.True(Hostages<GameGrid29norg>.IsHostage(hostage));
        At(6, 3).id = PieceKind.SparkBonus;
        h.Tap(6, 3);
        h.D.Frame();
        Assert.Same(board.Hostages.host3, hostage.GetComponent<SpriteRenderer>()!.Sprite);
        Assert.False(GameGrid29norg.lvlfinished);
        double fired = h.SecondsUntil(() => GameGrid29norg.lvlfinished, 5);
        Assert.InRange(fired, 1.8, 2.3);
        Assert.True(board.Hostages.stst4);
        Assert.False(board.goalReached);
    }

    // Only a lone Spark's one-column blast arms the bomb step: two combined sparks and a spark linked to a chameleon
    // arm none, whatever their kinds.
    [Theory]
    [InlineData(PieceKind.SparkBonus, PieceKind.SparkBonus)]
    [InlineData(PieceKind.SparkBonus, PieceKind.SuperSparkBonus)]
    [InlineData(PieceKind.SparkBonus, PieceKind.ChameleonBonus)]
    [InlineData(PieceKind.SuperSparkBonus, PieceKind.ChameleonBonus)]
    public void A_combination_s_blast_arms_no_bomb_step(int lower, int upper)
    {
        using var h = BoardHarness<GameGrid29norg>.OfLevel(L29, seed: 3, laterPlay: true);
        GameGrid29norg board = h.Board;
        Calm();
        At(2, 5).id = lower;
        At(2, 6).id = upper;
        h.Tap(2, 5);
        h.Tap(2, 6);
        Assert.True(board.Combos.combiniram2);
        h.SecondsUntil(() => board.Blast.da2, 5);
        h.SecondsUntil(() => !board.Blast.da2, 5);
        h.D.Advance(0.7);
        Assert.False(board.imaLiBomba2);
        Assert.True(board.Bombs.stst);
        Assert.False(GameGrid29norg.lvlfinished);
    }

    [Theory]
    [InlineData(PieceKind.SparkBonus, true)]
    [InlineData(PieceKind.SuperSparkBonus, false)]
    public void A_Spark_s_blast_arms_the_bomb_step_and_a_SuperSpark_s_does_not(int spark, bool armed)
    {
        using var h = BoardHarness<GameGrid29norg>.OfLevel(L29, seed: 3, laterPlay: true);
        GameGrid29norg board = h.Board;
        Calm();
        At(3, 5).id = spark;
        h.Tap(3, 5);
        h.SecondsUntil(() => !board.Blast.da2, 5);
        h.D.Advance(0.7);
        Assert.Equal(armed, board.imaLiBomba2);
        Assert.False(GameGrid29norg.lvlfinished);
    }

    // A chameleon's use ends with the hostages recounted: one standing out of the red zone counts as rescued at
    // once, without waiting for the next turn.
    [Fact]
    public void A_chameleon_use_ends_with_the_hostages_recounted()
    {
        using var h = BoardHarness<GameGrid29norg>.OfLevel(L29, seed: 3, laterPlay: true);
        GameGrid29norg board = h.Board;
        Calm();
        GridItem hostage = HostagePieces()[0];
        MoveTo(hostage, 3, 9);
        Assert.Equal(0, board.Hostages.howManyHostages);
        At(2, 4).id = PieceKind.Red;
        At(2, 5).id = PieceKind.ChameleonBonus;
        At(2, 6).id = PieceKind.Red;
        int moves = MovesManager.moves;
        h.Tap(2, 5);
        Assert.True(board.Chameleons.Using);
        h.SecondsUntil(() => !board.Chameleons.Using, 10);
        Assert.Equal(1, board.Hostages.howManyHostages);
        Assert.Same(board.Hostages.host2, hostage.GetComponent<SpriteRenderer>()!.Sprite);
        Assert.Equal("1/4", board.Hostages.hostageText!.Value);
        Assert.Equal(moves, MovesManager.moves);
    }

    [Fact]
    public void A_rotation_carrying_a_Bomb_Bandit_onto_a_blast_cell_shoots_nothing_spends_nothing_and_loses()
    {
        using var h = BoardHarness<GameGrid29norg>.OfLevel(L29, seed: 3, laterPlay: true);
        GameGrid29norg board = h.Board;
        GridItem bomb = At(5, 4);
        MarkBomb(bomb);
        int score = ScoreManager.score;
        h.Tap(5, 3);
        h.SecondsUntil(() => board.yesyes, 3);
        Assert.Equal(21, MovesManager.moves);
        // A blast cell: columns 6 to 8 of rows 1-11, or column 5's rows 1-2 and 7-11.
        Assert.True((bomb.x is >= 6 and <= 8 && bomb.y is >= 1 and <= 11) || (bomb.x == 5 && bomb.y is 1 or 2 or (>= 7 and <= 11)), $"({bomb.x}, {bomb.y})");
        h.D.Frame();
        Assert.True(GameGrid29norg.lvlfinished);
        Assert.False(board.goalReached);
        Assert.Equal(score, ScoreManager.score);
        Assert.True(board.Bombs.stst3);
    }

    /// <summary>
    /// Three hostages are out; one turn around (5,3) carries the Bomb Bandit onto a blast cell and the
    /// fourth hostage out of the red zone. The player's own BasicMove or BackMove so carrying it loses the level, with
    /// every hostage out and the grace of its loss still running: the failed panel, a life, no stars, the level not
    /// completed. A FreeMove keeps any rotation, so its loss is the blast cells' alone, and the rescue within its
    /// grace wins.
    /// </summary>
    [Theory]
    [InlineData("basic", 3, 0, false)]
    [InlineData("back", 1, 4, false)]
    [InlineData("free", 3, 0, true)]
    public void A_turn_carrying_a_Bomb_Bandit_onto_a_blast_cell_with_the_last_hostage_out_loses_unless_a_FreeMove(string move, int bombAt, int hostageAt, bool won)
    {
        using var h = BoardHarness<GameGrid29norg>.OfLevel(L29, seed: 3);
        GameGrid29norg board = h.Board;
        board.Timers.bb = float.MaxValue;
        board.Timers.bb2 = float.MaxValue;
        Calm();
        At(3, 8).id = PieceKind.SparkBonus; // a move left: no rebuild

        GridItem[] ring = BoardHarness<GameGrid29norg>.Ring(5, 3);
        GridItem bomb = ring[bombAt];
        List<GridItem> hostages = HostagePieces();
        MoveTo(hostages[0], 1, 5);
        MoveTo(hostages[1], 2, 7);
        MoveTo(hostages[2], 3, 10);
        MoveTo(hostages[3], ring[hostageAt].x, ring[hostageAt].y);
        MarkBomb(bomb);
        board.Hostages.ChangeHostage();
        h.D.Frame();
        Assert.Equal(3, board.Hostages.howManyHostages);
        Assert.False(board.goalReached);
        int lives = Stored.Lives();
        Assert.Equal(L29 - 1, GameGrid.wlvlcomp);

        switch (move)
        {
            case "back":
                board.Moves.BackMove();
                break;
            case "free":
                board.Moves.FreeMove();
                break;
        }

        h.Tap(5, 3);
        h.SecondsUntil(() => GameGrid29norg.lvlfinished, 3);
        Assert.True(GameGrid29norg.BlastCellsByLevel[L29].Contains(bomb.x, bomb.y), $"({bomb.x}, {bomb.y})");
        Assert.False(GameGrid29norg.RedZone.Contains((hostages[3].x, hostages[3].y)));
        Assert.Equal(move != "free", board.yesyes);

        h.SecondsUntil(() => board.ani.Enabled, 12);
        Assert.Equal(4, board.Hostages.howManyHostages);
        Assert.Equal(won, board.goalReached);
        Assert.Equal(won ? "Level Completed!" : "Level failed!", board.complvlda.Value);
        Assert.Equal(won ? lives : lives - 1, Stored.Lives());
        Assert.Equal(won ? L29 : L29 - 1, GameGrid.wlvlcomp);
        Assert.Equal(won, GameGrid.howmanystars[L29 - 1] > 0);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void An_ultra_bonus_tapped_before_the_goal_loses_the_level_2_seconds_later_input_open_or_shut(bool open)
    {
        using var h = BoardHarness<GameGrid29norg>.OfLevel(L29, seed: 3, laterPlay: true);
        GameGrid29norg board = h.Board;
        At(3, 5).id = PieceKind.UltraBonus;
        GameGrid29norg.canPlay = open;
        h.Tap(3, 5);
        Assert.True(board.Penalty.toogoodbonuslevelfailed);
        // With input open the clear itself takes the hostages 1.8 s after the tap; shut, the penalty ends it at 2 s.
        double lost = h.SecondsUntil(() => GameGrid29norg.lvlfinished, 5);
        Assert.InRange(lost, open ? 1.75 : 1.95, open ? 1.9 : 2.1);
        Assert.False(board.goalReached);
        Assert.False(board.Bombs.stst3);
        Assert.False(board.Offer.IsOpen);
    }

    // Once the ultra penalty is marked the hostage goal is not met: every hostage brought out leaves its tick open
    // (and the counter at "4/4"), and the level is lost 2 s after the tap.
    [Fact]
    public void Under_the_ultra_penalty_the_hostage_tick_shows_the_open_goal_with_every_hostage_out()
    {
        using var h = LevelHarness.Open(L29, laterPlay: true);
        GameGrid29norg board = Board(h);
        Image tick = board.Hostages.tick!;
        At(3, 5).id = PieceKind.UltraBonus;
        GameGrid29norg.canPlay = false;
        h.Tap(3, 5);
        Assert.True(board.Penalty.toogoodbonuslevelfailed);
        RescueAll(board);
        Assert.True(board.Hostages.stst3);
        h.D.Frame();
        Assert.NotSame(board.tickDa, tick.Sprite);
        Assert.Equal("4/4", board.Hostages.hostageText!.Value);
        Assert.False(board.goalReached);
        h.SecondsUntil(() => GameGrid29norg.lvlfinished, 3);
        h.D.Advance(1.5);
        Assert.False(board.goalReached);
        Assert.NotSame(board.tickDa, tick.Sprite);
    }

    // With every free cell an armed Ultra booster, one stands at (5,5): the start-up's pass of that piece is no tap.
    [Fact]
    public void An_armed_Ultra_booster_at_5_5_is_not_tapped_by_the_start_up_and_costs_nothing()
    {
        using var h = BoardHarness<GameGrid29norg>.Fresh(wlvlcomp: L29, wlvlfail: L29);
        InventoryScript.b3on = 100;
        h.D.Boot(LevelCatalogue.Level(L29)!.BuildIndex);
        GameGrid29norg board = h.Board;
        Assert.Equal(PieceKind.UltraBonus, At(5, 5).id);
        Assert.Same(At(5, 5), board._currentlySelectedItem);
        Assert.False(board.Penalty.toogoodbonuslevelfailed);

        h.D.Advance(3.5);
        Assert.False(board.Penalty.toogoodbonuslevelfailed);
        Assert.False(GameGrid29norg.lvlfinished);
        Assert.Equal(L29, GameGrid.wlvlfail);
    }

    /// <summary>
    /// Through the no-move rebuild a tap on an ultra bonus: while the old pieces are being removed the tap handler is
    /// off, so the tap marks nothing and the level plays on; in the 1.5 s after the start layout is laid again, before
    /// input opens, it reaches the handler (the pause panel's mark shows it) and marks the penalty, input shut as it
    /// is: the level is lost 2 s after the tap.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void In_the_rebuild_a_tap_on_an_ultra_bonus_marks_the_penalty_only_once_the_board_is_laid_again(bool relaid)
    {
        using var h = LevelHarness.Open(L29, laterPlay: true);
        GameGrid29norg board = Board(h);
        board.GetComponent<LevelSceneFrame>()!.Pause.Enabled = false;
        board.newPauseImage.SetActive(true);
        GridItem before = At(3, 5);
        board.StartSequence(board.Rebuild.Run(board));
        h.SecondsUntil(() => board.rebuilding, 2);
        (int x, int y) = relaid ? (3, 5) : (8, 10);
        if (relaid)
        {
            h.SecondsUntil(() => At(3, 5) != before && GameObject.Exists(At(3, 5).GameObject), 10);
        }
        else
        {
            // The first columns are gone; the last one still stands.
            h.SecondsUntil(() => !GameObject.Exists(before.GameObject), 10);
            Assert.True(GameObject.Exists(At(8, 10).GameObject));
        }

        At(x, y).id = PieceKind.UltraBonus;
        PauseScript.clickFound = false;
        h.Tap(x, y);
        h.D.Frame();
        double tapped = h.D.Time;
        Assert.True(board.rebuilding);
        Assert.False(board.InputOpen);
        Assert.Equal(relaid, PauseScript.clickFound);
        Assert.Equal(relaid, board.Penalty.toogoodbonuslevelfailed);
        if (relaid)
        {
            h.SecondsUntil(() => GameGrid29norg.lvlfinished, 3);
            Assert.InRange(h.D.Time - tapped, 1.95, 2.1);
        }
        else
        {
            h.SecondsUntil(() => board.InputOpen, 10);
            h.D.Advance(3);
            Assert.False(GameGrid29norg.lvlfinished);
        }

        Assert.False(board.goalReached);
    }

    [Fact]
    public void An_ultra_bonus_tapped_after_the_win_marks_nothing()
    {
        using var h = LevelHarness.Open(L29, laterPlay: true);
        GameGrid29norg board = Board(h);
        RescueAll(board);
        h.D.Frame();
        Assert.True(board.goalReached);
        At(3, 6).id = PieceKind.SuperUltraBonus;
        h.Tap(3, 6);
        h.D.Advance(3);
        Assert.False(board.Penalty.toogoodbonuslevelfailed);
        Assert.True(board.goalReached);
    }

    [Fact]
    public void The_move_check_counts_neither_an_ultra_bonus_nor_a_chameleon_between_hostages()
    {
        using var h = BoardHarness<GameGrid29norg>.OfLevel(L29, seed: 3, laterPlay: true);
        GameGrid29norg board = h.Board;
        Calm();
        Assert.False(board.Chameleons.OffersMove);
        At(3, 5).id = PieceKind.UltraBonus;
        At(4, 5).id = PieceKind.SuperUltraBonus;
        Assert.False(board.Chameleons.OffersMove);

        List<GridItem> hostages = HostagePieces();
        MoveTo(hostages[0], 2, 5);
        MoveTo(hostages[1], 2, 7);
        At(2, 6).id = PieceKind.ChameleonBonus;
        Assert.False(board.Chameleons.OffersMove);

        At(2, 6).id = PieceKind.SparkBonus;
        Assert.True(board.Chameleons.OffersMove);
    }

    [Theory]
    [InlineData(true, 0.6 + 1.5)]
    [InlineData(false, 0.6 + 0.6 + 1)]
    public void A_FreeMove_closes_with_the_long_wait_and_a_BasicMove_without_a_run_with_the_short_one(bool free, double seconds)
    {
        using var h = BoardHarness<GameGrid29norg>.OfLevel(L29, seed: 3, laterPlay: true);
        GameGrid29norg board = h.Board;
        Calm();
        At(3, 8).id = PieceKind.SparkBonus; // a move left: no rebuild
        if (free)
        {
            board.Moves.FreeMove();
        }

        h.Tap(4, 5);
        Assert.InRange(h.SecondsUntil(() => GameGrid29norg.canPlay, 5), seconds - 0.05, seconds + 0.05);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_pushed_out_hostage_or_Bomb_Bandit_comes_back_on_top_of_its_column(bool hostage)
    {
        using var h = BoardHarness<GameGrid29norg>.OfLevel(L29, seed: 3, laterPlay: true);
        GameGrid29norg board = h.Board;
        board.Timers.bb = float.MaxValue;
        board.Timers.bb2 = float.MaxValue;
        Calm();
        At(3, 8).id = PieceKind.SparkBonus;
        GridItem pushed = At(3, 1);
        if (hostage)
        {
            MoveTo(HostagePieces()[0], 3, 1);
            pushed = At(3, 1);
        }
        else
        {
            MarkBomb(pushed);
        }

        At(3, 11).id = PieceKind.ChameleonBonus;
        board.StartSequence(board.Timers.Chammmy2(pushed));
        h.D.RunUntil(() => !board.Timers.chaming, 10);
        Assert.Equal(hostage, PieceKind.IsHostage(At(3, 11).id));
        Assert.Equal(!hostage, BombBandits<GameGrid29norg>.IsBombBandit(At(3, 11)));
        h.D.Frames(2);
        Assert.Equal(4, HostagePieces().Count);
        Assert.False(board.Hostages.stst4);
    }
}
