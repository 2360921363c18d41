using System.Numerics;
using Glossworks.Desktop.Services;
using Glossworks.Engine;
using Glossworks.Engine.Platform;
using Glossworks.Engine.Ui;
using Glossworks.Game.Screens.GamePlay;
using Glossworks.Game.Services;

namespace Glossworks.Desktop.Autoplay;

/// <summary>
/// What the autoplay driver does once a level has ended: on the level-clear screen it takes each video
/// offer at random or declines it, watches an accepted simulated video to its end and closes it, then
/// goes on to the next level. It answers with the point to tap, or none while there is nothing to press.
/// </summary>
public sealed class LevelClearAutoplay
{
    /// <summary>Seconds a button must have been showing before it is tapped (it slides or grows in first).</summary>
    public const float SettleSeconds = 0.6f;

    private readonly World _world;
    private readonly Random _random;
    private readonly double _acceptChance;
    private readonly HashSet<SceneObject> _decided = new();
    private readonly Dictionary<SceneObject, float> _seenAt = new();
    private GamePlayUI? _screen;

    /// <param name="acceptChance">Chance of taking a video offer (0 declines all, 1 takes all).</param>
    public LevelClearAutoplay(World world, int seed, double acceptChance = 0.5)
    {
        _world = world;
        _random = new Random(seed);
        _acceptChance = acceptChance;
    }

    /// <summary>Chance of taking a video offer.</summary>
    public double AcceptChance => _acceptChance;

    /// <summary>Offers taken so far, by button name (for the run's report).</summary>
    public List<string> Accepted { get; } = new();

    private float Now => _world.Clock.time;

    /// <summary>A scene is being left: lets go of its screen and buttons (the next screen starts afresh anyway).</summary>
    public void ForgetLeftScene()
    {
        _screen = null;
        _decided.Clear();
        _seenAt.Clear();
    }

    /// <summary>The point to tap now, or null to wait.</summary>
    public Vector2? Next(GamePlayUI? screen)
    {
        if (!ReferenceEquals(screen, _screen))
        {
            _screen = screen;
            _decided.Clear();
            _seenAt.Clear();
        }
        if (WatchingVideo()) return null;
        if (screen == null || screen.IsDestroyed || screen.GameCompleteUI == null || !screen.GameCompleteUI.sceneObject.activeInHierarchy)
            return null;

        // a video offer: take it or leave it, once per offer
        foreach (var offer in new Component?[] { screen.mystery2xButton, screen.mystery3xButton, screen.ExoticLevel2xRewardBtn })
            if (Offer(offer?.sceneObject) is { } at) return at;
        if (Offer(screen.AwsomeFrameButton) is { } frameAt) return frameAt;

        // the ways on
        foreach (var way in new Button?[] { screen.ContinueButton, screen.ChestRoomButton, screen.ExoticLevelnoThanksBtn, screen.NextLevelButton })
        {
            if (way == null || !Settled(way.sceneObject) || !way.IsInteractable()) continue;
            if (way == screen.ExoticLevelnoThanksBtn && way.transform.localScale.X < 0.99f) continue;
            // an undecided offer still showing is decided first (the way on under it shows a second later)
            if (way == screen.NextLevelButton && Undecided(screen)) continue;
            if (OnScreen(way.sceneObject) is { } at) return at;
        }
        return null;
    }

    private bool Undecided(GamePlayUI s) =>
        new[] { s.mystery2xButton?.sceneObject, s.mystery3xButton?.sceneObject, s.AwsomeFrameButton, s.ExoticLevel2xRewardBtn?.sceneObject }
            .Any(o => o != null && o.activeInHierarchy && !_decided.Contains(o));

    private Vector2? Offer(SceneObject? button)
    {
        if (button == null || !Settled(button) || _decided.Contains(button) || OnScreen(button) is not { } at) return null;
        _decided.Add(button);
        if (_random.NextDouble() >= _acceptChance) return null;
        Accepted.Add(button.name);
        return at;
    }

    /// <summary>Whether the object has been showing for a moment (first seen now starts the wait).</summary>
    private bool Settled(SceneObject o)
    {
        if (!o.activeInHierarchy)
        {
            _seenAt.Remove(o);
            return false;
        }
        if (!_seenAt.TryGetValue(o, out var since))
        {
            _seenAt[o] = Now;
            return false;
        }
        return Now - since >= SettleSeconds;
    }

    /// <summary>While a video plays (or its result is still on the way) nothing is pressed; a finished simulated video is closed.</summary>
    public bool WatchingVideo()
    {
        if (_world.Services.Get<IAdMediationService>() is SimulatedAdMediation ads && ads.Card is { } card)
        {
            // the close control: pressed once the countdown has ended, so the reward is earned
            if (card.Completed) ads.CloseCard();
            return true;
        }
        return MediationManager.GetInstance()?.IsShowPending == true;
    }

    /// <summary>The centre of the button when it lies on the screen (the bottom areas wait below it before they slide in).</summary>
    private Vector2? OnScreen(SceneObject o)
    {
        if (o.GetComponent<RectTransform>()?.ScreenCenter() is not { } c) return null;
        return c.X >= 0 && c.Y >= 0 && c.X <= _world.Input.screenWidth && c.Y <= _world.Input.screenHeight ? c : null;
    }
}
