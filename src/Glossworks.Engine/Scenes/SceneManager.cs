namespace Glossworks.Engine;

/// <summary>A pending asynchronous scene load; <see cref="isDone"/> turns true on a later frame.</summary>
public sealed class SceneLoadOperation
{
    public string SceneName { get; }
    public bool isDone { get; internal set; }
    public float progress => isDone ? 1f : 0.9f;
    public event Action<SceneLoadOperation>? completed;
    internal int framesToWait;
    internal SceneLoadOperation(string name, int frames) { SceneName = name; framesToWait = frames; }
    internal void Complete() { isDone = true; completed?.Invoke(this); }
}

/// <summary>
/// Scenes are builder functions registered by name. Loading destroys every root object not marked
/// to survive (with its delayed calls, sequences and tweens) and then runs the builder.
/// A load requested during a frame happens at the start of the next frame; an asynchronous one a frame later.
/// </summary>
public sealed class SceneManager
{
    private readonly World _world;
    private readonly Dictionary<string, Action<World>> _builders = new();
    private readonly List<SceneLoadOperation> _pending = new();

    internal SceneManager(World world) { _world = world; }

    public string? ActiveSceneName { get; private set; }
    public event Action<string>? sceneLoaded;
    /// <summary>Raised as a load begins, before the old scene's objects are destroyed.</summary>
    public event Action<string>? sceneLoading;
    public IEnumerable<string> RegisteredScenes => _builders.Keys;
    /// <summary>True while the objects of the scene being left are destroyed (their OnDisable/OnDestroy run then).</summary>
    public bool IsUnloading { get; private set; }

    public void Register(string name, Action<World> builder) => _builders[name] = builder;
    public bool IsRegistered(string name) => _builders.ContainsKey(name);
    /// <summary>True while a requested load has not run yet.</summary>
    public bool LoadPending => _pending.Count > 0;

    /// <summary>Requests a load; it runs at the start of the next frame.</summary>
    public void LoadScene(string name) => Enqueue(name, 0);

    public SceneLoadOperation LoadSceneAsync(string name) => Enqueue(name, 1);

    private SceneLoadOperation Enqueue(string name, int frames)
    {
        if (!_builders.ContainsKey(name))
            throw new ArgumentException($"No scene is registered under the name '{name}'.", nameof(name));
        var op = new SceneLoadOperation(name, frames);
        _pending.Add(op);
        return op;
    }

    /// <summary>Loads at once (hosts and tests; game code uses <see cref="LoadScene"/>).</summary>
    public void LoadSceneNow(string name)
    {
        if (!_builders.TryGetValue(name, out var builder))
            throw new ArgumentException($"No scene is registered under the name '{name}'.", nameof(name));
        sceneLoading?.Invoke(name);
        _world.Assets.SceneChangeBegins();
        IsUnloading = true;
        try { _world.ClearSceneObjects(); }
        finally { IsUnloading = false; }
        _world.Scheduler.CancelUnowned();
        ActiveSceneName = name;
        var previous = World.CurrentOrNull;
        _world.MakeCurrent();
        builder(_world);
        _world.Assets.SceneBuilt();
        sceneLoaded?.Invoke(name);
    }

    internal void ProcessPending()
    {
        if (_pending.Count == 0) return;
        foreach (var op in _pending.ToArray())
        {
            if (op.framesToWait-- > 0) continue;
            _pending.Remove(op);
            LoadSceneNow(op.SceneName);
            op.Complete();
        }
    }
}
