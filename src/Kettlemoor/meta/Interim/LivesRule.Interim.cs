// Interim (shop helper): the lives rule belongs to the board helper; the operations the inventory scene uses.
using Kettlemoor.Engine;

namespace Kettlemoor;

public static class LivesRule
{
    public const int MaxLives = 5;
    public const float FullCountdown = 1200f;

    /// <summary>
    /// Stores the time together with the countdown at that time; CatchUp needs the pair. Set vreme2
    /// before calling, since it is copied here.
    /// </summary>
    public static void Checkpoint()
    {
        TextSmooth.izlizaIgra = Clock.Now;
        Version1animScript.vreme4 = Version1animScript.vreme2;
        TextSmooth.SaveAmmo();
    }

    /// <summary>
    /// Takes the time since the checkpoint off the countdown saved with it. It grants no life
    /// itself: 300 seconds left and 500 away give -200, and the following Tick calls turn that into
    /// lives.
    /// </summary>
    public static void CatchUp(bool fullResetsCheckpoint = false)
    {
        if (TextSmooth.ammoW < MaxLives)
        {
            Version1animScript.vreme2 = Version1animScript.vreme4 - (float)(Clock.Now - TextSmooth.izlizaIgra).TotalSeconds;
            return;
        }
        Version1animScript.vreme2 = FullCountdown;
        if (!fullResetsCheckpoint) return;
        Version1animScript.vreme4 = FullCountdown;
        TextSmooth.SaveAmmo();
    }

    public static void Tick(float frameSeconds)
    {
        if (TextSmooth.ammoW >= MaxLives) return;
        Version1animScript.vreme2 -= frameSeconds;
        if (Version1animScript.vreme2 >= 0f) return;
        // One life per call, with the overshoot carried on: -1700 becomes -501, then 698 after a
        // second life, frame time aside. Reaching MaxLives drops the rest and restores the full
        // countdown.
        TextSmooth.ammoW++;
        Version1animScript.vreme2 = TextSmooth.ammoW == MaxLives ? FullCountdown : Version1animScript.vreme2 + 1199f;
        Checkpoint();
    }

    /// <summary>
    /// Reloads before correcting, so a bad count held only in memory is replaced by the saved one
    /// and nothing is written.
    /// </summary>
    public static void ClampLow()
    {
        if (TextSmooth.ammoW >= 0) return;
        TextSmooth.LoadAmmo();
        if (TextSmooth.ammoW >= 0) return;
        TextSmooth.ammoW = 0;
        TextSmooth.SaveAmmo();
    }

    public static void ClampHigh()
    {
        if (TextSmooth.ammoW <= MaxLives) return;
        TextSmooth.LoadAmmo();
        if (TextSmooth.ammoW <= MaxLives) return;
        TextSmooth.ammoW = MaxLives;
        Version1animScript.vreme2 = FullCountdown;
        TextSmooth.SaveAmmo();
    }
}
