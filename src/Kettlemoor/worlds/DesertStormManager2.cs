using Kettlemoor.Engine;

namespace Kettlemoor;

/// <summary>
/// The sand storm's controller, one in each scene of the fog world (levels 31-40), of the desert world (41-50) and
/// in the scene of no level. It keeps the storm meter and shows it (sprites "Prefabs/storm000" .. "Prefabs/storm555"
/// and "Prefabs/storm" for 0 .. 6), shows how many storm weapons the player owns and runs the weapon's button: a
/// press spends one weapon (saved at once) and drains the meter one step every 0.5 s, the first 0.5 s after the
/// press. In the fog world the falling meter is what the fog reacts to; in the ten desert scenes the controller also
/// runs the level's sand storm (<see cref="StormScenes"/>): it starts the stages of the scene's schedule as moves are
/// spent, drains the meter by itself at fixed moves on levels 42, 44, 45 and 47, raises it in level 41's warning,
/// and, once the meter has fallen below 1, replays the stages reached once so that they take their overlays down
/// (the clearing). A press there shuts the board's input from the press until the clearing's replays end.
///
/// The storm's part of the input gate (<see cref="desertPlay"/>) is one flag, not a count: every stage run shuts
/// it as it starts and opens it as it ends, a weapon press on a desert level shuts it (the clearing's replays open
/// it as they end), and a spider's visit on the desert hostage levels shuts it from its choice to its exit. When
/// several of them run at once, the first to end opens the gate (the weapon's button with it, where the button
/// follows the gate), even while the others still run. Every level scene starts with the gate open, and the
/// controller opens it when its scene goes, so no later level can start with its input shut. The meter is set per
/// scene when the scene starts; every reader treats all values below 1 alike (no storm), and a drain re-armed at 0
/// goes on below 0.
///
/// Besides the bad presses the button's rule already keeps off (no weapon owned, weapon used), a press after the
/// clearing or with the meter below 1 does nothing: there is no storm left to drain, and nothing would reopen the
/// input it shuts.
/// </summary>
public partial class DesertStormManager2 : Script, IWorldController
{
    /// <summary>
    /// No storm activity holds the board: taps may pass the gated boards. One flag: whoever shuts it (a stage run,
    /// the weapon, a spider's visit), the first of them to open it again opens the gate.
    /// </summary>
    public static bool desertPlay = true;

    /// <summary>The storm meter; below 1 there is no storm and the boards' storm hooks list no storm cells.</summary>
    public static int stormLevel;

    /// <summary>Moves left at which the first storm stage starts (later stages at offsets from it).</summary>
    public static int startMoves;

    /// <summary>
    /// The stage flags: entry k of the storm schedule sets flag k (1 to 9; index 0 is not used, flag 10 is never
    /// set). All are cleared when a storm scene starts.
    /// </summary>
    public static readonly bool[] animTrue = new bool[11];

    /// <summary>
    /// The storm stage the flags show: k when flags 1 to k are set and every other is clear, 0 when none is set;
    /// null when the flags show no such pattern (a flag set while an earlier one is clear).
    /// </summary>
    public static int? StageShown
    {
        get
        {
            int k = 0;
            while (k + 1 < animTrue.Length && animTrue[k + 1])
            {
                k++;
            }

            for (int i = k + 1; i < animTrue.Length; i++)
            {
                if (animTrue[i])
                {
                    return null;
                }
            }

            return k;
        }
    }

    /// <summary>The scenes that carry a storm controller: the fog world's, the desert world's and "GameScene43norg".</summary>
    public static bool Serves(string sceneName) => StormScenes.Of(sceneName) is not null;

    /// <summary>Seconds between two steps of a drain, and before its first.</summary>
    public const float DrainStepSeconds = 0.5f;

    /// <summary>Name of the active scene, read at scene start.</summary>
    public string? sceneName;

    /// <summary>The active scene's row of the storm scenes.</summary>
    public StormScene? Scene { get; private set; }

    /// <summary>Stage 0 has started.</summary>
    public bool dsv0;

    /// <summary>The stage number of the last stage started.</summary>
    public int koiputglobal;

    /// <summary>The clearing has run.</summary>
    public bool dsvForOff;

    /// <summary>The storm weapon was used in this scene.</summary>
    public bool weaponUsed;

    /// <summary>The meter is draining.</summary>
    public bool burqBtn;

    /// <summary>Seconds to the next drain step.</summary>
    public float burqfl1 = DrainStepSeconds;

    public override void Start()
    {
        desertPlay = true;
        sceneName = SceneManager.ActiveScene.Name;
        Scene = StormScenes.Of(sceneName);
        Array.Clear(animTrue);
        SetMeterAtStart();
        foreach (int overlay in Scene?.Overlays ?? [])
        {
            overlays[overlay]?.SetActive(false);
        }

        ShowSigns(false);
        LoadSprites();
    }

    private void SetMeterAtStart()
    {
        if (Scene is null)
        {
            return;
        }

        if (Scene.Button != WeaponRule.Lesson)
        {
            stormLevel = Scene.Meter;
            if (Scene.Button == WeaponRule.Never)
            {
                SwitchButton(false);
            }

            return;
        }

        // The board reads the progress after this start: read it here too. A first play has the lesson's storm; a
        // later play none, and no weapon to use.
        GameGrid.Load();
        if (FirstLessonPlay)
        {
            stormLevel = Scene.Meter;
        }
        else if (GameGrid.wlvlcomp > StormScenes.LessonLevel - 1 || GameGrid.wlvlfail > StormScenes.LessonLevel - 1)
        {
            stormLevel = 0;
            SwitchButton(false);
        }
    }

    private static bool FirstLessonPlay =>
        GameGrid.wlvlcomp == StormScenes.LessonLevel - 1 && GameGrid.wlvlfail == StormScenes.LessonLevel - 1;

    // A stage run or a drain cut short by the scene's end would leave the gate shut: no later level starts so.
    public override void OnDestroy() => desertPlay = true;

    /// <summary>The storm-weapon button's handler.</summary>
    public void BurqBtn()
    {
        if (Scene is null || weaponUsed || stormLevel < 1 || dsvForOff)
        {
            return;
        }

        InventoryScript.LoadShop();
        if (InventoryScript.s1Kolkoon < 1)
        {
            return;
        }

        weaponUsed = true;
        if (Scene.Button == WeaponRule.Lesson)
        {
            LevelBoards.LiveModule<IStormWeaponLesson>(sceneName)?.WeaponUsed();
            if (LevelBoards.OfScene(sceneName) is { } board)
            {
                board.GhostKillCount = FogEffectsScript.kolkoSaChams;
            }
        }

        burqBtn = true;
        InventoryScript.s1Kolkoon--;
        InventoryScript.SaveShop();
        // In the desert the input stays shut from the press until the clearing's replays end.
        if (Scene.Desert)
        {
            desertPlay = false;
        }
    }
}
