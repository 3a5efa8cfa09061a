/*
 * Drives the spider visits of the desert levels with the storm meter, the move counter and the
 * pieces set by hand. A visit holds the static flag startAndEndOfSpider from its lock to its exit:
 * a victim is chosen, the spider walks in, bites, marks the piece through id2 and walks out. The
 * bite starts the countdown movesleftfromujilvane, which a rescue ends and whose run to 0 loses
 * the level. Play builds the board, FirstVisit and UntilGone run it past a visit, and Swap moves
 * pieces in or out of place.
 */
using Kettlemoor.Engine;

namespace Kettlemoor.Tests.Board;

/// <summary>The desert levels' spiders: their schedule, the storm meter, the walk and bite, the victim and the countdown.</summary>
public sealed class SpiderTests : IDisposable
{
    private const int L43 = GameGrid12org.Level43;
    private const int L48 = GameGrid12org.Level48;

    /// <summary>
    /// The storm meter is static and would otherwise carry over into tests that run afterwards.
    /// </summary>
    public void Dispose() => DesertStormManager2.stormLevel = 0;

    /// <summary>
    /// Tests of level 43's first visit pass settle as false, because that visit locks the board
    /// about 1 s after the start and would already be under way after the 1.6 s of settling.
    /// </summary>
    private static BoardHarness<GameGrid12org> Play(int level, int storm, bool settle = true, ulong seed = 3)
    {
        // A new driver clears every static field, the storm meter too: it is set once the scene is up.
        var h = BoardHarness<GameGrid12org>.OfLevel(level, seed: seed, laterPlay: true, settle: false, storm: false);
        DesertStormManager2.stormLevel = storm;
        if (settle)
        {
            h.D.Advance(1.6);
        }

        return h;
    }

    private static GridItem At(int x, int y) => BoardHarness<GameGrid12org>.At(x, y);

    private static List<GridItem> Bitten() =>
        [.. GameGrid12org._items.Cast<GridItem>().Where(p => p is not null && GameObject.Exists(p.GameObject) && p.id == PieceKind.Hostage1 && p.id2 == Hostages<GameGrid12org>.BittenMark)];

    /// <summary>Swaps a piece with the piece of another cell, in the array and on the screen.</summary>
    private static void Swap((int x, int y) a, (int x, int y) b)
    {
        // Both pieces and both positions are read before anything is written, or the second write
        // would copy the first. Array slot, the piece's own coordinates and its transform have to
        // change together to keep the board consistent.
        GridItem first = At(a.x, a.y), second = At(b.x, b.y);
        (Vector3 pa, Vector3 pb) = (first.Transform.Position, second.Transform.Position);
        GameGrid12org._items[b.x, b.y] = first;
        GameGrid12org._items[a.x, a.y] = second;
        first.OnItemPositionChanged(b.x, b.y);
        second.OnItemPositionChanged(a.x, a.y);
        first.Transform.Position = pb;
        second.Transform.Position = pa;
    }

    /// <summary>Runs until the spider on stage (if any) has left.</summary>
    private static void UntilGone(BoardHarness<GameGrid12org> h) =>
        h.SecondsUntil(() => !GameGrid12org.startAndEndOfSpider && h.Board.Spiders.thisSpider is null, 15);

    /// <summary>Runs level 43's first visit, from its start to the spider's exit.</summary>
    private static void FirstVisit(BoardHarness<GameGrid12org> h)
    {
        // UntilGone is satisfied at once while no visit is on, so the start has to be awaited
        // first.
        h.SecondsUntil(() => GameGrid12org.startAndEndOfSpider, 5);
        UntilGone(h);
    }

    [Fact]
    public void Level_48_sends_one_spider_at_each_of_its_four_points_and_none_between()
    {
        using var h = Play(L48, storm: 4);
        GameGrid12org.Spider spider = h.Board.Spiders;
        Assert.Equal(16, MovesManager.moves);
        h.D.Advance(2);
        Assert.Null(spider.thisSpider);
        int visits = 0;
        // Steps the counter down by hand. Visits fall at 13, 10, 7 and 4, three moves apart, and
        // each must leave exactly one more bitten hostage.
        foreach (int moves in (int[])[15, 14, 13, 12, 11, 10, 9, 8, 7, 6, 5, 4, 3])
        {
            MovesManager.moves = moves;
            h.D.Frames(2);
            if (GameGrid12org.startAndEndOfSpider)
            {
                visits++;
                Assert.Contains(moves, (int[])[13, 10, 7, 4]);
                Assert.False(h.Board.InputOpen);
                Assert.True(DesertStormManager2.desertPlay);
                UntilGone(h);
                Assert.Equal(visits, Bitten().Count);
                Assert.True(DesertStormManager2.desertPlay);
            }

            h.D.Advance(1);
            Assert.False(GameGrid12org.startAndEndOfSpider);
        }

        Assert.Equal(4, visits);
        // Still at its starting 3: writing the move counter does not run the countdown down, while
        // the tapped moves of the cure test do.
        Assert.Equal(3, h.Board.Hostages.movesleftfromujilvane);
    }

    [Fact]
    public void Level_43_s_first_spider_comes_after_1_s_walks_to_6_8_bites_it_for_3_2_s_and_walks_out()
    {
        using var h = Play(L43, storm: 2, settle: false);
        GameGrid12org.Spider spider = h.Board.Spiders;
        GridItem victim = At(6, 8);
        Assert.Equal(PieceKind.Hostage1, victim.id);
        double lockedAt = h.SecondsUntil(() => GameGrid12org.startAndEndOfSpider, 5);
        Assert.InRange(lockedAt, 1.0, 1.2);
        double came = h.SecondsUntil(() => spider.thisSpider is not null, 2);
        Assert.InRange(came, 0.5 - 0.05, 0.5 + 0.05);
        Vector3 start = spider.thisSpider!.Transform.Position;
        Vector3 target = victim.Transform.Position + new Vector3(0f, 0.4f, 0f);
        // The spider appears in the victim's column at the height of outPosition and stops 0.4
        // above the victim. It walks 3 units a second, so a distance of 6 would take 2 s; the
        // measured walk is compared to one decimal.
        Assert.Equal(victim.Transform.Position.x, start.x, 3);
        Assert.Equal(spider.outPosition!.Transform.Position.y, start.y, 3);

        double walk = h.SecondsUntil(() => spider.stopSpiderBite, 10);
        Assert.Equal((start.y - target.y) / 3, walk, 1);
        Assert.True(Vector3.Approximately(target, spider.thisSpider.Transform.Position));
        Assert.True(spider.thisSpider.GetComponent<Animator>()!.GetBool("startBite"));
        // Arrival alone does nothing to the piece; the mark comes only when the 3.2 s of biting
        // are over.
        Assert.Equal(0, victim.id2);

        double bite = h.SecondsUntil(() => victim.id2 == Hostages<GameGrid12org>.BittenMark, 5);
        Assert.Equal(3.2, bite, 1);
        Assert.Same(h.Board.Hostages.host4, victim.GetComponent<SpriteRenderer>()!.Sprite);
        Assert.Equal(3, h.Board.Hostages.movesleftfromujilvane);
        Assert.True(h.Board.Hostages.ximage!.ActiveSelf);
        Assert.True(GameGrid12org.startAndEndOfSpider);

        double back = h.SecondsUntil(() => !GameGrid12org.startAndEndOfSpider, 10);
        Assert.Equal(walk, back, 1);
        Assert.Null(spider.thisSpider);
        Assert.True(DesertStormManager2.desertPlay);
        h.D.Frames(2);
        Assert.Equal("3", h.Board.Hostages.ximage.Transform.Children.Select(c => c.GameObject.GetComponent<Text>()).First(t => t is not null)!.Value);
    }

    /// <summary>
    /// A visit falls due at 8 moves. At meter 0 it waits while the counter stays there, and a rise
    /// then brings it; once the counter is at 7 the chance has passed and a later rise brings
    /// nothing.
    /// </summary>
    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void A_spider_due_while_the_storm_meter_is_0_comes_only_if_the_meter_rises_before_the_next_move(bool risesFirst, bool comes)
    {
        using var h = Play(L43, storm: 2, settle: false);
        FirstVisit(h);
        DesertStormManager2.stormLevel = 0;
        MovesManager.moves = 8;
        h.D.Advance(2);
        Assert.False(GameGrid12org.startAndEndOfSpider);
        if (!risesFirst)
        {
            MovesManager.moves = 7;
            h.D.Frames(2);
        }

        DesertStormManager2.stormLevel = 2;
        h.D.Frames(2);
        Assert.Equal(comes, GameGrid12org.startAndEndOfSpider);
    }

    /// <summary>
    /// The swap happens after the spider has stopped to bite and before the mark is set. The bite
    /// is tied to the chosen piece in its cell, so neither the piece that left nor the one that
    /// came is marked, and the countdown keeps its idle 30.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_piece_other_than_the_chosen_captive_in_the_victim_cell_at_the_bite_is_not_bitten(bool bandit)
    {
        using var h = Play(L43, storm: 2, settle: false);
        GameGrid12org.Spider spider = h.Board.Spiders;
        GridItem chosen = At(6, 8);
        h.SecondsUntil(() => spider.stopSpiderBite, 10);
        if (bandit)
        {
            Swap((6, 8), (5, 8));
        }
        else
        {
            // Another hostage, captive and unbitten, takes the chosen one's cell.
            Swap((6, 8), (4, 9));
        }

        GridItem there = At(6, 8);
        UntilGone(h);
        Assert.Empty(Bitten());
        Assert.Equal(0, chosen.id2);
        Assert.Equal(0, there.id2);
        Assert.Equal(30, h.Board.Hostages.movesleftfromujilvane);
        Assert.False(h.Board.Hostages.ximage!.ActiveSelf);
    }

    [Fact]
    public void No_visit_starts_during_a_rebuild_and_the_due_spider_comes_once_it_is_over()
    {
        using var h = Play(L48, storm: 4);
        h.Board.StartSequence(h.Board.Probieren());
        h.D.Frame();
        MovesManager.moves = 13;
        h.D.Advance(2);
        // Confirms that the rebuild outlasts the 2 s, so the due visit has been held back during
        // it.
        Assert.True(h.Board.rebuilding);
        Assert.False(GameGrid12org.startAndEndOfSpider);
        h.SecondsUntil(() => !h.Board.rebuilding, 30);
        h.D.Frames(2);
        Assert.True(GameGrid12org.startAndEndOfSpider);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_visit_with_no_captive_left_or_every_hostage_rescued_ends_at_its_choice_without_a_spider(bool rescued)
    {
        using var h = Play(L48, storm: 4);
        List<GridItem> hostages = [.. GameGrid12org._items.Cast<GridItem>().Where(p => p is not null && p.id == PieceKind.Hostage1)];
        (int x, int y)[] safe = [(2, 5), (3, 5), (4, 5), (5, 5), (6, 5), (2, 6), (3, 6), (4, 6)];
        // The rescue zone: columns 1 to 7 of rows 3 to 7.
        Assert.All(safe, c => Assert.True(c is (>= 1 and <= 7, >= 3 and <= 7), $"{c}"));
        // Zip stops at the shorter list, so the eight cells have to cover all hostages of the
        // level.
        foreach ((GridItem hostage, (int x, int y)) in hostages.Zip(safe))
        {
            if (rescued)
            {
                Swap((hostage.x, hostage.y), (x, y));
            }
            else
            {
                hostage.id2 = Hostages<GameGrid12org>.BittenMark;
            }
        }

        MovesManager.moves = 13;
        h.D.Frames(2);
        Assert.True(GameGrid12org.startAndEndOfSpider);
        // Runs just past the moment of choice: with nobody to pick, the visit must give its lock
        // back there.
        h.D.Advance(GameGrid12org.Spider.ChoiceSeconds + 0.1);
        Assert.False(GameGrid12org.startAndEndOfSpider);
        Assert.Null(h.Board.Spiders.thisSpider);
        Assert.Equal(rescued ? 0 : hostages.Count, Bitten().Count);
        // The rescued level is won; the other goes on with its taps open.
        Assert.Equal(rescued, h.Board.goalReached);
        Assert.Equal(!rescued, h.Board.InputOpen);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_bitten_hostage_in_the_zone_by_the_third_move_after_the_bite_is_cured_else_the_level_is_lost(bool rescued)
    {
        using var h = Play(L43, storm: 2, settle: false, seed: 5);
        FirstVisit(h);
        GridItem bitten = Assert.Single(Bitten());
        h.SecondsUntil(() => h.Board.InputOpen, 5);
        // Meter 0 keeps further spiders away while the three moves are played.
        DesertStormManager2.stormLevel = 0;
        for (int move = 1; move <= 3; move++)
        {
            // The hostage is put at (3, 3), inside the zone, before the third tap, because the
            // countdown is judged on that move: from 3 it reaches 0 and loses the level, or the
            // rescue returns it to 30.
            if (rescued && move == 3)
            {
                Swap((bitten.x, bitten.y), (3, 3));
            }

            int before = MovesManager.moves;
            (int x, int y) = h.RunCentre();
            h.Tap(x, y);
            // First the spent move, then open input: without this wait the next one could end
            // before the tap has taken effect.
            h.SecondsUntil(() => MovesManager.moves == before - 1, 10);
            h.SecondsUntil(() => h.Board.InputOpen || GameGrid12org.lvlfinished, 20);
            Assert.Equal(move < 3 || rescued, !GameGrid12org.lvlfinished);
        }

        Assert.Equal(rescued ? 30 : 0, h.Board.Hostages.movesleftfromujilvane);
        Assert.Equal(rescued ? 0 : 1, bitten.id2);
        Assert.Equal(!rescued, h.Board.Hostages.ximage!.ActiveSelf);
    }
}
