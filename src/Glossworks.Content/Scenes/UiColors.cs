using Glossworks.Engine;

namespace Glossworks.Content.Scenes;

/// <summary>The screens' shared palette: text ink, the brand pink and purple, gold, cream panels, soft captions.</summary>
public static class UiColors
{
    public static readonly Color Ink = Color.FromHex("#4A2B3F");
    public static readonly Color Pink = Color.FromHex("#E23A72");
    /// <summary>The light end of pink gradients (bright on top, <see cref="Pink"/> below).</summary>
    public static readonly Color PinkLight = Color.FromHex("#EC5C8C");
    public static readonly Color Purple = Color.FromHex("#7452E8");
    public static readonly Color Gold = Color.FromHex("#F5B52E");
    public static readonly Color GoldLight = Color.FromHex("#FFE08A");
    public static readonly Color Cream = Color.FromHex("#FFF7FA");
    public static readonly Color Soft = Color.FromHex("#7A5C6E");
}
