using Tovarin.Engine.Scene;

namespace Tovarin.Shell;

/// <summary>
/// Where a class keeps its one live object, under one of four policies: <see cref="Store"/> on creation,
/// <see cref="Claim"/> (the first one made in a world wins), <see cref="Replace"/> (the newest wins) and
/// <see cref="OrBare"/> (a bare object when none lives). The object is kept in its world's registry and looked up in
/// the current world (<see cref="World.Current"/>), so each world has its own and none hands out another's. A
/// component counts only while it is attached and not destroyed; <see cref="Statics.ClearAll"/> forgets it.
/// </summary>
public sealed class InstanceSlot<T> where T : class
{
    /// <summary>What one world keeps for this slot.</summary>
    private sealed class Place
    {
        public T? Held;
        public T? Bare;
    }

    /// <summary>This slot's place in <paramref name="world"/>; the slot itself is the key.</summary>
    private Place? In(World? world) => world?.Registry.GetOrAdd<Place>(this, static () => new Place());

    /// <summary>The held object of the current world while it lives, else null.</summary>
    public T? Live => In(World.Current) is { } place && IsLive(place.Held) ? place.Held : null;

    /// <summary>Holds <paramref name="self"/>; the last one stored wins, and nothing else happens to the one before.</summary>
    public void Store(T self)
    {
        if (In(WorldOf(self)) is not { } place) return;
        place.Held = self;
        place.Bare = null;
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

    /// <summary>The held object while it lives; else a bare one, made once a world by <paramref name="make"/> and kept
    /// until an object is stored (with no world at all, a bare one each time).</summary>
    public T OrBare(Func<T> make)
    {
        var place = In(World.Current);
        if (place == null) return make();
        return IsLive(place.Held) ? place.Held! : place.Bare ??= make();
    }

    private Component? HeldByAnotherOf(T self) =>
        In(Node(self).World) is { Held: Component held } && IsLive(held as T) && !ReferenceEquals(held, self) ? held : null;

    private static World? WorldOf(T self) => (self as Component)?.Node?.World ?? World.Current;

    private static Node Node(T self) => (self as Component)?.Node
        ?? throw new InvalidOperationException(typeof(T).Name + " is not an attached component");

    private static bool IsLive(T? held) => held is Component c ? Statics.IsLive(c) : held != null;
}
