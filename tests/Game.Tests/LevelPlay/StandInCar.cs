using System.Numerics;
using Kerbside.Engine.Core;

namespace Kerbside.Game.Tests.LevelPlay;

using Steering = Kerbside.Game.Steering;

/// <summary>A box that the stand-in car can run into: an obstacle, a snow bank or the bay.</summary>
sealed class FixtureBox : Component
{
    public Vector3 Size = new(2f, 2f, 2f);
    public bool IsTrigger;

    public bool Overlaps(Vector3 point, float radius)
    {
        var d = Vector3.Abs(point - Transform.Position);
        var half = Size * 0.5f + new Vector3(radius);
        return d.X <= half.X && d.Z <= half.Z;
    }
}

/// <summary>
/// Stands in for the real car until it drives here: it loads the display like the car does,
/// drives on the pedal flags and the steering angle in physics steps, and reports touches with the
/// fixture's boxes as the physics would (a contact for obstacles, a trigger for the bay).
/// </summary>
sealed class StandInCar : Behaviour
{
    const float Acceleration = 5f, Braking = 10f, Coasting = 1f, TopSpeed = 12f, ReverseSpeed = 4f, Wheelbase = 2.5f, Radius = 1f;

    public float Speed;
    readonly List<FixtureBox> touching = [];
    readonly List<FixtureBox> boxes = [];

    protected override void OnCreated()
    {
        CarControlScript.OnForwardClick = false;
        CarControlScript.OnBreakClick = false;
        CarControlScript.OnBackwardClick = false;
        Runtime.Scenes.LoadAdditive(HudScene.Name);
    }

    protected override void OnStarted() => Runtime.FindComponents(boxes);

    protected override void OnPhysicsStep()
    {
        float dt = Time.DeltaTime;
        if (CarControlScript.OnBreakClick) Speed = MoveToward(Speed, 0f, Braking * dt);
        else if (CarControlScript.OnForwardClick) Speed = MathF.Min(Speed + Acceleration * dt, TopSpeed);
        else if (CarControlScript.OnBackwardClick) Speed = MathF.Max(Speed - Acceleration * dt, -ReverseSpeed);
        else Speed = MoveToward(Speed, 0f, Coasting * dt);

        float yawRate = Speed * MathF.Tan(Steering.angle * Rotation.Deg2Rad) / Wheelbase * Rotation.Rad2Deg;
        Transform.Rotate(new Vector3(0f, yawRate * dt, 0f));
        Transform.Position += Transform.Forward * (Speed * dt);
        Touches();
    }

    void Touches()
    {
        var at = Transform.Position;
        for (int i = 0; i < boxes.Count; i++)
        {
            var box = boxes[i];
            if (box.IsDestroyed) continue;
            bool now = box.Overlaps(at, Radius);
            bool was = touching.Contains(box);
            if (now == was) continue;
            if (!now)
            {
                touching.Remove(box);
                continue;
            }
            touching.Add(box);
            if (box.IsTrigger) Runtime.SendTrigger(box.GameObject, GameObject);
            else
            {
                Speed = 0f; // a knock stops the stand-in dead
                Runtime.SendContact(GameObject, new Contact(box.GameObject, at, Vector3.UnitY, Vector3.Zero));
            }
        }
    }

    static float MoveToward(float v, float target, float step) =>
        MathF.Abs(target - v) <= step ? target : v + MathF.Sign(target - v) * step;
}
