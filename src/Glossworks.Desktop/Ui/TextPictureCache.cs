using System.Numerics;
using Glossworks.Engine.Ui;
using Glossworks.Desktop.Gpu;
using Raylib_cs;
using EColor = Glossworks.Engine.Color;
using URect = Glossworks.Engine.Ui.Rect;

namespace Glossworks.Desktop.Ui;

/// <summary>
/// Flattened pictures of texts drawn with an outline or a shadow. Such a text is ten passes of glyphs
/// (eight outline offsets, the shadow, the fill); on a software rasteriser that overdraw made one title
/// cost more than the rest of a screen. A text that looks the same for a few frames in a row is drawn
/// once into a small render target and then shown as one quad; texts that change every frame (counters
/// counting up, labels that pulse in size) keep being drawn directly, since re-rendering them would
/// cost more than it saves.
/// </summary>
public sealed class TextPictureCache : IDisposable
{
    /// <summary>Frames a text must look the same before it is flattened.</summary>
    public const int StableFrames = 3;
    /// <summary>Frames an unused picture is kept.</summary>
    public const int KeepFrames = 120;
    private const int MaxSide = 2048;

    /// <summary>Everything a text's look depends on, alpha aside (the picture is shown at the text's alpha).</summary>
    public readonly record struct Look(TextLayout layout, float pixelsPerUnit, EColor fill, EColor outline, float outlineWidth,
        EColor shadow, Vector2 shadowOffset, EColor tint);

    public sealed class Entry
    {
        public Look look;
        public int sameFor;
        public int lastUsed;
        public bool pending;
        /// <summary>Local rectangle the picture covers (text units, y up).</summary>
        public URect bounds;
        /// <summary>Sub-pixel offset the picture was drawn at, so a still text lands on whole pixels.</summary>
        public Vector2 offset;
        public RenderTexture2D target;
        /// <summary>Pixels of the target the picture uses (a reused target may be larger).</summary>
        public int width, height;
        public bool hasTarget;
        public Look drawn;
        public bool valid;
    }

    private readonly Dictionary<Text, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<Entry> _pending = new();
    private int _frame;

    /// <summary>Starts a UI frame: pictures unused for a while are let go.</summary>
    public void BeginFrame()
    {
        _frame++;
        if (_frame % 30 != 0) return;
        Drop((_, e) => _frame - e.lastUsed > KeepFrames);
    }

    /// <summary>
    /// Lets go of the pictures of texts that were destroyed (a scene was left): the texts are the keys, and a
    /// text kept here would keep the whole scene it belonged to from being collected.
    /// </summary>
    public void ForgetDestroyed() => Drop((text, _) => text.IsDestroyed);

    /// <summary>Lets go of the entries that match: their pictures, their place in the queue, the entries.</summary>
    private void Drop(Func<Text, Entry, bool> match)
    {
        List<Text>? drop = null;
        foreach (var (text, e) in _entries)
            if (match(text, e)) (drop ??= new()).Add(text);
        if (drop == null) return;
        foreach (var t in drop)
        {
            var e = _entries[t];
            Release(e);
            _pending.Remove(e);
            _entries.Remove(t);
        }
    }

    /// <summary>
    /// The picture of a text with this look, if one is ready; otherwise null, and the text is queued to be
    /// flattened before a later frame once its look has held still long enough.
    /// </summary>
    public Entry? Find(Text text, in Look look, URect bounds, Vector2 subPixel)
    {
        if (!_entries.TryGetValue(text, out var e)) _entries[text] = e = new Entry { look = look };
        e.lastUsed = _frame;
        if (e.look != look) { e.look = look; e.sameFor = 0; }
        else e.sameFor++;
        if (e.valid && e.drawn == look) return e;
        if (e.sameFor >= StableFrames && !e.pending)
        {
            float w = bounds.width * look.pixelsPerUnit + 2, h = bounds.height * look.pixelsPerUnit + 2;
            if (w <= MaxSide && h <= MaxSide)
            {
                e.bounds = bounds;
                e.offset = subPixel;
                e.pending = true;
                _pending.Add(e);
            }
        }
        return null;
    }

    /// <summary>Draws the queued pictures; to be called outside any other render target.</summary>
    public void DrawPending(Action<Entry> drawGlyphs)
    {
        if (_pending.Count == 0) return;
        foreach (var e in _pending)
        {
            e.pending = false;
            int w = (int)MathF.Ceiling(e.bounds.width * e.look.pixelsPerUnit) + 2;
            int h = (int)MathF.Ceiling(e.bounds.height * e.look.pixelsPerUnit) + 2;
            if (!e.hasTarget || e.target.Texture.Width < w || e.target.Texture.Height < h
                || e.target.Texture.Width > 2 * w || e.target.Texture.Height > 2 * h)
            {
                Release(e);
                e.target = RenderTargets.Load(w, h);
                Raylib.SetTextureFilter(e.target.Texture, TextureFilter.Bilinear);
                e.hasTarget = e.target.Id != 0;
                if (!e.hasTarget) continue;
            }
            e.width = w; e.height = h;
            Raylib.BeginTextureMode(e.target);
            Raylib.ClearBackground(new Color(0, 0, 0, 0));
            drawGlyphs(e);
            Rlgl.DrawRenderBatchActive();
            Raylib.EndTextureMode();
            e.drawn = e.look;
            e.valid = true;
        }
        _pending.Clear();
    }

    private static void Release(Entry e)
    {
        if (e.hasTarget) RenderTargets.Unload(e.target); // also while the UI is drawing (see BeginFrame)
        e.hasTarget = false;
        e.valid = false;
    }

    public void Dispose()
    {
        foreach (var e in _entries.Values) Release(e);
        _entries.Clear();
        _pending.Clear();
    }
}
