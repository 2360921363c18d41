using System.Numerics;

namespace Glossworks.Engine;

/// <summary>An indexed triangle mesh in local coordinates (triangles wound clockwise seen from the front, +Z forward).</summary>
public sealed class Mesh
{
    public string name { get; set; } = "mesh";
    public Vector3[] vertices { get; set; } = Array.Empty<Vector3>();
    public Vector3[] normals { get; set; } = Array.Empty<Vector3>();
    public Vector2[] uv { get; set; } = Array.Empty<Vector2>();
    public Color[] colors { get; set; } = Array.Empty<Color>();
    public int[] triangles { get; set; } = Array.Empty<int>();
    /// <summary>Bumped whenever the geometry changes so renderers re-upload and colliders rebuild.</summary>
    public int version { get; private set; }
    /// <summary>Renderer-side handle (the host owns it).</summary>
    public object? GpuHandle { get; set; }

    public int vertexCount => vertices.Length;
    public int triangleCount => triangles.Length / 3;

    public (Vector3 min, Vector3 max) bounds
    {
        get
        {
            if (vertices.Length == 0) return (Vector3.Zero, Vector3.Zero);
            var mn = new Vector3(float.MaxValue); var mx = new Vector3(float.MinValue);
            foreach (var v in vertices) { mn = Vector3.Min(mn, v); mx = Vector3.Max(mx, v); }
            return (mn, mx);
        }
    }

    public void MarkChanged() => version++;

    /// <summary>Area-weighted smooth normals from the triangles.</summary>
    public void RecalculateNormals()
    {
        var n = new Vector3[vertices.Length];
        for (int i = 0; i + 2 < triangles.Length; i += 3)
        {
            int a = triangles[i], b = triangles[i + 1], c = triangles[i + 2];
            // clockwise winding in a left-handed frame: (b-a)x(c-a) points to the front
            var f = Vector3.Cross(vertices[b] - vertices[a], vertices[c] - vertices[a]);
            n[a] += f; n[b] += f; n[c] += f;
        }
        for (int i = 0; i < n.Length; i++) n[i] = n[i].LengthSquared() > 0 ? Vector3.Normalize(n[i]) : Vector3.UnitY;
        normals = n;
        MarkChanged();
    }
}
