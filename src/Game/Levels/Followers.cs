using System.Numerics;
using Kerbside.Engine.Core;

namespace Kerbside.Game.Levels;

/// <summary>Keeps the weather over the car so the rain or snow always falls round it.</summary>
public sealed class StayOver : Behaviour
{
    public Transform? Target;

    protected override void OnAfterFrame()
    {
        if (Target != null) Transform.Position = Target.Position;
    }
}

/// <summary>Turns the bay's marker slowly so it catches the eye.</summary>
public sealed class MarkerSpin : Behaviour
{
    public float DegreesPerSecond = 60f;
    float angle;

    protected override void OnFrame()
    {
        angle = Rotation.Wrap360(angle + DegreesPerSecond * Time.DeltaTime);
        Transform.LocalRotation = Rotation.Euler(0f, angle, 0f);
    }
}

/// <summary>
/// The level's own simple chase view: behind and above the car, easing after it, looking at it.
/// </summary>
public sealed class SimpleChaseView : Behaviour
{
    public Transform? Target;
    public float Distance = 10f;
    public float Height = 4f;
    Vector3 velocity;
    bool placed;

    protected override void OnAfterFrame()
    {
        if (Target == null) return;
        var flat = Target.Forward;
        flat.Y = 0f;
        flat = flat.LengthSquared() > 1e-4f ? Vector3.Normalize(flat) : Vector3.UnitZ;
        var goal = Target.Position - flat * Distance + Vector3.UnitY * Height;
        float dt = Time.DeltaTime;
        if (!placed || dt <= 0f)
        {
            if (!placed) Transform.Position = goal;
            placed = true;
        }
        else
        {
            // Critically damped easing over about half a second.
            const float omega = 2f / 0.45f;
            float x = omega * dt;
            float e = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
            var change = Transform.Position - goal;
            var temp = (velocity + omega * change) * dt;
            velocity = (velocity - omega * temp) * e;
            Transform.Position = goal + (change + temp) * e;
        }
        var look = Target.Position + Vector3.UnitY * 1f - Transform.Position;
        if (look.LengthSquared() > 1e-4f) Transform.Rotation = Rotation.LookRotation(look, Vector3.UnitY);
    }
}
