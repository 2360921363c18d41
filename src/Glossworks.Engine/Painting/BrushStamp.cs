namespace Glossworks.Engine.Painting;

/// <summary>How one dab of paint looks: colour, size, edge and strength.</summary>
/// <remarks>
/// The stamp is a disc in texture space. Inside <see cref="hardness"/> × radius it paints at full
/// strength; from there to the rim the strength falls smoothly to zero. Every stamp lays
/// <see cref="opacity"/> × colour alpha over what is already there, so repeated coats build up
/// towards the colour without ever passing it. <see cref="grain"/> thins the paint a little, texel by
/// texel, with a fixed pattern, so a coat that is still building up looks like lipstick on skin rather
/// than a flat fill.
/// </remarks>
public struct BrushStamp
{
    public Color color;
    /// <summary>Radius in pixels, or in texture coordinates when <see cref="radiusInUv"/> is set.</summary>
    public float radius;
    /// <summary>The radius is a fraction of the texture (u of the width, v of the height).</summary>
    public bool radiusInUv;
    /// <summary>0 = soft all the way from the centre, 1 = a hard-edged disc.</summary>
    public float hardness;
    /// <summary>Strength of one stamp, 0..1 (multiplied by the colour's alpha).</summary>
    public float opacity;
    /// <summary>Texel-to-texel thinning of the paint, 0 (flat) .. 1.</summary>
    public float grain;

    public BrushStamp(Color color, float radius, float hardness = 0.5f, float opacity = 0.35f, float grain = 0.2f, bool radiusInUv = false)
    {
        this.color = color;
        this.radius = radius;
        this.radiusInUv = radiusInUv;
        this.hardness = hardness;
        this.opacity = opacity;
        this.grain = grain;
    }

    /// <summary>A soft lipstick dab of 24 pixels.</summary>
    public static BrushStamp Default => new(new Color(0.8f, 0.1f, 0.25f), 24f);

    /// <summary>A stamp whose radius is given in texture coordinates.</summary>
    public static BrushStamp InUv(Color color, float uvRadius, float hardness = 0.5f, float opacity = 0.35f, float grain = 0.2f) =>
        new(color, uvRadius, hardness, opacity, grain, radiusInUv: true);

    public readonly BrushStamp WithColor(Color c) { var s = this; s.color = c; return s; }
    public readonly BrushStamp WithRadius(float r, bool inUv) { var s = this; s.radius = r; s.radiusInUv = inUv; return s; }
    public readonly BrushStamp WithOpacity(float o) { var s = this; s.opacity = o; return s; }

    /// <summary>Radius in pixels along x and y on a canvas of the given size.</summary>
    public readonly (float rx, float ry) PixelRadius(int width, int height) =>
        radiusInUv ? (radius * width, radius * height) : (radius, radius);

    /// <summary>Strength at normalised distance <paramref name="d"/> from the centre (0 centre, 1 rim).</summary>
    public readonly float Falloff(float d)
    {
        if (d >= 1f) return 0f;
        float h = Math.Clamp(hardness, 0f, 1f);
        if (d <= h) return 1f;
        float t = (d - h) / (1f - h);
        return 1f - t * t * (3f - 2f * t);
    }
}
