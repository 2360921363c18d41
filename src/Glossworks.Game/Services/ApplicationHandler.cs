using Glossworks.Engine;
using Glossworks.Engine.Platform;
using Glossworks.Game.PlayerData;

namespace Glossworks.Game.Services;

/// <summary>When the next daily challenge opens, as the daily-challenge manager reports it.</summary>
public interface IDailyBonusClock
{
    /// <summary>The next daily challenge is due now.</summary>
    bool IsDailyBonusActive();
    /// <summary>Time left until the next daily challenge opens (signed).</summary>
    TimeSpan GetRemainigTime();
}

/// <summary>
/// Looks after the app as a whole: registers the notification channel, saves the player record and
/// schedules the daily-challenge reminders whenever the player leaves, and clears every reminder when
/// the player comes back (so at most one set is pending).
/// </summary>
public sealed class ApplicationHandler : Component
{
    public const string Tag = "ApplicationHandler";
    public const string channelId = "0";
    public const string ReminderTitle = "Daily Challenge Levels are Ready!";
    public const string ReminderText = "Play 3 special levels today and claim your reward!";
    public const string SmallIcon = "small_icon_1";
    public const string LargeIcon = "large_icon_0";

    /// <summary>Days after leaving of the second to fifth reminders.</summary>
    public static readonly int[] LaterReminderDays = { 2, 3, 5, 7 };

    public NotificationChannel? androidNotificationChannel;

    private INotifications? Notifications => World.Services.Get<INotifications>();

    protected override void Awake()
    {
        if (World.FindGameObjectsWithTag(Tag).Length < 2) sceneObject.DontDestroyOnLoad = true;
        else World.DestroyImmediate(sceneObject);
    }

    protected override void Start()
    {
        androidNotificationChannel = new NotificationChannel
        {
            Id = channelId,
            Name = "Default",
            Description = "Generic notifications",
            Importance = NotificationImportance.High,
            CanBypassDnd = false,
            CanShowBadge = true,
            EnableLights = true,
            EnableVibration = true,
            VibrationPattern = null,
            LockScreenVisibility = LockScreenVisibility.Public,
        };
        Notifications?.RegisterChannel(androidNotificationChannel);
    }

    /// <summary>Schedules one notification on the channel and logs its status.</summary>
    public void ScheduleNotification(string title, string body, DateTime fireDate)
    {
        var service = Notifications;
        if (service == null) return;
        var notification = new LocalNotification
        {
            Title = title,
            Text = body,
            SmallIcon = SmallIcon,
            LargeIcon = LargeIcon,
            FireTime = fireDate,
        };
        int id = service.Send(notification, channelId);
        Debug.Log("Notification status = " + service.GetStatus(id));
    }

    protected override void OnApplicationFocus(bool hasFocus)
    {
        if (hasFocus)
        {
            Notifications?.CancelAll();
            return;
        }
        UserDataController.getController().SaveToLocal();
        foreach (var at in ReminderTimes(World.DateTime.Now))
            ScheduleNotification(ReminderTitle, ReminderText, at);
    }

    /// <summary>The five reminder times for leaving at <paramref name="now"/>.</summary>
    public IEnumerable<DateTime> ReminderTimes(DateTime now)
    {
        var clock = FindObjectOfType<IDailyBonusClock>(includeInactive: true);
        bool active;
        TimeSpan remaining;
        if (clock != null)
        {
            active = clock.IsDailyBonusActive();
            remaining = clock.GetRemainigTime();
        }
        else
        {
            // the daily challenge's clock is the record's next challenge time
            var next = UserDataController.getController().userData!.NextDailyBonusTime;
            active = next <= now;
            remaining = next - now;
        }
        yield return active ? now.AddDays(1) : now + remaining;
        foreach (var d in LaterReminderDays) yield return now.AddDays(d);
    }
}
