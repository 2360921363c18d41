using System.Numerics;

namespace Glossworks.Content.Meshes;

/// <summary>
/// The sculpted head surface as a function of longitude φ (0 faces the viewer at −Z, growing to the
/// right) and latitude θ (−π/2 bottom, π/2 top). A base ellipsoid is tapered to a soft jaw and shaped
/// with smooth bumps (cheeks, brows, chin) and dents (eye sockets); the mouth area is fitted to
/// <see cref="LipGeometry.MouthSurfaceZ"/> so the lips sit on it. The nose is a finer patch of its own
/// raised off this surface by <see cref="NoseHeight"/>.
/// </summary>
public static class HeadShape
{
    /// <summary>Centre of the skull's ellipsoid in head space.</summary>
    public static readonly Vector3 Centre = new(0f, 1.9f, 2.8f);
    public static readonly Vector3 Radii = new(2.8f, 3.55f, 3.1f);

    /// <summary>Eye centres (the eyeballs' centres sit a little behind the surface there).</summary>
    public static readonly Vector2 EyeRight = new(1.12f, 2.1f), EyeLeft = new(-1.12f, 2.1f);
    public const float EyeRadius = 0.5f;

    /// <summary>The point of the head for a direction; the same function places the hair over it.</summary>
    public static Vector3 Surface(float phi, float theta)
    {
        float ct = MathF.Cos(theta);
        // the front of the face is flatter than an ellipsoid, so the mouth area faces the viewer
        float cf = MathF.Cos(phi);
        float depth = cf > 0 ? MathF.Pow(MathF.Max(ct, 0f), 1f - 0.4f * cf * cf) : ct;
        var p = new Vector3(Radii.X * MathF.Sin(phi) * ct, Radii.Y * MathF.Sin(theta), -Radii.Z * cf * depth);
        // fuller back of the skull
        if (p.Z > 0) p.Z *= 1.06f;
        p += Centre;
        return Sculpt(p);
    }

    /// <summary>Outward direction of the unsculpted ellipsoid (used to lift the hair off the skull).</summary>
    public static Vector3 BaseNormal(float phi, float theta)
    {
        float ct = MathF.Cos(theta);
        var d = new Vector3(MathF.Sin(phi) * ct / Radii.X, MathF.Sin(theta) / Radii.Y, -MathF.Cos(phi) * ct / Radii.Z);
        return Vector3.Normalize(d);
    }

    private static float Smooth(float e0, float e1, float x)
    {
        float t = Math.Clamp((x - e0) / (e1 - e0), 0f, 1f);
        return t * t * (3 - 2 * t);
    }

    private static float Bump(float x, float y, float cx, float cy, float sx, float sy)
    {
        float dx = (x - cx) / sx, dy = (y - cy) / sy;
        return MathF.Exp(-(dx * dx + dy * dy));
    }

    private static Vector3 Sculpt(Vector3 p)
    {
        float x = p.X, y = p.Y, z = p.Z;
        // soft jaw: the lower face narrows towards the chin, more at the front
        float jaw = Smooth(1.2f, -1.75f, y);
        float front = Smooth(Centre.Z + 0.8f, Centre.Z - 2.2f, z);
        x *= 1f - 0.32f * jaw * jaw * (0.55f + 0.45f * front);
        // the cheeks below the eyes are a touch wider, the temples a touch narrower
        x *= 1f + 0.04f * Bump(0, y, 0, 1.1f, 1, 0.9f) - 0.03f * Bump(0, y, 0, 2.9f, 1, 0.6f);
        // the chin tucks back a little under the lower lip and comes forward at its point
        float dz = 0f;
        if (front > 0f)
        {
            float ax = MathF.Abs(x);
            // the lower face stands more upright than the skull's curve: pull it onto the mouth surface
            float e2 = MathF.Sqrt(Sq(x / 1.8f) + Sq((y + 0.3f) / 1.3f));
            float w2 = (1f - Smooth(0.55f, 1.2f, e2)) * front;
            z += (LipGeometry.MouthSurfaceZ(x, y) - z) * w2;
            // the nose itself is a mesh of its own (see NoseHeight); the skin under it only rises a little
            dz += 0.06f * Bump(x, y, 0f, 1.3f, 0.3f, 0.6f);
            // cheeks and cheekbones
            dz += 0.18f * Bump(ax, y, 1.55f, 1.2f, 0.6f, 0.5f);
            // eye sockets and brows
            dz -= 0.34f * Bump(ax, y, EyeRight.X, EyeRight.Y, 0.52f, 0.36f);
            dz += 0.10f * Bump(ax, y, 1.05f, 2.7f, 0.6f, 0.16f);
            // chin
            dz += 0.14f * Bump(x, y, 0f, -1.25f, 0.62f, 0.34f);
            dz -= 0.04f * Bump(x, y, 0f, -0.8f, 0.6f, 0.15f);
            z -= dz * front;
            // the mouth area follows the lips' skin surface exactly
            float e = MathF.Sqrt(Sq(x / 1.1f) + Sq((y + 0.04f) / 0.6f));
            float w = 1f - Smooth(0.95f, 1.6f, e);
            if (w > 0f) z += (LipGeometry.MouthSurfaceZ(x, y) - z) * w * front;
        }
        return new Vector3(x, y, z);
    }

    private static float Sq(float v) => v * v;

    /// <summary>The rectangle (x, y) that the nose covers: (xMin, yMin, xMax, yMax); outside it the nose height is zero.</summary>
    public static readonly Vector4 NoseBounds = new(-0.6f, 0.6f, 0.6f, 2.7f);

    /// <summary>
    /// How far the nose stands out of the face at (x, y), towards the viewer: a straight bridge from between
    /// the brows, a rounded tip, two wings either side of it and a steep underside with shallow nostrils.
    /// Zero (to a hair) at the edges of <see cref="NoseBounds"/>.
    /// </summary>
    public static float NoseHeight(float x, float y)
    {
        float ax = MathF.Abs(x);
        float along = Smooth(2.5f, 1.15f, y);
        float ridgeHeight = (0.05f + 0.27f * MathF.Pow(along, 1.3f)) * Smooth(2.68f, 2.3f, y);
        float ridgeWidth = 0.12f + 0.08f * along;
        float ridge = ridgeHeight * MathF.Exp(-Sq(x / ridgeWidth)) * Smooth(0.8f, 1.12f, y);
        float tip = 0.22f * Bump(x, y, 0f, 1.02f, 0.21f, 0.18f);
        float wings = 0.14f * Bump(ax, y, 0.25f, 0.94f, 0.13f, 0.1f);
        float nostrils = -0.035f * Bump(ax, y, 0.11f, 0.86f, 0.05f, 0.04f);
        return MathF.Max(0f, ridge + tip + wings + nostrils);
    }

    /// <summary>Samples between two bounds spaced by a density function (more samples where it is high).</summary>
    public static float[] Warped(Func<float, float> density, float from, float to, int n)
    {
        const int fine = 2048;
        var cdf = new float[fine + 1];
        for (int i = 1; i <= fine; i++)
        {
            float a = from + (to - from) * (i - 0.5f) / fine;
            cdf[i] = cdf[i - 1] + density(a);
        }
        var outv = new float[n + 1];
        int k = 0;
        for (int j = 0; j <= n; j++)
        {
            float target = cdf[fine] * j / n;
            while (k < fine && cdf[k + 1] < target) k++;
            float seg = cdf[Math.Min(k + 1, fine)] - cdf[k];
            float f = seg > 0 ? (target - cdf[k]) / seg : 0f;
            outv[j] = from + (to - from) * (k + Math.Clamp(f, 0f, 1f)) / fine;
        }
        outv[0] = from; outv[n] = to;
        return outv;
    }
}

public static class HeadShapeQueries
{
    /// <summary>The front surface point of the head at (x, y) (found by refining the surface parameters).</summary>
    public static Vector3 FrontPoint(float x, float y)
    {
        float theta = MathF.Asin(Math.Clamp((y - HeadShape.Centre.Y) / HeadShape.Radii.Y, -0.99f, 0.99f));
        float phi = MathF.Asin(Math.Clamp(x / (HeadShape.Radii.X * MathF.Cos(theta)), -0.99f, 0.99f));
        const float h = 1e-3f;
        for (int it = 0; it < 30; it++)
        {
            var p = HeadShape.Surface(phi, theta);
            float ex = p.X - x, ey = p.Y - y;
            if (ex * ex + ey * ey < 1e-10f) break;
            var pp = HeadShape.Surface(phi + h, theta); var pt = HeadShape.Surface(phi, theta + h);
            float a = (pp.X - p.X) / h, b = (pt.X - p.X) / h, c = (pp.Y - p.Y) / h, d = (pt.Y - p.Y) / h;
            float det = a * d - b * c;
            if (MathF.Abs(det) < 1e-8f) break;
            phi -= (d * ex - b * ey) / det;
            theta -= (-c * ex + a * ey) / det;
            phi = Math.Clamp(phi, -1.5f, 1.5f); theta = Math.Clamp(theta, -1.5f, 1.5f);
        }
        return HeadShape.Surface(phi, theta);
    }
}
