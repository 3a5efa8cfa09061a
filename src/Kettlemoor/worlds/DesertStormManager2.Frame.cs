using Kettlemoor.Engine;

namespace Kettlemoor;

// The controller's frame, in order: the meter's picture, the automatic drains, the button's rules and the weapon
// count, the drain, level 41's warning, then the clearing (meter below 1) or the schedule.
public partial class DesertStormManager2
{
    /// <summary>The storm warning (level 41) is running.</summary>
    public bool changingStormLevel2;

    /// <summary>Seconds to the next change of the attention signs' faces.</summary>
    public float migane = 0.3f;

    /// <summary>The warning's timers: the first raise, the second raise, and the signs' end after it.</summary>
    public float waitToChange2 = 1f, waitToChange = 3f, waitToChange3 = 1f;

    /// <summary>The warning's first and second raise of the meter are done.</summary>
    public bool antiupdate, antiupdate2;

    // The weapon count last written to its text.
    private int shownCount = int.MinValue;

    /// <summary>Seconds between two changes of the signs' faces after the first.</summary>
    public const float BlinkSeconds = 0.5f;

    public override void Update()
    {
        if (Scene is not { } scene)
        {
            return;
        }

        Board? board = LevelBoards.OfScene(sceneName);
        ShowMeter();

        if (scene.DrainsAtMoves == MovesManager.moves)
        {
            burqBtn = true;
        }

        SwitchButtonByRule(scene, board);
        ShowWeaponCount();
        Drain();
        Warn();
        if (stormLevel < 1)
        {
            Clear(scene, board);
        }
        else
        {
            RunSchedule(scene, board);
        }
    }

    private void SwitchButtonByRule(StormScene scene, Board? board)
    {
        if (weaponUsed)
        {
            SwitchButton(false);
        }
        else if (scene.Button == WeaponRule.Gate)
        {
            SwitchButton(board is { InputFlagOpen: true } && desertPlay);
        }

        if (scene.Button == WeaponRule.Lesson)
        {
            if (LevelBoards.LiveModule<IStormWeaponLesson>(sceneName) is not { WeaponAllowed: true })
            {
                SwitchButton(false);
            }
            else if (InventoryScript.s1Kolkoon >= 1 && !weaponUsed && FirstLessonPlay)
            {
                SwitchButton(true);
            }
        }

        if (scene.Button == WeaponRule.Off)
        {
            SwitchButton(false);
        }

        if (scene.DrainsFromStage is { } stage && animTrue[stage])
        {
            burqBtn = true;
        }

        // Nothing left to drain: a press would spend a weapon for nothing and, in the desert, shut the input for good.
        if (stormLevel < 1 || dsvForOff)
        {
            SwitchButton(false);
        }
    }

    private void ShowWeaponCount()
    {
        if (kolkoBurq is not null && shownCount != InventoryScript.s1Kolkoon)
        {
            shownCount = InventoryScript.s1Kolkoon;
            kolkoBurq.Value = Format.Number(shownCount);
        }

        if (InventoryScript.s1Kolkoon == 0)
        {
            SwitchButton(false);
        }
    }

    private void Drain()
    {
        if (!burqBtn)
        {
            return;
        }

        burqfl1 -= Time.DeltaTime;
        if (burqfl1 < 0f)
        {
            stormLevel--;
            burqfl1 = DrainStepSeconds;
            if (stormLevel == 0)
            {
                burqBtn = false;
            }
        }
    }

    // Level 41's warning: the signs blink, the meter rises twice, the signs go; once per scene.
    private void Warn()
    {
        if (!changingStormLevel2)
        {
            return;
        }

        float dt = Time.DeltaTime;
        ShowSigns(true);
        migane -= dt;
        if (migane < 0f)
        {
            foreach (Image? sign in signs)
            {
                if (sign is not null)
                {
                    sign.Sprite = sign.Sprite == attenc1 ? attenc2 : attenc1;
                }
            }

            migane = BlinkSeconds;
        }

        waitToChange2 -= dt;
        waitToChange -= dt;
        if (waitToChange2 < 0f && !antiupdate)
        {
            antiupdate = true;
            stormLevel++;
        }

        if (waitToChange < 0f && !antiupdate2)
        {
            antiupdate2 = true;
            stormLevel++;
        }

        if (antiupdate2)
        {
            waitToChange3 -= dt;
            if (waitToChange3 < 0f)
            {
                ShowSigns(false);
                changingStormLevel2 = false;
            }
        }
    }

    // Once, while the level runs: the stages reached play again and, finding the meter empty, take their overlays
    // down; their ends open the gate a weapon press shut. Where only the current stage's overlay is ever shown, that
    // stage alone plays again; a stage that shows none (the storm has left the board) plays nothing and opens the
    // gate at once.
    private void Clear(StormScene scene, Board? board)
    {
        if (!scene.Desert || board is null || board.Finished || dsvForOff)
        {
            return;
        }

        if (!scene.ReplaysCurrentOnly)
        {
            for (int k = 0; k <= koiputglobal; k++)
            {
                StartStage(k);
            }
        }
        else if (scene.Stages![koiputglobal].Overlay is not null)
        {
            StartStage(koiputglobal);
        }
        else
        {
            desertPlay = true;
        }

        dsvForOff = true;
    }

    private void RunSchedule(StormScene scene, Board? board)
    {
        if (!scene.Desert || board is null || board.Finished)
        {
            return;
        }

        int start = startMoves;
        for (int entry = 0; entry < scene.Schedule.Length; entry++)
        {
            StormEntry e = scene.Schedule[entry];
            int moves = start - e.Offset;
            if (moves < 1 || MovesManager.moves != moves || EntryStarted(entry))
            {
                continue;
            }

            if (e.StartCells is { } cells && !AllHoldPieces(board.Grid, cells))
            {
                continue;
            }

            StartStage(e.Stage);
            koiputglobal = e.Stage;
            if (entry == 0)
            {
                dsv0 = true;
            }
            else
            {
                animTrue[entry] = true;
            }

            if (entry == scene.WarningEntry)
            {
                changingStormLevel2 = true;
            }
        }
    }

    private bool EntryStarted(int entry) => entry == 0 ? dsv0 : animTrue[entry];

    // Asked every frame while the moves match: a plain loop, so it allocates nothing.
    private static bool AllHoldPieces(GridItem[,]? items, IReadOnlyList<(int x, int y)> cells)
    {
        for (int i = 0; i < cells.Count; i++)
        {
            if (!HoldsPiece(items, cells[i]))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>Whether a cell is on the board and holds a live piece.</summary>
    public static bool HoldsPiece(GridItem[,]? items, (int x, int y) cell) =>
        items is not null && GridItem.LiveAt(items, cell.x, cell.y) is not null;
}
