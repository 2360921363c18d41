namespace Glossworks.Engine.Platform;

/// <summary>Leaderboard: sign in, report a score, show its screen.</summary>
public interface ILeaderboard
{
    bool IsAuthenticated { get; }
    /// <summary>Starts the sign-in; the callback arrives later on the main thread with the outcome.</summary>
    void Authenticate(Action<bool> onResult);
    void ReportScore(long score, string leaderboardId, Action<bool>? onResult = null);
    void ShowLeaderboard(string leaderboardId);
}
