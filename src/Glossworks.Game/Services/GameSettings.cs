using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.RegularExpressions;
using Glossworks.Engine;

namespace Glossworks.Game.Services;

/// <summary>
/// The build settings of the game: the outside services' keys, the leaderboard identifier, the
/// privacy-policy page and the internet-check page. Read from "settings.json" in the data folder;
/// a missing file is written with the defaults so that it can be edited, and a value of the wrong
/// shape is reported in the debug log and replaced by its default.
/// </summary>
public sealed partial record GameSettings
{
    public const string FileName = "settings.json";

    /// <summary>Application key of the ad mediation service: 8 hexadecimal digits.</summary>
    public string MediationAppKey { get; init; } = "5f3a9c1e";
    /// <summary>API key of the event log: 20 upper-case letters and digits.</summary>
    public string EventLogApiKey { get; init; } = "GLOSSWORKSDESKTOP001";
    /// <summary>API key of the attribution service: 32 upper-case letters and digits.</summary>
    public string AttributionApiKey { get; init; } = "GLOSSWORKSATTRIBUTIONDESKTOP0001";
    /// <summary>Leaderboard identifier: 18 letters and digits.</summary>
    public string LeaderboardId { get; init; } = "GLOSSWORKSBOARD001";
    /// <summary>The public page fetched by the internet check.</summary>
    public string InternetCheckUrl { get; init; } = "https://example.com/";
    /// <summary>How long the internet check waits for its page before it counts as no connection.</summary>
    public double InternetCheckTimeoutSeconds { get; init; } = 10;
    /// <summary>The privacy-policy page opened from the consent screen.</summary>
    public string PrivacyPolicyUrl { get; init; } = "https://example.com/privacy";

    public static GameSettings Defaults { get; } = new();

    /// <summary>The settings installed on the world, or the defaults.</summary>
    public static GameSettings For(World world) => world.GetSingleton<GameSettings>() ?? Defaults;

    public static void Install(World world, GameSettings settings) => world.SetSingleton(settings);

    [GeneratedRegex("^[0-9A-Fa-f]{8}$")] private static partial Regex HexKey8();
    [GeneratedRegex("^[A-Z0-9]{20}$")] private static partial Regex Key20();
    [GeneratedRegex("^[A-Z0-9]{32}$")] private static partial Regex Key32();
    [GeneratedRegex("^[A-Za-z0-9]{18}$")] private static partial Regex Board18();

    private static bool IsWebPage(string? s) =>
        Uri.TryCreate(s, UriKind.Absolute, out var u) && (u.Scheme == Uri.UriSchemeHttp || u.Scheme == Uri.UriSchemeHttps);

    private sealed class Stored
    {
        public string? MediationAppKey { get; set; }
        public string? EventLogApiKey { get; set; }
        public string? AttributionApiKey { get; set; }
        public string? LeaderboardId { get; set; }
        public string? InternetCheckUrl { get; set; }
        public double? InternetCheckTimeoutSeconds { get; set; }
        public string? PrivacyPolicyUrl { get; set; }
    }

    private static readonly JsonSerializerOptions Json = new()
    {
        PropertyNameCaseInsensitive = true,
        WriteIndented = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull,
    };

    /// <summary>Parses the settings text; every problem is added to <paramref name="problems"/>.</summary>
    public static GameSettings Parse(string json, List<string> problems)
    {
        Stored? s;
        try { s = JsonSerializer.Deserialize<Stored>(json, Json); }
        catch (JsonException e)
        {
            problems.Add("The settings file is not valid JSON (" + e.Message + "); the defaults are used.");
            return Defaults;
        }
        if (s == null) return Defaults;
        var d = Defaults;
        string Pick(string name, string? value, string fallback, Func<string, bool> valid, string shape)
        {
            if (value == null) return fallback;
            if (valid(value)) return value;
            problems.Add($"Setting {name} is not {shape}; the default is used.");
            return fallback;
        }
        double timeout = d.InternetCheckTimeoutSeconds;
        if (s.InternetCheckTimeoutSeconds is double t)
        {
            if (t > 0 && t <= 120) timeout = t;
            else problems.Add("Setting InternetCheckTimeoutSeconds must lie above 0 and at most 120; the default is used.");
        }
        return new GameSettings
        {
            MediationAppKey = Pick(nameof(MediationAppKey), s.MediationAppKey, d.MediationAppKey, v => HexKey8().IsMatch(v), "8 hexadecimal digits"),
            EventLogApiKey = Pick(nameof(EventLogApiKey), s.EventLogApiKey, d.EventLogApiKey, v => Key20().IsMatch(v), "20 upper-case letters and digits"),
            AttributionApiKey = Pick(nameof(AttributionApiKey), s.AttributionApiKey, d.AttributionApiKey, v => Key32().IsMatch(v), "32 upper-case letters and digits"),
            LeaderboardId = Pick(nameof(LeaderboardId), s.LeaderboardId, d.LeaderboardId, v => Board18().IsMatch(v), "18 letters and digits"),
            InternetCheckUrl = Pick(nameof(InternetCheckUrl), s.InternetCheckUrl, d.InternetCheckUrl, IsWebPage, "an http(s) address"),
            InternetCheckTimeoutSeconds = timeout,
            PrivacyPolicyUrl = Pick(nameof(PrivacyPolicyUrl), s.PrivacyPolicyUrl, d.PrivacyPolicyUrl, IsWebPage, "an http(s) address"),
        };
    }

    public string ToJson() => JsonSerializer.Serialize(new Stored
    {
        MediationAppKey = MediationAppKey,
        EventLogApiKey = EventLogApiKey,
        AttributionApiKey = AttributionApiKey,
        LeaderboardId = LeaderboardId,
        InternetCheckUrl = InternetCheckUrl,
        InternetCheckTimeoutSeconds = InternetCheckTimeoutSeconds,
        PrivacyPolicyUrl = PrivacyPolicyUrl,
    }, Json);

    /// <summary>
    /// Loads "settings.json" from the data folder (writing the defaults there when it is missing).
    /// Never fails: read errors and bad values go to the log and the defaults stand in.
    /// </summary>
    public static GameSettings Load(string dataFolder, DebugLog log)
    {
        var path = Path.Combine(dataFolder, FileName);
        try
        {
            if (!File.Exists(path))
            {
                Directory.CreateDirectory(dataFolder);
                File.WriteAllText(path, Defaults.ToJson());
                return Defaults;
            }
            var problems = new List<string>();
            var settings = Parse(File.ReadAllText(path), problems);
            foreach (var p in problems) log.LogWarning(p + " (" + path + ")");
            return settings;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.LogWarning("Could not read the settings file " + path + ": " + e.Message + "; the defaults are used.");
            return Defaults;
        }
    }
}
