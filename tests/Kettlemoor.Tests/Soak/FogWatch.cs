using Kettlemoor.Engine;

namespace Kettlemoor.Tests.Soak;

/// <summary>
/// What the soak checks of a fog level's controller after every frame: a cloud flying to its piece holds the gate
/// and moves at most 5 units a second; a shuffle holds the gate and ends 3 s after it began; the target only steps
/// up with a wave. It counts the flights, waves and shuffles a play saw.
/// </summary>
internal sealed class FogWatch
{
    private readonly FogEffectsScript fog;
    private readonly Dictionary<GameObject, Vector3> last = [];
    private double? shuffleSince;
    private bool flying;
    private int target;

    private FogWatch(FogEffectsScript fog)
    {
        this.fog = fog;
        target = FogEffectsScript.kolkoSaChams;
    }

    public int Flights { get; private set; }

    public int Waves { get; private set; }

    public int Shuffles { get; private set; }

    /// <summary>The watch of the scene's fog controller; null on a level without fog.</summary>
    public static FogWatch? Find(Engine.Testing.Driver d) =>
        d.Find(nameof(FogEffectsScript))?.GetComponent<FogEffectsScript>() is { } fog ? new FogWatch(fog) : null;

    /// <summary>Checks one frame; the fault's text, or null.</summary>
    public string? Check(double now, double frame)
    {
        if (fog.isCloud1ONandReady)
        {
            Flights += flying ? 0 : 1;
            if (FogEffectsScript.fogEffectStopStart)
            {
                return "a cloud flies to its piece with the fog's gate open";
            }
        }

        flying = fog.isCloud1ONandReady;
        foreach (GameObject? cloud in (GameObject?[])[fog.cload1, fog.cload2, fog.cload3])
        {
            if (cloud is null)
            {
                continue;
            }

            Vector3 at = cloud.Transform.Position;
            if (last.TryGetValue(cloud, out Vector3 before) && (at - before).Magnitude > FogEffectsScript.CloudSpeed * frame + 1e-4f)
            {
                return $"{cloud.Name} moved {(at - before).Magnitude:F3} units in a frame";
            }

            last[cloud] = at;
        }

        if (fog.changingGhostPlaces)
        {
            if (shuffleSince is null)
            {
                shuffleSince = now;
                Shuffles++;
            }

            if (FogEffectsScript.fogEffectStopStart)
            {
                return "a shuffle runs with the fog's gate open";
            }

            if (now - shuffleSince > FogEffectsScript.ShuffleSeconds + 2 * frame)
            {
                return $"a shuffle has held the gate {now - shuffleSince:F2} s";
            }
        }
        else
        {
            shuffleSince = null;
        }

        if (FogEffectsScript.kolkoSaChams != target)
        {
            bool stepped = target == FogEffectsScript.NoWaveTarget ? FogEffectsScript.kolkoSaChams is 0 or 5 : FogEffectsScript.kolkoSaChams == target + 5;
            if (!stepped)
            {
                return $"the ghost target went from {target} to {FogEffectsScript.kolkoSaChams}";
            }

            Waves += FogEffectsScript.kolkoSaChams > 0 ? 1 : 0;
            target = FogEffectsScript.kolkoSaChams;
        }

        return null;
    }
}
