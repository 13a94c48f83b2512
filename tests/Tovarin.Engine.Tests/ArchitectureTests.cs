/*
 * Guards structural rules of the solution by inspection, without running a game. Loaded assemblies
 * are checked through reflection, for their references, their namespaces and what
 * Stepping.Mismatches reports, while the game's folders are searched as source text. That search
 * needs the repository and not just the build output, so it gets its root from RepoRoot. The tests
 * share no state and can run in any order.
 */
using System.Reflection;

namespace Tovarin.Engine.Tests;

/// <summary>Only the Raylib backend may know Raylib: the engine, the platform layer and the game run without it.</summary>
public class ArchitectureTests
{
    [Theory]
    [InlineData("Tovarin.Engine")]
    [InlineData("Tovarin.Platform")]
    public void The_engine_and_platform_assemblies_do_not_reference_raylib(string name)
    {
        var assembly = Assembly.Load(new AssemblyName(name));
        var references = assembly.GetReferencedAssemblies().Select(a => a.Name ?? "").ToList();
        // Shows that the reference list was really read: an empty list would pass the Raylib check
        // below without proving anything.
        Assert.Contains(references, r => r.StartsWith("System", StringComparison.Ordinal));
        Assert.DoesNotContain(references, r => r.Contains("Raylib", StringComparison.OrdinalIgnoreCase));
        // The reference list names other assemblies only, so Raylib code compiled into this one
        // would show up by its namespace alone.
        Assert.DoesNotContain(assembly.GetTypes(), t => (t.Namespace ?? "").Contains("Raylib", StringComparison.OrdinalIgnoreCase));
    }

    [Theory]
    [InlineData("board")]
    [InlineData("shell")]
    [InlineData("views")]
    [InlineData("services")]
    [InlineData("scenes")]
    public void No_game_source_file_mentions_raylib(string folder)
    {
        var dir = Path.Combine(RepoRoot(), "src", "Tovarin", folder);
        Assert.True(Directory.Exists(dir), $"no folder {dir}");
        // The search is plain text and ignores case, so even a comment or a string that says
        // raylib makes a file an offender.
        var offenders = Directory.EnumerateFiles(dir, "*.cs", SearchOption.AllDirectories)
            .Where(f => !f.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}", StringComparison.Ordinal))
            .Where(f => File.ReadAllText(f).Contains("Raylib", StringComparison.OrdinalIgnoreCase))
            .Select(f => Path.GetRelativePath(dir, f))
            .ToList();
        Assert.Empty(offenders);
    }

    [Theory]
    [InlineData("Tovarin.Engine")]
    [InlineData("Tovarin.Platform")]
    [InlineData("Tovarin.Engine.Tests")]
    public void Every_component_with_a_step_of_its_own_says_so_and_none_says_so_without_one(string name) =>
        Assert.Empty(Stepping.Mismatches(Assembly.Load(new AssemblyName(name))));

    // The build output is normally inside the tree; a private artifacts folder is not, so the build also
    // records where the sources were.
    private static string RepoRoot()
    {
        var recorded = typeof(ArchitectureTests).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
            .FirstOrDefault(a => a.Key == "SourceRoot")?.Value;
        foreach (var start in new[] { AppContext.BaseDirectory, recorded })
        {
            // The recorded path is null when the build wrote no SourceRoot; the walk up from the
            // base directory is then the only one.
            if (string.IsNullOrEmpty(start)) continue;
            for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
                if (File.Exists(Path.Combine(dir.FullName, "Tovarin.sln"))) return dir.FullName;
        }
        throw new InvalidOperationException("no Tovarin.sln above " + AppContext.BaseDirectory);
    }
}
