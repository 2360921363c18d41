namespace Glossworks.Engine;

public sealed class AssetNotFoundException : Exception
{
    public AssetNotFoundException(string path) : base($"No asset is registered at path '{path}'.") { Path = path; }
    public string Path { get; }
}

/// <summary>
/// Assets by path ("Levels/Level12", "Skins/Skin1", "Frames/frame_3"). Content registers a factory per
/// path; the first load builds the asset and caches it until it is released or unused assets are unloaded.
/// An asset registered with <see cref="RegisterForScene"/> is held by the scenes that load it: a scene change
/// releases it unless the new scene loads it again while it is built, so the next <see cref="UnloadUnused"/>
/// drops what only the left scene showed.
/// </summary>
public sealed class AssetRegistry
{
    private readonly World _world;
    private readonly Dictionary<string, Func<World, object>> _factories = new(StringComparer.Ordinal);
    private readonly Dictionary<string, object> _loaded = new(StringComparer.Ordinal);
    private readonly HashSet<string> _inUse = new(StringComparer.Ordinal);
    private readonly HashSet<string> _forScene = new(StringComparer.Ordinal);
    // the scene-held paths loaded since the current scene change began
    private readonly HashSet<string> _loadedBySceneBuild = new(StringComparer.Ordinal);

    internal AssetRegistry(World world) { _world = world; }

    public IEnumerable<string> Paths => _factories.Keys;
    public int LoadedCount => _loaded.Count;

    public void Register(string path, Func<World, object> factory)
    {
        _factories[path] = factory;
        _forScene.Remove(path);
    }

    /// <summary>Registers an asset that only the scenes loading it hold (display models shown by some screens).</summary>
    public void RegisterForScene(string path, Func<World, object> factory)
    {
        _factories[path] = factory;
        _forScene.Add(path);
    }
    public bool Exists(string path) => _factories.ContainsKey(path);

    /// <summary>Loads (or returns the cached) asset. A missing path is an error that names it.</summary>
    public T Load<T>(string path) where T : class
    {
        if (!_loaded.TryGetValue(path, out var asset))
        {
            if (!_factories.TryGetValue(path, out var factory)) throw new AssetNotFoundException(path);
            asset = factory(_world);
            _loaded[path] = asset;
        }
        _inUse.Add(path);
        if (_forScene.Contains(path)) _loadedBySceneBuild.Add(path);
        return asset as T ?? throw new InvalidCastException(
            $"The asset at '{path}' is a {asset.GetType().Name}, not a {typeof(T).Name}.");
    }

    /// <summary>Loads, or returns null when the path does not exist.</summary>
    public T? TryLoad<T>(string path) where T : class => Exists(path) ? Load<T>(path) : null;

    /// <summary>Marks a loaded asset as no longer used; the next <see cref="UnloadUnused"/> drops it.</summary>
    public void Release(string path) => _inUse.Remove(path);

    /// <summary>Releases a loaded asset by the object itself (for callers that were handed it without its path).</summary>
    public void Release(object asset)
    {
        foreach (var kv in _loaded)
            if (ReferenceEquals(kv.Value, asset)) _inUse.Remove(kv.Key);
    }

    /// <summary>Whether the asset at the path is loaded and not yet released.</summary>
    public bool IsInUse(string path) => _inUse.Contains(path);

    /// <summary>A scene change begins: from here the scene-held assets the new scene loads are counted as its own.</summary>
    internal void SceneChangeBegins() => _loadedBySceneBuild.Clear();

    /// <summary>The new scene is built: the scene-held assets it did not load are released (a later load takes them again).</summary>
    internal void SceneBuilt()
    {
        foreach (var path in _forScene)
            if (!_loadedBySceneBuild.Contains(path)) _inUse.Remove(path);
        _loadedBySceneBuild.Clear();
    }

    public int UnloadUnused()
    {
        var drop = _loaded.Keys.Where(k => !_inUse.Contains(k)).ToArray();
        foreach (var k in drop)
        {
            if (_loaded[k] is IDisposable d) d.Dispose();
            _loaded.Remove(k);
        }
        return drop.Length;
    }
}
