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
    [InlineData(32)]
    [InlineData(34)]
    [InlineData(36)]
    [InlineData(40)]
    public void The_fog_s_first_frame_sees_the_meter_the_storm_s_scene_table_gives(int level)
    {
        using var h = LevelHarness.Open(level, laterPlay: true, settle: false);
        h.D.Frame();
        Assert.Equal(StormScenes.Of(h.D.SceneName)!.Meter, DesertStormManager2.stormLevel);
        Assert.True(Fog(h).paricleObj!.IsPlaying);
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
