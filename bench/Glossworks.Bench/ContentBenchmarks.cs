/*
 * Times the building of game content, from data files to meshes and pictures. Run loads the
 * library once cold and times it by hand, then passes the remaining actions to Report, which
 * samples them through Program.Measure and prints through Line. The library from that first load
 * supplies the looks and the head for later rows, so the load has to come first.
 */
using System.Diagnostics;
using System.Globalization;
using Glossworks.Content;
using Glossworks.Content.Data;
using Glossworks.Content.Meshes;
using Glossworks.Content.Pictures;

namespace Glossworks.Bench;

/// <summary>
/// Content: reading every data file at start-up, parsing one level design, building the head and
/// lips, a bad lip, a tool model, a photo frame and a stencil picture.
/// </summary>
public sealed class ContentBenchmark : IBenchmark
{
    public string Name => "content";

    public void Run(TextWriter output)
    {
        var src = new EmbeddedContentSource();
        long t0 = Stopwatch.GetTimestamp();
        // Timed directly because Measure's warm-up calls would swallow the cold cost. There is one
        // sample, so the same figure fills median, p99 and mean.
        var lib = ContentLibrary.Load(src);
        double coldLoad = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        Line(output, "load all data files (first, cold)", coldLoad, coldLoad, coldLoad);

        // With 20 runs the p99 index is 19, so the p99 column shows the slowest run.
        Report(output, "load all data files", () => ContentLibrary.Load(src), 20, 3);
        Report(output, "parse one level design", () => ContentLoader.ReadLevel(src, "Levels/Level150"), 500);
        Report(output, "build head and lips", () => HeadMesh.Build(), 20, 3);
        Report(output, "build lips only", () => { LipGeometry.BuildLip(LipSide.Upper); LipGeometry.BuildLip(LipSide.Lower); }, 50);
        Report(output, "build a bad lip", () => BadLipMesh.Build(5, bonus: false), 50);
        Report(output, "build a lipstick model", () => ToolMeshes.Lipstick(lib.LipstickLooks["lipstick_4"], ToolPose.Display), 100);
        Report(output, "draw a photo frame", () => FramePictures.Build(lib.FrameLooks["frame_0"]), 20, 3);
        Report(output, "draw a stencil", () => StencilPictures.Build("Hearts"), 20, 3);
        output.WriteLine($"{{\"bench\":\"content\",\"head_triangles\":{lib.Head.TriangleCount}}}");
    }

    private static void Report(TextWriter o, string what, Action a, int n, int warm = 10)
    {
        var (median, p99, mean) = Program.Measure(a, n, warm);
        Line(o, what, median, p99, mean);
    }

    /// <summary>
    /// The invariant culture keeps a decimal point in the numbers, as JSON needs. The label goes in
    /// unescaped, so it must hold no quotes or backslashes.
    /// </summary>
    private static void Line(TextWriter o, string what, double median, double p99, double mean) =>
        o.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{{\"bench\":\"content\",\"what\":\"{what}\",\"median_ms\":{median:F3},\"p99_ms\":{p99:F3},\"mean_ms\":{mean:F3}}}"));
}
