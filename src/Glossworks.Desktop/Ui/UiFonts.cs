using System.Diagnostics;
using Glossworks.Engine;
using Glossworks.Engine.Ui;
using Raylib_cs;
using Image = Raylib_cs.Image;

namespace Glossworks.Desktop.Ui;

/// <summary>
/// The UI's two faces (regular and bold), loaded at a large size with mipmaps so that they stay smooth
/// when drawn smaller. A release carries its faces in a <c>fonts</c> folder next to the executable, which
/// is looked at first; then the system's fonts (fontconfig). Without a usable font file raylib's
/// built-in font stands in (and a log line says so).
/// </summary>
public sealed class UiFonts : IDisposable
{
    /// <summary>Families tried in order; the first one installed is used. Glyphs a face lacks come from DejaVu Sans.</summary>
    public static readonly string[] PreferredFamilies = { "Quicksand", "Nunito", "Comfortaa", "DejaVu Sans" };
    public const int AtlasSize = 96;

    private bool _owned;
    public Font regular { get; private set; }
    public Font bold { get; private set; }
    public bool isFallback { get; private set; }
    public string description { get; private set; } = "";

    public Font For(bool isBold) => isBold ? bold : regular;

    /// <summary>Loads the faces (the window must be open). Messages go to <paramref name="log"/> when given.</summary>
    public static UiFonts Load(DebugLog? log = null) => Prepare(log).Upload();

    /// <summary>
    /// The part of loading that needs no window: finds the font files, rasterises every glyph and packs the
    /// atlases. Safe on a worker thread; <see cref="PreparedFonts.Upload"/> finishes on the main thread.
    /// </summary>
    public static PreparedFonts Prepare(DebugLog? log = null)
    {
        var cps = Codepoints();
        string? reg = null, bld = null, family = null;
        foreach (var fam in PreferredFamilies)
        {
            reg = FindFile(fam, false);
            if (reg == null) continue;
            bld = FindFile(fam, true) ?? reg;
            family = fam;
            break;
        }
        var dejaVu = FindFile("DejaVu Sans", false) ?? FirstExisting("/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf");
        var dejaVuBold = FindFile("DejaVu Sans", true) ?? FirstExisting("/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf") ?? dejaVu;
        reg ??= dejaVu;
        bld ??= dejaVuBold ?? reg;
        if (reg != null)
        {
            // symbols the chosen face lacks (check marks, hearts) come from DejaVu Sans
            var r = FontAtlas.Rasterise(reg, AtlasSize, cps, reg == dejaVu ? null : dejaVu, mipmaps: true);
            var b = bld == reg ? r : FontAtlas.Rasterise(bld!, AtlasSize, cps, bld == dejaVuBold ? null : dejaVuBold, mipmaps: true);
            if (r != null && b != null)
                return new PreparedFonts(r, b, $"{family ?? Path.GetFileNameWithoutExtension(reg)} ({reg}, {bld})", log);
            r?.Dispose();
            if (b != r) b?.Dispose();
        }
        return new PreparedFonts(null, null, "", log);
    }

    /// <summary>Glyphs rasterised and packed off the main thread, waiting to become textures.</summary>
    public sealed class PreparedFonts
    {
        private readonly FontAtlas? _regular, _bold;
        private readonly string _description;
        private readonly DebugLog? _log;

        internal PreparedFonts(FontAtlas? regular, FontAtlas? bold, string description, DebugLog? log)
        {
            _regular = regular; _bold = bold; _description = description; _log = log;
        }

        /// <summary>Makes the atlases textures (main thread, window open); raylib's font stands in when none was found.</summary>
        public UiFonts Upload()
        {
            var f = new UiFonts();
            if (_regular != null && _bold != null)
            {
                f.regular = Smooth(_regular.Upload());
                f.bold = _bold == _regular ? f.regular : Smooth(_bold.Upload());
                f._owned = true;
                f.description = _description;
                _log?.Log("UI font: " + f.description);
                return f;
            }
            f.regular = f.bold = Raylib.GetFontDefault();
            f.isFallback = true;
            f.description = "raylib default font";
            string msg = "UI font: no TrueType font found (tried " + string.Join(", ", PreferredFamilies) + "); using raylib's default font";
            if (_log != null) _log.LogWarning(msg); else Console.Error.WriteLine(msg);
            return f;
        }

        private static Font Smooth(Font font)
        {
            var tex = font.Texture;
            if (tex.Mipmaps <= 1) Raylib.GenTextureMipmaps(ref tex); // the atlas came without its smaller copies
            font.Texture = tex;
            Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
            return font;
        }
    }

    private static string? FirstExisting(string path) => File.Exists(path) ? path : null;

    /// <summary>The folder a release keeps its faces in, next to the executable.</summary>
    public static string BundledFolder => Path.Combine(AppContext.BaseDirectory, "fonts");

    /// <summary>
    /// A face of a family: the release's own copy first, then the system's: where the font packages put it,
    /// else as fontconfig knows it (asking it starts a process, which start-up can do without).
    /// </summary>
    public static string? FindFile(string family, bool bold) =>
        FindBundled(BundledFolder, family, bold)
        ?? FindBundled(PackageFolder(family), family, bold)
        ?? FindSystemFile(family, bold);

    /// <summary>Where Debian's font packages install a family's TrueType faces ("DejaVu Sans" → /usr/share/fonts/truetype/dejavu).</summary>
    private static string PackageFolder(string family) =>
        Path.Combine("/usr/share/fonts/truetype", family.Split(' ')[0].ToLowerInvariant());

    /// <summary>
    /// A face in <paramref name="folder"/>, named as the font packages name them: the family without spaces,
    /// then "-Bold" or "-Regular" (a regular face may also have no suffix, as DejaVuSans.ttf has).
    /// </summary>
    public static string? FindBundled(string folder, string family, bool bold)
    {
        string stem = family.Replace(" ", "", StringComparison.Ordinal);
        var names = bold ? new[] { stem + "-Bold.ttf" } : new[] { stem + "-Regular.ttf", stem + ".ttf" };
        foreach (var name in names)
        {
            var path = Path.Combine(folder, name);
            if (File.Exists(path)) return path;
        }
        return null;
    }

    /// <summary>Asks fontconfig for a face of a family; null unless that family itself is installed.</summary>
    public static string? FindSystemFile(string family, bool bold)
    {
        try
        {
            var psi = new ProcessStartInfo("fc-match", new[] { "-f", "%{family}|%{file}", family + (bold ? ":bold" : "") })
            { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            using var p = Process.Start(psi);
            if (p == null) return null;
            string output = p.StandardOutput.ReadToEnd();
            if (!p.WaitForExit(3000)) { try { p.Kill(); } catch (InvalidOperationException) { } return null; }
            var parts = output.Split('|');
            if (parts.Length < 2) return null;
            bool sameFamily = parts[0].Split(',').Any(n => n.Trim().Equals(family, StringComparison.OrdinalIgnoreCase));
            var file = parts[1].Trim();
            return sameFamily && File.Exists(file) ? file : null;
        }
        catch (System.ComponentModel.Win32Exception) { return null; }
    }

    private static int[] Codepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 256; c++) list.Add(c);
        list.AddRange(new[]
        {
            0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2191, 0x2192, 0x2193,
            0x2605, 0x2606, 0x2665, 0x2661, 0x2713, 0x2714, 0x2715, 0x2716, 0x266A, 0x25B6, 0x25C0, 0x25CF, 0x2764,
            0x221E, 0x2212, 0x00D7,
        });
        return list.Distinct().ToArray();
    }

    public void Dispose()
    {
        if (!_owned) return;
        if (bold.Texture.Id != regular.Texture.Id) Raylib.UnloadFont(bold);
        Raylib.UnloadFont(regular);
        _owned = false;
    }
}

/// <summary>Measures UI text with the loaded faces, so layout matches what is drawn.</summary>
public sealed class RaylibTextMeasurer : ITextMeasurer
{
    private readonly UiFonts _fonts;
    public RaylibTextMeasurer(UiFonts fonts) { _fonts = fonts; }
    public float LineHeightFactor => 1.2f;

    public float MeasureWidth(string text, float fontSize, bool bold)
    {
        if (text.Length == 0) return 0;
        return Raylib.MeasureTextEx(_fonts.For(bold), text, fontSize, UiRenderer.Spacing(fontSize)).X;
    }
}
