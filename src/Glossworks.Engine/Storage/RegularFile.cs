using System.Runtime.InteropServices;

namespace Glossworks.Engine.Storage;

/// <summary>Thrown when a file that should hold data is not a plain file or is too large to be one of ours.</summary>
public sealed class UnsuitableFileException : IOException
{
    public UnsuitableFileException(string message) : base(message) { }
}

/// <summary>
/// Reads files of the data folder safely: only regular files are opened (a FIFO, a device or a folder
/// named like a record would block the game or feed it without end), and never more than a size limit.
/// </summary>
public static class RegularFile
{
    /// <summary>Records and preferences: far above what a player's data reaches.</summary>
    public const long RecordLimit = 64L * 1024 * 1024;
    /// <summary>Settings files are written by hand at most.</summary>
    public const long SettingsLimit = 1024 * 1024;

    /// <summary>
    /// The bytes of <paramref name="path"/>. Throws <see cref="UnsuitableFileException"/> when it is not a
    /// regular file or holds more than <paramref name="maxBytes"/>, and the usual I/O exceptions otherwise.
    /// </summary>
    public static byte[] ReadAllBytes(string path, long maxBytes)
    {
        CheckKind(path, maxBytes);
        using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 1, FileOptions.None);
        // the size is checked again while reading: the file may have grown since it was looked at
        var buffer = new MemoryStream();
        var chunk = new byte[81920];
        int n;
        while ((n = fs.Read(chunk, 0, chunk.Length)) > 0)
        {
            if (buffer.Length + n > maxBytes) throw TooLarge(path, maxBytes);
            buffer.Write(chunk, 0, n);
        }
        return buffer.ToArray();
    }

    private static void CheckKind(string path, long maxBytes)
    {
        if (Directory.Exists(path)) throw new UnsuitableFileException($"{path} is a folder, not a file");
        if (!File.Exists(path)) throw new FileNotFoundException($"{path} does not exist", path);
        if (OperatingSystem.IsLinux() && TryStatx(path, out int mode, out long size))
        {
            const int TypeMask = 0xF000, Regular = 0x8000;
            if ((mode & TypeMask) != Regular) throw new UnsuitableFileException($"{path} is not a regular file (a pipe, device or socket); it is not read");
            if (size > maxBytes) throw TooLarge(path, maxBytes);
            return;
        }
        if (new FileInfo(path).Length > maxBytes) throw TooLarge(path, maxBytes);
    }

    private static UnsuitableFileException TooLarge(string path, long maxBytes) =>
        new($"{path} is larger than {maxBytes} bytes; it is not read");

    // statx has one layout on every Linux architecture: stx_mode is a u16 at offset 28, stx_size a u64 at 40
    private static bool TryStatx(string path, out int mode, out long size)
    {
        mode = 0; size = 0;
        var buffer = new byte[256];
        try
        {
            const int AtFdCwd = -100, StatxType = 0x1, StatxSize = 0x200;
            if (Native.statx(AtFdCwd, System.Text.Encoding.UTF8.GetBytes(path + "\0"), 0, StatxType | StatxSize, buffer) != 0) return false;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or MarshalDirectiveException)
        {
            return false;
        }
        mode = BitConverter.ToUInt16(buffer, 28);
        size = BitConverter.ToInt64(buffer, 40);
        return true;
    }

    private static class Native
    {
        [DllImport("libc", SetLastError = true)]
        public static extern int statx(int dirfd, byte[] nulTerminatedUtf8Path, int flags, uint mask, byte[] statxBuffer);
    }
}
