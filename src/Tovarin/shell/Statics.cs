using Tovarin.Engine.Scene;

namespace Tovarin.Shell;

/// <summary>
/// The managers' live objects are kept in their world's registry (an <see cref="InstanceSlot{T}"/> each), found
/// through the current world. <see cref="ClearAll"/> forgets what the current world keeps, for code that builds a
/// fresh game in a world that held one.
/// </summary>
public static class Statics
{
    /// <summary>Whether <paramref name="c"/> is attached and not destroyed.</summary>
    public static bool IsLive(Component? c) => c != null && c.Node != null && !c.IsDestroyed && !c.Node.IsDestroyed;

    /// <summary>Forgets every instance the current world keeps.</summary>
    public static void ClearAll() => World.Current?.Registry.Clear();
}
