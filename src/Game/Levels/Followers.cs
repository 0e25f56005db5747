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
