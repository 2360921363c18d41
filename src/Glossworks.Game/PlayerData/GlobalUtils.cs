using System.Globalization;
using Glossworks.Engine;
using Glossworks.Engine.Storage;

namespace Glossworks.Game.PlayerData;

/// <summary>Small shared helpers: clamped remaps, the short number format, and byte files with their log lines.</summary>
public static class GlobalUtils
{
    /// <summary>Suffix of each tier of thousands: k, M, B, ...</summary>
    public static readonly string[] shortNotation = { "", "k", "M", "B", "T", "Qa", "Qi", "Sx", "Sp", "Oc", "No", "Dc" };

    /// <summary>Where <paramref name="value"/> lies in [sourceMin, sourceMax], mapped to [targetMin, targetMax] and clamped.</summary>
    public static float RemapValue(float value, float sourceMin, float sourceMax, float targetMin, float targetMax)
    {
        float t = sourceMin != sourceMax ? Clamp01((value - sourceMin) / (sourceMax - sourceMin)) : 0f;
        return targetMin + (targetMax - targetMin) * Clamp01(t);
    }

    /// <summary>
    /// The same remap in 64-bit arithmetic; the fraction is narrowed to 32 bits and clamped, an infinite one
    /// to its end. Equal source bounds give the start of the target (the fraction is 0).
    /// </summary>
    public static double RemapDoubleValue(double value, double sourceMin, double sourceMax, double targetMin, double targetMax)
    {
        float t = (float)((value - sourceMin) / (sourceMax - sourceMin));
        if (float.IsNaN(t)) t = 0f; // 0 / 0 when the bounds are equal
        t = Clamp01(t);
        return (targetMax - targetMin) * t + targetMin;
    }

    private static float Clamp01(float v) => v < 0f ? 0f : v > 1f ? 1f : v;

    /// <summary>
    /// Below <paramref name="notationStartAt"/> the whole number with group separators (invariant culture);
    /// from there on thousands, millions, ... with one decimal for "k" and two above, in the current culture.
    /// </summary>
    public static string FormatEveryThirdPower(long target, long notationStartAt)
    {
        if ((double)target < notationStartAt)
            return target.ToString("N0", CultureInfo.InvariantCulture);
        double v = target / 1000.0;
        int tier = 1;
        while (MathF.Round((float)v, MidpointRounding.ToEven) >= 1000f && tier < shortNotation.Length - 1)
        {
            v /= 1000.0;
            tier++;
        }
        return v.ToString(tier == 1 ? "N1" : "N2", CultureInfo.CurrentCulture) + shortNotation[tier];
    }

    /// <summary>Writes the bytes to the file, replacing it; the outcome goes to the debug log.</summary>
    public static void SaveDataBytesToPath(string path, byte[] bytes) => SaveDataBytesToPath(path, bytes, World.CurrentOrNull?.Log);

    public static void SaveDataBytesToPath(string path, byte[] bytes, DebugLog? log) => TrySaveDataBytesToPath(path, bytes, log, out _);

    /// <summary>As <see cref="SaveDataBytesToPath(string, byte[], DebugLog?)"/>; false, with the failure, when the file was not written.</summary>
    public static bool TrySaveDataBytesToPath(string path, byte[] bytes, DebugLog? log, out Exception? error)
    {
        error = null;
        try
        {
            var folder = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(folder) && !Directory.Exists(folder)) Directory.CreateDirectory(folder);
            // tmp file and rename: a crash mid-write leaves the old file rather than half a new one
            AtomicFile.WriteAllBytes(path, bytes, keepBackup: false, log);
            log?.Log("Saved Data to: " + Shown(path));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            log?.LogWarning("Failed To Save Data to: " + Shown(path));
            log?.LogWarning("Error: " + StorageProblem.Describe(e, Path.GetDirectoryName(path) ?? path));
            error = e;
            return false;
        }
    }

    /// <summary>The file's bytes, or null when its folder or the file is missing or it cannot be read.</summary>
    public static byte[]? GetDataBytesFromPath(string path) => GetDataBytesFromPath(path, World.CurrentOrNull?.Log);

    /// <summary>A photo is 512 × 512 RGB; a file far larger than that is not one of ours.</summary>
    public const long MaxPhotoFileBytes = 16L * 1024 * 1024;

    public static byte[]? GetDataBytesFromPath(string path, DebugLog? log)
    {
        try
        {
            var folder = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(folder) && !Directory.Exists(folder))
            {
                log?.LogWarning("Directory does not exist");
                return null;
            }
            if (!File.Exists(path))
            {
                log?.Log("File does not exist");
                return null;
            }
            // only regular files, and not without end: a pipe named like a photo would block the game
            var bytes = RegularFile.ReadAllBytes(path, MaxPhotoFileBytes);
            log?.Log("Loaded Data from: " + Shown(path));
            return bytes;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            log?.LogWarning("Failed To Load Data from: " + Shown(path));
            log?.LogWarning("Error: " + e.Message);
            return null;
        }
    }

    private static string Shown(string path) => path.Replace("/", "\\", StringComparison.Ordinal);
}
