namespace Tovarin.Engine.Replay;

/// <summary>
/// Answers that come from outside the frame loop at moments of their own (a file written by another thread): a
/// service tells each answer it hands the game, so that a recording keeps the frame it came in, and during a
/// replay it takes the recorded answers instead of the live ones.
/// </summary>
/// <remarks>
/// In a window an answer comes when the worker is done, and the frames never wait for it. In lockstep (a headless
/// run) an answer comes <see cref="LockstepFrames"/> after it was asked for, and whatever it says is known by then (the
/// frame waits for the worker where it must), so that the frame an answer lands in and what it says are fixed by the
/// run's inputs, never by how busy the machine is.
/// </remarks>
public sealed class OutsideAnswers
{
    /// <summary>Frames from a question to its answer in lockstep: the next frame, when a window's disk usually answers.</summary>
    public const int LockstepFrames = 1;

    internal Action<string, bool>? Recorded;
    internal Func<string, bool?>? Replayed;

    /// <summary>True when answers land at fixed frames (set by a headless host).</summary>
    public bool Lockstep { get; set; }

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
