namespace Glossworks.Engine.Storage;

/// <summary>Thrown when another running game already uses the data folder.</summary>
public sealed class InstanceLockedException : IOException
{
    public InstanceLockedException(string message, Exception? inner = null) : base(message, inner) { }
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

    /// <summary>Takes the lock, or throws <see cref="InstanceLockedException"/> with a message for the player.</summary>
    public static InstanceLock Acquire(DataFolder folder)
    {
        var path = folder.Combine(FileName);
        Directory.CreateDirectory(folder.Path);
        try
        {
            var stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            try
            {
                stream.SetLength(0);
                var text = System.Text.Encoding.UTF8.GetBytes(Environment.ProcessId + "\n");
                stream.Write(text);
                stream.Flush();
            }
            catch (IOException) { /* the lock is what matters, not its content */ }
            return new InstanceLock(stream, path);
        }
        catch (IOException e) when (e is not FileNotFoundException and not DirectoryNotFoundException)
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
        catch (InstanceLockedException e)
        {
            instanceLock = null;
            error = e.Message;
            return false;
        }
    }

    public void Dispose()
    {
        _stream?.Dispose();
        _stream = null;
    }
}
