using Tovarin.Engine.Scene;
using Tovarin.Shell;

namespace Tovarin.Views;

/// <summary>The revive pop-up. Only what the board reaches is here so far: the live instance and the count of
/// revives bought in the current game; the countdown and its buttons come with the revive view itself.</summary>
public sealed class ReviveView : Component
{
    private static ReviveView? _instance;

    static ReviveView() => Statics.OnClear(() => _instance = null);

    public static ReviveView? instance => Statics.IsLive(_instance) ? _instance : null;

    /// <summary>Revives bought with points in the current game; the board sets it to 0 at every new game.</summary>
    public int reviveCount;

    /// <summary>Runs when the pop-up is first made.</summary>
    protected override void OnCreated()
    {
        _instance = this;
        World.Log.Info("ReviveView: countdown and revive not built yet");
    }

    /// <summary>Runs before the first every-frame step.</summary>
    protected override void OnFirstFrame() => reviveCount = 0;

    protected override void OnDestroyed()
    {
        if (_instance == this) _instance = null;
    }
}
