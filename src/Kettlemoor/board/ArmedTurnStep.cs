using Kettlemoor.Engine;

namespace Kettlemoor;

/// <summary>
/// A marked-piece module's own step after a turn (the Bomb Bandits' march, the crew's recruiting): the end of a chain
/// of runs, or a FreeMove kept without a run (right after its rotation), arms it (<see cref="stst"/> cleared), and
/// <see cref="ArmSeconds"/> later the module starts it, while the move's closing wait still runs. Arming is refused
/// while a step is pending or running, during a rebuild, and once the level has ended. A no-moves rebuild that the
/// turn's end starts holds nothing: the countdown and the step run on through it, and the step meets the pieces the
/// rebuild takes away as it meets any piece gone before its turn. The module decides what the step does and what
/// keeps input shut meanwhile.
/// </summary>
public abstract class ArmedTurnStep<TBoard> : BoardModule<TBoard>
    where TBoard : HexBoard<TBoard>
{
    protected ArmedTurnStep(TBoard board, ModuleSlot slot)
        : base(board, slot)
    {
    }

    /// <summary>Seconds from the end of a turn to the start of the step it armed.</summary>
    public const float ArmSeconds = 0.5f;

    /// <summary>No step is pending.</summary>
    public bool stst { get; private set; } = true;

    /// <summary>Seconds from an armed step to its start.</summary>
    private float tfbwb = ArmSeconds;

    /// <summary>The module's step is running (an armed turn then arms nothing).</summary>
    protected abstract bool StepRunning { get; }

    /// <summary>A step is armed and not yet due.</summary>
    public bool StepPending => !stst;

    // Once per chain of runs, however deep its cascade went.
    public override void ChainEnded() => Arm();

    // A FreeMove kept without a run arms the step right after its rotation: the step then runs beside the closing wait.
    public override void MoveSettled(MoveKind kind, MoveOutcome outcome)
    {
        if (outcome == MoveOutcome.KeptWithoutRun)
        {
            Arm();
        }
    }

    /// <summary>Arms the step, unless one is pending or running, a rebuild runs or the level has ended.</summary>
    public void Arm()
    {
        if (stst && !StepRunning && !Board.rebuilding && !HexBoard<TBoard>.lvlfinished)
        {
            stst = false;
        }
    }

    /// <summary>Drops a pending step; the countdown keeps what it reached.</summary>
    protected void Disarm() => stst = true;

    /// <summary>
    /// Counts a pending step down by the frame time, a rebuild under way or not; true in the frame it falls due, the
    /// countdown then set back and the step no longer pending.
    /// </summary>
    protected bool CountDown()
    {
        if (stst)
        {
            return false;
        }

        tfbwb -= Time.DeltaTime;
        if (tfbwb >= 0f)
        {
            return false;
        }

        tfbwb = ArmSeconds;
        stst = true;
        return true;
    }
}
