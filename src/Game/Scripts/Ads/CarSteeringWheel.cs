using System.Globalization;
using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.UI;

namespace Kerbside.Game;

/// <summary>
/// A steering wheel made of display widgets: grabbed with one finger, turned by the finger's
/// angle around the widget's centre, stopped at a lock either way and spun back to upright when
/// let go. It publishes its turn as <see cref="wheelAngleScaledToOne"/>, positive clockwise.
/// </summary>
public class CarSteeringWheel : Behaviour
{
    /// <summary>The display root that draws the widget and projects it to the screen; its own root when unset.</summary>
    public UiRoot? camera;
    /// <summary>Largest turn either way, degrees.</summary>
    public float wheelAngleMax = 500f;
    /// <summary>Return speed after release, degrees per second of game time.</summary>
    public float speedRotateBack = 1000f;
    /// <summary>The turn in −1 … 1, positive clockwise.</summary>
    public float wheelAngleScaledToOne = 0f;

    UiWidget? uiWidget;
    Vector3 wheelCenter;
    // Positive is counter-clockwise on screen.
    internal float wheelAngle;
    float wheelOldAngle;
    internal bool isReset;
    internal bool isPressed;
    HitArea? hitArea;

    /// <summary>A finger this close to the centre does not turn the wheel.</summary>
    const float DeadZone = 10f;
    const float AtRest = 8f * float.Epsilon;

    protected override void OnStarted()
    {
        uiWidget = GetComponent<UiWidget>();
        if (uiWidget == null)
        {
            Log.Warning($"{this}: no widget to turn");
            return;
        }
        var root = camera ?? uiWidget.Root;
        wheelCenter = root != null ? root.WorldToScreenPoint(uiWidget.WorldCenter) : Vector3.Zero;
        hitArea = GetComponent<HitArea>() ?? GameObject.AddComponent<HitArea>();
        hitArea.PressChanged += OnPress;
        hitArea.Dragged += OnDrag;
    }

    protected override void OnDestroyed()
    {
        if (hitArea == null) return;
        hitArea.PressChanged -= OnPress;
        hitArea.Dragged -= OnDrag;
    }

    Vector2 LastTouch => UiSystem.Of(Runtime).LastTouchPosition;

    void OnPress(bool pressed)
    {
        isPressed = pressed;
        wheelOldAngle = Steering.FingerAngle(Centre, LastTouch);
        isReset = false;
    }

    void OnDrag(Vector2 delta)
    {
        if (!isPressed) return;
        doSteeringCalculations();
        doSteeringWidgetRotation();
    }

    protected override void OnFrame()
    {
        if (!isPressed && !isReset) resetWheel();
    }

    Vector2 Centre => new(wheelCenter.X, wheelCenter.Y);

    public void doSteeringCalculations()
    {
        var touch = LastTouch;
        float a = Steering.FingerAngle(Centre, touch);
        if (Vector2.Distance(touch, Centre) > DeadZone)
        {
            Log.Info("Widget Center: " + wheelCenter.X.ToString(CultureInfo.InvariantCulture)
                + " last touch pos :" + touch.X.ToString(CultureInfo.InvariantCulture));
            float delta = a - wheelOldAngle;
            // Measured from the top on both halves: the side gives the sign, clockwise lowers the angle.
            if (touch.X > wheelCenter.X) wheelAngle -= delta;
            else wheelAngle += delta;
        }
        if (wheelAngle > wheelAngleMax) wheelAngle = wheelAngleMax;
        else if (wheelAngle < -wheelAngleMax) wheelAngle = -wheelAngleMax;
        wheelOldAngle = a;
    }

    public void doSteeringWidgetRotation()
    {
        Transform.Rotation = Rotation.Euler(0f, 0f, wheelAngle);
        wheelAngleScaledToOne = wheelAngle != 0f ? -wheelAngle / wheelAngleMax : 0f;
    }

    /// <summary>One frame of the spin back to upright; the picture shows the angle before this frame's step.</summary>
    public void resetWheel()
    {
        if (MathF.Abs(wheelAngle) < AtRest)
        {
            wheelAngle = 0f;
            wheelAngleScaledToOne = 0f;
            doSteeringWidgetRotation();
            isReset = true;
            return;
        }
        doSteeringWidgetRotation();
        float s = speedRotateBack * Time.DeltaTime;
        if (MathF.Abs(s) > MathF.Abs(wheelAngle)) wheelAngle = 0f;
        else if (wheelAngle > 0f) wheelAngle -= s;
        else wheelAngle += s;
    }

    /// <summary>Puts the wheel upright and lets go of it; the next frame marks it at rest.</summary>
    public void reset()
    {
        wheelAngleScaledToOne = 0f;
        wheelAngle = 0f;
        wheelOldAngle = 0f;
        isReset = false;
        isPressed = false;
    }

    public void log(string text) => Log.Info("SteeringWheel " + text);
}
