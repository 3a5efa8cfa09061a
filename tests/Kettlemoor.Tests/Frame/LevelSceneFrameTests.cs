/*
 * Runs whole level scenes with their real boards and checks what surrounds the board: pause panel,
 * lives, counters, goal row, narration, fade and level-end effects. A harness opens a level with
 * chosen progress, and tests reach the parts by object name or through the LevelSceneFrame
 * component on the GameGrid object. They click buttons or change the game's static fields, then
 * advance the driver long enough for panels and transitions to finish before looking. Results are
 * read from scene objects and from static fields such as TextSmooth.ammoW.
 */
using Kettlemoor.Engine;
using Kettlemoor.Engine.Testing;

namespace Kettlemoor.Tests.Frame;

/// <summary>The frame on the game's own level scenes of levels 1 and 2, with the real board.</summary>
public class LevelSceneFrameTests
{
    /// <summary>
    /// Takes a build index, not a level number: 3 is level 1 and 16 is level 2. The progress given
    /// as highest makes 2 on level 2 a replay and 0 on level 1 a first play. With settle off, the
    /// pause tests let 1.6 seconds pass themselves before they click.
    /// </summary>
    private static Board.BoardHarness Level(int buildIndex, int lives, int highest) =>
        Board.BoardHarness.Level(buildIndex, wlvlcomp: highest, wlvlfail: highest, lives: lives, settle: false);

    private static LevelSceneFrame Frame(Driver d) => d.Get("GameGrid").GetComponent<LevelSceneFrame>()!;

    [Fact]
    public void The_board_class_of_levels_one_and_two_is_reached_by_its_catalogue_name()
    {
        using var h = Level(16, lives: 5, highest: 2);
        Driver d = h.D;
        Kettlemoor.Board board = LevelBoards.OfScene("GameScene2norg")!;
        GameGrid.canPlay = true;
        board.CloseInput();
        Assert.False(GameGrid.canPlay);
        GameGrid.lvlfinished = true;
        Assert.True(board.Finished && LevelBoards.AnyFinished());
        Assert.Same(GameGrid._items, board.Grid);
        Assert.False(board.HasExtraMovesOffer);
        Assert.Same(board, LevelBoards.Live);
    }

    [Fact]
    public void Retry_on_level_two_with_three_lives_reloads_it_through_the_loading_scene()
    {
        using var h = Level(16, lives: 3, highest: 2);
        Driver d = h.D;
        LevelSceneFrame frame = Frame(d);
        PauseScript pause = frame.Pause;
        d.Advance(1.6);
        InventoryScript.m1on = 2;
        InventoryScript.m2on = 1;
        InventoryScript.SaveShop();

        Assert.True(d.Click(pause.PauseBtn));
        d.Advance(1.05);
        Assert.True(d.Click(pause.newRetryBtn));
        d.Advance(1.55);
        Assert.True(pause.RetryQuitBtn.GameObject.ActiveInHierarchy);
        Assert.Equal("Retry", pause.retryOrQuit.Value);
        // Taken before the click, as the patron of the spent life starts to fall with it. With
        // three lives that is patron3new, and patron2new has to stay exactly where it is.
        float patronHeight = pause.patron3new.Transform.Position.y;
        Assert.True(d.Click(pause.RetryQuitBtn));
        Assert.False(GameGrid.canPlay);
        Assert.Equal(2, TextSmooth.ammoW);
        Assert.False(pause.patron3new.GetComponent<Body2D>()!.IsKinematic);
        // The spent life's patron drops away as a piece falls on the screen: half a second, some 290 canvas pixels.
        d.Advance(0.5);
        Assert.InRange(patronHeight - pause.patron3new.Transform.Position.y, 250f, 330f);
        Assert.Equal(patronHeight, pause.patron2new.Transform.Position.y);

        // Overwritten with 0 first, so that the 2 read back can come only from what the retry had
        // stored.
        TextSmooth.ammoW = 0;
        TextSmooth.LoadAmmo();
        Assert.Equal(2, TextSmooth.ammoW);
        InventoryScript.LoadShop();
        Assert.Equal((0, 0), (InventoryScript.m1on, InventoryScript.m2on));

        // Half a second has passed since the click, so the level is still there at 1.75 seconds
        // and the loading scene has replaced it at 1.8. The level then has 5 seconds to come back.
        d.Advance(1.25);
        Assert.Equal("GameScene2norg", d.SceneName);
        d.Advance(0.05);
        Assert.Equal(16, LoadingScreenManager.sceneToLoad);
        Assert.Equal(LevelCatalogue.LoadingIndex, d.Scene!.BuildIndex);
        Assert.True(d.RunUntil(() => d.SceneName == "GameScene2norg", 5));
    }

    [Fact]
    public void Quit_on_level_one_with_one_life_leaves_none_and_heads_for_the_first_map()
    {
        using var h = Level(3, lives: 1, highest: 4);
        Driver d = h.D;
        PauseScript pause = Frame(d).Pause;
        d.Advance(1.6);
        Assert.True(d.Click(pause.PauseBtn));
        // A retry needs a second life, so with one left only Quit can be used. Quitting still
        // costs that life: the count ends at 0 and patron1new drops.
        Assert.False(pause.newRetryBtn.Interactable);
        d.Advance(1.05);
        Assert.True(d.Click(pause.newQuitBtn));
        d.Advance(1.55);
        Assert.True(d.Click(pause.RetryQuitBtn));
        Assert.Equal(0, TextSmooth.ammoW);
        Assert.False(pause.patron1new.GetComponent<Body2D>()!.IsKinematic);
        d.Advance(1.8);
        Assert.Equal(2, LoadingScreenManager.sceneToLoad);
    }

    [Fact]
    public void Play_on_from_the_confirm_view_closes_the_panel_by_its_fourth_transition()
    {
        using var h = Level(16, lives: 5, highest: 2);
        Driver d = h.D;
        PauseScript pause = Frame(d).Pause;
        d.Advance(1.6);
        d.Click(pause.PauseBtn);
        d.Advance(1.05);
        d.Click(pause.newQuitBtn);
        d.Advance(1.55);
        Assert.True(d.Click(pause.PlayOnBtn));
        // The fourth transition is the one that leaves the confirm view without a retry or a quit,
        // so no life is spent and the count is still 5 at the end.
        Assert.True(pause.newPauseImage.GetComponent<Animator>()!.GetBool("goFourth"));
        d.Advance(1.35);
        Assert.False(pause.newPauseImage.GameObject.ActiveSelf);
        Assert.False(pause.RetryQuitBtn.GameObject.ActiveSelf);
        Assert.Equal(5, TextSmooth.ammoW);
    }

    [Fact]
    public void Level_two_shows_its_counters_from_the_board_start()
    {
        using var h = Level(16, lives: 5, highest: 2);
        Driver d = h.D;
        // One frame lets the counters write their texts. The 16 shown is the number of moves,
        // while the 16 above is a build index.
        d.Frame();
        Assert.Equal("Moves left: 16", d.Get("movz").GetComponent<Text>()!.Value);
        Assert.Equal("Score: 0", d.Get("scor").GetComponent<Text>()!.Value);
        Assert.Equal((3, 3, 3), (BMleft.movesleft, FMleft.movesleft, NDleft.movesleft));
    }

    /// <summary>The BackMoves and FreeMoves every board class grants as its level starts.</summary>
    private static readonly Dictionary<string, (string Back, string Free)> Allowances = new()
    {
        ["GameGrid"] = ("3", "3"),
        ["GameGrid2org"] = ("8", "4"), ["GameGrid3org"] = ("8", "4"), ["GameGrid6norg"] = ("8", "4"), ["GameGrid4org"] = ("8", "4"),
        ["GameGrid8norg"] = ("8", "4"), ["GameGrid5org"] = ("8", "4"), ["GameGrid10norg"] = ("8", "4"),
        ["GameGrid4norg"] = ("8", "43"),
        ["GameGrid6org"] = ("8", "4"), ["GameGrid12norg"] = ("8", "4"),
        ["GameGrid12org"] = ("5", "2"), ["GameGrid29norg"] = ("5", "2"),
    };

    public static TheoryData<int> EveryLevel()
    {
        var built = KettlemoorGame.Scenes.Select(s => s.Name).ToHashSet(StringComparer.Ordinal);
        return new TheoryData<int>(LevelCatalogue.Levels.Where(l => built.Contains(l.SceneName)).Select(l => l.Level));
    }

    /// <summary>
    /// Every level scene shows its five counters above the board for the whole level, whichever special moves its
    /// board offers (levels 1-2 offer none, level 4 no FreeMove): the moves, the score, the BackMoves, the FreeMoves
    /// and the third counter (3 on levels 1-10, 10 from 11 on), each number with a label before it on its line.
    /// </summary>
    [Theory]
    [MemberData(nameof(EveryLevel))]
    public void Every_level_shows_its_five_counters_labelled(int level)
    {
        // A board class without a row in Allowances is expected to grant 6 BackMoves and 3
        // FreeMoves, so a class that grants anything else needs a row there.
        using var h = Board.LevelHarness.Open(level, laterPlay: true);
        Driver d = h.D;
        (string back, string free) = Allowances.GetValueOrDefault(h.Entry.BoardClass, ("6", "3"));
        string third = level <= 10 ? "3" : "10";
        for (int look = 0; look < 2; look++)
        {
            Assert.StartsWith("Moves left: ", Shown(d, "movz"));
            Assert.Equal("Score: ", Shown(d, "scor")[..7]);
            Assert.Equal(third, Shown(d, "ndLeft"));
            // The table holds the grants at the start, so they are compared only at the first
            // look; five seconds later the other three counters and the labels are checked again.
            if (look == 0)
            {
                Assert.Equal((back, free), (Shown(d, "bmLeft"), Shown(d, "fmLeft")));
            }

            foreach (string counter in (string[])["bmLeft", "fmLeft", "ndLeft"])
            {
                GameObject label = d.Get(counter + "Label");
                Assert.True(label.ActiveInHierarchy, $"level {level}: the label of {counter} is hidden");
                Assert.NotEmpty(label.GetComponent<Text>()!.Value);
                Vector3 at = label.Transform.Position, of = d.Get(counter).Transform.Position;
                Assert.True(at.x < of.x && Math.Abs(at.y - of.y) < 1, $"level {level}: the label of {counter} stands at ({at.x}, {at.y}), not before its number ({of.x}, {of.y})");
            }

            d.Advance(5);
        }
    }

    /// <summary>
    /// The top "Goal" row tells of a goal, its tick at its end, or shows nothing: level 27 (no score goal) counts its
    /// bosses and its ghosts in rows of their own.
    /// </summary>
    [Theory]
    [MemberData(nameof(EveryLevel))]
    public void The_top_goal_row_carries_its_tick_or_shows_nothing(int level)
    {
        using var h = Board.LevelHarness.Open(level, laterPlay: true);
        Driver d = h.D;
        GameObject goal = d.Get("golsInfo");
        // A tick belongs to the goal row if it is an active picture further right and less than 1
        // apart in height. Ticks of other rows fail the height test, so they cannot stand in for a
        // missing one.
        bool ticked = d.Scene!.Objects.Any(o => o.ActiveInHierarchy && o.Name.StartsWith("tick", StringComparison.Ordinal) && o.GetComponent<Image>() is not null
            && Math.Abs(o.Transform.Position.y - goal.Transform.Position.y) < 1 && o.Transform.Position.x > goal.Transform.Position.x);
        Assert.True(ticked || goal.GetComponent<Text>()!.Value.Length == 0, $"level {level}: the goal row '{goal.GetComponent<Text>()!.Value}' has no tick");
        if (level == 27)
        {
            Assert.Equal("", goal.GetComponent<Text>()!.Value);
        }
    }

    private static string Shown(Driver d, string name)
    {
        GameObject counter = d.Get(name);
        Assert.True(counter.ActiveInHierarchy, $"the counter {name} is hidden");
        return counter.GetComponent<Text>()!.Value;
    }

    [Fact]
    public void A_first_play_of_level_one_has_its_narration_camera_fit_and_fade()
    {
        using var h = Level(3, lives: 5, highest: 0);
        Driver d = h.D;
        LevelSceneFrame frame = Frame(d);
        Assert.Equal(4f, Camera.Main!.OrthographicSize);
        Assert.Equal(0, frame.Effects.whichLevelItIs);

        // The first play of level 1: the opening line types while the talk runs and the pause button is off.
        d.Advance(2);
        Assert.True(frame.Opening.unfo2.GameObject.ActiveSelf);
        Assert.StartsWith(frame.Opening.unfo2.Value, "Welcome to the Kettlemoor Academy!", StringComparison.Ordinal);
        // An empty text is a prefix of any line, so the check above needs this one to prove that
        // typing has begun.
        Assert.NotEqual("", frame.Opening.unfo2.Value);
        Assert.False(frame.Pause.PauseBtn.Interactable);
        // After 2 of the fade's 3.5 seconds alpha is about 1 - 2 / 3.5 = 0.43, inside this range.
        Assert.InRange(frame.Fade.fadeOverlay.Color.a, 0.3f, 0.6f);
    }
}

public class LevelEndEffectsTests
{
    /// <summary>
    /// Progress 1 means that level 2 has not been won yet, unlike the 2 used in the class above, so
    /// a win here is a first one.
    /// </summary>
    private static Board.BoardHarness Level2() => Board.BoardHarness.Level(16, wlvlcomp: 1, wlvlfail: 1);

    private static AdditionalEffects Effects(Driver d) => d.Get("GameGrid").GetComponent<LevelSceneFrame>()!.Effects;

    [Fact]
    public void A_lost_level_runs_the_failed_animation_once_the_case_image_shows()
    {
        using var h = Level2();
        AdditionalEffects fx = Effects(h.D);
        // Running out of moves at a low score loses the level. The waits follow the order of
        // events: the level finishes first, and the failed animation begins only after that, with
        // the case image showing.
        MovesManager.moves = 0;
        Assert.True(h.D.RunUntil(() => GameGrid.lvlfinished, 10));
        Assert.True(h.D.RunUntil(() => fx.afterLvlfailedBool, 5));
        Assert.True(fx.caseImg.GameObject.ActiveInHierarchy);
        Assert.False(fx.mySystem.ActiveSelf);
        Assert.False(fx.zvezda11.GetBool("zvezda1go"));
    }

    [Fact]
    public void A_first_attempt_win_animates_the_earned_stars_and_celebrates_without_the_failed_animation()
    {
        using var h = Level2();
        AdditionalEffects fx = Effects(h.D);
        ScoreManager.score = 1000;
        Assert.True(h.D.RunUntil(() => GameGrid.lvlfinished, 10));
        Assert.True(h.D.RunUntil(() => fx.zvezda11.GetBool("zvezda1go"), 10));
        h.D.Advance(1);
        Assert.False(fx.afterLvlfailedBool);
        // Index 1 is level 2, as the list counts from 0. This line ties the celebration to the
        // first-time flag, and the next makes sure that both are true and not both false.
        Assert.Equal(GameGrid.isFirstTime[1], fx.mySystem.ActiveSelf);
        Assert.True(fx.mySystem.ActiveSelf);
    }
}
