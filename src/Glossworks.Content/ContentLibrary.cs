using Glossworks.Content.Data;
using Glossworks.Content.Meshes;
using System.Collections.Concurrent;
using Glossworks.Content.Pictures;
using Glossworks.Engine;
using Glossworks.Game.LevelPlay;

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
        // the level files are many and independent: read on all cores, kept in path order, and the first bad
        // one in that order is the one reported, as when they were read one by one
        var paths = RequiredLevelPaths().ToArray();
        var designs = new LevelDesign[paths.Length];
        var faults = new Exception?[paths.Length];
        Parallel.For(0, paths.Length, i =>
        {
            try { designs[i] = ContentLoader.ReadLevel(source, paths[i]); }
            catch (Exception e) { faults[i] = e; }
        });
        for (int i = 0; i < paths.Length; i++)
        {
            if (faults[i] is { } fault) System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(fault);
            lib._levels[paths[i]] = designs[i];
        }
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

    // ---- meshes and pictures (built on first use, shared: copy a mesh or picture before changing it) ----
    // The few the screens always show are kept for the run; the many looks only while shown or used lately.

    private readonly ConcurrentDictionary<string, Lazy<object>> _built = new(StringComparer.Ordinal);

    private T Built<T>(string key, Func<T> make) where T : class =>
        (T)_built.GetOrAdd(key, _ => new Lazy<object>(() => make(), LazyThreadSafetyMode.ExecutionAndPublication)).Value;

    /// <summary>The pictures and models of items' looks shown lately (frames, stencils, store items): one of many looks
    /// goes once nothing shows it, or every look ever shown would stay for the whole run.</summary>
    private readonly RecentlyUsedCache<string, object> _lately = new(LooksKept, StringComparer.Ordinal);

    /// <summary>Item looks kept built besides those in use.</summary>
    public const int LooksKept = 8;

    private T Lately<T>(string key, Func<T> make) where T : class => (T)_lately.Get(key, make);

    /// <summary>The head model (built once per process).</summary>
    public HeadModel Head => HeadMesh.Shared;

    /// <summary>"BadLips/Lips_Bad1" … "Lips_Bad7", "BonusLevelLips/BonusLevelLip_1".</summary>
    public BadLipModel BadLip(string path) => BadLipMesh.ForPath(path);

    public Mesh Key(string shape) => Built("Key/" + shape, () => LevelProps.Key(shape));
    public Mesh Pearl => Built("Mesh/Pearl", LevelProps.Pearl);
    public Mesh Gem => Built("Mesh/Gem", () => LevelProps.Gem());
    public Mesh PearlHint => Built("Mesh/PearlHint", LevelProps.HintRing);
    public Mesh Ring(PearcingType type) => Built("Ring/" + type, () => LevelProps.Ring(type));
    public Mesh RingPuncture => Built("Mesh/RingPuncture", LevelProps.Puncture);
    public Mesh StencilCard => Built("Mesh/StencilCard", LevelProps.StencilCard);
    public Mesh StencilRim => Built("Mesh/StencilRim", LevelProps.StencilRim);
    public Mesh Backdrop => Built("Mesh/Backdrop", () => LevelProps.Backdrop(new Color(1f, 0.9f, 0.94f), new Color(0.9f, 0.86f, 1f)));

    /// <summary>A stage's tool model by its tool name ("lipstick", "brush", "spray", "roller", "needle", "lasergun").</summary>
    public ContentModel Tool(string tool, ToolPose pose = ToolPose.Hand) => Built($"Tool/{tool}/{pose}", () => ToolMeshes.Tool(tool, pose));

    /// <summary>The display model of a lipstick or laser gun item: the asset "ToolsDisplay/" + id.</summary>
    public ContentModel ToolDisplay(string itemId, ToolPose pose = ToolPose.Display) => Lately($"ToolsDisplay/{itemId}/{pose}", () =>
    {
        if (_lipsticks.TryGetValue(itemId, out var l)) return ToolMeshes.Lipstick(l, pose);
        if (_laserGuns.TryGetValue(itemId, out var g)) return ToolMeshes.LaserGun(g, pose);
        throw new AssetNotFoundException("ToolsDisplay/" + itemId);
    });

    public bool HasToolDisplay(string itemId) => _lipsticks.ContainsKey(itemId) || _laserGuns.ContainsKey(itemId);

    /// <summary>The model of a tool won in the tool-unlock order ("ToolsUnlock/" + id), upright.</summary>
    public ContentModel ToolUnlockModel(string id) => Built("ToolsUnlock/" + id, () =>
    {
        var t = ToolsUnlockWithOrder.FirstOrDefault(x => x.id == id) ?? throw new AssetNotFoundException("ToolsUnlock/" + id);
        return ToolMeshes.Tool(t.model, ToolPose.Display);
    });

    /// <summary>A stencil picture by path ("Stencils/Hearts"): white where paint goes through.</summary>
    public Texture2D Stencil(string path) => Lately(path, () =>
    {
        if (!path.StartsWith("Stencils/", StringComparison.Ordinal) || !StencilPictures.Names.Contains(path["Stencils/".Length..]))
            throw new AssetNotFoundException(path);
        return StencilPictures.Build(path["Stencils/".Length..]);
    });

    /// <summary>A photo frame's picture ("Frames/" + id).</summary>
    public Texture2D Frame(string id) => Lately("Frames/" + id, () =>
        FramePictures.Build(_frames.TryGetValue(id, out var f) ? f : throw new AssetNotFoundException("Frames/" + id)));

    /// <summary>A UI icon by name ("Diamond", "Key", …; the asset "Icons/" + name).</summary>
    public Texture2D Icon(string name) => Built("Icons/" + name, () =>
        IconPictures.Names.Contains(name) ? IconPictures.Build(name) : throw new AssetNotFoundException("Icons/" + name));

    /// <summary>The icon of a tool in the unlock order ("Icons/Tool_" + id).</summary>
    public Texture2D ToolIcon(string id) => Built("Icons/Tool_" + id, () =>
    {
        var t = ToolsUnlockWithOrder.FirstOrDefault(x => x.id == id) ?? throw new AssetNotFoundException("Icons/Tool_" + id);
        return IconPictures.Tool(t.model, t.color);
    });

    /// <summary>The face's skin picture for a skin theme (multiplied with its skin colour).</summary>
    public Texture2D SkinTexture(int index) => Built("SkinTextures/Skin" + index, () =>
        SkinPictures.Build(Skin("Skins/Skin" + index)));

    /// <summary>Any picture by asset path: "Frames/…", "Icons/…", "Stencils/…", "SkinTextures/Skin…".</summary>
    public Texture2D Picture(string path)
    {
        if (path.StartsWith("Frames/", StringComparison.Ordinal)) return Frame(path["Frames/".Length..]);
        if (path.StartsWith("Icons/Tool_", StringComparison.Ordinal)) return ToolIcon(path["Icons/Tool_".Length..]);
        if (path.StartsWith("Icons/", StringComparison.Ordinal)) return Icon(path["Icons/".Length..]);
        if (path.StartsWith("Stencils/", StringComparison.Ordinal)) return Stencil(path);
        if (path.StartsWith("SkinTextures/Skin", StringComparison.Ordinal) && int.TryParse(path.AsSpan("SkinTextures/Skin".Length), out int i)) return SkinTexture(i);
        throw new AssetNotFoundException(path);
    }

    /// <summary>Every picture path the content offers.</summary>
    public IEnumerable<string> PicturePaths =>
        _frames.Keys.Select(id => "Frames/" + id)
            .Concat(IconPictures.Paths)
            .Concat(ToolsUnlockWithOrder.Select(t => "Icons/Tool_" + t.id))
            .Concat(StencilPictures.Paths)
            .Concat(_skins.Values.Select(s => "SkinTextures/Skin" + s.index));
}
