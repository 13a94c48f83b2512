using System.Reflection;
using Tovarin.Engine.Scene;

namespace Tovarin.Tests.Shared;

/// <summary>The world steps only the components that say <see cref="IStepsEachFrame"/>: one that has a step and does not
/// say so would silently never run it.</summary>
public static class Stepping
{
    private static readonly string[] Hooks = ["OnFirstFrame", "OnUpdate", "OnFixedUpdate"];

    /// <summary>The component types of <paramref name="assembly"/> whose steps and interface disagree, with why.</summary>
    public static List<string> Mismatches(Assembly assembly)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        var found = new List<string>();
        foreach (var type in assembly.GetTypes())
        {
            if (!typeof(Component).IsAssignableFrom(type) || type == typeof(Component)) continue;
            bool steps = Hooks.Any(h => type.GetMethod(h, flags, Type.EmptyTypes)?.DeclaringType != typeof(Component));
            bool says = typeof(IStepsEachFrame).IsAssignableFrom(type);
            if (steps && !says) found.Add(type.FullName + " has a step but does not say IStepsEachFrame");
            if (says && !steps) found.Add(type.FullName + " says IStepsEachFrame but has no step");
        }
        return found;
    }
}
