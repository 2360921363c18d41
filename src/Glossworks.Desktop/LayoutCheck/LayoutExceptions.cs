using Glossworks.Engine.UiCheck;

namespace Glossworks.Desktop.LayoutCheck;

/// <summary>The findings that are meant, each with its reason: the one list of deliberate exceptions to the layout rules.</summary>
public static class LayoutExceptions
{
    public static readonly LayoutException[] All =
    {
        new("*", "HomeUI/PlayButton", LayoutFault.Overlap,
            "the whole home screen is the tap-to-play area; the buttons drawn over it take their taps first"),
        new(Glossworks.Content.Scenes.EffectLookScenes.GlowPeakScene, "RvButton/Label", LayoutFault.LowContrast,
            "the scene holds the video button at the bright beat of its glow pulse, to look at the glow; the rest of the beat the label reads as in FreeItemPopupScene"),
    };

    public static LayoutException? For(string scene, LayoutFinding f) => All.FirstOrDefault(e => e.Matches(scene, f));
}
