using Glossworks.Engine;
using Glossworks.Engine.Platform;
using Glossworks.Engine.Storage;

namespace Glossworks.Game.Tests.PlayerData;

/// <summary>A leaderboard whose sign-in answers only when the test says so.</summary>
public sealed class ScriptedLeaderboard : ILeaderboard
{
    public readonly List<Action<bool>> pending = new();
    public bool IsAuthenticated { get; private set; }
    public void Authenticate(Action<bool> onResult) => pending.Add(onResult);
    public void Answer(bool success)
    {
        IsAuthenticated = success;
        foreach (var p in pending.ToArray()) p(success);
        pending.Clear();
    }
    public void ReportScore(long score, string leaderboardId, Action<bool>? onResult = null) => onResult?.Invoke(IsAuthenticated);
    public void ShowLeaderboard(string leaderboardId) { }
}

/// <summary>A world with a manual clock, a save store on a fresh temporary data folder, and a scripted leaderboard.</summary>
public sealed class PlayerDataFixture : IDisposable
{
    public static readonly DateTime Start = new(2026, 5, 17, 9, 41, 23, DateTimeKind.Local);

    public PlayerDataFixture(string? existingFolder = null)
    {
        FolderPath = existingFolder ?? Path.Combine(Path.GetTempPath(), "glossworks-game-test-" + Guid.NewGuid().ToString("N"));
        ownsFolder = existingFolder == null;
        Folder = DataFolder.Resolve(FolderPath);
        Clock = new ManualDateTime(Start.AddTicks(4242));
        World = new World(dateTime: Clock);
        World.MakeCurrent();
        Store = StorageServices.Install(World, Folder);
        World.Services.Set<ILeaderboard>(Leaderboard);
    }

    private readonly bool ownsFolder;
    public string FolderPath { get; }
    public DataFolder Folder { get; }
    public ManualDateTime Clock { get; }
    public World World { get; }
    public SaveStore Store { get; }
    public ScriptedLeaderboard Leaderboard { get; } = new();

    public string FileOf(string name) => Path.Combine(FolderPath, name);
    public string[] Names() => Directory.GetFiles(FolderPath).Select(f => Path.GetFileName(f)!).Order(StringComparer.Ordinal).ToArray();

    /// <summary>A second store on the same folder, as the next run of the game would open it.</summary>
    public SaveStore FreshStore() => new(Folder, SaveStore.DefaultKey, new DebugLog()) { EncodingEnabled = true };

    public void Dispose()
    {
        if (!ownsFolder) return;
        try { Directory.Delete(FolderPath, recursive: true); } catch (IOException) { }
    }
}
