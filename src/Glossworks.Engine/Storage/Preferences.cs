using Glossworks.Engine.Platform;

namespace Glossworks.Engine.Storage;

/// <summary>
/// Key-value preferences (whole numbers, fractions, texts) that live outside the records. A key holds one
/// value of one kind; reading it as another kind gives the default. Every change is written to
/// <c>preferences.json</c> in the data folder at once, crash-safely, with the same corruption handling as
/// the records (a damaged file is moved aside, the backup tried, then empty preferences).
/// </summary>
public sealed class Preferences : IPreferences
{
    public const string Identifier = "preferences.json";

    /// <summary>The stored form.</summary>
    public sealed class Values
    {
        public Dictionary<string, int> ints = new();
        public Dictionary<string, float> floats = new();
        public Dictionary<string, string> strings = new();
    }

    private readonly SaveStore _store;
    private Values _values;

    public Preferences(DataFolder folder, DebugLog? log = null)
    {
        // a store of its own: the records' encoding switch does not apply to preferences
        _store = new SaveStore(folder, SaveStore.DefaultKey, log);
        _values = _store.Load<Values>(Identifier) ?? new Values();
        _values.ints ??= new();
        _values.floats ??= new();
        _values.strings ??= new();
    }

    /// <summary>Writes every change at once; when false, changes wait for <see cref="Save"/>.</summary>
    public bool SaveOnEveryChange { get; set; } = true;

    public void SetInt(string key, int value) { Remove(key); _values.ints[key] = value; Changed(); }
    public void SetFloat(string key, float value) { Remove(key); _values.floats[key] = value; Changed(); }
    public void SetString(string key, string value) { ArgumentNullException.ThrowIfNull(value); Remove(key); _values.strings[key] = value; Changed(); }

    public int GetInt(string key, int defaultValue = 0) => _values.ints.TryGetValue(key, out var v) ? v : defaultValue;
    public float GetFloat(string key, float defaultValue = 0f) => _values.floats.TryGetValue(key, out var v) ? v : defaultValue;
    public string GetString(string key, string defaultValue = "") => _values.strings.TryGetValue(key, out var v) ? v : defaultValue;

    public bool HasKey(string key) => _values.ints.ContainsKey(key) || _values.floats.ContainsKey(key) || _values.strings.ContainsKey(key);

    public void DeleteKey(string key) { if (Remove(key)) Changed(); }

    public void DeleteAll()
    {
        _values = new Values();
        Changed();
    }

    /// <summary>Writes the preferences now. A failed write is logged; the values stay in memory.</summary>
    public void Save()
    {
        try { _store.Save(Identifier, _values); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _store.Log?.LogWarning($"Could not save the preferences: {e.Message}");
        }
    }

    private bool Remove(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        bool any = _values.ints.Remove(key);
        any |= _values.floats.Remove(key);
        any |= _values.strings.Remove(key);
        return any;
    }

    private void Changed()
    {
        if (SaveOnEveryChange) Save();
    }
}
