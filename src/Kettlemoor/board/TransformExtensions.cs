using System.Collections;
using Kettlemoor.Engine;

namespace Kettlemoor;

/// <summary>Timed straight-line glides of an object's position or scale towards a target.</summary>
public static class TransformExtensions
{
    /// <summary>Glides the world position to <paramref name="target"/> within <paramref name="duration"/> seconds.</summary>
    public static IEnumerator Move(this Transform transform, Vector3 target, float duration) =>
        Glide(transform, target, duration, scale: false);

    /// <summary>Glides the local scale to <paramref name="target"/> within <paramref name="duration"/> seconds.</summary>
    public static IEnumerator Scale(this Transform transform, Vector3 target, float duration) =>
        Glide(transform, target, duration, scale: true);

    // The step is added to whatever the value is now, so motion from elsewhere (gravity) adds to
    // it; the last step overrides everything with the exact target. An object that is gone ends
    // the glide without being touched.
    private static IEnumerator Glide(Transform transform, Vector3 target, float duration, bool scale)
    {
        if (!GameObject.Exists(transform.GameObject))
        {
            yield break;
        }

        Vector3 difference = target - Read(transform, scale);
        float length = difference.Magnitude;
        Vector3 direction = length > 0f ? difference / length : Vector3.Zero;
        float elapsed = 0f;
        while (GameObject.Exists(transform.GameObject))
        {
            if (elapsed >= duration)
            {
                Write(transform, scale, target);
                yield break;
            }

            float amount = Time.DeltaTime * length / duration;
            Write(transform, scale, Read(transform, scale) + direction * amount);
            elapsed += Time.DeltaTime;
            yield return null;
        }
    }

    private static Vector3 Read(Transform transform, bool scale) => scale ? transform.LocalScale : transform.Position;

    private static void Write(Transform transform, bool scale, Vector3 value)
    {
        if (scale)
        {
            transform.LocalScale = value;
        }
        else
        {
            transform.Position = value;
        }
    }
}
