using Kettlemoor.Engine;

namespace Kettlemoor.Tests.Board;

/// <summary>The bomb step on the board of the Bomb Bandits: new Bomb Bandits, the choice of a step, its timing and its runs.</summary>
public class BombStepTests
{
    private const int L14 = GameGrid15norg.Level14;
    private const int L15 = GameGrid15norg.Level15;
    private const int L40 = GameGrid15norg.Level40;

    private static GridItem At(int x, int y) => BoardHarness<GameGrid15norg>.At(x, y);

    private static GridItem?[] Slots(BoardHarness<GameGrid15norg> h) => h.Board.Bombs.bombItems;

    /// <summary>A board with no run, no pink and no Bomb Bandit: (x + 2y) mod 3 over black, red and green.</summary>
    private static BoardHarness<GameGrid15norg> Calm(int level = L14)
    {
        var h = BoardHarness<GameGrid15norg>.OfLevel(level, seed: 3, laterPlay: true);

        // A fog level's first cloud may have come at the start: its flight ends and its ghosts are painted over.
        h.SecondsUntil(() => FogEffectsScript.fogEffectStopStart, 5);
        foreach (GridItem piece in HexBoard<GameGrid15norg>._items)
        {
            piece.GetComponent<SpriteRenderer>()!.Color = piece.GetComponent<SpriteRenderer>()!.Color.WithAlpha(1f);
        }

        BoardHarness<GameGrid15norg>.Paint((x, y) => ((x + 2 * y) % 3) switch { 0 => PieceKind.Black, 1 => PieceKind.Red, _ => PieceKind.Green });
        foreach (GridItem piece in HexBoard<GameGrid15norg>._items)
        {
            piece.id2 = 0;
        }

        return h;
    }

    private static GridItem Bomb(int x, int y)
    {
        GridItem piece = At(x, y);
        piece.id = PieceKind.Pink;
        piece.id2 = BombBandits<GameGrid15norg>.Mark;
        return piece;
    }

    private static void Pink(params (int x, int y)[] cells)
    {
        foreach ((int x, int y) in cells)
        {
            At(x, y).id = PieceKind.Pink;
        }
    }

    private static List<(int x, int y)> BombCells()
    {
        var cells = new List<(int x, int y)>();
        foreach (GridItem piece in HexBoard<GameGrid15norg>._items)
        {
            if (BombBandits<GameGrid15norg>.IsBombBandit(piece) && GameObject.Exists(piece.GameObject))
            {
                cells.Add((piece.x, piece.y));
            }
        }

        return cells;
    }

    [Theory]
    [InlineData(3, 4, new[] { 4, 5, 4, 4, 3, 5 }, 3, 3)]
    [InlineData(3, 6, new[] { 4, 6, 4, 7, 3, 7 }, 3, 5)]
    [InlineData(7, 1, new[] { 8, 2, 7, 2 }, 7, 2)]
    [InlineData(4, 11, new[] { 5, 10, 5, 11 }, 4, 10)]
    [InlineData(0, 2, new[] { 1, 2, 1, 1, 0, 3 }, 0, 3)]
    [InlineData(5, 1, new[] { 6, 1, 5, 2 }, 5, 2)]
    public void A_step_tries_its_neighbours_in_order_and_falls_back_below_or_above_a_dead_cell(int x, int y, int[] tried, int fx, int fy)
    {
        (int, int)[] expected = [.. tried.Chunk(2).Select(c => (c[0], c[1]))];
        Assert.Equal(expected, BombStepRule.NineColumns.Candidates(HexLayout.NineColumns, x, y).ToArray());
        Assert.Equal((fx, fy), BombStepRule.Fallback(HexLayout.NineColumns, x, y));
    }

    // Pinks above a candidate make the Bomb Bandit's run there; the step takes the first candidate left.
    [Theory]
    [InlineData(new int[0], 4, 5)]
    [InlineData(new[] { 4, 6, 4, 7 }, 4, 4)]
    [InlineData(new[] { 4, 6, 4, 7, 4, 2, 4, 3 }, 3, 5)]
    [InlineData(new[] { 4, 6, 4, 7, 4, 2, 4, 3, 3, 6, 3, 7 }, 3, 3)]
    public void A_Bomb_Bandit_steps_to_the_first_cell_that_puts_it_in_no_run(int[] pinks, int tx, int ty)
    {
        using var h = Calm();
        GridItem bomb = Bomb(3, 4);
        Pink([.. pinks.Chunk(2).Select(c => (c[0], c[1]))]);
        GridItem target = At(tx, ty);
        h.Board.Bombs.MoveBomb33(bomb);
        Assert.Same(bomb, Slots(h)[0]);
        Assert.Same(target, Slots(h)[1]);
        h.D.Advance(0.6);
        Assert.Same(bomb, At(tx, ty));
        Assert.Same(target, At(3, 4));
        Assert.Equal((tx, ty), (bomb.x, bomb.y));
    }

    [Theory]
    [InlineData(8, 2, 8, 3, true)]
    [InlineData(8, 11, 8, 10, true)]
    [InlineData(8, 6, 8, 6, false)]
    public void In_the_last_column_a_Bomb_Bandit_has_only_its_fixed_steps_and_on_level_14_is_lost_next_frame(int x, int y, int tx, int ty, bool moves)
    {
        using var h = Calm(L14);
        GridItem bomb = Bomb(x, y);
        h.Board.Bombs.MoveBomb33(bomb);
        Assert.Equal(moves, Slots(h)[0] is not null);
        h.D.Advance(0.6);
        Assert.Same(bomb, At(tx, ty));
        h.D.Frame();
        Assert.True(GameGrid15norg.lvlfinished);
        Assert.False(h.Board.goalReached);
    }

    // The step that loses the level goes on to its end: the Bomb Bandit listed after the lost one still steps 1.5 s
    // later, and the pink it changed places with, now under two pinks, is shot in the pair phase; input stays shut.
    [Theory]
    [InlineData(GameGrid15norg.Level14, 7, 8, 8, 8, 8, 2, 8, 3)]
    [InlineData(GameGrid29norg.Level29, 5, 6, 6, 5, 5, 3, 6, 3)]
    public void A_step_onto_a_blast_cell_loses_the_level_and_the_step_goes_on_to_its_end(int level, int x, int y, int tx, int ty, int sx, int sy, int stx, int sty) =>
        LevelHarness.OnBoardOf(level, StepGoesOnAfterTheLoss<GameGrid15norg>, level, x, y, tx, ty, sx, sy, stx, sty);

    private static void StepGoesOnAfterTheLoss<TBoard>(int level, int x, int y, int tx, int ty, int sx, int sy, int stx, int sty)
        where TBoard : HexBoard<TBoard>
    {
        using var h = BoardHarness<TBoard>.OfLevel(level, seed: 3, laterPlay: true);
        GridItem[,] items = HexBoard<TBoard>._items;
        BombBandits<TBoard> bombs = h.Board.SwitchedOn.OfType<BombBandits<TBoard>>().Single();
        BoardHarness<TBoard>.Paint((cx, cy) => PieceKind.IsHostage(items[cx, cy].id) ? items[cx, cy].id :
            ((cx + 2 * cy) % 3) switch { 0 => PieceKind.Black, 1 => PieceKind.Red, _ => PieceKind.Green });
        foreach (GridItem piece in items)
        {
            piece.id2 = 0;
        }

        GridItem first = items[x, y], second = items[sx, sy], partner = items[stx, sty];
        foreach (GridItem bomb in new[] { first, second })
        {
            bomb.id = PieceKind.Pink;
            bomb.id2 = BombBandits<TBoard>.Mark;
        }

        partner.id = items[sx, sy + 1].id = items[sx, sy + 2].id = PieceKind.Pink;
        bombs.Arm();
        h.SecondsUntil(() => HexBoard<TBoard>.lvlfinished, 5);
        Assert.Same(first, items[tx, ty]);
        Assert.False(h.Board.goalReached);
        int score = ScoreManager.score;

        double stepped = h.SecondsUntil(() => second.x == stx && second.y == sty, 3);
        Assert.InRange(stepped, 1.4, 1.6);
        h.SecondsUntil(() => !bombs.imaLiBomba2, 10);
        Assert.False(GameObject.Exists(partner.GameObject));
        Assert.True(ScoreManager.score >= score + 30, $"{ScoreManager.score - score} points after the loss");
        Assert.All(bombs.bombItems, slot => Assert.True(slot is null || !GameObject.Exists(slot.GameObject)));
        Assert.False(h.Board.goalReached);
        Assert.False(h.Board.InputOpen);
    }

    [Fact]
    public void One_Bomb_Bandit_steps_once_half_a_second_after_arming_and_input_opens_three_seconds_later()
    {
        using var h = Calm();
        GridItem bomb = Bomb(3, 4);
        h.Board.Bombs.Arm();
        h.D.Frame();
        Assert.True(h.Board.imaLiBomba2);
        Assert.False(h.Board.InputOpen);
        double start = h.SecondsUntil(() => Slots(h)[0] is not null, 5);
        Assert.InRange(start, 1.45, 1.6);
        double rest = h.SecondsUntil(() => !h.Board.imaLiBomba2, 10);
        Assert.InRange(rest, 1.9, 2.1);
        Assert.True(h.Board.InputOpen);
        Assert.Equal([(4, 5)], BombCells());
        Assert.Same(bomb, At(4, 5));
        Assert.All(Slots(h), Assert.Null);
        Assert.Equal(35, MovesManager.moves);
    }

    [Fact]
    public void No_Bomb_Bandit_on_the_board_ends_the_step_at_once_after_the_arming_wait()
    {
        using var h = Calm();
        h.Board.Bombs.Arm();
        h.D.Frame();
        double seconds = h.SecondsUntil(() => !h.Board.imaLiBomba2, 5);
        Assert.InRange(seconds, 0.45, 0.6);
        Assert.True(h.Board.InputOpen);
    }

    [Fact]
    public void Seven_Bomb_Bandits_fill_slots_0_to_13_and_the_pair_phase_empties_them_all()
    {
        using var h = Calm();
        foreach ((int x, int y) in new[] { (0, 7), (1, 3), (2, 8), (3, 3), (4, 8), (5, 3), (6, 8) })
        {
            Bomb(x, y);
        }

        h.Board.Bombs.Arm();
        int highest = -1;
        Assert.True(h.D.RunUntil(() =>
        {
            for (int i = 0; i < Slots(h).Length; i++)
            {
                if (Slots(h)[i] is not null)
                {
                    highest = Math.Max(highest, i);
                }
            }

            return !h.Board.imaLiBomba2 && highest >= 0;
        }, 30));
        Assert.Equal(13, highest);
        Assert.All(Slots(h), Assert.Null);
        Assert.True(h.Board.InputOpen);
    }

    [Fact]
    public void A_step_toward_another_Bomb_Bandit_is_recorded_but_not_made()
    {
        using var h = Calm();
        GridItem bomb = Bomb(3, 4);
        GridItem other = Bomb(4, 5);
        h.Board.Bombs.MoveBomb33(bomb);
        Assert.Same(other, Slots(h)[1]);
        h.D.Advance(1);
        Assert.Same(bomb, At(3, 4));
        Assert.Same(other, At(4, 5));
    }

    [Fact]
    public void A_glide_whose_partner_is_cleared_meanwhile_ends_and_leaves_no_removed_piece_in_a_cell()
    {
        using var h = Calm();
        GridItem bomb = Bomb(3, 4);
        GridItem target = At(4, 5);
        h.Board.StartSequence(h.Board.Bombs.SwapBomb(bomb, target));
        h.D.Advance(0.2);
        World.Destroy(target.GameObject);
        h.D.Advance(0.5);
        Assert.Same(bomb, At(3, 4));
        Assert.Equal((3, 4), (bomb.x, bomb.y));
    }

    // A run of six through the Bomb Bandit after its step: shot with a cascade outside the turn.
    [Fact]
    public void A_bomb_step_run_of_six_makes_a_SuperSpark_spends_no_move_and_arms_nothing()
    {
        using var h = Calm();
        GridItem bomb = Bomb(4, 3);
        Pink((4, 1), (4, 2), (4, 4), (4, 5), (4, 6));
        int score = ScoreManager.score;
        bool turnRan = false, goneUnshot = false;
        bool done = false;
        h.Board.StartSequence(Resolve());
        Assert.True(h.D.RunUntil(() =>
        {
            turnRan |= h.Board.Turn.Runs;

            // A shot piece leaves its cell empty-handed from the end of its shrink: the step's shooting is under way
            // from then on, not only once its cascade collapses the column.
            goneUnshot |= h.Board.QuietCascadeDepth == 0 &&
                HexBoard<GameGrid15norg>._items.Cast<GridItem>().Any(p => !GameObject.Exists(p.GameObject));
            return done;
        }, 10));
        Assert.False(goneUnshot);
        Assert.Contains(HexBoard<GameGrid15norg>._items.Cast<GridItem>(), p => p.id == PieceKind.SuperSparkBonus && GameObject.Exists(p.GameObject));
        Assert.Equal(score + 60, ScoreManager.score);
        Assert.False(turnRan);
        Assert.True(h.Board.Bombs.stst);
        Assert.False(h.Board.imaLiBomba2);
        Assert.Equal(35, MovesManager.moves);

        System.Collections.IEnumerator Resolve()
        {
            yield return h.Board.Bombs.TryMatch71(bomb, At(4, 7));
            done = true;
        }
    }

    [Theory]
    [InlineData(1, 0, 9)]
    [InlineData(2, 0, 4)]
    [InlineData(3, 0, 9)]
    public void A_conversion_makes_a_Bomb_Bandit_at_row_9_then_row_4(int calls, int x, int y)
    {
        using var h = Calm();
        for (int i = 0; i < calls; i++)
        {
            h.Board.Bombs.SwitchToBomb();
        }

        Assert.True(BombBandits<GameGrid15norg>.IsBombBandit(At(x, y)));
        Assert.Equal(PieceKind.Pink, At(x, y).id);
        Assert.Equal(calls == 1 ? [(0, 9)] : [(0, 4), (0, 9)], BombCells().Order().ToList());
    }

    // The repaint can leave a black run (the pink it turns black joins two blacks above it); the next FreeMove's start
    // re-rolls it with the board held for the rotation, and the new piece must take the old one's place, not be
    // pushed out of the column's order.
    [Fact]
    public void A_black_run_a_repaint_made_is_re_rolled_in_its_place_when_a_FreeMove_starts()
    {
        using var h = Calm(L15);
        Pink((0, 3), (0, 5));
        At(0, 6).id = At(0, 7).id = PieceKind.Black;
        h.Board.Bombs.stpobb = 1;
        h.Board.Bombs.SwitchToBomb();
        Assert.Equal([PieceKind.Pink, PieceKind.Pink, PieceKind.Black, PieceKind.Black, PieceKind.Black],
            Enumerable.Range(3, 5).Select(y => At(0, y).id).ToArray());
        float[] before = [.. Enumerable.Range(0, 12).Select(y => At(0, y).Transform.Position.y)];
        GridItem[] pieces = [.. Enumerable.Range(0, 12).Select(y => At(0, y))];

        FMleft.movesleft = 3;
        Assert.True(h.D.Click(h.Board.Moves.freemovebtn!));
        h.Tap(3, 6);
        Assert.True(h.Board.Turn.MoveRuns);
        Assert.Contains(pieces, p => !GameObject.Exists(p.GameObject));
        h.SecondsUntil(() => GameGrid15norg.canPlay && !h.Board.imaLiBomba2, 15);
        h.D.Advance(1);
        Assert.Equal(before, Enumerable.Range(0, 12).Select(y => At(0, y).Transform.Position.y).ToArray(), new FloatNear(0.001f));
    }

    private sealed class FloatNear(float within) : IEqualityComparer<float>
    {
        public bool Equals(float a, float b) => MathF.Abs(a - b) <= within;

        public int GetHashCode(float value) => 0;
    }

    [Fact]
    public void The_seventh_conversion_changes_nothing_and_an_empty_cell_counts_the_call()
    {
        using var h = Calm();
        World.Destroy(At(0, 9).GameObject);
        h.Board.Bombs.SwitchToBomb();
        Assert.Empty(BombCells());
        for (int i = 1; i < 6; i++)
        {
            h.Board.Bombs.SwitchToBomb();
        }

        int[] before = [.. HexBoard<GameGrid15norg>._items.Cast<GridItem>().Select(p => p.id * 10 + p.id2)];
        h.Board.Bombs.SwitchToBomb();
        Assert.Equal(7, h.Board.Bombs.stpobb);
        Assert.Equal(before, HexBoard<GameGrid15norg>._items.Cast<GridItem>().Select(p => p.id * 10 + p.id2));
    }

    [Theory]
    [InlineData(new[] { 8, 10 }, 10)]
    [InlineData(new[] { 7, 8 }, 8)]
    [InlineData(new[] { 10, 11 }, 10)]
    public void A_conversion_turns_the_pink_neighbour_that_would_make_a_run_black(int[] pinkRows, int blackened)
    {
        using var h = Calm();
        Pink([.. pinkRows.Select(r => (0, r))]);
        h.Board.Bombs.SwitchToBomb();
        foreach (int row in pinkRows)
        {
            Assert.Equal(row == blackened ? PieceKind.Black : PieceKind.Pink, At(0, row).id);
        }

        Assert.False(h.Board.GetMatchInformation(At(0, 9)).validMatch);
    }

    [Theory]
    [InlineData(L15, 450, 4)]
    [InlineData(L15, 99, 0)]
    [InlineData(L15, 600, 6)]
    [InlineData(L14, 499, 0)]
    [InlineData(L14, 2000, 3)]
    [InlineData(L40, 650, 5)]
    [InlineData(L40, 900, 7)]
    public void Score_triggers_fire_together_once_input_is_open(int level, int score, int calls)
    {
        using var h = Calm(level);
        GameGrid15norg.canPlay = false;
        ScoreManager.score = score;
        h.D.Frame();
        Assert.Equal(0, h.Board.Bombs.stpobb);
        GameGrid15norg.canPlay = true;
        h.D.Frame();
        Assert.Equal(calls, h.Board.Bombs.stpobb);
        h.D.Frame();
        Assert.Equal(calls, h.Board.Bombs.stpobb);
    }

    [Fact]
    public void No_conversion_while_a_bomb_step_is_pending()
    {
        using var h = Calm(L15);
        h.Board.Bombs.Arm();
        h.D.Frame();
        ScoreManager.score = 150;
        h.D.Frame();
        Assert.Equal(0, h.Board.Bombs.stpobb);
        h.SecondsUntil(() => !h.Board.imaLiBomba2, 5);
        h.D.Frame();
        Assert.Equal(1, h.Board.Bombs.stpobb);
    }

    [Theory]
    [InlineData(true, false, false)]
    [InlineData(false, true, false)]
    [InlineData(false, false, true)]
    public void The_end_of_a_chain_never_arms_during_a_step_a_rebuild_or_after_the_level_end(bool stepPending, bool rebuilding, bool finished)
    {
        using var h = Calm();
        h.Board.Bombs.imaLiBomba2 = stepPending;
        h.Board.rebuilding = rebuilding;
        GameGrid15norg.lvlfinished = finished;
        h.Board.Bombs.ChainEnded();
        Assert.True(h.Board.Bombs.stst);
        h.Board.rebuilding = false;
    }

    [Fact]
    public void A_step_armed_as_a_rebuild_begins_counts_down_and_starts_through_it()
    {
        using var h = Calm();
        int started = 0;
        h.Board.Bombs.BombStep = () => Count();
        h.Board.Bombs.Arm();
        h.Board.rebuilding = true;
        h.D.Advance(0.45);
        Assert.Equal(0, started);
        Assert.True(h.Board.imaLiBomba2);
        h.D.Advance(0.1);
        Assert.Equal(1, started);
        h.D.Frame();
        Assert.False(h.Board.imaLiBomba2);
        h.Board.rebuilding = false;

        System.Collections.IEnumerator Count()
        {
            started++;
            yield break;
        }
    }

    /// <summary>Starts the no-moves rebuild in the frame a turn's end arms the bomb step, as the end of a turn does.</summary>
    private static void ArmAndRebuild(BoardHarness<GameGrid15norg> h)
    {
        h.Board.Bombs.Arm();
        h.Board.rebuilding = true;
        h.Board.StartSequence(h.Board.Probieren());
    }

    // The board's live pieces are all in the array, and no piece of the scene stands outside it.
    private static void BoardIsWhole(BoardHarness<GameGrid15norg> h)
    {
        var inArray = new HashSet<GridItem>(HexBoard<GameGrid15norg>._items.Cast<GridItem>(), ReferenceEqualityComparer.Instance);
        Assert.All(HexBoard<GameGrid15norg>._items.Cast<GridItem>(), p => Assert.True(GameObject.Exists(p.GameObject)));
        Assert.DoesNotContain(h.D.Scene!.Objects, o => !o.IsDestroyed && o.GetComponent<GridItem>() is { } p && !inArray.Contains(p));
    }

    /// <summary>
    /// The snapshot rebuild shows its texts 2 s before it takes a piece: a step armed as it begins is made on the
    /// standing board, the Bomb Bandit is taken away in its new cell and comes back there, and the step is over
    /// before the new board stands.
    /// </summary>
    [Fact]
    public void A_step_armed_as_the_snapshot_rebuild_begins_is_made_on_the_standing_board_and_kept_by_the_snapshot()
    {
        using var h = Calm(L15);
        Bomb(3, 4);
        ArmAndRebuild(h);
        h.SecondsUntil(() => !h.Board.imaLiBomba2, 10);
        Assert.True(h.Board.rebuilding);
        h.SecondsUntil(() => !h.Board.rebuilding, 20);
        Assert.Equal([(4, 5)], BombCells());
        BoardIsWhole(h);
    }

    /// <summary>
    /// A step armed as the rebuild begins may pair its Bomb Bandit with a piece that makes a run while the removal
    /// goes on: shot then, the run's cascade would drop and refill a column the removal has passed, and the pieces it
    /// made would stand outside the new board. The pair is cleared unshot, and the new board is whole.
    /// </summary>
    [Fact]
    public void A_run_a_step_makes_while_the_rebuild_removes_the_board_is_not_shot_and_the_new_board_is_whole()
    {
        using var h = Calm(L15);
        Bomb(6, 7);
        At(6, 6).id = PieceKind.Red;
        GridItem partner = At(7, 6);
        Assert.Equal(PieceKind.Red, partner.id);
        int score = ScoreManager.score;
        ArmAndRebuild(h);
        h.SecondsUntil(() => Slots(h)[1] == partner, 5);
        h.SecondsUntil(() => !h.Board.imaLiBomba2, 10);
        h.SecondsUntil(() => !h.Board.rebuilding, 20);
        h.D.Advance(2);
        BoardIsWhole(h);
        Assert.Equal(score, ScoreManager.score);
        Assert.All(Slots(h), Assert.Null);
        Assert.True(h.Board.InputOpen);
    }

    /// <summary>
    /// A glide of the step that ends in the frame a piece is being removed (shrunk, not yet destroyed) changes its
    /// places with a piece the removal has not reached, which so lands in a cell already passed: it is taken all the
    /// same, and the new board is whole.
    /// </summary>
    [Fact]
    public void A_piece_carried_behind_the_removal_is_taken_all_the_same()
    {
        using var h = Calm(L15);
        GridItem[] column = [.. HexBoard<GameGrid15norg>._items.Cast<GridItem>().Where(p => p.x == 2 && p.Transform.LocalScale != Vector3.Zero)];
        h.Board.rebuilding = true;
        h.Board.StartSequence(h.Board.Probieren());
        GridItem? going = null;
        h.SecondsUntil(() => (going = column.FirstOrDefault(p => GameObject.Exists(p.GameObject) && p.Transform.LocalScale == Vector3.Zero)) is not null, 5);
        BombBandits<GameGrid15norg>.SwapIndices3(going!, At(6, 6));
        h.SecondsUntil(() => !h.Board.rebuilding, 20);
        BoardIsWhole(h);
    }

    // The Bomb Bandits and bonus pieces standing, each by its cell.
    private static List<(int x, int y, int kind)> KeptPieces() =>
        [.. HexBoard<GameGrid15norg>._items.Cast<GridItem>()
            .Where(p => GameObject.Exists(p.GameObject) && (BombBandits<GameGrid15norg>.IsBombBandit(p) || p.id is >= PieceKind.ChameleonBonus and <= PieceKind.LastBonus))
            .Select(p => (p.x, p.y, BombBandits<GameGrid15norg>.IsBombBandit(p) ? -1 : p.id))
            .Order()];

    /// <summary>
    /// A glide of the step that ends in the frame the removal is taking one of its pair changes the two pieces'
    /// cells: the Bomb Bandit being removed has reached the SparkBonus's cell and the SparkBonus a cell already
    /// passed, or the SparkBonus below the Bomb Bandit (its step when every other cell would put it in a run) is being
    /// removed as the Bomb Bandit comes down into its cell. Both pieces come back, in the cells the glide left them in.
    /// </summary>
    [Theory]
    [InlineData(0, 5, 1, 5, true)]
    [InlineData(3, 6, 3, 5, false)]
    public void A_glide_ending_as_the_removal_takes_one_of_its_pair_keeps_both_for_the_new_board(int bx, int by, int sx, int sy, bool bombTaken)
    {
        using var h = Calm(L15);
        GridItem bomb = Bomb(bx, by);
        GridItem spark = At(sx, sy);
        spark.id = PieceKind.SparkBonus;
        h.Board.rebuilding = true;
        h.Board.StartSequence(h.Board.Probieren());
        GridItem taken = bombTaken ? bomb : spark;
        h.SecondsUntil(() => taken.Transform.LocalScale == Vector3.Zero, 10);
        Assert.True(GameObject.Exists(taken.GameObject));
        BombBandits<GameGrid15norg>.SwapIndices3(bomb, spark);

        h.SecondsUntil(() => !h.Board.rebuilding, 20);
        Assert.Equal([(sx, sy, -1), (bx, by, PieceKind.SparkBonus)], KeptPieces().OrderBy(p => p.kind).ToList());
        BoardIsWhole(h);
    }

    /// <summary>
    /// The bomb step armed a few frames before the rebuild begins, as a turn's end arms it before its move check
    /// finds no move: whichever frame the rebuild begins in within the step's half second, the glides of its two Bomb
    /// Bandits, the second onto a SparkBonus, end where they end, and the new board has both Bomb Bandits and the
    /// SparkBonus.
    /// </summary>
    [Fact]
    public void A_rebuild_beginning_within_the_bomb_step_s_wait_keeps_every_Bomb_Bandit_and_bonus_piece()
    {
        for (int lead = 0; lead < 30; lead++)
        {
            using var h = Calm(L15);
            Bomb(0, 9);
            Bomb(6, 5);
            At(7, 5).id = PieceKind.SparkBonus;
            h.Board.Bombs.Arm();
            h.D.Frames(lead);
            h.Board.rebuilding = true;
            h.Board.StartSequence(h.Board.Probieren());
            h.SecondsUntil(() => !h.Board.imaLiBomba2 && !h.Board.rebuilding, 20);
            Assert.True(
                KeptPieces().Select(p => p.kind).Order().SequenceEqual([-1, -1, PieceKind.SparkBonus]),
                $"rebuild {lead} frames after the arming: {string.Join(", ", KeptPieces())}");
            BoardIsWhole(h);
        }
    }

    [Fact]
    public void A_pushed_out_Bomb_Bandit_comes_back_on_top_and_the_score_does_not_change()
    {
        using var h = Calm();
        Bomb(3, 1);
        int score = ScoreManager.score;
        h.Board.StartSequence(h.Board.Timers.Chammmy2(At(3, 1)));
        h.D.Advance(3);
        Assert.Equal([(3, 11)], BombCells());
        Assert.Equal(score, ScoreManager.score);
    }

    [Fact]
    public void A_pushed_out_ghost_leaves_a_ghost_on_top_and_is_no_kill()
    {
        using var h = Calm(L40);
        Ghosts.Tint(At(3, 1));
        h.Board.StartSequence(h.Board.Timers.Chammmy2(At(3, 1)));
        h.D.Advance(3);
        Assert.True(Ghosts.IsGhost(At(3, 11)));
        Assert.Equal(0, GameGrid15norg.chamcount);
    }

    // The Bomb Bandit made again on top keeps the ghost tint it wore, so that an uncounted ghost is not lost.
    [Fact]
    public void A_pushed_out_tinted_Bomb_Bandit_comes_back_on_top_tinted()
    {
        using var h = Calm(GameGrid15norg.Level36);
        Ghosts.Tint(Bomb(3, 1));
        h.Board.StartSequence(h.Board.Timers.Chammmy2(At(3, 1)));
        h.D.Advance(1);
        Assert.Equal([(3, 11)], BombCells());
        Assert.True(Ghosts.IsGhost(At(3, 11)));
    }

    [Fact]
    public void A_pushed_out_chameleon_is_replaced_by_a_chameleon()
    {
        using var h = Calm();
        At(3, 1).id = PieceKind.ChameleonBonus;
        h.Board.StartSequence(h.Board.Timers.Chammmy2(At(3, 1)));

        // Looked at before the push hold ends (a chameleon on top is pushed again then).
        h.D.Advance(1);
        Assert.Equal(PieceKind.ChameleonBonus, At(3, 11).id);
        Assert.All(HexBoard<GameGrid15norg>._items.Cast<GridItem>(), p => Assert.True(GameObject.Exists(p.GameObject)));
    }

    // The ultra bonus keeps every ghost in its cell and counts none; both clears take every Bomb Bandit away.
    [Theory]
    [InlineData(PieceKind.UltraBonus, 5, 5)]
    [InlineData(PieceKind.SuperUltraBonus, 5, 0)]
    public void The_ultra_clears_on_level_40_take_every_Bomb_Bandit_and_keep_ghosts_by_kind(int kind, int ghosts, int left)
    {
        using var h = Calm(L40);
        (int x, int y)[] cells = [(2, 3), (3, 7), (5, 5), (6, 9), (7, 2)];
        foreach ((int x, int y) in cells.Take(ghosts))
        {
            Ghosts.Tint(At(x, y));
        }

        Bomb(1, 8);
        Bomb(3, 9);
        At(1, 3).id = kind;
        h.Tap(1, 3);
        h.D.Advance(0.1);
        Assert.False(GameGrid15norg.canPlay);
        h.D.Advance(9 * 0.2 + 0.1);
        Assert.Empty(BombCells());
        Assert.Equal(ghosts - left, GameGrid15norg.chamcount);
        List<(int x, int y)> tinted = Ghosts.CellsOf(HexBoard<GameGrid15norg>._items);
        Assert.Equal(left, tinted.Count);
        if (left > 0)
        {
            Assert.Equal(cells.Order(), tinted.Order());
        }

        // The clear came at 1.8 s; 0.2 s of its 2 s have passed.
        double reopen = h.SecondsUntil(() => GameGrid15norg.canPlay, 3);
        Assert.InRange(reopen, 1.7, 1.9);
    }

    // A blast takes the Bomb Bandits of its columns like any piece and, making no cascade, arms no step.
    [Theory]
    [InlineData(PieceKind.SparkBonus, 0, 0, 6)]
    [InlineData(PieceKind.SuperSparkBonus, 4, 3, 8)]
    [InlineData(PieceKind.SuperSparkBonus, 4, 5, 2)]
    [InlineData(PieceKind.SuperSparkBonus, 8, 7, 3)]
    public void A_column_blast_takes_the_Bomb_Bandits_in_its_columns_and_arms_no_step(int kind, int x, int bombColumn, int bombRow)
    {
        using var h = Calm(L14);
        Bomb(bombColumn, bombRow);
        Bomb(2, 9);
        At(x, 5).id = kind;
        h.Tap(x, 5);
        bool armed = false;
        Assert.True(h.D.RunUntil(() =>
        {
            armed |= !h.Board.Bombs.stst;
            return GameGrid15norg.canPlay;
        }, 6));
        Assert.Equal([(2, 9)], BombCells());
        Assert.False(armed);
    }
}
