/*
 * Checks the curve mover from the inside out: the point calculation, the reading of paths from
 * JSON text, and a node that follows the first path of a config file for two seconds.
 */
using System.Numerics;
using Tovarin.Engine.Scene;
using Tovarin.Shell;
using Xunit;

namespace Tovarin.Tests.Shell;

public sealed class BessleMoveTests
{
    [Fact]
    public void The_curve_point_is_the_repeated_interpolation_of_the_control_points()
    {
        Vector3[] three = [new(0, 0, 0), new(1, 2, 0), new(2, 0, 0)];
        // Halfway, the three points give (0.5, 1) and (1.5, 1), and halfway between those lies (1,
        // 1).
        Assert.Equal(new Vector3(1, 1, 0), BessleMove.BessleCount(0.5f, three));
        Vector3[] two = [new(0, 0, 0), new(10, 20, 0)];
        Assert.Equal(new Vector3(2.5f, 5, 0), BessleMove.BessleCount(0.25f, two));
        Assert.Equal(new Vector3(7, 7, 7), BessleMove.BessleCount(0.3f, [new(7, 7, 7)]));
        // A parameter beyond 1 is held at the end of the curve instead of running past it.
        Assert.Equal(three[2], BessleMove.BessleCount(3f, three));
    }

    [Fact]
    public void Paths_read_numbers_and_number_texts()
    {
        var paths = BessleMove.ParsePaths("""[[{"x":1,"y":"2.5","z":0},{"x":"-3","y":4,"z":"1e1"}],[{"x":0,"y":0,"z":0}]]""", null);
        Assert.Equal(2, paths.Count);
        Assert.Equal([new Vector3(1, 2.5f, 0), new Vector3(-3, 4, 10)], paths[0]);
    }

    [Fact]
    public void The_node_starts_on_the_first_point_and_comes_to_rest_near_the_last_after_two_seconds()
    {
        using var dir = new TempFolder();
        // The file must exist before the world is built on this folder, as the paths are expected
        // before the first frame.
        dir.Write("Config/Road.json", """[[{"x":100,"y":100,"z":0},{"x":300,"y":500,"z":0},{"x":600,"y":100,"z":0}],[{"x":5,"y":5,"z":0}]]""");
        using var w = new ShellWorld(root: dir.Path);
        var node = new Node(w.World, "Mover");
        var mover = node.AddComponent<BessleMove>();
        w.World.AddRoot(node);
        Assert.Equal(2, mover.Paths.Count);
        w.Frame();
        w.Frame();
        Assert.Equal(new Vector2(100, 100), node.Position);
        // Halfway in time, the curve is at X = 25 + 150 + 150 = 325, inside the range checked
        // below.
        w.Frames(60);
        var mid = node.Position;
        Assert.True(mid.X > 200 && mid.X < 500, $"halfway along the curve, not at {mid}");
        w.Frames(90);
        var end = BessleMove.BessleCount(0.9999996f, mover.Paths[0]);
        Assert.InRange(Vector2.Distance(node.Position, new Vector2(end.X, end.Y)), 0, 0.01f);
    }
}
