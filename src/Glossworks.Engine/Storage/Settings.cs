using System.Text.Json;
using System.Text.Json.Nodes;

namespace Glossworks.Engine.Storage;

/// <summary>
/// Machine-local settings kept as one JSON object in <c>settings.json</c> in the data folder. A setting
/// read for the first time is written with its default value, so the file shows what can be changed.
/// A damaged file is moved aside and the defaults are used. Values are never written to the log.
/// Other parts of the game keep their own keys in the same file; they are left as they are.
/// </summary>
public sealed class Settings
{
    public const string FileName = "settings.json";

    private static readonly JsonSerializerOptions Indented = new() { WriteIndented = true };
    // hand-edited files may carry comments and trailing commas (they are not kept when the file is rewritten)
    private static readonly JsonDocumentOptions Lenient = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    private readonly string _path;
    private readonly DebugLog? _log;
    private readonly JsonObject _values;

    private Settings(string path, JsonObject values, DebugLog? log) { _path = path; _values = values; _log = log; }

    public string FilePath => _path;

    public static Settings Load(DataFolder folder, DebugLog? log = null)
    {
        var path = folder.Combine(FileName);
        JsonObject? values = null;
        if (File.Exists(path) || Directory.Exists(path))
        {
            string why = "it does not hold a JSON object";
            try
            {
                var bytes = RegularFile.ReadAllBytes(path, RegularFile.SettingsLimit);
                // the JSON reader would fail later, on first use of a value, with an exception of another kind
                if (!System.Text.Unicode.Utf8.IsValid(bytes)) why = "it is not valid UTF-8 text";
                else values = JsonNode.Parse(bytes, documentOptions: Lenient) as JsonObject;
            }
            catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or InvalidOperationException or ArgumentException)
            {
                values = null;
                why = e.Message;
            }
            if (values == null)
            {
                try
                {
                    var aside = AtomicFile.MoveToFreeName(path, path + ".corrupt-" + AtomicFile.FileStamp(DateTime.UtcNow));
                    log?.LogWarning($"The settings file {path} could not be read ({why}); it was moved aside to {aside} and the defaults are used");
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    log?.LogWarning($"The settings file {path} could not be read or moved aside: {e.Message}");
                }
            }
        }
        return new Settings(path, values ?? new JsonObject(), log);
    }

    /// <summary>The text setting <paramref name="key"/>; a missing one is stored with <paramref name="defaultValue"/>.</summary>
    public string GetString(string key, string defaultValue)
    {
        if (_values[key] is JsonValue v && v.TryGetValue<string>(out var s)) return s;
        if (_values.ContainsKey(key))
        {
            _log?.LogWarning($"The setting \"{key}\" is not a text; the default is used");
            return defaultValue;
        }
        _values[key] = defaultValue;
        Save();
        return defaultValue;
    }

    public double GetNumber(string key, double defaultValue)
    {
        if (_values[key] is JsonValue v && v.TryGetValue<double>(out var d)) return d;
        if (_values.ContainsKey(key))
        {
            _log?.LogWarning($"The setting \"{key}\" is not a number; the default is used");
            return defaultValue;
        }
        _values[key] = defaultValue;
        Save();
        return defaultValue;
    }

    public bool GetBool(string key, bool defaultValue)
    {
        if (_values[key] is JsonValue v && v.TryGetValue<bool>(out var b)) return b;
        if (_values.ContainsKey(key))
        {
            _log?.LogWarning($"The setting \"{key}\" is not true or false; the default is used");
            return defaultValue;
        }
        _values[key] = defaultValue;
        Save();
        return defaultValue;
    }

    /// <summary>
    /// A stored value cannot be used: the file as it stands is copied aside (never lost) and the key is
    /// set back to <paramref name="defaultValue"/>; the other settings stay.
    /// </summary>
    public void RejectValue(string key, string defaultValue, string why)
    {
        string kept = "";
        if (File.Exists(_path))
        {
            try { kept = "; the file was kept as " + AtomicFile.CopyToFreeName(_path, _path + ".corrupt-" + AtomicFile.FileStamp(DateTime.UtcNow)); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { kept = "; the file could not be kept aside (" + e.Message + ")"; }
        }
        _log?.LogWarning($"The setting \"{key}\" in {_path} {why}; the default is used{kept}");
        Set(key, defaultValue);
    }

    public void Set(string key, string value) { _values[key] = value; Save(); }
    public void Set(string key, double value) { _values[key] = value; Save(); }
    public void Set(string key, bool value) { _values[key] = value; Save(); }

    private void Save()
    {
        try
        {
            var bytes = JsonSerializer.SerializeToUtf8Bytes(_values, Indented);
            AtomicFile.WriteAllBytes(_path, bytes, keepBackup: false, _log);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log?.LogWarning($"Could not write the settings file {_path}: {e.Message}");
        }
    }
}
