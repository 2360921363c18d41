using Glossworks.Engine.Imaging;

namespace Glossworks.EndToEnd.Tests;

/// <summary>A level played by autoplay, then the gallery taken out with --export-gallery: photo, replay and sheet.</summary>
public sealed class GalleryExportTests : IDisposable
{
    private readonly string _tmp = Path.Combine(Path.GetTempPath(), "glossworks-export-" + Guid.NewGuid().ToString("N"));

    public GalleryExportTests() => Directory.CreateDirectory(_tmp);
    public void Dispose() { try { Directory.Delete(_tmp, true); } catch (IOException) { } }

    [Fact]
    public void A_played_level_exports_its_framed_photo_a_replay_ending_like_it_and_a_contact_sheet()
    {
        string data = Path.Combine(_tmp, "data"), export = Path.Combine(_tmp, "export");
        var play = GameProcess.RunGame("--data-dir", data, "--autoplay", "1", "--time-scale", "8");
        Assert.True(play.ExitCode == 0, $"autoplay failed ({play.ExitCode})\n{play.Stderr}");
        Assert.Single(Directory.GetFiles(Path.Combine(data, "GalleryImages"), "*.replay"));

        var run = GameProcess.RunGame("--data-dir", data, "--export-gallery", export);
        Assert.True(run.ExitCode == 0, $"export failed ({run.ExitCode})\n{run.Stdout}\n{run.Stderr}");
        var photo = Png.DecodeToTexture(File.ReadAllBytes(Path.Combine(export, "Level1-photo.png")));
        var replay = File.ReadAllBytes(Path.Combine(export, "Level1-replay.png"));
        int frames = ApngReader.FrameCount(replay);
        Assert.True(frames > 30, $"the replay has only {frames} frames");
        var last = ApngReader.DecodeFrame(replay, frames - 1);
        Assert.Equal((512, 512), (last.width, last.height));
        // the replay ends on the finished look (within a few levels of the photo on average) and starts elsewhere: the bare lip
        double diff = MeanDifference(last, photo);
        Assert.True(diff < 2.0, $"the last replay frame differs from the photo by {diff:0.00} per channel");
        Assert.True(MeanDifference(ApngReader.DecodeFrame(replay, 0), photo) > diff + 0.5, "the replay does not show the makeover happening");

        var sheet = Png.Decode(File.ReadAllBytes(Path.Combine(export, "contact-sheet.png")));
        Assert.True(sheet.width >= 256 && sheet.height >= 256, $"contact sheet {sheet.width}x{sheet.height}");
    }

    /// <summary>Mean absolute difference per colour channel of two pictures of one size.</summary>
    private static double MeanDifference(Glossworks.Engine.Texture2D a, Glossworks.Engine.Texture2D b)
    {
        double sum = 0;
        for (int i = 0; i < a.pixels.Length; i += 4)
            for (int k = 0; k < 3; k++) sum += Math.Abs(a.pixels[i + k] - b.pixels[i + k]);
        return sum / (a.pixels.Length / 4 * 3);
    }
}
