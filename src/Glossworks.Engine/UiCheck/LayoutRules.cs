using Glossworks.Engine.Ui;

namespace Glossworks.Engine.UiCheck;

/// <summary>
/// The thresholds of the layout check. Sizes are canvas units, which are pixels on the 1080 × 1920
/// reference whatever the screen; distances that say how far something may stray are screen pixels.
/// </summary>
public sealed record LayoutRules
{
    /// <summary>Smallest readable text size.</summary>
    public float minTextSize { get; init; } = 26f;
    /// <summary>Contrast that normal text needs against what is drawn behind it.</summary>
    public float minContrast { get; init; } = 4.5f;
    /// <summary>Contrast enough for bold text of at least <see cref="largeBoldSize"/>.</summary>
    public float largeTextContrast { get; init; } = 3f;
    public float largeBoldSize { get; init; } = 48f;
    /// <summary>How far (pixels) text may pass its box or mask, or anything the screen's edge, before it counts.</summary>
    public float tolerance { get; init; } = 2f;
    /// <summary>Overlap (pixels along each side) that two controls may share before it counts.</summary>
    public float overlapTolerance { get; init; } = 4f;
    /// <summary>Graphics fainter than this (alpha after groups) are on their way in or out and are not judged.</summary>
    public float minVisibleAlpha { get; init; } = 0.05f;
    /// <summary>The share of the points sampled behind a text that must meet the contrast (the rest may be a stray eyelash or a sparkle).</summary>
    public float contrastCoverage { get; init; } = 0.75f;

    /// <summary>Opacity from which a picture or a text hides what is behind it (the face's features).</summary>
    public float coverAlpha { get; init; } = 0.3f;

    public static LayoutRules Default { get; } = new();
}

/// <summary>What a finding is about.</summary>
public enum LayoutFault { TextClipped, TextOffScreen, SmallText, LowContrast, Overlap, OffScreen, CoversFace }

/// <summary>
/// One fault of one element: <see cref="path"/> names it from its canvas down ("HUD/Currency/CurrencyText");
/// <see cref="other"/> is the second element of an overlap.
/// </summary>
public sealed record LayoutFinding(LayoutFault fault, string path, string detail, string? other = null)
{
    public override string ToString() => $"{path}: {Describe(fault)} ({detail})";

    public static string Describe(LayoutFault f) => f switch
    {
        LayoutFault.TextClipped => "text clipped",
        LayoutFault.TextOffScreen => "text off screen",
        LayoutFault.SmallText => "text too small",
        LayoutFault.LowContrast => "low contrast",
        LayoutFault.Overlap => "controls overlap",
        LayoutFault.CoversFace => "covers the face",
        _ => "off screen",
    };
}

/// <summary>A part of the picture the UI must leave in view (an eye, a brow, the lips), in screen pixels (y up).</summary>
public readonly record struct KeepClear(string name, Rect screenRect);

/// <summary>
/// A finding that is meant: the scene (or "*" for every scene), the end of the element's path, the fault
/// and why it is right as it is. A list of these is the one place deliberate exceptions live.
/// </summary>
public sealed record LayoutException(string scene, string pathEnd, LayoutFault fault, string reason)
{
    public bool Matches(string sceneName, LayoutFinding f) =>
        f.fault == fault && (scene == "*" || scene == sceneName) && (Names(f.path) || (f.other != null && Names(f.other)));

    private bool Names(string path) => path == pathEnd || path.EndsWith("/" + pathEnd, StringComparison.Ordinal);
}
