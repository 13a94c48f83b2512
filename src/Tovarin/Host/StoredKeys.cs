using Tovarin.Board;
using Tovarin.Engine.Storage;
using Tovarin.Platform.DailyReward;
using Tovarin.Shell;

namespace Tovarin.Host;

/// <summary>Every key the game keeps in settings.json, with the type and range its readers rely on.</summary>
public static class StoredKeys
{
    public static readonly SettingsSchema Schema = new SettingsSchema()
        .String("gameData")
        // Only ever written as 1: a damaged value still says that the board was set up before, so the
        // first-launch gifts must not overwrite the wallet, the tools and the saved game.
        .Int("isFirst", 0, 1, whenDamaged: 1)
        .Int("discard", 0)
        .Int("cut", 0)
        .Int("change", 0)
        .Float("bestScore", 0)
        .Int("Level", 1, GameView.MaxLevel)
        .Int("LevelScore", 0)
        .Int("skinidx")
        .String("SkinNew")
        .Int("Point", 0)
        .Int("InsertAd", 0)
        .IntPrefix("MissionPros-", 0)
        .String(DailyRewardTimer.Key)
        .String(WindowMemory.Key)
        .Float(PlayerOptions.MusicVolumeKey, 0, 1)
        .Float(PlayerOptions.SoundVolumeKey, 0, 1)
        .Int(PlayerOptions.ReduceMotionKey, 0, 1)
        .Int(PlayerOptions.LargeTextKey, 0, 1)
        // A name that is no table reads as absent: the desktop's language shows.
        .String(LocalizationManager.LanguageKey)
        .Int(PlayerStatistics.GamesKey, 0)
        .Float(PlayerStatistics.BestKey, 0, outsideIsDamage: true)
        .String(PlayerStatistics.ScoresKey)
        .Int(PlayerStatistics.HighestKey, 0)
        .String(PlayerStatistics.MadeKey)
        .Int(PlayerStatistics.Bursts2048Key, 0)
        .Int(PlayerStatistics.FeverKey, 0)
        .Int(PlayerStatistics.ChangeKey, 0)
        .Int(PlayerStatistics.CutKey, 0)
        .Int(PlayerStatistics.DiscardKey, 0)
        .String(PlayerStatistics.SecondsKey, PlayerStatistics.IsSecondsText)
        .Int(PlayerStatistics.StreakKey, 0)
        .String(PlayerStatistics.BestGamesKey)
        .Int(Board.GameView.GuideDoneKey, 0, 1)
        .Int(PlayerStatistics.HintsKey, 0)
        .Int(PlayerStatistics.UndosKey, 0)
        .Int(GameView.HintKey, 0)
        .String(GameView.DailyGameKey)
        .String(DailyRecords.Key)
        .Int(GameView.DailyToolKeys[GameView.ChangeTool], 0)
        .Int(GameView.DailyToolKeys[GameView.CutTool], 0)
        .Int(GameView.DailyToolKeys[GameView.DiscardTool], 0);
}
