using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Physics;
using Kerbside.Engine.Render;

namespace Kerbside.Game;

/// <summary>
/// A free-flying camera for the mouse: the left button turns it, the right slides it sideways,
/// the middle moves it forward and back, each by how far the mouse has gone since the button went
/// down. It flies as a weightless body, so it coasts and slows under its drag.
/// </summary>
public class MoveCamera : Behaviour
{
    public float turnSpeed = 35f;
    public float panSpeed = 360f;
    public float zoomSpeed = 500f;
    public float turnDrag = 5f;
    public float panDrag = 3.5f;
    public float zoomDrag = 3.3f;

    Vector3 mouseOrigin;
    bool isPanning;
    bool isRotating;
    bool isZooming;

    RigidBody? body;
    bool warnedNoCamera;

    const int LeftButton = 0, RightButton = 1, MiddleButton = 2;

    protected override void OnCreated()
    {
        body = GetComponent<RigidBody>() ?? GameObject.AddComponent<RigidBody>();
        body.UseGravity = false;
    }

    protected override void OnFrame()
    {
        var input = Runtime.Input;
        if (input.GetMouseButtonDown(LeftButton))
        {
            mouseOrigin = new Vector3(input.MousePosition, 0f);
            isRotating = true;
        }
        if (input.GetMouseButtonDown(RightButton))
        {
            mouseOrigin = new Vector3(input.MousePosition, 0f);
            isPanning = true;
        }
        if (input.GetMouseButtonDown(MiddleButton))
        {
            mouseOrigin = new Vector3(input.MousePosition, 0f);
            isZooming = true;
        }
        if (!input.GetMouseButton(LeftButton)) isRotating = false;
        if (!input.GetMouseButton(RightButton)) isPanning = false;
        if (!input.GetMouseButton(MiddleButton)) isZooming = false;
    }

    protected override void OnPhysicsStep()
    {
        if (body == null || body.IsDestroyed || !(isRotating || isPanning || isZooming)) return;
        var view = Camera.Main ?? GetComponent<Camera>();
        if (view == null)
        {
            if (!warnedNoCamera) Log.Warning($"{this}: no camera to measure the mouse with");
            warnedNoCamera = true;
            return;
        }
        var t = Transform;
        if (isRotating)
        {
            var v = MouseTravel(view);
            body.AngularDrag = turnDrag;
            body.AddTorque(t.Right * (turnSpeed * -v.Y), ForceMode.Acceleration);
            body.AddTorque(t.Up * (v.X * turnSpeed), ForceMode.Acceleration);
        }
        if (isPanning)
        {
            var v = MouseTravel(view);
            body.Drag = panDrag;
            var along = Rotation.LookRotation(t.Forward, t.Up);
            body.AddForce(Vector3.Transform(new Vector3(v.X * panSpeed, v.Y * panSpeed, 0f), along), ForceMode.Acceleration);
        }
        if (isZooming)
        {
            var v = MouseTravel(view);
            body.Drag = zoomDrag;
            body.AddForce(t.Forward * (v.Y * zoomSpeed), ForceMode.Acceleration);
        }
    }

    /// <summary>How far the mouse has gone since its button went down, in fractions of the screen.</summary>
    Vector3 MouseTravel(Camera view) => view.ScreenToViewportPoint(new Vector3(Runtime.Input.MousePosition, 0f) - mouseOrigin);
}
