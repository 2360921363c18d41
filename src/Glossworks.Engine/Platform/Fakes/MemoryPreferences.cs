/*
 * Keeps integers, floats and strings in one case-sensitive dictionary, so a write replaces
 * whatever value the key held, of whichever type; Save just counts its calls.
 */
namespace Glossworks.Engine.Platform.Fakes;

/// <summary>Preferences held in memory only.</summary>
public sealed class MemoryPreferences : IPreferences
{
    public Dictionary<string, object> Values { get; } = new(StringComparer.Ordinal);
    public int SaveCount { get; private set; }

    public bool HasKey(string key) => Values.ContainsKey(key);
    /// <summary>
    /// The stored type must match exactly, with no conversion: after SetInt("k", 1), GetFloat("k",
    /// 0.5f) answers 0.5.
    /// </summary>
    public int GetInt(string key, int defaultValue = 0) => Values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;
    public void SetInt(string key, int value) => Values[key] = value;
    public float GetFloat(string key, float defaultValue = 0f) => Values.TryGetValue(key, out var v) && v is float f ? f : defaultValue;
    public void SetFloat(string key, float value) => Values[key] = value;
    public string GetString(string key, string defaultValue = "") => Values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;
    public void SetString(string key, string value) => Values[key] = value;
    public void DeleteKey(string key) => Values.Remove(key);
    public void Save() => SaveCount++;
}
