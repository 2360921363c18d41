/*
 * Measures painting at two levels. PaintBenchmark calls a PaintCanvas directly, with no world, and
 * its rows share one canvas, brush and random generator, so their order matters, above all around
 * coverage. PainterBenchmark puts a lip and two painters into a headless world and times whole
 * steps, enabling one painter at a time and finally none. Both build their grid meshes in code and
 * take their timings from Program.Measure.
 */
using System.Numerics;
using System.Text.Json;
using Glossworks.Engine;
using Glossworks.Engine.Painting;

namespace Glossworks.Bench;

/// <summary>Brush stamps, strokes and coverage on a 1024² lip canvas.</summary>
public sealed class PaintBenchmark : IBenchmark
{
    public string Name => "paint";

    public void Run(TextWriter output)
    {
        var canvas = new PaintCanvas(1024, 1024, new Color(0.85f, 0.55f, 0.55f));
        var brush = new BrushStamp(new Color(0.8f, 0.1f, 0.25f), 24f, hardness: 0.45f, opacity: 0.3f, grain: 0.25f);
        var rng = new GameRandom(1);
        // Large enough for the whole canvas at four bytes a pixel, so a dirty rectangle of
        // whatever size fits.
        var upload = new byte[1024 * 1024 * 4];
        // The margin of 0.05 is about 51 px on this canvas, more than the 24 px radius, so random
        // stamps are not cut off at the border.
        Vector2 RandomUv() => new(rng.Range(0.05f, 0.95f), rng.Range(0.05f, 0.95f));

        // let the JIT finish its optimised tiers before measuring (it promotes hot methods in the background)
        var warm = System.Diagnostics.Stopwatch.StartNew();
        while (warm.ElapsedMilliseconds < 1500)
        {
            canvas.Stamp(RandomUv(), brush);
            canvas.StrokeTo(RandomUv(), brush);
            canvas.Speckle(RandomUv(), brush, rng, 4, 3f);
        }
        // Clears the warm-up paint so that the measured stamps start from the base colour.
        canvas.ResetToBase();

        // stamp only (CPU blend)
        var stamp = Program.Measure(() => canvas.Stamp(RandomUv(), brush), 2000, 200);
        Print(output, "paint.stamp_r24", stamp);

        // stamps the way a stroke lays them: each 8 px (a third of the radius) on from the last
        var walk = new Vector2(0.2f, 0.3f);
        float step = 8f / 1024f;
        Print(output, "paint.stamp_r24_along_stroke", Program.Measure(() =>
        {
            walk.X += step;
            // A row from 0.2 to 0.8 takes about 77 stamps of 8 px. The next row lies 0.05 (51 px)
            // further on, and once y has passed 0.7 the walk returns to 0.3, so it stays inside
            // the canvas however many stamps are run.
            if (walk.X > 0.8f) { walk.X = 0.2f; walk.Y = walk.Y > 0.7f ? 0.3f : walk.Y + 0.05f; }
            canvas.Stamp(walk, brush);
        }, 2000, 200));

        // stamp plus taking its dirty rectangle and packing its rows as the host uploads them
        var stampUpload = Program.Measure(() =>
        {
            canvas.Stamp(RandomUv(), brush);
            var r = canvas.texture.TakeDirty();
            PackRows(canvas.texture, r, upload);
        }, 2000, 200);
        Print(output, "paint.stamp_r24_with_upload_region", stampUpload);

        // stencilled stamp
        var stencilPic = new Texture2D(256, 256);
        // Makes squares of 32 px that alternate between white and clear. Pixel (0,0) is white,
        // (32,0) has an odd sum and is clear, and (32,32) is white again.
        for (int y = 0; y < 256; y++) for (int x = 0; x < 256; x++) stencilPic.SetPixel(x, y, ((x / 32 + y / 32) & 1) == 0 ? Color.white : Color.clear);
        var stencil = new StencilMask(stencilPic);
        Print(output, "paint.stamp_r24_stencil", Program.Measure(() => canvas.Stamp(RandomUv(), brush, stencil), 2000, 200));

        // a physics step's stroke segment of a fast swipe (0.05 uv ≈ 51 px)
        var from = new Vector2(0.3f, 0.5f);
        bool right = true;
        var stroke = Program.Measure(() =>
        {
            from += new Vector2(right ? 0.05f : -0.05f, 0f);
            // Turns round only after passing a limit, so the point may overshoot 0.9 or 0.1 by up
            // to one step, which still leaves it on the canvas.
            if (from.X > 0.9f) right = false; else if (from.X < 0.1f) right = true;
            canvas.StrokeTo(from, brush);
        }, 2000, 200);
        Print(output, "paint.stroke_step_51px", stroke);

        // spray step
        Print(output, "paint.speckle_14_dots", Program.Measure(() => canvas.Speckle(RandomUv(), brush.WithRadius(40f, false), rng, 14, 3f), 2000, 200));

        // coverage: the first query scans once, later queries read the running count kept by each stamp
        var target = new Color(0.8f, 0.1f, 0.25f);
        // A fresh clone for each run makes each query a first one that has to scan. This row
        // stands before the canvas itself is queried, and its time includes the copying.
        var first = Program.Measure(() => { var c = canvas.Clone(); c.Coverage(target, 0.1f); }, 20, 2);
        Print(output, "paint.coverage_first_query_1024_incl_clone", first);
        // Starts the running count on the shared canvas. The next row then times only the reading
        // of it, and the last stamp row the cost of keeping it up to date. The plain stamp rows
        // must stay above this line, or they would include that cost.
        canvas.Coverage(target, 0.1f);
        Print(output, "paint.coverage_query_1024", Program.Measure(() => canvas.Coverage(target, 0.1f), 5000, 100));
        Print(output, "paint.stamp_r24_tracking_coverage", Program.Measure(() => canvas.Stamp(RandomUv(), brush), 2000, 200));

        // chart mask of a 20k-triangle-ish uv grid (built once per lip)
        var mesh = Grid(100);
        Print(output, "paint.chart_mask_1024_20k_tris", Program.Measure(() => TexelMask.FromMesh(mesh, 1024, 1024), 10, 2));
    }

    /// <summary>
    /// Copies the rectangle row by row into dst with no gaps, because its rows are not adjacent in
    /// the full texture. At width 1024 a rectangle at (10, 2) starts at byte (2 · 1024 + 10) · 4 =
    /// 8232. The caller must supply at least width · height · 4 bytes.
    /// </summary>
    private static void PackRows(Texture2D t, PixelRect r, byte[] dst)
    {
        if (r.IsEmpty) return;
        int rowBytes = r.width * 4;
        for (int y = 0; y < r.height; y++)
            Buffer.BlockCopy(t.pixels, ((r.y + y) * t.width + r.x) * 4, dst, y * rowBytes, rowBytes);
    }

    private static Mesh Grid(int n)
    {
        var v = new List<Vector3>(); var uv = new List<Vector2>(); var tris = new List<int>();
        for (int y = 0; y <= n; y++) for (int x = 0; x <= n; x++) { v.Add(new Vector3(x, y, 0)); uv.Add(new Vector2(x / (float)n, y / (float)n)); }
        for (int y = 0; y < n; y++) for (int x = 0; x < n; x++)
        {
            // A row holds n + 1 vertices, so i + n + 1 is the vertex one row up. For n = 100 the
            // quad at (1, 1) has i = 102 and gives the triangles 102, 203, 204 and 102, 204, 103,
            // which share a diagonal.
            int i = y * (n + 1) + x;
            tris.AddRange(new[] { i, i + n + 1, i + n + 2, i, i + n + 2, i + 1 });
        }
        return new Mesh { vertices = v.ToArray(), uv = uv.ToArray(), triangles = tris.ToArray() };
    }

    private static void Print(TextWriter o, string name, (double median, double p99, double mean) m) =>
        o.WriteLine(JsonSerializer.Serialize(new { bench = name, median_ms = Math.Round(m.median, 4), p99_ms = Math.Round(m.p99, 4), mean_ms = Math.Round(m.mean, 4) }));
}

/// <summary>Painters in a running world: one physics step of each against a 5k-triangle lip.</summary>
public sealed class PainterBenchmark : IBenchmark
{
    public string Name => "painters";

    public void Run(TextWriter output)
    {
        var host = new HeadlessHost();
        var w = host.World;
        var lipObj = w.CreateObject("Lip");
        lipObj.AddComponent<MeshFilter>().mesh = Dome(50);
        lipObj.AddComponent<MeshRenderer>().sharedMaterial = new Material(ShaderKind.Glossy);
        lipObj.AddComponent<MeshCollider>();
        var lip = new PaintableSurface { textureWidth = 1024, textureHeight = 1024 };
        lipObj.AddComponent(lip);
        var handle = w.CreateObject("Handle").transform;
        var mouth = w.CreateObject("Mouth").transform;
        // The handle moves at z = −3 and the mouth stays at z = 3, so the line between them
        // crosses the lip, which lies between z = −0.3 and 0.
        mouth.position = new Vector3(0, 0, 3);
        var through = new HitThroughPainter();
        through.SetPoints(handle, mouth);
        w.CreateObject("Brush").AddComponent(through);
        // Starts disabled so that the first row measures the hit-through painter alone.
        var nearby = new HitNearbyPainter { radius = 0.3f, enabled = false };
        var roller = w.CreateObject("Roller");
        roller.AddComponent(nearby);
        host.Step(0.02f);

        float t = 0;
        // Advances a clock shared by both painters' rows and places the object on a looping path.
        // Its reach of ±0.8 by ±0.4 stays within the dome's ±1 by ±0.5, so the object remains over
        // the lip.
        void Move(Transform tr, float z)
        {
            t += 0.02f;
            tr.position = new Vector3(0.8f * MathF.Sin(t * 3f), 0.4f * MathF.Sin(t * 5f), z);
        }
        var warm = System.Diagnostics.Stopwatch.StartNew();
        while (warm.ElapsedMilliseconds < 1000) { Move(handle, -3f); host.Step(0.02f); }

        Print(output, "painters.hit_through_step_5k_tris", Program.Measure(() => { Move(handle, -3f); host.Step(0.02f); }, 1000, 50));
        through.enabled = false; nearby.enabled = true;
        // At z = −0.1 the roller is at most 0.2 from the surface along z, within its radius of
        // 0.3.
        Print(output, "painters.hit_nearby_step_5k_tris", Program.Measure(() => { Move(roller.transform, -0.1f); host.Step(0.02f); }, 1000, 50));
        nearby.enabled = false;
        // With both painters disabled, this is the world's own cost per step, to be compared with
        // the two rows above.
        Print(output, "painters.empty_step", Program.Measure(() => host.Step(0.02f), 1000, 50));
    }

    /// <summary>A bulging n × n grid in front of the origin with uv over the whole texture (2·n² triangles).</summary>
    private static Mesh Dome(int n)
    {
        var v = new List<Vector3>(); var uv = new List<Vector2>(); var tris = new List<int>();
        for (int y = 0; y <= n; y++)
            for (int x = 0; x <= n; x++)
            {
                float u = x / (float)n, s = y / (float)n;
                float px = u * 2 - 1, py = s - 0.5f;
                // Both factors fall to 0 at the edges and are 1 in the centre, where z is −0.3.
                // Halfway to the side (px = 0.5, py = 0) it is −0.3 · 0.75 = −0.225.
                v.Add(new Vector3(px, py, -0.3f * (1 - px * px) * (1 - 4 * py * py)));
                uv.Add(new Vector2(u, s));
            }
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                int i = y * (n + 1) + x;
                tris.AddRange(new[] { i, i + n + 1, i + n + 2, i, i + n + 2, i + 1 });
            }
        return new Mesh { vertices = v.ToArray(), uv = uv.ToArray(), triangles = tris.ToArray() };
    }

    private static void Print(TextWriter o, string name, (double median, double p99, double mean) m) =>
        o.WriteLine(JsonSerializer.Serialize(new { bench = name, median_ms = Math.Round(m.median, 4), p99_ms = Math.Round(m.p99, 4), mean_ms = Math.Round(m.mean, 4) }));
}
