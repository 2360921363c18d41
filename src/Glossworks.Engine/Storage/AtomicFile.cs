using System.Runtime.InteropServices;

namespace Glossworks.Engine.Storage;

/// <summary>
/// Crash-safe file replacement: the new content goes to a temporary file in the same folder, is flushed
/// to the disk, and is then swapped in with one rename, so a reader sees either the old or the new file
/// whole. Optionally the previous file becomes <c>name.bak</c>. After the swap the folder itself is
/// flushed so that the rename survives a power cut (where the platform allows it).
/// </summary>
public static class AtomicFile
{
    public const string BackupSuffix = ".bak";
    public const string TempSuffix = ".tmp";

    /// <summary>
    /// Writes <paramref name="data"/> to <paramref name="path"/>. With <paramref name="keepBackup"/> the file
    /// that was there becomes <c>path.bak</c> (replacing an older backup); without it the old backup is left alone.
    /// </summary>
    public static void WriteAllBytes(string path, ReadOnlySpan<byte> data, bool keepBackup, DebugLog? log = null)
    {
        var full = Path.GetFullPath(path);
        var folder = Path.GetDirectoryName(full)!;
        Directory.CreateDirectory(folder);
        var tmp = full + TempSuffix;
        try
        {
            using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None, 4096, FileOptions.None))
            {
                fs.Write(data);
                fs.Flush(flushToDisk: true);
            }
            if (keepBackup && File.Exists(full)) File.Replace(tmp, full, full + BackupSuffix, ignoreMetadataErrors: true);
            else File.Move(tmp, full, overwrite: true);
        }
        catch
        {
            TryDelete(tmp);
            throw;
        }
        FlushFolder(folder, log);
    }

    /// <summary>Moves a file to a name that is not taken yet: <c>basePath</c>, else <c>basePath-2</c>, <c>-3</c>, ...; returns the name used.</summary>
    public static string MoveToFreeName(string source, string basePath)
    {
        for (int n = 1; ; n++)
        {
            var candidate = n == 1 ? basePath : basePath + "-" + n;
            if (File.Exists(candidate) || Directory.Exists(candidate)) continue;
            try
            {
                File.Move(source, candidate, overwrite: false);
                return candidate;
            }
            catch (IOException) when (File.Exists(candidate) && n < 1000)
            {
                // taken between the check and the move: try the next name
            }
        }
    }

    /// <summary>Copies a file to a name that is not taken yet (see <see cref="MoveToFreeName"/>); returns the name used.</summary>
    public static string CopyToFreeName(string source, string basePath)
    {
        for (int n = 1; ; n++)
        {
            var candidate = n == 1 ? basePath : basePath + "-" + n;
            if (File.Exists(candidate) || Directory.Exists(candidate)) continue;
            try
            {
                File.Copy(source, candidate, overwrite: false);
                return candidate;
            }
            catch (IOException) when (File.Exists(candidate) && n < 1000)
            {
            }
        }
    }

    /// <summary>A timestamp for file names, sortable, in UTC.</summary>
    public static string FileStamp(DateTime utc) => utc.ToString("yyyyMMdd'T'HHmmssfff'Z'", System.Globalization.CultureInfo.InvariantCulture);

    private static void TryDelete(string path)
    {
        try { if (File.Exists(path)) File.Delete(path); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    /// <summary>fsync on the folder so that a rename inside it is on the disk. Failures are logged and ignored.</summary>
    public static void FlushFolder(string folder, DebugLog? log)
    {
        if (!(OperatingSystem.IsLinux() || OperatingSystem.IsMacOS() || OperatingSystem.IsFreeBSD())) return;
        try
        {
            int fd = Native.open(System.Text.Encoding.UTF8.GetBytes(folder + "\0"), 0 /* O_RDONLY */);
            if (fd < 0)
            {
                log?.LogWarning($"Could not open the folder {folder} to flush it (error {Marshal.GetLastPInvokeError()})");
                return;
            }
            try
            {
                if (Native.fsync(fd) != 0)
                    log?.LogWarning($"Could not flush the folder {folder} (error {Marshal.GetLastPInvokeError()})");
            }
            finally { _ = Native.close(fd); }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or MarshalDirectiveException)
        {
            log?.LogWarning($"Folder flush is not available here: {e.Message}");
        }
    }

    private static class Native
    {
        [DllImport("libc", SetLastError = true)]
        public static extern int open(byte[] nulTerminatedUtf8Path, int flags);

        [DllImport("libc", SetLastError = true)]
        public static extern int fsync(int fd);

        [DllImport("libc", SetLastError = true)]
        public static extern int close(int fd);
    }
}
