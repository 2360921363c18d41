/*
 * Measures the gallery screen in a headless world, once for each gallery size. The private Run
 * fills a temporary data folder, opens the screen, steps until its cells report their photos
 * loaded, then moves the list to the bottom while timing each step. The phases share one world and
 * depend on each other: storage is installed before the gallery is initialised, and entries and
 * files exist before the screen is instantiated. Three JSON lines report opening, loading and
 * scrolling.
 */
using System.Diagnostics;
using System.Text.Json;
using Glossworks.Content.Scenes;
using Glossworks.Engine;
using Glossworks.Engine.Imaging;
using Glossworks.Engine.Storage;
using Glossworks.Game.Gallery;
using Glossworks.Game.Gallery.Screens;

namespace Glossworks.Bench;

/// <summary>
/// The gallery screen over a long gallery (200 entries with photos, then 20,000 of which the first 200
/// have photos): the frame that builds the grid, the frames that follow while the photos are read and
/// decoded two every 0.1 s, and frames while the list is flung from top to bottom.
/// </summary>
public sealed class GalleryBenchmark : IBenchmark
{
    public string Name => "gallery";

    private const int PhotoFiles = 200;

    public void Run(TextWriter output)
    {
        foreach (var entries in new[] { 200, 20_000 }) Run(output, entries);
    }

    private static void Run(TextWriter output, int entries)
    {
        // The random suffix gives each run a folder of its own, so the two sizes never see each
        // other's entries.
        var dir = Path.Combine(Path.GetTempPath(), "glossworks-bench-gallery-" + Guid.NewGuid().ToString("N"));
        try
        {
            var host = new HeadlessHost(screenWidth: 540, screenHeight: 960);
            var world = host.World;
            world.MakeCurrent();
            world.Log.MaxRecent = 100;
            StorageServices.Install(world, DataFolder.Resolve(dir));
            var gallery = GalleryManager.getInstance(world);
            gallery.initialize();
            var photo = new Texture2D(GalleryManager.PhotoSize, GalleryManager.PhotoSize);
            // The fixed seed makes the same photo on each run, which keeps file sizes and decoding
            // work comparable.
            var rng = new Random(5);
            for (int i = 0; i < photo.pixels.Length; i += 4)
            {
                int y = i / 4 / photo.width;
                photo.pixels[i] = (byte)(230 - y / 6 + rng.Next(3)); photo.pixels[i + 1] = (byte)(180 - y / 9); photo.pixels[i + 2] = 170; photo.pixels[i + 3] = 255;
            }
            // Only this photo goes through the gallery's own save. Its file bytes are then copied
            // for the others, so set-up does not encode 200 pictures.
            var first = gallery.SaveImageToGallery(photo, 1, 0, "");
            var bytes = File.ReadAllBytes(gallery.GetPhotoPath(first._name)!);
            for (int i = 1; i < entries; i++)
            {
                var e = new ImageData();
                e.InitData("img_" + i, "Photo_" + (1000 + i), i + 1, 1000 + i, false, true, "", 0, false);
                gallery.gallery!.ImagesList.Add(e);
                // The 199 copies and the saved photo make 200 files. In the 20,000 case, entries
                // from index 200 on have no photo on disk.
                if (i < PhotoFiles) File.WriteAllBytes(gallery.GetPhotoPath(e._name)!, bytes);
            }
            var template = GalleryPopups.TemplatesOf(world).gallery;
            host.Step(); // warm the engine's first frame

            // The opening time covers both the instantiation and the step after it.
            var sw = Stopwatch.StartNew();
            var screen = world.Instantiate(template);
            host.Step();
            double openMs = sw.Elapsed.TotalMilliseconds;
            var view = screen.GetComponent<GalleryView>()!;

            var frames = new List<double>();
            // The cap ends the loop if some cell never reports itself loaded.
            while (view.thumnlesList.Any(c => !c.loaded) && frames.Count < 100000)
            {
                sw.Restart();
                host.Step();
                frames.Add(sw.Elapsed.TotalMilliseconds);
            }
            // flung from the top to the bottom over 120 frames
            var content = view.Scroller!.content!;
            float end = content.rect.height;
            var scroll = new List<double>();
            for (int i = 1; i <= 120; i++)
            {
                // The position is set before the stopwatch restarts, so only the engine's step is
                // timed. Step 60 of 120 puts the list at half the content height.
                content.anchoredPosition = new System.Numerics.Vector2(content.anchoredPosition.X, end * i / 120f);
                sw.Restart();
                host.Step();
                scroll.Add(sw.Elapsed.TotalMilliseconds);
            }
            // P and the [^1] maximum both rely on ascending order.
            frames.Sort();
            scroll.Sort();
            // For 120 scroll frames, 0.5 picks index 60 and 0.99 picks index 118, the second
            // slowest.
            static double P(List<double> f, double q) => f[Math.Min(f.Count - 1, (int)(q * f.Count))];
            output.WriteLine(JsonSerializer.Serialize(new
            {
                bench = $"gallery.open_{entries}_entries_frame", ms = Math.Round(openMs, 3), cells = view.thumnlesList.Count,
            }));
            // The game_seconds figure counts each step as 1/60 s, so 600 frames give 10 seconds.
            output.WriteLine(JsonSerializer.Serialize(new
            {
                bench = $"gallery.{entries}_entries.frames_while_loading_photos", frames = frames.Count, median_ms = Math.Round(P(frames, 0.5), 3),
                p99_ms = Math.Round(P(frames, 0.99), 3), max_ms = Math.Round(frames[^1], 3), game_seconds = Math.Round(frames.Count / 60.0, 2),
            }));
            output.WriteLine(JsonSerializer.Serialize(new
            {
                bench = $"gallery.{entries}_entries.frames_while_scrolling", frames = scroll.Count, median_ms = Math.Round(P(scroll, 0.5), 3),
                p99_ms = Math.Round(P(scroll, 0.99), 3), max_ms = Math.Round(scroll[^1], 3),
            }));
        }
        finally
        {
            // Runs after a failure too. A folder that cannot be removed because of an I/O error
            // does not spoil the figures already printed.
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
