using System.Diagnostics;
using System.Globalization;
using Glossworks.Engine;
using Glossworks.Engine.Imaging;
using Glossworks.Engine.Storage;
using Glossworks.Game.Gallery;

namespace Glossworks.Game.Replay;

/// <summary>What one entry's export wrote (null parts: nothing to write or it failed, with the reason in <see cref="Problem"/>).</summary>
public sealed record EntryExport(string? PhotoPath, string? ReplayPath, int ReplayFrames, string? Problem, FrameCosts? Costs = null);

/// <summary>
/// Takes the gallery out of the game as ordinary files: each photo in its frame as a PNG, each replay as
/// an animated PNG (512 × 512, <see cref="FramesPerSecond"/> frames a second), and a contact sheet of the
/// whole gallery. File names come from the level numbers only.
/// </summary>
public static class GalleryExport
{
    public const int FramesPerSecond = 15;
    public const string SheetName = "contact-sheet.png";

    /// <summary>The player's pictures folder: $XDG_PICTURES_DIR, else ~/Pictures; "Glossworks" inside it.</summary>
    public static string? PicturesFolder(Func<string, string?>? getEnvironment = null)
    {
        getEnvironment ??= Environment.GetEnvironmentVariable;
        var pictures = getEnvironment("XDG_PICTURES_DIR");
        if (string.IsNullOrWhiteSpace(pictures) || !Path.IsPathRooted(pictures))
        {
            var home = getEnvironment("HOME");
            if (string.IsNullOrWhiteSpace(home)) home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            if (string.IsNullOrWhiteSpace(home)) return null;
            pictures = Path.Combine(home, "Pictures");
        }
        return Path.Combine(pictures, "Glossworks");
    }

    /// <summary>"Level12" or "ExoticLevel3": the base of an entry's file names.</summary>
    public static string BaseName(ImageData entry) =>
        (entry._name.StartsWith("Exotic_", StringComparison.Ordinal) ? "ExoticLevel" : "Level") + entry._levelNumber.ToString(CultureInfo.InvariantCulture);

    /// <summary>The entry's photo with its frame over it, or null when the photo cannot be read.</summary>
    public static Texture2D? FramedPhoto(World world, ImageData entry)
    {
        var photo = GalleryManager.getInstance(world).LoadImage(entry);
        if (photo == null) return null;
        if (string.IsNullOrEmpty(entry._frameID)) return photo;
        var frame = world.Assets.TryLoad<Sprite>("Frames/" + entry._frameID);
        if (frame != null) PictureBlit.Draw(photo, frame.texture, 0, 0, photo.width, photo.height);
        return photo;
    }

    /// <summary>The entry's replay as an animated PNG, or null with the reason (no record, a damaged one, no window to draw with).</summary>
    public static (byte[] file, int frames, FrameCosts costs)? ReplayAnimation(World world, ImageData entry, out string? problem)
    {
        using var recording = ReplayRecording.Start(world, entry, out problem);
        if (recording == null) return null;
        var result = recording.Finish();
        if (result == null) problem = "a replay frame could not be read back";
        return result;
    }

    /// <summary>
    /// What playing costs in the preview: the replay played forward at the window's 60 frames a second with
    /// the preview's painting budget, without drawing. Milliseconds a frame: p50, p99, max.
    /// </summary>
    public static (double p50, double p99, double max)? PlayingCost(World world, ImageData entry)
    {
        var record = GalleryManager.getInstance(world).LoadReplay(entry);
        if (record == null) return null;
        using var session = ReplaySession.Open(world, record, out _);
        if (session == null) return null;
        var times = new List<double>();
        for (int i = 0; i <= (int)MathF.Ceiling(session.Replay.Length * 60f); i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            session.Replay.AdvanceTo(i / 60f, Gallery.Screens.GalleryImagePreview.ReplayBudgetMs);
            times.Add(FrameCosts.Ms(t0, Stopwatch.GetTimestamp()));
        }
        return (FrameCosts.Percentile(times, 0.5), FrameCosts.Percentile(times, 0.99), times.Max());
    }

    /// <summary>Writes the entry's framed photo and its replay into <paramref name="folder"/>.</summary>
    public static EntryExport ExportEntry(World world, ImageData entry, string folder)
    {
        string? replayPath = null, problem = null;
        int frames = 0;
        FrameCosts? costs = null;
        var photoPath = WritePhoto(world, entry, folder, out problem);
        try
        {
            var replay = ReplayAnimation(world, entry, out var replayProblem);
            if (replay is var (file, count, frameCosts))
            {
                replayPath = WriteReplay(world, entry, folder, file);
                frames = count;
                costs = frameCosts;
            }
            else problem ??= replayProblem;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
        }
        return new EntryExport(photoPath, replayPath, frames, problem, costs);
    }

    /// <summary>Writes the entry's framed photo into <paramref name="folder"/> (made when missing); its path, or null with the reason.</summary>
    public static string? WritePhoto(World world, ImageData entry, string folder, out string? problem)
    {
        problem = null;
        try
        {
            var photo = FramedPhoto(world, entry);
            if (photo == null) { problem = "the photo could not be read"; return null; }
            Directory.CreateDirectory(folder);
            var path = Path.Combine(folder, BaseName(entry) + "-photo.png");
            AtomicFile.WriteAllBytes(path, Png.EncodeRgb(photo), keepBackup: false, world.Log);
            return path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
            return null;
        }
    }

    /// <summary>Writes an entry's replay animation into <paramref name="folder"/>; throws IOException when it cannot.</summary>
    public static string WriteReplay(World world, ImageData entry, string folder, byte[] file)
    {
        Directory.CreateDirectory(folder);
        var path = Path.Combine(folder, BaseName(entry) + "-replay.png");
        AtomicFile.WriteAllBytes(path, file, keepBackup: false, world.Log);
        return path;
    }

    /// <summary>
    /// Writes every finished entry's photo and replay and one contact sheet into <paramref name="folder"/>,
    /// one line per file on <paramref name="output"/>; returns how many entries were written whole.
    /// </summary>
    public static int ExportAll(World world, string folder, TextWriter output)
    {
        var gallery = GalleryManager.getInstance(world);
        gallery.initialize();
        var entries = gallery.gallery!.ImagesList.Where(e => e._isLevelCompleted).ToList();
        var sheet = new List<(string label, Texture2D photo)>();
        int whole = 0;
        foreach (var entry in entries)
        {
            long t0 = Stopwatch.GetTimestamp();
            var result = ExportEntry(world, entry, folder);
            double ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            if (result.PhotoPath != null) output.WriteLine($"photo  {result.PhotoPath}");
            if (result.ReplayPath != null)
            {
                var playing = PlayingCost(world, entry);
                output.WriteLine($"replay {result.ReplayPath} ({result.ReplayFrames} frames, {ms:0} ms; per frame at 15 fps: {result.Costs}; " +
                    (playing is var (p50, p99, max) ? string.Create(CultureInfo.InvariantCulture, $"playing at 60 fps: advance p50 {p50:0.000} p99 {p99:0.000} max {max:0.000} ms)") : "playing not measured)"));
            }
            if (result.Problem != null) output.WriteLine($"skipped part of {BaseName(entry)}: {result.Problem}");
            if (result.PhotoPath != null && result.ReplayPath != null) whole++;
            var framed = FramedPhoto(world, entry);
            if (framed != null) sheet.Add((SheetLabel(entry), framed));
        }
        Directory.CreateDirectory(folder);
        var sheetPath = Path.Combine(folder, SheetName);
        AtomicFile.WriteAllBytes(sheetPath, Png.EncodeRgb(ContactSheet(sheet, world.Services.Get<ITextPainter>())), keepBackup: false, world.Log);
        output.WriteLine($"sheet  {sheetPath} ({sheet.Count} photos)");
        return whole;
    }

    private static string SheetLabel(ImageData entry) =>
        (entry._name.StartsWith("Exotic_", StringComparison.Ordinal) ? "EXOTIC " : "LEVEL ") + entry._levelNumber.ToString(CultureInfo.InvariantCulture);

    public const int SheetCell = 256, SheetGap = 24, SheetLabelHeight = 44, SheetLabelPixels = 34;

    /// <summary>
    /// A grid of the photos, four a row, each with its label under it, on the gallery's cream. The labels are in
    /// the UI's face when <paramref name="text"/> can draw it, else in a small blocky face of our own.
    /// </summary>
    public static Texture2D ContactSheet(IReadOnlyList<(string label, Texture2D photo)> photos, ITextPainter? text = null)
    {
        int n = Math.Max(1, photos.Count);
        int columns = Math.Min(4, n), rows = (n + columns - 1) / columns;
        int width = SheetGap + columns * (SheetCell + SheetGap);
        int height = SheetGap + rows * (SheetCell + SheetLabelHeight + SheetGap);
        var canvas = new Canvas2D(width, height);
        var cream = Color.FromHex("#FFF7FA");
        canvas.Clear(cream);
        var ink = Color.FromHex("#4A2B3F");
        for (int i = 0; i < photos.Count; i++)
        {
            int x = SheetGap + i % columns * (SheetCell + SheetGap);
            int y = SheetGap + i / columns * (SheetCell + SheetLabelHeight + SheetGap);
            canvas.FillRoundedRect(x - 4, y - 4, SheetCell + 8, SheetCell + 8, 10, Color.FromHex("#E9D8FF"));
            PictureBlit.Draw(canvas.Texture, photos[i].photo, x, y, SheetCell, SheetCell);
            var label = text?.Paint(photos[i].label, SheetLabelPixels, bold: true, ink, cream);
            if (label != null && label.width <= SheetCell + SheetGap)
                PictureBlit.Draw(canvas.Texture, label, x + (SheetCell - label.width) / 2, y + SheetCell + 6, label.width, label.height);
            else PixelFont.Draw(canvas, photos[i].label, x + SheetCell / 2f, y + SheetCell + 10, cell: 4, ink);
        }
        return canvas.Texture;
    }
}

/// <summary>A small blocky face (5 × 7 cells) for the labels of pictures made without a window: digits and a few capitals.</summary>
public static class PixelFont
{
    private static readonly Dictionary<char, string[]> Glyphs = new()
    {
        ['0'] = new[] { ".###.", "#...#", "#..##", "#.#.#", "##..#", "#...#", ".###." },
        ['1'] = new[] { "..#..", ".##..", "..#..", "..#..", "..#..", "..#..", ".###." },
        ['2'] = new[] { ".###.", "#...#", "....#", "...#.", "..#..", ".#...", "#####" },
        ['3'] = new[] { "####.", "....#", "....#", ".###.", "....#", "....#", "####." },
        ['4'] = new[] { "...#.", "..##.", ".#.#.", "#..#.", "#####", "...#.", "...#." },
        ['5'] = new[] { "#####", "#....", "####.", "....#", "....#", "#...#", ".###." },
        ['6'] = new[] { ".###.", "#....", "#....", "####.", "#...#", "#...#", ".###." },
        ['7'] = new[] { "#####", "....#", "...#.", "..#..", ".#...", ".#...", ".#..." },
        ['8'] = new[] { ".###.", "#...#", "#...#", ".###.", "#...#", "#...#", ".###." },
        ['9'] = new[] { ".###.", "#...#", "#...#", ".####", "....#", "....#", ".###." },
        ['L'] = new[] { "#....", "#....", "#....", "#....", "#....", "#....", "#####" },
        ['E'] = new[] { "#####", "#....", "#....", "####.", "#....", "#....", "#####" },
        ['V'] = new[] { "#...#", "#...#", "#...#", "#...#", "#...#", ".#.#.", "..#.." },
        ['X'] = new[] { "#...#", "#...#", ".#.#.", "..#..", ".#.#.", "#...#", "#...#" },
        ['O'] = new[] { ".###.", "#...#", "#...#", "#...#", "#...#", "#...#", ".###." },
        ['T'] = new[] { "#####", "..#..", "..#..", "..#..", "..#..", "..#..", "..#.." },
        ['I'] = new[] { ".###.", "..#..", "..#..", "..#..", "..#..", "..#..", ".###." },
        ['C'] = new[] { ".###.", "#...#", "#....", "#....", "#....", "#...#", ".###." },
        [' '] = new[] { ".....", ".....", ".....", ".....", ".....", ".....", "....." },
    };

    /// <summary>Width of <paramref name="text"/> in pixels at <paramref name="cell"/> pixels a cell (one cell between letters).</summary>
    public static float Width(string text, float cell) => text.Length == 0 ? 0 : (text.Length * 6 - 1) * cell;

    /// <summary>Draws the known characters of <paramref name="text"/> centred on <paramref name="centreX"/>, top at <paramref name="top"/>.</summary>
    public static void Draw(Canvas2D canvas, string text, float centreX, float top, float cell, Color color)
    {
        float x = centreX - Width(text, cell) / 2f;
        foreach (char ch in text)
        {
            if (Glyphs.TryGetValue(ch, out var rows))
                for (int r = 0; r < rows.Length; r++)
                    for (int c = 0; c < rows[r].Length; c++)
                        if (rows[r][c] == '#') canvas.FillRoundedRect(x + c * cell, top + r * cell, cell, cell, cell * 0.3f, color);
            x += 6 * cell;
        }
    }
}
