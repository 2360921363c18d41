using System.Numerics;
using Glossworks.Engine;
using Glossworks.Engine.Imaging;
using Glossworks.Engine.Ui;

namespace Glossworks.Content.Scenes;

/// <summary>
/// Prize models shown on popups. Each popup gets a small stage far below the level: a camera that renders
/// the prize into the popup's picture, and the holder whose place, rotation and scale the prize takes.
/// Stage units are a hundredth of a world unit, so the prize floats by the same amounts as the UI.
/// </summary>
public static class PrizeStage
{
    public const int PictureSize = 512;

    /// <summary>Builds the stage at <paramref name="stagePosition"/> (each popup its own, so no camera sees another's prize).</summary>
    public static Transform Build(World w, Transform popupRoot, RawImage picture, string name, Vector3 stagePosition, string holderName)
    {
        var stage = w.CreateTemplate(name + "Stage", popupRoot);
        stage.transform.position = stagePosition;
        var target = new RenderTexture(PictureSize, PictureSize, depthBits: 24) { name = name + "Picture" };
        var camObj = w.CreateTemplate("PrizeCamera", stage.transform);
        camObj.transform.localPosition = new Vector3(0f, 0f, -6f);
        var cam = camObj.AddComponent<Camera>();
        cam.fieldOfView = 28f;
        cam.backgroundColor = Color.clear;
        cam.targetTexture = target;
        cam.depth = -5f;
        cam.nearClipPlane = 0.1f;
        cam.farClipPlane = 20f;
        picture.texture = target;

        var units = w.CreateTemplate("Units", stage.transform);
        units.transform.localScale = new Vector3(0.01f);
        var holder = w.CreateTemplate(holderName, units.transform);
        holder.transform.localPosition = new Vector3(0f, -95f, 0f);
        holder.transform.localRotation = Quaternion.CreateFromYawPitchRoll(0f, -0.2f, 0.3f);
        holder.transform.localScale = new Vector3(165f);
        return holder.transform;
    }

    /// <summary>Light rays behind a prize: soft white wedges around the centre, fading outwards.</summary>
    public static Sprite Rays => s_rays.Value;

    private static readonly Lazy<Sprite> s_rays = new(() =>
    {
        const int size = 512;
        var c = new Canvas2D(size, size);
        c.Clear(Color.clear);
        var centre = new Vector2(size / 2f, size / 2f);
        var paint = Paint.Radial(centre, size / 2f, new Color(1f, 1f, 1f, 0.95f), new Color(1f, 1f, 1f, 0f));
        const int rays = 14;
        for (int i = 0; i < rays; i++)
        {
            float a0 = MathF.Tau * i / rays, a1 = a0 + MathF.Tau / rays * 0.45f;
            var pts = new[] { centre, centre + new Vector2(MathF.Cos(a0), MathF.Sin(a0)) * size * 0.5f, centre + new Vector2(MathF.Cos(a1), MathF.Sin(a1)) * size * 0.5f };
            c.FillPolygon(pts, paint);
        }
        c.FillGlow(centre.X, centre.Y, size * 0.22f, Color.white, 0.8f);
        return new Sprite(c.Texture, "Rays");
    });
}
