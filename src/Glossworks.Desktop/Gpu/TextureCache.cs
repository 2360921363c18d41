using Raylib_cs;
using EngineTexture = Glossworks.Engine.Texture;
using EngineTexture2D = Glossworks.Engine.Texture2D;
using EngineRenderTexture = Glossworks.Engine.RenderTexture;

namespace Glossworks.Desktop.Gpu;

/// <summary>
/// The one place that owns GPU copies of engine pictures. A CPU <see cref="EngineTexture2D"/> gets a
/// raylib texture on first use and, every time it is asked for again, the rows of its dirty rectangle
/// are uploaded (so painting touches only what changed). A <see cref="EngineRenderTexture"/> gets a
/// raylib render target of its size. The entry is kept in the engine texture's
/// <see cref="EngineTexture.GpuHandle"/>; every renderer of the host (3D, UI, paint) must go through
/// this cache so that a dirty rectangle is taken exactly once. GPU copies of engine textures that
/// were garbage-collected are released by <see cref="ReleaseUnused"/>.
/// </summary>
public sealed class TextureCache : IDisposable
{
    private sealed class GpuTexture
    {
        public Texture2D texture;
        public bool point, repeat;
    }

    private sealed class GpuTarget
    {
        public RenderTexture2D target;
        /// <summary>How many times larger cameras drew before the picture was filtered down into <see cref="target"/> (0: never).</summary>
        public int bigScale;
    }

    private readonly List<(WeakReference<EngineTexture> owner, object entry)> _entries = new();

    /// <summary>
    /// The larger targets cameras draw into, one per size: a camera's picture is filtered down into its render
    /// texture's own target as soon as it is drawn, so every render texture of one size can share one.
    /// </summary>
    private readonly Dictionary<(int w, int h), RenderTexture2D> _bigTargets = new();

    /// <summary>
    /// Targets of collected render textures, newest last, for the next render texture of their size: the
    /// level-clear photo, the photo booth's live view and the prize pictures are made anew for every level.
    /// </summary>
    private readonly List<GpuTarget> _spareTargets = new();

    /// <summary>Spare targets kept at most (the oldest go first).</summary>
    public const int SpareTargetLimit = 4;
    private byte[] _scratch = Array.Empty<byte>();

    /// <summary>Texture uploads done (for benchmarks and logs).</summary>
    public long uploads { get; private set; }
    public long uploadedBytes { get; private set; }

    /// <summary>The raylib texture of a CPU picture, with its pending changes uploaded.</summary>
    public unsafe Texture2D Get(EngineTexture2D src)
    {
        if (src.GpuHandle is not GpuTexture entry)
        {
            entry = new GpuTexture();
            fixed (byte* p = src.pixels)
            {
                var img = new Image { Data = p, Width = src.width, Height = src.height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                entry.texture = Raylib.LoadTextureFromImage(img);
            }
            src.TakeDirty();
            src.GpuHandle = entry;
            _entries.Add((new WeakReference<EngineTexture>(src), entry));
            uploads++; uploadedBytes += src.pixels.Length;
            ApplySampling(entry, src, force: true);
            return entry.texture;
        }
        ApplySampling(entry, src, force: false);
        var d = src.TakeDirty();
        if (d.IsEmpty) return entry.texture;
        int x0 = Math.Clamp(d.x, 0, src.width), y0 = Math.Clamp(d.y, 0, src.height);
        int x1 = Math.Clamp(d.x + d.width, 0, src.width), y1 = Math.Clamp(d.y + d.height, 0, src.height);
        int w = x1 - x0, h = y1 - y0;
        if (w <= 0 || h <= 0) return entry.texture;
        if (w == src.width && h == src.height)
        {
            fixed (byte* p = src.pixels) Raylib.UpdateTexture(entry.texture, p);
        }
        else
        {
            int need = w * h * 4;
            if (_scratch.Length < need) _scratch = new byte[need];
            int row = src.width * 4;
            for (int y = 0; y < h; y++)
                Buffer.BlockCopy(src.pixels, (y0 + y) * row + x0 * 4, _scratch, y * w * 4, w * 4);
            fixed (byte* p = _scratch) Raylib.UpdateTextureRec(entry.texture, new Rectangle(x0, y0, w, h), p);
        }
        uploads++; uploadedBytes += w * h * 4;
        return entry.texture;
    }

    private static void ApplySampling(GpuTexture e, EngineTexture2D src, bool force)
    {
        if (force || e.point != src.filterPoint)
        {
            e.point = src.filterPoint;
            Raylib.SetTextureFilter(e.texture, e.point ? TextureFilter.Point : TextureFilter.Bilinear);
        }
        if (force || e.repeat != src.repeat)
        {
            e.repeat = src.repeat;
            Raylib.SetTextureWrap(e.texture, e.repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
        }
    }

    /// <summary>The raylib render target of an engine render texture (created on first use). Its
    /// colour texture is bottom-up: texture coordinate v = 0 is the bottom row.</summary>
    public RenderTexture2D GetTarget(EngineRenderTexture src)
    {
        if (src.GpuHandle is GpuTarget t) return t.target;
        t = TakeSpare(src.width, src.height) ?? new GpuTarget { target = RenderTargets.Load(src.width, src.height) };
        Raylib.SetTextureFilter(t.target.Texture, TextureFilter.Bilinear);
        src.GpuHandle = t;
        _entries.Add((new WeakReference<EngineTexture>(src), t));
        return t.target;
    }

    /// <summary>A spare target of this size, cleared to transparent black like a new one; null when none is kept.</summary>
    private GpuTarget? TakeSpare(int width, int height)
    {
        for (int i = _spareTargets.Count - 1; i >= 0; i--)
        {
            var t = _spareTargets[i];
            if (t.target.Texture.Width != width || t.target.Texture.Height != height) continue;
            _spareTargets.RemoveAt(i);
            Rendering.Gl.ClearFramebuffer(t.target.Id);
            return t;
        }
        return null;
    }

    /// <summary>
    /// A target <paramref name="scale"/> times the size of a render texture's, for a camera to draw into before
    /// its picture is filtered down. Render textures of one size share it: filter each picture down before the
    /// next camera draws into it.
    /// </summary>
    public RenderTexture2D GetSupersampleTarget(EngineRenderTexture src, int scale)
    {
        GetTarget(src);
        ((GpuTarget)src.GpuHandle!).bigScale = scale;
        var size = (src.width * scale, src.height * scale);
        if (!_bigTargets.TryGetValue(size, out var big))
        {
            big = RenderTargets.Load(size.Item1, size.Item2);
            _bigTargets[size] = big;
        }
        return big;
    }

    /// <summary>Whether a render texture already has a GPU target (it has been rendered into or shown).</summary>
    public static bool HasTarget(EngineRenderTexture src) => src.GpuHandle is GpuTarget;

    /// <summary>Drops the GPU copy of one texture now (it is re-created if used again).</summary>
    public void Release(EngineTexture src)
    {
        var entry = src.GpuHandle;
        if (entry == null) return;
        Unload(entry);
        src.GpuHandle = null;
        _entries.RemoveAll(e => ReferenceEquals(e.entry, entry));
        if (src is EngineTexture2D t2) t2.MarkAllDirty();
        ReleaseUnusedBigTargets();
    }

    /// <summary>
    /// GPU pictures and render targets held now (the shared larger targets and the spare ones included), and
    /// their bytes (for benchmarks: growth from level to level shows here).
    /// </summary>
    public (int count, long bytes) Held()
    {
        long bytes = 0;
        foreach (var (_, entry) in _entries)
        {
            if (entry is GpuTexture g) bytes += (long)g.texture.Width * g.texture.Height * 4;
            else if (entry is GpuTarget t) bytes += TargetBytes(t.target);
        }
        foreach (var t in _spareTargets) bytes += TargetBytes(t.target);
        foreach (var big in _bigTargets.Values) bytes += TargetBytes(big);
        return (_entries.Count + _spareTargets.Count + _bigTargets.Count, bytes);
    }

    /// <summary>Render targets held: those of live render textures, the spare ones and the shared larger ones.</summary>
    public (int inUse, int spare, int big) TargetsHeld() =>
        (_entries.Count(e => e.entry is GpuTarget), _spareTargets.Count, _bigTargets.Count);

    private static long TargetBytes(RenderTexture2D t) => (long)t.Texture.Width * t.Texture.Height * 8; // colour and depth

    /// <summary>
    /// Releases GPU copies whose engine textures no longer exist. Their render targets are kept as spares (up
    /// to <see cref="SpareTargetLimit"/>, the oldest go first); a larger target goes once no render texture
    /// that drew into it is left, spare ones included.
    /// </summary>
    public int ReleaseUnused()
    {
        int n = 0;
        for (int i = _entries.Count - 1; i >= 0; i--)
        {
            if (_entries[i].owner.TryGetTarget(out _)) continue;
            if (_entries[i].entry is GpuTarget t) _spareTargets.Add(t);
            else Unload(_entries[i].entry);
            _entries.RemoveAt(i);
            n++;
        }
        while (_spareTargets.Count > SpareTargetLimit)
        {
            Unload(_spareTargets[0]);
            _spareTargets.RemoveAt(0);
        }
        ReleaseUnusedBigTargets();
        return n;
    }

    private void ReleaseUnusedBigTargets()
    {
        if (_bigTargets.Count == 0) return;
        var needed = new HashSet<(int, int)>();
        foreach (var (_, entry) in _entries)
            if (entry is GpuTarget t) NeedBig(needed, t);
        foreach (var t in _spareTargets) NeedBig(needed, t);
        foreach (var size in _bigTargets.Keys.Where(k => !needed.Contains(k)).ToList())
        {
            RenderTargets.Unload(_bigTargets[size]);
            _bigTargets.Remove(size);
        }
    }

    private static void NeedBig(HashSet<(int, int)> needed, GpuTarget t)
    {
        if (t.bigScale != 0) needed.Add((t.target.Texture.Width * t.bigScale, t.target.Texture.Height * t.bigScale));
    }

    private static void Unload(object entry)
    {
        if (entry is GpuTexture g) Raylib.UnloadTexture(g.texture);
        else if (entry is GpuTarget t) RenderTargets.Unload(t.target);
    }

    public void Dispose()
    {
        foreach (var (owner, entry) in _entries)
        {
            Unload(entry);
            if (owner.TryGetTarget(out var tex)) tex.GpuHandle = null;
        }
        _entries.Clear();
        foreach (var t in _spareTargets) Unload(t);
        _spareTargets.Clear();
        foreach (var big in _bigTargets.Values) RenderTargets.Unload(big);
        _bigTargets.Clear();
    }
}
