using Kettlemoor.Engine;
using Kettlemoor.Engine.Testing;

namespace Kettlemoor.Tests.Board;

/// <summary>
/// A controller reaching a level's board only through the faces the board's modules offer: it knows the scene's name
/// and no board class, as the storm and fog controllers will.
/// </summary>
public class ControllerFaceTests
{
    /// <summary>
    /// A stand-in for the fog controller: every frame it writes the ghost count it is told to hold (as the fog holds a
    /// board at 100 while the storm meter is out) and reads the board's fog goal.
    /// </summary>
    private sealed class GhostHolder : Script
    {
        public int? Hold;

        public int? CountSeen { get; private set; }

        public bool? FogGoalSeen { get; private set; }

        public override void Update()
        {
            string scene = SceneManager.ActiveScene.Name;
            IGhostCount? count = LevelBoards.LiveModule<IGhostCount>(scene);
            if (count is not null && Hold is { } held)
            {
                count.Count = held;
            }

            CountSeen = count?.Count;
            FogGoalSeen = LevelBoards.LiveModule<IFogGoal>(scene)?.FogGoalMet;
        }
    }

    /// <summary>Boots a level's scene (reached before, so no talk holds it) with the stand-in controller in it.</summary>
    private static (Driver Driver, GhostHolder Holder) Boot(int level)
    {
        var driver = KettlemoorGame.CreateDriver(new DriverOptions { Seed = 3, FrameTime = 1.0 / 60 });
        BoardBot.StoreProgress(level, level);
        driver.Boot(LevelCatalogue.LevelBuildIndex(level)!.Value);
        driver.Advance(1.6);
        var holder = new GameObject("FogStandIn").AddComponent<GhostHolder>();
        driver.Frames(2);
        return (driver, holder);
    }

    [Theory]
    [InlineData(GameGrid15norg.Level36, 99, false)]
    [InlineData(GameGrid15norg.Level36, 100, true)] // the fog's ghost target before any wave
    [InlineData(GameGrid15norg.Level40, 100, true)]
    [InlineData(GameGrid17norg.Level32, 34, false)]
    [InlineData(GameGrid17norg.Level32, 35, true)]
    [InlineData(GameGrid15norg.Level14, 0, true)]   // no fog on level 14: its second goal is met from the start
    public void A_controller_writes_the_ghost_count_and_reads_the_fog_goal_through_the_faces(int level, int written, bool met)
    {
        (Driver driver, GhostHolder holder) = Boot(level);
        using (driver)
        {
            Assert.Equal(0, holder.CountSeen);
            Assert.Equal(level == GameGrid15norg.Level14, holder.FogGoalSeen);

            holder.Hold = written;
            driver.Frames(3);
            Assert.Equal(written, holder.CountSeen);
            Assert.Equal(met, holder.FogGoalSeen);

            // The goal stays met when the count falls back.
            holder.Hold = 0;
            driver.Frames(3);
            Assert.Equal((0, met), (holder.CountSeen, holder.FogGoalSeen));
        }
    }

    [Fact]
    public void The_boards_own_names_show_the_count_the_controller_wrote()
    {
        (Driver driver, GhostHolder holder) = Boot(GameGrid15norg.Level36);
        using (driver)
        {
            holder.Hold = 100;
            driver.Frames(3);
            Assert.Equal((100, true), (GameGrid15norg.chamcount, GameGrid15norg.goal2));
        }

        (driver, holder) = Boot(GameGrid17norg.Level32);
        using (driver)
        {
            holder.Hold = 35;
            driver.Frames(3);
            Assert.Equal((35, true), (driver.Get("GameGrid").GetComponent<GameGrid17norg>()!.chamcount, GameGrid17norg.goal1));
        }
    }

    [Fact]
    public void The_storm_cells_of_the_controller_s_stage_are_marked_on_the_board_and_shake_its_rings()
    {
        (Driver driver, _) = Boot(GameGrid17norg.Level42);
        using (driver)
        {
            string scene = driver.SceneName;
            IStormCells cells = LevelBoards.LiveModule<IStormCells>(scene)!;
            IRingShake shake = LevelBoards.LiveModule<IRingShake>(scene)!;
            GridItem[,] items = LevelBoards.OfScene(scene)!.Grid;
            DesertStormManager2.stormLevel = 6;
            Array.Clear(DesertStormManager2.animTrue);

            // Stage 0 of level 42: the board lists its storm cells and marks its eye at every tap.
            driver.Press(items[4, 4].GameObject);
            driver.Frames(2);
            Assert.Equal((1, 1, 0), (items[1, 5].id3, items[2, 10].id3, items[4, 4].id3));
            Assert.True(shake.ShakesRing(2, 5) && shake.ShakesRing(3, 6));
            Assert.False(shake.ShakesRing(4, 4));
            Assert.Contains((1, 5), cells.EyeCells);
            Assert.Contains((3, 6), cells.StageCells);
        }

        // The fog level of the same board has no storm.
        (driver, _) = Boot(GameGrid17norg.Level32);
        using (driver)
        {
            Assert.Null(LevelBoards.LiveModule<IStormCells>(driver.SceneName));
            Assert.Null(LevelBoards.LiveModule<IRingShake>(driver.SceneName));
        }
    }

    [Fact]
    public void A_ghost_wave_tints_the_footprint_s_pieces_and_keeps_their_colour_and_kind()
    {
        (Driver driver, _) = Boot(GameGrid15norg.Level36);
        using (driver)
        {
            string scene = driver.SceneName;
            GridItem[,] items = LevelBoards.OfScene(scene)!.Grid;
            (int x, int y)[] footprint = [(2, 5), (3, 6), (3, 7), (4, 6), (4, 7)];
            var before = footprint.Select(c => (items[c.x, c.y].id, items[c.x, c.y].GetComponent<SpriteRenderer>()!.Color.WithAlpha(1f))).ToList();

            LevelBoards.LiveModule<IGhostWaves>(scene)!.TintWave(footprint);

            Assert.Equal(footprint.Order(), Ghosts.CellsOf(items).Order());
            Assert.Equal(before, footprint.Select(c => (items[c.x, c.y].id, items[c.x, c.y].GetComponent<SpriteRenderer>()!.Color.WithAlpha(1f))));
        }
    }

    [Fact]
    public void A_board_without_ghosts_offers_no_face_and_a_board_that_is_gone_offers_none()
    {
        (Driver driver, GhostHolder holder) = Boot(12);
        using (driver)
        {
            holder.Hold = 100;
            driver.Frames(2);
            Assert.Equal((null, null), (holder.CountSeen, holder.FogGoalSeen));
        }

        (driver, holder) = Boot(GameGrid15norg.Level36);
        using (driver)
        {
            string scene = driver.SceneName;
            Assert.NotNull(LevelBoards.LiveModule<IGhostCount>(scene));
            SceneManager.LoadScene(new MapSceneDefinition().Name);
            driver.Frames(2);
            Assert.Null(LevelBoards.LiveModule<IGhostCount>(scene));
            Assert.Equal(0, GameGrid15norg.chamcount);
        }
    }
}
