using Kettlemoor.Engine;

namespace Kettlemoor;

/// <summary>
/// The fog controller of levels 32 to 40. It owns the ghost target <see cref="kolkoSaChams"/> that the fog levels'
/// ghost goals compare with and the fog's part of the input gate <see cref="fogEffectStopStart"/>; it keeps the ghost
/// counter, and each frame it runs its level's trigger rows (<see cref="FogScenes"/>) and the three clouds.
/// <para>
/// A frame: while a shuffle runs the gate stays shut; the counter is written; once the level has ended, or (but on
/// level 32) the storm meter is below 1, the fog stops and no row runs (with the meter out and no wave made the
/// board's ghost count is held at 100, or on level 39 the fog's share of the goal is waived); otherwise the rows fire
/// in their order, each needing the board's input flag and the gate. Then the clouds: a flagged cloud starts when no
/// earlier one is out (the moves left remembered, a four-swing dance, and with the fog goal unmet a footprint search
/// and a ghost wave); a cloud with a footprint flies to its target piece at 5 units a second with the gate shut and
/// opens it on arrival (or when the piece is gone); two moves after its start, or at once with the meter out, it
/// flies to the exit point at the same speed, on to the end once it has set off, and is cleared there. After 8 s of
/// cloud activity a six-swing dance comes, then another 5 s after each such dance ends.
/// </para>
/// <para>
/// The controller never opens the board's own input flag (the board does that itself), and it opens the gate only
/// while no shuffle runs and no cloud flies. When its scene goes, the gate is left open.
/// </para>
/// </summary>
public partial class FogEffectsScript : Script, IWorldController
{
    /// <summary>No fog effect holds the board: taps may pass the gated boards.</summary>
    public static bool fogEffectStopStart = true;

    /// <summary>The ghost target: 100 until the first ghost wave, then the ghosts the waves have made.</summary>
    public static int kolkoSaChams = 100;

    /// <summary>The target that says no wave has been made.</summary>
    public const int NoWaveTarget = 100;

    /// <summary>World units per second of a cloud, to its piece and to the exit.</summary>
    public const float CloudSpeed = 5f;

    /// <summary>The anchor value that says no footprint was found.</summary>
    public const int NoPlace = 20;

    /// <summary>Swings of the dance when a cloud starts, and of the periodic dance.</summary>
    public const int StartSwings = 4, PeriodicSwings = 6;

    /// <summary>Seconds of cloud activity before the first periodic dance, and after each one.</summary>
    public const float FirstDanceSeconds = 8f, NextDanceSeconds = 5f;

    /// <summary>
    /// The longest a cloud's flight to its piece may take: the clouds wait 2 units above the twelve-row board, so the
    /// farthest cell lies within 10 units of them (2 s), and the piece may fall while the cloud follows it.
    /// </summary>
    public const float FlightSeconds = 3f;

    /// <summary>
    /// How long the fog may hold the gate after a turn of its scene: a cloud's flight, then a shuffle's fog (a row
    /// waits for the open gate, so the two never overlap). None outside the fog levels.
    /// </summary>
    public static ModuleWaits GateWaits(string? sceneName) => FogScenes.Of(sceneName) is { } fog
        ? (fog.Clouds ? new ModuleWaits(FlightSeconds, 1) : ModuleWaits.None) + (fog.Shuffles ? new ModuleWaits(ShuffleSeconds, 1) : ModuleWaits.None)
        : ModuleWaits.None;

    /// <summary>The scenes that carry a fog controller: the fog world's nine fog levels.</summary>
    public static bool Serves(string sceneName) => FogScenes.Of(sceneName) is not null;

    // ---- scene objects, built with the scene ----

    public int xSize = 9;
    public int ySize = 12;
    public Particles? paricleObj;
    public Particles? paricleObj2;
    public GameObject? cload1;
    public GameObject? cload2;
    public GameObject? cload3;
    public GameObject? goOutCloud;
    public Text? chamtext;

    // The controller's own counter row, dropped when the board's goal rows hold the counter's text.
    private GameObject? ownCounterLabel;
    private GameObject? ownCounterText;

    // ---- state ----

    public bool changeGhosts;
    public bool changeGhosts2;
    public bool changeGhosts3;
    public bool changeGhosts4;
    public GridItem? cloudItem1;
    public bool isCloud1ON;
    public bool isCloud2ON;
    public bool isCloud3ON;
    public bool isCloud1ONonce;
    public bool isCloud1ONandReady;
    public bool checkGhostPlace;
    public bool startCload1dance;
    public bool addChams;
    public bool addChams2;
    public bool addChams3;
    public bool isCloudGone;
    public float cloud1DanceFloat = FirstDanceSeconds;
    public int whereToMakeGhostX = NoPlace;
    public int whereToMakeGhostY = NoPlace;
    public int naKolkoMovesCloud;
    public string sceneName = "";
    public bool changingGhostPlaces;

    /// <summary>The active cloud has set off for the exit point: it flies on whatever the moves do.</summary>
    public bool cloudLeaving;

    private FogScene? scene;
    private bool counterChosen;
    private readonly List<(int x, int y)> waveCells = new(5);
    private (int count, int target, int waves) shownCounter = (-1, -1, -1);

    /// <summary>The fog level of this scene; null outside the fog levels.</summary>
    public FogScene? Scene => scene;

    public virtual void BuildSceneParts(LevelSceneKit kit)
    {
        FogScene? fog = FogScenes.Of(kit.Entry?.SceneName);
        if (fog is null)
        {
            return;
        }

        (xSize, ySize) = (kit.Layout.Columns, kit.Layout.Rows);
        FogSceneParts.Parts parts = FogSceneParts.Build(kit, fog);
        (paricleObj, paricleObj2) = (parts.Fog, parts.Shuffle);
        (cload1, cload2, cload3, goOutCloud) = (parts.Cloud1, parts.Cloud2, parts.Cloud3, parts.Exit);
        (ownCounterLabel, ownCounterText) = (parts.CounterLabel, parts.CounterText);
        chamtext = parts.CounterText?.GetComponent<Text>();
    }

    public override void Start()
    {
        sceneName = SceneManager.ActiveScene.Name;
        scene = FogScenes.Of(sceneName);
        if (scene is null)
        {
            return;
        }

        if (scene.Shuffles)
        {
            paricleObj2?.Stop();
        }

        kolkoSaChams = NoWaveTarget;
        fogEffectStopStart = true;
    }

    public override void OnDestroy() => fogEffectStopStart = true;

    public override void Update()
    {
        if (scene is null)
        {
            return;
        }

        Board? board = LevelBoards.OfScene(sceneName);
        if (scene.Shuffles && changingGhostPlaces)
        {
            fogEffectStopStart = false;
        }

        ShowCounter(board);
        if (board?.Finished == true)
        {
            paricleObj?.Stop();
        }
        else if (scene.MeterOut != FogMeterOut.Ignored && DesertStormManager2.stormLevel < 1)
        {
            MeterOut(board);
            paricleObj?.Stop();
        }
        else if (board is not null)
        {
            RunRows(board);
        }

        StartCloud(board);
        Arrive();
        Fly();
        DanceTimer();
        Leave();
    }

    private void MeterOut(Board? board)
    {
        if (addChams || board is null)
        {
            return;
        }

        if (scene!.MeterOut == FogMeterOut.HoldsCount)
        {
            board.GhostKillCount = NoWaveTarget;
        }
        else if (scene.MeterOut == FogMeterOut.WaivesFog)
        {
            kolkoSaChams = 0;
        }
    }

    private void RunRows(Board board)
    {
        IReadOnlyList<FogRow> rows = scene!.Rows;
        for (int i = 0; i < rows.Count; i++)
        {
            FogRow row = rows[i];
            if (!board.InputFlagOpen || !fogEffectStopStart || OnceSet(row.Once) ||
                !row.Holds(MovesManager.moves, board.GhostKillCount, ScoreManager.score, DesertStormManager2.stormLevel, GoalMet(board)))
            {
                continue;
            }

            SetOnce(row.Once);
            switch (row.Action)
            {
                case FogAction.Cloud1:
                    isCloud1ON = true;
                    break;
                case FogAction.Cloud2:
                    isCloud2ON = true;
                    break;
                case FogAction.Cloud3:
                    isCloud3ON = true;
                    break;
                default:
                    StartSequence(ChangeGhostPlaces());
                    break;
            }
        }
    }

    private static bool GoalMet(Board? board) => board?.Module<IFogGoal>()?.FogGoalMet ?? false;

    private bool OnceSet(FogOnce once) => once switch
    {
        FogOnce.Cloud1Once => isCloud1ONonce,
        FogOnce.Shuffle1 => changeGhosts,
        FogOnce.Shuffle2 => changeGhosts2,
        FogOnce.Shuffle3 => changeGhosts3,
        FogOnce.Shuffle4 => changeGhosts4,
        _ => false,
    };

    private void SetOnce(FogOnce once)
    {
        switch (once)
        {
            case FogOnce.Cloud1Once:
                isCloud1ONonce = true;
                break;
            case FogOnce.Shuffle1:
                changeGhosts = true;
                break;
            case FogOnce.Shuffle2:
                changeGhosts2 = true;
                break;
            case FogOnce.Shuffle3:
                changeGhosts3 = true;
                break;
            case FogOnce.Shuffle4:
                changeGhosts4 = true;
                break;
        }
    }

    /// <summary>The first flagged cloud (cloud 1 before 2 before 3), or null when none is out.</summary>
    public GameObject? ActiveCloud => isCloud1ON ? cload1 : isCloud2ON ? cload2 : isCloud3ON ? cload3 : null;

    private bool AnyCloud => isCloud1ON || isCloud2ON || isCloud3ON;

    /// <summary>Opens the fog's gate unless a shuffle runs or a cloud is still flying to its piece.</summary>
    private void OpenGate()
    {
        if (!changingGhostPlaces && !isCloud1ONandReady)
        {
            fogEffectStopStart = true;
        }
    }

    private void StartCloud(Board? board)
    {
        if (!AnyCloud || checkGhostPlace)
        {
            return;
        }

        naKolkoMovesCloud = MovesManager.moves;
        if (!isCloud1ON)
        {
            isCloudGone = false;
        }

        if (ActiveCloud is { } cloud)
        {
            StartDance(StartSwings, cloud);
        }

        if (scene!.Clouds && board is not null && !GoalMet(board))
        {
            CheckWhereAreTheLessGhosts(board);
            MakeGhostWhereAreLess(board);
        }

        checkGhostPlace = true;
    }

    /// <summary>The footprint search on the scene's board, from a column drawn in 0 to 7.</summary>
    public void CheckWhereAreTheLessGhosts(Board board)
    {
        if (board.Grid is not { } items)
        {
            return;
        }

        if (FogFootprints.Search(items, Rng.Range(0, Math.Min(xSize - 1, FogFootprints.ByColumn.Count))) is { } found)
        {
            (whereToMakeGhostX, whereToMakeGhostY, cloudItem1) = found;
            isCloud1ONandReady = true;
        }
    }

    /// <summary>
    /// The ghost wave: the footprint at the anchor is tinted and the target rises by the ghosts it made (5, 10, 15
    /// over three waves); a wave that tints nothing changes neither the target nor the wave flags. The anchor goes
    /// back to no place, and the gate is open again unless a flight or a shuffle holds it.
    /// </summary>
    public void MakeGhostWhereAreLess(Board board)
    {
        fogEffectStopStart = false;
        int made = 0;
        if (whereToMakeGhostX != NoPlace && board.Grid is { } items)
        {
            List<(int x, int y)> cells = waveCells;
            cells.Clear();
            FogFootprints.AddCellsAt(whereToMakeGhostX, whereToMakeGhostY, cells);
            for (int i = cells.Count - 1; i >= 0; i--)
            {
                (int x, int y) = cells[i];
                if (x < 0 || y < 0 || x >= items.GetLength(0) || y >= items.GetLength(1))
                {
                    cells.RemoveAt(i);
                }
            }

            made = board.Module<IGhostWaves>()?.TintWave(cells) ?? 0;
        }

        if (made > 0)
        {
            if (!addChams)
            {
                addChams = true;
                kolkoSaChams = made;
            }
            else if (!addChams2)
            {
                addChams2 = true;
                kolkoSaChams += made;
            }
            else if (!addChams3)
            {
                addChams3 = true;
                kolkoSaChams += made;
            }
        }

        whereToMakeGhostX = NoPlace;
        whereToMakeGhostY = NoPlace;
        OpenGate();
    }

    private void Arrive()
    {
        if (cloudItem1 is not { } piece)
        {
            return;
        }

        if (!GameObject.Exists(piece.GameObject))
        {
            // The piece went while the cloud flew to it: the flight ends there, and so does its hold on the gate.
            if (isCloud1ONandReady)
            {
                EndFlight();
            }

            return;
        }

        Vector3 target = piece.Transform.Position;
        if (At(cload1, target) || At(cload2, target) || At(cload3, target))
        {
            EndFlight();
        }
    }

    private static bool At(GameObject? cloud, Vector3 target) =>
        GameObject.Exists(cloud) && Vector3.Approximately(cloud!.Transform.Position, target);

    private void EndFlight()
    {
        bool first = !isCloudGone;
        isCloudGone = true;
        isCloud1ONandReady = false;
        if (first && scene!.Clouds)
        {
            OpenGate();
        }
    }

    private void Fly()
    {
        if (!isCloud1ONandReady || cloudItem1 is not { } piece)
        {
            return;
        }

        if (ActiveCloud is { } cloud)
        {
            cloud.Transform.Position = Vector3.MoveTowards(cloud.Transform.Position, piece.Transform.Position, CloudSpeed * Time.DeltaTime);
        }

        if (scene!.Clouds)
        {
            fogEffectStopStart = false;
        }
    }

    private void DanceTimer()
    {
        if (startCload1dance || !AnyCloud)
        {
            return;
        }

        cloud1DanceFloat -= Time.DeltaTime;
        if (cloud1DanceFloat < 0f)
        {
            if (ActiveCloud is { } cloud)
            {
                StartDance(PeriodicSwings, cloud);
            }

            cloud1DanceFloat = NextDanceSeconds;
            startCload1dance = true;
        }
    }

    private void Leave()
    {
        if (!AnyCloud)
        {
            return;
        }

        bool meterOut = DesertStormManager2.stormLevel < 1;
        if (!cloudLeaving && (meterOut ? scene!.Clouds : checkGhostPlace && MovesManager.moves == naKolkoMovesCloud - 2))
        {
            cloudLeaving = true;
            if (isCloud1ONandReady)
            {
                // A cloud sent off before it reached its piece gives up the flight (it cannot go both ways).
                isCloudGone = false;
                EndFlight();
            }
        }

        if (!cloudLeaving)
        {
            return;
        }

        GameObject? cloud = ActiveCloud;
        if (GameObject.Exists(cloud) && GameObject.Exists(goOutCloud) && !Vector3.Approximately(cloud!.Transform.Position, goOutCloud!.Transform.Position))
        {
            cloud.Transform.Position = Vector3.MoveTowards(cloud.Transform.Position, goOutCloud.Transform.Position, CloudSpeed * Time.DeltaTime);
            return;
        }

        if (isCloud1ON)
        {
            isCloud1ON = false;
        }
        else if (isCloud2ON)
        {
            isCloud2ON = false;
        }
        else
        {
            isCloud3ON = false;
        }

        checkGhostPlace = false;
        cloudLeaving = false;
    }

    private void ShowCounter(Board? board)
    {
        if (scene!.Counter == FogCounter.None || board is null)
        {
            return;
        }

        if (!counterChosen && board.Module<IFogGoal>() is { } goal)
        {
            counterChosen = true;
            if (goal.FogCounterText is { } boardText)
            {
                chamtext = boardText;
                World.Destroy(ownCounterLabel);
                World.Destroy(ownCounterText);
            }
        }

        int count = board.GhostKillCount;
        int waves = addChams3 ? 3 : addChams2 ? 2 : addChams ? 1 : 0;
        if (chamtext is null || shownCounter == (count, kolkoSaChams, waves))
        {
            return;
        }

        shownCounter = (count, kolkoSaChams, waves);
        chamtext.Value = CounterText(scene, count, kolkoSaChams, waves);
    }

    /// <summary>The ghost counter of a fog level: the kills, a slash and what they must reach; empty once reached.</summary>
    public static string CounterText(FogScene fog, int count, int target, int waves) => fog.Counter switch
    {
        FogCounter.FixedGoal => count < FixedGoalAfterWave ? Format.Number(count) + "/" + Format.Number(waves > 0 ? FixedGoalAfterWave : FixedGoalBeforeWave) : "",
        FogCounter.Target when waves > 0 => count < target ? Format.Number(count) + "/" + Format.Number(target) : "",
        // Before a wave the start ghosts alone are shown; they meet the goal only once the fog's share is waived.
        FogCounter.TargetAndStartGhosts when waves == 0 => target != 0 || count < fog.StartGhosts ? Format.Number(count) + "/" + Format.Number(fog.StartGhosts) : "",
        FogCounter.TargetAndStartGhosts => count < target + fog.StartGhosts ? Format.Number(count) + "/" + Format.Number(target + fog.StartGhosts) : "",
        _ => "",
    };

    /// <summary>Level 32's counter: the goal shown before its wave, and after it (the board's own goal, 35 kills).</summary>
    public const int FixedGoalBeforeWave = 30, FixedGoalAfterWave = 35;
}
