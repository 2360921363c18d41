namespace Glossworks.Engine.Storage;

/// <summary>
/// The folder that holds everything the game keeps on this machine: records, photos, preferences,
/// settings, logs. Chosen in this order: an explicit path (the command line), the environment variable
/// GLOSSWORKS_DATA_DIR, then the system's usual place: $XDG_DATA_HOME/glossworks, else
/// ~/.local/share/glossworks on Linux; %APPDATA%\Glossworks on Windows; ~/Library/Application Support/Glossworks on macOS.
/// </summary>
/// <summary>The systems whose usual data folders differ.</summary>
public enum HostSystem { Linux, Windows, MacOS }

public sealed class DataFolder
{
    public const string EnvironmentVariable = "GLOSSWORKS_DATA_DIR";
    public const string FolderName = "glossworks";

    private readonly string _rootWithSeparator;

    public DataFolder(string path)
    {
        if (string.IsNullOrWhiteSpace(path)) throw new ArgumentException("The data folder path is empty.", nameof(path));
        Path = System.IO.Path.TrimEndingDirectorySeparator(System.IO.Path.GetFullPath(path));
        _rootWithSeparator = Path.EndsWith(System.IO.Path.DirectorySeparatorChar) ? Path : Path + System.IO.Path.DirectorySeparatorChar;
    }

    /// <summary>Absolute path of the folder, without a trailing separator.</summary>
    public string Path { get; }

    public bool Exists => Directory.Exists(Path);

    /// <summary>The folder's name inside the application-data folders of Windows and macOS.</summary>
    public const string AppFolderName = "Glossworks";

    /// <summary>
    /// Works out which folder to use; <paramref name="getEnvironment"/> replaces the process environment and
    /// <paramref name="system"/> the running system in tests.
    /// </summary>
    public static string ResolvePath(string? explicitPath = null, Func<string, string?>? getEnvironment = null, HostSystem? system = null)
    {
        getEnvironment ??= Environment.GetEnvironmentVariable;
        if (!string.IsNullOrWhiteSpace(explicitPath)) return System.IO.Path.GetFullPath(explicitPath);
        var fromEnv = getEnvironment(EnvironmentVariable);
        if (!string.IsNullOrWhiteSpace(fromEnv)) return System.IO.Path.GetFullPath(fromEnv);
        var os = system ?? (OperatingSystem.IsWindows() ? HostSystem.Windows : OperatingSystem.IsMacOS() ? HostSystem.MacOS : HostSystem.Linux);
        if (os == HostSystem.Windows)
        {
            var appData = getEnvironment("APPDATA");
            if (string.IsNullOrWhiteSpace(appData)) appData = Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData);
            if (string.IsNullOrWhiteSpace(appData)) throw new IOException("Cannot find a data folder: neither GLOSSWORKS_DATA_DIR nor APPDATA is set.");
            return System.IO.Path.GetFullPath(System.IO.Path.Combine(appData, AppFolderName));
        }
        if (os == HostSystem.MacOS)
            return System.IO.Path.GetFullPath(System.IO.Path.Combine(Home(getEnvironment), "Library", "Application Support", AppFolderName));
        // XDG: a relative value is invalid and must be ignored
        var xdg = getEnvironment("XDG_DATA_HOME");
        if (!string.IsNullOrWhiteSpace(xdg) && System.IO.Path.IsPathRooted(xdg))
            return System.IO.Path.GetFullPath(System.IO.Path.Combine(xdg, FolderName));
        return System.IO.Path.GetFullPath(System.IO.Path.Combine(Home(getEnvironment), ".local", "share", FolderName));
    }

    private static string Home(Func<string, string?> getEnvironment)
    {
        var home = getEnvironment("HOME");
        if (string.IsNullOrWhiteSpace(home)) home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (string.IsNullOrWhiteSpace(home))
            throw new IOException("Cannot find a data folder: neither GLOSSWORKS_DATA_DIR, XDG_DATA_HOME nor HOME is set.");
        return home;
    }

    /// <summary>Resolves the folder and, unless told otherwise, creates it. Throws <see cref="IOException"/> with a clear message when it cannot be used.</summary>
    public static DataFolder Resolve(string? explicitPath = null, Func<string, string?>? getEnvironment = null, bool create = true)
    {
        var folder = new DataFolder(ResolvePath(explicitPath, getEnvironment));
        if (File.Exists(folder.Path))
            throw new IOException($"The data folder {folder.Path} is a file, not a folder.");
        if (create)
        {
            try { Directory.CreateDirectory(folder.Path); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
            {
                throw new IOException($"Cannot create the data folder {folder.Path}: {e.Message}", e);
            }
        }
        return folder;
    }

    /// <summary>
    /// The absolute path of <paramref name="relativePath"/> inside this folder, or false when the path is
    /// rooted, empty or would lead outside the folder.
    /// </summary>
    public bool TryCombine(string? relativePath, out string fullPath)
    {
        fullPath = "";
        if (string.IsNullOrEmpty(relativePath) || relativePath.Contains('\0', StringComparison.Ordinal)) return false;
        if (System.IO.Path.IsPathRooted(relativePath)) return false;
        string full;
        try { full = System.IO.Path.GetFullPath(System.IO.Path.Combine(Path, relativePath)); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException) { return false; }
        if (!full.StartsWith(_rootWithSeparator, StringComparison.Ordinal)) return false;
        fullPath = full;
        return true;
    }

    /// <summary>Like <see cref="TryCombine"/> but throws <see cref="ArgumentException"/> for a path that leaves the folder.</summary>
    public string Combine(string relativePath) =>
        TryCombine(relativePath, out var full)
            ? full
            : throw new ArgumentException($"The path \"{relativePath}\" is not inside the data folder.", nameof(relativePath));

    public override string ToString() => Path;
}
