using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Input;

namespace Kerbside.Game;

/// <summary>Turns its camera around a target with horizontal finger drags, looking down at a fixed pitch.</summary>
public class TouchLogic : Behaviour
{
    /// <summary>What the camera circles.</summary>
    public Transform? target;
    /// <summary>How far behind the target the camera stays.</summary>
    public float distance = 10f;
    /// <summary>Degrees of turn per pixel of drag, before the fixed factor.</summary>
    public float xSpeed = 50f;
    float x;
    /// <summary>Drag direction: flips when the camera is upside down against the target.</summary>
    public int xsign = 1;
    /// <summary>Extra yaw added once at start.</summary>
    public float Rotationvalue = 0f;

    const float Pitch = 20f;
    const float Height = 1.2f;
    // A fixed factor per drag event, not per second: a drag turns the same whatever the frame rate.
    const float DragFactor = 0.02f;

    protected override void OnStarted()
    {
        x = Transform.EulerAngles.Y + Rotationvalue;
        if (target == null) Log.Warning($"{this}: no target to circle");
        Place();
    }

    protected override void OnAfterFrame()
    {
        if (target == null) return;
        xsign = Vector3.Dot(Transform.Up, target.Up) < 0f ? -2 : 2;
        var touches = Runtime.Input.Touches;
        for (int i = 0; i < touches.Count; i++)
        {
            var t = touches[i];
            if (t.Phase != TouchPhase.Moved) continue;
            x -= xSpeed * (t.DeltaPosition.X * xsign) * DragFactor;
            Place();
        }
    }

    void Place()
    {
        if (target == null) return;
        var turn = Rotation.Euler(Pitch, x, 0f);
        Transform.Rotation = turn;
        Transform.Position = target.Position + Vector3.Transform(new Vector3(0f, Height, -distance), turn);
    }
}
