using Tovarin.Engine.Scene;

namespace Tovarin.Scenes;

/// <summary>The game's one entry point from the host: registers the scenes and templates and starts the first scene.</summary>
public static class Startup
{
    public static void Install(World world, GameOptions options) => GameScenes.Install(world, options);
}
