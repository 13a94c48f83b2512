using Tovarin.Engine.Scene;
using Tovarin.Shell;

namespace Tovarin.Services;

/// <summary>The games service. Sign-in, leaderboard and achievements come with a later change; for now each
/// operation logs what it was asked.</summary>
public sealed class GooglePlayManager : Component
{
    private static GooglePlayManager? _instance;

    static GooglePlayManager() => Statics.OnClear(() => _instance = null);

    public static GooglePlayManager? instance => Statics.IsLive(_instance) ? _instance : null;

    public string leaderboardID = GPGSIds.leaderboard_2048tovarinranking;

    protected override void OnCreated()
    {
        if (Statics.IsLive(_instance) && _instance != this && _instance!.World == World)
        {
            Node.Destroy();
            return;
        }
        _instance = this;
        Node.SurviveSceneSwitches();
    }

    protected override void OnDestroyed()
    {
        if (_instance == this) _instance = null;
    }

    public void OnLogin() => World.Log.Info("OnLogin: games service not yet available");
    public void OnLogOut() => World.Log.Info("OnLogOut: games service not yet available");
    public void OnShowLeaderBoard() => World.Log.Info("OnShowLeaderBoard: games service not yet available");
    public void UpdateLeaderboardScore(int score) => World.Log.Info("UpdateLeaderboardScore " + score + ": games service not yet available");
    public void OnShowAchievement() => World.Log.Info("OnShowAchievement: games service not yet available");
    public void OnAddAchievement() => World.Log.Info("OnAddAchievement: games service not yet available");
}

/// <summary>Ids of the games service's leaderboard and achievements (build settings).</summary>
public static class GPGSIds
{
    public const string leaderboard_2048tovarinranking = "CgkIlocalboard0001";
    public const string achievement_2048tovarintodo1 = "CgkIlocalachiev001";
    public const string achievement_2048tovarintodo2 = "CgkIlocalachiev002";
    public const string achievement_2048tovarintodo3 = "CgkIlocalachiev003";
    public const string achievement_2048tovarintodo4 = "CgkIlocalachiev004";
    public const string achievement_2048tovarintodo5 = "CgkIlocalachiev005";
}
