using System.Numerics;
using Glossworks.Engine;
using Glossworks.Engine.Ui;
using static Glossworks.Content.Scenes.UiColors;

namespace Glossworks.Content.Scenes;

/// <summary>
/// Where the home screen puts its pieces, so that the face stays the star: the eyes, brows and lips
/// keep the top of the screen, and everything else stands below the lips, anchored to the bottom
/// corners (the camera fits the head to the screen's height, so the face ends at the same fraction of
/// the height on every phone). Two columns of round buttons with short captions frame the level title,
/// the tool row and "TAP TO PLAY" in the middle.
/// </summary>
public static class HomeLayout
{
    public enum Slot
    {
        // left column, bottom up
        Gallery, FrameStore, LipstickStore, DailyChallenge,
        // right column, bottom up
        Settings, SkinTone, RateUs, Showcase,
    }

    public const float ButtonSize = 116f;
    public const float ColumnX = 104f;
    private const float FirstRowY = 118f, RowStep = 172f;

    // the middle, from the bottom up
    public const float TapToPlayY = 250f;
    public const float TitleY = 410f;
    public const float ToolRowY = 560f;
    /// <summary>The tool row shrinks to this so that a full cycle of levels fits between the button columns on every screen.</summary>
    public const float ToolRowScale = 0.8f;

    /// <summary>The middle of a slot from its bottom corner (x inwards, y up).</summary>
    public static Vector2 Offset(Slot slot)
    {
        int i = (int)slot, row = i % 4;
        float y = FirstRowY + row * RowStep + (row == 3 ? 56f : 0f); // the top row holds the taller pieces
        return new Vector2(ColumnX, y);
    }

    public static bool IsLeft(Slot slot) => (int)slot < 4;

    /// <summary>Puts a rectangle's middle on a slot.</summary>
    public static void Place(RectTransform rt, Slot slot)
    {
        var o = Offset(slot);
        bool left = IsLeft(slot);
        rt.SetAnchors(left ? AnchorPreset.BottomLeft : AnchorPreset.BottomRight);
        rt.pivot = new Vector2(0.5f, 0.5f);
        rt.anchoredPosition = new Vector2(left ? o.X : -o.X, o.Y);
    }

    /// <summary>A white round button with its icon and a short caption under it, on a slot of the home screen.</summary>
    public static Button RoundButton(Component home, string name, Sprite icon, Action onClick, string caption, Slot slot, Color? iconColor = null)
    {
        var b = UiBuilder.Button(home, "", onClick, size: (ButtonSize, ButtonSize), color: Color.white, name: name, cornerRadius: ButtonSize * 0.5f);
        Place(b.rectTransform, slot);
        var img = UiBuilder.Image(b, "Icon", icon, iconColor ?? Color.white, size: (ButtonSize * 0.66f, ButtonSize * 0.66f));
        img.preserveAspect = true;
        Caption(b, caption, -ButtonSize * 0.5f - 22f);
        return b;
    }

    /// <summary>A button's caption: small bold ink with a broad white edge, so it reads on the skin and on the backdrop alike.</summary>
    public static Text Caption(Component button, string caption, float y)
    {
        var t = UiBuilder.Text(button, caption, TypeSizes.Caption, Ink, bold: true, size: (200, 44), position: (0, y), name: "Caption");
        t.outlineColor = Color.white;
        t.outlineWidth = 7;
        t.horizontalOverflow = HorizontalWrapMode.Overflow;
        return t;
    }
}
