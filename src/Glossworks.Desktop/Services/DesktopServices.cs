using Glossworks.Engine;
using Glossworks.Engine.Platform;
using Glossworks.Engine.Storage;
using Glossworks.Game.Services;
using Raylib_cs;

namespace Glossworks.Desktop.Services;

/// <summary>
/// The desktop's outside services, installed on a world at start-up. The host calls <see cref="Pump"/>
/// once per frame before stepping the world (service events are raised there, between frames),
/// <see cref="HandleInput"/> before feeding the pointer to the game (an open overlay takes it), and
/// <see cref="Draw"/> after the game's frame is drawn.
/// </summary>
public sealed class DesktopServices : IDisposable
{
    public required DesktopServiceSettings Settings { get; init; }
    public required GameSettings GameSettings { get; init; }
    public required SimulatedAdMediation Ads { get; init; }
    public required AnalyticsFile AnalyticsFile { get; init; }
    public required LocalLeaderboard Leaderboard { get; init; }
    public required FileNotifications Notifications { get; init; }
    public required DesktopHaptics Haptics { get; init; }
    public required HttpNetwork Network { get; init; }
    public required XdgLinkOpener Links { get; init; }
    public required DesktopAppInfo AppInfo { get; init; }
    public required DesktopQualitySettings Quality { get; init; }
    public required ServiceOverlays Overlays { get; init; }

    /// <summary>
    /// Builds every stand-in on <paramref name="dataFolder"/> and installs them (and the game settings)
    /// on the world. Install the storage services first: the game settings are read from their settings
    /// file, and the preferences are theirs. <paramref name="gameSeconds"/> paces the simulated video
    /// (the world's game time by default, so that a time scale speeds it up). <paramref name="read"/> holds the
    /// settings when they were read beforehand (off the main thread).
    /// </summary>
    public static DesktopServices Install(World world, string dataFolder, Func<double>? gameSeconds = null, PreparedSettings? read = null)
    {
        var log = world.Log;
        var settings = read?.Desktop ?? DesktopServiceSettings.Load(dataFolder, log);
        GameSettings game;
        if (read?.Game is { } g) GameSettings.Install(world, game = g);
        else game = GameSettings.LoadAndInstall(world);
        Func<DateTime> now = () => world.DateTime.Now;
        var analytics = new AnalyticsFile(dataFolder, now, log);
        var ads = new SimulatedAdMediation(settings.SimulatedAds, gameSeconds ?? (() => world.Clock.time), log);
        var board = new LocalLeaderboard(dataFolder, log);
        var s = new DesktopServices
        {
            Settings = settings,
            GameSettings = game,
            Ads = ads,
            AnalyticsFile = analytics,
            Leaderboard = board,
            Notifications = new FileNotifications(dataFolder, now, log),
            Haptics = new DesktopHaptics(log),
            Network = new HttpNetwork(settings.Offline),
            Links = new XdgLinkOpener(log),
            AppInfo = new DesktopAppInfo(settings.Device),
            Quality = new DesktopQualitySettings(),
            Overlays = new ServiceOverlays(ads, board),
        };
        var map = world.Services;
        map.Set<IAdMediationService>(s.Ads);
        map.Set<IEventLog>(new JsonLinesEventLog(analytics));
        map.Set<IProgressionTracker>(new JsonLinesProgressionTracker(analytics));
        map.Set<IAttributionService>(new JsonLinesAttribution(analytics));
        map.Set<ILeaderboard>(s.Leaderboard);
        map.Set<INotifications>(s.Notifications);
        map.Set<IHaptics>(s.Haptics);
        map.Set<INetwork>(s.Network);
        map.Set<ILinkOpener>(s.Links);
        map.Set<IAppInfo>(s.AppInfo);
        map.Set<IQualitySettings>(s.Quality);
        return s;
    }

    /// <summary>The desktop's and the game's settings, read from the data folder and its settings file.</summary>
    /// <summary>Both settings, read without touching a world (<see cref="DesktopServiceSettings.Load"/> and <see cref="GameSettings.From"/> are safe on a worker thread).</summary>
    public sealed record PreparedSettings(DesktopServiceSettings Desktop, GameSettings Game);

    /// <summary>Raises the services' due events; call between frames on the main thread.</summary>
    public void Pump()
    {
        Ads.Pump();
        Leaderboard.Pump();
    }

    /// <summary>Lets an open overlay take the pointer and back keys; true when the game must not see them.</summary>
    public bool HandleInput(Rectangle viewport) => Overlays.HandleInput(viewport);

    public void Draw(Rectangle viewport) => Overlays.Draw(viewport);

    public void Dispose() => AnalyticsFile.Dispose();
}
