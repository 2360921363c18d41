using System.Numerics;
using Glossworks.Content.Data;
using Glossworks.Content.Meshes;
using Glossworks.Engine;
using Glossworks.Engine.Imaging;

namespace Glossworks.Content.Pictures;

/// <summary>
/// The face's skin picture ("SkinTextures/Skin" + index), laid over the face mesh's front projection
/// (<see cref="HeadMesh.FaceUv"/>) and multiplied with the skin colour: mostly white, with a soft blush
/// on the cheeks, a warm nose tip, a hint of eye shadow and slightly deeper tones towards the jaw.
/// </summary>
public static class SkinPictures
{
    public const int Size = 512;

    public static Texture2D Build(SkinThemeData skin)
    {
        var c = new Canvas2D(Size, Size);
        c.Clear(Color.white);
        Vector2 Px(float x, float y)
        {
            var uv = HeadMesh.FaceUv(new Vector3(x, y, 0));
            return new Vector2(uv.X * Size, (1 - uv.Y) * Size);
        }
        float unit = Size / 6.4f; // pixels per head unit across
        // relative tint: the blush colour over the skin colour, so it works on every skin tone
        var rel = Relative(skin.BlushColor, skin.SkinColor);
        foreach (float side in new[] { -1f, 1f })
        {
            var cheek = Px(side * 1.5f, 1.05f);
            c.FillGlow(cheek.X, cheek.Y, 0.95f * unit, rel, 0.55f);
            var shadow = Px(side * 1.12f, 2.42f);
            c.FillGlow(shadow.X, shadow.Y, 0.62f * unit, Relative(Color.Lerp(skin.BlushColor, new Color(0.75f, 0.55f, 0.8f), 0.5f), skin.SkinColor), 0.45f);
        }
        var nose = Px(0f, 1.0f);
        c.FillGlow(nose.X, nose.Y, 0.35f * unit, rel, 0.35f);
        var chin = Px(0f, -1.3f);
        c.FillGlow(chin.X, chin.Y, 0.5f * unit, rel, 0.2f);
        // a soft deepening along the jaw and temples frames the face
        foreach (float side in new[] { -1f, 1f })
        {
            var jaw = Px(side * 1.9f, -0.6f);
            c.FillGlow(jaw.X, jaw.Y, 1.0f * unit, new Color(0.88f, 0.84f, 0.84f), 0.5f);
        }
        c.Texture.name = "SkinTextures/Skin" + skin.index;
        return c.Texture;
    }

    /// <summary>The factor that turns the skin colour into the tint (capped so it only ever darkens a little).</summary>
    private static Color Relative(Color tint, Color skin)
    {
        static float F(float t, float s) => Math.Clamp(t / MathF.Max(s, 0.05f), 0.55f, 1f);
        return new Color(F(tint.r, skin.r), F(tint.g, skin.g), F(tint.b, skin.b));
    }
}
