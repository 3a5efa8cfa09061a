/*
 * Plays through the offer of extra moves that comes up when a level runs out of moves, and checks
 * what buying, lacking coins, declining or not getting it does to coins, moves, lives and input.
 * Each test enters its own play through OfferPlay, uses up the moves, presses buttons found by
 * object name and advances game time, then reads the stored values, the static board state and
 * which objects are shown. The moves must run out before a button of the offer is pressed, and the
 * waits are matched to the panels' slides.
 */
using Kettlemoor.Engine;
using static Kettlemoor.Tests.Board.OfferPlay;

namespace Kettlemoor.Tests.Board;

public class ExtraMovesOfferTests
{
    /// <summary>
    /// Coins taken by one purchase. The rows of the Buy theory spell the same amount out as
    /// literals, so a new price has to be changed there too.
    /// </summary>
    private const int Price = 300;

    [Fact]
    public void Moves_run_out_with_the_goal_unmet_and_the_offer_opens_with_input_closed_in_every_frame()
    {
        using OfferPlay p = Enter();
        p.RunOutOfMoves();
        Assert.True(p.OfferSlidIn);
        Assert.True(ExtraMovesOffer<OfferBoard>.startOfextraMoves);
        Assert.True(LevelBoards.Live!.ExtraMovesOpened);
        // Input is opened by hand so that the check 3 s later proves the open offer closes it
        // again, not merely that it was closed once.
        OfferBoard.canPlay = true;
        p.D.Advance(3);
        Assert.False(OfferBoard.canPlay);
        Assert.False(OfferBoard.lvlfinished);
        Assert.Equal(5, TextSmooth.ammoW);
    }

    /// <summary>
    /// The rows lie on both sides of the price: 300 coins leave 0 and 301 leave 1, while 299 and 0
    /// stay as they are, give no moves and open the shop.
    /// </summary>
    [Theory]
    [InlineData(300, 0, 3, false)]
    [InlineData(301, 1, 3, false)]
    [InlineData(299, 299, 0, true)]
    [InlineData(0, 0, 0, true)]
    public void Buy_sells_three_moves_for_300_coins_or_opens_the_shop_taking_nothing(int coins, int coinsAfter, int movesAfter, bool shop)
    {
        using OfferPlay p = Enter(coins: coins);
        p.RunOutOfMoves();
        Assert.True(p.D.Click(p.Button("ExtraMovesButton")));

        Assert.Equal(coinsAfter, Stored.Coins());
        Assert.Equal(movesAfter, MovesManager.moves);
        Assert.Equal(shop, p.Shown("shopTarget"));
        Assert.Equal(!shop, p.Board.InputOpen);
        Assert.Equal(!shop, p.Offer.waitForExtraMovesbool);
        Assert.Equal(!shop, p.Shown("extra3partic"));
        p.D.Advance(1.1);
        // Bought: the panel has slid away. Short: the offer stays open behind the shop.
        Assert.Equal(shop, p.Shown("extraMovesImg"));
        Assert.False(OfferBoard.lvlfinished);
    }

    [Fact]
    public void A_second_buy_while_the_panel_slides_away_takes_nothing()
    {
        using OfferPlay p = Enter(coins: 2 * Price);
        // Coins for two purchases, so a second sale could not fail for lack of money: 600 - 300 =
        // 300 left shows that only one was charged.
        p.RunOutOfMoves();
        p.D.Click(p.Button("ExtraMovesButton"));
        p.D.Advance(0.3);
        // The button still stands on the sliding panel.
        Assert.True(p.Shown("ExtraMovesButton"));
        p.D.Click(p.Button("ExtraMovesButton"));

        Assert.Equal(Price, Stored.Coins());
        Assert.Equal(3, MovesManager.moves);
    }

    [Fact]
    public void With_299_coins_a_pack_bought_in_the_shop_and_a_second_buy_take_the_300()
    {
        using OfferPlay p = Enter(coins: 299);
        p.RunOutOfMoves();
        p.D.Click(p.Button("ExtraMovesButton"));
        p.D.Click(p.Button("coinPack1"));
        p.Store.CompleteNext();
        p.D.Frame();
        Assert.Equal(299 + 5000, Stored.Coins());
        // The shop panel slides away on its own after a purchase; the offer still waits behind it.
        p.D.Advance(2.2);
        Assert.False(p.Shown("shopTarget"));
        Assert.True(p.OfferSlidIn);
        Assert.False(OfferBoard.canPlay);

        p.D.Click(p.Button("ExtraMovesButton"));
        // The same button now buys instead of opening the shop: 299 + 5000 = 5299 covers the price
        // and 4999 remain.
        Assert.Equal(299 + 5000 - Price, Stored.Coins());
        Assert.Equal(3, MovesManager.moves);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Back_from_the_shop_leaves_the_offer_open_and_the_shop_opened_again_as_it_leaves_stays_open(bool again)
    {
        using OfferPlay p = Enter(coins: 10);
        p.RunOutOfMoves();
        p.D.Click(p.Button("ExtraMovesButton"));
        p.D.Click(p.Button("shopBack"));
        if (again)
        {
            // Off the screen, not yet hidden: Buy is pressed again.
            p.D.Advance(0.7);
            Assert.True(p.D.Click(p.Button("ExtraMovesButton")));
        }
        // When Buy was pressed again at 0.7 s, this wait runs past the hiding of the first
        // closing, which must not take the reopened shop with it.
        p.D.Advance(1.1);
        Assert.Equal(again, p.Shown("shopTarget"));
        Assert.True(p.OfferSlidIn);
        Assert.Equal(10, Stored.Coins());
    }

    [Fact]
    public void A_declined_offer_fails_the_level_in_the_next_frame_takes_one_life_once_and_hides_the_panel_4_s_later()
    {
        using OfferPlay p = Enter(coins: 1000);
        p.RunOutOfMoves();
        p.D.Click(p.Button("Xbtn"));
        Assert.True(OfferBoard.lvlfinished);
        Assert.Equal(4, Stored.Lives());
        Assert.True(p.D.Get("extraMovesImg").GetComponent<Animator>()!.GetBool(ExtraMovesOffer<OfferBoard>.OutParameter));
        // The two waits bracket the 4 s: the panel is still shown at 3.8 s and gone at 4.1 s.
        // Lives are read again then to catch a second deduction.
        p.D.Advance(3.8);
        Assert.True(p.Shown("extraMovesImg"));
        p.D.Advance(0.3);
        Assert.False(p.Shown("extraMovesImg"));
        Assert.Equal(4, Stored.Lives());
        // Declined is final: the buy button takes nothing any more.
        p.D.Click(p.Button("ExtraMovesButton"));
        Assert.Equal(1000, Stored.Coins());
        Assert.Equal(0, MovesManager.moves);
    }

    /// <summary>
    /// Declined or bought, the offer leaves the screen with all that stands on it within half a second, long before a
    /// failed level's panel comes; the offer seen again after a buy stands at its place.
    /// </summary>
    [Theory]
    [InlineData("Xbtn")]
    [InlineData("ExtraMovesButton")]
    public void The_offer_slides_off_the_screen_with_its_buttons_and_texts_within_half_a_second(string pressed)
    {
        using OfferPlay p = Enter(coins: 1000);
        string[] parts = ["extraMovesImg", "extraMovesText", "extraMovesPrice", "ExtraMovesButton", "Xbtn"];
        // The panel leaves upwards, so a part is off the screen once its rectangle's y reaches the
        // screen height; a hidden part counts as off too.
        bool OnScreen(string name) => p.D.Get(name) is { ActiveInHierarchy: true } o && o.GetComponent<UiRect>()!.ScreenRect.y < p.D.Runtime.ScreenHeight;
        p.RunOutOfMoves();
        p.D.Advance(0.5);
        Assert.All(parts, part => Assert.True(OnScreen(part), part + " is not on the screen"));
        Vector3 rest = p.D.Get("extraMovesImg").Transform.Position;
        Assert.True(p.D.Click(p.Button(pressed)));
        p.D.Advance(0.2);
        Assert.True(p.D.Get("extraMovesImg").Transform.Position.y > rest.y, "the offer does not move");
        p.D.Advance(0.35);
        Assert.All(parts, part => Assert.False(OnScreen(part), part + " is still on the screen"));
        if (pressed == "Xbtn") return;
        // After a buy the panel is shown again by hand with its out flag cleared; one frame later
        // it must be at its rest position, so the slide may leave no offset behind.
        p.D.Get("extraMovesImg").SetActive(true);
        p.D.Get("extraMovesImg").GetComponent<Animator>()!.SetBool(ExtraMovesOffer<OfferBoard>.OutParameter, false);
        p.D.Frame();
        Assert.Equal(rest, p.D.Get("extraMovesImg").Transform.Position);
    }

    [Fact]
    public void After_three_bought_moves_running_out_again_fails_at_once_without_a_second_offer()
    {
        using OfferPlay p = Enter(coins: 1000);
        p.RunOutOfMoves();
        p.D.Click(p.Button("ExtraMovesButton"));
        // Lets the bought offer slide away and hide, so that a panel seen after the next run-out
        // could only be a second offer.
        p.D.Advance(1.5);
        p.RunOutOfMoves();
        Assert.True(OfferBoard.lvlfinished);
        Assert.Equal(4, Stored.Lives());
        Assert.False(p.Shown("extraMovesImg"));
        Assert.Equal(1000 - Price, Stored.Coins());
    }

    [Fact]
    public void A_bonus_play_gets_no_offer_and_fails_at_once()
    {
        using OfferPlay p = Enter(coins: 1000);
        // Must be set before the moves run out, because that is when the offer or the failure is
        // chosen.
        TextSmooth.isLevelBonus = true;
        p.RunOutOfMoves();
        Assert.True(OfferBoard.lvlfinished);
        Assert.False(p.Shown("extraMovesImg"));
        Assert.False(ExtraMovesOffer<OfferBoard>.startOfextraMoves);
    }

    [Fact]
    public void The_goal_met_on_the_last_move_wins_and_no_offer_opens()
    {
        using OfferPlay p = Enter();
        // Meets the goal before the moves are gone, so both end conditions hold together and the
        // win has to take precedence.
        p.Board.Counters.Set(PieceKind.Green, 3);
        p.RunOutOfMoves();
        Assert.True(p.Board.goalReached);
        Assert.False(p.Shown("extraMovesImg"));
        Assert.False(ExtraMovesOffer<OfferBoard>.startOfextraMoves);
        Assert.True(p.D.RunUntil(() => p.Board.conttonext2.GameObject.ActiveSelf, 12));
    }

    [Fact]
    public void A_new_attempt_has_the_offer_again()
    {
        using OfferPlay p = Enter(coins: 1000);
        p.RunOutOfMoves();
        p.D.Click(p.Button("Xbtn"));
        p.D.Advance(3);
        p.D.Click(p.Board.retry);
        // The scene name alone could already match before the reload; the moves going from 0 back
        // to 2 show that the new attempt has begun.
        Assert.True(p.D.RunUntil(() => p.D.SceneName == OfferBoard.Scene1 && MovesManager.moves == 2, 10));
        p.D.Advance(1.6);
        // The flag is static and outlives the scene, so a new attempt has to clear it before the
        // offer can open again.
        Assert.False(ExtraMovesOffer<OfferBoard>.startOfextraMoves);
        p.RunOutOfMoves();
        Assert.True(p.OfferSlidIn);
    }
}
