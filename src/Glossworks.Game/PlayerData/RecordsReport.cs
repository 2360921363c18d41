using System.Text.Json;
using System.Text.Json.Nodes;
using Glossworks.Engine;
using Glossworks.Engine.Storage;
using Glossworks.Game.Gallery;

namespace Glossworks.Game.PlayerData;

/// <summary>
/// Prints the stored player and gallery records, decoded, as indented JSON (for support and debugging).
/// A record that cannot be used is moved aside exactly as the game would do at start, and the report says
/// what was wrong and where the file went.
/// </summary>
public static class RecordsReport
{
    public const int ExitOk = 0, ExitProblems = 1, ExitCannotRun = 2;

    private static readonly JsonSerializerOptions Indented = new() { WriteIndented = true, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    /// <summary>Writes the report to <paramref name="output"/>; returns 0 when every stored record was readable, 1 when one was not, 2 when the folder could not be used.</summary>
    public static int Run(string? dataDir, TextWriter output)
    {
        string path;
        try { path = DataFolder.ResolvePath(dataDir); }
        catch (Exception e) when (e is IOException or ArgumentException or NotSupportedException)
        {
            output.WriteLine("Cannot find the data folder: " + e.Message);
            return ExitCannotRun;
        }
        if (!Directory.Exists(path))
        {
            output.WriteLine($"The data folder {path} does not exist (nothing has been stored there).");
            return ExitCannotRun;
        }
        var folder = new DataFolder(path);
        if (!InstanceLock.TryAcquire(folder, out var instanceLock, out var lockError))
        {
            output.WriteLine(lockError);
            return ExitCannotRun;
        }
        using (instanceLock)
        {
            var log = new DebugLog();
            var store = SaveStore.Open(folder, Settings.Load(folder, log), log);
            store.EncodingEnabled = true;
            output.WriteLine("Data folder: " + folder.Path);
            bool fine = Report(output, store.LoadDetailed<UserData>(UserDataController.RecordIdentifier), UserDataController.RecordIdentifier);
            fine &= Report(output, store.LoadDetailed<GalleryData>(GalleryManager.RecordIdentifier), GalleryManager.RecordIdentifier);
            return fine ? ExitOk : ExitProblems;
        }
    }

    private static bool Report<T>(TextWriter output, RecordLoadResult<T> result, string identifier) where T : class
    {
        output.WriteLine();
        output.WriteLine("== " + identifier + " ==");
        foreach (var p in result.Problems) output.WriteLine("Problem: " + p);
        switch (result.Status)
        {
            case RecordLoadStatus.Missing:
                output.WriteLine("(not stored: the game creates it with its defaults)");
                break;
            case RecordLoadStatus.Unreadable:
                output.WriteLine("Nothing usable is stored: the game will start this record afresh. The files moved aside are kept.");
                break;
            case RecordLoadStatus.RecoveredFromBackup:
                output.WriteLine("Shown below: the backup " + identifier + AtomicFile.BackupSuffix + ", which the game now uses.");
                output.WriteLine(Pretty(result.Json!));
                break;
            default:
                output.WriteLine(Pretty(result.Json!));
                break;
        }
        return result.Problems.Count == 0;
    }

    private static string Pretty(string json) => JsonNode.Parse(json)!.ToJsonString(Indented);
}
