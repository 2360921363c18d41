using Glossworks.Engine;
using Glossworks.Game.PlayerData;
using Glossworks.Game.Services;

namespace Glossworks.Game.Metagame.DailyChallenge;

/// <summary>
/// The daily challenge: a few special levels once a day, taken in a fixed order by the challenge's day
/// number, and the clock that opens the next challenge one day after the last was completed. One per
/// world, kept across scene loads; a later copy destroys itself. Its day, level count and opening time
/// live in the player record; the queue of levels still to play and the player's choice to leave the
/// challenge live only for the run.
/// </summary>
public sealed class DailyBonusManager : Component, IDailyBonusManager, IDailyBonusClock
{
    /// <summary>Levels per challenge.</summary>
    public int NumLevelsInBonus = 3;
    /// <summary>The daily level numbers in the order they are played ("DailyBonusLevels/Level" + number); set with the scene.</summary>
    public int[] dailyBonusLevels = Array.Empty<int>();
    /// <summary>Level numbers still to play in the current challenge (head first).</summary>
    public Queue<int> newLevels = new();
    /// <summary>The player left the challenge by its close button in this run: it does not start by itself again.</summary>
    public bool UserExit;
    /// <summary>When the app last lost focus (null until it has).</summary>
    public DateTime? appFocusOutTime;

    /// <summary>Time away after which a challenge the player left may start by itself again.</summary>
    public static readonly TimeSpan ReturnAfter = TimeSpan.FromMinutes(5);
    /// <summary>From a completed challenge to the next.</summary>
    public static readonly TimeSpan NextChallengeAfter = TimeSpan.FromDays(1);

    /// <summary>The world's daily challenge manager, or null while none exists.</summary>
    public static DailyBonusManager? instance => Singletons.Get<DailyBonusManager>();

    public static DailyBonusManager GetInstance() =>
        instance ?? throw new InvalidOperationException("No daily challenge manager exists in this world.");

    private UserDataController Controller => UserDataController.getController(World);
    private UserData Record => Controller.userData
        ?? throw new InvalidOperationException("The player record is not loaded.");
    private DateTime Now => World.DateTime.Now;

    protected override void Awake()
    {
        if (!Singletons.Claim(this)) return;
        // the level flow asks the world's daily challenge; one already put in place keeps its place
        if (World.GetSingleton<IDailyBonusManager>() == null) World.SetSingleton<IDailyBonusManager>(this);
    }

    protected override void Start() => newLevels.Clear();

    protected override void OnDestroy()
    {
        if (World.GetSingleton<DailyBonusManager>() != this) return;
        Singletons.Release(this);
        if (World.GetSingleton<IDailyBonusManager>() == this) World.SetSingleton<IDailyBonusManager>(null);
    }

    /// <summary>The next challenge's time has come (local clock).</summary>
    public bool IsDailyBonusActive() => Record.NextDailyBonusTime <= Now;

    /// <summary>Time left until the next challenge opens; zero or negative once it is open.</summary>
    public TimeSpan GetRemainigTime() => Record.NextDailyBonusTime - Now;

    public int GetDailyBonusDay() => Record.dailyBonusLastPlayedDay + 1;

    public int NumberOfCompletedChallenges() => Record.dailyBonusCompletedLevels;

    bool IDailyBonusManager.HasUserExit() => UserExit;

    /// <summary>The number of the challenge level to play next; the queue is filled for today's challenge when empty.</summary>
    public int GetNextDailyBonusLevel()
    {
        if (newLevels.Count == 0) FillForToday();
        return newLevels.Peek();
    }

    private void FillForToday()
    {
        if (dailyBonusLevels.Length == 0) throw new InvalidOperationException("The daily level order is not set.");
        int perChallenge = Math.Max(1, NumLevelsInBonus);
        int count = dailyBonusLevels.Length;
        long start = (long)perChallenge * (GetDailyBonusDay() - 1);
        for (int i = 0; i < perChallenge; i++)
        {
            long at = ((start + i) % count + count) % count;
            newLevels.Enqueue(dailyBonusLevels[at]);
        }
        // levels done today, also in an earlier run; a record claiming more keeps the last level to play
        int done = Math.Clamp(Record.dailyBonusCompletedLevels, 0, perChallenge - 1);
        for (int i = 0; i < done; i++) newLevels.Dequeue();
    }

    /// <summary>The level being played is done (cleared or skipped).</summary>
    public void OnCompleteLevel()
    {
        // a level counted before any was asked for is still one of today's
        if (newLevels.Count == 0 && dailyBonusLevels.Length > 0) FillForToday();
        newLevels.TryDequeue(out _);
        var u = Record;
        u.dailyBonusCompletedLevels += 1;
        Controller.SaveToLocal();
    }

    public bool IsAllLevelsCompleted() => newLevels.Count == 0;

    /// <summary>The challenge is done: the next opens a day from now on the next day number.</summary>
    public void OnDailyChallengeComplete()
    {
        newLevels.Clear();
        var u = Record;
        u.NextDailyBonusTime = Now + NextChallengeAfter;
        u.dailyBonusLastPlayedDay += 1;
        u.dailyBonusCompletedLevels = 0;
        Controller.SaveToLocal();
    }

    public void UserExitDailyBonus() => UserExit = true;

    protected override void OnApplicationFocus(bool hasFocus)
    {
        if (!hasFocus)
        {
            appFocusOutTime = Now;
            return;
        }
        if (appFocusOutTime is { } left && Now - left >= ReturnAfter) UserExit = false;
        appFocusOutTime = null;
    }
}
