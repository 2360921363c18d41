using System.Text.RegularExpressions;
using Glossworks.Engine;
using Glossworks.Engine.Storage;

namespace Glossworks.Game.Services;

/// <summary>
/// The build settings of the game: the outside services' keys, the leaderboard identifier, the
/// privacy-policy page and the internet-check page: keys of the data folder's settings file, each
/// checked for its shape.
/// </summary>
public sealed partial record GameSettings
{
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

    /// <summary>
    /// Reads the game's keys from the settings file (a missing key is written there with its default so
    /// that the file shows what can be changed). A value of the wrong shape is reported and replaced by
    /// its default. Key values are never written to the log.
    /// </summary>
    public static GameSettings From(Settings settings, DebugLog log)
    {
        var d = Defaults;
        string Pick(string name, string fallback, Func<string, bool> valid, string shape)
        {
            var value = settings.GetString(name, fallback);
            if (valid(value)) return value;
            log.LogWarning($"The setting \"{name}\" is not {shape}; the default is used");
            return fallback;
        }
        double timeout = settings.GetNumber(nameof(InternetCheckTimeoutSeconds), d.InternetCheckTimeoutSeconds);
        if (!(timeout > 0 && timeout <= 120))
        {
            log.LogWarning($"The setting \"{nameof(InternetCheckTimeoutSeconds)}\" must lie above 0 and at most 120; the default is used");
            timeout = d.InternetCheckTimeoutSeconds;
        }
        return new GameSettings
        {
            MediationAppKey = Pick(nameof(MediationAppKey), d.MediationAppKey, v => HexKey8().IsMatch(v), "8 hexadecimal digits"),
            EventLogApiKey = Pick(nameof(EventLogApiKey), d.EventLogApiKey, v => Key20().IsMatch(v), "20 upper-case letters and digits"),
            AttributionApiKey = Pick(nameof(AttributionApiKey), d.AttributionApiKey, v => Key32().IsMatch(v), "32 upper-case letters and digits"),
            LeaderboardId = Pick(nameof(LeaderboardId), d.LeaderboardId, v => Board18().IsMatch(v), "18 letters and digits"),
            InternetCheckUrl = Pick(nameof(InternetCheckUrl), d.InternetCheckUrl, IsWebPage, "an http(s) address"),
            InternetCheckTimeoutSeconds = timeout,
            PrivacyPolicyUrl = Pick(nameof(PrivacyPolicyUrl), d.PrivacyPolicyUrl, IsWebPage, "an http(s) address"),
        };
    }

    /// <summary>Reads the settings installed on the world (the data folder's settings file) and installs the result.</summary>
    public static GameSettings LoadAndInstall(World world)
    {
        var file = world.Services.Get<Settings>();
        var settings = file == null ? Defaults : From(file, world.Log);
        Install(world, settings);
        return settings;
    }
}
