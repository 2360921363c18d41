using System.Collections;
using Glossworks.Engine;
using Glossworks.Engine.Platform;

namespace Glossworks.Game.Services;

/// <summary>
/// The one way the game shows rewarded videos. It starts the ad mediation service, hands it the
/// player's consent, tracks whether a video can be shown, shows one when a screen asks and tells that
/// screen exactly once whether the reward was earned. Every attempt and failure goes to the event log;
/// a miss is tagged "-Con" / "-NCon" after an internet check.
/// </summary>
/// <remarks>
/// A show moves Idle → waiting to open → open → closed → Idle. The result reaches the stored callback by
/// one of three roads: the open check 5 s after the show (false when the video never opened), the reward
/// event while the video is already closed (true), or the first frame after the close
/// (<see cref="CheckAndReward"/>: true when the reward came first, else false). Whichever comes first
/// clears the callback; the later ones find none and are skipped.
/// </remarks>
public sealed class MediationManager : Component
{
    public const string ConsentPreference = "GDPR_Consent";
    public const float OpenCheckSeconds = 5f;

    public static MediationManager? instance => Singletons.Get<MediationManager>();
    public static MediationManager? GetInstance() => instance;

    private bool _lastVideoRewarded;
    /// <summary>The last pre-load of a full-screen ad failed.</summary>
    public bool isInterstitilRequestFailed;
    /// <summary>The service reported that no rewarded video is available.</summary>
    public bool isRewardRequestFailed;
    /// <summary>Failed-flag steps answered with a request since the last reset.</summary>
    public int isRewardRequestFailCounter;
    /// <summary>Show calls in a row that found no video ready.</summary>
    public int rewardShowFailCounter;
    /// <summary>Back-off exponent shared by rewarded unavailability and full-screen load failures.</summary>
    public int retryAttempt;
    private Action<bool>? RewardVideoCallBack;
    /// <summary>When the app last lost focus (local time).</summary>
    public DateTime appFocusOutTime = DateTime.MinValue;
    private bool isRVAdClosed;
    private bool rvAdOpenedCallbackRegisterd;

    private IAdMediationService? _subscribed;

    /// <summary>A show is pending: a callback is stored and has not been answered yet.</summary>
    public bool IsShowPending => RewardVideoCallBack != null;

    private IAdMediationService? Ads => World.Services.Get<IAdMediationService>();

    protected override void Awake()
    {
        Singletons.Claim(this);
    }

    protected override void Start()
    {
        if (instance != this) return;
        var ads = Ads;
        if (ads == null)
        {
            Debug.LogWarning("No ad mediation service is installed; rewarded videos are never ready.");
            return;
        }
        ads.SetClientSideRewardCallbacks(true);
        Debug.Log("Advertising id: " + ads.GetAdvertisingId());
        ads.ValidateIntegration();

        var e = ads.Events;
        e.ConsentViewLoaded += OnConsentViewLoaded;
        e.ConsentViewLoadFailed += OnConsentViewLoadFailed;
        e.ConsentViewShown += OnConsentViewShown;
        e.ConsentViewAccepted += OnConsentViewAccepted;
        e.ConsentViewDismissed += OnConsentViewDismissed;
        e.InitializationCompleted += OnInitializationCompleted;
        _subscribed = ads;

        ads.Initialize(GameSettings.For(World).MediationAppKey);

        e.InterstitialLoadFailed += OnInterstitialLoadFailed;
        e.InterstitialReady += OnInterstitialReady;
        e.RewardedVideoOpened += OnRewardedVideoOpened;
        e.RewardedVideoClosed += OnRewardedVideoClosed;
        e.RewardedVideoAvailable += OnRewardedVideoAvailable;
        e.RewardedVideoUnavailable += OnRewardedVideoUnavailable;
        e.RewardedVideoShowFailed += OnRewardedVideoShowFailed;
        e.RewardedVideoRewarded += OnUserRewarded;
        e.RewardedVideoClicked += OnRewardedVideoClicked;
    }

    protected override void OnDestroy()
    {
        Singletons.Release(this);
        if (_subscribed == null) return;
        var e = _subscribed.Events;
        e.ConsentViewLoaded -= OnConsentViewLoaded;
        e.ConsentViewLoadFailed -= OnConsentViewLoadFailed;
        e.ConsentViewShown -= OnConsentViewShown;
        e.ConsentViewAccepted -= OnConsentViewAccepted;
        e.ConsentViewDismissed -= OnConsentViewDismissed;
        e.InitializationCompleted -= OnInitializationCompleted;
        e.InterstitialLoadFailed -= OnInterstitialLoadFailed;
        e.InterstitialReady -= OnInterstitialReady;
        e.RewardedVideoOpened -= OnRewardedVideoOpened;
        e.RewardedVideoClosed -= OnRewardedVideoClosed;
        e.RewardedVideoAvailable -= OnRewardedVideoAvailable;
        e.RewardedVideoUnavailable -= OnRewardedVideoUnavailable;
        e.RewardedVideoShowFailed -= OnRewardedVideoShowFailed;
        e.RewardedVideoRewarded -= OnUserRewarded;
        e.RewardedVideoClicked -= OnRewardedVideoClicked;
        _subscribed = null;
    }

    // ---------------- what the screens call ----------------

    /// <summary>
    /// Shows a rewarded video when one is ready and returns true; <paramref name="callBack"/> is then
    /// called later, at most once, with true only when the reward was earned. Otherwise calls
    /// <paramref name="callBack"/>(false) before returning false.
    /// </summary>
    public bool ShowRewardVideo(Action<bool> callBack)
    {
        ArgumentNullException.ThrowIfNull(callBack);
        _lastVideoRewarded = false;
        var ads = Ads;
        if (ads != null && ads.IsRewardedVideoAvailable())
        {
            rvAdOpenedCallbackRegisterd = false;
            ads.ShowRewardedVideo();
            rewardShowFailCounter = 0;
            Analytics.LogEvent(World, AnalyticsEvents.MediationRV);
            RewardVideoCallBack = callBack;
            // the open check measures from this show; an earlier show's check would judge this video too early
            CancelInvoke(nameof(CheckRVAdOpened));
            Invoke(nameof(CheckRVAdOpened), OpenCheckSeconds);
            return true;
        }

        Debug.Log("Rewarded video is not ready");
        rewardShowFailCounter++;
        if (rewardShowFailCounter > 1 || isRewardRequestFailed)
        {
            rewardShowFailCounter = 0;
            RequestRewardedAd();
            LogAnalyticsEventWithInternetConnection(AnalyticsEvents.MediationRVLoadFailed);
        }
        else
        {
            LogAnalyticsEventWithInternetConnection(AnalyticsEvents.MediationRVNotLoaded);
        }
        callBack(false);
        return false;
    }

    /// <summary>Shows nothing: calls <paramref name="callback"/> at once and returns false.</summary>
    public bool ShowIntestritial(Action? callback)
    {
        callback?.Invoke();
        return false;
    }

    /// <summary>Whether the engine's network reachability is anything but not reachable.</summary>
    public bool IsDeviceConnectedToNetwork()
    {
        var net = World.Services.Get<INetwork>();
        return net != null && net.Reachability != NetworkReachability.NotReachable;
    }

    /// <summary>Writes <paramref name="log"/> + "-Con" or + "-NCon" after checking the connection.</summary>
    public void LogAnalyticsEventWithInternetConnection(string log)
    {
        if (!IsDeviceConnectedToNetwork() || !isActiveAndEnabled)
        {
            Analytics.LogEvent(World, log + "-NCon");
            return;
        }
        StartCoroutine(CheckInternetConnection(ok => Analytics.LogEvent(World, log + (ok ? "-Con" : "-NCon"))));
    }

    private IEnumerator CheckInternetConnection(Action<bool> report)
    {
        var settings = GameSettings.For(World);
        var net = World.Services.Get<INetwork>();
        if (net == null) { Debug.Log("Error"); report(false); yield break; }
        var request = net.Get(settings.InternetCheckUrl, TimeSpan.FromSeconds(settings.InternetCheckTimeoutSeconds));
        yield return new WaitUntil(() => request.IsDone);
        if (request.Error != null)
        {
            Debug.Log("Error");
            report(false);
        }
        else
        {
            Debug.Log("Success");
            report(true);
        }
    }

    // ---------------- results of a shown video ----------------

    private void Deliver(bool rewarded)
    {
        var cb = RewardVideoCallBack;
        RewardVideoCallBack = null;
        cb?.Invoke(rewarded);
    }

    /// <summary>Delivers true when the reward was reported for this video, false otherwise.</summary>
    public void CheckAndReward()
    {
        if (_lastVideoRewarded)
        {
            Deliver(true);
            _lastVideoRewarded = false;
        }
        else
        {
            Deliver(false);
        }
    }

    public void OnRewardedVdoClose() => CheckAndReward();

    /// <summary>One step of the failed-flag handling (the second half of the per-frame step).</summary>
    public void OnRVLoadFailed()
    {
        if (!isRewardRequestFailed) return;
        if (isRewardRequestFailCounter > 2)
        {
            isRewardRequestFailCounter = 0;
            isRewardRequestFailed = false;
        }
        else
        {
            RequestRewardedAd();
            isRewardRequestFailCounter++;
        }
    }

    private void CheckRVAdOpened()
    {
        if (rvAdOpenedCallbackRegisterd || RewardVideoCallBack == null) return;
        Deliver(false);
        RequestRewardedAd();
        Analytics.LogEvent(World, AnalyticsEvents.MediationRVOpenFailed);
    }

    /// <summary>Clears the rewarded failure flag. The service loads videos by itself; nothing is asked of it.</summary>
    public void RequestRewardedAd()
    {
        isRewardRequestFailed = false;
        Debug.Log("Request RewardedAd");
    }

    public void RequestInterstitialAd()
    {
        isInterstitilRequestFailed = false;
        Debug.Log("Request Interstitial");
        Ads?.LoadInterstitial();
    }

    protected override void Update()
    {
        if (isRVAdClosed)
        {
            CheckAndReward();
            isRVAdClosed = false;
        }
        OnRVLoadFailed();
    }

    /// <summary>Seconds until the next request after a failure: 2, 4, 8, 16, 32, then 64.</summary>
    public static float BackOffSeconds(int attempt) => MathF.Pow(2, Math.Min(6, attempt));

    // ---------------- service events ----------------

    private void OnInitializationCompleted()
    {
        Invoke(nameof(RequestInterstitialAd), 2f);
        Invoke(nameof(RequestRewardedAd), 4f);
        var prefs = World.Services.Get<IPreferences>();
        bool consent = (prefs?.GetInt(ConsentPreference, 0) ?? 0) == 1;
        var ads = Ads;
        if (ads == null) return;
        ads.SetConsent(consent);
        ads.SetMetaData("do_not_sell", consent ? "false" : "true");
    }

    private void OnConsentViewLoaded(string type)
    {
        Debug.Log("Consent load success");
        Ads?.ShowConsentView("pre");
    }

    private void OnConsentViewLoadFailed(string type, string error) => Debug.Log("Consent View Failed to load");
    private void OnConsentViewShown(string type) => Debug.Log("Consent View Show Success ");
    private void OnConsentViewDismissed(string type) => Debug.Log("Consent Dismiss ");
    private void OnConsentViewAccepted(string type) => Debug.Log("Consent Accept ");

    private void OnRewardedVideoOpened()
    {
        Debug.Log("Rewarded video opened");
        rvAdOpenedCallbackRegisterd = true;
    }

    private void OnRewardedVideoClosed()
    {
        isRVAdClosed = true;
        RequestRewardedAd();
    }

    private void OnUserRewarded()
    {
        _lastVideoRewarded = true;
        if (isRVAdClosed)
        {
            Deliver(true);
            _lastVideoRewarded = false;
        }
    }

    private void OnRewardedVideoAvailable()
    {
        retryAttempt = 0;
        isRewardRequestFailed = false;
    }

    private void OnRewardedVideoUnavailable()
    {
        isRewardRequestFailed = true;
        retryAttempt++;
        Invoke(nameof(RequestRewardedAd), BackOffSeconds(retryAttempt));
    }

    private void OnRewardedVideoShowFailed(string error)
    {
        Debug.Log("Rewarded video show failed: " + error);
        RequestRewardedAd();
    }

    private void OnRewardedVideoClicked() { }

    private void OnInterstitialLoadFailed(string error)
    {
        isInterstitilRequestFailed = true;
        retryAttempt++;
        Invoke(nameof(RequestInterstitialAd), BackOffSeconds(retryAttempt));
    }

    private void OnInterstitialReady() { }

    // ---------------- app focus and pause ----------------

    protected override void OnApplicationFocus(bool hasFocus)
    {
        if (!hasFocus)
        {
            appFocusOutTime = World.DateTime.Now;
            return;
        }
        bool longAway = AwayMinutes(appFocusOutTime, World.DateTime.Now) > 9;
        if (isInterstitilRequestFailed || longAway) Invoke(nameof(RequestInterstitialAd), 1f);
        if (isRewardRequestFailed || longAway) Invoke(nameof(RequestRewardedAd), 3f);
    }

    /// <summary>Whole minutes between leaving and coming back.</summary>
    public static long AwayMinutes(DateTime left, DateTime back) => (long)Math.Floor((back - left).TotalMinutes);

    protected override void OnApplicationPause(bool pauseStatus)
    {
        Debug.Log("Application paused: " + pauseStatus);
        Ads?.SetPaused(pauseStatus);
    }
}
