/*
 * Builds the small scenes, pictures and brushes that the painting tests share, and compares pixels
 * for them. The default quad spans −1..1 in x and y, so a point on it has u = (x + 1) / 2 and v =
 * (y + 1) / 2, which is how the tests work out where paint must land.
 */
using System.Numerics;
using Glossworks.Engine.Painting;

namespace Glossworks.Engine.Tests.Painting;

internal static class PaintFixtures
{
    /// <summary>A 2 × 2 quad in the plane z = <paramref name="z"/>, centred on (cx, cy); uv (0,0) at its bottom-left, (1,1) at its top-right.</summary>
    public static Mesh Quad(float cx = 0, float cy = 0, float z = 0, float uMax = 1f) => new()
    {
        name = "quad",
        vertices = new[] { new Vector3(cx - 1, cy - 1, z), new Vector3(cx - 1, cy + 1, z), new Vector3(cx + 1, cy + 1, z), new Vector3(cx + 1, cy - 1, z) },
        uv = new[] { new Vector2(0, 0), new Vector2(0, 1), new Vector2(uMax, 1), new Vector2(uMax, 0) },
        triangles = new[] { 0, 1, 2, 0, 2, 3 },
    };

    /// <summary>A live lip: mesh, renderer with a material, paintable surface.</summary>
    public static PaintableSurface Lip(World world, string name = "Lip", Mesh? mesh = null, int size = 64, Color? baseColor = null, bool collider = true)
    {
        var o = world.CreateObject(name);
        o.AddComponent<MeshFilter>().mesh = mesh ?? Quad();
        o.AddComponent<MeshRenderer>().sharedMaterial = new Material(ShaderKind.Glossy, "lip");
        // The collider is given no mesh here, yet the painter tests hit the quad through it, so it
        // has to find the mesh on its own object.
        if (collider) o.AddComponent<MeshCollider>();
        // Size and base colour are set before the surface joins the object, so they are in place
        // when its canvas is made.
        var s = new PaintableSurface { textureWidth = size, textureHeight = size, baseColor = baseColor ?? Color.white };
        o.AddComponent(s);
        return s;
    }

    public static Texture2D Picture(int w, int h, Func<int, int, Color> f)
    {
        var t = new Texture2D(w, h);
        // Row 0 is the top of the picture, the opposite of v in texture coordinates.
        for (int y = 0; y < h; y++) for (int x = 0; x < w; x++) t.SetPixel(x, y, f(x, y));
        return t;
    }

    public static bool IsBase(PaintCanvas c, int x, int y, Color baseColor)
    {
        var p = c.GetPixel(x, y);
        // The slack is just over half of a 1/255 step, so rounding passes and a change of one full
        // step does not. Alpha is not compared.
        return Math.Abs(p.r - baseColor.r) < 0.002f && Math.Abs(p.g - baseColor.g) < 0.002f && Math.Abs(p.b - baseColor.b) < 0.002f;
    }

    /// <summary>A hard, full-strength, grain-free brush.</summary>
    public static BrushStamp Solid(Color c, float radiusPx) => new(c, radiusPx, hardness: 1f, opacity: 1f, grain: 0f);
}
