/*
 * Starts the real game in a window and judges it from outside, by its screenshots, printed JSON,
 * exit codes and error text. Shot is the common path for pictures: it runs sixty frames, checks
 * the exit code and decodes the PNG for the tests to measure. The benchmark and bad-input tests
 * call RunGame themselves, while the display failure tests use GameProcess.Run, because they must
 * change DISPLAY for the child. Output goes to a temporary folder made and removed around each
 * test case.
 */
using System.Text.Json;
using Glossworks.Engine;
using Glossworks.Engine.Imaging;

namespace Glossworks.EndToEnd.Tests;

public sealed class WindowTests : IDisposable
{
    private readonly string _tmp = Path.Combine(Path.GetTempPath(), "glossworks-e2e-" + Guid.NewGuid().ToString("N"));

    public WindowTests() => Directory.CreateDirectory(_tmp);
    /// <summary>
    /// A folder that cannot be deleted because of an IOException is left behind and does not fail
    /// the test.
    /// </summary>
    public void Dispose() { try { Directory.Delete(_tmp, true); } catch (IOException) { } }

    /// <summary>
    /// The extra flags go after the common ones. Exit code and file are checked before decoding, so
    /// a failed start is reported with the game's own output.
    /// </summary>
    private Texture2D Shot(string name, params string[] extra)
    {
        string shot = Path.Combine(_tmp, name);
        var r = GameProcess.RunGame(new[] { "--frames", "60", "--screenshot", shot, "--data-dir", Path.Combine(_tmp, "data") }.Concat(extra).ToArray());
        Assert.True(r.ExitCode == 0, $"exit code {r.ExitCode}\n{r.Stdout}\n{r.Stderr}");
        Assert.True(File.Exists(shot), "no screenshot was written\n" + r.Stderr);
        return Png.DecodeToTexture(File.ReadAllBytes(shot));
    }

    /// <summary>
    /// Counts colours after cutting each channel to its top five bits, so tiny shading differences
    /// do not add up; alpha is ignored. Pixel (255, 128, 7) becomes 31, 16, 0 and is packed as 31 *
    /// 1024 + 16 * 32 + 0 = 32256.
    /// </summary>
    private static int DistinctColours(Texture2D t)
    {
        var set = new HashSet<int>();
        for (int i = 0; i < t.pixels.Length; i += 4)
            set.Add((t.pixels[i] >> 3) << 10 | (t.pixels[i + 1] >> 3) << 5 | (t.pixels[i + 2] >> 3));
        return set.Count;
    }

    [Theory]
    [InlineData(null, 540, 960)]
    [InlineData("720x1280", 720, 1280)]
    public void Screenshot_has_the_window_size_and_shows_a_scene(string? size, int w, int h)
    {
        var img = size == null ? Shot("default.png") : Shot("sized.png", "--size", size);
        Assert.Equal((w, h), (img.width, img.height));
        Assert.True(DistinctColours(img) > 40, $"only {DistinctColours(img)} distinct colours: the frame looks blank");
    }

    [Fact]
    public void Engine_axes_appear_right_handed_on_screen_as_plus_x_right_and_plus_y_up()
    {
        var img = Shot("axes.png", "--scene", "DesktopAxes");
        // A channel may be off by almost 0.12, which leaves room for shading while the four box
        // colours stay apart.
        bool Near(Color c, float r, float g, float b) => MathF.Abs(c.r - r) < 0.12f && MathF.Abs(c.g - g) < 0.12f && MathF.Abs(c.b - b) < 0.12f;
        (int x, int y)? Find(float r, float g, float b, int fromRow = 0, int toRow = int.MaxValue)
        {
            // Find returns the average position of the matching pixels from fromRow up to, but not
            // including, toRow. Fewer than 50 matches count as not found, so a few stray pixels
            // cannot stand in for a box.
            long sx = 0, sy = 0, n = 0;
            for (int y = fromRow; y < Math.Min(toRow, img.height); y++)
                for (int x = 0; x < img.width; x++)
                    if (Near(img.GetPixel(x, y), r, g, b)) { sx += x; sy += y; n++; }
            return n < 50 ? null : ((int)(sx / n), (int)(sy / n));
        }
        const int quadTop = 640; // below this row a quad shows a second camera's render texture of the same boxes
        var red = Find(0.9f, 0.1f, 0.1f, toRow: quadTop);     // box at +X
        var green = Find(0.1f, 0.75f, 0.1f, toRow: quadTop);  // box at +Y
        var blue = Find(0.1f, 0.2f, 0.9f, toRow: quadTop);    // box at the origin
        var yellow = Find(0.95f, 0.8f, 0.1f, toRow: quadTop); // larger box behind the origin
        Assert.NotNull(red); Assert.NotNull(green); Assert.NotNull(blue); Assert.NotNull(yellow);
        Assert.True(red!.Value.x > blue!.Value.x + 50, "+X must appear to the right");
        // Moving along X must not shift the box up or down, so red and blue have to sit at nearly
        // the same height.
        Assert.True(Math.Abs(red.Value.y - blue.Value.y) < 20);
        Assert.True(green!.Value.y < blue.Value.y - 50, "+Y must appear above (picture rows grow downwards)");
        // the box behind the origin shows only around the nearer one: depth and +Z forward
        var centre = img.GetPixel(blue.Value.x, blue.Value.y);
        Assert.True(Near(centre, 0.1f, 0.2f, 0.9f));

        // The same colours are searched again from row 640 down, so the boxes drawn directly above
        // cannot be mistaken for those in the texture.
        var texRed = Find(0.9f, 0.1f, 0.1f, fromRow: quadTop);
        var texGreen = Find(0.1f, 0.75f, 0.1f, fromRow: quadTop);
        var texBlue = Find(0.1f, 0.2f, 0.9f, fromRow: quadTop);
        Assert.NotNull(texRed); Assert.NotNull(texGreen); Assert.NotNull(texBlue);
        Assert.True(texRed!.Value.x > texBlue!.Value.x + 10, "the render texture shows +X on the right");
        Assert.True(texGreen!.Value.y < texBlue.Value.y - 10, "the render texture is upright");
    }

    [Fact]
    public void Bench_prints_one_json_line_of_frame_times()
    {
        string shot = Path.Combine(_tmp, "bench.png");
        var r = GameProcess.RunGame("--frames", "30", "--bench", "--screenshot", shot, "--data-dir", Path.Combine(_tmp, "data"));
        Assert.Equal(0, r.ExitCode);
        // Other output may surround the JSON, so the last line that starts like the report is
        // taken. Last throws when there is none, which fails the test.
        var line = r.Stdout.Split('\n').Select(l => l.Trim()).Last(l => l.StartsWith("{\"frames\"", StringComparison.Ordinal));
        using var doc = JsonDocument.Parse(line);
        var root = doc.RootElement;
        Assert.Equal(25, root.GetProperty("frames").GetInt32()); // 30 frames less the warm-up
        foreach (var k in new[] { "mean_ms", "p50_ms", "p99_ms", "max_ms", "rss_mb" })
            Assert.True(root.GetProperty(k).GetDouble() > 0, k);
        // Percentiles of one set of samples must rise in order: median, 99th percentile, maximum.
        Assert.True(root.GetProperty("p50_ms").GetDouble() <= root.GetProperty("p99_ms").GetDouble());
        Assert.True(root.GetProperty("p99_ms").GetDouble() <= root.GetProperty("max_ms").GetDouble());
        // the head-and-lips yardstick is drawn every fourth frame of the same run
        Assert.InRange(root.GetProperty("baseline_frames").GetInt32(), 3, 10); // 30 game frames, about ten baseline ones less their warm-up
        Assert.True(root.GetProperty("baseline_p99_ms").GetDouble() > 0);
    }

    [Fact]
    public void Photo_bench_renders_a_camera_into_a_texture_and_writes_an_upright_rgb_png()
    {
        string data = Path.Combine(_tmp, "data");
        var r = GameProcess.RunGame("--bench-photo", "--demo", "--data-dir", data);
        Assert.True(r.ExitCode == 0, r.Stderr);
        // The report is recognised by its opening characters, so "bench" must remain the first
        // property and be written without spaces.
        using var doc = JsonDocument.Parse(r.Stdout.Split('\n').Select(l => l.Trim()).Last(l => l.StartsWith("{\"bench\":\"photo\"", StringComparison.Ordinal)));
        Assert.True(doc.RootElement.GetProperty("photo_p50_ms").GetDouble() > 0);

        var png = Png.Decode(File.ReadAllBytes(Path.Combine(data, "bench", "photo-bench.png")));
        Assert.Equal((512, 512, Png.ColorTypeRgb), (png.width, png.height, png.colorType));
        var img = png.ToTexture();
        Assert.True(DistinctColours(img) > 40);
        // the demo backdrop is pink at the top and lavender at the bottom: a photo read back upside down shows it the other way
        Color Row(int y) { var c = img.GetPixel(4, y); return c; }
        // Rows 2 and 509 lie equally far from the two edges of the 512-pixel picture. Pink has
        // more red relative to blue than lavender: with differences of, say, 0.2 at the top and
        // -0.1 at the bottom, 0.2 > -0.05 holds, but upside down -0.1 > 0.25 fails.
        var top = Row(2); var bottom = Row(509);
        Assert.True(top.r - top.b > bottom.r - bottom.b + 0.05f, $"top {top}, bottom {bottom}");
    }

    /// <summary>
    /// xUnit gathers the values of each row into the params array, so a row is one complete command
    /// line. Both kinds of mistake must give code 2 and point to --help.
    /// </summary>
    [Theory]
    [InlineData("--size", "bogus")]
    [InlineData("--no-such-flag")]
    public void Bad_input_exits_with_code_two_and_a_message(params string[] args)
    {
        var r = GameProcess.RunGame(args);
        Assert.Equal(2, r.ExitCode);
        Assert.Contains("--help", r.Stderr);
    }

    /// <summary>
    /// RunGame is bypassed because it insists on a DISPLAY in the test process and cannot alter the
    /// child's. This theory therefore needs no X server of its own.
    /// </summary>
    [Theory]
    [InlineData(":7999", "the X display ':7999' cannot be opened")]   // a display no server answers
    [InlineData("", "no X display (DISPLAY is not set)")]
    public void Without_a_display_the_game_says_so_and_exits_with_code_one(string display, string cause)
    {
        // raylib crashes in its GL set-up when its platform layer could not start: the game must not get that far
        var dll = GameProcess.GameDll();
        var r = GameProcess.Run("dotnet", new[] { dll, "--frames", "1", "--data-dir", Path.Combine(_tmp, "data") }, Path.GetDirectoryName(dll)!, 120,
            psi => psi.Environment["DISPLAY"] = display);
        Assert.True(r.ExitCode == 1, $"exit {r.ExitCode}\n{r.Stderr}");
        Assert.Contains("The window could not be opened: " + cause, r.Stderr);
    }

    [Fact]
    public void On_a_display_without_OpenGL_the_game_says_so_and_exits_with_code_one()
    {
        // an X server without its GLX extension: raylib's window creation fails there and it crashes right after
        using var server = XServer.StartWithout("GLX");
        var dll = GameProcess.GameDll();
        var r = GameProcess.Run("dotnet", new[] { dll, "--frames", "1", "--data-dir", Path.Combine(_tmp, "data") }, Path.GetDirectoryName(dll)!, 120,
            psi => psi.Environment["DISPLAY"] = server.Display);
        Assert.True(r.ExitCode == 1, $"exit {r.ExitCode}\n{r.Stderr}");
        // The display opens here but lacks GLX, so the message must differ from the one for a
        // display that cannot be opened.
        Assert.Contains($"The window could not be opened: the X display '{server.Display}' has no OpenGL (its GLX extension is missing)", r.Stderr);
    }
}
