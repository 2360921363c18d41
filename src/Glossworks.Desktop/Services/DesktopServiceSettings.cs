using System.Text.Json;
using System.Text.Json.Serialization;
using Glossworks.Engine;

namespace Glossworks.Desktop.Services;

/// <summary>When the simulated video reports its reward relative to its close.</summary>
public enum RewardTiming
{
    /// <summary>The reward arrives when the countdown ends, before the player closes the card.</summary>
    BeforeClose,
    /// <summary>Close, then reward, between the same two frames.</summary>
    WithClose,
    /// <summary>Close, a frame, then the reward (it arrives too late to count).</summary>
    AfterCloseFrame,
}

public sealed record SimulatedAdSettings
{
    /// <summary>Chance (0..1) that a load finds a video.</summary>
    public double FillRate { get; init; } = 0.9;
    /// <summary>Seconds a video runs before it rewards.</summary>
    public double AdLengthSeconds { get; init; } = 5;
    /// <summary>Seconds a load takes (start-up, after a show, after a miss).</summary>
    public double LoadDelaySeconds { get; init; } = 2;
    /// <summary>Chance (0..1) that a show fails at once.</summary>
    public double ShowFailRate { get; init; }
    /// <summary>Chance (0..1) that an accepted show never opens.</summary>
    public double NeverOpensRate { get; init; }
    [JsonConverter(typeof(JsonStringEnumConverter<RewardTiming>))]
    public RewardTiming RewardTiming { get; init; } = RewardTiming.BeforeClose;
    public string Sponsor { get; init; } = "Velvet Bloom Cosmetics";
    public int Seed { get; init; } = 20260601;
}

public sealed record SimulatedDeviceSettings
{
    /// <summary>Graphics memory in MB reported to the quality choice.</summary>
    public int GraphicsMemoryMb { get; init; } = 2048;
    /// <summary>Shader level reported to the quality choice (50 = shader model 5.0).</summary>
    public int GraphicsShaderLevel { get; init; } = 50;
    /// <summary>Processor frequency in MHz; 0 reads it from the system.</summary>
    public int ProcessorFrequencyMhz { get; init; }
}

/// <summary>Settings of the desktop stand-ins, in "desktop-services.json" in the data folder.</summary>
public sealed record DesktopServiceSettings
{
    public const string FileName = "desktop-services.json";

    public SimulatedAdSettings SimulatedAds { get; init; } = new();
    public SimulatedDeviceSettings Device { get; init; } = new();
    /// <summary>Pretend the network is unreachable (the internet check then reports "-NCon" at once).</summary>
    public bool Offline { get; init; }

    private static readonly JsonSerializerOptions Json = new()
    {
        PropertyNameCaseInsensitive = true,
        WriteIndented = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        TypeInfoResolver = SafeFile.Contracts,
    };

    public string ToJson() => JsonSerializer.Serialize(this, Json);

    /// <summary>Validates ranges; a value out of range is replaced by its default and reported.</summary>
    public DesktopServiceSettings Checked(List<string> problems)
    {
        var d = new SimulatedAdSettings();
        var a = SimulatedAds ?? d;
        double Rate(string name, double v, double fallback)
        {
            if (v >= 0 && v <= 1 && !double.IsNaN(v)) return v;
            problems.Add($"{name} must lie from 0 to 1; the default is used.");
            return fallback;
        }
        double Seconds(string name, double v, double fallback, double max)
        {
            if (v >= 0 && v <= max) return v;
            problems.Add($"{name} must lie from 0 to {max} seconds; the default is used.");
            return fallback;
        }
        return this with
        {
            SimulatedAds = a with
            {
                FillRate = Rate("SimulatedAds.FillRate", a.FillRate, d.FillRate),
                ShowFailRate = Rate("SimulatedAds.ShowFailRate", a.ShowFailRate, d.ShowFailRate),
                NeverOpensRate = Rate("SimulatedAds.NeverOpensRate", a.NeverOpensRate, d.NeverOpensRate),
                AdLengthSeconds = Seconds("SimulatedAds.AdLengthSeconds", a.AdLengthSeconds, d.AdLengthSeconds, 120),
                LoadDelaySeconds = Seconds("SimulatedAds.LoadDelaySeconds", a.LoadDelaySeconds, d.LoadDelaySeconds, 120),
                Sponsor = string.IsNullOrWhiteSpace(a.Sponsor) ? d.Sponsor : a.Sponsor,
            },
            Device = Device ?? new(),
        };
    }

    /// <summary>Loads the file (writing the defaults when it is missing); never fails.</summary>
    public static DesktopServiceSettings Load(string dataFolder, DebugLog log)
    {
        var path = Path.Combine(dataFolder, FileName);
        try
        {
            if (!File.Exists(path))
            {
                var fresh = new DesktopServiceSettings();
                Directory.CreateDirectory(dataFolder);
                File.WriteAllText(path, fresh.ToJson());
                return fresh;
            }
            var loaded = JsonSerializer.Deserialize<DesktopServiceSettings>(File.ReadAllText(path), Json) ?? new();
            var problems = new List<string>();
            var result = loaded.Checked(problems);
            foreach (var p in problems) log.LogWarning(p + " (" + path + ")");
            return result;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            log.LogWarning("Could not read " + path + ": " + e.Message + "; the defaults are used.");
            return new DesktopServiceSettings();
        }
    }
}
