using System.Numerics;
using Glossworks.Engine;

namespace Glossworks.Content.Meshes;

/// <summary>
/// Collects vertices and triangles and turns them into an engine <see cref="Mesh"/>. Triangles are
/// wound clockwise seen from their front (left-handed frame), as the engine expects.
/// </summary>
public sealed class MeshBuilder
{
    public readonly List<Vector3> Positions = new();
    public readonly List<Vector2> Uvs = new();
    public readonly List<Color> Colors = new();
    public readonly List<int> Indices = new();
    private bool _hasColors;

    public int VertexCount => Positions.Count;

    public int Add(Vector3 p, Vector2 uv = default, Color? color = null)
    {
        Positions.Add(p); Uvs.Add(uv);
        if (color.HasValue) _hasColors = true;
        Colors.Add(color ?? Color.white);
        return Positions.Count - 1;
    }

    public void SetColor(int i, Color c) { Colors[i] = c; _hasColors = true; }

    /// <summary>A triangle given clockwise as seen from its front.</summary>
    public void Tri(int a, int b, int c) { Indices.Add(a); Indices.Add(b); Indices.Add(c); }

    /// <summary>A quad given clockwise seen from its front: bottom-left, top-left, top-right, bottom-right.</summary>
    public void Quad(int bl, int tl, int tr, int br) { Tri(bl, tl, tr); Tri(bl, tr, br); }

    /// <summary>
    /// A grid of (nu + 1) × (nv + 1) vertices from a surface function of (u, v) in 0..1; u runs to the
    /// right and v upwards as seen from the front. Returns the first vertex index.
    /// </summary>
    public int Grid(int nu, int nv, Func<float, float, (Vector3 pos, Vector2 uv)> surface, bool wrapU = false, Color? color = null)
    {
        int start = VertexCount;
        int cols = wrapU ? nu : nu + 1;
        for (int j = 0; j <= nv; j++)
            for (int i = 0; i < cols; i++)
            {
                var (p, uv) = surface(i / (float)nu, j / (float)nv);
                Add(p, uv, color);
            }
        for (int j = 0; j < nv; j++)
            for (int i = 0; i < nu; i++)
            {
                int i1 = wrapU ? (i + 1) % nu : i + 1;
                int bl = start + j * cols + i, br = start + j * cols + i1;
                int tl = start + (j + 1) * cols + i, tr = start + (j + 1) * cols + i1;
                Quad(bl, tl, tr, br);
            }
        return start;
    }

    /// <summary>Appends another builder's geometry, moved by a transform.</summary>
    public void Append(MeshBuilder other, Matrix4x4? transform = null)
    {
        int off = VertexCount;
        for (int i = 0; i < other.VertexCount; i++)
        {
            var p = transform.HasValue ? Vector3.Transform(other.Positions[i], transform.Value) : other.Positions[i];
            Add(p, other.Uvs[i], other._hasColors ? other.Colors[i] : null);
        }
        foreach (var ix in other.Indices) Indices.Add(ix + off);
    }

    /// <summary>Flips every triangle (turns the surface inside out).</summary>
    public void FlipWinding()
    {
        for (int i = 0; i + 2 < Indices.Count; i += 3) (Indices[i + 1], Indices[i + 2]) = (Indices[i + 2], Indices[i + 1]);
    }

    public void Transform(Matrix4x4 m)
    {
        for (int i = 0; i < Positions.Count; i++) Positions[i] = Vector3.Transform(Positions[i], m);
    }

    public Mesh ToMesh(string name, bool smoothNormals = true)
    {
        if (Positions.Count > 65535) throw new InvalidOperationException($"Mesh '{name}' has {Positions.Count} vertices; at most 65,535 fit 16-bit indices.");
        var mesh = new Mesh
        {
            name = name,
            vertices = Positions.ToArray(),
            uv = Uvs.ToArray(),
            triangles = Indices.ToArray(),
        };
        if (_hasColors) mesh.colors = Colors.ToArray();
        if (smoothNormals) mesh.RecalculateNormals();
        else mesh.normals = FlatNormalsUnshared();
        return mesh;
    }

    private Vector3[] FlatNormalsUnshared()
    {
        // Normals from the triangles (vertices are expected not to be shared between faces).
        var n = new Vector3[Positions.Count];
        for (int i = 0; i + 2 < Indices.Count; i += 3)
        {
            int a = Indices[i], b = Indices[i + 1], c = Indices[i + 2];
            var f = Vector3.Cross(Positions[b] - Positions[a], Positions[c] - Positions[a]);
            n[a] += f; n[b] += f; n[c] += f;
        }
        for (int i = 0; i < n.Length; i++) n[i] = n[i].LengthSquared() > 0 ? Vector3.Normalize(n[i]) : Vector3.UnitY;
        return n;
    }
}
