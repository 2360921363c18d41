namespace Glossworks.Engine.Platform.Fakes;

/// <summary>
/// An ad mediation service driven by a test: availability is a property, every call is recorded in
/// <see cref="Calls"/>, and the test raises the service's events through <see cref="Events"/> between
/// frames, in whatever order the case needs.
/// </summary>
public sealed class ScriptedAdMediation : IAdMediationService
{
    public AdMediationEvents Events { get; } = new();

    /// <summary>What <see cref="IsRewardedVideoAvailable"/> answers.</summary>
    public bool RewardedAvailable { get; set; }
    public string AdvertisingId { get; set; } = "test-advertising-id";

    public List<string> Calls { get; } = new();
    public Dictionary<string, string> MetaData { get; } = new();
    public bool? Consent { get; private set; }
    public string? AppKey { get; private set; }
    public int ShowCount { get; private set; }
    public int InterstitialLoadCount { get; private set; }
    public bool? Paused { get; private set; }

    public void SetClientSideRewardCallbacks(bool on) => Calls.Add($"ClientSideCallbacks:{on}");
    public string GetAdvertisingId() { Calls.Add("GetAdvertisingId"); return AdvertisingId; }
    public void ValidateIntegration() => Calls.Add("ValidateIntegration");
    public void Initialize(string appKey) { AppKey = appKey; Calls.Add("Initialize"); }
    public void SetConsent(bool consent) { Consent = consent; Calls.Add($"SetConsent:{consent}"); }
    public void SetMetaData(string key, string value) { MetaData[key] = value; Calls.Add($"SetMetaData:{key}={value}"); }
    public void ShowConsentView(string type) => Calls.Add($"ShowConsentView:{type}");
    public bool IsRewardedVideoAvailable() => RewardedAvailable;
    public void ShowRewardedVideo() { ShowCount++; Calls.Add("ShowRewardedVideo"); }
    public void LoadInterstitial() { InterstitialLoadCount++; Calls.Add("LoadInterstitial"); }
    public void SetPaused(bool paused) { Paused = paused; Calls.Add($"SetPaused:{paused}"); }
}
