using System.Numerics;
using Glossworks.Engine.Ui;

namespace Glossworks.Engine.UiCheck;

/// <summary>
/// Walks what the UI draws this frame (<see cref="UiDrawList"/>) and reports what a reader would trip
/// over: text clipped by its box or by a mask, text or controls leaving the screen, text too small or
/// too faint against what is drawn behind it, controls a finger can reach that overlap each other, and
/// anything drawn over the parts of the picture that must stay in view (<see cref="KeepClear"/>).
/// The world's layout must be up to date for its screen size (<see cref="EventSystem.UpdateLayout()"/>).
/// </summary>
public static class LayoutChecker
{
    public static List<LayoutFinding> Check(World world, BackdropSampler? backdrop = null, LayoutRules? rules = null,
        IReadOnlyList<KeepClear>? keepClear = null)
    {
        rules ??= LayoutRules.Default;
        var items = UiDrawList.Build(world);
        backdrop ??= UiBackdrop.Composite(items, Color.white);
        var screen = new Rect(0, 0, Math.Max(1, world.Input.screenWidth), Math.Max(1, world.Input.screenHeight));
        var findings = new List<LayoutFinding>();
        for (int i = 0; i < items.Count; i++)
            if (items[i].graphic is Text t && !IsCovered(items, i, rules)) CheckText(items[i], i, t, screen, backdrop, rules, findings);
        CheckControls(world, items, screen, rules, findings);
        if (keepClear is { Count: > 0 }) CheckKeepClear(items, keepClear, screen, rules, findings);
        return findings;
    }

    /// <summary>
    /// Pictures and texts that hide a part of the picture to keep in view. What covers most of the screen
    /// (a backdrop, a dimming layer, an invisible tap area) is a screen of its own, not something laid over the face.
    /// </summary>
    private static void CheckKeepClear(List<UiDrawItem> items, IReadOnlyList<KeepClear> zones, Rect screen, LayoutRules rules, List<LayoutFinding> findings)
    {
        var reported = new HashSet<(string, string)>();
        foreach (var item in items)
        {
            if (item.finalColor.a < rules.coverAlpha) continue;
            Rect bounds;
            if (item.graphic is Text t)
            {
                var layout = t.GetLayout();
                if (layout.runs.Count == 0 || string.IsNullOrWhiteSpace(t.GetParsedText())) continue;
                bounds = InkBounds(layout, item.toScreen);
            }
            else
            {
                var r = item.graphic is Image img ? img.DrawRect() : item.graphic.rectTransform.rect;
                bounds = UiDrawList.Bounds(item.toScreen, r);
                if (bounds.width * bounds.height > 0.6f * screen.width * screen.height) continue;
            }
            if (item.clip is { } clip) bounds = bounds.Intersect(clip);
            foreach (var zone in zones)
            {
                var i = bounds.Intersect(zone.screenRect);
                if (i.width <= rules.overlapTolerance || i.height <= rules.overlapTolerance) continue;
                string path = PathOf(item.graphic.sceneObject);
                // one line for a control and what it holds: the outermost element that covers the feature
                if (reported.Any(r => r.Item2 == zone.name && path.StartsWith(r.Item1 + "/", StringComparison.Ordinal))) continue;
                if (reported.Add((path, zone.name)))
                    findings.Add(new LayoutFinding(LayoutFault.CoversFace, path, $"{zone.name} by {i.width:0}x{i.height:0} px"));
            }
        }
    }

    /// <summary>
    /// Whether a picture drawn later lies over the whole of a text (a popup's dimming layer, a full-screen
    /// panel): the text is behind another screen then, and not what the player reads.
    /// </summary>
    private static bool IsCovered(List<UiDrawItem> items, int index, LayoutRules rules)
    {
        var text = (Text)items[index].graphic;
        var layout = text.GetLayout();
        if (layout.runs.Count == 0) return false;
        var ink = InkBounds(layout, items[index].toScreen);
        for (int j = index + 1; j < items.Count; j++)
        {
            var item = items[j];
            if (item.graphic is Text || item.finalColor.a < rules.coverAlpha) continue;
            var r = item.graphic is Image img ? img.DrawRect() : item.graphic.rectTransform.rect;
            var b = UiDrawList.Bounds(item.toScreen, r);
            if (item.clip is { } c) b = b.Intersect(c);
            if (Inside(ink, b, 0f)) return true;
        }
        return false;
    }

    /// <summary>The element's names from its root canvas down, joined by "/".</summary>
    public static string PathOf(SceneObject o)
    {
        var names = new List<string>();
        for (var t = o.transform; t != null; t = t.parent) names.Add(t.sceneObject.name);
        names.Reverse();
        return string.Join("/", names);
    }

    private static void CheckText(UiDrawItem item, int index, Text text, Rect screen, BackdropSampler backdrop, LayoutRules rules, List<LayoutFinding> findings)
    {
        var fill = item.finalColor;
        if (fill.a < rules.minVisibleAlpha || string.IsNullOrWhiteSpace(text.GetParsedText())) return;
        var layout = text.GetLayout();
        if (layout.runs.Count == 0) return;
        var m = item.toScreen;
        var ink = InkBounds(layout, m);
        // wholly outside the screen (a panel waiting to slide in) nobody sees it: nothing to judge
        if (!ink.Overlaps(screen)) return;
        string path = PathOf(text.sceneObject);
        float pixelsPerUnit = MathF.Sqrt(MathF.Abs(m.M11 * m.M22 - m.M12 * m.M21));
        float canvasScale = item.canvas.scaleFactor <= 0 ? 1f : item.canvas.scaleFactor;
        float size = layout.fontSize * pixelsPerUnit / canvasScale;
        if (layout.fontSize * pixelsPerUnit < 1f) return; // shrunk to nothing (a pop-in about to start): not seen
        if (size < rules.minTextSize - 0.5f)
            findings.Add(new LayoutFinding(LayoutFault.SmallText, path, $"{size:0.#} px, at least {rules.minTextSize:0} wanted"));

        // the box: lines wider or taller than it
        var box = text.rectTransform.rect;
        float tolUnits = rules.tolerance / MathF.Max(pixelsPerUnit, 1e-4f);
        if (layout.size.X > box.width + tolUnits || layout.size.Y > box.height + tolUnits + layout.lineHeight * 0.25f)
            findings.Add(new LayoutFinding(LayoutFault.TextClipped, path,
                $"by its box: needs {layout.size.X:0}x{layout.size.Y:0}, has {box.width:0}x{box.height:0}"));

        if (item.clip is { } clip && !Inside(ink, clip, rules.tolerance))
            findings.Add(new LayoutFinding(LayoutFault.TextClipped, path, "by a mask"));
        if (!Inside(ink, screen, rules.tolerance))
            findings.Add(new LayoutFinding(LayoutFault.TextOffScreen, path, $"ink {Describe(ink)} on a {screen.width:0}x{screen.height:0} screen"));

        float ratio = TextContrast(item, index, text, layout, fill, backdrop, rules);
        bool large = text.bold && size >= rules.largeBoldSize;
        float need = large ? rules.largeTextContrast : rules.minContrast;
        if (ratio < need) findings.Add(new LayoutFinding(LayoutFault.LowContrast, path, $"{ratio:0.00}:1, {need:0.#}:1 wanted"));
    }

    /// <summary>
    /// The contrast of the letters against what lies behind them, sampled over the lines' boxes. An
    /// outline thick enough to read as an edge counts as the letters' own background.
    /// </summary>
    private static float TextContrast(UiDrawItem item, int index, Text text, TextLayout layout, Color fill, BackdropSampler backdrop, LayoutRules rules)
    {
        var outline = text.outlineColor * item.tint;
        outline = outline with { a = outline.a * item.alpha };
        bool outlined = outline.a >= 0.5f && text.outlineWidth >= 2f;
        var ratios = new List<float>();
        foreach (var run in layout.runs)
        {
            if (string.IsNullOrWhiteSpace(run.text)) continue;
            var runFill = run.color is { } rc ? rc * item.tint with { a = rc.a * item.tint.a * item.alpha } : fill;
            for (int gx = 0; gx < 5; gx++)
            for (int gy = 0; gy < 3; gy++)
            {
                var local = new Vector2(run.x + run.width * (0.1f + 0.2f * gx), run.top - layout.lineHeight * (0.3f + 0.2f * gy));
                var p = Vector2.Transform(local, item.toScreen);
                var back = backdrop(p, index);
                float r = Contrast.Ratio(Contrast.Over(runFill, back), back);
                if (outlined) r = MathF.Max(r, Contrast.Ratio(Contrast.Over(runFill, back), Contrast.Over(outline, back)));
                ratios.Add(r);
            }
        }
        if (ratios.Count == 0) return float.PositiveInfinity;
        ratios.Sort();
        int at = Math.Clamp((int)MathF.Floor((1f - rules.contrastCoverage) * ratios.Count), 0, ratios.Count - 1);
        return ratios[at];
    }

    private static void CheckControls(World world, List<UiDrawItem> items, Rect screen, LayoutRules rules, List<LayoutFinding> findings)
    {
        // a control counts once its own graphic is drawn and a tap at its middle reaches it
        var es = EventSystem.Of(world);
        var controls = new List<(SceneObject obj, Rect rect)>();
        var seen = new HashSet<SceneObject>();
        foreach (var item in items)
        {
            var o = ControlOf(item.graphic.sceneObject);
            if (o == null || !seen.Add(o) || item.finalColor.a < rules.minVisibleAlpha && !item.graphic.raycastTarget) continue;
            var rt = o.GetComponent<RectTransform>();
            if (rt == null) continue;
            var rect = UiDrawList.Bounds(UiDrawList.ToMatrix3x2(rt.transform.localToWorldMatrix), rt.rect);
            if (!rect.Overlaps(screen)) continue; // out of sight and out of reach
            var hit = es.Raycast(rect.center);
            if (hit == null || !IsAtOrBelow(hit.Value.gameObject, o)) continue;
            controls.Add((o, rect));
        }
        foreach (var (o, rect) in controls)
            if (!Inside(rect, screen, rules.tolerance))
                findings.Add(new LayoutFinding(LayoutFault.OffScreen, PathOf(o), $"{Describe(rect)} on a {screen.width:0}x{screen.height:0} screen"));
        for (int a = 0; a < controls.Count; a++)
        for (int b = a + 1; b < controls.Count; b++)
        {
            var i = controls[a].rect.Intersect(controls[b].rect);
            if (i.width > rules.overlapTolerance && i.height > rules.overlapTolerance
                && !IsAtOrBelow(controls[a].obj, controls[b].obj) && !IsAtOrBelow(controls[b].obj, controls[a].obj))
                findings.Add(new LayoutFinding(LayoutFault.Overlap, PathOf(controls[b].obj), $"with {PathOf(controls[a].obj)} by {i.width:0}x{i.height:0} px", PathOf(controls[a].obj)));
        }
    }

    /// <summary>The object's control: an interactable selectable or a click handler at or above it (up to its canvas).</summary>
    private static SceneObject? ControlOf(SceneObject o)
    {
        for (var t = o.transform; t != null; t = t.parent)
        {
            var s = t.sceneObject;
            var sel = s.GetComponent<Selectable>();
            if (sel != null && sel.enabled) return sel.IsInteractable() ? s : null;
            if (s.GetComponents<IPointerClickHandler>().Length > 0) return s;
            if (s.GetComponent<Canvas>() != null) return null;
        }
        return null;
    }

    private static bool IsAtOrBelow(SceneObject o, SceneObject ancestor)
    {
        for (var t = o.transform; t != null; t = t.parent) if (t.sceneObject == ancestor) return true;
        return false;
    }

    private static Rect InkBounds(TextLayout layout, Matrix3x2 m)
    {
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var r in layout.runs)
        {
            if (string.IsNullOrWhiteSpace(r.text)) continue;
            // the letters fill about the middle 80 % of their line
            var b = UiDrawList.Bounds(m, new Rect(r.x, r.top - layout.lineHeight * 0.9f, r.width, layout.lineHeight * 0.8f));
            x0 = MathF.Min(x0, b.xMin); y0 = MathF.Min(y0, b.yMin); x1 = MathF.Max(x1, b.xMax); y1 = MathF.Max(y1, b.yMax);
        }
        return x0 > x1 ? default : Rect.MinMax(x0, y0, x1, y1);
    }

    private static bool Inside(Rect r, Rect outer, float tolerance) =>
        r.xMin >= outer.xMin - tolerance && r.yMin >= outer.yMin - tolerance && r.xMax <= outer.xMax + tolerance && r.yMax <= outer.yMax + tolerance;

    private static string Describe(Rect r) => $"{r.xMin:0},{r.yMin:0}..{r.xMax:0},{r.yMax:0}";
}
