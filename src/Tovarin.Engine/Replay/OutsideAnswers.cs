namespace Tovarin.Engine.Replay;

/// <summary>
/// Answers that come from outside the frame loop at moments of their own (a file written by another thread): a
/// service tells each answer it hands the game, so that a recording keeps the frame it came in, and during a
/// replay it takes the recorded answers instead of the live ones.
/// </summary>
public sealed class OutsideAnswers
{
    internal Action<string, bool>? Recorded;
    internal Func<string, bool?>? Replayed;

    /// <summary>True while a replay hands out the answers.</summary>
    public bool Replaying => Replayed != null;

    /// <summary>A live answer on <paramref name="channel"/> is handed to the game in this frame.</summary>
    public void Answered(string channel, bool value) => Recorded?.Invoke(channel, value);

    /// <summary>During a replay: the next answer recorded on <paramref name="channel"/> in this frame, if any.</summary>
    public bool TryReplayed(string channel, out bool value)
    {
        var answer = Replayed?.Invoke(channel);
        value = answer ?? false;
        return answer.HasValue;
    }
}
