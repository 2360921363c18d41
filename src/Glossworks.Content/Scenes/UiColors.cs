using Glossworks.Engine;
using Glossworks.Engine.Ui;

namespace Glossworks.Content.Scenes;

/// <summary>
/// The screens' shared palette: text ink, the brand pink and purple, gold, cream panels, soft captions,
/// the look of a button that cannot be pressed and of the dark pills that hold counts over the face.
/// Every colour used for text reads at 4.5:1 on the cream panels, and white reads on pink and purple.
/// </summary>
public static class UiColors
{
    public static readonly Color Ink = Color.FromHex("#4A2B3F");
    public static readonly Color Pink = Color.FromHex("#E23A72");
    /// <summary>The light end of pink gradients (bright on top, <see cref="Pink"/> below).</summary>
    public static readonly Color PinkLight = Color.FromHex("#EC5C8C");
    /// <summary>Pink for small text on light panels (plain <see cref="Pink"/> is enough only for big bold titles).</summary>
    public static readonly Color PinkDeep = Color.FromHex("#C92A62");
    public static readonly Color Purple = Color.FromHex("#7452E8");
    public static readonly Color Gold = Color.FromHex("#F5B52E");
    public static readonly Color GoldLight = Color.FromHex("#FFE08A");
    public static readonly Color Cream = Color.FromHex("#FFF7FA");
    public static readonly Color Soft = Color.FromHex("#7A5C6E");
    /// <summary>A button that cannot be pressed yet: a pale mauve face with dark text, still readable.</summary>
    public static readonly Color DisabledFill = Color.FromHex("#E6DAE1");
    public static readonly Color DisabledText = Color.FromHex("#5E4757");
    /// <summary>The pills that hold the diamond count and the keys over the face and the panels.</summary>
    public static readonly Color CountPill = Color.FromHex("#7A2F5AE0");

    /// <summary>The diamond count wherever it shows: white bold on <see cref="CountPill"/>.</summary>
    public static Text DiamondCount(Component parent, string text, float size, (float x, float y)? box = null, (float x, float y)? position = null,
        AnchorPreset anchor = AnchorPreset.Center, TextAnchor alignment = TextAnchor.MiddleCenter, string name = "DiamondCount")
    {
        var t = UiBuilder.Text(parent, text, size, Color.white, alignment, bold: true, size: box, position: position, anchor: anchor, name: name);
        return t;
    }

    /// <summary>Gives a button the look of one that cannot be pressed (or back its normal look).</summary>
    public static void ShowDisabled(Image face, Text? label, bool disabled, Color normalTop, Color normalBottom, Color normalText)
    {
        face.gradientTop = disabled ? DisabledFill : normalTop;
        face.gradientBottom = disabled ? DisabledFill : normalBottom;
        if (label != null) label.color = disabled ? DisabledText : normalText;
    }
}

/// <summary>The type sizes of the screens (canvas units on the 1080 × 1920 reference): every text takes one of these.</summary>
public static class TypeSizes
{
    public const float Display = 112f;
    public const float Title = 92f;
    public const float Heading = 72f;
    public const float Button = 60f;
    public const float Body = 44f;
    /// <summary>The counts in the HUD's slim pills.</summary>
    public const float Count = 40f;
    public const float Caption = 32f;
    /// <summary>The smallest text there is: fine print, badges.</summary>
    public const float Small = 28f;
}
