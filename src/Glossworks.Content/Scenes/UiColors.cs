using Glossworks.Engine;
using Glossworks.Engine.Ui;
using static Glossworks.Content.Scenes.UiColors;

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
    /// <summary>The pale pink edge of white rows and cells set on cream panels.</summary>
    public static readonly Color RowEdge = Color.FromHex("#F6D3E0");
    /// <summary>Buttons that give something (buy, free, use): white reads on it.</summary>
    public static readonly Color Green = Color.FromHex("#1E9457");
    /// <summary>Buttons that pay with diamonds.</summary>
    public static readonly Color Blue = Color.FromHex("#1F78C8");
    /// <summary>The face of the small round close buttons; their cross is <see cref="Ink"/>.</summary>
    public static readonly Color CloseFill = Color.FromHex("#FFD3E0");
    /// <summary>A button that cannot be pressed yet: a pale mauve face with dark text, still readable.</summary>
    public static readonly Color DisabledFill = Color.FromHex("#E6DAE1");
    public static readonly Color DisabledText = Color.FromHex("#5E4757");
    /// <summary>The pills that hold the diamond count and the keys over the face and the panels.</summary>
    public static readonly Color CountPill = Color.FromHex("#7A2F5AE0");

    /// <summary>
    /// The diamond count wherever it shows: white bold, on a <see cref="CountPill"/> or a coloured button;
    /// over light panels it takes a dark edge of the pill's colour so that it stays white there too.
    /// </summary>
    public static Text DiamondCount(Component parent, string text, float size, (float x, float y)? box = null, (float x, float y)? position = null,
        AnchorPreset anchor = AnchorPreset.Center, TextAnchor alignment = TextAnchor.MiddleCenter, string name = "DiamondCount", bool onLight = false)
    {
        var t = UiBuilder.Text(parent, text, size, Color.white, alignment, bold: true, size: box, position: position, anchor: anchor, name: name);
        if (onLight) { t.outlineColor = CountPill with { a = 1f }; t.outlineWidth = 7; }
        return t;
    }
}

/// <summary>
/// The one look of a button that cannot be pressed: while its selectable is not interactable its face
/// turns <see cref="UiColors.DisabledFill"/> and its texts <see cref="UiColors.DisabledText"/> (readable, in
/// the palette), and back when it can be pressed again. Replaces the grey state tint, which washes the label out.
/// </summary>
public sealed class DisabledLook : Component
{
    public Selectable? button;
    public Image? face;
    public Text[] labels = Array.Empty<Text>();
    private Color? _top, _bottom, _color;
    private Color[] _labelColors = Array.Empty<Color>();
    private bool _shown;

    public static DisabledLook Add(Selectable button)
    {
        var look = button.sceneObject.AddComponent<DisabledLook>();
        look.button = button;
        look.face = button.targetGraphic as Image;
        look.labels = button.sceneObject.GetComponentsInChildren<Text>(true);
        button.colors = button.colors with { disabledColor = Color.white };
        return look;
    }

    protected override void LateUpdate() => Refresh();

    public void Refresh()
    {
        if (button == null) return;
        bool off = !button.IsInteractable();
        if (off == _shown) return;
        _shown = off;
        if (off)
        {
            if (face != null) { _top = face.gradientTop; _bottom = face.gradientBottom; _color = face.color; face.gradientTop = null; face.gradientBottom = null; face.color = DisabledFill; }
            _labelColors = labels.Select(l => l.color).ToArray();
            foreach (var l in labels) l.color = DisabledText;
        }
        else
        {
            if (face != null) { face.gradientTop = _top; face.gradientBottom = _bottom; face.color = _color ?? face.color; }
            for (int i = 0; i < labels.Length && i < _labelColors.Length; i++) labels[i].color = _labelColors[i];
        }
    }
}

/// <summary>The type sizes of the screens (canvas units on the 1080 × 1920 reference): every text takes one of these.</summary>
public static class TypeSizes
{
    public const float Display = 112f;
    public const float Title = 92f;
    public const float Heading = 72f;
    public const float Button = 60f;
    /// <summary>Bold labels on small coloured buttons: the smallest bold size that may read at 3:1.</summary>
    public const float Label = 48f;
    public const float Body = 44f;
    /// <summary>The counts in the HUD's slim pills.</summary>
    public const float Count = 40f;
    public const float Caption = 32f;
    /// <summary>The smallest text there is: fine print, badges.</summary>
    public const float Small = 28f;
}
