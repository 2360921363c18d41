using System.Runtime.InteropServices;
using Glossworks.Engine;
using Raylib_cs;
using EMesh = Glossworks.Engine.Mesh;
using ETexture2D = Glossworks.Engine.Texture2D;
using RMesh = Raylib_cs.Mesh;

namespace Glossworks.Desktop.Rendering;

/// <summary>
/// GPU copies of engine meshes, made on first use and kept in the mesh's <c>GpuHandle</c>; a mesh is
/// uploaded again when its version changes, and GPU meshes whose engine mesh was collected are
/// released on the main thread by <see cref="Sweep"/>. (Pictures live in <see cref="Gpu.TextureCache"/>.)
/// </summary>
public static unsafe class GpuMeshes
{
    private sealed class GpuMesh
    {
        public RMesh mesh;
        public int version = -1;
        public bool valid;
    }

    private static readonly List<(WeakReference<object> owner, Action release)> _owned = new();
    private static readonly HashSet<EMesh> _reportedTooBig = new();

    // ---------------- meshes ----------------

    /// <summary>The uploaded mesh, or null when it cannot be drawn (empty, too many vertices).</summary>
    public static RMesh? GetMesh(EMesh mesh, DebugLog? log = null)
    {
        var g = mesh.GpuHandle as GpuMesh;
        if (g == null)
        {
            g = new GpuMesh();
            mesh.GpuHandle = g;
            var gm = g;
            _owned.Add((new WeakReference<object>(mesh), () => ReleaseMesh(gm)));
        }
        if (g.version != mesh.version)
        {
            ReleaseMesh(g);
            g.version = mesh.version;
            g.valid = Upload(mesh, ref g.mesh, log);
        }
        return g.valid ? g.mesh : null;
    }

    private static void ReleaseMesh(GpuMesh g)
    {
        if (!g.valid) return;
        Raylib.UnloadMesh(g.mesh);
        g.mesh = default;
        g.valid = false;
    }

    private static bool Upload(EMesh m, ref RMesh rm, DebugLog? log)
    {
        int n = m.vertexCount;
        if (n == 0 || m.triangles.Length < 3) return false;
        ushort[] idx;
        try { idx = RenderMath.GlIndices(m.triangles, n); }
        catch (ArgumentOutOfRangeException e)
        {
            if (_reportedTooBig.Add(m)) log?.LogError($"Mesh '{m.name}' cannot be drawn: {e.Message}");
            return false;
        }
        rm = new RMesh { VertexCount = n, TriangleCount = idx.Length / 3 };
        rm.Vertices = (float*)NativeMemory.Alloc((nuint)(n * 3 * sizeof(float)));
        rm.Normals = (float*)NativeMemory.Alloc((nuint)(n * 3 * sizeof(float)));
        rm.TexCoords = (float*)NativeMemory.Alloc((nuint)(n * 2 * sizeof(float)));
        rm.Indices = (ushort*)NativeMemory.Alloc((nuint)(idx.Length * sizeof(ushort)));
        bool hasNormals = m.normals.Length == n, hasUv = m.uv.Length == n, hasColors = m.colors.Length == n;
        for (int i = 0; i < n; i++)
        {
            var v = m.vertices[i];
            rm.Vertices[i * 3] = v.X; rm.Vertices[i * 3 + 1] = v.Y; rm.Vertices[i * 3 + 2] = v.Z;
            var nn = hasNormals ? m.normals[i] : System.Numerics.Vector3.UnitY;
            rm.Normals[i * 3] = nn.X; rm.Normals[i * 3 + 1] = nn.Y; rm.Normals[i * 3 + 2] = nn.Z;
            var uv = hasUv ? m.uv[i] : System.Numerics.Vector2.Zero;
            rm.TexCoords[i * 2] = uv.X; rm.TexCoords[i * 2 + 1] = uv.Y;
        }
        if (hasColors)
        {
            rm.Colors = (byte*)NativeMemory.Alloc((nuint)(n * 4));
            for (int i = 0; i < n; i++)
            {
                var c = m.colors[i];
                rm.Colors[i * 4] = ETexture2D.ToByte(c.r); rm.Colors[i * 4 + 1] = ETexture2D.ToByte(c.g);
                rm.Colors[i * 4 + 2] = ETexture2D.ToByte(c.b); rm.Colors[i * 4 + 3] = ETexture2D.ToByte(c.a);
            }
        }
        fixed (ushort* src = idx) Buffer.MemoryCopy(src, rm.Indices, idx.Length * 2, idx.Length * 2);
        Raylib.UploadMesh(ref rm, false);
        // the GPU holds the data now; drop the CPU copies (raylib frees only what is still set).
        // The index array stays: DrawMesh draws indexed only while it is set (UnloadMesh frees it).
        NativeMemory.Free(rm.Vertices); rm.Vertices = null;
        NativeMemory.Free(rm.Normals); rm.Normals = null;
        NativeMemory.Free(rm.TexCoords); rm.TexCoords = null;
        if (rm.Colors != null) { NativeMemory.Free(rm.Colors); rm.Colors = null; }
        return true;
    }

    /// <summary>GPU meshes held now (for benchmarks).</summary>
    public static int HeldCount => _owned.Count;

    /// <summary>Releases GPU objects of engine objects that no longer exist. Call on the main thread now and then.</summary>
    public static int Sweep()
    {
        int released = 0;
        for (int i = _owned.Count - 1; i >= 0; i--)
        {
            if (_owned[i].owner.TryGetTarget(out _)) continue;
            _owned[i].release();
            _owned.RemoveAt(i);
            released++;
        }
        return released;
    }
}
