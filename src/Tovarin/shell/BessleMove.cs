using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Tovarin.Engine.Scene;
using Tovarin.Engine.Tasks;
using Tovarin.Engine.Tween;

namespace Tovarin.Shell;

/// <summary>Moves its node along the Bézier curve of the first path of "Config/Road", in about two seconds.</summary>
public sealed class BessleMove : Component, IStepsEachFrame
{
    private List<List<Vector3>> positions = new();

    /// <summary>The paths read on creation.</summary>
    public IReadOnlyList<IReadOnlyList<Vector3>> Paths => positions;

    protected override void OnCreated() => LoadConfig();

    /// <summary>Runs once before the first update: schedules the moves along the first path.</summary>
    protected override void OnFirstFrame() => BessleMoveAction(0, 1, 1);

    private void LoadConfig()
    {
        positions = new List<List<Vector3>>();
        var text = World.Resources.LoadText("Config/Road")?.Text;
        if (text == null)
        {
            World.Log.Warning("Config/Road is missing");
            return;
        }
        positions = ParsePaths(text, World.Log);
    }

    /// <summary>Reads a JSON array of paths, each an array of points {"x","y","z"} given as numbers or number texts.</summary>
    internal static List<List<Vector3>> ParsePaths(string text, Engine.Logging.Log? log)
    {
        var paths = new List<List<Vector3>>();
        try
        {
            using var doc = JsonDocument.Parse(text);
            if (doc.RootElement.ValueKind != JsonValueKind.Array) throw new JsonException("not an array of paths");
            foreach (var path in doc.RootElement.EnumerateArray())
            {
                var points = new List<Vector3>();
                if (path.ValueKind == JsonValueKind.Array)
                    foreach (var p in path.EnumerateArray())
                        points.Add(new Vector3(Member(p, "x"), Member(p, "y"), Member(p, "z")));
                paths.Add(points);
            }
        }
        catch (JsonException e)
        {
            log?.Warning("Config/Road: " + e.Message);
        }
        return paths;
    }

    private static float Member(JsonElement point, string name)
    {
        if (point.ValueKind != JsonValueKind.Object || !point.TryGetProperty(name, out var v)) return 0;
        var raw = v.ValueKind == JsonValueKind.String ? v.GetString() : v.GetRawText();
        return float.TryParse(raw, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) ? f : 0;
    }

    private void BessleMoveAction(float start, float end, float speed)
    {
        // Without a path there is nowhere to go.
        if (positions.Count == 0 || positions[0].Count == 0) return;
        for (float t = start; t <= end; t += 0.02f) StartTask(OneStep(t, t / speed));
    }

    /// <summary>One scheduled move: after <paramref name="time"/> seconds, a move to the curve's point at
    /// <paramref name="pros"/> lasting <paramref name="time"/> seconds.</summary>
    public IEnumerator<Wait> OneStep(float pros, float time)
    {
        yield return Wait.Seconds(time);
        var p = BessleCount(pros, positions[0]);
        Node.MoveTo(new Vector2(p.X, p.Y), time);
    }

    /// <summary>The point at <paramref name="pros"/> of the Bézier curve through <paramref name="points"/>' control points.</summary>
    internal static Vector3 BessleCount(float pros, IReadOnlyList<Vector3> points)
    {
        if (points.Count == 0) return Vector3.Zero;
        float t = Math.Clamp(pros, 0, 1);
        var work = points.ToArray();
        for (int n = work.Length; n > 1; n--)
            for (int i = 0; i < n - 1; i++)
                work[i] = Vector3.Lerp(work[i], work[i + 1], t);
        return work[0];
    }
}
