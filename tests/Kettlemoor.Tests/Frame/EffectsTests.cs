/*
 * Checks the visual effects frame by frame: the lightning bolt, the camera shake, the fading
 * overlay and effects that remove themselves. Helpers build a small scene, boot it and return the
 * fixture with the component to look at, so a test starts from the state just after Boot. Frame
 * times are picked so that durations come out at known numbers of frames. The bolt and the shake
 * are switched by static fields, which constructing a FrameFixture resets, so they are set after
 * it.
 */
using Kettlemoor.Engine;
using Kettlemoor.Engine.Testing;

namespace Kettlemoor.Tests.Frame;

public class LightningTests
{
    private static (FrameFixture fixture, LightingAnim bolt) Bolt(Action<LightingAnim> configure, double frameTime = 1.0 / 60, bool camera = true)
    {
        LightingAnim bolt = null!;
        var fixture = new FrameFixture("LightningScene", () =>
        {
            if (camera)
            {
                FrameFixture.MainCamera(new Vector3(0, 0, -10));
            }

            var o = new GameObject("bolt");
            o.AddComponent<LineRenderer>();
            bolt = o.AddComponent<LightingAnim>();
            bolt.StartPosition = new Vector3(0, 0, 0);
            bolt.EndPosition = new Vector3(4, 2, 0);
            configure(bolt);
        }, options: new DriverOptions { FrameTime = frameTime });
        // The fixture's constructor resets this switch and Boot already draws the first bolt, so
        // it has to be raised between the two.
        LightingAnim.da = true;
        fixture.Driver.Boot("LightningScene");
        return (fixture, bolt);
    }

    /// <summary>
    /// Each generation halves the segments: 0, 1, 6 and 8 generations give 1, 2, 64 and 256 of
    /// them, and one point more. 9 and -1 lie outside the accepted range and give no points at all,
    /// not a clamped bolt.
    /// </summary>
    [Theory]
    [InlineData(0, 2)]
    [InlineData(1, 3)]
    [InlineData(6, 65)]
    [InlineData(8, 257)]
    [InlineData(9, 0)]
    [InlineData(-1, 0)]
    public void A_bolt_has_two_to_the_generations_plus_one_points(int generations, int points)
    {
        var (fixture, bolt) = Bolt(b => b.Generations = generations);
        using (fixture)
        {
            Assert.Equal(points, bolt.lineRenderer.PositionCount);
            Assert.Empty(bolt.segments);
            if (points > 0)
            {
                Assert.Equal(Vector3.Zero, bolt.lineRenderer.GetPosition(0));
                Assert.Equal(new Vector3(4, 2, 0), bolt.lineRenderer.GetPosition(points - 1));
            }
        }
    }

    [Fact]
    public void Seen_flat_every_point_stays_in_the_plane_and_each_point_is_displaced_from_the_straight_line()
    {
        var (fixture, bolt) = Bolt(b => b.Generations = 6);
        using (fixture)
        {
            var points = bolt.lineRenderer.Points;
            // The straight line from (0, 0) to (4, 2) is y = x / 2. One point more than 0.001 off
            // it satisfies the second check, as the two ends lie on the line in any case.
            Assert.All(points, p => Assert.Equal(0f, p.z));
            Assert.Contains(points, p => MathF.Abs(p.y - p.x / 2f) > 1e-3f);
        }
    }

    [Fact]
    public void Start_equal_to_end_gives_a_bolt_of_coinciding_points()
    {
        // The 65 points come from 6 generations, the value the bolt has when a test sets none. A
        // length of zero leaves no displacement, and the exact comparison also rules out a NaN
        // from normalising a zero vector.
        var (fixture, bolt) = Bolt(b => b.EndPosition = b.StartPosition = new Vector3(1, 1, 0));
        using (fixture)
        {
            Assert.Equal(65, bolt.lineRenderer.PositionCount);
            Assert.All(bolt.lineRenderer.Points, p => Assert.Equal(new Vector3(1, 1, 0), p));
        }
    }

    [Fact]
    public void Without_a_camera_the_bolt_is_displaced_in_depth_too()
    {
        var (fixture, bolt) = Bolt(b => b.Generations = 4, camera: false);
        using (fixture)
        {
            Assert.Equal(17, bolt.lineRenderer.PositionCount);
            Assert.Contains(bolt.lineRenderer.Points, p => p.z != 0f);
        }
    }

    /// <summary>
    /// Cells are numbered column + 2 * row on a 2 by 2 sheet, so offset (0.5, 0.5) is cell 3, the
    /// last. PingPong turns back without showing an end cell twice (2, 3, 2), Loop goes from 3 to
    /// 0, and None stays on cell 0.
    /// </summary>
    [Theory]
    [InlineData(LightningBoltAnimationMode.PingPong, new[] { 0, 1, 2, 3, 2, 1, 0, 1, 2 })]
    [InlineData(LightningBoltAnimationMode.Loop, new[] { 0, 1, 2, 3, 0, 1, 2, 3, 0 })]
    [InlineData(LightningBoltAnimationMode.None, new[] { 0, 0, 0, 0 })]
    public void Texture_cells_follow_the_animation_mode(LightningBoltAnimationMode mode, int[] cells)
    {
        // Frames exactly one bolt long: a new bolt every frame.
        var (fixture, bolt) = Bolt(b => { b.Rows = 2; b.Columns = 2; b.AnimationMode = mode; }, frameTime: 0.05);
        using (fixture)
        {
            Assert.Equal(new Vector2(0.5f, 0.5f), bolt.lineRenderer.TextureScale);
            var seen = new List<int>();
            for (int i = 0; i < cells.Length; i++)
            {
                if (i > 0)
                {
                    fixture.Driver.Frame();
                }

                Vector2 offset = bolt.lineRenderer.TextureOffset;
                seen.Add((int)(offset.x * 2) + 2 * (int)(offset.y * 2));
            }

            Assert.Equal(cells, seen);
        }
    }

    [Fact]
    public void Random_cells_stay_inside_the_grid()
    {
        var (fixture, bolt) = Bolt(b => { b.Rows = 1; b.Columns = 4; b.AnimationMode = LightningBoltAnimationMode.Random; }, frameTime: 0.05);
        using (fixture)
        {
            var seen = new HashSet<float>();
            for (int i = 0; i < 40; i++)
            {
                seen.Add(bolt.lineRenderer.TextureOffset.x);
                fixture.Driver.Frame();
            }

            // Subset takes the allowed set first. Four columns are 0.25 apart, so an offset of 1
            // or one between two columns would fail; the second check needs at least two different
            // cells in 40 looks.
            Assert.Subset(new HashSet<float> { 0f, 0.25f, 0.5f, 0.75f }, seen);
            Assert.True(seen.Count > 1);
        }
    }

    [Fact]
    public void Frames_longer_than_a_bolt_make_a_new_bolt_every_frame()
    {
        var (fixture, bolt) = Bolt(b => b.Generations = 2, frameTime: 0.2);
        using (fixture)
        {
            var shapes = new List<Vector3>();
            for (int i = 0; i < 4; i++)
            {
                shapes.Add(bolt.lineRenderer.GetPosition(2));
                fixture.Driver.Frame();
            }

            Assert.Equal(4, shapes.Distinct().Count());
        }
    }

    [Fact]
    public void Switching_off_leaves_the_last_bolt_until_its_time_is_up()
    {
        var (fixture, bolt) = Bolt(b => b.Duration = 0.05f, frameTime: 0.02);
        using (fixture)
        {
            Assert.Equal(65, bolt.lineRenderer.PositionCount);
            // Switching off stops new bolts but does not cut the current one short. It lasts 0.05
            // seconds and a frame 0.02, so it is still there after one frame and gone after three,
            // at 0.06.
            LightingAnim.da = false;
            fixture.Driver.Frame();
            Assert.Equal(65, bolt.lineRenderer.PositionCount);
            fixture.Driver.Frames(2);
            Assert.Equal(0, bolt.lineRenderer.PositionCount);
            Assert.True(bolt.ManualMode);
        }
    }

    /// <summary>
    /// The axes are tried because a cross product with a fixed axis vanishes for a direction along
    /// it. The zero vector has no direction to be perpendicular to, but the method must still
    /// return a unit vector.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 0f)]
    [InlineData(0f, 1f, 0f)]
    [InlineData(0f, 0f, 1f)]
    [InlineData(0.6f, -0.8f, 0f)]
    [InlineData(0f, 0f, 0f)]
    public void The_perpendicular_is_a_unit_vector_at_right_angles(float x, float y, float z)
    {
        var d = new Vector3(x, y, z);
        Vector3 p = LightingAnim.GetPerpendicularVector(d);
        Assert.Equal(1f, p.Magnitude, 4);
        Assert.Equal(0f, Vector3.Dot(p, d), 4);
    }
}

public class CameraShakeTests
{
    private static (FrameFixture fixture, CameraShake shake) Camera()
    {
        CameraShake shake = null!;
        var fixture = new FrameFixture("ShakeScene", () =>
        {
            shake = FrameFixture.MainCamera(new Vector3(1, 2, -10)).GameObject.AddComponent<CameraShake>();
        });
        fixture.Driver.Boot("ShakeScene");
        return (fixture, shake);
    }

    /// <summary>For each frame run: whether it was a shaken frame (the intensity fell).</summary>
    private static List<bool> Run(FrameFixture fixture, CameraShake shake, int frames, Action<int>? before = null)
    {
        var shaken = new List<bool>();
        for (int i = 0; i < frames; i++)
        {
            before?.Invoke(i);
            float was = shake.ShakeIntensity;
            fixture.Driver.Frame();
            // The frame that starts a shake begins with an intensity of zero, and the one that
            // ends it has nothing left to lose, so neither counts as shaken.
            shaken.Add(was > 0f && shake.ShakeIntensity < was);
        }

        return shaken;
    }

    [Fact]
    public void One_request_shakes_exactly_sixteen_frames_and_consumes_the_request()
    {
        var (fixture, shake) = Camera();
        using (fixture)
        {
            CameraShake.letsShake = true;
            var shaken = Run(fixture, shake, 30);
            Assert.False(CameraShake.letsShake);
            Assert.Equal(16, shaken.Count(s => s));
            Assert.Equal(Enumerable.Repeat(true, 16), shaken.Skip(1).Take(16));
            Assert.False(shake.Shaking);
            Assert.False(shake.wait2);

            // The last shaken frame moves the camera by about 3e-8: it is back where it was.
            Assert.Equal(new Vector3(1, 2, -10), shake.Transform.Position);
        }
    }

    [Fact]
    public void Requests_during_a_shake_give_exactly_one_more_starting_in_the_frame_the_first_ends()
    {
        var (fixture, shake) = Camera();
        using (fixture)
        {
            CameraShake.letsShake = true;
            var shaken = Run(fixture, shake, 60, i =>
            {
                // The callback runs ahead of its frame, so both requests arrive within the first
                // shake. A request is a flag and not a count, so the two merge: 16 + 16 = 32
                // shaken frames, not 48.
                if (i is 4 or 9)
                {
                    CameraShake.letsShake = true;
                }
            });
            Assert.Equal(32, shaken.Count(s => s));

            // Frame 0 starts the shake, 1-16 shake, 17 ends it and starts the waiting one, 18-33 shake.
            Assert.False(shaken[17]);
            Assert.True(shaken[18]);
            Assert.True(shaken[33]);
            Assert.False(CameraShake.letsShake);
        }
    }
}

public class FadeAndRemovalTests
{
    private static (FrameFixture fixture, Image overlay, FadeOutScript fade) Fade(double frameTime)
    {
        Image overlay = null!;
        FadeOutScript fade = null!;
        var fixture = new FrameFixture("FadeScene", () =>
        {
            overlay = FrameFixture.Picture("overlay");
            overlay.Color = new Color(0.2f, 0.3f, 0.4f, 1f);
            overlay.GameObject.SetActive(false);
            fade = new GameObject("fader").AddComponent<FadeOutScript>();
            fade.fadeOverlay = overlay;
        }, options: new DriverOptions { FrameTime = frameTime });
        fixture.Driver.Boot("FadeScene");
        return (fixture, overlay, fade);
    }

    [Fact]
    public void The_overlay_fades_out_over_three_and_a_half_seconds_keeping_its_colour()
    {
        // 3.5 / 0.25 is 14 frames: the first lowers alpha to about 0.929 and 13 more bring it to
        // 0. No sequence may be left running afterwards, though the overlay stays active.
        var (fixture, overlay, _) = Fade(0.25);
        using (fixture)
        {
            Assert.True(overlay.GameObject.ActiveSelf);
            Assert.Equal(1f, overlay.Color.a);
            fixture.Driver.Frame();
            Assert.Equal(1f - 0.25f / 3.5f, overlay.Color.a);
            fixture.Driver.Frames(13);
            Assert.Equal(0f, overlay.Color.a);
            Assert.Equal((0.2f, 0.3f, 0.4f), (overlay.Color.r, overlay.Color.g, overlay.Color.b));
            Assert.True(overlay.GameObject.ActiveSelf);
            Assert.Equal(0, fixture.Driver.Runtime.RunningSequences);
        }
    }

    [Fact]
    public void A_frame_longer_than_the_fade_ends_it_at_once()
    {
        var (fixture, overlay, _) = Fade(4);
        using (fixture)
        {
            // One step of 4 / 3.5 would take alpha to about -0.14; the fade has to stop at exactly
            // 0.
            fixture.Driver.Frame();
            Assert.Equal(0f, overlay.Color.a);
            Assert.Equal(0, fixture.Driver.Runtime.RunningSequences);
        }
    }

    [Fact]
    public void Fading_in_takes_a_quarter_second_of_real_time_even_with_the_game_stopped()
    {
        var (fixture, overlay, fade) = Fade(1.0 / 20);
        using (fixture)
        {
            fixture.Driver.Advance(4);
            Assert.Equal(0f, overlay.Color.a);
            // With the time scale at 0 game time stands still, so only a fade counted in real time
            // gets anywhere: two frames of 0.05 seconds must land between the bounds and five
            // complete it. The fade-out has ended before, so the two do not both write alpha.
            fixture.Driver.Runtime.TimeScale = 0f;
            fade.FadeIn();
            fixture.Driver.Advance(0.1);
            Assert.InRange(overlay.Color.a, 0.1f, 0.9f);
            fixture.Driver.Advance(0.15);
            Assert.Equal(1f, overlay.Color.a);
        }
    }

    [Theory]
    [InlineData(typeof(DestroyCloudDust), 0.7)]
    [InlineData(typeof(DestroyBossBanditsParticle), 5.0)]
    public void Short_lived_effects_remove_themselves(Type effect, double lifetime)
    {
        GameObject dust = null!;
        using var fixture = new FrameFixture("DustScene", () =>
        {
            dust = new GameObject("dust");
            // AddComponent is called with a type argument, so the Type value is mapped by hand.
            // Any type but the first takes the else branch, so a further effect needs a branch of
            // its own.
            if (effect == typeof(DestroyCloudDust))
            {
                dust.AddComponent<DestroyCloudDust>();
            }
            else
            {
                dust.AddComponent<DestroyBossBanditsParticle>();
            }
        }, options: new DriverOptions { FrameTime = 0.01 });
        fixture.Driver.Boot("DustScene");
        // Looks 0.05 seconds before the end of the lifetime and 0.01 after it; frames of 0.01 make
        // both margins whole frames.
        fixture.Driver.Advance(lifetime - 0.05);
        Assert.True(GameObject.Exists(dust));
        fixture.Driver.Advance(0.06);
        Assert.False(GameObject.Exists(dust));
    }
}
