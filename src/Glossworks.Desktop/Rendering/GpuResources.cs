using System.Runtime.InteropServices;
using Glossworks.Engine;
using Raylib_cs;
using EMesh = Glossworks.Engine.Mesh;
using ETexture = Glossworks.Engine.Texture;
using ETexture2D = Glossworks.Engine.Texture2D;
using RMesh = Raylib_cs.Mesh;
using RTexture2D = Raylib_cs.Texture2D;

namespace Glossworks.Desktop.Rendering;

/// <summary>
/// GPU copies of engine meshes, pictures and render textures, made on first use and kept in the
/// engine object's <c>GpuHandle</c>. Meshes re-upload when their version changes; pictures upload
/// only their dirty rectangle when they are next drawn; GPU objects whose engine object was collected
/// are released on the main thread by <see cref="Sweep"/>.
/// Every GPU picture made from a <see cref="ETexture2D"/> stores its row 0 (the top) at texture
/// coordinate t = 0; render textures store the top at t = 1 (GL's bottom-up order): see <see cref="IsBottomUp"/>.
/// </summary>
public static unsafe class GpuResources
{
    private sealed class GpuMesh
    {
        public RMesh mesh;
        public int version = -1;
        public bool valid;
    }

    private sealed class GpuTexture
    {
        public RTexture2D texture;
        public RenderTexture2D target;
    }

    private static readonly List<(WeakReference<object> owner, Action release)> _owned = new();
    private static readonly HashSet<EMesh> _reportedTooBig = new();
    private static byte[] _rowBuffer = Array.Empty<byte>();

    /// <summary>Statistics for benchmarks: bytes uploaded to textures since start.</summary>
    public static long TextureBytesUploaded { get; private set; }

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

    // ---------------- textures ----------------

    /// <summary>True for render textures: their top row is at t = 1 (draw them with a negative source height).</summary>
    public static bool IsBottomUp(ETexture texture) => texture is RenderTexture;

    /// <summary>
    /// The GPU picture of an engine texture, uploading what changed since it was last drawn.
    /// UI code calls this for every picture it draws.
    /// </summary>
    public static RTexture2D GetTexture(ETexture texture)
    {
        if (texture is RenderTexture rt) return GetTarget(rt).Texture;
        var t = (ETexture2D)texture;
        var g = t.GpuHandle as GpuTexture;
        if (g == null)
        {
            g = new GpuTexture();
            fixed (byte* p = t.pixels)
            {
                uint id = Rlgl.LoadTexture(p, t.width, t.height, PixelFormat.UncompressedR8G8B8A8, 1);
                g.texture = new RTexture2D { Id = id, Width = t.width, Height = t.height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            }
            TextureBytesUploaded += t.pixels.Length;
            t.TakeDirty();
            ApplySampling(g.texture, t.filterPoint, t.repeat);
            t.GpuHandle = g;
            var gt = g;
            _owned.Add((new WeakReference<object>(t), () => Rlgl.UnloadTexture(gt.texture.Id)));
            return g.texture;
        }
        var dirty = t.DirtyRect;
        if (!dirty.IsEmpty) UploadRect(t, g.texture, t.TakeDirty());
        return g.texture;
    }

    private static void ApplySampling(RTexture2D tex, bool point, bool repeat)
    {
        Raylib.SetTextureFilter(tex, point ? TextureFilter.Point : TextureFilter.Bilinear);
        Raylib.SetTextureWrap(tex, repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
    }

    private static void UploadRect(ETexture2D t, RTexture2D tex, PixelRect r)
    {
        int x0 = Math.Clamp(r.x, 0, t.width), y0 = Math.Clamp(r.y, 0, t.height);
        int x1 = Math.Clamp(r.x + r.width, 0, t.width), y1 = Math.Clamp(r.y + r.height, 0, t.height);
        int w = x1 - x0, h = y1 - y0;
        if (w <= 0 || h <= 0) return;
        TextureBytesUploaded += w * h * 4;
        if (w == t.width)
        {
            // whole rows are already tightly packed in the source
            fixed (byte* p = t.pixels)
                Raylib.UpdateTextureRec(tex, new Rectangle(0, y0, w, h), p + y0 * t.width * 4);
            return;
        }
        int rowBytes = w * 4;
        if (_rowBuffer.Length < rowBytes * h) _rowBuffer = new byte[rowBytes * h];
        for (int y = 0; y < h; y++)
            Buffer.BlockCopy(t.pixels, ((y0 + y) * t.width + x0) * 4, _rowBuffer, y * rowBytes, rowBytes);
        fixed (byte* p = _rowBuffer)
            Raylib.UpdateTextureRec(tex, new Rectangle(x0, y0, w, h), p);
    }

    /// <summary>The GPU render target of a render texture (made on first use).</summary>
    public static RenderTexture2D GetTarget(RenderTexture rt)
    {
        if (rt.GpuHandle is GpuTexture g) return g.target;
        g = new GpuTexture { target = Raylib.LoadRenderTexture(rt.width, rt.height) };
        g.texture = g.target.Texture;
        Raylib.SetTextureFilter(g.texture, TextureFilter.Bilinear);
        rt.GpuHandle = g;
        var gt = g;
        _owned.Add((new WeakReference<object>(rt), () => Raylib.UnloadRenderTexture(gt.target)));
        return g.target;
    }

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
