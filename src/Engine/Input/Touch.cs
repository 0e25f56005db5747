using System.Numerics;

namespace Kerbside.Engine.Input;

/// <summary>One finger in one frame. Positions in pixels, origin bottom-left, y up.</summary>
public readonly struct Touch(int fingerId, TouchPhase phase, Vector2 position, Vector2 deltaPosition)
{
    public int FingerId { get; } = fingerId;
    public TouchPhase Phase { get; } = phase;
    public Vector2 Position { get; } = position;
    public Vector2 DeltaPosition { get; } = deltaPosition;
}
