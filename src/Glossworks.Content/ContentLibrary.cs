using Glossworks.Content.Data;
using Glossworks.Content.Meshes;
using Glossworks.Engine;

namespace Glossworks.Content;

/// <summary>
/// Everything the content provides, by asset path: level designs, store catalogues, skins, the tool
/// unlock order and item looks (read from the data files at start-up, so bad data fails loudly at once),
/// and the meshes and pictures (built on first use and cached).
/// </summary>
public sealed class ContentLibrary
{
    public const string ToolUnlockFile = "Tools/ToolsUnlockWithOrder.json";

    /// <summary>Every store catalogue path the game reads.</summary>
    public static readonly IReadOnlyList<string> StorePaths = new[]
    {
        "Stores/Coin_LipstickStore", "Stores/RV_LipstickStore", "Stores/Chest_LipStickStore", "Stores/DailyBonus_LipstickStore",
        "Stores/Coin_FrameStore", "Stores/Mystery_FrameStoreCommon", "Stores/Mystery_FrameStoreRare",
        "Stores/RV_LaserGunStore", "Stores/Awesome_Frames",
    };

    public static readonly IReadOnlyList<string> SkinPaths = new[] { "Skins/Skin0", "Skins/Skin1", "Skins/Skin2" };

    private static readonly Lazy<ContentLibrary> _shared = new(() => Load(new EmbeddedContentSource()), LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>The built-in content (loaded once per process; everything in it is read-only).</summary>
    public static ContentLibrary Shared => _shared.Value;

    private readonly Dictionary<string, LevelDesign> _levels = new(StringComparer.Ordinal);
    private readonly Dictionary<string, StoreCatalog> _stores = new(StringComparer.Ordinal);
    private readonly Dictionary<string, SkinThemeData> _skins = new(StringComparer.Ordinal);
    private readonly Dictionary<string, ToolItemLook> _lipsticks = new(StringComparer.Ordinal);
    private readonly Dictionary<string, ToolItemLook> _laserGuns = new(StringComparer.Ordinal);
    private readonly Dictionary<string, FrameLook> _frames = new(StringComparer.Ordinal);

    public IContentSource Source { get; }
    public IReadOnlyList<ToolUnlockData> ToolsUnlockWithOrder { get; private set; } = Array.Empty<ToolUnlockData>();

    private ContentLibrary(IContentSource source) { Source = source; }

    /// <summary>All level design paths that must exist: every normal design, exotic, daily and the bonus level.</summary>
    public static IEnumerable<string> RequiredLevelPaths()
    {
        for (int d = 0; d < LevelTables.DesignCount; d++) yield return LevelTables.LevelPath(d);
        for (int e = 1; e <= LevelTables.ExoticLevelCount; e++) yield return LevelTables.ExoticPath(e);
        for (int n = 1; n <= LevelTables.DailyLevelCount; n++) yield return LevelTables.DailyPath(n);
        yield return LevelTables.BonusPath;
    }

    /// <summary>Reads every data file; throws <see cref="ContentException"/> naming the first bad file and field.</summary>
    public static ContentLibrary Load(IContentSource source)
    {
        var lib = new ContentLibrary(source);
        foreach (var path in RequiredLevelPaths()) lib._levels[path] = ContentLoader.ReadLevel(source, path);
        foreach (var path in StorePaths) lib._stores[path] = ContentLoader.ReadStore(source, path);
        for (int i = 0; i < SkinPaths.Count; i++) lib._skins[SkinPaths[i]] = ContentLoader.ReadSkin(source, SkinPaths[i], i);
        lib.ToolsUnlockWithOrder = ContentLoader.ReadToolUnlocks(source, ToolUnlockFile);
        foreach (var l in ContentLoader.ReadItemLooks(source, "Items/Lipsticks.json")) lib._lipsticks[l.id] = l;
        foreach (var l in ContentLoader.ReadItemLooks(source, "Items/LaserGuns.json")) lib._laserGuns[l.id] = l;
        foreach (var f in ContentLoader.ReadFrameLooks(source, "Items/Frames.json")) lib._frames[f.id] = f;
        return lib;
    }

    // ---- data ------------------------------------------------------------------------------------

    public IEnumerable<string> LevelPaths => _levels.Keys;
    public bool HasLevel(string path) => _levels.ContainsKey(path);

    /// <summary>A level design by asset path ("Levels/Level12", "ExoticLevels/Level3", "DailyBonusLevels/Level83", "BonusLevels/Level1").</summary>
    public LevelDesign Level(string path) => _levels.TryGetValue(path, out var d) ? d : throw new AssetNotFoundException(path);

    public StoreCatalog Store(string path) => _stores.TryGetValue(path, out var s) ? s : throw new AssetNotFoundException(path);
    public IEnumerable<StoreCatalog> Stores => _stores.Values;

    /// <summary>A skin theme by path ("Skins/Skin0" … "Skins/Skin2").</summary>
    public SkinThemeData Skin(string path) => _skins.TryGetValue(path, out var s) ? s : throw new AssetNotFoundException(path);
    public IEnumerable<SkinThemeData> Skins => _skins.Values;

    public IReadOnlyDictionary<string, ToolItemLook> LipstickLooks => _lipsticks;
    public IReadOnlyDictionary<string, ToolItemLook> LaserGunLooks => _laserGuns;
    public IReadOnlyDictionary<string, FrameLook> FrameLooks => _frames;

    // ---- meshes ----------------------------------------------------------------------------------

    /// <summary>The head model (built once per process).</summary>
    public HeadModel Head => HeadMesh.Shared;
}
