/*
 * Checks the numbers between the engine and the screen: projection, triangle indices, the 9:16
 * view inside a window, display density and the frame report. The camera tests get a posed camera
 * from MakeCamera and compare RenderMath.ToNdc with known directions, with the clip planes or with
 * the engine's own WorldToScreenPoint. The other tests pass fixed numbers in and compare the
 * results with values that can be worked out by hand.
 */
using System.Numerics;
using Glossworks.Desktop.Hosting;
using Glossworks.Desktop.Rendering;
using Glossworks.Engine;

namespace Glossworks.Desktop.Tests;

public class RenderMathTests
{
    private static Camera MakeCamera(bool ortho, Vector3 at, Vector3 lookAt)
    {
        var host = new HeadlessHost();
        var o = host.World.CreateObject("cam");
        o.transform.position = at;
        // The position has to be set first, since the direction towards lookAt depends on where
        // the object stands.
        o.transform.LookAt(lookAt);
        var c = o.AddComponent<Camera>();
        c.orthographic = ortho;
        c.fieldOfView = 50f;
        return c;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Engine_right_and_up_land_right_and_up_on_screen(bool ortho)
    {
        // From z = -6 the camera looks along +Z, so engine +X must come out on the right. A
        // mistake in converting handedness would mirror it and make right.X negative.
        var cam = MakeCamera(ortho, new Vector3(0, 0, -6), Vector3.Zero);
        var right = RenderMath.ToNdc(new Vector3(1, 0, 0), cam, 9f / 16f);
        var up = RenderMath.ToNdc(new Vector3(0, 1, 0), cam, 9f / 16f);
        Assert.True(right.X > 0.05f && MathF.Abs(right.Y) < 1e-4f);
        Assert.True(up.Y > 0.05f && MathF.Abs(up.X) < 1e-4f);
        // +Z is away from this camera: farther points have larger depth
        var near = RenderMath.ToNdc(new Vector3(0, 0, 0), cam, 9f / 16f);
        var far = RenderMath.ToNdc(new Vector3(0, 0, 3), cam, 9f / 16f);
        Assert.True(far.Z > near.Z);
        Assert.InRange(near.Z, -1f, 1f);
    }

    [Theory]
    [InlineData(false, 0f, 0f, -6f)]
    [InlineData(false, 3f, 2f, -4f)]
    [InlineData(true, -2f, 1f, 5f)]
    [InlineData(false, 0.5f, 4f, 0.2f)]
    public void Projection_matches_the_engines_picking_functions(bool ortho, float x, float y, float z)
    {
        const int w = 540, h = 960;
        var cam = MakeCamera(ortho, new Vector3(x, y, z), new Vector3(0.3f, 0.1f, 0.4f));
        // The fixed seed gives the same 20 points on each run, all within -1 to 1 on each axis.
        var rng = new Random(5);
        for (int i = 0; i < 20; i++)
        {
            var p = new Vector3(rng.NextSingle() * 2 - 1, rng.NextSingle() * 2 - 1, rng.NextSingle() * 2 - 1);
            var screen = cam.WorldToScreenPoint(p, w, h);
            // Points behind the camera or close to it are left out: perspective divides by depth,
            // which magnifies rounding errors there and has no meaning behind the eye.
            if (screen.Z < 0.5f) continue;
            var ndc = RenderMath.ToNdc(p, cam, w / (float)h);
            // Maps -1..1 to pixels: an NDC x of 0 gives (0 + 1) * 0.5 * 540 = 270, the middle. The
            // two must agree to two decimals of a pixel.
            Assert.Equal(screen.X, (ndc.X + 1) * 0.5f * w, 2);
            Assert.Equal(screen.Y, (ndc.Y + 1) * 0.5f * h, 2);
        }
    }

    [Fact]
    public void Near_and_far_planes_map_to_the_ends_of_the_depth_range()
    {
        // Standing at the origin and looking along +Z makes a point's z its depth, so 0.5 and 50
        // lie exactly on the clip planes.
        var cam = MakeCamera(false, Vector3.Zero, Vector3.UnitZ);
        cam.nearClipPlane = 0.5f; cam.farClipPlane = 50f;
        Assert.Equal(-1f, RenderMath.ToNdc(new Vector3(0, 0, 0.5f), cam, 1f).Z, 3);
        Assert.Equal(1f, RenderMath.ToNdc(new Vector3(0, 0, 50f), cam, 1f).Z, 3);
    }

    [Fact]
    public void Indices_are_reversed_in_winding_and_checked()
    {
        // The last two corners of each triangle swap, so 0, 1, 2 becomes 0, 2, 1. The second
        // argument is the vertex count: with 6 vertices index 6 is one too many, and 70000
        // vertices are refused even for small indices, since a ushort ends at 65535.
        Assert.Equal(new ushort[] { 0, 2, 1, 3, 5, 4 }, RenderMath.GlIndices(new[] { 0, 1, 2, 3, 4, 5 }, 6));
        Assert.Throws<ArgumentOutOfRangeException>(() => RenderMath.GlIndices(new[] { 0, 1, 6 }, 6));
        Assert.Throws<ArgumentOutOfRangeException>(() => RenderMath.GlIndices(new[] { 0, 1, 2 }, 70000));
    }

    /// <summary>
    /// For 1920x1080 the width is 1080 * 9 / 16 = 607.5, rounded to 608, and each bar is (1920 -
    /// 608) / 2 = 656. For 540x1200 the height is 540 * 16 / 9 = 960, leaving 120 above and below.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 0, 0, 540, 960)]
    [InlineData(1080, 1920, 0, 0, 1080, 1920)]
    [InlineData(1920, 1080, 656, 0, 608, 1080)]   // wide window: bars left and right
    [InlineData(540, 1200, 0, 120, 540, 960)]     // tall window: bars above and below
    public void View_is_letterboxed_to_nine_by_sixteen(int ww, int wh, int x, int y, int w, int h)
    {
        var l = ViewLayout.For(ww, wh);
        Assert.Equal((x, y, w, h), (l.x, l.y, l.width, l.height));
    }

    /// <summary>
    /// The bar is taken off first, then y is flipped: in the 540x1200 window y = 600 lies 600 - 120
    /// = 480 below the view's top, which is 960 - 480 = 480 from its bottom.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 0, 0, 0, 960)]          // top-left of the window is the top of the view
    [InlineData(540, 960, 540, 960, 540, 0)]
    [InlineData(1920, 1080, 656, 1080, 0, 0)]     // bottom-left corner of a pillarboxed view
    [InlineData(540, 1200, 270, 600, 270, 480)]   // window centre is view centre
    public void Window_pixels_map_to_bottom_left_view_pixels(int ww, int wh, float mx, float my, float sx, float sy)
    {
        var p = ViewLayout.For(ww, wh).WindowToScreen(new Vector2(mx, my));
        Assert.Equal(new Vector2(sx, sy), p);
    }

    /// <summary>
    /// Density is pixels / millimetres * 25.4, so 3840 / 600 * 25.4 = 162.56. Sizes of 0 and 5 mm
    /// both fall back to 96.
    /// </summary>
    [Theory]
    [InlineData(null, 1920, 508, 96.0)]     // 1920 px over 508 mm (20 in) = 96 dpi
    [InlineData(null, 3840, 600, 162.56)]
    [InlineData(null, 1920, 0, 96.0)]       // no physical size reported
    [InlineData(null, 1920, 5, 96.0)]       // implausible size reported
    [InlineData(300f, 1920, 508, 300.0)]    // the setting wins
    public void Display_density(float? setting, int px, int mm, double expected)
    {
        Assert.Equal(expected, DisplayDensity.Resolve(setting, px, mm), 2);
    }

    [Fact]
    public void Frame_stats_skip_warmup_and_report_percentiles()
    {
        var s = new FrameStats(warmupFrames: 2);
        s.Add(100); s.Add(100);
        // The two warm-up frames of 100 ms are dropped. The values 1 to 100 sum to 5050, hence the
        // mean of 50.5, and the percentiles are measured values, not interpolated ones.
        for (int i = 1; i <= 100; i++) s.Add(i);
        var json = s.ToJson(12.34);
        Assert.Equal("{\"frames\":100,\"mean_ms\":50.5,\"p50_ms\":50,\"p99_ms\":99,\"max_ms\":100,\"rss_mb\":12.3}", json);
    }

    [Fact]
    public void Frame_stats_sum_up_painting_frames_on_their_own()
    {
        var s = new FrameStats(warmupFrames: 1);
        s.Add(500, painting: true); // warm-up: counted nowhere
        // Painting frames are the even values 2 to 100, fifty in all: the 25th is 50, and the 99th
        // percentile falls on the last, 100.
        for (int i = 1; i <= 100; i++) s.Add(i, painting: i % 2 == 0);
        Assert.Equal(50, s.PaintingCount);
        Assert.Equal(100, s.PaintingP99);
        Assert.Contains("\"painting_frames\":50,\"painting_p50_ms\":50,\"painting_p99_ms\":100", s.ToJson(1));
        Assert.DoesNotContain("painting", new FrameStats(0).ToJson(1));
    }

    [Fact]
    public void Frame_stats_report_what_painting_frames_allocate_and_collect_apart_from_the_stand_in_player()
    {
        var s = new FrameStats(warmupFrames: 1);
        s.Add(1, painting: true, allocatedBytes: 99999, collections: 5, driverBytes: 99999); // warm-up
        s.Add(1, painting: true, allocatedBytes: 100, collections: 0, driverBytes: 1000);
        s.Add(1, painting: true, allocatedBytes: 300, collections: 1, driverBytes: 3000);
        s.Add(1, painting: false, allocatedBytes: 50000, collections: 2); // a menu frame: not painting
        // The means are (100 + 300) / 2 = 200 and (1000 + 3000) / 2 = 2000. Driver bytes are
        // reported beside the painting bytes, neither added to them nor taken off, and the menu
        // frame's 2 collections stay out of painting_gcs.
        Assert.Contains("\"painting_alloc_mean_bytes\":200,\"painting_alloc_p99_bytes\":300,\"painting_gcs\":1,\"painting_driver_alloc_mean_bytes\":2000", s.ToJson(1));
    }
}
