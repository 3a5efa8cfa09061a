using System.Collections;
using Kettlemoor.Engine;

namespace Kettlemoor;

/// <summary>
/// The prize wheel of the daily bonus. A requested spin turns one to three full turns plus the way to a drawn slot,
/// always counter-clockwise, along one of the scene's speed curves, and leaves the slot's prize code behind.
/// </summary>
public class SpinWheel : Script
{
    /// <summary>A spin has been requested.</summary>
    public static bool sega;

    /// <summary>The slot drawn for the current spin.</summary>
    public static int itemNumber;

    /// <summary>Whether a spin is running, as of this frame.</summary>
    public static bool rd;

    /// <summary>A spin has ended and its prize has not been presented.</summary>
    public static bool rd2;

    /// <summary>The prize code of the last spin.</summary>
    public static int kakvoSePadna = 12;

    /// <summary>The prize code of each slot, in slot order; slot k stands under the pointer at k × anglePerItem degrees.</summary>
    public List<int> prize = new();

    /// <summary>Speed profiles: each maps the share of the time gone (0..1) to the share of the turn done.</summary>
    public List<Func<float, float>> animationCurves = new();

    public bool spinning;
    public float anglePerItem;
    public int randomTime;

    public override void Start()
    {
        spinning = false;
        sega = false;
        anglePerItem = prize.Count > 0 ? 360 / prize.Count : 0;
    }

    public override void Update()
    {
        rd = spinning;
        if (spinning || !sega || prize.Count == 0)
        {
            return;
        }
        randomTime = Rng.Range(1, 4);
        itemNumber = Rng.Range(0, prize.Count);
        StartSequence(SpinTheWheel(randomTime * 5, randomTime * 360 + itemNumber * anglePerItem));
        sega = false;
    }

    public IEnumerator SpinTheWheel(float time, float maxAngle)
    {
        spinning = true;
        rd2 = false;
        float timer = 0f;
        float startAngle = CurrentAngle();
        float turn = maxAngle - startAngle;
        Func<float, float> curve = animationCurves.Count > 0 ? animationCurves[Rng.Range(0, animationCurves.Count)] : t => t;
        while (timer < time)
        {
            SetAngle(startAngle + turn * curve(timer / time));
            timer += Time.DeltaTime;
            yield return null;
        }
        SetAngle(startAngle + turn);
        spinning = false;
        rd2 = true;
        int code = prize[itemNumber];
        if (code is >= 0 and <= 11)
        {
            kakvoSePadna = code;
        }
    }

    // The wheel's angle about the axis facing the viewer in [0, 360); a value a hair below 360 is a whole turn.
    private float CurrentAngle()
    {
        float a = Transform.EulerAngles.z % 360f;
        if (a < 0f) a += 360f;
        return 360f - a < 1e-3f ? 0f : a;
    }

    private void SetAngle(float degrees) => Transform.Rotation = Quaternion.Euler(0, 0, degrees);
}
