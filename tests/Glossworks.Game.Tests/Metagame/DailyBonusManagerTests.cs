/*
 * Exercises the daily challenge's manager without playing levels: which level numbers a day hands
 * out, when the next challenge opens and how long a player's exit holds. Each test starts a
 * DailyRun, which can seed the player record, keeps it in a folder and creates the manager.
 * Progress is made by pairing GetNextDailyBonusLevel with OnCompleteLevel, and
 * OnDailyChallengeComplete closes the day. The tests move the clock by assigning Now, and a second
 * DailyRun on the same folder imitates an app restart, so what it sees must have been saved.
 */
using Glossworks.Content.Data;
using Glossworks.Engine;
using Glossworks.Engine.Storage;
using Glossworks.Game.Metagame;
using Glossworks.Game.Metagame.DailyChallenge;
using Glossworks.Game.PlayerData;
using Glossworks.Game.Services;

namespace Glossworks.Game.Tests.Metagame;

/// <summary>One app run: a world on a save folder that outlives it, its player record and the daily challenge's manager.</summary>
internal sealed class DailyRun : IDisposable
{
    public static readonly DateTime Start = new(2026, 6, 1, 20, 0, 0, DateTimeKind.Local);
    public HeadlessHost Host { get; }
    public DailyBonusManager Daily { get; }
    public string Folder { get; }
    /// <summary>
    /// True only for a run that made up its own folder; a run handed a folder must leave it for its
    /// owner to delete.
    /// </summary>
    private readonly bool _ownsFolder;

    /// <summary>
    /// Storage is installed before the controller initializes, so the record comes from this run's
    /// folder. Edits made by record are saved before the manager is created, so memory and disk
    /// agree when it starts.
    /// </summary>
    public DailyRun(string? folder = null, DateTime? now = null, Action<UserData>? record = null)
    {
        _ownsFolder = folder == null;
        Folder = folder ?? Path.Combine(Path.GetTempPath(), "glossworks-daily-" + Guid.NewGuid().ToString("N"));
        Host = new HeadlessHost(now: now ?? Start);
        Host.World.MakeCurrent();
        StorageServices.Install(Host.World, DataFolder.Resolve(Folder));
        var controller = UserDataController.getController(Host.World);
        controller.initialize();
        if (record != null)
        {
            record(controller.userData!);
            controller.SaveToLocal();
        }
        Daily = (DailyBonusManager)Host.World.CreateObject("DailyBonusManager")
            .AddComponent(new DailyBonusManager { dailyBonusLevels = LevelTables.dailyBonusLevels });
        Host.Step();
    }

    public World World => Host.World;
    public UserData User => UserDataController.getController(World).userData!;
    public DateTime Now { get => Host.DateTime.Now; set => Host.DateTime.Now = value; }

    /// <summary>Takes each level of the challenge in turn as the level flow does (load, then count it) until all are done.</summary>
    public List<int> PlayChallenge()
    {
        var played = new List<int>();
        // The count test forces one request even when the last challenge is finished, because that
        // request is what replaces the old queue with the next day's.
        while (!Daily.IsAllLevelsCompleted() || played.Count == 0)
        {
            played.Add(Daily.GetNextDailyBonusLevel());
            Daily.OnCompleteLevel();
            // Keeps a manager that never reports completion from hanging the test run; a full
            // challenge has three levels.
            if (played.Count > 10) throw new InvalidOperationException("The challenge never ends.");
        }
        return played;
    }

    public void Dispose()
    {
        // With two runs on one folder, the using declarations dispose the second first, so the
        // owner deletes last. A folder that cannot be deleted is left behind rather than failing
        // the test.
        if (!_ownsFolder) return;
        try { Directory.Delete(Folder, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}

public class DailyBonusManagerTests
{
    /// <summary>
    /// Entry 3 × daysDone starts the day, counted from 0 and wrapped at 92. For 61 days, 183 − 92 =
    /// 91 is the last entry, 21; the next two wrap to entries 0 and 1, which are 83 and 84.
    /// </summary>
    [Theory]
    [InlineData(0, new[] { 83, 84, 85 })]
    [InlineData(1, new[] { 86, 87, 88 })]
    [InlineData(3, new[] { 92, 73, 74 })]
    [InlineData(10, new[] { 61, 62, 63 })]
    [InlineData(30, new[] { 20, 21, 83 })]   // the order wraps around after 92 entries
    [InlineData(61, new[] { 21, 83, 84 })]  // and on the second time round it shifts by one
    public void Each_day_plays_the_next_three_entries_of_the_daily_order(int daysDone, int[] expected)
    {
        using var run = new DailyRun(record: u => u.dailyBonusLastPlayedDay = daysDone);
        Assert.Equal(daysDone + 1, run.Daily.GetDailyBonusDay());
        Assert.Equal(expected, run.PlayChallenge());
        Assert.Equal(3, run.Daily.NumberOfCompletedChallenges());
    }

    [Fact]
    public void The_next_level_stays_until_it_is_counted()
    {
        using var run = new DailyRun();
        Assert.Equal(83, run.Daily.GetNextDailyBonusLevel());
        // Asking is repeatable; only OnCompleteLevel moves on.
        Assert.Equal(83, run.Daily.GetNextDailyBonusLevel());
        run.Daily.OnCompleteLevel();
        Assert.Equal(84, run.Daily.GetNextDailyBonusLevel());
        Assert.False(run.Daily.IsAllLevelsCompleted());
    }

    [Fact]
    public void A_level_counted_before_any_was_asked_for_is_the_first_of_the_day()
    {
        using var run = new DailyRun();
        // Nothing has been asked for yet, so the counting itself has to set up the day's queue and
        // use up 83.
        run.Daily.OnCompleteLevel();
        Assert.False(run.Daily.IsAllLevelsCompleted());
        Assert.Equal(84, run.Daily.GetNextDailyBonusLevel());
        Assert.Equal(1, run.User.dailyBonusCompletedLevels);
    }

    /// <summary>
    /// The stored count acts as if limited to 0 through 2: 7 resumes like 2 and −2 like 0, so at
    /// least the last level remains.
    /// </summary>
    [Theory]
    [InlineData(1, new[] { 84, 85 })]
    [InlineData(2, new[] { 85 })]
    [InlineData(7, new[] { 85 })]     // a record counting more than a challenge holds still has its last level to play
    [InlineData(-2, new[] { 83, 84, 85 })]
    public void A_challenge_resumes_at_the_level_after_those_done_in_an_earlier_run(int doneBefore, int[] expected)
    {
        using var run = new DailyRun(record: u => u.dailyBonusCompletedLevels = doneBefore);
        Assert.Equal(expected, run.PlayChallenge());
    }

    [Fact]
    public void Quitting_after_the_first_level_and_restarting_plays_the_second_of_the_day()
    {
        using var first = new DailyRun(record: u => u.dailyBonusLastPlayedDay = 1);
        Assert.Equal(86, first.Daily.GetNextDailyBonusLevel());
        first.Daily.OnCompleteLevel();

        // The first run is still open, so the second learns of the counted level only if
        // OnCompleteLevel wrote it to the folder.
        using var second = new DailyRun(folder: first.Folder);
        Assert.Equal((2, 1), (second.Daily.GetDailyBonusDay(), second.Daily.NumberOfCompletedChallenges()));
        Assert.Equal(new[] { 87, 88 }, second.PlayChallenge());
    }

    /// <summary>
    /// At 0 seconds the challenge is already due. The remaining time is not cut off at zero: a day
    /// overdue reads −86400 s.
    /// </summary>
    [Theory]
    [InlineData(-86400, true)]
    [InlineData(-1, true)]
    [InlineData(0, true)]
    [InlineData(1, false)]
    [InlineData(1800, false)]
    public void The_challenge_is_due_from_its_opening_time_on_the_local_clock(int secondsUntilOpen, bool due)
    {
        using var run = new DailyRun(record: u => u.NextDailyBonusTime = DailyRun.Start.AddSeconds(secondsUntilOpen));
        var clock = run.Daily;
        Assert.Equal(due, clock.IsDailyBonusActive());
        Assert.Equal(TimeSpan.FromSeconds(secondsUntilOpen), clock.GetRemainigTime());
    }

    [Fact]
    public void A_new_player_waits_half_an_hour_for_the_first_challenge()
    {
        using var run = new DailyRun();
        Assert.False(run.Daily.IsDailyBonusActive());
        Assert.Equal(TimeSpan.FromMinutes(30), run.Daily.GetRemainigTime());
        run.Now = DailyRun.Start.AddMinutes(30);
        Assert.True(run.Daily.IsDailyBonusActive());
    }

    [Fact]
    public void Completing_at_eight_pm_opens_the_next_challenge_at_eight_pm_the_next_day_and_saves_it()
    {
        using var run = new DailyRun(record: u => u.NextDailyBonusTime = DailyRun.Start.AddHours(-3));
        // The levels are played at 19:35 but completion is reported at 20:00; together with the
        // 17:00 opening this shows that the 24 hours count from the OnDailyChallengeComplete call.
        run.Now = DailyRun.Start.AddMinutes(-25);
        run.PlayChallenge();
        run.Now = DailyRun.Start;
        run.Daily.OnDailyChallengeComplete();

        Assert.Equal((2, 0), (run.Daily.GetDailyBonusDay(), run.Daily.NumberOfCompletedChallenges()));
        Assert.Equal(DailyRun.Start.AddDays(1), run.User.NextDailyBonusTime);
        Assert.False(run.Daily.IsDailyBonusActive());
        run.Now = DailyRun.Start.AddSeconds(1);
        Assert.Equal(new TimeSpan(23, 59, 59), run.Daily.GetRemainigTime());
        run.Now = DailyRun.Start.AddDays(1).AddSeconds(-1);
        Assert.False(run.Daily.IsDailyBonusActive());
        run.Now = DailyRun.Start.AddDays(1);
        Assert.True(run.Daily.IsDailyBonusActive());

        using var restarted = new DailyRun(folder: run.Folder, now: DailyRun.Start.AddHours(2));
        Assert.Equal((2, 0), (restarted.Daily.GetDailyBonusDay(), restarted.Daily.NumberOfCompletedChallenges()));
        Assert.Equal(TimeSpan.FromHours(22), restarted.Daily.GetRemainigTime());
        Assert.Equal(new[] { 86, 87, 88 }, run.PlayChallenge());   // the finished day's queue gives way to the next day's
    }

    /// <summary>
    /// Completion at 20:00 fixes the opening 24 hours later, so moving the clock by h hours leaves
    /// 24 − h: 24 + 2 = 26 and 24 − 30 = −6.
    /// </summary>
    [Theory]
    [InlineData(-2, 26, false)]      // set back: the countdown grows by as much
    [InlineData(30, -6, true)]       // set forward past the opening: the challenge opens early
    public void A_clock_moved_after_completion_is_trusted_as_it_is(int hoursMoved, int hoursLeft, bool due)
    {
        using var run = new DailyRun();
        run.PlayChallenge();
        run.Daily.OnDailyChallengeComplete();
        run.Now = DailyRun.Start.AddHours(hoursMoved);
        Assert.Equal(TimeSpan.FromHours(hoursLeft), run.Daily.GetRemainigTime());
        Assert.Equal(due, run.Daily.IsDailyBonusActive());
    }

    [Fact]
    public void Missed_days_cost_nothing_the_day_only_grows_with_a_completed_challenge()
    {
        // Nine days overdue still gives day 5: four finished days skip 12 entries, and entries 12
        // to 14 are 75 to 77.
        using var run = new DailyRun(record: u => { u.dailyBonusLastPlayedDay = 4; u.NextDailyBonusTime = DailyRun.Start.AddDays(-9); });
        Assert.True(run.Daily.IsDailyBonusActive());
        Assert.Equal(5, run.Daily.GetDailyBonusDay());
        Assert.Equal(new[] { 75, 76, 77 }, run.PlayChallenge());
    }

    /// <summary>
    /// The limit is inclusive: 300 s away clears the exit, 299 s keeps it.
    /// </summary>
    [Theory]
    [InlineData(62 * 60, false)]
    [InlineData(5 * 60, false)]
    [InlineData(5 * 60 - 1, true)]
    [InlineData(10, true)]
    public void Leaving_the_challenge_holds_until_the_app_was_away_five_minutes(int secondsAway, bool stillLeft)
    {
        using var run = new DailyRun();
        run.Daily.UserExitDailyBonus();
        Assert.True(run.Daily.UserExit);
        run.Host.Focus(false);
        run.Now = DailyRun.Start.AddSeconds(secondsAway);
        run.Host.Focus(true);
        Assert.Equal(stillLeft, run.Daily.UserExit);
    }

    [Fact]
    public void Regaining_focus_without_having_lost_it_keeps_the_players_choice()
    {
        using var run = new DailyRun();
        run.Daily.UserExitDailyBonus();
        run.Now = DailyRun.Start.AddHours(3);
        // Without a preceding loss of focus there is no start to measure from, so three hours on
        // the clock clear nothing.
        run.Host.Focus(true);
        Assert.True(run.Daily.UserExit);
    }

    [Fact]
    public void One_manager_per_world_it_survives_scene_loads_and_serves_the_level_flow()
    {
        using var run = new DailyRun();
        Assert.Same(run.Daily, DailyBonusManager.GetInstance());
        Assert.Same(run.Daily, DailyBonus.Of(run.World));
        Assert.True(run.Daily.sceneObject.DontDestroyOnLoad);

        var copy = run.World.CreateObject("DailyBonusManager").AddComponent<DailyBonusManager>();
        // No step runs before this check, so the copy has to destroy itself while it is being
        // added, leaving the first instance in place.
        Assert.True(copy.IsDestroyed);
        Assert.Same(run.Daily, DailyBonusManager.GetInstance());

        run.World.Scenes.Register("Empty", _ => { });
        // The empty scene brings no manager of its own, so the one found afterwards is the one
        // that was kept.
        run.World.Scenes.LoadSceneNow("Empty");
        Assert.False(run.Daily.IsDestroyed);
        Assert.Same(run.Daily, DailyBonus.Of(run.World));
    }
}
