using Kettlemoor.Engine;
using Kettlemoor.Engine.Testing;

namespace Kettlemoor.Tests.Board;

/// <summary>
/// The head-up goal rows of every level, seen through the scene's objects: which row each tick stands on, what a row
/// says, what a first-play talk hides of them, and what the counters read in the frame a talk shows them again.
/// </summary>
public class GoalRowTests
{
    /// <summary>The top row's height (the score, moves and "Goal" line), in the head-up canvas's pixels.</summary>
    private const float TopRow = 1850;

    private static IEnumerable<GameObject> Named(Driver d, string name) => d.Scene!.Objects.Where(o => o.Name == name);

    private static IEnumerable<Image> Ticks(Driver d) =>
        d.Scene!.Objects.Where(o => o.Name.StartsWith("tick", StringComparison.Ordinal) && o.GetComponent<Image>() is not null)
            .Select(o => o.GetComponent<Image>()!);

    /// <summary>The shown text of the goal column's row whose label reads <paramref name="label"/>, left of the row's other texts.</summary>
    private static Text RowLabel(Driver d, string label) =>
        Assert.Single(d.Get("Canvas").SelfAndDescendants(), o => o.GetComponent<Text>()?.Value == label && o.Transform.Position.y < TopRow - 1).GetComponent<Text>()!;

    /// <summary>The texts standing at a height, left to right.</summary>
    private static List<Text> TextsAt(Driver d, float y) =>
        [.. d.Get("Canvas").SelfAndDescendants().Where(o => o.GetComponent<Text>() is not null && o.GetComponent<Button>() is null && Math.Abs(o.Transform.Position.y - y) < 1)
            .OrderBy(o => o.Transform.Position.x).Select(o => o.GetComponent<Text>()!)];

    /// <summary>
    /// Every tick of every level stands at the end of a goal row, right of its label and count, or on the top line;
    /// and the top line's goal text shows only where a tick stands on it.
    /// </summary>
    [Fact]
    public void On_every_level_each_tick_ends_a_goal_row_and_the_top_goal_text_shows_only_beside_a_tick()
    {
        for (int level = 1; level <= 50; level++)
        {
            using LevelHarness h = LevelHarness.Open(level, laterPlay: true, settle: false);
            h.D.Frame();
            Text goalText = h.D.Get("golsInfo").GetComponent<Text>()!;
            bool topTicked = false;
            foreach (Image tick in Ticks(h.D))
            {
                Vector3 at = tick.Transform.Position;
                if (Math.Abs(at.y - TopRow) < 1)
                {
                    topTicked = true;
                    continue;
                }

                List<Text> row = TextsAt(h.D, at.y);
                Assert.True(row.Count >= 2 && row.All(t => t.Transform.Position.x < at.x) && row[0].Value.Length > 0,
                    $"level {level}: {tick.GameObject.Name} at ({at.x}, {at.y}) ends no goal row with a label and a count");
            }

            Assert.True(topTicked == (goalText.Value.Length > 0), $"level {level}: the top goal text reads '{goalText.Value}' with{(topTicked ? "" : " no")} tick beside it");
        }
    }

    /// <summary>
    /// tick1 stands on the row of the goal it marks (null: the top line's score goal, or on 22, 43 and 48 no goal at
    /// all), and the top line reads what its own tick is for, or nothing where no tick is left there.
    /// </summary>
    [Theory]
    [InlineData(1, null, "Goal")]
    [InlineData(7, "Chameleons", "Goal")]
    [InlineData(13, "Green", "")]
    [InlineData(16, "Ghosts", "Goal")]
    [InlineData(21, "Hostages", "800 points")]
    [InlineData(22, null, "Goal")]
    [InlineData(24, "Bosses", "")]
    [InlineData(25, null, "Goal")]
    [InlineData(27, "Ghosts", "")]
    [InlineData(28, "Ghosts", "")]
    [InlineData(29, "Hostages", "")]
    [InlineData(30, "Bosses", "")]
    [InlineData(33, "Bosses", "")]
    [InlineData(34, "Fog ghosts", "")]
    [InlineData(35, "Ghosts", "")]
    [InlineData(36, null, "Goal")]
    [InlineData(39, "Bosses", "")]
    [InlineData(41, "Pink", "")]
    [InlineData(44, "Bosses", "")]
    [InlineData(50, "Bosses", "")]
    public void Tick1_stands_at_the_end_of_its_own_goal_s_row(int level, string? row, string topLine)
    {
        using LevelHarness h = LevelHarness.Open(level, laterPlay: true, settle: false);
        h.D.Frame();
        Vector3 tick1 = h.Board.tick1.Transform.Position;
        if (row is null)
        {
            Assert.Equal(TopRow, tick1.y, 0.5f);
        }
        else
        {
            Text label = RowLabel(h.D, row);
            Assert.Equal(label.Transform.Position.y, tick1.y, 0.5f);
            Assert.All(TextsAt(h.D, tick1.y), t => Assert.True(t.Transform.Position.x < tick1.x));
        }

        Assert.Equal(topLine, h.D.Get("golsInfo").GetComponent<Text>()!.Value);
    }

    /// <summary>
    /// A first goal met before the level is won turns tick1 at once: the score on 26 and 46, the fog's ghosts on 34,
    /// while the crew is still to be killed.
    /// </summary>
    [Theory]
    [InlineData(26, false)]
    [InlineData(34, true)]
    [InlineData(46, false)]
    public void The_crew_boards_first_goal_turns_tick1_as_it_is_met(int level, bool ghosts)
    {
        using LevelHarness h = LevelHarness.Open(level, laterPlay: true);
        Assert.Equal("tickNotYet", h.Board.tick1.Sprite!.Name);
        if (ghosts)
        {
            h.Board.GhostKillCount = 1000;
        }
        else
        {
            ScoreManager.score = 100000;
        }

        h.D.Frame();
        Assert.False(h.Board.goalReached);
        Assert.Equal("tick", h.Board.tick1.Sprite!.Name);
    }

    /// <summary>
    /// A goal row says what it asks for: level 41's and 33's score rows show the score goal, the Bomb board's blast-cell
    /// rows the Bomb Bandits the cells may hold.
    /// </summary>
    [Theory]
    [InlineData(41, "Score", "700")]
    [InlineData(33, "Score", "1000")]
    [InlineData(14, "Blast cells", "0")]
    [InlineData(15, "Blast cells", "0")]
    [InlineData(19, "Blast cells", "0")]
    [InlineData(45, "Blast cells", "0")]
    public void A_goal_row_without_a_count_says_its_target(int level, string row, string target)
    {
        using LevelHarness h = LevelHarness.Open(level, laterPlay: true);
        Text label = RowLabel(h.D, row);
        List<Text> texts = [.. TextsAt(h.D, label.Transform.Position.y).Where(t => t.Transform.Position.x >= label.Transform.Position.x)];
        Assert.Equal([row, target], texts.Select(t => t.Value));
        Assert.All(texts, t => Assert.True(t.GameObject.ActiveInHierarchy));
    }

    /// <summary>
    /// No first-play talk names a goal's count among what it hides: through the whole talk (5 s and 15 s in) each
    /// count of the level, and its row's label, stays shown, while every goal tick is hidden.
    /// </summary>
    [Theory]
    [InlineData(7, "chamGoal chamtext")]
    [InlineData(9, "chamGoal chamtext")]
    [InlineData(10, "chamGoal chamtext")]
    [InlineData(13, "goal chamtext")]
    [InlineData(14, "blastGoal goal2")]
    [InlineData(16, "chamGoal chamtext")]
    [InlineData(21, "hostagesGoal hostageText")]
    [InlineData(23, "chamtext")]
    [InlineData(24, "chamGoal chamtext")]
    [InlineData(25, "chamGoal chamtext")]
    [InlineData(27, "chamGoal chamtext ghostGoal chamtext2")]
    [InlineData(31, "hostagesGoal hostageText ghostsGoal chamtext")]
    [InlineData(32, "chamGoal chamtext")]
    [InlineData(33, "chamGoal chamtext scoreGoal scoreGoalText ghostText")]
    [InlineData(41, "goal chamtext goal2 scoreGoalText")]
    [InlineData(43, "hostagesGoal hostageText")]
    public void A_first_play_talk_hides_the_goal_ticks_and_leaves_every_goal_count_shown(int level, string shown)
    {
        using LevelHarness h = LevelHarness.Open(level, settle: false);
        foreach (double at in new[] { 5.0, 15.0 })
        {
            h.D.Advance(at - h.D.Time);
            Assert.True(h.D.Get("BBodyy").ActiveSelf, $"level {level}: the talk is over at {at} s");
            foreach (string name in shown.Split(' '))
            {
                Assert.All(Named(h.D, name), o => Assert.True(o.ActiveInHierarchy, $"level {level}: {name} is hidden {at} s into the talk"));
            }

            Assert.All(Ticks(h.D), t => Assert.False(t.GameObject.ActiveInHierarchy, $"level {level}: {t.GameObject.Name} is shown {at} s into the talk"));
        }
    }

    /// <summary>Level 16 names its goals on its own line, which its first-play talk hides until its end, as 13's and 18's.</summary>
    [Fact]
    public void Level_16_s_goal_line_is_hidden_through_its_talk_and_shown_at_its_end()
    {
        using LevelHarness h = LevelHarness.Open(16, settle: false);
        GameObject line = h.D.Get("infoText");
        Assert.Equal("Kill 9 Ghost Bandits and score 800!", line.GetComponent<Text>()!.Value);
        h.D.Advance(5);
        Assert.False(line.ActiveInHierarchy);
        Assert.True(h.D.RunUntil(() => !h.D.Get("BBodyy").ActiveSelf, 15));
        Assert.True(line.ActiveInHierarchy);
        Assert.True(h.D.RunUntil(() => h.Board.InputOpen, 1));
        Assert.True(line.ActiveInHierarchy);
    }

    /// <summary>
    /// In the frame a talk's end (or its skip) shows a head-up counter, the counter reads its value then: the moves
    /// left, the score, the BackMoves, FreeMoves and third moves, never what it read when the talk hid it.
    /// </summary>
    [Theory]
    [InlineData(3, true)]
    [InlineData(5, true)]
    [InlineData(7, true)]
    [InlineData(9, true)]
    [InlineData(13, true)]
    [InlineData(13, false)]
    public void A_counter_a_talk_shows_reads_its_value_in_the_frame_it_appears(int level, bool skip)
    {
        using LevelHarness h = LevelHarness.Open(level, settle: false);
        HeadUpCounter[] counters = [.. new[] { "movz", "scor", "bmLeft", "fmLeft", "ndLeft" }.Select(n => h.D.Get(n).GetComponent<HeadUpCounter>()!)];
        h.D.Advance(2);
        Assert.False(counters[0].GameObject.ActiveInHierarchy);
        var hidden = counters.Where(c => !c.GameObject.ActiveInHierarchy).ToHashSet();
        var appeared = new List<string>();
        bool Check()
        {
            foreach (HeadUpCounter counter in hidden.Where(c => c.GameObject.ActiveInHierarchy).ToList())
            {
                Assert.Equal(counter.Shown(), counter.text!.Value);
                hidden.Remove(counter);
                appeared.Add(counter.GameObject.Name);
            }

            return h.Board.InputOpen;
        }

        if (skip)
        {
            Assert.True(h.D.Click(h.D.Get("skipTalk").GetComponent<Button>()!));
            Check();
        }

        bool opened = h.D.RunUntil(Check, 20);
        Assert.True(opened, $"level {level}: the talk never opened play");
        Assert.Contains("movz", appeared);
        Assert.Contains("scor", appeared);
        Assert.StartsWith("Moves left: ", counters[0].text!.Value);
        Assert.NotEqual("Moves left: 0", counters[0].text!.Value);
    }
}
