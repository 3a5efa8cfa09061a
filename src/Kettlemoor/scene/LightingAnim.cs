using Kettlemoor.Engine;

namespace Kettlemoor;

/// <summary>How the texture cell of each new bolt is chosen.</summary>
public enum LightningBoltAnimationMode
{
    None = 0,
    Random = 1,
    Loop = 2,
    PingPong = 3,
}

/// <summary>
/// A jagged lightning bolt between two points, drawn as a line and given a new random shape every
/// <see cref="Duration"/> seconds while <see cref="da"/> is set. Every bolt object of a scene follows the one flag,
/// so a board lights all of its column bolts by setting it.
/// </summary>
public class LightingAnim : Script
{
    /// <summary>The deepest subdivision: 2^8 segments, 257 points.</summary>
    public const int MaxGenerations = 8;

    /// <summary>Lightning on for every bolt object of the scene.</summary>
    public static bool da;

    public GameObject? StartObject;
    public Vector3 StartPosition;
    public GameObject? EndObject;
    public Vector3 EndPosition;
    public int Generations = 6;
    public float Duration = 0.05f;
    public float timer;
    public float ChaosFactor = 0.15f;
    public bool ManualMode;
    public int Rows = 1;
    public int Columns = 1;
    public LightningBoltAnimationMode AnimationMode = LightningBoltAnimationMode.PingPong;
    public RandomStream RandomGenerator = null!;

    public LineRenderer lineRenderer = null!;

    /// <summary>Work list of one bolt: every pass appends its halves; emptied after each drawing.</summary>
    public readonly List<(Vector3 start, Vector3 end)> segments = new();

    /// <summary>Index of the first segment of the last pass.</summary>
    public int startIndex;

    public Vector2 size;
    public Vector2[] offsets = [];
    public int animationOffsetIndex;
    public int animationPingPongDirection = 1;

    public override void Awake() => RandomGenerator = Rng.CreateStream();

    public override void Start()
    {
        lineRenderer = GetComponent<LineRenderer>()!;
        lineRenderer.PositionCount = 0;
        UpdateFromMaterialChange();
    }

    public override void Update()
    {
        ManualMode = !da;
        if (timer <= 0f)
        {
            if (ManualMode)
            {
                timer = Duration;
                lineRenderer.PositionCount = 0;
            }
            else
            {
                Trigger();
            }
        }

        timer -= Time.DeltaTime;
    }

    /// <summary>Makes and draws one new bolt.</summary>
    public void Trigger()
    {
        if (!da)
        {
            return;
        }

        // A frame that overshot the end of the last bolt shortens the new one by as much.
        timer = Duration + MathF.Min(0f, timer);
        Vector3 start = StartObject is null ? StartPosition : StartObject.Transform.Position + StartPosition;
        Vector3 end = EndObject is null ? EndPosition : EndObject.Transform.Position + EndPosition;
        startIndex = 0;
        GenerateLightningBolt(start, end, Generations, 0f);
        UpdateLineRenderer();
    }

    /// <summary>Fills <see cref="segments"/> by midpoint subdivision: each pass halves every segment of the previous one.</summary>
    public void GenerateLightningBolt(Vector3 start, Vector3 end, int generation, float offset)
    {
        if (generation < 0 || generation > MaxGenerations)
        {
            return;
        }

        segments.Add((start, end));
        if (generation == 0)
        {
            return;
        }

        if (offset <= 0f)
        {
            offset = (end - start).Magnitude * ChaosFactor;
        }

        for (int pass = 0; pass < generation; pass++)
        {
            int first = startIndex;
            startIndex = segments.Count;
            for (int i = first; i < startIndex; i++)
            {
                (Vector3 s, Vector3 e) = segments[i];
                Vector3 mid = (s + e) * 0.5f;
                Vector3 displacement = RandomVector(ref s, ref e, offset);
                mid += displacement;
                segments.Add((s, mid));
                segments.Add((mid, e));
            }

            offset *= 0.5f;
        }
    }

    /// <summary>The random displacement of one midpoint; seen flat, the end point is brought to the start's depth.</summary>
    public Vector3 RandomVector(ref Vector3 start, ref Vector3 end, float offset)
    {
        if (Camera.Main is not null)
        {
            // Our camera is always orthographic: displace within the screen plane only.
            end.z = start.z;
            Vector3 d = (end - start).Normalized;
            var side = new Vector3(-d.y, d.x, end.z);
            float amount = RandomGenerator.Value * offset * 2f - offset;
            return side * amount;
        }

        Vector3 direction = (end - start).Normalized;
        Vector3 perpendicular = GetPerpendicularVector(direction);
        float length = (RandomGenerator.Value + 0.1f) * offset;
        float degrees = RandomGenerator.Value * 360f;
        return Quaternion.AngleAxis(degrees, direction) * perpendicular * length;
    }

    /// <summary>A unit vector perpendicular to a unit direction; (1, 0, 0) for a zero direction.</summary>
    public static Vector3 GetPerpendicularVector(Vector3 d)
    {
        if (d == Vector3.Zero)
        {
            return Vector3.UnitX;
        }

        float ax = MathF.Abs(d.x), ay = MathF.Abs(d.y), az = MathF.Abs(d.z);
        Vector3 v;
        if (ax >= ay && ay >= az)
        {
            v = new Vector3(-(d.y + d.z) / d.x, 1f, 1f);
        }
        else if (ay >= az)
        {
            v = new Vector3(1f, -(d.x + d.z) / d.y, 1f);
        }
        else
        {
            v = new Vector3(1f, 1f, -(d.x + d.y) / d.z);
        }

        return v.Normalized;
    }

    /// <summary>Copies the last pass into the line and empties the work list.</summary>
    public void UpdateLineRenderer()
    {
        if (segments.Count == 0)
        {
            lineRenderer.PositionCount = 0;
            return;
        }

        int n = segments.Count - startIndex + 1;
        lineRenderer.PositionCount = n;
        lineRenderer.SetPosition(0, segments[startIndex].start);
        for (int k = 0; startIndex + k < segments.Count; k++)
        {
            lineRenderer.SetPosition(k + 1, segments[startIndex + k].end);
        }

        segments.Clear();
        SelectOffsetFromAnimationMode();
    }

    /// <summary>Chooses the texture cell of the new bolt.</summary>
    public void SelectOffsetFromAnimationMode()
    {
        int count = offsets.Length;
        int index;
        switch (AnimationMode)
        {
            case LightningBoltAnimationMode.PingPong:
                index = animationOffsetIndex;
                animationOffsetIndex += animationPingPongDirection;
                if (animationOffsetIndex >= count)
                {
                    animationOffsetIndex = count - 2;
                    animationPingPongDirection = -1;
                }
                else if (animationOffsetIndex < 0)
                {
                    animationOffsetIndex = 1;
                    animationPingPongDirection = 1;
                }

                break;
            case LightningBoltAnimationMode.Loop:
                index = animationOffsetIndex++;
                if (animationOffsetIndex == count)
                {
                    animationOffsetIndex = 0;
                }

                break;
            case LightningBoltAnimationMode.Random:
                index = RandomGenerator.Range(0, count);
                break;
            default:
                index = -1;
                break;
        }

        if (count > 0)
        {
            lineRenderer.TextureOffset = index >= 0 && index < count ? offsets[index] : offsets[0];
        }
    }

    /// <summary>Recomputes the cell size and every cell's offset from <see cref="Rows"/> and <see cref="Columns"/>.</summary>
    public void UpdateFromMaterialChange()
    {
        size = new Vector2(1f / Columns, 1f / Rows);
        lineRenderer.TextureScale = size;
        offsets = new Vector2[Rows * Columns];
        for (int r = 0; r < Rows; r++)
        {
            for (int c = 0; c < Columns; c++)
            {
                offsets[r * Columns + c] = new Vector2((float)c / Columns, (float)r / Rows);
            }
        }
    }
}
