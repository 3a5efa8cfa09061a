using Kettlemoor.Engine;
using Kettlemoor.Tests.Board;

namespace Kettlemoor.Tests.Worlds;

/// <summary>
/// The fog beside the real storm controller of its scene: the meter the storm sets at the start and the drain its
/// weapon starts are what the fog's rows, its held count and its waived goal react to; and the fog levels played to
/// their end through the weapon.
/// </summary>
public class FogSeamTests
{
    private static FogEffectsScript Fog(LevelHarness h) => h.D.Get(nameof(FogEffectsScript)).GetComponent<FogEffectsScript>()!;

    /// <summary>Presses the storm weapon's button as the player does (one weapon owned) and checks the press took.</summary>
    private static DesertStormManager2 PressWeapon(LevelHarness h) => PressWeapon(h.D);

    private static DesertStormManager2 PressWeapon(Engine.Testing.Driver d)
    {
        DesertStormManager2 storm = d.Get(nameof(DesertStormManager2)).GetComponent<DesertStormManager2>()!;
        Assert.True(d.RunUntil(() => storm.burqButton!.Interactable, 3), "the weapon's button never came on");
        Assert.True(d.Click(storm.burqButton!));
        Assert.True(storm.weaponUsed);
        return storm;
    }

    [Theory]
    [InlineData(32, 3)]
    [InlineData(34, 4)]
    [InlineData(36, 4)]
    [InlineData(40, 6)]
    public void The_fog_s_first_frame_sees_the_meter_the_storm_s_scene_table_gives(int level, int meter)
    {
        using var h = LevelHarness.Open(level, laterPlay: true, settle: false);
        h.D.Frame();
        Assert.Equal(meter, DesertStormManager2.stormLevel);
        Assert.True(Fog(h).paricleObj!.IsPlaying);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-1)]
    public void A_meter_at_0_or_run_on_below_it_is_out_the_fog_stops_and_the_count_is_held(int meter)
    {
        using var h = LevelHarness.Open(36, laterPlay: true, seed: 3);
        FogEffectsScript fog = Fog(h);
        DesertStormManager2.stormLevel = meter;
        MovesManager.moves = 15;
        h.D.Frames(2);
        Assert.False(fog.isCloud1ON || fog.paricleObj!.IsPlaying);
        Assert.Equal(100, GameGrid15norg.chamcount);
    }

    [Theory]
    [InlineData(3, true)]
    [InlineData(2, true)]
    [InlineData(1, false)]
    public void In_level_34_s_drain_the_third_cloud_stops_at_once_and_the_second_fires_while_the_meter_holds_two(int meter, bool secondFires)
    {
        using var h = LevelHarness.Open(34, laterPlay: true, seed: 3);
        StormControllerTests.Own(1);
        FogEffectsScript fog = Fog(h);
        h.SecondsUntil(() => h.CanPlay && FogEffectsScript.fogEffectStopStart, 5);
        PressWeapon(h);
        h.SecondsUntil(() => DesertStormManager2.stormLevel == meter, 3);

        // A drain step comes every 0.5 s: both rows are tried before the next.
        MovesManager.moves = 10;
        h.D.Frame();
        Assert.False(fog.isCloud3ON);
        MovesManager.moves = 15;
        h.D.Frame();
        Assert.Equal(meter, DesertStormManager2.stormLevel);
        Assert.Equal(secondFires, fog.isCloud2ON);
    }

    [Fact]
    public void Level_33_s_weapon_used_before_the_first_cloud_holds_the_count_at_100_and_no_cloud_or_counter_comes()
    {
        using var h = LevelHarness.Open(33, seed: 3);
        FogEffectsScript fog = Fog(h);
        Assert.Equal(5, DesertStormManager2.stormLevel);

        // The lesson comes to the weapon.
        GameGrid13org.clickSpecialWeap = true;
        h.D.Frame();
        PressWeapon(h);
        h.SecondsUntil(() => DesertStormManager2.stormLevel < 1, 3);
        for (int i = 0; i < 5; i++)
        {
            GameGrid13org.chamcount = i;
            h.D.Frame();
            Assert.Equal(100, GameGrid13org.chamcount);
        }

        foreach (int moves in (int[])[15, 12, 9])
        {
            MovesManager.moves = moves;
            h.D.Frames(3);
        }

        Assert.False(fog.isCloud1ON || fog.isCloud2ON || fog.isCloud3ON || fog.checkGhostPlace);
        Assert.Equal(100, FogEffectsScript.kolkoSaChams);
        Assert.Equal("", fog.chamtext!.Value);
        Assert.True(GameGrid13org.goal3);
    }

    [Fact]
    public void Level_39_s_meter_drained_before_the_first_wave_leaves_the_fifteen_start_ghosts_as_the_goal()
    {
        using var h = LevelHarness.Open(39, laterPlay: true, seed: 3);
        StormControllerTests.Own(1);
        FogEffectsScript fog = Fog(h);
        h.SecondsUntil(() => h.CanPlay && FogEffectsScript.fogEffectStopStart, 5);
        PressWeapon(h);
        h.SecondsUntil(() => DesertStormManager2.stormLevel < 1, 3);
        GameGrid30norg.chamcount = 14;
        h.D.Frame();
        Assert.Equal(0, FogEffectsScript.kolkoSaChams);
        Assert.Equal("14/15", fog.chamtext!.Value);
        Assert.False(LevelBoards.LiveModule<IFogGoal>(h.D.SceneName)!.FogGoalMet);

        // No cloud comes at its moves with the meter out.
        MovesManager.moves = 24;
        h.D.Frames(2);
        Assert.False(fog.isCloud1ON);

        GameGrid30norg.chamcount = 15;
        h.D.Frame();
        Assert.True(LevelBoards.LiveModule<IFogGoal>(h.D.SceneName)!.FogGoalMet);
        Assert.Equal("", fog.chamtext!.Value);
    }

    /// <summary>
    /// The moves left stepped down from the level's moves to 1 in the live scene at the meter its storm controller
    /// set (level 33 at the lesson's full meter), waiting after each step until the fog lets taps in again; the clouds
    /// flagged and the shuffles begun, in the order they came.
    /// </summary>
    [Theory]
    [InlineData(33, "c15 c12 c9")]
    [InlineData(34, "c19 c15 s13 c10 s8")]
    [InlineData(36, "c15 s13 c12 c9 s6")]
    [InlineData(37, "s10 s4")]
    [InlineData(38, "c19 s16 c13 s10 c9 s6")]
    [InlineData(39, "c24 s16 c13 s10")]
    [InlineData(40, "c20 s18 c16 s13 c12 s7")]
    public void With_its_storm_s_meter_each_level_s_rows_fire_in_the_live_scene_in_their_order(int level, string order)
    {
        using var h = LevelHarness.Open(level, laterPlay: true, seed: 3);
        if (level == 33)
        {
            DesertStormManager2.stormLevel = 5;
        }

        FogEffectsScript fog = Fog(h);
        var fired = new List<string>();
        bool[] seen = new bool[7];
        void Watch(int m)
        {
            bool[] now = [fog.isCloud1ON, fog.isCloud2ON, fog.isCloud3ON, fog.changeGhosts, fog.changeGhosts2, fog.changeGhosts3, fog.changeGhosts4];
            for (int i = 0; i < now.Length; i++)
            {
                if (now[i] && !seen[i])
                {
                    fired.Add((i < 3 ? "c" : "s") + m);
                }

                seen[i] = i >= 3 ? now[i] : now[i] || seen[i];
            }
        }

        for (int m = LevelTunings.Of(level)!.Moves; m >= 1; m--)
        {
            MovesManager.moves = m;
            Assert.True(h.D.RunUntil(() =>
            {
                Watch(m);
                return h.CanPlay && FogEffectsScript.fogEffectStopStart && !fog.cloudLeaving;
            }, 8), $"the fog held the gate at {m} moves");
            h.D.Frame();
            Watch(m);
        }

        Assert.Equal(order, string.Join(" ", fired));
    }

    /// <summary>
    /// Levels 36 and 40 played by taps to their end: won with the storm weapon used at once and a head start on the
    /// score, lost with the moves out and the offer declined. Level 36's first cloud comes later, so the drained meter
    /// holds its fog goal met; level 40's first wave comes with its first frame of play, so its five ghosts are shot.
    /// </summary>
    [Theory]
    [InlineData(GameGrid15norg.Level36, true)]
    [InlineData(GameGrid15norg.Level40, true)]
    [InlineData(GameGrid15norg.Level36, false)]
    [InlineData(GameGrid15norg.Level40, false)]
    public void A_bomb_fog_level_plays_to_a_win_through_the_weapon_and_to_a_loss(int level, bool won)
    {
        using var h = BoardHarness<GameGrid15norg>.OfLevel(level, seed: 7, laterPlay: true);
        if (won)
        {
            StormControllerTests.Own(1);
            PressWeapon(h.D);
            Assert.True(h.D.RunUntil(() => DesertStormManager2.stormLevel < 1, 3));
            h.D.Frame();
            Assert.Equal(level == GameGrid15norg.Level36 ? 100 : 5, FogEffectsScript.kolkoSaChams);
            if (!GameGrid15norg.goal2)
            {
                Assert.True(h.D.RunUntil(() => h.Board.InputOpen, 5));
                List<GridItem> ghosts = [.. Ghosts.CellsOf(GameGrid15norg._items).Select(c => GameGrid15norg._items[c.x, c.y])];
                Assert.Equal(5, ghosts.Count);
                h.Board.StartSequence(h.Board.DestroyItems(ghosts));
                h.SecondsUntil(() => GameGrid15norg.goal2, 5);

                // Shot outside a turn, the ghosts leave their cells empty: new bandits stand in them before play goes on.
                h.SecondsUntil(() => ghosts.TrueForAll(g => !GameObject.Exists(g.GameObject)), 5);
                foreach (GridItem ghost in ghosts)
                {
                    GameGrid15norg._items[ghost.x, ghost.y] = h.Board.InstantiateCandy(ghost.x, ghost.y);
                }

                h.Board.ClearGrid();
            }

            ScoreManager.score = LevelTunings.Of(level)!.ScoreGoal - 100;
        }
        else
        {
            MovesManager.moves = 2;
        }

        h.PlaysToOutcome(h.Board.Offer, level, won);
    }
}
