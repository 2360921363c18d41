namespace Glossworks.Desktop.Hosting;

/// <summary>Dots per inch of the display: a setting wins; else the monitor's pixels over its physical width; else 96.</summary>
public static class DisplayDensity
{
    public const float Fallback = 96f;

    public static float Resolve(float? setting, int monitorPixelsWide, int monitorMillimetresWide)
    {
        if (setting is > 0f && float.IsFinite(setting.Value)) return setting.Value;
        if (monitorPixelsWide <= 0 || monitorMillimetresWide <= 0) return Fallback;
        float dpi = monitorPixelsWide / (monitorMillimetresWide / 25.4f);
        // window systems without real monitor data report nonsense sizes; keep what is plausible
        return dpi is >= 50f and <= 1000f ? dpi : Fallback;
    }
}
