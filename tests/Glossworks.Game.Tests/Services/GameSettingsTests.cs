/*
 * Checks how GameSettings is read from a settings file that is missing, well formed, or holds a
 * value of the wrong shape. Load writes the given text into a folder named with a fresh GUID, then
 * runs it through Settings.Load and GameSettings.From with the caller's log. The tests compare
 * whole settings objects by value, so a test that also cares about reports has to keep hold of the
 * log it passes in.
 */
using Glossworks.Engine;
using Glossworks.Engine.Storage;
using Glossworks.Game.Services;

namespace Glossworks.Game.Tests.Services;

public sealed class GameSettingsTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "glossworks-settings-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // A folder that was never created raises DirectoryNotFoundException, which is an
        // IOException, so clean-up doesn't fail a test over it.
        try { Directory.Delete(_folder, true); } catch (IOException) { }
    }

    /// <summary>
    /// Null text leaves the folder without a file, which is the missing-file case.
    /// </summary>
    private GameSettings Load(string? fileText, DebugLog log)
    {
        Directory.CreateDirectory(_folder);
        if (fileText != null) File.WriteAllText(Path.Combine(_folder, Settings.FileName), fileText);
        return GameSettings.From(Settings.Load(DataFolder.Resolve(_folder), log), log);
    }

    [Fact]
    public void A_missing_file_gives_the_defaults_and_writes_them_there_to_be_edited()
    {
        var log = new DebugLog();
        var s = Load(null, log);
        Assert.Equal(GameSettings.Defaults, s);
        var text = File.ReadAllText(Path.Combine(_folder, Settings.FileName));
        Assert.Contains("\"MediationAppKey\": \"" + GameSettings.Defaults.MediationAppKey + "\"", text);
        Assert.Contains("InternetCheckUrl", text);
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void Values_of_the_right_shape_are_taken()
    {
        var s = Load("""
            { "MediationAppKey": "0a1B2c3D", "EventLogApiKey": "ZZZZZZZZZZ0000000000",
              "AttributionApiKey": "ABCDEFGHIJKLMNOPQRSTUVWXYZ012345", "LeaderboardId": "abcDEF123456789xyz",
              "InternetCheckUrl": "http://ping.example.net/", "InternetCheckTimeoutSeconds": 3.5,
              "PrivacyPolicyUrl": "https://example.org/policy", "SomeoneElsesKey": 1 }
            """, new DebugLog());
        // SomeoneElsesKey has no place in the expected value and the equality still holds, so an
        // unknown key is passed over.
        Assert.Equal(new GameSettings
        {
            MediationAppKey = "0a1B2c3D", EventLogApiKey = "ZZZZZZZZZZ0000000000",
            AttributionApiKey = "ABCDEFGHIJKLMNOPQRSTUVWXYZ012345", LeaderboardId = "abcDEF123456789xyz",
            InternetCheckUrl = "http://ping.example.net/", InternetCheckTimeoutSeconds = 3.5,
            PrivacyPolicyUrl = "https://example.org/policy",
        }, s);
    }

    /// <summary>
    /// The first two rows stay close to the accepted 0a1B2c3D: one is a character short, the other
    /// ends in G. The last has eight digits, but as a JSON number instead of a string.
    /// </summary>
    [Theory]
    [InlineData("MediationAppKey", "\"0a1B2c3\"")]
    [InlineData("MediationAppKey", "\"0a1B2c3G\"")]
    [InlineData("EventLogApiKey", "\"abcdefghij0123456789\"")]
    [InlineData("AttributionApiKey", "\"SHORT\"")]
    [InlineData("LeaderboardId", "\"has spaces in it!!\"")]
    [InlineData("InternetCheckUrl", "\"file:///etc/passwd\"")]
    [InlineData("PrivacyPolicyUrl", "\"javascript:alert(1)\"")]
    [InlineData("InternetCheckTimeoutSeconds", "0")]
    [InlineData("InternetCheckTimeoutSeconds", "100000")]
    [InlineData("MediationAppKey", "12345678")]
    public void A_value_of_the_wrong_shape_falls_back_to_its_default_and_is_reported_without_its_value(string key, string json)
    {
        var log = new DebugLog();
        var s = Load("{ \"" + key + "\": " + json + " }", log);
        Assert.Equal(GameSettings.Defaults, s);
        var warning = Assert.Single(log.Lines);
        Assert.Contains(key, warning.Text);
        // A bare number such as 0 could turn up in the message by chance, so just the quoted
        // values are checked for absence.
        if (json.StartsWith('"')) Assert.DoesNotContain(json.Trim('"'), warning.Text);
    }
}
