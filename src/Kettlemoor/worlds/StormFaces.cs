namespace Kettlemoor;

/// <summary>
/// A board whose lesson teaches the storm weapon (level 33): it tells when the weapon may be used and hears that it
/// was.
/// </summary>
public interface IStormWeaponLesson
{
    /// <summary>The weapon may be used now (the lesson has come to it, or the level was played before).</summary>
    bool WeaponAllowed { get; }

    /// <summary>The player has used the weapon.</summary>
    void WeaponUsed();
}
