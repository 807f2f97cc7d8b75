/*
 * Holds the small value types used for colour, screen rectangles, boxes, rays and planes. Most are
 * immutable; Bounds alone is mutable, and its Encapsulate and Expand change the instance they are
 * called on. Corners and sizes are derived on demand from the stored values, so nothing has to be
 * kept in step. Ray normalises its direction on construction, which lets the box and plane tests
 * return ray parameters that are distances and can go straight into GetPoint.
 */
using System.Numerics;

namespace Hushfire.Engine;

/// <summary>A colour with float channels in 0..1.</summary>
public readonly record struct Color(float R, float G, float B, float A = 1f)
{
    public static readonly Color White = new(1, 1, 1);
    public static readonly Color Black = new(0, 0, 0);
    public static readonly Color Clear = new(0, 0, 0, 0);
    public static readonly Color Red = new(1, 0, 0);
    public static readonly Color Green = new(0, 1, 0);
    public static readonly Color Blue = new(0, 0, 1);
    public static readonly Color Yellow = new(1, 0.92f, 0.016f);
    public static readonly Color Grey = new(0.5f, 0.5f, 0.5f);

    public static Color Lerp(Color a, Color b, float t)
    {
        t = MathEx.Clamp01(t);
        return new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
    }

    public Color WithAlpha(float a) => this with { A = a };

    /// <summary>
    /// Products are not clamped, and alpha is scaled along with the colour: White * 2f has all four
    /// channels at 2.
    /// </summary>
    public static Color operator *(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);
    public static Color operator *(Color a, float s) => new(a.R * s, a.G * s, a.B * s, a.A * s);

    /// <summary>Parses "#RRGGBB" or "#RRGGBBAA"; false on anything else.</summary>
    public static bool TryParseHex(string text, out Color color)
    {
        color = default;
        var s = text.StartsWith('#') ? text[1..] : text;
        if (s.Length != 6 && s.Length != 8) return false;
        if (!uint.TryParse(s, System.Globalization.NumberStyles.HexNumber, null, out uint v)) return false;
        // Six digits carry no alpha, so they move up one byte and get FF: "#FF8000" becomes
        // FF8000FF, which unpacks to about (1, 0.502, 0, 1).
        if (s.Length == 6) v = (v << 8) | 0xFF;
        color = new(((v >> 24) & 0xFF) / 255f, ((v >> 16) & 0xFF) / 255f, ((v >> 8) & 0xFF) / 255f, (v & 0xFF) / 255f);
        return true;
    }

    /// <summary>
    /// Writes eight digits without '#', a form TryParseHex accepts. Channels are clamped first, as
    /// a value above 1 would need more than two digits.
    /// </summary>
    public string ToHex() =>
        $"{(int)MathF.Round(MathEx.Clamp01(R) * 255):X2}{(int)MathF.Round(MathEx.Clamp01(G) * 255):X2}{(int)MathF.Round(MathEx.Clamp01(B) * 255):X2}{(int)MathF.Round(MathEx.Clamp01(A) * 255):X2}";
}

/// <summary>An axis-aligned rectangle: position is the minimum corner (bottom left in screen space).</summary>
public readonly record struct Rect(float X, float Y, float Width, float Height)
{
    public float XMin => X;
    public float YMin => Y;
    public float XMax => X + Width;
    public float YMax => Y + Height;
    public Vector2 Min => new(X, Y);
    public Vector2 Max => new(XMax, YMax);
    public Vector2 Center => new(X + Width / 2f, Y + Height / 2f);
    public Vector2 Size => new(Width, Height);
    /// <summary>
    /// The maximum edges are excluded, so a point on the border shared by two adjoining rectangles
    /// belongs to only one of them.
    /// </summary>
    public bool Contains(Vector2 p) => p.X >= X && p.X < XMax && p.Y >= Y && p.Y < YMax;
    /// <summary>
    /// The corners are not sorted; swapped ones give a negative size, and Contains is then false
    /// for every point.
    /// </summary>
    public static Rect MinMax(Vector2 min, Vector2 max) => new(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    /// <summary>
    /// Strict comparisons mean that rectangles which only touch do not overlap.
    /// </summary>
    public bool Overlaps(Rect o) => o.XMax > X && o.X < XMax && o.YMax > Y && o.Y < YMax;
}

/// <summary>Axis-aligned bounding box.</summary>
public struct Bounds
{
    public Vector3 Center;
    /// <summary>
    /// Half the size on each axis; the constructor takes the full size and halves it.
    /// </summary>
    public Vector3 Extents;

    public Bounds(Vector3 center, Vector3 size)
    {
        Center = center;
        Extents = size * 0.5f;
    }

    public readonly Vector3 Size => Extents * 2f;
    public readonly Vector3 Min => Center - Extents;
    public readonly Vector3 Max => Center + Extents;

    public static Bounds FromMinMax(Vector3 min, Vector3 max) => new((min + max) * 0.5f, max - min);

    public void Encapsulate(Vector3 p)
    {
        // Both corners are worked out before either field is written, because Min and Max depend
        // on both. A box from -1 to 1 that takes in x = 3 gets centre 1 and extent 2 on X.
        var min = Vector3.Min(Min, p);
        var max = Vector3.Max(Max, p);
        Center = (min + max) * 0.5f;
        Extents = (max - min) * 0.5f;
    }

    public void Encapsulate(Bounds b)
    {
        // Two opposite corners are enough, since both boxes are axis-aligned.
        Encapsulate(b.Min);
        Encapsulate(b.Max);
    }

    /// <summary>
    /// The amount is added to the full size, half on each side: Expand(1) turns a side of 2 into 3.
    /// </summary>
    public void Expand(float amount) => Extents += new Vector3(amount * 0.5f);

    /// <summary>
    /// Faces count as inside, on the maximum side too, unlike Rect.Contains.
    /// </summary>
    public readonly bool Contains(Vector3 p) =>
        p.X >= Min.X && p.X <= Max.X && p.Y >= Min.Y && p.Y <= Max.Y && p.Z >= Min.Z && p.Z <= Max.Z;

    public readonly bool Intersects(Bounds o) =>
        Min.X <= o.Max.X && Max.X >= o.Min.X && Min.Y <= o.Max.Y && Max.Y >= o.Min.Y && Min.Z <= o.Max.Z && Max.Z >= o.Min.Z;

    public readonly Vector3 ClosestPoint(Vector3 p) => Vector3.Clamp(p, Min, Max);

    /// <summary>Slab test; distance along the ray to the entry point (0 when inside).</summary>
    public readonly bool IntersectRay(Ray ray, out float distance)
    {
        distance = 0f;
        // The interval of the ray still inside all slabs tested so far. Starting at 0 rejects
        // boxes behind the origin and yields 0 from inside.
        float tmin = 0f, tmax = float.PositiveInfinity;
        var min = Min; var max = Max;
        for (int i = 0; i < 3; i++)
        {
            float o = i == 0 ? ray.Origin.X : i == 1 ? ray.Origin.Y : ray.Origin.Z;
            float d = i == 0 ? ray.Direction.X : i == 1 ? ray.Direction.Y : ray.Direction.Z;
            float lo = i == 0 ? min.X : i == 1 ? min.Y : min.Z;
            float hi = i == 0 ? max.X : i == 1 ? max.Y : max.Z;
            // A ray parallel to this slab never crosses its faces, so it misses unless its origin
            // lies between them; this also avoids dividing by almost zero.
            if (MathF.Abs(d) < 1e-12f)
            {
                if (o < lo || o > hi) return false;
                continue;
            }
            float inv = 1f / d;
            float t1 = (lo - o) * inv, t2 = (hi - o) * inv;
            // A negative direction meets the high face first, so the pair is put in entry, exit
            // order.
            if (t1 > t2) (t1, t2) = (t2, t1);
            tmin = MathF.Max(tmin, t1);
            tmax = MathF.Min(tmax, t2);
            // An empty interval means the ray leaves one slab before entering another. From z = -5
            // along +Z, a box from -1 to 1 gives 4 to 6, so the distance is 4.
            if (tmin > tmax) return false;
        }
        distance = tmin;
        return true;
    }
}

/// <summary>A ray with a normalised direction.</summary>
public readonly struct Ray
{
    public readonly Vector3 Origin;
    public readonly Vector3 Direction;

    public Ray(Vector3 origin, Vector3 direction)
    {
        Origin = origin;
        // A direction too short to normalise becomes zero, and GetPoint then returns the origin
        // for any finite distance.
        Direction = direction.NormalizedOrZero();
    }

    public Vector3 GetPoint(float distance) => Origin + Direction * distance;
    public override string ToString() => $"Ray({Origin} -> {Direction})";
}

/// <summary>A plane as normal and distance: points p with dot(n, p) + d = 0.</summary>
public readonly struct PlaneEx
{
    public readonly Vector3 Normal;
    public readonly float Distance;

    public PlaneEx(Vector3 normal, Vector3 point)
    {
        Normal = Vector3.Normalize(normal);
        // Uses the normalised field, not the argument, so that distances come out in world units.
        // Normal (0, 2, 0) through (0, 3, 0) stores -3, and a point at y = 5 is then at distance
        // 2.
        Distance = -Vector3.Dot(Normal, point);
    }

    public float GetDistanceToPoint(Vector3 p) => Vector3.Dot(Normal, p) + Distance;

    public bool Raycast(Ray ray, out float enter)
    {
        float vdot = Vector3.Dot(ray.Direction, Normal);
        // The origin's signed distance, negated. From y = 10 straight down to the plane y = 3 this
        // is -7 and vdot is -1, so enter is 7.
        float ndot = -Vector3.Dot(ray.Origin, Normal) - Distance;
        if (MathF.Abs(vdot) < 1e-9f)
        {
            enter = 0f;
            return false;
        }
        enter = ndot / vdot;
        // A plane behind the ray returns false with a negative enter, and an origin exactly on the
        // plane is no hit either. Planes are hit from both sides.
        return enter > 0f;
    }
}
