using Glossworks.Engine;
using Glossworks.Engine.Platform;

namespace Glossworks.Desktop.Services;

/// <summary>What the sponsor card shows while a simulated video plays.</summary>
public sealed class SponsorCardState
{
    public required string Sponsor { get; init; }
    public required double Length { get; init; }
    public double Elapsed { get; internal set; }
    /// <summary>The countdown has ended: closing now earns the reward.</summary>
    public bool Completed { get; internal set; }
    public double Remaining => Math.Max(0, Length - Elapsed);
    public double Progress => Length <= 0 ? 1 : Math.Clamp(Elapsed / Length, 0, 1);
}

/// <summary>
/// The desktop's ad mediation service: a simulated rewarded video shown as an in-window sponsor card.
/// Videos load after a delay and are found with the fill rate; a shown video opens, counts down, rewards
/// when it ends and closes when the player presses the close button (early: no reward). Every event is
/// queued and raised by <see cref="Pump"/>, which the host calls on the main thread between frames.
/// </summary>
public sealed class SimulatedAdMediation : IAdMediationService
{
    private sealed record Pending(double Due, int NotBeforePump, Action Raise);

    private readonly SimulatedAdSettings _settings;
    private readonly Func<double> _now;
    private readonly DebugLog _log;
    private readonly Random _random;
    private readonly List<Pending> _queue = new();
    private int _pumps;
    private bool _initialized;
    private bool _rewardedReady;
    private bool _rewardedLoading;
    private bool _interstitialLoading;
    private double _lastAdvance = double.NaN;
    private bool _paused;

    public SimulatedAdMediation(SimulatedAdSettings settings, Func<double> now, DebugLog log)
    {
        _settings = settings;
        _now = now;
        _log = log;
        _random = new Random(settings.Seed);
    }

    public AdMediationEvents Events { get; } = new();

    /// <summary>The card on screen, or null.</summary>
    public SponsorCardState? Card { get; private set; }
    public bool IsShowing => Card != null;
    public SimulatedAdSettings Settings => _settings;

    // ---------------- service calls ----------------

    public void SetClientSideRewardCallbacks(bool on) => _log.Log("[ads] client-side reward callbacks " + (on ? "on" : "off"));
    public string GetAdvertisingId() => "00000000-0000-0000-0000-000000000000";
    public void ValidateIntegration() => _log.Log("[ads] simulated mediation: integration valid");

    public void Initialize(string appKey)
    {
        if (_initialized) return;
        _initialized = true;
        _log.Log("[ads] simulated mediation initialising");
        Enqueue(0.3, () =>
        {
            Events.RaiseInitializationCompleted();
            StartRewardedLoad();
        });
    }

    public void SetConsent(bool consent) => _log.Log("[ads] consent " + consent);
    public void SetMetaData(string key, string value) => _log.Log($"[ads] meta-data {key} = {value}");
    public void ShowConsentView(string type) => _log.Log("[ads] consent view '" + type + "' (none on the desktop)");
    public bool IsRewardedVideoAvailable() => _rewardedReady && Card == null;

    public void ShowRewardedVideo()
    {
        if (!IsRewardedVideoAvailable())
        {
            Enqueue(0, () => Events.RaiseRewardedVideoShowFailed("no video ready"));
            return;
        }
        _rewardedReady = false;
        if (Roll(_settings.ShowFailRate))
        {
            _log.Log("[ads] simulated show failure");
            Enqueue(0, () => Events.RaiseRewardedVideoShowFailed("simulated show failure"));
            StartRewardedLoad();
            return;
        }
        if (Roll(_settings.NeverOpensRate))
        {
            _log.Log("[ads] simulated video that never opens");
            StartRewardedLoad();
            return;
        }
        Card = new SponsorCardState { Sponsor = _settings.Sponsor, Length = _settings.AdLengthSeconds };
        _lastAdvance = _now();
        Enqueue(0, Events.RaiseRewardedVideoOpened);
    }

    public void LoadInterstitial()
    {
        if (_interstitialLoading) return;
        _interstitialLoading = true;
        Enqueue(_settings.LoadDelaySeconds, () =>
        {
            _interstitialLoading = false;
            if (Roll(_settings.FillRate)) Events.RaiseInterstitialReady();
            else Events.RaiseInterstitialLoadFailed("simulated no fill");
        });
    }

    public void SetPaused(bool paused) => _paused = paused;

    // ---------------- the card ----------------

    /// <summary>The player pressed the close button.</summary>
    public void CloseCard()
    {
        var card = Card;
        if (card == null) return;
        Card = null;
        _log.Log(card.Completed ? "[ads] video closed after the reward" : "[ads] video closed early: no reward");
        Enqueue(0, Events.RaiseRewardedVideoClosed);
        if (card.Completed)
        {
            if (_settings.RewardTiming == RewardTiming.WithClose) Enqueue(0, Events.RaiseRewardedVideoRewarded);
            else if (_settings.RewardTiming == RewardTiming.AfterCloseFrame) Enqueue(0, Events.RaiseRewardedVideoRewarded, pumpsLater: 1);
        }
        StartRewardedLoad();
    }

    /// <summary>The player pressed the card itself.</summary>
    public void ClickCard()
    {
        if (Card != null) Enqueue(0, Events.RaiseRewardedVideoClicked);
    }

    // ---------------- between frames ----------------

    /// <summary>Advances the card's countdown and raises every event that is due. Main thread, between frames.</summary>
    public void Pump()
    {
        _pumps++;
        double now = _now();
        if (Card is { } card && !_paused)
        {
            if (!double.IsNaN(_lastAdvance)) card.Elapsed += Math.Max(0, now - _lastAdvance);
            if (!card.Completed && card.Elapsed >= card.Length)
            {
                card.Completed = true;
                _log.Log("[ads] video watched to the end");
                if (_settings.RewardTiming == RewardTiming.BeforeClose) Enqueue(0, Events.RaiseRewardedVideoRewarded);
            }
        }
        _lastAdvance = now;

        // events raised here may queue more; those wait for their own time (or a later pump)
        if (_queue.Count == 0) return; // the usual case, pumped every frame: no garbage
        var due = _queue.Where(p => p.Due <= now && p.NotBeforePump <= _pumps).ToList();
        foreach (var p in due) _queue.Remove(p);
        foreach (var p in due) p.Raise();
    }

    private void StartRewardedLoad()
    {
        if (_rewardedLoading || _rewardedReady) return;
        _rewardedLoading = true;
        Enqueue(_settings.LoadDelaySeconds, () =>
        {
            _rewardedLoading = false;
            if (Roll(_settings.FillRate))
            {
                _rewardedReady = true;
                Events.RaiseRewardedVideoAvailable();
            }
            else
            {
                Events.RaiseRewardedVideoUnavailable();
                // the service keeps trying by itself
                Enqueue(_settings.LoadDelaySeconds, StartRewardedLoad);
            }
        });
    }

    private void Enqueue(double delay, Action raise, int pumpsLater = 0) =>
        _queue.Add(new Pending(_now() + delay, _pumps + 1 + pumpsLater, raise));

    private bool Roll(double chance) => chance >= 1 || (chance > 0 && _random.NextDouble() < chance);
}
