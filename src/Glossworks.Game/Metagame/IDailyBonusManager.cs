using Glossworks.Engine;

namespace Glossworks.Game.Metagame;

/// <summary>
/// The daily challenge as the level flow sees it: which day it is, how many of its levels are done,
/// counting a finished or skipped level, ending the challenge and leaving it. The challenge's own
/// manager registers itself as the world's <see cref="IDailyBonusManager"/>; until one does,
/// <see cref="NoDailyBonusChallenge"/> answers.
/// </summary>
public interface IDailyBonusManager
{
    /// <summary>The day of the challenge being played (1 for the first challenge).</summary>
    int GetDailyBonusDay();
    /// <summary>Challenge levels done so far in the current challenge.</summary>
    int NumberOfCompletedChallenges();
    bool IsAllLevelsCompleted();
    /// <summary>Counts one more challenge level as done.</summary>
    void OnCompleteLevel();
    /// <summary>The last challenge level is done: the challenge ends.</summary>
    void OnDailyChallengeComplete();
    /// <summary>The player closed the challenge's start screen: it does not start by itself again in this run.</summary>
    void UserExitDailyBonus();
    /// <summary>The next challenge's time has come.</summary>
    bool IsDailyBonusActive() => false;
    /// <summary>The player left the challenge in this run (it is not started by itself).</summary>
    bool HasUserExit() => false;
    /// <summary>The number of the challenge level to play next ("DailyBonusLevels/Level" + number).</summary>
    int GetNextDailyBonusLevel() => throw new InvalidOperationException("No daily challenge is running.");
}

/// <summary>No daily challenge is active: nothing is counted and nothing is left to play.</summary>
public sealed class NoDailyBonusChallenge : IDailyBonusManager
{
    public static readonly NoDailyBonusChallenge Instance = new();

    public int GetDailyBonusDay() => 0;
    public int NumberOfCompletedChallenges() => 0;
    public bool IsAllLevelsCompleted() => true;
    public void OnCompleteLevel() { }
    public void OnDailyChallengeComplete() { }
    public void UserExitDailyBonus() { }
}

public static class DailyBonus
{
    /// <summary>The world's daily challenge, or the inactive one.</summary>
    public static IDailyBonusManager Of(World world) => world.GetSingleton<IDailyBonusManager>() ?? NoDailyBonusChallenge.Instance;
}
