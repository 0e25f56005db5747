namespace Kerbside.Engine.Core;

public enum WaitKind { NextFrame, GameSeconds, RealSeconds, EndOfFrame, Until }

/// <summary>What a routine waits for before it goes on. A value type, so yielding allocates nothing.</summary>
public readonly struct Wait
{
    Wait(WaitKind kind, float seconds, Func<bool>? until)
    {
        Kind = kind;
        Duration = seconds;
        Condition = until;
    }

    public WaitKind Kind { get; }
    public float Duration { get; }
    public Func<bool>? Condition { get; }

    public static Wait NextFrame => new(WaitKind.NextFrame, 0f, null);
    public static Wait EndOfFrame => new(WaitKind.EndOfFrame, 0f, null);

    /// <summary>Seconds of game time: stands still while the time scale is 0.</summary>
    public static Wait Seconds(float seconds) => new(WaitKind.GameSeconds, seconds, null);

    /// <summary>Seconds of real time: runs on while the game is paused.</summary>
    public static Wait RealSeconds(float seconds) => new(WaitKind.RealSeconds, seconds, null);

    /// <summary>Checked once a frame, after the frame steps.</summary>
    public static Wait Until(Func<bool> condition) => new(WaitKind.Until, 0f, condition);
}
