using Tovarin.Engine.Scene;

namespace Tovarin.Services;

/// <summary>Shares a picture of the window with the title and the store link through the share sheet.</summary>
public sealed class ShareButton : Component
{
    public void ShareScreen() => World.Log.Info("ShareScreen not yet");
}
