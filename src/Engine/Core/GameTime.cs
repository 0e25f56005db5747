namespace Kerbside.Engine.Core;

/// <summary>The game clock: scaled game time, frame Δt, time scale, real time and the frame counter.</summary>
public sealed class GameTime
{
    public const float DefaultFixedStep = 0.01f;
    public const int DefaultMaxStepsPerFrame = 8;
    /// <summary>A longer frame (a hitch, a debugger stop) counts as this much game time.</summary>
    public const float MaxFrameDelta = 1f / 3f;

    float timeScale = 1f;

    /// <summary>Seconds of game time since the program started; stands still while the scale is 0.</summary>
    public float Now => (float)GameTimeExact;
    public double GameTimeExact { get; internal set; }

    /// <summary>Game seconds of this frame; during a physics step, the fixed step.</summary>
    public float DeltaTime => InPhysicsStep ? FixedDeltaTime : FrameDelta;
    public float FrameDelta { get; internal set; }

    public float UnscaledDeltaTime { get; internal set; }
    public float UnscaledTime => (float)UnscaledTimeExact;
    public double UnscaledTimeExact { get; internal set; }

    public float FixedDeltaTime { get; set; } = DefaultFixedStep;
    public int MaxStepsPerFrame { get; set; } = DefaultMaxStepsPerFrame;
    public bool InPhysicsStep { get; internal set; }

    public long FrameCount { get; internal set; }

    /// <summary>Game time of the physics world (advances in fixed steps).</summary>
    public double PhysicsTime { get; internal set; }

    public float TimeScale
    {
        get => timeScale;
        set => timeScale = float.IsFinite(value) ? Math.Max(0f, value) : 1f;
    }

    internal double Accumulator;
}
