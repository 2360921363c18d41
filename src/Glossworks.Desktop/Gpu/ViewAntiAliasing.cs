namespace Glossworks.Desktop.Gpu;

/// <summary>How the game view's 3D pass is smoothed.</summary>
public enum ViewAntiAliasing
{
    /// <summary>Drawn straight into the view: every edge is a staircase, nothing is paid.</summary>
    None,
    /// <summary>Drawn into a multisampled buffer that is resolved into the view before the UI.</summary>
    Multisample,
    /// <summary>Drawn into a plain buffer, then copied into the view through an edge-smoothing filter.</summary>
    EdgeSmoothing,
}

/// <summary>What each of the engine's quality levels draws (the host applies it to the game view).</summary>
public static class QualityLevels
{
    /// <summary>
    /// Level 0 (the weakest devices) draws no smoothing. Levels 1 and 2 run the edge-smoothing pass: on
    /// the software rasteriser it was chosen on, 4× multisampling about doubled the 3D pass (render time
    /// 6.8 → 13.8 ms at 540 × 960, 14.4 → 27.1 ms at 1080 × 1920, frames interleaved), the edge pass
    /// added 2–3 ms and 6–7 ms. Multisampling stays available (--anti-aliasing multisample).
    /// </summary>
    public static ViewAntiAliasing AntiAliasingFor(int level) => level <= 0 ? ViewAntiAliasing.None : ViewAntiAliasing.EdgeSmoothing;

    /// <summary>Samples per pixel of the multisampled view.</summary>
    public const int Samples = 4;
}
