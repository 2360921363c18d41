/*
 * Tests writing animated PNGs and reading them back frame by frame. Frame draws pictures that
 * differ only in a small moving block, which suits a writer that stores just the changes. Frames
 * go in through Add or AddInBackground, ToBytes produces the file, and ApngReader or the plain PNG
 * decoder checks it.
 */
using Glossworks.Engine.Imaging;

namespace Glossworks.Engine.Tests.Imaging;

public class ApngTests
{
    /// <summary>A 40 × 30 picture: a plain ground with a block that moves one step a frame (so frames differ only in part).</summary>
    private static Texture2D Frame(int step)
    {
        var t = new Texture2D(40, 30);
        for (int i = 0; i < t.pixels.Length; i += 4) { t.pixels[i] = 250; t.pixels[i + 1] = 220; t.pixels[i + 2] = 230; t.pixels[i + 3] = 255; }
        // The block is 6 pixels wide and moves 3, so it half covers its last place, and the
        // uncovered part must return to the ground colour. At step 11 it spans x 33 to 38, still
        // inside the width of 40.
        for (int y = 10; y < 18; y++)
            for (int x = step * 3; x < step * 3 + 6 && x < 40; x++)
            {
                int o = (y * 40 + x) * 4;
                t.pixels[o] = (byte)(20 * step); t.pixels[o + 1] = 40; t.pixels[o + 2] = 90;
            }
        return t;
    }

    [Fact]
    public void Every_frame_reads_back_as_written_though_only_its_changes_are_stored()
    {
        var writer = new ApngWriter(40, 30, 15);
        var frames = Enumerable.Range(0, 8).Select(Frame).Append(Frame(7)).ToList(); // the last one repeats: nothing changed
        foreach (var f in frames) writer.Add(f);
        var file = writer.ToBytes();

        Assert.Equal(frames.Count, ApngReader.FrameCount(file));
        for (int i = 0; i < frames.Count; i++)
            Assert.Equal(frames[i].pixels, ApngReader.DecodeFrame(file, i).pixels);
        // a plain PNG viewer shows the first frame
        Assert.Equal(frames[0].pixels, Png.DecodeToTexture(file).pixels);
        // Frames count from zero, so this index is one past the last.
        Assert.Throws<PngFormatException>(() => ApngReader.DecodeFrame(file, frames.Count));
    }

    [Fact]
    public void Frames_compressed_on_the_worker_thread_make_the_same_file_in_the_same_order()
    {
        var frames = Enumerable.Range(0, 12).Select(Frame).ToList();
        var inline = new ApngWriter(40, 30, 15);
        foreach (var f in frames) inline.Add(f);
        var background = new ApngWriter(40, 30, 15);
        for (int i = 0; i < frames.Count; i++)
            if (i == 5) background.Add(frames[i].Copy());   // one added inline between them waits for those queued before it
            else background.AddInBackground(frames[i].Copy());
        Assert.Equal(inline.ToBytes(), background.ToBytes());
        // ToBytes waits for the worker to finish, so nothing is left queued after it.
        Assert.Equal(0, background.Pending);
        Assert.Equal(frames.Count, background.FrameCount);
    }

    [Fact]
    public void A_frame_of_another_size_and_an_empty_animation_are_refused()
    {
        var writer = new ApngWriter(40, 30, 15);
        // 30 × 40 has as many pixels as 40 × 30, so comparing buffer lengths alone would not catch
        // it.
        Assert.Throws<ArgumentException>(() => writer.Add(new Texture2D(30, 40)));
        // The refused frame was not added, so the writer is still empty.
        Assert.Throws<InvalidOperationException>(() => writer.ToBytes());
    }

    [Fact]
    public void A_cut_short_animation_is_reported_broken()
    {
        var writer = new ApngWriter(40, 30, 15);
        for (int i = 0; i < 4; i++) writer.Add(Frame(i));
        var file = writer.ToBytes();
        // The closing IEND chunk takes 12 bytes, so losing 40 also cuts into the chunk before it.
        // Counting frames is enough to notice.
        Assert.Throws<PngFormatException>(() => ApngReader.FrameCount(file.AsSpan(0, file.Length - 40)));
    }
}
