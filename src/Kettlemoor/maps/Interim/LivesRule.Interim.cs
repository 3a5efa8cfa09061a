/*
 * Regrows lives while fewer than five are held: Tick, called by the map controller each frame,
 * runs vreme2 down, and Checkpoint stores the time and countdown from which SecondsAway measures
 * an absence.
 */
using Kettlemoor.Engine;

namespace Kettlemoor;

// Interim: owned by the board (the lives rule). Removed when the owner's version is in main.
public static class LivesRule
{
    public const int MaxLives = 5;
    public const float FullCountdown = 1200f;
    public const float NextCountdown = 1199f;

    public static void Checkpoint()
    {
        TextSmooth.izlizaIgra = Clock.Now;
        Version1animScript.vreme4 = Version1animScript.vreme2;
        TextSmooth.SaveAmmo();
    }

    public static double SecondsAway()
    {
        double seconds = (Clock.Now - TextSmooth.izlizaIgra).TotalSeconds;
        return seconds > 0 ? seconds : 0;
    }

    public static void Tick(float frameSeconds)
    {
        if (TextSmooth.ammoW > MaxLives - 1) return;
        Version1animScript.vreme2 -= frameSeconds;
        if (Version1animScript.vreme2 >= 0f) return;
        TextSmooth.ammoW++;
        TextSmooth.SaveAmmo();
        // The overshoot carries into the next wait: at -0.02 with three lives now held, the
        // countdown restarts at 1198.98, while the fifth life resets it to 1200.
        Version1animScript.vreme2 = TextSmooth.ammoW == MaxLives ? FullCountdown : Version1animScript.vreme2 + NextCountdown;
        Checkpoint();
    }
}
