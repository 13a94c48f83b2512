using System.Reflection;
using Xunit;

namespace Tovarin.Tests.Shell;

/// <summary>The game's components step only when they say so (see <see cref="Stepping"/>).</summary>
public sealed class SteppingTests
{
    [Theory]
    [InlineData("Tovarin")]
    [InlineData("Tovarin.Tests")]
    public void Every_game_component_with_a_step_of_its_own_says_so_and_none_says_so_without_one(string name) =>
        Assert.Empty(Stepping.Mismatches(Assembly.Load(new AssemblyName(name))));
}
