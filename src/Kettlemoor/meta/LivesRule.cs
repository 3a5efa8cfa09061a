using Kettlemoor.Engine;

namespace Kettlemoor;

/// <summary>
/// The one statement of how lives are spent and regained: at most five, one back every 20 minutes
/// while fewer are left, also while the game is closed. Every scene that shows or spends lives
/// calls these operations; the state itself is <see cref="TextSmooth.ammoW"/>,
/// <see cref="TextSmooth.izlizaIgra"/> and the countdowns of <see cref="Version1animScript"/>.
/// </summary>
public static class LivesRule
{
    public const int MaxLives = 5;

    /// <summary>The countdown from full lives to the first life back.</summary>
    public const float FullCountdown = 1200f;

    /// <summary>Added for each further life while the count stays below the maximum.</summary>
    public const float NextCountdown = 1199f;

    /// <summary>Records "now the countdown stands at vreme2" and saves the lives file.</summary>
    public static void Checkpoint()
    {
        MarkCheckpoint();
        TextSmooth.SaveAmmo();
    }

    /// <summary>Derives the countdown again from the checkpoint, right after the lives file was read.</summary>
    /// <param name="fullResetsCheckpoint">The menu, maps and inventory also reset the stored countdown
    /// while lives are full and save it; the level boards set the live countdown alone.</param>
    public static void CatchUp(bool fullResetsCheckpoint = false)
    {
        if (TextSmooth.ammoW < MaxLives)
        {
            Version1animScript.vreme2 = Version1animScript.vreme4 - (float)SecondsAway();
            return;
        }

        Version1animScript.vreme2 = FullCountdown;
        if (fullResetsCheckpoint)
        {
            Version1animScript.vreme4 = FullCountdown;
            TextSmooth.SaveAmmo();
        }
    }

    /// <summary>
    /// Seconds since the checkpoint. Measured in universal time so a change of daylight saving
    /// while away neither adds nor takes an hour; a clock set back counts as no time away, so the
    /// countdown never grows beyond its stored value. The stored time keeps its local kind.
    /// </summary>
    public static double SecondsAway()
    {
        DateTime since = TextSmooth.izlizaIgra.Kind == DateTimeKind.Utc
            ? TextSmooth.izlizaIgra
            : DateTime.SpecifyKind(TextSmooth.izlizaIgra, DateTimeKind.Local).ToUniversalTime();
        double seconds = (Clock.UtcNow - since).TotalSeconds;
        return seconds > 0 ? seconds : 0;
    }

    /// <summary>One frame of regeneration: at most one life comes back per call.</summary>
    public static void Tick(float frameSeconds)
    {
        if (TextSmooth.ammoW > MaxLives - 1)
        {
            return;
        }

        Version1animScript.vreme2 -= frameSeconds;
        if (Version1animScript.vreme2 >= 0f)
        {
            return;
        }

        TextSmooth.ammoW++;
        TextSmooth.SaveAmmo();
        Version1animScript.vreme2 = TextSmooth.ammoW == MaxLives ? FullCountdown : Version1animScript.vreme2 + NextCountdown;
        Checkpoint();
    }

    /// <summary>Spends one life with a fresh checkpoint and saves.</summary>
    public static void Spend()
    {
        MarkCheckpoint();
        TextSmooth.ammoW--;
        TextSmooth.SaveAmmo();
    }

    /// <summary>Repairs a count below zero from the stored file.</summary>
    public static void ClampLow()
    {
        if (TextSmooth.ammoW < 0)
        {
            TextSmooth.LoadAmmo();
            TextSmooth.ammoW = 0;
            TextSmooth.SaveAmmo();
        }
    }

    /// <summary>Repairs a count above the maximum from the stored file.</summary>
    public static void ClampHigh()
    {
        if (TextSmooth.ammoW > MaxLives)
        {
            TextSmooth.LoadAmmo();
            TextSmooth.ammoW = MaxLives;
            TextSmooth.SaveAmmo();
        }
    }

    /// <summary>The checkpoint in memory only.</summary>
    public static void MarkCheckpoint()
    {
        TextSmooth.izlizaIgra = Clock.Now;
        Version1animScript.vreme4 = Version1animScript.vreme2;
    }
}
