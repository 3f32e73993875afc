namespace Engine;

/// <summary>What a routine can yield besides null (next frame), an <see cref="AsyncOp"/>, a nested enumerator or a <see cref="Routine"/>.</summary>
public static class Wait
{
    /// <summary>Seconds of game time (follows the time scale).</summary>
    public static WaitInstruction Seconds(double seconds) => new(WaitKind.ScaledSeconds, seconds, null);

    /// <summary>Seconds of real time (ignores the time scale and the frame-time clamp).</summary>
    public static WaitInstruction RealSeconds(double seconds) => new(WaitKind.RealSeconds, seconds, null);

    /// <summary>Resumes <paramref name="frames"/> frames later (1 is the next frame).</summary>
    public static WaitInstruction Frames(int frames) => new(WaitKind.Frames, Math.Max(1, frames), null);

    /// <summary>Resumes after this frame has rendered.</summary>
    public static readonly WaitInstruction EndOfFrame = new(WaitKind.EndOfFrame, 0, null);

    /// <summary>Resumes after the next fixed step.</summary>
    public static readonly WaitInstruction FixedStep = new(WaitKind.FixedStep, 0, null);

    public static WaitInstruction Until(Func<bool> condition) => new(WaitKind.Until, 0, condition);

    public static WaitInstruction While(Func<bool> condition) => new(WaitKind.While, 0, condition);
}

public enum WaitKind { ScaledSeconds, RealSeconds, Frames, EndOfFrame, FixedStep, Until, While }

/// <summary>One wait yielded by a routine; see <see cref="Wait"/>.</summary>
public sealed class WaitInstruction
{
    internal WaitInstruction(WaitKind kind, double amount, Func<bool>? condition)
    {
        Kind = kind;
        Amount = amount;
        Condition = condition;
    }

    public WaitKind Kind { get; }
    public double Amount { get; }
    internal Func<bool>? Condition { get; }
}
