using Kettlemoor.Engine;
using Kettlemoor.Engine.Testing;

namespace Kettlemoor.Tests.Frame;

/// <summary>The frame on the game's own level scenes of levels 1 and 2, with the real board.</summary>
public class LevelSceneFrameTests
{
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
        Assert.True(d.Click(pause.RetryQuitBtn));
        Assert.False(GameGrid.canPlay);
        Assert.Equal(2, TextSmooth.ammoW);
        Assert.False(pause.patron3new.GetComponent<Body2D>()!.IsKinematic);

        TextSmooth.ammoW = 0;
        TextSmooth.LoadAmmo();
        Assert.Equal(2, TextSmooth.ammoW);
        InventoryScript.LoadShop();
        Assert.Equal((0, 0), (InventoryScript.m1on, InventoryScript.m2on));

        d.Advance(1.75);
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
        d.Frame();
        Assert.Equal("Moves left: 16", d.Get("movz").GetComponent<Text>()!.Value);
        Assert.Equal("Score: 0", d.Get("scor").GetComponent<Text>()!.Value);
        Assert.Equal((3, 3, 3), (BMleft.movesleft, FMleft.movesleft, NDleft.movesleft));
    }

    /// <summary>
    /// A special-move counter shows only under its move's button: level 2 has neither button, level 4 no FreeMove;
    /// the third counter has no button on any level and never shows (its value is kept all the same).
    /// </summary>
    [Theory]
    [InlineData(16, 2, false, false)]
    [InlineData(17, 4, true, false)]
    [InlineData(21, 12, true, true)]
    public void A_special_move_counter_shows_only_under_its_button(int buildIndex, int level, bool back, bool free)
    {
        using var h = Level(buildIndex, lives: 5, highest: level);
        Driver d = h.D;
        d.Advance(1);
        Assert.Equal((back, free, false), (d.Get("bmLeft").ActiveInHierarchy, d.Get("fmLeft").ActiveInHierarchy, d.Get("ndLeft").ActiveInHierarchy));
        Assert.Equal((back, free), (d.Get("backmovebtn").ActiveInHierarchy, d.Get("freemovebtn").ActiveInHierarchy));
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
        Assert.NotEqual("", frame.Opening.unfo2.Value);
        Assert.False(frame.Pause.PauseBtn.Interactable);
        Assert.InRange(frame.Fade.fadeOverlay.Color.a, 0.3f, 0.6f);
    }
}

public class LevelEndEffectsTests
{
    private static Board.BoardHarness Level2() => Board.BoardHarness.Level(16, wlvlcomp: 1, wlvlfail: 1);

    private static AdditionalEffects Effects(Driver d) => d.Get("GameGrid").GetComponent<LevelSceneFrame>()!.Effects;

    [Fact]
    public void A_lost_level_runs_the_failed_animation_once_the_case_image_shows()
    {
        using var h = Level2();
        AdditionalEffects fx = Effects(h.D);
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
        Assert.Equal(GameGrid.isFirstTime[1], fx.mySystem.ActiveSelf);
        Assert.True(fx.mySystem.ActiveSelf);
    }
}
