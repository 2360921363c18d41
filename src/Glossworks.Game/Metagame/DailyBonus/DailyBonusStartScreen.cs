using System.Globalization;
using Glossworks.Engine;
using Glossworks.Engine.Ui;
using Glossworks.Game.GameFlow;
using Glossworks.Game.Screens.GamePlay;
using Glossworks.Game.Screens.Settings;
using Glossworks.Game.Services;

namespace Glossworks.Game.Metagame.DailyChallenge;

/// <summary>
/// The daily challenge's start screen: the day, one marker per level (the one being played and those
/// done), a progress bar, and either the play button or, while no challenge is open, the countdown.
/// </summary>
public sealed class DailyBonusStartScreen : Component
{
    public Text? DayText;
    public CustomDoubleToggle[] CurrentPlaying = Array.Empty<CustomDoubleToggle>();
    public CustomDoubleToggle[] Completed = Array.Empty<CustomDoubleToggle>();
    public Slider? SLiderBar;
    public Button? PlayBtn;
    public SceneObject? TimerBase;
    public Text? TimeText;
    /// <summary>The home panel shown again when the screen is closed without an open challenge.</summary>
    public SceneObject? HomeUI;

    private static DailyBonusManager? Daily => DailyBonusManager.instance;

    protected override void Start()
    {
        var daily = Daily;
        if (daily == null) return;
        if (DayText != null) DayText.text = "DAY " + daily.GetDailyBonusDay().ToString(CultureInfo.InvariantCulture);
        if (daily.IsDailyBonusActive())
        {
            int done = daily.NumberOfCompletedChallenges();
            if (done >= 0 && done < CurrentPlaying.Length) CurrentPlaying[done].OnPlayingToggle();
            if (SLiderBar != null) SLiderBar.value = done;
            for (int i = 0; i < Math.Min(done, Completed.Length); i++) Completed[i].OnCompleteToggle();
            TimerBase?.SetActive(false);
        }
        else PlayBtn?.sceneObject.SetActive(false);
    }

    protected override void Update()
    {
        var daily = Daily;
        if (daily == null) return;
        if (daily.IsDailyBonusActive())
        {
            TimerBase?.SetActive(false);
            PlayBtn?.sceneObject.SetActive(true);
        }
        else if (TimeText != null) TimeText.text = "Available In " + FormatCountdown(daily.GetRemainigTime());
    }

    /// <summary>Hours, minutes and seconds of the time left, two digits each; whole days are not shown.</summary>
    public static string FormatCountdown(TimeSpan left)
    {
        if (left < TimeSpan.Zero) left = TimeSpan.Zero;
        return new DateTime(left.Ticks % TimeSpan.TicksPerDay).ToString("HH:mm:ss", CultureInfo.InvariantCulture);
    }

    public void OnPlayClick() => Analytics.LogEvent(World, AnalyticsEvents.DailyBonusStartStartPlay);

    public void OnCloseClick()
    {
        var daily = Daily;
        if (daily != null && daily.IsDailyBonusActive())
        {
            Analytics.LogEvent(World, AnalyticsEvents.DailyBonusStartClose);
            GameManager._instance?.EndDailyBonus();
            FindObjectOfType<GamePlayUI>()?.OnNextLevelClick();
            return;
        }
        sceneObject.SetActive(false);
        HomeUI?.SetActive(true);
    }
}
