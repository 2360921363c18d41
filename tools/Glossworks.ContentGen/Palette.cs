/*
 * Colour and stencil tables from which the generator draws. Rng.Pick chooses by index, so adding,
 * removing or reordering entries changes the designs that draw from that table, even when the
 * seeds stay the same.
 */
using Glossworks.Engine;

namespace Glossworks.ContentGen;

public static class Palette
{
    /// <summary>
    /// The name goes into the level title and the hex value into the stages.
    /// </summary>
    public static readonly (string name, string hex)[] Coats =
    {
        ("Classic Red", "#C8102E"), ("Rose", "#E75480"), ("Coral", "#FF6F61"), ("Nude", "#C98F7A"),
        ("Berry", "#8E2C48"), ("Plum", "#6B2D5C"), ("Bubblegum", "#FF8FB1"), ("Peach", "#FFA07A"),
        ("Mauve", "#B784A7"), ("Cherry", "#D2042D"), ("Fuchsia", "#E0218A"), ("Wine", "#722F37"),
        ("Candy", "#FF5C8A"), ("Tangerine", "#FF7F50"), ("Lilac", "#C8A2C8"), ("Raspberry", "#C51E5A"),
        ("Blush", "#F4A6B7"), ("Brick", "#A23B2C"), ("Orchid", "#DA70D6"), ("Watermelon", "#FC6C85"),
    };

    /// <summary>
    /// Used for stencils and as the colour later coats blend towards; the name appears in titles of
    /// levels with several coats.
    /// </summary>
    public static readonly (string name, string hex)[] Accents =
    {
        ("Pearl White", "#FFF5F8"), ("Baby Pink", "#FFC1D6"), ("Sky", "#8FD3FF"), ("Mint", "#98F5C8"),
        ("Lemon", "#FFF27A"), ("Lavender", "#C9A7FF"), ("Hot Pink", "#FF2E93"), ("Gold", "#F2C14E"),
        ("Black Cherry", "#3B0A1E"), ("Turquoise", "#2EC4B6"), ("Violet", "#7B2FF7"), ("Silver", "#D9DDE3"),
    };

    /// <summary>
    /// Supplies both coat and accent for exotic levels, so one entry can be drawn twice.
    /// </summary>
    public static readonly (string name, string hex)[] Exotic =
    {
        ("Gold", "#D4AF37"), ("Rose Gold", "#E8A598"), ("Emerald", "#1E9E62"), ("Sapphire", "#1F4FB8"),
        ("Ruby", "#C0103F"), ("Amethyst", "#8E4FCB"), ("Onyx", "#1C1A22"), ("Platinum", "#D6D8DE"),
        ("Topaz", "#FFB02E"), ("Aquamarine", "#5FD3C8"), ("Garnet", "#7A0C2E"), ("Opal", "#F3D9F7"),
    };

    /// <summary>
    /// Colours for gems, and now and then for a whole set of plain pearls.
    /// </summary>
    public static readonly string[] Gems = { "#FF2E63", "#2EC4B6", "#FFD23F", "#7B2FF7", "#3A86FF", "#FF8FAB", "#06D6A0", "#FFFFFF" };

    /// <summary>
    /// Keep the "Stencils/" prefix: title building cuts off exactly that length.
    /// </summary>
    public static readonly string[] Stencils =
    {
        "Stencils/Hearts", "Stencils/Stars", "Stencils/Stripes", "Stencils/Dots", "Stencils/Flowers", "Stencils/Zigzag",
        "Stencils/Checker", "Stencils/Waves", "Stencils/Leopard", "Stencils/Diamonds", "Stencils/Moons", "Stencils/Triangles",
    };

    public static readonly string[] BoldStencils = { "Stencils/BigHeart", "Stencils/BigStar", "Stencils/Lightning", "Stencils/Rays" };

    public static Color C(string hex) => Color.FromHex(hex);
}
