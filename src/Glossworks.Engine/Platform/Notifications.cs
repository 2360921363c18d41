/*
 * The contract for local notifications and the immutable records it takes. A caller registers a
 * channel, sends a notification naming that channel's Id, and keeps the returned identifier to ask
 * for its status later.
 */
namespace Glossworks.Engine.Platform;

public enum NotificationImportance { None, Low, Default, High }
public enum LockScreenVisibility { Secret, Private, Public }
public enum NotificationStatus { Unavailable, Unknown, Scheduled, Delivered }

/// <summary>One notification channel.</summary>
public sealed record NotificationChannel
{
    public string Id { get; init; } = "";
    public string Name { get; init; } = "";
    public string Description { get; init; } = "";
    public NotificationImportance Importance { get; init; } = NotificationImportance.Default;
    public bool CanBypassDnd { get; init; }
    public bool CanShowBadge { get; init; }
    public bool EnableLights { get; init; }
    public bool EnableVibration { get; init; }
    /// <summary>
    /// Null when no pattern is given. Record equality compares this array by reference, so two
    /// channels with equal numbers in separate arrays are not equal.
    /// </summary>
    public long[]? VibrationPattern { get; init; }
    public LockScreenVisibility LockScreenVisibility { get; init; } = LockScreenVisibility.Private;
}

/// <summary>One local notification to fire at a local time.</summary>
public sealed record LocalNotification
{
    public string Title { get; init; } = "";
    public string Text { get; init; } = "";
    public string SmallIcon { get; init; } = "";
    public string LargeIcon { get; init; } = "";
    /// <summary>
    /// Left unset it is DateTime.MinValue, which a comparison with the current time treats as
    /// already due.
    /// </summary>
    public DateTime FireTime { get; init; }
}

public interface INotifications
{
    void RegisterChannel(NotificationChannel channel);
    /// <summary>Schedules the notification on the channel and returns its identifier.</summary>
    int Send(LocalNotification notification, string channelId);
    NotificationStatus GetStatus(int id);
    /// <summary>Cancels every notification, scheduled and shown.</summary>
    void CancelAll();
}
