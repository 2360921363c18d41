using System.Numerics;

namespace Glossworks.Engine;

/// <summary>
/// Builders of simple indexed meshes in local space: UV sphere, box, quad and cylinder.
/// Triangles are wound clockwise seen from outside (the engine's front face), normals point outwards,
/// texture coordinate v = 1 is the top.
/// </summary>
public static class Primitives
{
    /// <summary>UV sphere centred at the origin; <paramref name="segments"/> around, <paramref name="rings"/> from pole to pole.</summary>
    public static Mesh Sphere(float radius = 0.5f, int segments = 48, int rings = 32, string name = "Sphere")
    {
        if (segments < 3) throw new ArgumentOutOfRangeException(nameof(segments), "A sphere needs at least 3 segments.");
        if (rings < 2) throw new ArgumentOutOfRangeException(nameof(rings), "A sphere needs at least 2 rings.");
        int cols = segments + 1, rows = rings + 1;
        CheckVertexCount(cols * rows, name);
        var v = new Vector3[cols * rows];
        var n = new Vector3[v.Length];
        var uv = new Vector2[v.Length];
        for (int r = 0; r < rows; r++)
        {
            float lat = MathF.PI * r / rings;              // 0 at the top pole
            float y = MathF.Cos(lat), ring = MathF.Sin(lat);
            for (int s = 0; s < cols; s++)
            {
                float lon = 2f * MathF.PI * s / segments;
                // longitude runs from -Z towards +X, so u grows to the right seen from the front (-Z side)
                var dir = new Vector3(MathF.Sin(lon) * ring, y, -MathF.Cos(lon) * ring);
                int i = r * cols + s;
                n[i] = r == 0 ? Vector3.UnitY : r == rings ? -Vector3.UnitY : Vector3.Normalize(dir);
                v[i] = n[i] * radius;
                if (r != 0 && r != rings) v[i] = dir * radius;
                uv[i] = new Vector2(s / (float)segments, 1f - r / (float)rings);
            }
        }
        var tris = new List<int>(segments * rings * 6);
        for (int r = 0; r < rings; r++)
            for (int s = 0; s < segments; s++)
            {
                int a = r * cols + s, b = a + 1, c = a + cols, d = c + 1;
                // a b (upper row) / c d (lower row)
                if (r != 0) { tris.Add(a); tris.Add(b); tris.Add(c); }
                if (r != rings - 1) { tris.Add(b); tris.Add(d); tris.Add(c); }
            }
        return Finish(name, v, n, uv, tris);
    }

    /// <summary>Axis-aligned box centred at the origin, four vertices per face so each face has flat normals.</summary>
    public static Mesh Box(Vector3 size, string name = "Box")
    {
        var h = size * 0.5f;
        var v = new List<Vector3>(24); var n = new List<Vector3>(24); var uv = new List<Vector2>(24); var tris = new List<int>(36);
        void Face(Vector3 normal, Vector3 right, Vector3 up)
        {
            int b = v.Count;
            var c = normal * Vector3.Abs(h);
            var rx = right * Vector3.Abs(h); var uy = up * Vector3.Abs(h);
            v.Add(c - rx - uy); v.Add(c - rx + uy); v.Add(c + rx + uy); v.Add(c + rx - uy);
            for (int i = 0; i < 4; i++) n.Add(normal);
            uv.Add(new Vector2(0, 0)); uv.Add(new Vector2(0, 1)); uv.Add(new Vector2(1, 1)); uv.Add(new Vector2(1, 0));
            tris.AddRange(new[] { b, b + 1, b + 2, b, b + 2, b + 3 });
        }
        // "right" and "up" as seen by a viewer looking at the face from outside
        Face(-Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY);   // front
        Face(Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY);   // back
        Face(Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY);    // right
        Face(-Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitY);  // left
        Face(Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ);    // top
        Face(-Vector3.UnitY, Vector3.UnitX, -Vector3.UnitZ);  // bottom
        return Finish(name, v.ToArray(), n.ToArray(), uv.ToArray(), tris);
    }

    public static Mesh Box(float size = 1f, string name = "Box") => Box(new Vector3(size), name);

    /// <summary>A quad in the XY plane centred at the origin, facing -Z (towards a default camera).</summary>
    public static Mesh Quad(float width = 1f, float height = 1f, string name = "Quad")
    {
        float x = width * 0.5f, y = height * 0.5f;
        var v = new[] { new Vector3(-x, -y, 0), new Vector3(-x, y, 0), new Vector3(x, y, 0), new Vector3(x, -y, 0) };
        var n = Enumerable.Repeat(-Vector3.UnitZ, 4).ToArray();
        var uv = new[] { new Vector2(0, 0), new Vector2(0, 1), new Vector2(1, 1), new Vector2(1, 0) };
        return Finish(name, v, n, uv, new List<int> { 0, 1, 2, 0, 2, 3 });
    }

    /// <summary>Closed cylinder along Y centred at the origin (side wrapped with u around, caps as discs).</summary>
    public static Mesh Cylinder(float radius = 0.5f, float height = 1f, int segments = 32, string name = "Cylinder")
    {
        if (segments < 3) throw new ArgumentOutOfRangeException(nameof(segments), "A cylinder needs at least 3 segments.");
        var v = new List<Vector3>(); var n = new List<Vector3>(); var uv = new List<Vector2>(); var tris = new List<int>();
        float hy = height * 0.5f;
        Vector3 Dir(int s) { float a = 2f * MathF.PI * s / segments; return new Vector3(MathF.Sin(a), 0, -MathF.Cos(a)); }
        // side: pairs (top, bottom) per column
        for (int s = 0; s <= segments; s++)
        {
            var d = Dir(s);
            v.Add(d * radius + new Vector3(0, hy, 0)); n.Add(d); uv.Add(new Vector2(s / (float)segments, 1));
            v.Add(d * radius - new Vector3(0, hy, 0)); n.Add(d); uv.Add(new Vector2(s / (float)segments, 0));
        }
        for (int s = 0; s < segments; s++)
        {
            int t0 = s * 2, b0 = t0 + 1, t1 = t0 + 2, b1 = t0 + 3;
            tris.AddRange(new[] { t0, t1, b0, t1, b1, b0 });
        }
        void Cap(float y, Vector3 normal)
        {
            int centre = v.Count;
            v.Add(new Vector3(0, y, 0)); n.Add(normal); uv.Add(new Vector2(0.5f, 0.5f));
            for (int s = 0; s <= segments; s++)
            {
                var d = Dir(s);
                v.Add(d * radius + new Vector3(0, y, 0)); n.Add(normal); uv.Add(new Vector2(0.5f + d.X * 0.5f, 0.5f - d.Z * 0.5f));
            }
            for (int s = 0; s < segments; s++)
            {
                int a = centre + 1 + s, b = a + 1;
                if (normal.Y > 0) tris.AddRange(new[] { centre, b, a });
                else tris.AddRange(new[] { centre, a, b });
            }
        }
        Cap(hy, Vector3.UnitY);
        Cap(-hy, -Vector3.UnitY);
        CheckVertexCount(v.Count, name);
        return Finish(name, v.ToArray(), n.ToArray(), uv.ToArray(), tris);
    }

    private static void CheckVertexCount(int count, string name)
    {
        if (count > 65535) throw new ArgumentOutOfRangeException(nameof(count), $"Mesh '{name}' would have {count} vertices; at most 65535 fit 16-bit indices.");
    }

    private static Mesh Finish(string name, Vector3[] v, Vector3[] n, Vector2[] uv, List<int> tris)
    {
        var m = new Mesh { name = name, vertices = v, normals = n, uv = uv, triangles = tris.ToArray() };
        m.MarkChanged();
        return m;
    }
}
