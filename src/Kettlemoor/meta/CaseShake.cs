using Kettlemoor.Engine;

namespace Kettlemoor;

/// <summary>
/// The shake of a reward case as an item comes out, the item shown and put back, and the flight of items toward a
/// point: shared by the redeem codes' case and the achievement prizes' case.
/// </summary>
public sealed class CaseShake
{
    /// <summary>Units per second at which items and cases fly to their places.</summary>
    public const float FlySpeed = 512f;

    public bool Shaking;
    public float ShakeIntensity;
    public float ShakeDecay;
    public Vector3 OriginalPos;
    public Quaternion OriginalRot;

    /// <summary>Remembers where the case stands and starts a shake of about ten frames.</summary>
    public void DoShake(Transform target)
    {
        OriginalPos = target.Position;
        OriginalRot = target.Rotation;
        Shaking = true;
        ShakeIntensity = 1f;
        ShakeDecay = 0.1f;
    }

    /// <summary>One frame of the shake; the case keeps the place of the last shaken frame.</summary>
    public void Step(Transform target)
    {
        if (ShakeIntensity > 0f)
        {
            CameraShake.Jitter(target, OriginalPos, OriginalRot, ShakeIntensity);
            ShakeIntensity -= ShakeDecay;
        }
        else
        {
            Shaking = false;
        }
    }

    /// <summary>Shows an item out of the case: its count text, its sprite at its size and the glow behind it.</summary>
    public static void ShowItem(Text count, Image item, Particles glow, string label, Sprite? sprite, Vector2 size)
    {
        count.Value = label;
        item.Sprite = sprite;
        if (item.GetComponent<UiRect>() is { } rect) rect.Size = size;
        glow.GameObject.SetActive(true);
        count.GameObject.SetActive(true);
    }

    /// <summary>
    /// Puts the shown item back before the next one: the count text down to the item's height and hidden, the glow
    /// off, the item at its resting place.
    /// </summary>
    public static void PutBack(Text count, Image item, Particles glow, Vector3 rest)
    {
        Vector3 p = count.Transform.Position;
        count.Transform.Position = new Vector3(p.x, item.Transform.Position.y, p.z);
        count.GameObject.SetActive(false);
        glow.GameObject.SetActive(false);
        item.Transform.Position = rest;
    }

    /// <summary>Moves an object toward a point by at most <see cref="FlySpeed"/> units per second of frame time.</summary>
    public static void FlyToward(Transform moving, Vector3 target)
    {
        var delta = target - moving.Position;
        float step = FlySpeed * Time.DeltaTime;
        float distance = delta.Magnitude;
        moving.Position = distance <= step || distance == 0f ? target : moving.Position + delta / distance * step;
    }
}
