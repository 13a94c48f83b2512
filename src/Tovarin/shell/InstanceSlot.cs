using Tovarin.Engine.Scene;

namespace Tovarin.Shell;

/// <summary>
/// Where a class keeps its one live object, under one of four policies: <see cref="Store"/> on creation,
/// <see cref="Claim"/> (the first one made in a world wins), <see cref="Replace"/> (the newest wins) and
/// <see cref="OrBare"/> (a bare object when none lives). A component counts only while it is attached and not
/// destroyed, so no accessor hands out the object of a world that is gone; <see cref="Statics.ClearAll"/> forgets it.
/// </summary>
public sealed class InstanceSlot<T> where T : class
{
    private T? _held;
    private T? _bare;

    public InstanceSlot()
    {
        Statics.OnClear(() => _held = _bare = null);
        Statics.OnKeep(() =>
        {
            var (held, bare) = (_held, _bare);
            return () => (_held, _bare) = (held, bare);
        });
    }

    /// <summary>The held object while it lives, else null.</summary>
    public T? Live => IsLive(_held) ? _held : null;

    /// <summary>Holds <paramref name="self"/>; the last one stored wins, and nothing else happens to the one before.</summary>
    public void Store(T self)
    {
        _held = self;
        _bare = null;
    }

    /// <summary>Holds <paramref name="self"/> unless another live one of its world holds the place already; then
    /// destroys the node of <paramref name="self"/> and returns false.</summary>
    public bool Claim(T self)
    {
        if (HeldByAnotherOf(self) != null)
        {
            Node(self).Destroy();
            return false;
        }
        Store(self);
        return true;
    }

    /// <summary>Holds <paramref name="self"/> and destroys the node of the live one of its world it replaces.</summary>
    public void Replace(T self)
    {
        HeldByAnotherOf(self)?.Node.Destroy();
        Store(self);
    }

    /// <summary>The held object while it lives; else a bare one, made once by <paramref name="make"/> and kept until
    /// an object is stored.</summary>
    public T OrBare(Func<T> make) => Live ?? (_bare ??= make());

    private Component? HeldByAnotherOf(T self) =>
        Live is Component held && !ReferenceEquals(held, self) && held.World == Node(self).World ? held : null;

    private static Node Node(T self) => (self as Component)?.Node
        ?? throw new InvalidOperationException(typeof(T).Name + " is not an attached component");

    private static bool IsLive(T? held) => held is Component c ? Statics.IsLive(c) : held != null;
}
