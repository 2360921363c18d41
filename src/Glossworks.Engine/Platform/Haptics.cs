namespace Glossworks.Engine.Platform;

public enum HapticType { Selection, Success, Warning, Failure, LightImpact, MediumImpact, HeavyImpact, RigidImpact, SoftImpact }

/// <summary>Haptic pulses with a global switch: while it is off the service plays nothing.</summary>
public interface IHaptics
{
    bool Enabled { get; set; }
    /// <summary>Plays one haptic of the type; <paramref name="defaultToRegularVibrate"/> falls back to a plain vibration on devices without haptics.</summary>
    void Play(HapticType type, bool defaultToRegularVibrate);
    /// <summary>Stops any continuous haptic.</summary>
    void Stop();
}
