namespace Glossworks.Engine.Platform;

/// <summary>
/// The ad mediation service (rewarded video, consent view, full-screen pre-load). Calls are answered
/// at once; everything the service learns later arrives as one of the events of
/// <see cref="AdMediationEvents"/>, always on the main thread between frames.
/// </summary>
public interface IAdMediationService
{
    AdMediationEvents Events { get; }

    /// <summary>Switches the client-side reward callbacks on or off (the reward event is raised on the device).</summary>
    void SetClientSideRewardCallbacks(bool on);
    /// <summary>The advertising identifier of the device, or "" when there is none.</summary>
    string GetAdvertisingId();
    /// <summary>Writes the service's own diagnostic output about its set-up.</summary>
    void ValidateIntegration();
    /// <summary>Starts the service; <see cref="AdMediationEvents.InitializationCompleted"/> follows later.</summary>
    void Initialize(string appKey);
    void SetConsent(bool consent);
    void SetMetaData(string key, string value);
    void ShowConsentView(string type);
    /// <summary>Whether a rewarded video can be shown now (answered synchronously).</summary>
    bool IsRewardedVideoAvailable();
    /// <summary>Starts showing the ready rewarded video; opened / rewarded / closed or show-failed follow.</summary>
    void ShowRewardedVideo();
    /// <summary>Pre-loads a full-screen ad; ready or load-failed follows.</summary>
    void LoadInterstitial();
    /// <summary>Forwards the app's pause state.</summary>
    void SetPaused(bool paused);
}

/// <summary>
/// The events of the ad mediation service. Implementations raise them through the <c>Raise</c> methods,
/// which only the service (or a test driving a fake) calls.
/// </summary>
public sealed class AdMediationEvents
{
    public event Action? InitializationCompleted;

    public event Action<string>? ConsentViewLoaded;
    public event Action<string, string>? ConsentViewLoadFailed;
    public event Action<string>? ConsentViewShown;
    public event Action<string>? ConsentViewAccepted;
    public event Action<string>? ConsentViewDismissed;

    public event Action? RewardedVideoOpened;
    public event Action? RewardedVideoClosed;
    public event Action? RewardedVideoAvailable;
    public event Action? RewardedVideoUnavailable;
    public event Action<string>? RewardedVideoShowFailed;
    public event Action? RewardedVideoRewarded;
    public event Action? RewardedVideoClicked;

    public event Action<string>? InterstitialLoadFailed;
    public event Action? InterstitialReady;

    public void RaiseInitializationCompleted() => InitializationCompleted?.Invoke();
    public void RaiseConsentViewLoaded(string type) => ConsentViewLoaded?.Invoke(type);
    public void RaiseConsentViewLoadFailed(string type, string error) => ConsentViewLoadFailed?.Invoke(type, error);
    public void RaiseConsentViewShown(string type) => ConsentViewShown?.Invoke(type);
    public void RaiseConsentViewAccepted(string type) => ConsentViewAccepted?.Invoke(type);
    public void RaiseConsentViewDismissed(string type) => ConsentViewDismissed?.Invoke(type);
    public void RaiseRewardedVideoOpened() => RewardedVideoOpened?.Invoke();
    public void RaiseRewardedVideoClosed() => RewardedVideoClosed?.Invoke();
    public void RaiseRewardedVideoAvailable() => RewardedVideoAvailable?.Invoke();
    public void RaiseRewardedVideoUnavailable() => RewardedVideoUnavailable?.Invoke();
    public void RaiseRewardedVideoShowFailed(string error) => RewardedVideoShowFailed?.Invoke(error);
    public void RaiseRewardedVideoRewarded() => RewardedVideoRewarded?.Invoke();
    public void RaiseRewardedVideoClicked() => RewardedVideoClicked?.Invoke();
    public void RaiseInterstitialLoadFailed(string error) => InterstitialLoadFailed?.Invoke(error);
    public void RaiseInterstitialReady() => InterstitialReady?.Invoke();
}
