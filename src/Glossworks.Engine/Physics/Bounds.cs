/*
 * Stores a box as centre and half size and derives size, min and max from those two fields on each
 * access. Changes made by corner go through SetMinMax, which rewrites both fields, while the
 * containment, overlap, distance and ray queries only read them.
 */
using System.Numerics;

namespace Glossworks.Engine;

/// <summary>An axis-aligned box in world space, by centre and half size.</summary>
public struct Bounds : IEquatable<Bounds>
{
    public Vector3 center;
    public Vector3 extents;

    public Bounds(Vector3 center, Vector3 size) { this.center = center; extents = size * 0.5f; }

    public static Bounds FromMinMax(Vector3 min, Vector3 max) => new((min + max) * 0.5f, max - min);

    public Vector3 size { readonly get => extents * 2f; set => extents = value * 0.5f; }
    /// <summary>
    /// Moves one corner and keeps the opposite one, so centre and extents both change; setting size
    /// instead keeps the centre.
    /// </summary>
    public Vector3 min { readonly get => center - extents; set => SetMinMax(value, max); }
    public Vector3 max { readonly get => center + extents; set => SetMinMax(min, value); }

    /// <summary>
    /// Corners are not sorted: if mn exceeds mx on an axis, that extent turns negative and Contains
    /// is false for every point.
    /// </summary>
    public void SetMinMax(Vector3 mn, Vector3 mx) { center = (mn + mx) * 0.5f; extents = (mx - mn) * 0.5f; }

    /// <summary>
    /// A default box is a point at the origin, so growing one from default keeps the origin inside;
    /// start from the first point instead.
    /// </summary>
    public void Encapsulate(Vector3 p) => SetMinMax(Vector3.Min(min, p), Vector3.Max(max, p));
    public void Encapsulate(Bounds b) => SetMinMax(Vector3.Min(min, b.min), Vector3.Max(max, b.max));
    /// <summary>
    /// The amount is added to the full size: size 2 expanded by 1 becomes 3, each face moving 0.5.
    /// </summary>
    public void Expand(float amount) => extents += new Vector3(amount * 0.5f);

    public readonly bool Contains(Vector3 p) =>
        p.X >= center.X - extents.X && p.X <= center.X + extents.X &&
        p.Y >= center.Y - extents.Y && p.Y <= center.Y + extents.Y &&
        p.Z >= center.Z - extents.Z && p.Z <= center.Z + extents.Z;

    /// <summary>
    /// Touching counts: extents 1 and 2 with centres 3 apart still intersect.
    /// </summary>
    public readonly bool Intersects(Bounds b) =>
        MathF.Abs(center.X - b.center.X) <= extents.X + b.extents.X &&
        MathF.Abs(center.Y - b.center.Y) <= extents.Y + b.extents.Y &&
        MathF.Abs(center.Z - b.center.Z) <= extents.Z + b.extents.Z;

    public readonly Vector3 ClosestPoint(Vector3 p) => Vector3.Clamp(p, min, max);
    public readonly float SqrDistance(Vector3 p) => Vector3.DistanceSquared(p, ClosestPoint(p));

    /// <summary>Whether the ray meets the box; <paramref name="distance"/> is where it enters (0 from inside).</summary>
    public readonly bool IntersectRay(Ray ray, out float distance)
    {
        // Unit length makes the distance come out in world units; a zero direction stays zero
        // because normalizing it would give NaN.
        var d = ray.direction.LengthSquared() > 0 ? Vector3.Normalize(ray.direction) : Vector3.Zero;
        return Geometry.RayAabb(ray.origin, Geometry.SafeInverse(d), min, max, float.PositiveInfinity, out distance);
    }

    /// <summary>
    /// Exact float comparison, without tolerance.
    /// </summary>
    public readonly bool Equals(Bounds other) => center == other.center && extents == other.extents;
    public override readonly bool Equals(object? obj) => obj is Bounds b && Equals(b);
    public override readonly int GetHashCode() => HashCode.Combine(center, extents);
    public static bool operator ==(Bounds a, Bounds b) => a.Equals(b);
    public static bool operator !=(Bounds a, Bounds b) => !a.Equals(b);
    public override readonly string ToString() => $"Bounds(center {center}, size {size})";
}
