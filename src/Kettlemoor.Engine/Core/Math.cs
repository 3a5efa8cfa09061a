/*
 * Gives the engine its plain value types: 2D and 3D vectors, a rotation, a colour and a rectangle.
 * They are mutable structs, so assigning one copies it, and the operators and helper methods
 * return new values instead of changing their operands. Equality is exact, component by component,
 * and a value holding a NaN equals nothing, not even itself; Vector3.Approximately is the tolerant
 * test for positions. Rotations are built by Euler from AngleAxis quaternions, applied to vectors
 * with the * operator and read back as degrees by EulerAngles, so those members must agree on one
 * turning order.
 */
namespace Kettlemoor.Engine;

/// <summary>A two-component vector of single-precision floats.</summary>
public struct Vector2 : IEquatable<Vector2>
{
    public float x;
    public float y;

    public Vector2(float x, float y) { this.x = x; this.y = y; }

    public static Vector2 Zero => new(0, 0);
    public static Vector2 One => new(1, 1);
    public readonly float Magnitude => MathF.Sqrt(x * x + y * y);

    public static Vector2 operator +(Vector2 a, Vector2 b) => new(a.x + b.x, a.y + b.y);
    public static Vector2 operator -(Vector2 a, Vector2 b) => new(a.x - b.x, a.y - b.y);
    public static Vector2 operator *(Vector2 a, float s) => new(a.x * s, a.y * s);
    public static bool operator ==(Vector2 a, Vector2 b) => a.x == b.x && a.y == b.y;
    public static bool operator !=(Vector2 a, Vector2 b) => !(a == b);
    /// <summary>
    /// Implicit because nothing is lost: z becomes 0. The way back is explicit, since it drops z.
    /// </summary>
    public static implicit operator Vector3(Vector2 v) => new(v.x, v.y, 0);

    public readonly bool Equals(Vector2 other) => this == other;
    public override readonly bool Equals(object? obj) => obj is Vector2 v && v == this;
    public override readonly int GetHashCode() => HashCode.Combine(x, y);
    /// <summary>
    /// Invariant formatting keeps the decimal point in every culture, so 0.5 never prints with a
    /// comma.
    /// </summary>
    public override readonly string ToString() => FormattableString.Invariant($"({x}, {y})");
}

/// <summary>A three-component vector of single-precision floats (positions, scales, directions).</summary>
public struct Vector3 : IEquatable<Vector3>
{
    public float x;
    public float y;
    public float z;

    public Vector3(float x, float y, float z = 0) { this.x = x; this.y = y; this.z = z; }

    public static Vector3 Zero => new(0, 0, 0);
    public static Vector3 One => new(1, 1, 1);
    public static Vector3 UnitX => new(1, 0, 0);
    public static Vector3 UnitY => new(0, 1, 0);
    public static Vector3 UnitZ => new(0, 0, 1);

    public readonly float Magnitude => MathF.Sqrt(x * x + y * y + z * z);
    /// <summary>
    /// Spares the square root where only a comparison is needed, as in MoveTowards and
    /// Approximately; compare it with a squared distance.
    /// </summary>
    public readonly float SqrMagnitude => x * x + y * y + z * z;

    /// <summary>The vector scaled to length 1; a zero vector stays zero.</summary>
    public readonly Vector3 Normalized
    {
        get
        {
            float m = Magnitude;
            // A length of 1e-5 or less counts as zero, which avoids dividing by a vanishing
            // number.
            return m > 1e-5f ? new Vector3(x / m, y / m, z / m) : Zero;
        }
    }

    public static float Distance(Vector3 a, Vector3 b) => (a - b).Magnitude;
    public static float Dot(Vector3 a, Vector3 b) => a.x * b.x + a.y * b.y + a.z * b.z;
    /// <summary>
    /// The order of the operands matters: UnitX with UnitY gives UnitZ, and swapping them gives its
    /// negative.
    /// </summary>
    public static Vector3 Cross(Vector3 a, Vector3 b) =>
        new(a.y * b.z - a.z * b.y, a.z * b.x - a.x * b.z, a.x * b.y - a.y * b.x);
    public static Vector3 Lerp(Vector3 a, Vector3 b, float t)
    {
        // A t outside 0..1 stops at an end instead of extrapolating. At t = 1 the sum a + (b - a)
        // can still differ from b by rounding.
        t = Math.Clamp(t, 0f, 1f);
        return new(a.x + (b.x - a.x) * t, a.y + (b.y - a.y) * t, a.z + (b.z - a.z) * t);
    }
    public static Vector3 Scale(Vector3 a, Vector3 b) => new(a.x * b.x, a.y * b.y, a.z * b.z);

    /// <summary>
    /// A point moved from <paramref name="current"/> straight toward <paramref name="target"/> by at most
    /// <paramref name="maxDistanceDelta"/>: the target itself once it is that near (so a mover never overshoots and
    /// lands exactly on it); a negative delta moves away from the target.
    /// </summary>
    public static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxDistanceDelta)
    {
        Vector3 toTarget = target - current;
        float squared = toTarget.SqrMagnitude;
        // Comparing squares spares a root for the arrival case. The zero test also keeps the
        // division below from dividing by zero, whatever the delta; the sign test is needed
        // because squaring would make a delta of -5 look like 5.
        if (squared == 0f || (maxDistanceDelta >= 0f && squared <= maxDistanceDelta * maxDistanceDelta))
        {
            return target;
        }

        // From (0, 0, 0) towards (3, 4, 0) with a delta of 2, the squared distance is 25, the
        // factor 2 / 5 = 0.4 and the result (1.2, 1.6, 0).
        return current + toTarget * (maxDistanceDelta / MathF.Sqrt(squared));
    }

    /// <summary>The squared distance below which two points count as one place.</summary>
    public const float SamePlaceSquaredDistance = 1e-10f;

    /// <summary>Whether two points are the same place: their squared distance is below 1e-10 (about 0.00001 apart).</summary>
    public static bool Approximately(Vector3 a, Vector3 b) => (a - b).SqrMagnitude < SamePlaceSquaredDistance;

    public static Vector3 operator +(Vector3 a, Vector3 b) => new(a.x + b.x, a.y + b.y, a.z + b.z);
    public static Vector3 operator -(Vector3 a, Vector3 b) => new(a.x - b.x, a.y - b.y, a.z - b.z);
    public static Vector3 operator -(Vector3 a) => new(-a.x, -a.y, -a.z);
    public static Vector3 operator *(Vector3 a, float s) => new(a.x * s, a.y * s, a.z * s);
    public static Vector3 operator *(float s, Vector3 a) => new(a.x * s, a.y * s, a.z * s);
    /// <summary>
    /// Dividing by zero does not throw: the components become infinite or NaN.
    /// </summary>
    public static Vector3 operator /(Vector3 a, float s) => new(a.x / s, a.y / s, a.z / s);
    public static bool operator ==(Vector3 a, Vector3 b) => a.x == b.x && a.y == b.y && a.z == b.z;
    public static bool operator !=(Vector3 a, Vector3 b) => !(a == b);
    public static explicit operator Vector2(Vector3 v) => new(v.x, v.y);

    public readonly bool Equals(Vector3 other) => this == other;
    public override readonly bool Equals(object? obj) => obj is Vector3 v && v == this;
    public override readonly int GetHashCode() => HashCode.Combine(x, y, z);
    public override readonly string ToString() => FormattableString.Invariant($"({x}, {y}, {z})");
}

/// <summary>A rotation. Euler angles are in degrees, applied about z, then x, then y.</summary>
public struct Quaternion : IEquatable<Quaternion>
{
    public float x;
    public float y;
    public float z;
    public float w;

    public Quaternion(float x, float y, float z, float w) { this.x = x; this.y = y; this.z = z; this.w = w; }

    /// <summary>
    /// Not the same as default(Quaternion), whose w is 0 and whose product with any finite rotation
    /// is all zeros.
    /// </summary>
    public static Quaternion Identity => new(0, 0, 0, 1);

    public static Quaternion AngleAxis(float degrees, Vector3 axis)
    {
        var n = axis.Normalized;
        // A quaternion holds half the angle, hence 360 and not 180: 90 degrees about UnitZ gives
        // roughly (0, 0, 0.7071, 0.7071).
        float half = degrees * MathF.PI / 360f;
        float s = MathF.Sin(half);
        return new Quaternion(n.x * s, n.y * s, n.z * s, MathF.Cos(half));
    }

    /// <summary>
    /// The rightmost factor acts first, so this order is what makes z turn before x and x before y.
    /// EulerAngles is derived from it, and changing one without the other breaks the round trip.
    /// </summary>
    public static Quaternion Euler(float x, float y, float z) =>
        AngleAxis(y, Vector3.UnitY) * AngleAxis(x, Vector3.UnitX) * AngleAxis(z, Vector3.UnitZ);

    public static Quaternion Euler(Vector3 e) => Euler(e.x, e.y, e.z);

    /// <summary>
    /// Negating the vector part inverts only a rotation of unit length; nothing here divides by the
    /// length.
    /// </summary>
    public readonly Quaternion Inverse => new(-x, -y, -z, w);

    /// <summary>The Euler angles in degrees, each in [0, 360).</summary>
    public readonly Vector3 EulerAngles
    {
        get
        {
            // Inverse of Euler(x, y, z) = Ry * Rx * Rz.
            float sinX = 2f * (w * x - y * z);
            float ex, ey, ez;
            // With x within about a quarter degree of ±90, y and z turn about the same line and
            // only their combination can be recovered. All of it goes to y: Euler(90, 30, 10)
            // reads back as about (90, 20, 0). The branch also keeps a sine that rounding pushed
            // past 1 away from Asin, which would return NaN.
            if (MathF.Abs(sinX) >= 0.99999f)
            {
                ex = MathF.CopySign(MathF.PI / 2, sinX);
                ey = 2f * MathF.Atan2(y, w);
                ez = 0;
            }
            else
            {
                ex = MathF.Asin(sinX);
                ey = MathF.Atan2(2f * (w * y + x * z), 1f - 2f * (x * x + y * y));
                ez = MathF.Atan2(2f * (w * z + x * y), 1f - 2f * (x * x + z * z));
            }
            return new Vector3(Wrap(ex), Wrap(ey), Wrap(ez));
        }
    }

    private static float Wrap(float radians)
    {
        float d = radians * 180f / MathF.PI;
        d %= 360f;
        // The remainder keeps the sign of its dividend, so -30 arrives here negative and becomes
        // 330.
        if (d < 0) d += 360f;
        // A tiny negative angle plus 360 can round to 360 itself; snapping the last 0.0001 degree
        // to 0 keeps the result below 360 and lets an almost unturned angle read as 0.
        if (d >= 360f - 1e-4f) d = 0;
        return d;
    }

    /// <summary>
    /// The combined rotation applies b first, then a, so the operands cannot be swapped. The result
    /// is not normalised again, and rounding can build up over a long chain of products.
    /// </summary>
    public static Quaternion operator *(Quaternion a, Quaternion b) => new(
        a.w * b.x + a.x * b.w + a.y * b.z - a.z * b.y,
        a.w * b.y - a.x * b.z + a.y * b.w + a.z * b.x,
        a.w * b.z + a.x * b.y - a.y * b.x + a.z * b.w,
        a.w * b.w - a.x * b.x - a.y * b.y - a.z * b.z);

    /// <summary>
    /// Rotates v by a unit quaternion with two cross products, without forming q * v * inverse. For
    /// 90 degrees about UnitZ and v = (1, 0, 0), t is about (0, 1.414, 0), q.w * t adds (0, 1, 0)
    /// and the last cross product adds (-1, 0, 0), leaving (0, 1, 0).
    /// </summary>
    public static Vector3 operator *(Quaternion q, Vector3 v)
    {
        var u = new Vector3(q.x, q.y, q.z);
        var t = 2f * Vector3.Cross(u, v);
        return v + q.w * t + Vector3.Cross(u, t);
    }

    /// <summary>
    /// Compares components, not orientations: q and its full negation turn a vector alike but are
    /// unequal here.
    /// </summary>
    public static bool operator ==(Quaternion a, Quaternion b) => a.x == b.x && a.y == b.y && a.z == b.z && a.w == b.w;
    public static bool operator !=(Quaternion a, Quaternion b) => !(a == b);
    public readonly bool Equals(Quaternion other) => this == other;
    public override readonly bool Equals(object? obj) => obj is Quaternion q && q == this;
    public override readonly int GetHashCode() => HashCode.Combine(x, y, z, w);
}

/// <summary>A colour with single-precision channels in [0, 1]; rules compare alpha exactly (0.35f, 0.9f).</summary>
public struct Color : IEquatable<Color>
{
    public float r;
    public float g;
    public float b;
    public float a;

    /// <summary>
    /// Channels are stored as given, without clamping to 0..1.
    /// </summary>
    public Color(float r, float g, float b, float a = 1f) { this.r = r; this.g = g; this.b = b; this.a = a; }

    public static Color White => new(1, 1, 1, 1);
    public static Color Black => new(0, 0, 0, 1);
    /// <summary>
    /// Black with alpha 0, so it is not equal to White.WithAlpha(0), though both are fully
    /// transparent.
    /// </summary>
    public static Color Clear => new(0, 0, 0, 0);
    public static Color Red => new(1, 0, 0, 1);
    public static Color Green => new(0, 1, 0, 1);
    public static Color Blue => new(0, 0, 1, 1);
    public static Color Yellow => new(1, 0.92f, 0.016f, 1);
    public static Color Grey => new(0.5f, 0.5f, 0.5f, 1);

    public readonly Color WithAlpha(float alpha) => new(r, g, b, alpha);

    /// <summary>
    /// Being exact, this needs float literals on both sides: a channel set to 0.35f does not equal
    /// the double 0.35.
    /// </summary>
    public static bool operator ==(Color x, Color y) => x.r == y.r && x.g == y.g && x.b == y.b && x.a == y.a;
    public static bool operator !=(Color x, Color y) => !(x == y);
    public readonly bool Equals(Color other) => this == other;
    public override readonly bool Equals(object? obj) => obj is Color c && c == this;
    public override readonly int GetHashCode() => HashCode.Combine(r, g, b, a);
    public override readonly string ToString() => FormattableString.Invariant($"RGBA({r}, {g}, {b}, {a})");
}

/// <summary>An axis-aligned rectangle given by its lower-left corner and size.</summary>
public struct Rect : IEquatable<Rect>
{
    public float x;
    public float y;
    public float width;
    public float height;

    public Rect(float x, float y, float width, float height) { this.x = x; this.y = y; this.width = width; this.height = height; }

    public readonly float XMax => x + width;
    public readonly float YMax => y + height;
    /// <summary>
    /// All four edges count as inside, so a point on an edge shared by two rectangles lies in both.
    /// A zero-sized rectangle contains just its corner, and one with a negative width or height
    /// contains nothing.
    /// </summary>
    public readonly bool Contains(Vector2 p) => p.x >= x && p.x <= x + width && p.y >= y && p.y <= y + height;

    public static bool operator ==(Rect a, Rect b) => a.x == b.x && a.y == b.y && a.width == b.width && a.height == b.height;
    public static bool operator !=(Rect a, Rect b) => !(a == b);
    public readonly bool Equals(Rect other) => this == other;
    public override readonly bool Equals(object? obj) => obj is Rect r && r == this;
    public override readonly int GetHashCode() => HashCode.Combine(x, y, width, height);
    public override readonly string ToString() => FormattableString.Invariant($"(x:{x}, y:{y}, width:{width}, height:{height})");
}
