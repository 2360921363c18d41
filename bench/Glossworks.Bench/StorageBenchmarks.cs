/*
 * Measures saving the player record and handling a photo as PNG, in a temporary data folder. Run
 * installs storage in a new world first, so that the user data and the gallery initialised
 * afterwards work in that folder. It then times the record save, PNG encoding, encoding with
 * saving, and decoding, and prints file sizes beside the timings. PhotoLike supplies the same test
 * picture each time.
 */
using System.Text.Json;
using Glossworks.Engine;
using Glossworks.Engine.Imaging;
using Glossworks.Engine.Storage;
using Glossworks.Game.Gallery;
using Glossworks.Game.PlayerData;

namespace Glossworks.Bench;

/// <summary>One save of the player record (sealed, crash-safe write) and the photo PNG: encode, encode + save, decode.</summary>
public sealed class StorageBenchmark : IBenchmark
{
    public string Name => "storage";

    public void Run(TextWriter output)
    {
        var dir = Path.Combine(Path.GetTempPath(), "glossworks-bench-" + Guid.NewGuid().ToString("N"));
        try
        {
            var world = new World();
            world.MakeCurrent();
            world.Log.MaxRecent = 100;
            StorageServices.Install(world, DataFolder.Resolve(dir));
            var controller = UserDataController.getController(world);
            controller.initialize();
            // Gives the record some content, so that the save is not timed on a nearly empty one.
            for (int i = 0; i < 40; i++) controller.userData!.unlockedItems.Add("lipstick_" + (i + 1));

            Print(output, "storage.user_data_save_to_local_encoded", Program.Measure(controller.SaveToLocal, 200, 20));
            // Read after the timed saves, so the size includes the forty added items.
            output.WriteLine(JsonSerializer.Serialize(new { bench = "storage.user_data_file", bytes = new FileInfo(Path.Combine(dir, "UserData.txt")).Length }));

            var photo = PhotoLike(512);
            // Assigned here because the compiler does not count the assignment inside the lambda
            // below. The timed runs replace it, and the last result serves for the size and the
            // decoding.
            byte[] png = Png.EncodeRgb(photo);
            Print(output, "storage.png_encode_512_rgb", Program.Measure(() => png = Png.EncodeRgb(photo), 200, 20));
            output.WriteLine(JsonSerializer.Serialize(new { bench = "storage.png_512_rgb", bytes = png.Length }));

            var gallery = GalleryManager.getInstance(world);
            gallery.initialize();
            Print(output, "storage.png_encode_and_save_512", Program.Measure(() => gallery.SaveImageFrom(photo, "Photo_1"), 100, 10));
            Print(output, "storage.png_decode_512", Program.Measure(() => Png.Decode(png), 200, 20));
        }
        finally
        {
            // Also runs when a step above throws. An I/O error while deleting is ignored, so it
            // cannot hide that exception.
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    /// <summary>Soft gradients with a few discs and a little grain, like a rendered face photo.</summary>
    private static Texture2D PhotoLike(int size)
    {
        var t = new Texture2D(size, size);
        var rng = new Random(3);
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                int i = (y * size + x) * 4;
                float dx = x - size * 0.5f, dy = y - size * 0.6f;
                // The test describes a flat ellipse. Its half-width is √27000 ≈ 164 px and its
                // half-height √2250 ≈ 47 px, centred at about (256, 307) in a 512 px picture.
                bool lip = dx * dx / 3f + dy * dy * 4f < 9000f;
                // One value from 0 to 2 is added to all three colours, so the grain changes
                // brightness by the same amount in each. The fixed seed repeats it from run to
                // run.
                int grain = rng.Next(3);
                t.pixels[i] = (byte)Math.Min(255, (lip ? 200 : 240 - y / 8) + grain);
                t.pixels[i + 1] = (byte)Math.Min(255, (lip ? 40 : 200 - x / 10) + grain);
                t.pixels[i + 2] = (byte)Math.Min(255, (lip ? 80 : 190) + grain);
                t.pixels[i + 3] = 255;
            }
        return t;
    }

    private static void Print(TextWriter o, string name, (double median, double p99, double mean) m) =>
        o.WriteLine(JsonSerializer.Serialize(new { bench = name, median_ms = Math.Round(m.median, 4), p99_ms = Math.Round(m.p99, 4), mean_ms = Math.Round(m.mean, 4) }));
}
