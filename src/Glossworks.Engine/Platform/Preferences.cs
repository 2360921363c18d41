namespace Glossworks.Engine.Platform;

/// <summary>
/// Key-value preferences kept outside the records ("GDPR_Consent", "HAPTIC"). Whole numbers, fractions
/// and texts by key; a read of an absent key answers the given default.
/// </summary>
public interface IPreferences
{
    bool HasKey(string key);
    int GetInt(string key, int defaultValue = 0);
    void SetInt(string key, int value);
    float GetFloat(string key, float defaultValue = 0f);
    void SetFloat(string key, float value);
    string GetString(string key, string defaultValue = "");
    void SetString(string key, string value);
    void DeleteKey(string key);
    /// <summary>Writes pending changes to disk (implementations may also write on every change).</summary>
    void Save();
}
