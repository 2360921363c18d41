namespace Glossworks.Engine.Storage;

/// <summary>Thrown when another running game already uses the data folder.</summary>
public sealed class InstanceLockedException : IOException
{
    public InstanceLockedException(string message, Exception? inner = null) : base(message, inner) { }
}

/// <summary>Thrown when the data folder cannot be written at all.</summary>
public sealed class DataFolderUnusableException : IOException
{
    public DataFolderUnusableException(string message, Exception? inner = null) : base(message, inner) { }
}

/// <summary>
/// One game per data folder: an exclusive lock on <c>glossworks.lock</c> held for as long as this object
/// lives. The operating system drops the lock when the process ends, so a crash leaves nothing stale.
/// </summary>
public sealed class InstanceLock : IDisposable
{
    public const string FileName = "glossworks.lock";

    private FileStream? _stream;

    private InstanceLock(FileStream stream, string path) { _stream = stream; FilePath = path; }

    public string FilePath { get; }

    /// <summary>
    /// Takes the lock, or throws <see cref="InstanceLockedException"/> when another game holds it and a
    /// <see cref="DataFolderUnusableException"/> when the folder cannot be written (read-only, no
    /// permission, disk full), each with a message for the player.
    /// </summary>
    public static InstanceLock Acquire(DataFolder folder)
    {
        var path = folder.Combine(FileName);
        try
        {
            Directory.CreateDirectory(folder.Path);
            return Open(folder, path);
        }
        catch (Exception e) when (e is not InstanceLockedException && (e is IOException or UnauthorizedAccessException))
        {
            throw new DataFolderUnusableException(
                $"Glossworks cannot use its data folder: {StorageProblem.Describe(e, folder.Path)}. {StorageProblem.Advice(e)}", e);
        }
    }

    // the runtime reports a lock held elsewhere as a sharing violation (EWOULDBLOCK on Linux and macOS)
    private const int EWOULDBLOCK_LINUX = 11, EWOULDBLOCK_MAC = 35, WinSharingViolation = unchecked((int)0x80070020), WinLockViolation = unchecked((int)0x80070021);

    private static bool HeldElsewhere(IOException e) =>
        e.HResult is EWOULDBLOCK_LINUX or WinSharingViolation or WinLockViolation || (OperatingSystem.IsMacOS() && e.HResult == EWOULDBLOCK_MAC);

    private static InstanceLock Open(DataFolder folder, string path)
    {
        try
        {
            // unbuffered: a write the disk refuses (full) fails here, instead of again when the lock is let go
            var stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, bufferSize: 0);
            // the lock is what matters, not its content: each step may fail on its own (a full disk truncates, then refuses the write)
            try { stream.SetLength(0); }
            catch (IOException) { }
            try { stream.Write(System.Text.Encoding.UTF8.GetBytes(Environment.ProcessId + "\n")); }
            catch (IOException) { }
            return new InstanceLock(stream, path);
        }
        catch (IOException e) when (HeldElsewhere(e))
        {
            throw new InstanceLockedException(
                $"Glossworks is already running with the data folder {folder.Path}. Close it first, or start this one with another --data-dir.", e);
        }
    }

    public static bool TryAcquire(DataFolder folder, out InstanceLock? instanceLock, out string? error)
    {
        try
        {
            instanceLock = Acquire(folder);
            error = null;
            return true;
        }
        catch (Exception e) when (e is InstanceLockedException or DataFolderUnusableException)
        {
            instanceLock = null;
            error = e.Message;
            return false;
        }
    }

    public void Dispose()
    {
        try { _stream?.Dispose(); }
        catch (IOException) { /* closing drops the lock whatever the disk says */ }
        _stream = null;
    }
}
