/*
 * Checks the texts put on the screen: the head-up counters and the narration lines that type
 * themselves letter by letter. Helpers hand FrameFixture a build delegate that also fills a holder
 * object, so the holder's fields are usable only once Boot has built the scene. A frame test then
 * sets static fields of the game or of FakeBoard, advances the driver's clock and reads the text
 * elements. Constructing the fixture resets those statics, so values meant to be there at Boot
 * have to be set between the two.
 */
using Kettlemoor.Engine;
using Kettlemoor.Engine.Testing;

namespace Kettlemoor.Tests.Frame;

public class HeadUpCounterTests
{
    private sealed class Texts
    {
        public Text Moves = null!, Score = null!, Back = null!, Free = null!, Third = null!;
    }

    private static Text Counter<T>(string name) where T : HeadUpCounter, new()
    {
        Text text = FrameFixture.Label(name);
        text.GameObject.AddComponent<T>();
        return text;
    }

    private static (FrameFixture fixture, Texts texts) Hud()
    {
        var t = new Texts();
        var fixture = new FrameFixture("HudScene", () =>
        {
            t.Moves = Counter<MovesManager>("movz");
            t.Score = Counter<ScoreManager>("scor");
            t.Back = Counter<BMleft>("bm");
            t.Free = Counter<FMleft>("fm");
            t.Third = Counter<NDleft>("nd");
        });
        return (fixture, t);
    }

    /// <summary>
    /// m1on and m2on are extras for the BMleft and FMleft counters: above zero they are appended,
    /// as 0 and 2 give "0 + 2"; zero or less leaves the plain number, as 43 and -2 give "43". The
    /// counts themselves are not clamped, so -1 stays "-1".
    /// </summary>
    [Theory]
    [InlineData(12, 0, 8, 0, 4, 0, 3, "Moves left: 12", "Score: 0", "8", "4", "3")]
    [InlineData(-1, 1250, 0, 2, 3, 1, 10, "Moves left: -1", "Score: 1250", "0 + 2", "3 + 1", "10")]
    [InlineData(0, -10, -1, 0, 43, -2, 0, "Moves left: 0", "Score: -10", "-1", "43", "0")]
    public void Each_counter_writes_its_text_every_frame(
        int moves, int score, int bm, int m1on, int fm, int m2on, int nd,
        string movesText, string scoreText, string bmText, string fmText, string ndText)
    {
        var (fixture, t) = Hud();
        using (fixture)
        {
            // Planted after the fixture's reset, so the zero below shows that starting the scene
            // puts the score back to 0.
            ScoreManager.score = 999;
            fixture.Driver.Boot("HudScene");
            Assert.Equal("Score: 0", t.Score.Value);

            MovesManager.moves = moves;
            ScoreManager.score = score;
            BMleft.movesleft = bm;
            FMleft.movesleft = fm;
            NDleft.movesleft = nd;
            InventoryScript.m1on = m1on;
            InventoryScript.m2on = m2on;
            fixture.Driver.Frame();
            Assert.Equal((movesText, scoreText, bmText, fmText, ndText), (t.Moves.Value, t.Score.Value, t.Back.Value, t.Free.Value, t.Third.Value));

            // Rewritten even when nothing changed.
            t.Moves.Value = "";
            fixture.Driver.Frame();
            Assert.Equal(movesText, t.Moves.Value);
        }
    }
}

public class NarrationTests
{
    private sealed class Lines
    {
        public TextSmooth2 Opening = null!;
        public TextSmooth3 Instruction = null!;
        public TextSmooth4 Closing = null!;
    }

    private static (FrameFixture fixture, Lines lines) Scene(string sceneName, string? board)
    {
        var lines = new Lines();
        var fixture = new FrameFixture(sceneName, () =>
        {
            var o = new GameObject("Narrator");
            lines.Opening = o.AddComponent<TextSmooth2>();
            lines.Opening.unfo2 = FrameFixture.Label("unfo2");
            lines.Instruction = o.AddComponent<TextSmooth3>();
            lines.Instruction.unfo3 = FrameFixture.Label("unfo3");
            lines.Closing = o.AddComponent<TextSmooth4>();
            lines.Closing.unfo4 = FrameFixture.Label("unfo4");
            foreach (var t in new[] { lines.Opening.unfo2, lines.Instruction.unfo3, lines.Closing.unfo4 })
            {
                // A marker to tell the cases apart: reading it back means the element was not
                // written, while an empty string means that typing has begun and cleared it.
                t.Value = "as built";
            }
        }, board);
        return (fixture, lines);
    }

    [Fact]
    public void The_opening_line_of_level_one_gains_a_letter_every_4_34ths_of_a_second()
    {
        var (fixture, lines) = Scene("GameScene1org", "GameGrid");
        using (fixture)
        {
            fixture.Driver.Boot("GameScene1org");
            string line = "Welcome to the Kettlemoor Academy!";
            Assert.Equal(34, line.Length);
            Assert.Equal(4f / 34f, lines.Opening.singleKeyDuration);
            // At 4 / 34, about 0.118 seconds a letter, 3 seconds make 25.5 letters, so 25 are out;
            // after 4.1 seconds the whole line is.
            fixture.Driver.Advance(3);
            Assert.Equal(line[..25], lines.Opening.unfo2.Value);
            Assert.True(lines.Opening.unfo2.GameObject.ActiveSelf);
            fixture.Driver.Advance(1.1);
            Assert.Equal(line, lines.Opening.unfo2.Value);
        }
    }

    [Fact]
    public void The_instruction_line_waits_six_seconds_even_when_the_step_moves_on_early()
    {
        var (fixture, lines) = Scene("GameScene1org", "GameGrid");
        using (fixture)
        {
            fixture.Driver.Boot("GameScene1org");
            // Step 1 swaps the visible elements, but the instruction's typing keeps to its own
            // delay, so at 5.5 seconds the line is visible and still unwritten.
            FakeBoard.txpl = 1;
            fixture.Driver.Advance(5.5);
            Assert.False(lines.Opening.unfo2.GameObject.ActiveSelf);
            Assert.True(lines.Instruction.unfo3.GameObject.ActiveSelf);
            Assert.Equal("as built", lines.Instruction.unfo3.Value);

            // Typed on while hidden, too: shown late, it already holds what its clock allows.
            fixture.Driver.Advance(3.5);
            string text = Narration.OfScene("GameScene1org")!.Instruction;
            // The line takes 6 seconds to type, so a letter takes 6 / length. The count runs from
            // the script's own start time, and one letter of slack allows for a letter falling due
            // between two frames.
            int due = (int)((fixture.Driver.Time - lines.Instruction.timeStarted) / (6.0 / text.Length));
            Assert.InRange(lines.Instruction.unfo3.Value.Length, due - 1, due);
            Assert.StartsWith(lines.Instruction.unfo3.Value, text, StringComparison.Ordinal);
        }
    }

    [Fact]
    public void The_closing_line_starts_with_the_board_signal_and_level_one_keeps_the_guided_tap_flag()
    {
        var (fixture, lines) = Scene("GameScene1org", "GameGrid");
        using (fixture)
        {
            TextSmooth4.svurshise = true;
            fixture.Driver.Boot("GameScene1org");
            Assert.True(TextSmooth4.svurshise);
            Assert.False(lines.Closing.unfo4.GameObject.ActiveSelf);

            fixture.Driver.Advance(20);
            FakeBoard.txpl = 2;
            FakeBoard.txpll = true;
            fixture.Driver.Frame();
            Assert.True(lines.Closing.unfo4.GameObject.ActiveSelf);
            Assert.Equal("as built", lines.Closing.unfo4.Value);

            FakeBoard.txpll2 = true;
            // Lowered first, so that the true below can come only from the script's handling of
            // the signal. The script also takes the signal back, so one signal starts the line
            // once.
            TextSmooth4.svurshise = false;
            fixture.Driver.Frame();
            Assert.False(FakeBoard.txpll2);
            Assert.True(TextSmooth4.svurshise);
            Assert.Equal("", lines.Closing.unfo4.Value);
            fixture.Driver.Advance(5.1);
            Assert.Equal("Great shot, now continue and make 200 points to complete the level!", lines.Closing.unfo4.Value);
            Assert.False(lines.Opening.unfo2.GameObject.ActiveSelf);
            Assert.False(lines.Instruction.unfo3.GameObject.ActiveSelf);
        }
    }

    [Fact]
    public void Other_closing_line_scenes_clear_the_guided_tap_flag()
    {
        var (fixture, lines) = Scene("GameScene3org", "GameGrid3org");
        using (fixture)
        {
            // The lines belong to a first play: they appear when the progress is the level just
            // before this one, here 4 for level 5. Saving keeps the stored value in step with the
            // field before Boot.
            GameGrid.wlvlcomp = 4;
            GameGrid.Save();
            TextSmooth4.svurshise = true;
            fixture.Driver.Boot("GameScene3org");
            Assert.False(TextSmooth4.svurshise);
            Assert.Equal(3.5f / lines.Opening.textToType!.Length, lines.Opening.singleKeyDuration);
            Assert.Equal("Great! Now you can make the match!", lines.Closing.textToType);
        }
    }

    [Fact]
    public void A_replay_shows_no_line_and_never_touches_the_elements()
    {
        var (fixture, lines) = Scene("GameScene1org", "GameGrid");
        using (fixture)
        {
            // Progress 1 means that level one is done, so no line is chosen, and the three
            // elements stay visible and unwritten even with the board step at 1 and 8 seconds
            // gone.
            GameGrid.wlvlcomp = 1;
            GameGrid.Save();
            TextSmooth4.svurshise = true;
            fixture.Driver.Boot("GameScene1org");
            FakeBoard.txpl = 1;
            fixture.Driver.Advance(8);
            Assert.Null(lines.Opening.textToType);
            Assert.True(TextSmooth4.svurshise);
            foreach (var t in new[] { lines.Opening.unfo2, lines.Instruction.unfo3, lines.Closing.unfo4 })
            {
                Assert.Equal("as built", t.Value);
                Assert.True(t.GameObject.ActiveSelf);
            }
        }
    }

    [Fact]
    public void A_board_step_left_from_an_earlier_scene_hides_the_opening_from_the_first_frame()
    {
        var (fixture, lines) = Scene("GameScene38norg", "GameGrid12org");
        using (fixture)
        {
            GameGrid.wlvlcomp = 42;
            GameGrid.Save();
            // The fixture's constructor has just set this step to 0; setting it again before Boot
            // plays the part of a static value that outlives its scene.
            FakeBoard.txpl = 1;
            fixture.Driver.Boot("GameScene38norg");
            Assert.False(lines.Opening.unfo2.GameObject.ActiveSelf);
            Assert.Equal("Oh, no! Watch out, this is a spider!", lines.Opening.textToType);
            Assert.Null(lines.Closing.textToType);
        }
    }

    [Fact]
    public void On_the_first_map_the_lines_follow_the_map_narrator()
    {
        var (fixture, lines) = Scene("MapScene", null);
        using (fixture)
        {
            fixture.Driver.Boot("MapScene");
            Assert.True(lines.Opening.unfo2.GameObject.ActiveSelf);
            Assert.False(lines.Instruction.unfo3.GameObject.ActiveSelf);
            // There is no board here, so this flag takes the place of the board step: raising it
            // swaps the opening for the instruction within one frame.
            Version1animScript.kogaStartUsta = true;
            fixture.Driver.Frame();
            Assert.False(lines.Opening.unfo2.GameObject.ActiveSelf);
            Assert.True(lines.Instruction.unfo3.GameObject.ActiveSelf);
            Assert.Null(lines.Closing.textToType);
        }
    }

    [Fact]
    public void Every_narrated_scene_is_a_catalogue_scene_at_its_level_before()
    {
        foreach (var lines in Narration.Scenes.Where(l => !l.OnMap))
        {
            // Single throws unless exactly one level has the scene name, so a misspelt or doubled
            // name fails too. Progress is the level minus one, so the lines of level 5 carry
            // progress 4.
            var entry = LevelCatalogue.Levels.Single(l => l.SceneName == lines.SceneName);
            Assert.Equal(entry.Level - 1, lines.Progress);
            Assert.Equal(entry.BoardClass, lines.BoardClass);
        }

        Assert.Equal(21, Narration.Scenes.Count);
        Assert.Equal(8, Narration.Scenes.Count(l => l.Closing is not null));
        Assert.Contains("it`s", Narration.OfScene("GameScene2org")!.Opening, StringComparison.Ordinal);
        Assert.Equal(5f, Narration.OfScene("GameScene44norg")!.ClosingSeconds);
        Assert.Equal(4f, Narration.OfScene("GameScene4org")!.ClosingSeconds);
    }
}
