namespace Tovarin.Platform.GamesService;

/// <summary>What the game asks of a games service: sign-in, one leaderboard, achievements. Callbacks arrive on the
/// main thread on a later frame.</summary>
public interface IGamesPlatform
{
    /// <summary>Builds the default client configuration, initialises the platform with it and makes it the active one.</summary>
    void Activate(bool debugLog);

    bool IsAuthenticated { get; }

    /// <summary>The signed-in user's display name; empty while signed out.</summary>
    string UserName { get; }

    void Authenticate(Action<bool> callback);

    void SignOut();

    void ShowLeaderboardUI(string leaderboardId);

    void ReportScore(long score, string leaderboardId, Action<bool> callback);

    void ShowAchievementsUI();

    /// <summary>Reports progress in percent; 100 unlocks.</summary>
    void ReportProgress(string achievementId, double progress, Action<bool> callback);

    /// <summary>The player's progress on an achievement as last kept, in percent (0 when none is known).</summary>
    double ProgressOf(string achievementId) => 0;
}
