/*
 * Checks the achievements scene from the list to the prize: which entries count as won, open or
 * hidden, where the list scrolls, and what a claim pays. Boot stores the won flags and starts the
 * scene; the tests then press claim buttons or call the script's methods. A claim first writes the
 * prize and the claimed flag, then a case is shown that must become clickable, be opened and
 * reveal its entries before the add button appears. Array indexes start at 0, whereas claim ids
 * start at 1.
 */
using Kettlemoor.Engine;

namespace Kettlemoor.Tests.Shop;

public sealed class AchievementsSceneTests : ShopTestBase
{
    /// <summary>
    /// Set by Boot and used by Tick and OpenCase. A test that starts the scene again must fetch it
    /// anew, or it would read the old scene's objects.
    /// </summary>
    private AchievementsScript _ach = null!;

    private AchievementsScript Boot(params int[] won)
    {
        // Adds to the flags already in memory, so a test may set others, such as
        // achievementsShown, before calling Boot and have them saved along with these.
        foreach (int i in won) AchievementsScript.achievements[i] = true;
        AchievementsScript.SaveAchievements();
        Driver.Boot(AchievementsScene.SceneName);
        _ach = Script<AchievementsScript>("AchievementsController");
        return _ach;
    }

    private Sprite? Tick(int i) => _ach.achievImages[i]!.Sprite;

    [Fact]
    public void Won_achievements_are_new_on_the_first_visit_only()
    {
        Boot(6, 13);
        Assert.True(_ach.newTexts[6]!.ActiveSelf);
        Assert.True(_ach.newTexts[13]!.ActiveSelf);
        Assert.Equal("Complete 5 levels in a row from the first time.", _ach.achievTexts[6]!.Value);
        Assert.True(_ach.claimButtons[6]!.GameObject.ActiveSelf);
        // Clears the flag in memory and loads it again, which proves that the first visit itself
        // stored it.
        AchievementsScript.achievementsShown[6] = false;
        AchievementsScript.LoadAchievements();
        Assert.True(AchievementsScript.achievementsShown[6]);

        Driver.Boot(AchievementsScene.SceneName);
        _ach = Script<AchievementsScript>("AchievementsController");
        Assert.False(_ach.newTexts[6]!.ActiveSelf);
        Assert.Same(Resources.LoadSprite("Prefabs/aTickDa"), Tick(6));
    }

    [Fact]
    public void Opening_shows_r6_and_leaves_the_other_page_elements_as_the_scene_has_them()
    {
        Boot();
        _ach.r6!.SetActive(false);
        _ach.locked1!.SetActive(false);
        _ach.hide3!.SetActive(false);
        // Runs the opening a second time, now with the three elements hidden, to tell those it
        // switches on from those it leaves alone.
        _ach.Start();
        Assert.True(_ach.r6.ActiveSelf);
        Assert.False(_ach.locked1.ActiveSelf);
        Assert.False(_ach.hide3.ActiveSelf);
    }

    [Fact]
    public void Each_group_tells_only_its_first_open_achievement()
    {
        // The world of levels 13-20 won before the world of levels 7-12.
        Boot(0, 2);
        Assert.Same(Resources.LoadSprite("Prefabs/aTickDa"), Tick(0));
        Assert.Same(Resources.LoadSprite("Prefabs/aTickNe"), Tick(1));
        Assert.Equal("Win a medal after completing the Kettlemoor Academy #2.", _ach.achievTexts[1]!.Value);
        // Achievement 2 is won, but achievement 1 before it is still open, so it keeps the image
        // of a hidden entry. Its text and claim button are shown all the same, unlike those of
        // achievement 5.
        Assert.Same(Resources.LoadSprite("Prefabs/aTickDaNe"), Tick(2));
        Assert.Equal("Win a medal after completing the Kettlemoor Training Ground.", _ach.achievTexts[2]!.Value);
        Assert.True(_ach.claimButtons[2]!.GameObject.ActiveSelf);
        Assert.Same(Resources.LoadSprite("Prefabs/aTickDaNe"), Tick(5));
        Assert.Equal("???", _ach.achievTexts[5]!.Value);

        // Won: 0. Open: the first of each of the eight groups but the first: 7 more, plus achievement 1.
        Assert.Equal("1/32", _ach.text1.Value);
        Assert.Equal("8/32", _ach.text2.Value);
        // The remainder: 32 - 1 - 8 = 23. Achievement 2 falls in here, although it is won.
        Assert.Equal("23/32", _ach.text3.Value);
    }

    [Fact]
    public void The_list_opens_at_the_first_new_mark()
    {
        Boot(20);
        var mark = _ach.newTexts[20]!;
        Assert.True(mark.Transform.Position.y > _ach.hide2.Transform.Position.y);
        // The list must stop just after the mark has passed hide2; the narrow band catches a
        // scroll that runs on.
        Assert.True(mark.Transform.Position.y <= _ach.hide2.Transform.Position.y + 1.01f);
    }

    [Fact]
    public void Without_new_achievements_the_list_stays()
    {
        // Saved by Boot together with the won flag, so achievement 3 is won but no longer new.
        AchievementsScript.achievementsShown[3] = true;
        Boot(3);
        Assert.Equal(1500f, _ach.frameContainer.Position.y);
    }

    [Fact]
    public void The_scroll_ends_even_when_the_mark_does_not_move_with_the_list()
    {
        Boot(8);
        var mark = _ach.newTexts[8]!;
        // Detached and far below, the mark can never reach hide2, so the scroll has to end at
        // scrollTop instead of looping forever.
        mark.Transform.SetParent(null);
        mark.Transform.Position = new Vector3(0, -5000, 0);
        _ach.SetPositionOfaImage();
        Assert.Equal(_ach.scrollTop, _ach.frameContainer.Position.y, 0.5f);
    }

    [Fact]
    public void A_prize_is_credited_at_the_claim_before_the_case_is_shown()
    {
        Boot(7);
        Driver.Click(_ach.claimButtons[7]!);
        Assert.True(AchievementsScript.cuknatLiEBtn[7]);
        Assert.False(_ach.claimButtons[7]!.GameObject.ActiveSelf);
        // The case cannot be opened yet, but the stored values below already hold the prize.
        // Leaving the scene at this point loses nothing.
        Assert.False(_ach.caseImageOpen.Interactable);

        ReloadStored();
        Assert.Equal((300, 2), (ShopScript.coins, InventoryScript.extraAmmoKolkoon));
        AchievementsScript.cuknatLiEBtn[7] = false;
        AchievementsScript.LoadAchievements();
        Assert.True(AchievementsScript.cuknatLiEBtn[7]);
    }

    /// <summary>
    /// The case becomes clickable some time after the claim, so it is waited for. Clicking straight
    /// away would do nothing.
    /// </summary>
    private void OpenCase()
    {
        Assert.True(Driver.RunUntil(() => _ach.caseImageOpen.Interactable, 10));
        Assert.True(Driver.Click(_ach.caseImageOpen));
    }

    [Fact]
    public void A_prize_of_extra_ammo_alone_finishes_at_the_opening()
    {
        Boot(6);
        // Claim id 7 belongs to achievement 6, since ids are one higher than the indexes.
        _ach.ClaimPrizeButton(7);
        OpenCase();
        Assert.Equal("2 x ", _ach.kolkoXnewText.Value);
        Assert.Same(Resources.LoadSprite("Prefabs/ammoPatronWhite"), _ach.b1new.Sprite);
        // With a single entry there is nothing more to reveal, so the add button is there at once.
        Assert.True(_ach.addToInvBtn.GameObject.ActiveSelf);
        Assert.False(_ach.caseImageClose.Interactable);
    }

    [Fact]
    public void Empty_entries_are_skipped_and_coins_show_without_times()
    {
        // Achievement 17: Spark, BackMove, 300 coins and 2 extra ammo.
        Boot(17);
        _ach.ClaimPrizeButton(18);
        OpenCase();
        var labels = new List<string> { _ach.kolkoXnewText.Value };
        while (!_ach.addToInvBtn.GameObject.ActiveSelf && Driver.Time < 60)
        {
            string before = _ach.kolkoXnewText.Value;
            // Two entries in a row read "1 x ", so the label does not change between them. That
            // wait runs out after 1.2 and the same text is recorded again, which gives the second
            // "1 x ". The limit must therefore stay matched to the pace of the reveal.
            Driver.RunUntil(() => _ach.kolkoXnewText.Value != before || _ach.addToInvBtn.GameObject.ActiveSelf, 1.2);
            labels.Add(_ach.kolkoXnewText.Value);
        }
        Assert.Equal(new[] { "2 x ", "1 x ", "1 x ", "300" }, labels);
        Assert.Same(Resources.LoadSprite("Prefabs/coinsImage"), _ach.b1new.Sprite);

        // Leaving the case must bring the page back: the halo goes and hide1 returns.
        _ach.AddToInvButton();
        Assert.False(_ach.haloGO.ActiveSelf);
        Assert.True(_ach.hide1!.ActiveSelf);
    }

    [Fact]
    public void An_ungraded_world_prize_is_empty_and_cannot_be_claimed_again()
    {
        // No grade is set for this world, so the prize is all zeros. The claim is still marked as
        // used, and the case still opens, showing a count of 0.
        Boot(1);
        _ach.ClaimPrizeButton(2);
        ReloadStored();
        Assert.Equal((0, 0, 0), (ShopScript.coins, InventoryScript.b1Kolkoon, InventoryScript.extraAmmoKolkoon));
        Assert.True(AchievementsScript.cuknatLiEBtn[1]);
        OpenCase();
        Assert.Equal("0 x ", _ach.kolkoXnewText.Value);
        Assert.True(_ach.addToInvBtn.GameObject.ActiveSelf);
    }

    /// <summary>
    /// Both the world and the grade decide: grade 1 pays 100 coins for claim 1 but 300 for claim 2.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 0, 0, 100, 2)]
    [InlineData(2, 1, 1, 1, 300, 2)]
    [InlineData(6, 2, 1, 1, 200, 1)]
    [InlineData(4, 3, 1, 1, 100, 1)]
    public void A_world_prize_follows_its_grade(int claimId, int grade, int spark, int backMove, int coins, int ammo)
    {
        // The grade is stored under the index, so claim 6 reads entry 5. PrizeOf needs no scene.
        AchievementsScript.medaliSpecheleni[claimId - 1] = grade;
        var prize = AchievementsScript.PrizeOf(claimId);
        Assert.Equal((spark, backMove, coins, ammo), (prize.Spark, prize.BackMove, prize.Coins, prize.ExtraAmmo));
    }
}
