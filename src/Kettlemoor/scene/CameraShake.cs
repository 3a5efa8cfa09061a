using Kettlemoor.Engine;

namespace Kettlemoor;

/// <summary>
/// Shakes its object (the camera) for a fraction of a second whenever any code raises <see cref="letsShake"/>.
/// A request made while a shake runs waits for it to end; requests made meanwhile do not add up. Its frame step
/// (<see cref="Jitter"/>) is also the reward cases' shake.
/// </summary>
public class CameraShake : Script
{
    public const float StartIntensity = 0.3f;
    public const float Decay = 0.02f;
    public const float RotationJitter = 0.2f;

    /// <summary>Shake request; consumed when the shake starts.</summary>
    public static bool letsShake;

    public bool Shaking;
    public bool wait2;
    public float ShakeIntensity;
    public float ShakeDecay;
    public Vector3 OriginalPos;
    public Quaternion OriginalRot;

    public override void Start() => Shaking = false;

    public override void Update()
    {
        if (ShakeIntensity > 0f)
        {
            Jitter(Transform, OriginalPos, OriginalRot, ShakeIntensity);
            ShakeIntensity -= ShakeDecay;
        }
        else if (Shaking)
        {
            Shaking = false;
            wait2 = false;
        }

        // Looked at after the end of a shake, so a waiting request starts the next one in the same frame.
        if (letsShake && !wait2)
        {
            DoShake();
            wait2 = true;
            letsShake = false;
        }
    }

    /// <summary>
    /// One frame of a shake: the object placed at random within <paramref name="intensity"/> of its pose, each part
    /// of its rotation moved by up to <see cref="RotationJitter"/> of that.
    /// </summary>
    public static void Jitter(Transform target, Vector3 position, Quaternion rotation, float intensity)
    {
        target.Position = position + Rng.InsideUnitSphere * intensity;
        float r1 = Rng.Range(-intensity, intensity);
        float r2 = Rng.Range(-intensity, intensity);
        float r3 = Rng.Range(-intensity, intensity);
        float r4 = Rng.Range(-intensity, intensity);
        target.Rotation = new Quaternion(
            rotation.x + r1 * RotationJitter,
            rotation.y + r2 * RotationJitter,
            rotation.z + r3 * RotationJitter,
            rotation.w + r4 * RotationJitter);
    }

    /// <summary>Starts a shake from the object's current pose.</summary>
    public void DoShake()
    {
        OriginalPos = Transform.Position;
        OriginalRot = Transform.Rotation;
        ShakeDecay = Decay;
        ShakeIntensity = StartIntensity;
        Shaking = true;
    }
}
