/*
 * Checks how a paintable surface ties its canvas to a renderer's material, and how it measures and
 * finds places through the mesh's uv. Surfaces are built in a headless world; host.Step runs the
 * work that puts the canvas texture into the material, so checks of the material come after it.
 * Reading a renderer's material gives that renderer its own copy, while sharedMaterial is the one
 * several renderers may hold.
 */
using System.Numerics;
using Glossworks.Engine.Painting;
using static Glossworks.Engine.Tests.Painting.PaintFixtures;

namespace Glossworks.Engine.Tests.Painting;

public class PaintableSurfaceTests
{
    [Fact]
    public void Surface_shows_its_canvas_on_its_own_material()
    {
        var host = new HeadlessHost();
        var shared = new Material(ShaderKind.Glossy, "shared lip");
        var a = Lip(host.World, "A"); var b = Lip(host.World, "B");
        // Replaces the separate materials made by Lip with one common material, so that a surface
        // writing into it would overwrite the other's picture and fail the null check at the end.
        a.GetComponent<MeshRenderer>()!.sharedMaterial = shared;
        b.GetComponent<MeshRenderer>()!.sharedMaterial = shared;
        host.Step();
        var ma = a.GetComponent<MeshRenderer>()!.material!;
        var mb = b.GetComponent<MeshRenderer>()!.material!;
        Assert.Same(a.texture, ma.GetTexture("_MainTex"));
        Assert.Same(b.texture, mb.GetTexture("_MainTex"));
        Assert.Null(shared.GetTexture("_MainTex"));
    }

    [Fact]
    public void Instantiated_lips_never_share_a_canvas()
    {
        var host = new HeadlessHost();
        var w = host.World;
        var template = w.CreateTemplate("LipTemplate");
        template.AddComponent<MeshFilter>().mesh = Quad();
        template.AddComponent<MeshRenderer>().sharedMaterial = new Material();
        // At 16 × 16 the middle of the canvas, uv (0.5, 0.5), is pixel (8, 8), the texel read
        // below.
        template.AddComponent(new PaintableSurface { textureWidth = 16, textureHeight = 16 });

        var one = w.Instantiate(template).GetComponent<PaintableSurface>()!;
        var two = w.Instantiate(template).GetComponent<PaintableSurface>()!;
        host.Step();
        Assert.NotSame(one.canvas, two.canvas);
        Assert.Same(one.texture, one.GetComponent<MeshRenderer>()!.material!.GetTexture("_MainTex"));
        Assert.Same(two.texture, two.GetComponent<MeshRenderer>()!.material!.GetTexture("_MainTex"));

        one.canvas.Stamp(new Vector2(0.5f, 0.5f), Solid(Color.black, 3f));
        Assert.True(IsBase(two.canvas, 8, 8, Color.white));

        // a painted live lip copied: the copy starts with that paint but keeps its own from then on
        var three = w.Instantiate(one.sceneObject).GetComponent<PaintableSurface>()!;
        host.Step();
        Assert.NotSame(one.canvas, three.canvas);
        Assert.True(three.canvas.GetPixel(8, 8).r < 0.01f);
        Assert.Same(three.texture, three.GetComponent<MeshRenderer>()!.material!.GetTexture("_MainTex"));
        // Changes only the copy. The source must keep both its black spot in the middle and its
        // white corner, which the stamp of radius 3 never reached.
        three.Clear(Color.green);
        Assert.True(one.canvas.GetPixel(8, 8).r < 0.01f);
        Assert.True(IsBase(one.canvas, 1, 1, Color.white));
    }

    [Fact]
    public void A_picture_put_into_the_material_becomes_the_new_base()
    {
        var host = new HeadlessHost();
        var lip = Lip(host.World, size: 16);
        host.Step();
        lip.canvas.Stamp(new Vector2(0.5f, 0.5f), Solid(Color.black, 4f));
        // A single flat colour, so resampling from 8 × 8 to 16 × 16 cannot alter the expected
        // value.
        var picture = Picture(8, 8, (_, _) => new Color(0.9f, 0.6f, 0.6f));
        lip.GetComponent<MeshRenderer>()!.material!.SetTexture("_MainTex", picture);
        // In this step the surface finds a texture in the material that is not its own, takes it
        // over as its base and puts its canvas texture back. The black stamp at (8, 8) must be
        // gone afterwards.
        host.Step();
        Assert.Same(lip.texture, lip.GetComponent<MeshRenderer>()!.material!.GetTexture("_MainTex"));
        Assert.True(IsBase(lip.canvas, 8, 8, new Color(0.9f, 0.6f, 0.6f)));
    }

    [Fact]
    public void Coverage_of_a_surface_uses_its_uv_charts()
    {
        var host = new HeadlessHost();
        var lip = Lip(host.World, mesh: Quad(uMax: 0.5f), size: 32);   // the chart is the left half of the texture
        host.Step();
        // The chart covers 16 of 32 columns over 32 rows, 512 texels. Coverage is a share of these
        // and not of the whole texture, or a full clear could not be told from a half-painted
        // chart.
        Assert.Equal(32 * 16, lip.canvas.coverageMask.count);
        lip.Clear(Color.red);
        Assert.Equal(1f, lip.Coverage(Color.red, 0.02f));
        lip.ResetPaint();
        Assert.Equal(0f, lip.Coverage(Color.red, 0.02f));
        // paint confined to the chart and its seam margin: the far right stays clean
        lip.canvas.StampAtPixel(20f, 16f, Solid(Color.red, 8f));
        Assert.True(lip.canvas.GetPixel(17, 16).g < 0.01f);
        Assert.True(IsBase(lip.canvas, 18, 16, Color.white));
        Assert.True(lip.Coverage(Color.red, 0.02f) > 0f);
        var snap = lip.Snapshot();
        // Clearing after the snapshot shows that the snapshot holds its own pixels.
        lip.Clear(Color.blue);
        Assert.True(snap.GetPixel(17, 16).g < 0.01f && snap.GetPixel(17, 16).r > 0.99f);
    }

    [Theory]
    // texture coordinate, found?, world point (the quad spans x, y in [-1, 1] around (0, 2), z = 1, moved by (0.5, 0, 0))
    [InlineData(0.25f, 0.75f, true, 0f, 2.5f)]
    [InlineData(0.5f, 0.5f, true, 0.5f, 2f)]
    [InlineData(0f, 0f, true, -0.5f, 1f)]
    [InlineData(1.2f, 0.5f, false, 0f, 0f)]
    public void The_point_of_a_texture_coordinate_is_found_on_the_mesh(float u, float v, bool found, float x, float y)
    {
        var host = new HeadlessHost();
        var lip = Lip(host.World, mesh: Quad(cx: 0f, cy: 2f, z: 1f));
        lip.transform.position = new Vector3(0.5f, 0f, 0f);
        // The triangle holding the uv gives a local point, which the transform then moves. For
        // (0.25, 0.75) that is (−0.5, 2.5) locally and (0, 2.5) in the world. A uv of 1.2 lies in
        // no triangle, so the point is not looked at.
        Assert.Equal(found, lip.TryGetPointAtUv(new Vector2(u, v), out var p));
        if (!found) return;
        Assert.Equal(x, p.X, 3);
        Assert.Equal(y, p.Y, 3);
        Assert.Equal(1f, p.Z, 3);
    }
}
