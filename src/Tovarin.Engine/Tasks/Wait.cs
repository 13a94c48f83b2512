namespace Tovarin.Engine.Tasks;

public enum WaitKind { NextFrame, Seconds, RealSeconds, EndOfFrame, Operation, Until }

/// <summary>What a timed task waits for before its next step.</summary>
public readonly struct Wait
{
    private Wait(WaitKind kind, double seconds = 0, IAsyncOperation? operation = null, Func<bool>? until = null)
    {
        Kind = kind;
        Duration = seconds;
        Operation = operation;
        Condition = until;
    }

    public WaitKind Kind { get; }
    public double Duration { get; }
    public IAsyncOperation? Operation { get; }
    public Func<bool>? Condition { get; }

    public static Wait NextFrame => new(WaitKind.NextFrame);
    public static Wait EndOfFrame => new(WaitKind.EndOfFrame);
    /// <summary>Seconds of game time (stops while the time scale is 0); even 0 resumes on a later frame.</summary>
    public static Wait Seconds(double seconds) => new(WaitKind.Seconds, seconds);
    /// <summary>Seconds of unscaled time.</summary>
    public static Wait RealSeconds(double seconds) => new(WaitKind.RealSeconds, seconds);
    public static Wait For(IAsyncOperation operation) => new(WaitKind.Operation, operation: operation);
    public static Wait Until(Func<bool> condition) => new(WaitKind.Until, until: condition);
}

/// <summary>Work that finishes on a later frame (a background scene load, an advert load).</summary>
public interface IAsyncOperation
{
    bool IsDone { get; }
}
