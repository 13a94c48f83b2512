using Tovarin.Engine.Scene;
using Tovarin.Shell;

namespace Tovarin.Services;

/// <summary>
/// Where a service keeps its one live object: the first one made in a world holds it, and a later one in the same
/// world destroys its own node. The holder is forgotten when it is destroyed and by <see cref="Statics.ClearAll"/>.
/// </summary>
internal sealed class FirstInstance<T> where T : Component
{
    private T? _held;

    public FirstInstance() => Statics.OnClear(() => _held = null);

    /// <summary>The holder while it lives.</summary>
    public T? Live => Statics.IsLive(_held) ? _held : null;

    /// <summary>Makes <paramref name="self"/> the holder; false, with its node destroyed, when another live one of its
    /// world holds the place already.</summary>
    public bool Claim(T self)
    {
        if (Statics.IsLive(_held) && _held != self && _held!.World == self.World)
        {
            self.Node.Destroy();
            return false;
        }
        _held = self;
        return true;
    }

    public void Release(T self)
    {
        if (_held == self) _held = null;
    }
}
