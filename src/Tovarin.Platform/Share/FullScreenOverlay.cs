using Tovarin.Engine.Scene;

namespace Tovarin.Platform.Share;

/// <summary>
/// Marks a stand-in screen that fills the display and takes all input (an advert, the share sheet, the games
/// service's screens). A phone pauses the app under such a screen: game time stands still while one is up and runs
/// again, at the scale it had before, once the last one has gone.
/// </summary>
public sealed class FullScreenOverlay : Component
{
    private OverlayClock? _clock;

    protected override void OnEnabled()
    {
        var root = Node.Root;
        _clock = root.GetComponent<OverlayClock>() ?? root.AddComponent<OverlayClock>();
        _clock.Hold();
    }

    protected override void OnDisabled()
    {
        _clock?.Release();
        _clock = null;
    }
}

/// <summary>Counts the full-screen stand-in screens that are up and keeps the time scale they stopped.</summary>
internal sealed class OverlayClock : Component
{
    private int _held;
    private float _scale = 1;

    public void Hold()
    {
        if (_held++ > 0) return;
        _scale = World.Clock.TimeScale;
        World.Clock.TimeScale = 0;
    }

    public void Release()
    {
        if (_held == 0 || --_held > 0) return;
        World.Clock.TimeScale = _scale;
    }
}
