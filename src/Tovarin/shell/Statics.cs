using Tovarin.Engine.Scene;

namespace Tovarin.Shell;

/// <summary>
/// The managers keep their live object in a static, as the game's code expects (an <see cref="InstanceSlot{T}"/>).
/// A world built after another one (tests, a restart) must not see the objects of the old world: the slots hand
/// out live objects only, and <see cref="ClearAll"/> drops everything before a fresh world is built.
/// </summary>
public static class Statics
{
    /// <summary>Whether <paramref name="c"/> is attached and not destroyed.</summary>
    public static bool IsLive(Component? c) => c != null && c.Node != null && !c.IsDestroyed && !c.Node.IsDestroyed;

    private static readonly List<Action> Resets = new();
    private static readonly List<Func<Action>> Keepers = new();

    /// <summary>Registers the code that clears one class's static.</summary>
    internal static void OnClear(Action reset)
    {
        lock (Resets) Resets.Add(reset);
    }

    /// <summary>Registers the code that notes one class's static and returns how to put it back.</summary>
    internal static void OnKeep(Func<Action> keep)
    {
        lock (Keepers) Keepers.Add(keep);
    }

    /// <summary>Notes every stored instance; the returned action puts them all back (a replay played inside a run
    /// builds a world of its own, whose managers take the places meanwhile).</summary>
    public static Action Keep()
    {
        Func<Action>[] keepers;
        lock (Keepers) keepers = Keepers.ToArray();
        var restores = keepers.Select(k => k()).ToArray();
        return () =>
        {
            foreach (var r in restores) r();
        };
    }

    /// <summary>Forgets every stored instance (called before a fresh world is built).</summary>
    public static void ClearAll()
    {
        Action[] resets;
        lock (Resets) resets = Resets.ToArray();
        foreach (var r in resets) r();
    }
}
