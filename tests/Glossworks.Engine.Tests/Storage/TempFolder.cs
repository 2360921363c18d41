/*
 * Gives a test its own uniquely named directory and a DataFolder over it, so tests running at the
 * same time do not see each other's files.
 */
using Glossworks.Engine.Storage;

namespace Glossworks.Engine.Tests.Storage;

/// <summary>A fresh folder under the system temp folder, removed afterwards.</summary>
public sealed class TempFolder : IDisposable
{
    public TempFolder()
    {
        // System.IO names are written in full because this class has its own Path and File
        // members.
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "glossworks-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
        Folder = new DataFolder(Path);
    }

    public string Path { get; }
    public DataFolder Folder { get; }

    public string File(string name) => System.IO.Path.Combine(Path, name);
    /// <summary>
    /// Ordinal order lets tests compare whole lists.
    /// </summary>
    public string[] Names() => Directory.GetFiles(Path).Select(f => System.IO.Path.GetFileName(f)!).OrderBy(n => n, StringComparer.Ordinal).ToArray();

    public void Dispose()
    {
        try { Directory.Delete(Path, recursive: true); } catch (IOException) { }
    }
}
