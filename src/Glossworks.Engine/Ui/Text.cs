/*
 * Turns a label's string into positioned, styled runs of text and does no drawing itself.
 * GetLayout compares a key of the current settings with the cached one and, when they differ,
 * calls Build. Build has Parse strip the tags into styled characters, may search for a font size
 * with Fits, wraps with LayOut and places the lines by alignment. Link lookups read that cached
 * layout, while GetPreferredSize and GetParsedText parse the string again on each call. Widths
 * come from the world's ITextMeasurer, or from the approximate one when none is installed.
 */
using System.Numerics;
using System.Text;

namespace Glossworks.Engine.Ui;

/// <summary>
/// The order carries meaning: Build takes the column as value % 3 and the row as value / 3, so
/// LowerCenter (7) gives column 1 and row 2. Reordering or inserting members would misplace text.
/// </summary>
public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

public enum FontStyle { Normal, Bold }

/// <summary>
/// Overflow lays text out against an infinite width, so only newline characters start a new line.
/// </summary>
public enum HorizontalWrapMode { Wrap, Overflow }

public enum VerticalWrapMode { Truncate, Overflow }

/// <summary>Measures text for layout. The window host installs one backed by its fonts
/// (<c>world.SetSingleton&lt;ITextMeasurer&gt;(...)</c>); without one an approximate measure is used.</summary>
public interface ITextMeasurer
{
    /// <summary>Width of one line of text at a font size (canvas units).</summary>
    float MeasureWidth(string text, float fontSize, bool bold);
    /// <summary>Distance between baselines of consecutive lines, as a multiple of the font size.</summary>
    float LineHeightFactor { get; }
}

/// <summary>A measure without fonts: per-character widths of a typical sans-serif face.</summary>
public sealed class ApproximateTextMeasurer : ITextMeasurer
{
    public static readonly ApproximateTextMeasurer Instance = new();
    public float LineHeightFactor => 1.2f;

    /// <summary>
    /// Sums the character factors and scales once: "Hi" at size 50 is (0.68 + 0.28) * 50 = 48
    /// units, or 50.88 in bold.
    /// </summary>
    public float MeasureWidth(string text, float fontSize, bool bold)
    {
        float w = 0;
        foreach (char ch in text) w += CharWidth(ch);
        return w * fontSize * (bold ? 1.06f : 1f);
    }

    /// <summary>
    /// The first matching arm wins, so the narrow 'I' and the wide 'M' and 'W' must stay above the
    /// A to Z range.
    /// </summary>
    private static float CharWidth(char c) => c switch
    {
        ' ' => 0.32f,
        'i' or 'l' or 'j' or '.' or ',' or ':' or ';' or '!' or '|' or '\'' or 'I' => 0.28f,
        'f' or 't' or 'r' or '(' or ')' or '[' or ']' or '-' => 0.38f,
        'm' or 'w' => 0.82f,
        'M' or 'W' => 0.9f,
        >= 'A' and <= 'Z' => 0.68f,
        >= '0' and <= '9' => 0.6f,
        _ => 0.55f,
    };
}

/// <summary>One styled piece of a laid-out line. <see cref="top"/> is the top of its line in the
/// text's local space (y up); <see cref="x"/> its left edge.</summary>
public readonly record struct TextRun(string text, float x, float top, float width, bool bold, Color? color, int link);

/// <summary>The laid-out form of a <see cref="Text"/>: lines split into runs, the font size used
/// (after best fit), and the identifiers of its links in order.</summary>
public sealed class TextLayout
{
    /// <summary>
    /// Ordered from the top line down and left to right within a line. A line with no characters
    /// adds no run but still takes up its height.
    /// </summary>
    public IReadOnlyList<TextRun> runs { get; init; } = Array.Empty<TextRun>();
    public float fontSize { get; init; }
    public float lineHeight { get; init; }
    public int lineCount { get; init; }
    /// <summary>Width of the widest line and height of all lines.</summary>
    public Vector2 size { get; init; }
    /// <summary>
    /// Indexed by the link number of a run. Each opening link tag adds an entry, so a repeated id
    /// appears more than once, and ids stay listed even when truncation removed their text.
    /// </summary>
    public IReadOnlyList<string> linkIds { get; init; } = Array.Empty<string>();
}

/// <summary>
/// A text label. Layout (wrapping, alignment, best fit, rich-text tags) is computed here, headless;
/// the host only draws the runs. Rich text understands &lt;b&gt;, &lt;color=#RRGGBB[AA]&gt; and
/// &lt;link="id"&gt; (clickable spans, see <see cref="FindIntersectingLink"/>); other tags stay literal.
/// Defaults: wrap horizontally, overflow vertically (never hide lines), not a raycast target.
/// </summary>
public sealed class Text : Graphic
{
    public string text = "";
    /// <summary>
    /// With best fit on, Build replaces this by the size it finds, but GetPreferredSize still
    /// measures with it.
    /// </summary>
    public float fontSize = 48f;
    public FontStyle fontStyle = FontStyle.Normal;
    public TextAnchor alignment = TextAnchor.MiddleCenter;
    public HorizontalWrapMode horizontalOverflow = HorizontalWrapMode.Wrap;
    public VerticalWrapMode verticalOverflow = VerticalWrapMode.Overflow;
    /// <summary>
    /// Multiplies the measurer's line height: size 48 with spacing 1 and factor 1.2 puts baselines
    /// 57.6 units apart.
    /// </summary>
    public float lineSpacing = 1f;
    public bool richText = true;
    /// <summary>Shrinks (or grows) the font between the min and max sizes to the largest size that fits the rectangle.</summary>
    public bool resizeTextForBestFit;
    /// <summary>
    /// Best fit tries whole sizes only, rounding the lower bound up and the upper one down. The two
    /// bounds may be given in either order.
    /// </summary>
    public float resizeTextMinSize = 20f;
    public float resizeTextMaxSize = 72f;

    /// <summary>Outline around the letters, drawn when its colour is not transparent.</summary>
    public Color outlineColor = Color.clear;
    /// <summary>Outline thickness in canvas units.</summary>
    public float outlineWidth = 4f;
    public Color shadowColor = Color.clear;
    public Vector2 shadowOffset = new(3, -3);

    /// <summary>
    /// Null until the first GetLayout; _key describes this layout and means nothing while it is
    /// null.
    /// </summary>
    private TextLayout? _layout;
    private LayoutKey _key;

    public Text() { raycastTarget = false; }

    public bool bold { get => fontStyle == FontStyle.Bold; set => fontStyle = value ? FontStyle.Bold : FontStyle.Normal; }

    /// <summary>Whether the text is wrapped (the usual flag name).</summary>
    public bool wrap { get => horizontalOverflow == HorizontalWrapMode.Wrap; set => horizontalOverflow = value ? HorizontalWrapMode.Wrap : HorizontalWrapMode.Overflow; }

    public bool bestFit { get => resizeTextForBestFit; set => resizeTextForBestFit = value; }

    /// <summary>
    /// Compared by value on each GetLayout, which lets the settings be plain public fields with no
    /// change notification. The measurer takes part so that installing another one also rebuilds
    /// the layout.
    /// </summary>
    private readonly record struct LayoutKey(string text, float fontSize, bool bold, TextAnchor alignment, bool wrap, bool truncate,
        float lineSpacing, bool rich, bool bestFit, float min, float max, Vector2 size, ITextMeasurer? measurer);

    public static ITextMeasurer MeasurerOf(World world) => world.GetSingleton<ITextMeasurer>() ?? ApproximateTextMeasurer.Instance;

    /// <summary>The current layout (recomputed when the text, its settings or its rectangle change).</summary>
    public TextLayout GetLayout()
    {
        var m = MeasurerOf(World);
        var size = rectTransform.size;
        var key = new LayoutKey(text ?? "", fontSize, bold, alignment, wrap, verticalOverflow == VerticalWrapMode.Truncate,
            lineSpacing, richText, resizeTextForBestFit, resizeTextMinSize, resizeTextMaxSize, size, m);
        if (_layout != null && key == _key) return _layout;
        _key = key;
        _layout = Build(m, size);
        return _layout;
    }

    /// <summary>Size the text wants: its widest line unwrapped, and the height of its lines wrapped to the current width.</summary>
    public Vector2 GetPreferredSize()
    {
        var m = MeasurerOf(World);
        var pieces = Parse(text ?? "", richText, bold, out _);
        // The infinite width leaves only explicit newlines as breaks, which gives the width needed
        // to avoid wrapping. LayOut returns at least one line, so Max also works for empty text.
        var unwrapped = LayOut(pieces, m, fontSize, float.PositiveInfinity, out _);
        float width = unwrapped.Max(l => l.width);
        float w = wrap ? rectTransform.size.X : float.PositiveInfinity;
        // The same pieces can be laid out again because LayOut only reads them and fills line
        // lists of its own.
        var lines = LayOut(pieces, m, fontSize, w, out _);
        float lh = fontSize * lineSpacing * m.LineHeightFactor;
        return new Vector2(width, lines.Count * lh);
    }

    public float preferredWidth => GetPreferredSize().X;
    public float preferredHeight => GetPreferredSize().Y;

    public override Vector2? naturalSize => GetPreferredSize();

    /// <summary>The index of the link under a screen point, or −1.</summary>
    public int FindIntersectingLink(Vector2 screenPoint)
    {
        var layout = GetLayout();
        var local = rectTransform.ScreenToLocal(screenPoint);
        foreach (var r in layout.runs)
        {
            if (r.link < 0) continue;
            // Tops are in y-up local space, so a run covers the band from top down to top minus
            // the line height. A link wrapped over several lines has several runs with the same
            // index, and any of them can match.
            if (local.X >= r.x && local.X <= r.x + r.width && local.Y <= r.top && local.Y >= r.top - layout.lineHeight) return r.link;
        }
        return -1;
    }

    public string? GetLinkID(int index)
    {
        var ids = GetLayout().linkIds;
        // The range check turns the −1 of FindIntersectingLink into null, so its result can be
        // passed straight in.
        return index >= 0 && index < ids.Count ? ids[index] : null;
    }

    /// <summary>The text with rich-text tags removed.</summary>
    public string GetParsedText()
    {
        var sb = new StringBuilder();
        foreach (var p in Parse(text ?? "", richText, bold, out _)) sb.Append(p.ch);
        return sb.ToString();
    }

    /// <summary>
    /// Forces the clone to build its own layout on its next GetLayout.
    /// </summary>
    protected override void OnCloned(Component template) { _layout = null; }

    // ---------------- layout ----------------

    private readonly record struct Piece(char ch, bool bold, Color? color, int link);

    private sealed class Line
    {
        public readonly List<Piece> pieces = new();
        /// <summary>
        /// Set by TrimTrailingSpaces and out of date while characters are still being added, which
        /// is why LayOut measures the line again for each word.
        /// </summary>
        public float width;
    }

    private TextLayout Build(ITextMeasurer m, Vector2 size)
    {
        var pieces = Parse(text ?? "", richText, bold, out var links);
        float fs = fontSize;
        float maxW = wrap ? size.X : float.PositiveInfinity;
        if (resizeTextForBestFit)
        {
            int lo = (int)MathF.Ceiling(MathF.Min(resizeTextMinSize, resizeTextMaxSize));
            int hi = (int)MathF.Floor(MathF.Max(resizeTextMinSize, resizeTextMaxSize));
            int best = lo;
            // Binary search for the largest size that fits, relying on smaller sizes fitting
            // whenever a larger one does. From 20 to 72 it tries 46 first, then 59 if that fits or
            // 32 if not. When nothing fits, best stays at the lower bound.
            while (lo <= hi)
            {
                int mid = (lo + hi) / 2;
                if (Fits(pieces, m, mid, size)) { best = mid; lo = mid + 1; } else hi = mid - 1;
            }
            fs = best;
        }
        var lines = LayOut(pieces, m, fs, maxW, out bool _);
        float lh = fs * lineSpacing * m.LineHeightFactor;
        if (verticalOverflow == VerticalWrapMode.Truncate && size.Y > 0)
        {
            // Keeps whole lines only, and at least one: a height of 120 with lines of 57.6 keeps
            // 2. The 0.01 stops float rounding from dropping a line that fits exactly.
            int fit = Math.Max(1, (int)MathF.Floor((size.Y + 0.01f) / lh));
            if (lines.Count > fit) lines.RemoveRange(fit, lines.Count - fit);
        }
        // The rectangle in local space with the pivot at the origin: width 200 and pivot 0.5 run
        // from -100 to 100.
        var r = new Rect(-rectTransform.pivot.X * size.X, -rectTransform.pivot.Y * size.Y, size.X, size.Y);
        float total = lines.Count * lh;
        int col = (int)alignment % 3, row = (int)alignment / 3;
        // The top of the first line; each later line goes one line height lower. Since total
        // counts only the lines kept, a truncated block is still centred or set on the bottom
        // edge.
        float top = row switch { 0 => r.yMax, 1 => r.center.Y + total * 0.5f, _ => r.yMin + total };
        var runs = new List<TextRun>();
        float widest = 0;
        foreach (var line in lines)
        {
            widest = MathF.Max(widest, line.width);
            float x = col switch { 0 => r.xMin, 1 => r.center.X - line.width * 0.5f, _ => r.xMax - line.width };
            int i = 0;
            while (i < line.pieces.Count)
            {
                var first = line.pieces[i];
                var sb = new StringBuilder();
                int j = i;
                // Gathers neighbours of equal style into one run. The link index is part of the
                // style, so a run never mixes linked and plain text and its box can serve for hit
                // tests.
                while (j < line.pieces.Count && SameStyle(line.pieces[j], first)) { sb.Append(line.pieces[j].ch); j++; }
                var s = sb.ToString();
                float w = m.MeasureWidth(s, fs, first.bold);
                runs.Add(new TextRun(s, x, top, w, first.bold, first.color, first.link));
                x += w;
                i = j;
            }
            top -= lh;
        }
        return new TextLayout { runs = runs, fontSize = fs, lineHeight = lh, lineCount = lines.Count, size = new Vector2(widest, total), linkIds = links };
    }

    private bool Fits(List<Piece> pieces, ITextMeasurer m, float fs, Vector2 size)
    {
        var lines = LayOut(pieces, m, fs, wrap ? size.X : float.PositiveInfinity, out bool brokeWord);
        // A size that splits a word counts as too large, so best fit shrinks the font before it
        // breaks words.
        if (brokeWord) return false;
        float lh = fs * lineSpacing * m.LineHeightFactor;
        if (lines.Count * lh > size.Y + 0.01f) return false;
        // Matters mostly without wrapping, where lines were laid out against an infinite width and
        // may be wider than the rectangle.
        foreach (var l in lines) if (l.width > size.X + 0.01f) return false;
        return true;
    }

    private static bool SameStyle(Piece a, Piece b) => a.bold == b.bold && a.color == b.color && a.link == b.link;

    /// <summary>
    /// Measures run by run, each with its own weight, grouped the same way as the runs Build emits,
    /// so a line's width equals the sum of its run widths and alignment stays exact.
    /// </summary>
    private static float Width(List<Piece> pieces, int from, int to, ITextMeasurer m, float fs)
    {
        float w = 0;
        int i = from;
        var sb = new StringBuilder();
        while (i < to)
        {
            var first = pieces[i];
            sb.Clear();
            int j = i;
            while (j < to && SameStyle(pieces[j], first)) { sb.Append(pieces[j].ch); j++; }
            w += m.MeasureWidth(sb.ToString(), fs, first.bold);
            i = j;
        }
        return w;
    }

    /// <summary>Greedy word wrap. Words longer than a line are broken between characters.</summary>
    private static List<Line> LayOut(List<Piece> pieces, ITextMeasurer m, float fs, float maxWidth, out bool brokeWord)
    {
        brokeWord = false;
        // Starting with one line means empty text still has a line and a height, and lines[^1] is
        // valid from the start.
        var lines = new List<Line> { new() };
        int i = 0;
        while (i < pieces.Count)
        {
            var cur = lines[^1];
            char c = pieces[i].ch;
            if (c == '\n') { lines.Add(new Line()); i++; continue; }
            if (c == ' ')
            {
                int j = i; while (j < pieces.Count && pieces[j].ch == ' ') j++;
                // Spaces at the start of a line are dropped, including after a newline. Others are
                // added without a width check, since those left at a line's end are trimmed later.
                if (cur.pieces.Count > 0)
                    for (int k = i; k < j; k++) cur.pieces.Add(pieces[k]);
                i = j;
                continue;
            }
            int end = i; while (end < pieces.Count && pieces[end].ch != ' ' && pieces[end].ch != '\n') end++;
            float lineW = Width(cur.pieces, 0, cur.pieces.Count, m, fs);
            float wordW = Width(pieces, i, end, m, fs);
            // lineW includes the spaces before the word. With the approximate measurer at size 10,
            // "ab cd" needs 14.2 + 11 = 25.2, so a width of 20 moves "cd" to a new line and trims
            // the first to 11.
            if (cur.pieces.Count > 0 && lineW + wordW > maxWidth)
            {
                TrimTrailingSpaces(cur, m, fs);
                cur = new Line();
                lines.Add(cur);
                lineW = 0;
            }
            if (wordW > maxWidth && cur.pieces.Count == 0)
            {
                // break the word itself
                brokeWord = true;
                for (int k = i; k < end; k++)
                {
                    cur.pieces.Add(pieces[k]);
                    // The count test leaves at least one character on each line, so even a zero
                    // width makes progress, with one character per line.
                    if (cur.pieces.Count > 1 && Width(cur.pieces, 0, cur.pieces.Count, m, fs) > maxWidth)
                    {
                        cur.pieces.RemoveAt(cur.pieces.Count - 1);
                        cur.width = Width(cur.pieces, 0, cur.pieces.Count, m, fs);
                        cur = new Line();
                        lines.Add(cur);
                        cur.pieces.Add(pieces[k]);
                    }
                }
            }
            else
                for (int k = i; k < end; k++) cur.pieces.Add(pieces[k]);
            i = end;
        }
        // Gives each line its final width, including those that ended at a newline or were never
        // measured.
        foreach (var l in lines) TrimTrailingSpaces(l, m, fs);
        return lines;
    }

    private static void TrimTrailingSpaces(Line l, ITextMeasurer m, float fs)
    {
        while (l.pieces.Count > 0 && l.pieces[^1].ch == ' ') l.pieces.RemoveAt(l.pieces.Count - 1);
        l.width = Width(l.pieces, 0, l.pieces.Count, m, fs);
    }

    // ---------------- rich text ----------------

    private static List<Piece> Parse(string s, bool rich, bool bold, out List<string> links)
    {
        links = new List<string>();
        var list = new List<Piece>(s.Length);
        // A depth rather than a flag, so an inner closing tag leaves the text bold while an outer
        // bold tag is open.
        int boldDepth = bold ? 1 : 0;
        var colors = new Stack<Color>();
        int link = -1;
        for (int i = 0; i < s.Length; i++)
        {
            char c = s[i];
            // Dropped so that a "\r\n" pair counts as a single line break.
            if (c == '\r') continue;
            if (rich && c == '<')
            {
                int close = s.IndexOf('>', i + 1);
                if (close > i)
                {
                    string tag = s.Substring(i + 1, close - i - 1);
                    // An unrecognised tag keeps only its '<' as text and scanning resumes at the
                    // next character. In "a < b <b>x</b>" the first '<' stays literal and the real
                    // bold tag is still found.
                    if (ApplyTag(tag, ref boldDepth, colors, ref link, links)) { i = close; continue; }
                }
            }
            if (c == '\t') c = ' ';
            // A null colour means no colour tag is open at this character.
            list.Add(new Piece(c, boldDepth > 0, colors.Count > 0 ? colors.Peek() : null, link));
        }
        return list;
    }

    private static bool ApplyTag(string tag, ref int boldDepth, Stack<Color> colors, ref int link, List<string> links)
    {
        string t = tag.Trim();
        string lower = t.ToLowerInvariant();
        if (lower == "b") { boldDepth++; return true; }
        if (lower == "/b") { if (boldDepth > 0) boldDepth--; return true; }
        if (lower == "/color") { if (colors.Count > 0) colors.Pop(); return true; }
        // Links do not nest: opening another replaces the current one, and closing leaves no link
        // active.
        if (lower == "/link") { link = -1; return true; }
        if (lower.StartsWith("color=", StringComparison.Ordinal))
        {
            var v = Unquote(t.Substring(6));
            var col = ParseColor(v);
            // Returning false leaves a tag with an unknown colour visible as text.
            if (col == null) return false;
            colors.Push(col.Value);
            return true;
        }
        if (lower.StartsWith("link=", StringComparison.Ordinal))
        {
            // Cut from t, not from the lowercased copy, so the id keeps its letter case.
            links.Add(Unquote(t.Substring(5)));
            link = links.Count - 1;
            return true;
        }
        return false;
    }

    private static string Unquote(string v)
    {
        v = v.Trim();
        // Removes one pair of matching quotes; a lone or mismatched quote stays part of the value.
        if (v.Length >= 2 && (v[0] == '"' || v[0] == '\'') && v[^1] == v[0]) v = v.Substring(1, v.Length - 2);
        return v;
    }

    private static Color? ParseColor(string v)
    {
        if (v.StartsWith('#'))
        {
            var hex = v.Substring(1);
            // Checked before the call so that FromHex receives only six or eight hex digits after
            // the '#'; a short form such as #F00 is refused.
            if ((hex.Length == 6 || hex.Length == 8) && hex.All(Uri.IsHexDigit)) return Color.FromHex(v);
            return null;
        }
        return v.ToLowerInvariant() switch
        {
            "white" => Color.white, "black" => Color.black, "red" => Color.red, "green" => Color.green,
            "blue" => Color.blue, "yellow" => Color.yellow, "grey" or "gray" => Color.gray,
            _ => null,
        };
    }
}
