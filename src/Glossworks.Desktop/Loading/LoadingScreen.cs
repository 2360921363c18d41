using System.Numerics;
using Glossworks.Content.Scenes;
using Glossworks.Desktop.Rendering;
using Glossworks.Desktop.Ui;
using Raylib_cs;

namespace Glossworks.Desktop.Loading;

/// <summary>
/// What the window shows while the game loads: the start screen's backdrop, glow, lipstick and title (so
/// the consent screen follows without a jump) and a progress bar. Drawn with raylib's own shapes and two
/// small fonts of only the glyphs it needs, so it is ready right after the window opens.
/// </summary>
public sealed class LoadingScreen : IDisposable
{
    private const float RefWidth = 1080f;
    private const string Title = "GLOSSWORKS";
    public const string Tagline = "Glossy lips, one swipe at a time";

    // the start screen's backdrop and the shared palette, so that the consent screen follows without a jump
    private static readonly Color Top = new(255, 225, 236, 255), Bottom = new(230, 219, 255, 255);
    private static readonly Color Pink = UiRenderer.ToRl(UiColors.Pink), PinkLight = UiRenderer.ToRl(UiColors.PinkLight);
    private static readonly Color Soft = UiRenderer.ToRl(UiColors.Soft), Ink = UiRenderer.ToRl(UiColors.Ink);
    private static readonly Color BodyDark = new(38, 38, 51, 255), Gold = new(255, 204, 71, 255);
    private static readonly Color TipLight = new(255, 115, 153, 255), TipDark = new(204, 26, 77, 255);

    private Font _titleFont, _textFont;
    private bool _titleLoaded, _textLoaded;
    private int _fontsFor;
    private float _shown;

    /// <summary>Draws one frame (between BeginDrawing and EndDrawing) with the bar at <paramref name="progress"/> (0..1).</summary>
    public void Draw(ViewLayout layout, float progress, float frameSeconds, string? error = null)
    {
        float k = layout.width / RefWidth;
        EnsureFonts(k);
        // the bar eases towards the real figure, so a step that finishes many at once still reads as motion
        _shown = progress <= _shown ? progress : _shown + (progress - _shown) * Math.Min(1f, frameSeconds * 12f);
        if (progress >= 1f) _shown = 1f;

        Raylib.ClearBackground(Hosting.DesktopHost.LetterboxColor);
        Raylib.DrawRectangleGradientV(layout.x, layout.y, layout.width, layout.height, Top, Bottom);
        Vector2 P(float rx, float ry) => new(layout.x + rx * k, layout.y + ry * k);

        Raylib.DrawCircleSector(P(540, 350), 450 * k, 0, 360, 180, new Color(255, 255, 255, 128));
        DrawLipstick(P(540 - 110, 260 - 110), 220 * k / 128f);
        if (_titleLoaded) DrawOutlined(_titleFont, Title, P(540, 470), 124 * k, Pink, Color.White, 8 * k);
        if (_textLoaded) DrawCentred(_textFont, Tagline, P(540, 575), 54 * k, Soft);

        if (error != null)
        {
            if (_textLoaded)
            {
                DrawCentred(_textFont, "Glossworks could not start.", P(540, 1320), 54 * k, Ink);
                float y = 1410;
                foreach (var line in Wrap(error, 46 * k, 900 * k)) { DrawCentred(_textFont, line, P(540, y), 46 * k, Soft); y += 62; }
                DrawCentred(_textFont, "Your progress is kept. Close the window to quit.", P(540, y + 50), 46 * k, Ink);
            }
            return;
        }
        var track = new Rectangle(P(220, 1462), new Vector2(640 * k, 36 * k));
        Raylib.DrawRectangleRounded(track, 1f, 16, new Color(255, 255, 255, 190));
        Raylib.DrawRectangleRoundedLinesEx(track, 1f, 16, Math.Max(1f, 2 * k), new Color(Pink.R, Pink.G, Pink.B, (byte)60));
        if (_shown > 0.02f)
        {
            // the fill starts as a dot the track's height wide and grows to its full length
            float fill = track.Height + (track.Width - track.Height) * _shown;
            var bar = new Rectangle(track.X, track.Y, fill, track.Height);
            Raylib.DrawRectangleRounded(bar, 1f, 16, Mix(PinkLight, Pink, 0.3f + 0.7f * _shown));
            var gloss = new Rectangle(bar.X + bar.Height * 0.35f, bar.Y + bar.Height * 0.2f, bar.Width - bar.Height * 0.7f, bar.Height * 0.26f);
            if (gloss.Width > 1) Raylib.DrawRectangleRounded(gloss, 1f, 8, new Color(255, 255, 255, 80));
        }
        if (_textLoaded)
            DrawCentred(_textFont, $"Loading {(int)MathF.Round(_shown * 100)}%", P(540, 1560), 46 * k, Soft);
    }

    private static Color Mix(Color a, Color b, float t) => new(
        (byte)MathF.Round(a.R + (b.R - a.R) * t), (byte)MathF.Round(a.G + (b.G - a.G) * t),
        (byte)MathF.Round(a.B + (b.B - a.B) * t), (byte)MathF.Round(a.A + (b.A - a.A) * t));

    /// <summary>The lipstick of the start screen's logo, drawn in its 128-unit icon box.</summary>
    private static void DrawLipstick(Vector2 origin, float s)
    {
        Vector2 Q(float x, float y) => origin + new Vector2(x, y) * s;
        Raylib.DrawRectangleRounded(new Rectangle(Q(42, 70), new Vector2(44, 48) * s), 12f / 44f, 8, BodyDark);
        Raylib.DrawRectangleRounded(new Rectangle(Q(46, 60), new Vector2(36, 12) * s), 0.5f, 6, Gold);
        // the slanted bullet, lighter at its tip
        Rlgl.Begin(DrawMode.Triangles);
        void V(Vector2 p, Color c) { Rlgl.Color4ub(c.R, c.G, c.B, c.A); Rlgl.Vertex2f(p.X, p.Y); }
        V(Q(50, 38), TipLight); V(Q(50, 60), TipDark); V(Q(78, 60), TipDark);
        V(Q(50, 38), TipLight); V(Q(78, 60), TipDark); V(Q(78, 26), TipLight);
        Rlgl.End();
    }

    private static void DrawCentred(Font font, string text, Vector2 centre, float size, Color color)
    {
        float spacing = size * 0.01f;
        var m = Raylib.MeasureTextEx(font, text, size, spacing);
        Raylib.DrawTextEx(font, text, new Vector2(MathF.Round(centre.X - m.X / 2), MathF.Round(centre.Y - m.Y / 2)), size, spacing, color);
    }

    private static void DrawOutlined(Font font, string text, Vector2 centre, float size, Color color, Color outline, float width)
    {
        for (int i = 0; i < 16; i++)
        {
            float a = i * MathF.Tau / 16;
            DrawCentred(font, text, centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * width, size, outline);
        }
        DrawCentred(font, text, centre, size, color);
    }

    /// <summary>The text in the caption face's letters (printable ASCII): typographic marks become their plain forms.</summary>
    public static string Printable(string text) => string.Concat(text.Select(c => c switch
    {
        >= ' ' and <= '~' => c.ToString(),
        '\u2018' or '\u2019' => "'",
        '\u201C' or '\u201D' => "\"",
        '\u2013' or '\u2014' => "-",
        '\u2026' => "...",
        '\n' or '\t' => " ",
        _ => "?",
    }));

    private IEnumerable<string> Wrap(string text, float size, float maxWidth)
    {
        text = Printable(text);
        var line = "";
        foreach (var word in text.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            string next = line.Length == 0 ? word : line + " " + word;
            if (line.Length > 0 && Raylib.MeasureTextEx(_textFont, next, size, size * 0.01f).X > maxWidth) { yield return line; line = word; }
            else line = next;
        }
        if (line.Length > 0) yield return line;
    }

    private readonly object _gate = new();
    private FontAtlas? _titleAtlas, _textAtlas;
    private int _atlasFor;

    private static int TitlePixels(float k) => (int)MathF.Round(124 * k);
    private static int TextPixels(float k) => (int)MathF.Round(54 * k);

    /// <summary>
    /// Rasterises the two faces for a view <paramref name="viewWidth"/> pixels wide without the window (on
    /// any thread, while the window opens); the first frame then only uploads them.
    /// </summary>
    public void PrepareFonts(int viewWidth)
    {
        float k = viewWidth / RefWidth;
        lock (_gate)
        {
            if (_atlasFor != 0 || _fontsFor != 0) return; // made already, or the first frame did it itself
            var bold = FirstFile(BoldFiles);
            var regular = FirstFile(RegularFiles);
            if (bold != null) _titleAtlas = FontAtlas.Rasterise(bold, TitlePixels(k), TitleCodepoints);
            if (regular != null) _textAtlas = FontAtlas.Rasterise(regular, TextPixels(k), TextCodepoints);
            _atlasFor = TitlePixels(k);
        }
    }

    // raylib finds a glyph by its offset from the space, so each set runs without gaps from there
    private static readonly int[] TitleCodepoints = Enumerable.Range(32, 'Z' - 32 + 1).ToArray();
    private static readonly int[] TextCodepoints = Enumerable.Range(32, 95).ToArray(); // printable ASCII: captions and error messages

    /// <summary>Makes the two faces fonts at the sizes this view draws them (again when the window changes much).</summary>
    private void EnsureFonts(float k)
    {
        int px = TitlePixels(k);
        lock (_gate)
        {
            if (_fontsFor != 0 && Math.Abs(px - _fontsFor) * 4 < _fontsFor) return;
            UnloadFonts();
            if (_atlasFor == 0 || Math.Abs(px - _atlasFor) * 4 >= _atlasFor)
            {
                DisposeAtlases();
                var bold = FirstFile(BoldFiles);
                var regular = FirstFile(RegularFiles);
                if (bold != null) _titleAtlas = FontAtlas.Rasterise(bold, px, TitleCodepoints);
                if (regular != null) _textAtlas = FontAtlas.Rasterise(regular, TextPixels(k), TextCodepoints);
            }
            _fontsFor = px;
            _atlasFor = 0;
            if (_titleAtlas != null) { _titleFont = Smooth(_titleAtlas.Upload()); _titleLoaded = true; }
            if (_textAtlas != null) { _textFont = Smooth(_textAtlas.Upload()); _textLoaded = true; }
            _titleAtlas = _textAtlas = null;
        }
    }

    private static Font Smooth(Font f)
    {
        Raylib.SetTextureFilter(f.Texture, TextureFilter.Bilinear);
        return f;
    }

    private void DisposeAtlases()
    {
        _titleAtlas?.Dispose();
        _textAtlas?.Dispose();
        _titleAtlas = _textAtlas = null;
    }

    // the faces the UI prefers, where packages and the release folder put them (asking fontconfig would
    // start a process; the UI's full font search runs in the background meanwhile)
    private static readonly string[] BoldFiles =
    {
        Path.Combine(AppContext.BaseDirectory, "fonts", "Quicksand-Bold.ttf"),
        "/usr/share/fonts/truetype/quicksand/Quicksand-Bold.ttf",
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
    };
    private static readonly string[] RegularFiles =
    {
        Path.Combine(AppContext.BaseDirectory, "fonts", "Quicksand-Regular.ttf"),
        "/usr/share/fonts/truetype/quicksand/Quicksand-Regular.ttf",
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
    };

    private static string? FirstFile(string[] paths) => paths.FirstOrDefault(File.Exists);

    private void UnloadFonts()
    {
        if (_titleLoaded) Raylib.UnloadFont(_titleFont);
        if (_textLoaded) Raylib.UnloadFont(_textFont);
        _titleLoaded = _textLoaded = false;
    }

    public void Dispose()
    {
        lock (_gate)
        {
            UnloadFonts();
            DisposeAtlases();
            _fontsFor = -1; // a late preparation does nothing
        }
    }
}
