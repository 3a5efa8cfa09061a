using Kettlemoor.Engine;
using Kettlemoor.Engine.Testing;

namespace Kettlemoor.Tests.Board;

/// <summary>
/// The first-play talks of every board, seen through their scenes' objects: the character's mouth frames and their
/// cycle, the special-move buttons and counters held through the talk and let go at its end or 0.5 s after a skip,
/// what a level's talk leaves shown, and the interstitial flag its end clears.
/// </summary>
public class FirstPlayTalkTests
{
    private const double Frame = 1.0 / 60;

    /// <summary>Boots a scene on its first play (both progress counters one below its level), its first frame run.</summary>
    private static Driver FirstPlay(string scene)
    {
        LevelEntry entry = scene == LevelCatalogue.SceneOfNoLevel
            ? LevelCatalogue.SceneOfNoLevelEntry
            : LevelCatalogue.Levels.Single(e => e.SceneName == scene);
        var d = KettlemoorGame.CreateDriver(new DriverOptions { Seed = 3, FrameTime = Frame });
        BoardBot.StoreProgress(entry.Level - 1, entry.Level - 1);
        d.Boot(entry.BuildIndex);
        return d;
    }

    /// <summary>The one mouth frame shown (1-4).</summary>
    private static int ShownMouth(Driver d)
    {
        int[] shown = [.. Enumerable.Range(1, 4).Where(i => d.Get("usta" + i).ActiveSelf)];
        return Assert.Single(shown);
    }

    /// <summary>Runs frames for the given seconds and returns each change of the shown mouth frame with its time.</summary>
    private static List<(double Time, int Frame)> MouthChanges(Driver d, double seconds)
    {
        var changes = new List<(double, int)>();
        int last = ShownMouth(d);
        double end = d.Time + seconds;
        while (d.Time < end)
        {
            d.Frame();
            int shown = ShownMouth(d);
            if (shown != last)
            {
                changes.Add((d.Time, shown));
                last = shown;
            }
        }

        return changes;
    }

    private static Button ButtonOf(Driver d, string name) => d.Get(name).GetComponent<Button>()!;

    /// <summary>Both special-move buttons stand shown and refuse presses; both counters are hidden.</summary>
    private static bool MovesHeld(Driver d) =>
        d.Get("backmovebtn").ActiveSelf && d.Get("freemovebtn").ActiveSelf &&
        !ButtonOf(d, "backmovebtn").Interactable && !ButtonOf(d, "freemovebtn").Interactable &&
        !d.Get("bmLeft").ActiveSelf && !d.Get("fmLeft").ActiveSelf;

    /// <summary>Both special-move buttons shown and pressable, both counters shown.</summary>
    private static bool MovesLetGo(Driver d) =>
        d.Get("backmovebtn").ActiveSelf && d.Get("freemovebtn").ActiveSelf &&
        ButtonOf(d, "backmovebtn").Interactable && ButtonOf(d, "freemovebtn").Interactable &&
        d.Get("bmLeft").ActiveSelf && d.Get("fmLeft").ActiveSelf;

    /// <summary>Whether the moves are let go this frame; fails where they stand neither held nor let go.</summary>
    private static bool HeldUntilLetGo(Driver d)
    {
        if (MovesLetGo(d))
        {
            return true;
        }

        Assert.True(MovesHeld(d), "the special moves stand neither held nor let go");
        return false;
    }

    /// <summary>
    /// Every first-play talk moves its character's mouth from the first frame: a step every 0.15 s, 22 steps, a pause
    /// of 3.2 s with the last frame shown, 33 steps, then it rests; the frames go round in turn from the first, all four
    /// of them (the lessons of levels 9 and 10 only the first three).
    /// </summary>
    [Theory]
    [InlineData("GameScene1org", 4)]
    [InlineData("GameScene5org", 3)]
    [InlineData("GameScene10norg", 3)]
    [InlineData("GameScene13norg", 4)]
    [InlineData("GameScene14norg", 4)]
    [InlineData("GameScene9org", 4)]
    [InlineData("GameScene21norg", 4)]
    [InlineData("GameScene11org", 4)]
    [InlineData("GameScene13org", 4)]
    [InlineData("GameScene25norg", 4)]
    [InlineData("GameScene27norg", 4)]
    [InlineData("GameScene42norg", 4)]
    [InlineData("GameScene41norg", 4)]
    [InlineData("GameScene44norg", 4)]
    [InlineData("GameScene31norg", 4)]
    [InlineData("GameScene38norg", 4)]
    [InlineData("GameScene43norg", 4)]
    public void The_first_talk_steps_the_mouth_every_0_15_s_22_steps_a_3_2_s_pause_and_33_steps(string scene, int frames)
    {
        using Driver d = FirstPlay(scene);
        double start = d.Time;
        Assert.Equal(1, ShownMouth(d));
        List<(double Time, int Frame)> changes = MouthChanges(d, 13);

        // The first step shows the first frame; each later step shows the next one.
        Assert.Equal(22 + 33 - 1, changes.Count);
        for (int step = 1; step <= changes.Count; step++)
        {
            (double time, int shown) = changes[step - 1];
            Assert.Equal(step % frames + 1, shown);
            double due = step * 0.15 + (step >= 22 ? 3.2 : 0);
            Assert.InRange(time - start, due - Frame / 2, due + Frame * 1.5);
        }

        Assert.DoesNotContain(changes, c => c.Frame > frames);
    }

    /// <summary>
    /// Level 41's talk and the painting's hide the goal ticks with the rest of the head-up display (41's score tick
    /// too), and the idle hint's countdown runs on through the talk: its hint comes 10 s in, with the character still
    /// standing.
    /// </summary>
    [Theory]
    [InlineData("GameScene31norg", true)]
    [InlineData(LevelCatalogue.SceneOfNoLevel, false)]
    public void Level_41_s_talk_hides_every_goal_tick_and_the_idle_hint_still_comes_10_s_in(string scene, bool scoreTick)
    {
        using Driver d = FirstPlay(scene);
        var board = (GameGrid31norg)LevelBoards.OfScene(scene)!;
        double start = d.Time;
        d.Advance(3);
        Assert.False(board.tick1.GameObject.ActiveInHierarchy);
        Assert.Equal(scoreTick, board.ScoreTick.tick is not null);
        Assert.False(board.ScoreTick.tick?.GameObject.ActiveInHierarchy ?? false);

        Assert.True(d.RunUntil(() => !board.givehint2, 12), "no idle hint came during the talk");
        Assert.InRange(d.Time - start, 9.95, 10.1);
        Assert.True(d.Get("BBodyy").ActiveSelf);

        // The talk's end shows them all again.
        Assert.True(d.RunUntil(() => board.InputOpen, 10));
        Assert.True(board.tick1.GameObject.ActiveInHierarchy);
        Assert.Equal(scoreTick, board.ScoreTick.tick?.GameObject.ActiveInHierarchy ?? false);
    }

    /// <summary>
    /// The narration step outlives the scene on every board but those of levels 1, 3, 5, 7, 9 and 10: a first play
    /// left once its talk has reached its second line (8 s in) is a first play again, and its new scene shows the
    /// instruction line from its first frame, the opening line hidden. The boards of the six levels begin again on
    /// the opening line.
    /// </summary>
    [Theory]
    [InlineData("GameScene1org", true)]
    [InlineData("GameScene2org", true)]
    [InlineData("GameScene3org", true)]
    [InlineData("GameScene4org", true)]
    [InlineData("GameScene5org", true)]
    [InlineData("GameScene10norg", true)]
    [InlineData("GameScene6org", false)]
    [InlineData("GameScene13norg", false)]
    [InlineData("GameScene14norg", false)]
    [InlineData("GameScene9org", false)]
    [InlineData("GameScene21norg", false)]
    [InlineData("GameScene11org", false)]
    [InlineData("GameScene13org", false)]
    [InlineData("GameScene25norg", false)]
    [InlineData("GameScene27norg", false)]
    [InlineData("GameScene41norg", false)]
    [InlineData("GameScene31norg", false)]
    public void A_talk_left_after_its_second_line_is_entered_again_on_that_line_unless_its_board_starts_over(string scene, bool startsOver)
    {
        using Driver d = FirstPlay(scene);
        d.Advance(8);
        Assert.Equal(1, LevelBoards.OfScene(scene)!.NarrationStep);
        d.Boot(LevelCatalogue.Levels.Single(e => e.SceneName == scene).BuildIndex);
        Assert.True(d.Get("BBodyy").ActiveSelf);
        Assert.Equal(startsOver ? 0 : 1, LevelBoards.OfScene(scene)!.NarrationStep);
        Assert.Equal(startsOver, d.Get("unfo2").ActiveSelf);
        Assert.Equal(!startsOver, d.Get("unfo3").ActiveSelf);
    }

    /// <summary>Level 33's weapon begins the closing stage: the character talks again, 31 steps of 0.15 s from the first frame.</summary>
    [Fact]
    public void Level_33_s_weapon_starts_the_closing_talk_of_31_steps()
    {
        using Driver d = FirstPlay("GameScene44norg");
        d.Advance(12);
        GameGrid13org.cuknat = true;
        List<(double Time, int Frame)> changes = MouthChanges(d, 6);
        Assert.Equal(31, changes.Count);
        for (int step = 0; step < changes.Count; step++)
        {
            Assert.Equal(step % 4 + 1, changes[step].Frame);
            Assert.InRange(changes[step].Time - changes[0].Time, step * 0.15 - Frame / 2, step * 0.15 + Frame * 1.5);
        }
    }

    /// <summary>
    /// Through the whole talk both special-move buttons stand shown but refuse presses (no BackMove can be armed) and
    /// both counters are hidden; the head-up row is hidden but for what the level leaves shown (level 43 its moves
    /// counter, levels 14 and 23 their goal line). In the frame the talk ends, 17 s in (level 33: 10 s after its weapon), both
    /// buttons take presses and both counters show.
    /// </summary>
    [Theory]
    [InlineData("GameScene13norg", false, false, 0)]
    [InlineData("GameScene14norg", false, true, 0)]
    [InlineData("GameScene9org", false, false, 0)]
    [InlineData("GameScene21norg", false, false, 0)]
    [InlineData("GameScene11org", false, true, 0)]
    [InlineData("GameScene13org", false, false, 0)]
    [InlineData("GameScene25norg", false, false, 0)]
    [InlineData("GameScene27norg", false, false, 0)]
    [InlineData("GameScene42norg", false, false, 0)]
    [InlineData("GameScene41norg", false, false, 0)]
    [InlineData("GameScene44norg", false, false, 12)]
    [InlineData("GameScene31norg", false, false, 0)]
    [InlineData("GameScene38norg", true, false, 0)]
    [InlineData("GameScene43norg", false, false, 0)]
    public void The_talk_holds_the_special_moves_until_it_ends(string scene, bool movesShown, bool goalLineShown, double weaponAt)
    {
        using Driver d = FirstPlay(scene);
        double start = d.Time;
        GameObject body = d.Get("BBodyy");
        GameObject? goalLine = d.Find("infoText");
        d.Advance(3);
        Assert.False(d.Click(ButtonOf(d, "backmovebtn")));
        Assert.False(d.Click(ButtonOf(d, "freemovebtn")));

        bool ended = d.RunUntil(() =>
        {
            if (weaponAt > 0 && d.Time - start >= weaponAt)
            {
                GameGrid13org.cuknat = true;
            }

            if (MovesLetGo(d))
            {
                return true;
            }

            Assert.True(MovesHeld(d), $"the special moves were let go at {d.Time - start:0.00} s");
            if (body.ActiveSelf)
            {
                Assert.Equal(movesShown, d.Get("movz").ActiveSelf);
                Assert.False(d.Get("scor").ActiveSelf);
                Assert.Equal(goalLineShown, goalLine?.ActiveSelf == true);
            }

            return false;
        }, 30);

        Assert.True(ended, "the talk never let the special moves go");
        double due = weaponAt > 0 ? weaponAt + 10 : 17;
        Assert.InRange(d.Time - start, due - 0.1, due + 0.1);
        Assert.False(body.ActiveSelf);
        Assert.True(d.Click(ButtonOf(d, "backmovebtn")));
        Assert.Equal(new Color(1f, 0f, 0f, 1f), ButtonOf(d, "backmovebtn").GetComponent<Image>()!.Color);
    }

    /// <summary>A skip 2 s in ends the talk: the special moves are let go 0.5 s later, and held until then.</summary>
    [Theory]
    [InlineData("GameScene5org")]
    [InlineData("GameScene10norg")]
    [InlineData("GameScene13norg")]
    [InlineData("GameScene14norg")]
    [InlineData("GameScene9org")]
    [InlineData("GameScene21norg")]
    [InlineData("GameScene11org")]
    [InlineData("GameScene13org")]
    [InlineData("GameScene25norg")]
    [InlineData("GameScene27norg")]
    [InlineData("GameScene42norg")]
    [InlineData("GameScene41norg")]
    [InlineData("GameScene44norg")]
    [InlineData("GameScene31norg")]
    [InlineData("GameScene38norg")]
    [InlineData("GameScene43norg")]
    public void A_skip_lets_the_special_moves_go_0_5_s_later(string scene)
    {
        using Driver d = FirstPlay(scene);
        d.Advance(2);
        Assert.True(MovesHeld(d));
        Assert.True(d.Click(ButtonOf(d, "skipTalk")));
        double skipped = d.Time;
        Assert.True(d.RunUntil(() => HeldUntilLetGo(d), 3), "the skip never let the special moves go");
        Assert.InRange(d.Time - skipped, 0.45, 0.6);
    }

    /// <summary>
    /// The lessons of levels 9 and 10 hold both special moves (buttons shown, unpressable, counters hidden) through
    /// the talk and the guided tap, and let both go in the frame the closing stage ends, 10 s after the guided tap.
    /// </summary>
    [Theory]
    [InlineData(9)]
    [InlineData(10)]
    public void The_spark_lessons_let_both_moves_go_when_their_closing_stage_ends(int level)
    {
        using LevelHarness h = LevelHarness.Open(level, settle: false);
        Driver d = h.D;
        Assert.False(d.RunUntil(() => HeldUntilLetGo(d), 11.6));
        h.Tap(5, 6);
        double tapped = d.Time;
        Assert.True(d.RunUntil(() => HeldUntilLetGo(d), 12), "the lesson never let the special moves go");
        Assert.InRange(d.Time - tapped, 9.9, 10.1);
        Assert.False(d.Get("BBodyy").ActiveSelf);
    }

    /// <summary>The end of the talk clears the interstitial flag on levels 25, 27 and 32, and leaves it on the others.</summary>
    [Theory]
    [InlineData("GameScene41norg", true)]
    [InlineData("GameScene25norg", true)]
    [InlineData("GameScene27norg", true)]
    [InlineData("GameScene13norg", false)]
    [InlineData("GameScene42norg", false)]
    public void The_talk_s_end_clears_the_interstitial_flag_where_its_level_says(string scene, bool cleared)
    {
        using Driver d = FirstPlay(scene);
        TextSmooth.iWatchAd = true;
        Assert.True(d.RunUntil(() =>
        {
            if (HeldUntilLetGo(d))
            {
                return true;
            }

            Assert.True(TextSmooth.iWatchAd, "the flag was cleared before the talk ended");
            return false;
        }, 20));
        Assert.Equal(!cleared, TextSmooth.iWatchAd);
    }
}
