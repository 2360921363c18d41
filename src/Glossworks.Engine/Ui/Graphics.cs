using System.Numerics;

namespace Glossworks.Engine.Ui;

/// <summary>
/// Something the UI draws inside its object's rectangle. <see cref="raycastTarget"/> makes it take
/// pointer hits (and so block what lies below it, including the game's own touch handling through
/// <see cref="InputState.IsPointerOverUI()"/>).
/// </summary>
public abstract class Graphic : UIBehaviour
{
    public Color color = Color.white;
    public bool raycastTarget = true;

    /// <summary>An extra opacity set by controls (a toggle's check mark shows at 1 and hides at 0).</summary>
    public float displayAlpha = 1f;

    public float alpha
    {
        get => color.a;
        set => color = color with { a = value };
    }

    /// <summary>Whether a screen point hits this graphic (its rectangle, with scale and rotation).</summary>
    public virtual bool Raycast(Vector2 screenPoint) => rectTransform.ContainsScreenPoint(screenPoint);

    /// <summary>Size for layout when nothing else is known (a sprite's pixel size, a text's measure).</summary>
    public virtual Vector2? naturalSize => null;

    public void SetNativeSize() { if (naturalSize is { } s) rectTransform.SetSize(s); }
}

public enum ImageType { Simple, Sliced, Filled }

public enum FillMethod { Horizontal, Vertical, Radial360 }

/// <summary>Where a fill starts: Horizontal 0 left / 1 right; Vertical 0 bottom / 1 top;
/// Radial360 0 bottom, 1 right, 2 top, 3 left.</summary>
public static class FillOrigin
{
    public const int Left = 0, Right = 1;
    public const int Bottom = 0, Top = 1;
    public const int RadialBottom = 0, RadialRight = 1, RadialTop = 2, RadialLeft = 3;
}

/// <summary>
/// A picture: a sprite tinted by <see cref="Graphic.color"/>, or, without a sprite, a procedural shape:
/// a rectangle with rounded corners (<see cref="cornerRadius"/>; half the shorter side or more makes
/// a pill or a circle), an optional vertical gradient, outline and soft drop shadow.
/// Filled images show only <see cref="fillAmount"/> of themselves.
/// </summary>
public sealed class Image : Graphic
{
    public Sprite? sprite;
    public ImageType type = ImageType.Simple;
    public FillMethod fillMethod = FillMethod.Horizontal;
    public float fillAmount = 1f;
    public int fillOrigin;
    /// <summary>Radial fills turn clockwise from their origin when set.</summary>
    public bool fillClockwise = true;
    public bool preserveAspect;

    /// <summary>Corner radius in canvas units for the procedural shape (no sprite).</summary>
    public float cornerRadius;
    /// <summary>Vertical gradient of the procedural shape: top and bottom colours (both must be set), multiplied by <see cref="Graphic.color"/>.</summary>
    public Color? gradientTop;
    public Color? gradientBottom;
    /// <summary>Outline of the shape (or of a sprite's rectangle), drawn when its colour is not transparent.</summary>
    public Color outlineColor = Color.clear;
    /// <summary>Outline thickness in canvas units, drawn inside the shape's edge.</summary>
    public float outlineWidth = 4f;
    /// <summary>Soft drop shadow (transparent = none), offset in canvas units (y up) and blur size.</summary>
    public Color shadowColor = Color.clear;
    public Vector2 shadowOffset = new(0, -8);
    public float shadowSoftness = 16f;

    public bool hasGradient => gradientTop.HasValue && gradientBottom.HasValue;

    public override Vector2? naturalSize => sprite == null ? null : new Vector2(sprite.texture.width, sprite.texture.height);

    /// <summary>The rectangle actually covered (local space): the full rect, or the sprite's aspect fitted inside it.</summary>
    public Rect DrawRect()
    {
        var r = rectTransform.rect;
        if (!preserveAspect || sprite == null || r.width <= 0 || r.height <= 0) return r;
        float aspect = sprite.texture.width / (float)sprite.texture.height;
        float w = r.width, h = r.height;
        if (w / h > aspect) w = h * aspect; else h = w / aspect;
        var c = r.center;
        return new Rect(c.X - w * 0.5f, c.Y - h * 0.5f, w, h);
    }

    /// <summary>Whether a local point (rectangle space) is inside the shown part of a filled image.</summary>
    public bool FillContains(Vector2 local)
    {
        if (type != ImageType.Filled) return true;
        var r = DrawRect();
        float amount = Math.Clamp(fillAmount, 0f, 1f);
        if (amount >= 1f) return true;
        if (amount <= 0f) return false;
        switch (fillMethod)
        {
            case FillMethod.Horizontal:
            {
                float u = r.width <= 0 ? 0 : (local.X - r.x) / r.width;
                return fillOrigin == FillOrigin.Right ? u >= 1f - amount : u <= amount;
            }
            case FillMethod.Vertical:
            {
                float v = r.height <= 0 ? 0 : (local.Y - r.y) / r.height;
                return fillOrigin == FillOrigin.Top ? v >= 1f - amount : v <= amount;
            }
            default:
                return RadialFraction(local - r.center, fillOrigin, fillClockwise) <= amount;
        }
    }

    /// <summary>The fraction of a full turn from the radial origin to a direction (0..1).</summary>
    public static float RadialFraction(Vector2 d, int origin, bool clockwise)
    {
        // angle measured from the origin direction, turning clockwise (screen y up)
        float startDeg = origin switch { FillOrigin.RadialRight => 0f, FillOrigin.RadialTop => 90f, FillOrigin.RadialLeft => 180f, _ => 270f };
        float a = MathF.Atan2(d.Y, d.X) * Mathx.Rad2Deg;
        float turn = clockwise ? startDeg - a : a - startDeg;
        turn %= 360f;
        if (turn < 0) turn += 360f;
        return turn / 360f;
    }

    public override bool Raycast(Vector2 screenPoint)
    {
        var local = rectTransform.ScreenToLocal(screenPoint);
        return DrawRect().Contains(local) && FillContains(local);
    }
}

/// <summary>A texture drawn as it is (a render texture of a camera, a photo), with a texture-coordinate window.</summary>
public sealed class RawImage : Graphic
{
    public Texture? texture;
    /// <summary>The part of the texture shown, in texture coordinates (0..1, v up).</summary>
    public Rect uvRect = new(0, 0, 1, 1);
    /// <summary>Rounds the picture's corners (canvas units; half the shorter side or more: a circle).</summary>
    public float cornerRadius;

    public override Vector2? naturalSize => texture == null ? null : new Vector2(texture.width, texture.height);
}

/// <summary>Clips its children to its rectangle; the object's own graphic shows when <see cref="showMaskGraphic"/> is set.</summary>
public sealed class Mask : UIBehaviour
{
    public bool showMaskGraphic = true;
}

/// <summary>Clips its children to its rectangle, without needing a graphic.</summary>
public sealed class RectMask2D : UIBehaviour
{
}

/// <summary>
/// Fades and gates a whole subtree: <see cref="alpha"/> multiplies down the tree, <see cref="interactable"/>
/// off disables every control below, <see cref="blocksRaycasts"/> off lets pointer hits pass through
/// the subtree. <see cref="ignoreParentGroups"/> stops the effect of groups above.
/// </summary>
public sealed class CanvasGroup : UIBehaviour
{
    public float alpha = 1f;
    public bool interactable = true;
    public bool blocksRaycasts = true;
    public bool ignoreParentGroups;
}
