using Tovarin.Engine.Scene;
using Tovarin.Engine.Ui;
using Tovarin.Shell;

namespace Tovarin.Board;

/// <summary>Shows the fever multiplier and the seconds left while fever time runs, and nothing otherwise.</summary>
internal sealed class FeverReadout : Component, IStepsEachFrame
{
    private Text? text;
    private Image? plate;

    /// <summary>Runs once when the board is built: the plate is its own node's, the label its child's.</summary>
    protected override void OnCreated()
    {
        plate = Node.GetComponent<Image>();
        text = Node.Child("Text")?.GetComponent<Text>();
    }

    private int shownSeconds = -1;
    private float shownTimes;

    /// <summary>The readout's node stays active so that this step runs; it shows only while fever time runs.
    /// The text is made again only when what it says changes.</summary>
    protected override void OnUpdate()
    {
        var board = GameView.Current;
        bool on = board is { feverTime: true };
        if (plate != null) plate.Enabled = on;
        if (text == null) return;
        if (!on)
        {
            text.Content = "";
            shownSeconds = -1;
            return;
        }
        int seconds = WholeSeconds(board!.feverTimeLength);
        if (seconds == shownSeconds && board.bonusScore == shownTimes) return;
        bool starting = shownSeconds < 0;
        (shownSeconds, shownTimes) = (seconds, board.bonusScore);
        // The texts of every second a fever shows are made as it starts, once for each language: the frames of the
        // fever itself then make none.
        var table = LocalizationManager.GetInstance;
        if (!ReferenceEquals(madeFor, table) || madeIn != table.language)
        {
            made.Clear();
            (madeFor, madeIn) = (table, table.language);
        }
        if (starting)
            for (int s = seconds; s >= 0; s--) Made(s, board.bonusScore);
        text.Content = Made(seconds, board.bonusScore);
    }

    private string Made(int seconds, float times)
    {
        if (!made.TryGetValue((seconds, times), out var content)) made[(seconds, times)] = content = Fever(times, seconds);
        return content;
    }

    private readonly Dictionary<(int Seconds, float Times), string> made = new();
    private LocalizationManager? madeFor;
    private string? madeIn;

    private static int WholeSeconds(float secondsLeft) => (int)MathF.Ceiling(MathF.Max(0, secondsLeft) - 1e-4f);

    public static string Fever(float multiplier, float secondsLeft)
    {
        var table = LocalizationManager.GetInstance;
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        string times = string.Format(inv, table.GetValue("FeverMultiplier") ?? "x{0}", multiplier.ToString("0.##", inv));
        int seconds = WholeSeconds(secondsLeft);
        string left = string.Format(inv, table.GetValue("FeverSecondsLeft") ?? "{0} s", seconds);
        return times + "  " + left;
    }
}
