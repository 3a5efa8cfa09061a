/*
 * Checks the effects that run beside a level's board: the camera fit, the blinking moves text, the
 * wiggling offer button, the shining move buttons, the stars and the failed-level animation.
 * EffectsScene.Make wires an AdditionalEffects component to plain objects in the fixture's scene
 * callback; the tests then call Boot, step frames and read the objects. Static fields of the
 * board, the move counters and the progress carry the input: what the scene reads at load is set
 * before Boot, while events such as the level's end are raised after it. The last test calls
 * LvlFailedEffect directly on an array of pieces.
 */
using Kettlemoor.Engine;
using Kettlemoor.Engine.Testing;

namespace Kettlemoor.Tests.Frame;

/// <summary>A level scene of the test's own holding the scene effects and their objects.</summary>
internal sealed class EffectsScene
{
    public AdditionalEffects Fx = null!;
    public Camera Camera = null!;

    public static (FrameFixture fixture, EffectsScene scene) Make(string sceneName, string? fakeBoard = null, DriverOptions? options = null, Action<EffectsScene>? also = null)
    {
        var scene = new EffectsScene();
        var fixture = new FrameFixture(sceneName, () =>
        {
            // The camera tests add their offsets to this start position, so changing it changes
            // their expected values.
            scene.Camera = FrameFixture.MainCamera(new Vector3(3, 5, -10));
            var fx = new GameObject("AdditionalEffects").AddComponent<AdditionalEffects>();
            fx.mySystem = new GameObject("mySystem");
            fx.mySystem.AddComponent<Particles>();
            fx.mvslft = FrameFixture.Label("mvslft");
            fx.shineFreeBtnAnim = new GameObject("freeBtn").AddComponent<Animator>();
            fx.shineBackBtnAnim = new GameObject("backBtn").AddComponent<Animator>();
            fx.zvezda11 = new GameObject("stars").AddComponent<Animator>();
            fx.zvezda1 = FrameFixture.Picture("zvezda1");
            fx.zvezda2 = FrameFixture.Picture("zvezda2");
            fx.zvezda3 = FrameFixture.Picture("zvezda3");
            // At height 800 the shine counters run; the shine test lowers this object to 600 to
            // stop them.
            fx.zaProverka = FrameFixture.Picture("zaProverka", 540, 800).GameObject;
            fx.caseImg = FrameFixture.Picture("caseImg");
            fx.extraMovesBtn = FrameFixture.Btn("extraMovesBtn");
            fx.extraMovesBtn.GetComponent<UiRect>()!.Size = new Vector2(210, 85);
            scene.Fx = fx;
            also?.Invoke(scene);
        }, fakeBoard, options);
        return (fixture, scene);
    }
}

public class CameraFitTests
{
    [Fact]
    public void A_portrait_phone_window_moves_the_camera_by_the_aspect_factor_on_an_early_level()
    {
        var (fixture, scene) = EffectsScene.Make("GameScene1org", "GameGrid", new DriverOptions { ScreenWidth = 1080, ScreenHeight = 1920 });
        using (fixture)
        {
            fixture.Driver.Boot("GameScene1org");
            float f = AdditionalEffects.AspectFactor(1080, 1920);
            Assert.Equal(-2.1604939f, f, 6);
            Assert.Equal(4f, scene.Camera.OrthographicSize);
            Assert.Equal(new Vector3(-1, -1, 1), scene.Fx.ZoomFactor);
            Vector3 p = scene.Camera.Transform.Position;
            // Each coordinate is the start plus the fit's component times f. With f about -2.16, x
            // is 3 + (-1)(-2.16) = 5.16, y is 7.16 in the same way, and z is -10 + (1)(-2.16) =
            // -12.16.
            Assert.Equal(3f + 2.1604939f, p.x, 5);
            Assert.Equal(5f + 2.1604939f, p.y, 5);
            Assert.Equal(-10f - 2.1604939f, p.z, 5);

            // Recomputed from the start position every frame: it does not drift.
            fixture.Driver.Frames(5);
            Assert.Equal(p, scene.Camera.Transform.Position);
        }
    }

    /// <summary>
    /// Both windows are 16:9, where the aspect factor is 0, so the fit's multiples of it add
    /// nothing to the start position.
    /// </summary>
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void A_window_of_the_layout_aspect_leaves_the_camera_where_it_stands(int width, int height)
    {
        var (fixture, scene) = EffectsScene.Make("GameScene14norg", "GameGrid15norg", new DriverOptions { ScreenWidth = width, ScreenHeight = height });
        using (fixture)
        {
            fixture.Driver.Boot("GameScene14norg");
            Assert.Equal(new Vector3(3, 5, -10), scene.Camera.Transform.Position);
        }
    }

    /// <summary>
    /// The window stays 1080 by 1920 while the display varies, so the fit must follow the display.
    /// Orientation does not matter: 1536 by 2048 and 1024 by 768 give one fit. On the same display
    /// the scene decides: at 1080 by 1920 GameScene2norg gets size 4 and GameScene6org 4.7.
    /// </summary>
    [Theory]
    [InlineData("GameScene14norg", 1536, 2048, 6f, 2f, -0.5f)]
    [InlineData("GameScene14norg", 1024, 768, 6f, 2f, -0.5f)]
    [InlineData("GameScene2norg", 768, 1024, 5f, 1f, -0.5f)]
    [InlineData("GameScene10norg", 2732, 2048, 5f, 1f, -0.5f)]
    [InlineData("GameScene2norg", 1080, 1920, 4f, -1f, -1f)]
    [InlineData("GameScene6org", 1080, 1920, 4.7f, -1f, 1f)]
    [InlineData("GameScene43norg", 1080, 1920, 4.7f, -1f, 1f)]
    [InlineData("MenuScene", 2048, 1536, 6f, 2f, -0.5f)]
    public void The_display_resolution_and_the_board_size_choose_the_fit(string sceneName, int width, int height, float size, float right, float up)
    {
        var options = new DriverOptions { ScreenWidth = 1080, ScreenHeight = 1920, DisplayWidth = width, DisplayHeight = height };
        var (fixture, scene) = EffectsScene.Make(sceneName, options: options);
        using (fixture)
        {
            fixture.Driver.Boot(sceneName);
            Assert.Equal(size, scene.Camera.OrthographicSize);
            Assert.Equal(new Vector3(right, up, 1), scene.Fx.ZoomFactor);
            Assert.Equal(60, Application.TargetFrameRate);
        }
    }

    /// <summary>
    /// The index counts from 0 and is not the number in the scene name: GameScene50norg has index
    /// 39. Scenes without a level, such as MapScene, give NoLevel.
    /// </summary>
    [Theory]
    [InlineData("GameScene1org", 0)]
    [InlineData("GameScene50norg", 39)]
    [InlineData("GameScene43norg", AdditionalEffects.NoLevel)]
    [InlineData("MapScene", AdditionalEffects.NoLevel)]
    public void The_scene_name_gives_the_level(string sceneName, int index)
    {
        var (fixture, scene) = EffectsScene.Make(sceneName);
        using (fixture)
        {
            fixture.Driver.Boot(sceneName);
            Assert.Equal(index, scene.Fx.whichLevelItIs);
        }
    }
}

public class AttentionEffectsTests
{
    /// <summary>
    /// One cycle holds sixteen alpha values: 1.0 down to 0.3 in steps of 0.1, then 0.2 up to 0.9.
    /// The blinking is off at 4 moves and starts at 3, and a cycle runs to its end even if the
    /// count changes midway.
    /// </summary>
    [Fact]
    public void The_moves_left_text_blinks_in_sixteen_steps_and_a_started_cycle_completes()
    {
        var (fixture, scene) = EffectsScene.Make("GameScene2norg", "GameGrid", new DriverOptions { FrameTime = 0.02 });
        using (fixture)
        {
            MovesManager.moves = 4;
            fixture.Driver.Boot("GameScene2norg");
            fixture.Driver.Advance(1);
            Assert.Equal(1f, scene.Fx.mvslft.Color.a);

            MovesManager.moves = 3;
            var alphas = new List<float>();
            for (int i = 0; i < 200; i++)
            {
                fixture.Driver.Frame();
                float a = scene.Fx.mvslft.Color.a;
                // Only changes are recorded, so an alpha held for several frames counts once and
                // the list reads as the sequence of steps.
                if (alphas.Count == 0 || alphas[^1] != a)
                {
                    alphas.Add(a);
                }

                // The 17th value is the 1.0 that opens the second cycle. Setting the count to 0
                // here must neither cut that cycle short nor allow a third, so the list ends at 32
                // values.
                if (alphas.Count == 17)
                {
                    // The second cycle has begun; the count drops to none meanwhile.
                    MovesManager.moves = 0;
                }
            }

            Assert.Equal(1f, alphas[0]);
            Assert.Equal(0.3f, alphas[7], 5);
            Assert.Equal(0.2f, alphas[8], 5);
            Assert.Equal(0.9f, alphas[15], 5);
            Assert.All(alphas.Take(8).Zip(alphas.Skip(1).Take(7)), p => Assert.Equal(-0.1f, p.Second - p.First, 5));

            // Two whole cycles of sixteen values and the alpha left at the last one, 0.9.
            Assert.Equal(32, alphas.Count);
            Assert.Equal(alphas.Take(16), alphas.Skip(16));
            Assert.Equal(alphas[15], scene.Fx.mvslft.Color.a);
            Assert.True(scene.Fx.bml);
        }
    }

    [Fact]
    public void The_extra_moves_button_wiggles_once_for_190_frames_and_ends_as_it_began()
    {
        var (fixture, scene) = EffectsScene.Make("GameScene13norg", "GameGrid10org");
        using (fixture)
        {
            fixture.Driver.Boot("GameScene13norg");
            Transform button = scene.Fx.extraMovesBtn!.Transform;
            FakeBoard.startOfextraMoves = true;
            fixture.Driver.Frame();
            Assert.True(scene.Fx.extraMovesBool);
            Assert.NotEqual(Quaternion.Identity, button.LocalRotation);

            // The wiggle's first frame has already run above, so the count starts at 1. The loop
            // relies on the wiggle being the scene's only running sequence.
            int frames = 1;
            while (fixture.Driver.Runtime.RunningSequences > 0)
            {
                fixture.Driver.Frame();
                frames++;
                if (frames == 20)
                {
                    Assert.NotEqual(new Vector2(210, 85), scene.Fx.extraMovesBtn!.GetComponent<UiRect>()!.Size);
                }
            }

            // 190 turns, one a frame, and the frame in which the sequence ends.
            Assert.Equal(191, frames);
            Assert.Equal(0f, button.EulerAngles.z, 3);
            Assert.Equal(new Vector2(210, 85), scene.Fx.extraMovesBtn!.GetComponent<UiRect>()!.Size);

            // A second offer in the same scene does not wiggle again.
            FakeBoard.startOfextraMoves = false;
            // The flag drops for one frame and rises again, which makes a fresh offer;
            // extraMovesBool was set by the first one.
            fixture.Driver.Frame();
            FakeBoard.startOfextraMoves = true;
            fixture.Driver.Frame();
            Assert.Equal(0, fixture.Driver.Runtime.RunningSequences);
        }
    }

    [Fact]
    public void A_board_without_the_offer_never_wiggles()
    {
        var (fixture, scene) = EffectsScene.Make("GameScene11org", "GameGrid11org");
        using (fixture)
        {
            LevelBoards.StandIn(new FakeBoard("GameGrid11org") { HasOffer = false });
            fixture.Driver.Boot("GameScene11org");
            fixture.Driver.Frames(3);
            Assert.False(scene.Fx.extraMovesBool);
        }
    }

    /// <summary>
    /// With frames of 0.1 s, 7 s are 70 frames, so the first shine falls on frame 71 and its half
    /// second ends by frame 76. The next one comes after frame 120. The free button stays dark
    /// because its movesleft is 0.
    /// </summary>
    [Fact]
    public void The_special_move_buttons_shine_after_seven_seconds_for_half_a_second_then_every_five()
    {
        var (fixture, scene) = EffectsScene.Make("GameScene13norg", "GameGrid10org", new DriverOptions { FrameTime = 0.1 });
        using (fixture)
        {
            BMleft.movesleft = 2;
            FMleft.movesleft = 0;
            fixture.Driver.Boot("GameScene13norg");
            Animator back = scene.Fx.shineBackBtnAnim!, free = scene.Fx.shineFreeBtnAnim!;

            var on = new List<int>();
            // Boot has run the first frame, so i starts at 2 and matches the frame number.
            for (int i = 2; i <= 140; i++)
            {
                fixture.Driver.Frame();
                if (back.GetBool("animateBackBtn"))
                {
                    on.Add(i);
                }
            }

            Assert.False(free.GetBool("animateFreeBtn"));
            Assert.Equal(71, on[0]);
            Assert.Contains(on, f => f > 120);
            Assert.DoesNotContain(on, f => f > 76 && f < 120);

            // With the check object low on the screen the counters stand still.
            back.SetBool("animateBackBtn", false);
            scene.Fx.zaProverka.Transform.Position = new Vector3(540, 600, 0);
            float before = scene.Fx.sfba2;
            fixture.Driver.Frames(100);
            Assert.Equal(before, scene.Fx.sfba2);
            Assert.False(back.GetBool("animateBackBtn"));
        }
    }

    /// <summary>
    /// Both buttons have moves left, so only the level keeps them from shining: the counter still
    /// stands at its starting 7 after 10 s.
    /// </summary>
    [Fact]
    public void Levels_one_and_two_never_shine()
    {
        var (fixture, scene) = EffectsScene.Make("GameScene1org", "GameGrid", new DriverOptions { FrameTime = 0.1 });
        using (fixture)
        {
            BMleft.movesleft = 3;
            FMleft.movesleft = 3;
            fixture.Driver.Boot("GameScene1org");
            fixture.Driver.Advance(10);
            Assert.Equal(7f, scene.Fx.sfba2);
            Assert.False(scene.Fx.shineBackBtnAnim!.GetBool("animateBackBtn"));
        }
    }

    /// <summary>
    /// Whether the level was won before is taken at load: isFirstTime[12] is set to true before the
    /// level ends in both cases, and the celebration still follows the value that was there at
    /// Boot.
    /// </summary>
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void The_level_end_animates_earned_stars_and_celebrates_only_a_first_attempt_win(bool wonBefore, bool celebrates)
    {
        var (fixture, scene) = EffectsScene.Make("GameScene13norg", "GameGrid10org");
        using (fixture)
        {
            GameGrid.isFirstTime[12] = wonBefore;
            fixture.Driver.Boot("GameScene13norg");
            Assert.False(scene.Fx.mySystem.ActiveSelf);

            Sprite full = Resources.LoadSprite("Prefabs/pulnaStar")!;
            scene.Fx.zvezda1.Sprite = full;
            scene.Fx.zvezda3.Sprite = full;
            // A star counts as earned when its sprite is the full star, not when it merely has
            // one: this star gets another picture and must stay still.
            scene.Fx.zvezda2.Sprite = Resources.LoadSprite(LevelFrameResources.RedPatron);
            scene.Fx.shineBackBtnAnim!.SetBool("animateBackBtn", true);
            GameGrid.isFirstTime[12] = true;
            FakeBoard.lvlfinished = true;
            fixture.Driver.Frame();

            Animator stars = scene.Fx.zvezda11;
            Assert.True(stars.GetBool("zvezda1go"));
            Assert.False(stars.GetBool("zvezda2go"));
            Assert.True(stars.GetBool("zvezda3go"));
            Assert.False(scene.Fx.shineBackBtnAnim!.GetBool("animateBackBtn"));
            Assert.Equal(celebrates, scene.Fx.mySystem.ActiveSelf);
        }
    }
}

public class LevelFailedTests
{
    /// <summary>A board of plain bandits (kind by column) with some special pieces; every controller off.</summary>
    private static GridItem[,] Board(int columns, int rows)
    {
        // Kinds run from 0 to 3 by (x + y) % 4, so piece (6, 9) is kind 3. The controllers start
        // disabled, which lets the tests see which ones the effect switched on.
        var items = new GridItem[columns, rows];
        for (int x = 0; x < columns; x++)
        {
            for (int y = 0; y < rows; y++)
            {
                var o = new GameObject($"Sprite [{x}][{y}]");
                o.AddComponent<Animator>().Enabled = false;
                var piece = o.AddComponent<GridItem>();
                piece.x = x;
                piece.y = y;
                piece.id = (x + y) % 4;
                items[x, y] = piece;
            }
        }

        return items;
    }

    private static Animator Controller(GridItem piece) => piece.GetComponent<Animator>()!;

    /// <summary>
    /// A plain piece gets one bool chosen by its id: 1 gives tryAnimSprite2 and 2 gives
    /// tryAnimSprite3. The corner cells (0, 1) and (8, 1) and the marked pieces have their
    /// controller switched on with no bool set, while row 0 and the ids 8 and 52 are left alone.
    /// </summary>
    [Fact]
    public void On_a_nine_column_board_plain_bandits_play_their_colour_and_marked_or_special_pieces_do_not()
    {
        GridItem[,] items = null!;
        var (fixture, scene) = EffectsScene.Make("GameScene14norg", "GameGrid15norg", also: s =>
        {
            items = Board(9, 12);
            items[8, 2].id = 1;
            items[3, 4].id2 = 1;
            items[3, 5].id3 = 1;
            items[4, 4].id = 8;
            items[4, 5].id = 52;
            // An empty cell must be stepped over, and so must the piece destroyed after Boot,
            // whose array entry is still set.
            items[5, 5] = null!;
            s.Fx.caseImg.GameObject.SetActive(false);
            FakeBoard._items = items;
        });
        using (fixture)
        {
            fixture.Driver.Boot("GameScene14norg");
            World.Destroy(items[6, 6].GameObject);
            FakeBoard.lvlfinished = true;
            fixture.Driver.Frame();
            Assert.False(scene.Fx.afterLvlfailedBool);

            // It waits for the failure panel's case image.
            scene.Fx.caseImg.GameObject.SetActive(true);
            fixture.Driver.Frame();
            Assert.True(scene.Fx.afterLvlfailedBool);

            Assert.True(Controller(items[8, 2]).GetBool("tryAnimSprite2"));
            Assert.True(Controller(items[0, 2]).GetBool("tryAnimSprite3"));
            foreach (var corner in new[] { items[0, 1], items[8, 1] })
            {
                Assert.True(Controller(corner).Enabled);
                Assert.Empty(Controller(corner).Parameters);
            }

            foreach (var marked in new[] { items[3, 4], items[3, 5] })
            {
                Assert.True(Controller(marked).Enabled);
                Assert.Empty(Controller(marked).Parameters);
            }

            foreach (var untouched in new[] { items[4, 4], items[4, 5], items[2, 0], items[6, 6] })
            {
                Assert.False(Controller(untouched).Enabled);
                Assert.Empty(Controller(untouched).Parameters);
            }

            // Once per scene load.
            Controller(items[8, 2]).SetBool("tryAnimSprite2", false);
            // The bool was cleared by hand, so it would return in this frame if the effect ran
            // again.
            fixture.Driver.Frame();
            Assert.False(Controller(items[8, 2]).GetBool("tryAnimSprite2"));
        }
    }

    /// <summary>
    /// With 7 columns the corners are (0, 1) and (6, 1), so the right one follows the board's
    /// width. Piece (6, 2) is kind 8 % 4 = 0, which plays tryAnimSprite11; piece (6, 9) is kind 3
    /// and plays tryAnimSprite4.
    /// </summary>
    [Fact]
    public void On_a_seven_column_board_the_corner_cells_are_the_ends_of_row_one()
    {
        GridItem[,] items = null!;
        using var fixture = new FrameFixture("LevelFailed", () => items = Board(7, 10));
        fixture.Driver.Boot("LevelFailed");
        AdditionalEffects.LvlFailedEffect(items);
        Assert.Empty(Controller(items[6, 1]).Parameters);
        Assert.Empty(Controller(items[0, 1]).Parameters);
        Assert.True(Controller(items[6, 2]).GetBool("tryAnimSprite11"));
        Assert.True(Controller(items[6, 9]).GetBool("tryAnimSprite4"));
        // Row 0 is left out, so 9 of the 10 rows take part: 7 * 9 = 63 pieces, less the two
        // corners, gives 61.
        Assert.Equal(7 * 9 - 2, items.Cast<GridItem>().Count(p => Controller(p).Parameters.Count == 1));
    }
}
