/*
 * Run sets up its own camera, repeats the photo in a loop and splits each pass with four
 * timestamps into render plus read-back, encode and write. It needs a world whose Renderer is set,
 * and it destroys the camera afterwards but leaves the last PNG in the folder. Ms turns each pair
 * of timestamps into milliseconds.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Glossworks.Desktop.Rendering;
using Glossworks.Engine;

namespace Glossworks.Desktop.Bench;

/// <summary>
/// Measures one photo as the game takes it: render a camera into a 512 × 512 render texture, read it
/// back, encode PNG (RGB, no alpha) and write the file. Prints one JSON line of medians and p99s.
/// </summary>
public static class PhotoBench
{
    public static string Run(World world, string folder, int iterations = 40, int warmup = 5)
    {
        var rt = new RenderTexture(512, 512, 24, RenderTextureFormat.RGB24);
        var camObj = world.CreateObject("PhotoBenchCamera");
        var main = Camera.main;
        // Taking the main camera's pose makes the timed picture show what the player sees; without
        // one, the view starts four units before the origin.
        if (main != null) { camObj.transform.position = main.transform.position; camObj.transform.rotation = main.transform.rotation; }
        else { camObj.transform.position = new Vector3(0, 0, -4); }
        var cam = camObj.AddComponent<Camera>();
        cam.fieldOfView = main?.fieldOfView ?? 40f;
        cam.targetTexture = rt;
        cam.enabled = false; // rendered on demand only
        Directory.CreateDirectory(folder);
        string path = Path.Combine(folder, "photo-bench.png");

        var render = new List<double>(); var encode = new List<double>(); var write = new List<double>(); var total = new List<double>();
        for (int i = 0; i < warmup + iterations; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            world.Renderer!.RenderCamera(cam);
            var pic = world.Renderer.ReadPixels(rt);
            long t1 = Stopwatch.GetTimestamp();
            var bytes = PngFile.Encode(pic, alpha: false);
            long t2 = Stopwatch.GetTimestamp();
            File.WriteAllBytes(path, bytes);
            long t3 = Stopwatch.GetTimestamp();
            // Warm-up passes do the full work, file write included, but go unrecorded, which keeps
            // first-run costs such as JIT compilation out of the figures.
            if (i < warmup) continue;
            render.Add(Ms(t0, t1)); encode.Add(Ms(t1, t2)); write.Add(Ms(t2, t3)); total.Add(Ms(t0, t3));
        }
        world.DestroyImmediate(camObj);
        string F(double v) => v.ToString("0.###", CultureInfo.InvariantCulture);
        string Stat(string name, List<double> xs)
        {
            // The percentiles index into sorted samples, so at least one is needed. With 40
            // samples p50 is index 20 and p99 is index 39, the slowest pass.
            xs.Sort();
            return $"\"{name}_p50_ms\":{F(xs[xs.Count / 2])},\"{name}_p99_ms\":{F(xs[Math.Min(xs.Count - 1, (int)Math.Ceiling(xs.Count * 0.99) - 1)])}";
        }
        return "{\"bench\":\"photo\",\"size\":512,\"iterations\":" + iterations + "," + Stat("photo", total) + "," + Stat("render_readback", render)
            + "," + Stat("encode", encode) + "," + Stat("write", write) + ",\"target_ms\":15}";
    }

    /// <summary>
    /// Multiplying by 1000.0 first keeps the division in floating point, so fractions of a
    /// millisecond survive.
    /// </summary>
    private static double Ms(long a, long b) => (b - a) * 1000.0 / Stopwatch.Frequency;
}
