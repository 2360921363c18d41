using Glossworks.Engine;
using Glossworks.Engine.Platform;

namespace Glossworks.Game.Services;

/// <summary>
/// The one entry point for vibration: single pulses no closer than <see cref="minHapticTimeGap"/>, and a
/// repeating pulse (driven from the physics step) while the player paints. The haptics service's global
/// switch decides whether anything is felt; the timing here runs either way.
/// </summary>
public sealed class HapticController : Component
{
    public const string HapticPreference = "HAPTIC";

    private static HapticController? _instance => Singletons.Get<HapticController>();
    public static HapticController? GetInstance() => _instance;

    /// <summary>The repeating pulse is on.</summary>
    public bool isVibrating;
    /// <summary>Seconds between repeating pulses.</summary>
    public float vibrationTimeGap;
    /// <summary>Game time of the last repeating pulse.</summary>
    public float lastVibHapticTime;
    public HapticType vibHapticType = HapticType.LightImpact;
    /// <summary>Minimum seconds between single pulses (an editor setting).</summary>
    public float minHapticTimeGap = 0.1f;
    /// <summary>Game time of the last single pulse.</summary>
    public float lastHapticTime;

    private IHaptics? Service => World.Services.Get<IHaptics>();
    private float Now => Time.inFixedTimeStep ? Time.fixedTime : Time.time;

    protected override void Awake()
    {
        Singletons.Claim(this);
    }

    protected override void OnDestroy() => Singletons.Release(this);

    /// <summary>One pulse of <paramref name="type"/>, unless the last single pulse was less than the minimum gap ago.</summary>
    public void Haptic(HapticType type, bool defaultToRegularVibrate)
    {
        float now = Now;
        if (now - lastHapticTime < minHapticTimeGap - 1e-5f) return; // game time is a float sum; equal gaps count as reached
        lastHapticTime = now;
        Service?.Play(type, defaultToRegularVibrate);
    }

    public void StartVibration(float timeGap, HapticType hapticType)
    {
        vibHapticType = hapticType;
        vibrationTimeGap = timeGap;
        isVibrating = true;
    }

    public void StopVibration()
    {
        isVibrating = false;
        Service?.Stop();
    }

    protected override void FixedUpdate()
    {
        if (!isVibrating) return;
        float now = Now;
        if (now - lastVibHapticTime < vibrationTimeGap - 1e-5f) return;
        lastVibHapticTime = now;
        Service?.Play(vibHapticType, false);
    }

    /// <summary>Whether the "HAPTIC" preference (default 1) says haptics are on.</summary>
    public static bool IsHapticPreferenceOn(IPreferences? prefs) => (prefs?.GetInt(HapticPreference, 1) ?? 1) == 1;
}
