using System.Collections;
using Kettlemoor.Engine;
using Delay = Kettlemoor.Engine.Wait;

namespace Kettlemoor;

/// <summary>
/// How a talking character's mouth moves: each step shows the next of its first <see cref="Frames"/> mouth frames
/// (the others hidden) and waits <see cref="StepSeconds"/>. The first talk (argument 1) is <see cref="OpeningSteps"/>
/// steps, a pause of <see cref="PauseSeconds"/> with the last frame shown, and <see cref="SecondSteps"/> more; the
/// closing talk (argument 2) is <see cref="ClosingSteps"/> steps.
/// </summary>
public sealed record MouthCycle
{
    /// <summary>All four frames in turn.</summary>
    public static readonly MouthCycle FourFrames = new();

    /// <summary>The first three frames in turn: the fourth is never on screen.</summary>
    public static readonly MouthCycle ThreeFrames = new() { Frames = 3 };

    public int Frames { get; init; } = 4;

    public int OpeningSteps { get; init; } = 22;

    public int SecondSteps { get; init; } = 33;

    public int ClosingSteps { get; init; } = 31;

    public float StepSeconds { get; init; } = 0.15f;

    public float PauseSeconds { get; init; } = 3.2f;

    /// <summary>Seconds of the first talk, its pause included.</summary>
    public float FirstTalkSeconds => (OpeningSteps + SecondSteps) * StepSeconds + PauseSeconds;
}

/// <summary>
/// The mouth of a first-play talk's character: its four frames (<c>usta1</c> to <c>usta4</c>, made by the scene under
/// the character) and the talks that move it, stepped by a <see cref="MouthCycle"/>. Every talk of the game, a lesson's
/// or a timed one, moves its mouth through this one class. Each talk starts its cycle at the first frame and goes on
/// across its pause; the last frame shown stays shown when it ends. Two talks running at once (a closing talk started
/// while the first still runs) both drive the same frames.
/// </summary>
public sealed class TalkMouth(MouthCycle cycle)
{
    public MouthCycle Cycle { get; set; } = cycle;

    public GameObject? usta1;
    public GameObject? usta2;
    public GameObject? usta3;
    public GameObject? usta4;

    /// <summary>Shows one frame (0-3) and hides the other three.</summary>
    public void Show(int frame)
    {
        usta1?.SetActive(frame == 0);
        usta2?.SetActive(frame == 1);
        usta3?.SetActive(frame == 2);
        usta4?.SetActive(frame == 3);
    }

    /// <summary>
    /// One talk: argument 1 the first talk (<paramref name="afterPause"/> runs when its pause is over), 2 the closing
    /// talk; any other argument ends at once and moves nothing.
    /// </summary>
    public IEnumerator Talk(int brv, Action? afterPause = null)
    {
        if (brv is not (1 or 2))
        {
            yield break;
        }

        int mouth = 0;
        int phases = brv == 1 ? 2 : 1;
        for (int phase = 0; phase < phases; phase++)
        {
            if (phase > 0)
            {
                yield return Delay.Seconds(Cycle.PauseSeconds);
                afterPause?.Invoke();
            }

            int steps = brv == 2 ? Cycle.ClosingSteps : phase == 0 ? Cycle.OpeningSteps : Cycle.SecondSteps;
            for (int step = 0; step < steps; step++)
            {
                Show(mouth);
                mouth = (mouth + 1) % Cycle.Frames;
                yield return Delay.Seconds(Cycle.StepSeconds);
            }
        }
    }
}
