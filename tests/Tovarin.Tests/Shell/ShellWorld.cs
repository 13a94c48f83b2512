using System.Numerics;
using Tovarin.Engine.Backend;
using Tovarin.Engine.Input;
using Xunit;

namespace Tovarin.Tests.Shell;

/// <summary>A headless world for one shell test, the managers added as the test needs them.</summary>
internal sealed class ShellWorld(bool resources = true, IBackend? backend = null, string? root = null)
    : HeadlessWorld(resources, backend, root)
{
    public void Key(Key key) => World.Input.Inject(new RawInput(false, null, [key]));

    public void Tap(Vector2 at)
    {
        World.Input.Inject(new RawInput(true, at, Array.Empty<Key>()));
        Frame();
        World.Input.Inject(new RawInput(false, at, Array.Empty<Key>()));
        Frame();
    }

}
