using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Input;
using Kerbside.Engine.Storage;
using Kerbside.Engine.UI;

namespace Kerbside.Game;

/// <summary>
/// The on-screen steering wheel in the bottom-left corner. A touch that begins on it grabs it;
/// the wheel turns with the finger's angle around its centre and springs back when let go. The
/// car reads the result from <see cref="angle"/>. Without a finger on it, the "Horizontal" axis
/// (keys or a pad) turns it too, so keyboard players see the same wheel move.
/// </summary>
public partial class Steering : Behaviour
{
    /// <summary>Largest turn of the wheel either way, degrees.</summary>
    public float maximumRotationAngle = 400f;
    float SteeringSize = 500f;
    /// <summary>Turning point relative to the wheel's centre, GUI pixels.</summary>
    public Vector2 deltaPivot = Vector2.Zero;
    /// <summary>Return speed after release, degrees per second of game time.</summary>
    public float SteeringFreeSpeed = 250f;
    /// <summary>Wheel picture (texture name); replaced at start by the chosen skin.</summary>
    public string? SteeringTexture;
    /// <summary>How fast the "Horizontal" axis turns the wheel, degrees per second of game time (the steering sensitivity setting).</summary>
    public float axisTurnSpeed = GameSettings.WheelTurnSpeed;
    /// <summary>
    /// How fast a wheel the keys or pad turned comes back once they let go (the return speed
    /// setting). Faster than the finger's spring: coming back at half the turning speed made
    /// keyboard steering overshoot.
    /// </summary>
    public float axisReturnSpeed = GameSettings.WheelReturnSpeed;
    bool turnedByAxis;
    GameSettings? settings;
    int settingsVersion = -1;

    // Positive is counter-clockwise on screen.
    internal float RotationAngle;
    internal bool SteeringBeingHeld;
    internal Rect SteeringPosition;
    internal Vector2 SteeringCenter;
    float TempAngle;
    int touchId = -1;
    Vector2 touchPosition;
    float layoutHeight;

    /// <summary>The angle steers the front wheels this much per degree of wheel turn (full lock 400 → 60).</summary>
    const float SteerPerWheelDegree = -0.15f;
    /// <summary>A holding finger this close to the centre does not turn the wheel: its angle jumps about.</summary>
    const float DeadZone = 20f;
    const float AtRest = 8f * float.Epsilon;

    internal float Size => SteeringSize;

    /// <summary>Not drawn (keys or a pad drive and the player hid the on-screen controls); it still turns and can be grabbed.</summary>
    public bool Hidden { get; set; }

    protected override void OnStarted()
    {
        Runtime.Input.MultiTouchEnabled = true;
        PickSkin();
        LayOut(Runtime.Input.ScreenHeight);
        SteeringBeingHeld = false;
        RotationAngle = 0f;
    }

    void PickSkin()
    {
        int skin = Runtime.Service<IKeyValueStore>().GetInt(Keys.Player, 0);
        if (skin < 1 || skin > 5) return;
        var skins = ChangeTexture.SteeringTextures;
        if (skin > skins.Length)
        {
            Log.Warning($"Steering: no wheel skin {skin} among the {skins.Length} loaded from gui/; keeping the scene's wheel");
            return;
        }
        SteeringTexture = skins[skin - 1].Key;
    }

    /// <summary>A square in the bottom-left corner, bigger on tall screens.</summary>
    void LayOut(float screenHeight)
    {
        layoutHeight = screenHeight;
        float s = screenHeight <= 768f ? 350f : 550f;
        SteeringSize = s;
        SteeringPosition = new Rect(10f, screenHeight - s, s, s);
        SteeringCenter = new Vector2(10f + s / 2f, s / 2f);
    }

    protected override void OnFrame()
    {
        angle = RotationAngle * SteerPerWheelDegree;
        var input = Runtime.Input;
        FollowSettings();
        // The window was resized: the wheel keeps its corner.
        if (input.ScreenHeight != layoutHeight) LayOut(input.ScreenHeight);

        if (!SteeringBeingHeld || InGame.EnableControls)
        {
            if (SteeringBeingHeld) NoticeRelease(input);
            LookForGrab(input);
            if (SteeringBeingHeld) turnedByAxis = false;
            if (!SteeringBeingHeld && !InGame.EnableControls && FollowAxis(input)) return;
            SpringBack(turnedByAxis ? axisReturnSpeed : SteeringFreeSpeed);
            return;
        }
        FollowFinger(input);
    }

    void LookForGrab(InputState input)
    {
        var touches = input.Touches;
        float h = input.ScreenHeight;
        for (int i = 0; i < touches.Count; i++)
        {
            var t = touches[i];
            if (t.Phase != TouchPhase.Began) continue;
            var p = t.Position;
            if (!SteeringPosition.Contains(new Vector2(p.X, h - p.Y))) continue;
            SteeringBeingHeld = true;
            TempAngle = FingerAngle(SteeringCenter, p);
            touchId = t.FingerId;
        }
    }

    // While controls are held back after a repair the wheel is not followed, but a finger that
    // lets go still lets go: otherwise the wheel would stay turned with nobody holding it.
    void NoticeRelease(InputState input)
    {
        var touches = input.Touches;
        for (int i = 0; i < touches.Count; i++)
        {
            var t = touches[i];
            if (t.FingerId == touchId && t.Phase is (TouchPhase.Ended or TouchPhase.Canceled)) SteeringBeingHeld = false;
        }
    }

    void FollowSettings()
    {
        settings ??= Runtime.GetService<Kerbside.Engine.Storage.IKeyValueStore>() != null ? GameSettings.Of(Runtime) : null;
        if (settings == null || settings.Version == settingsVersion) return;
        settingsVersion = settings.Version;
        axisTurnSpeed = settings.WheelTurn;
        axisReturnSpeed = settings.WheelReturn;
    }

    void SpringBack(float speed)
    {
        if (MathF.Abs(RotationAngle) < AtRest)
        {
            turnedByAxis = false;
            return;
        }
        float s = speed * Time.DeltaTime;
        if (MathF.Abs(s) > MathF.Abs(RotationAngle)) RotationAngle = 0f;
        else if (RotationAngle > 0f) RotationAngle -= s;
        else RotationAngle += s;
    }

    void FollowFinger(InputState input)
    {
        var touches = input.Touches;
        for (int i = 0; i < touches.Count; i++)
        {
            var t = touches[i];
            if (t.FingerId != touchId) continue;
            touchPosition = t.Position;
            if (t.Phase is TouchPhase.Ended or TouchPhase.Canceled) SteeringBeingHeld = false;
        }
        float a = FingerAngle(SteeringCenter, touchPosition);
        if (Vector2.Distance(touchPosition, SteeringCenter) > DeadZone)
        {
            float delta = a - TempAngle;
            // The angle is measured from the top on both halves, so the sign comes from the side.
            if (touchPosition.X > SteeringCenter.X) RotationAngle -= delta;
            else RotationAngle += delta;
        }
        if (RotationAngle > maximumRotationAngle) RotationAngle = maximumRotationAngle;
        else if (RotationAngle < -maximumRotationAngle) RotationAngle = -maximumRotationAngle;
        TempAngle = a;
    }

    /// <summary>
    /// Keys and pads turn the free wheel toward the lock the axis asks for, and let it come back
    /// no faster than its own spring. False when the axis rests, so the usual spring-back runs.
    /// </summary>
    bool FollowAxis(InputState input)
    {
        float axis = input.GetAxis("Horizontal");
        if (axis == 0f) return false;
        // Right on the axis steers right: a clockwise, negative turn.
        float goal = -axis * maximumRotationAngle;
        float gap = goal - RotationAngle;
        bool easingBack = goal * RotationAngle >= 0f && MathF.Abs(goal) < MathF.Abs(RotationAngle);
        float step = (easingBack ? axisReturnSpeed : axisTurnSpeed) * Time.DeltaTime;
        turnedByAxis = true;
        RotationAngle = MathF.Abs(gap) <= step ? goal : RotationAngle + MathF.Sign(gap) * step;
        return true;
    }

    protected override void OnGui()
    {
        if (Hidden) return;
        var gui = Gui.Of(Runtime);
        var saved = gui.Matrix;
        var r = SteeringPosition;
        var pivot = new Vector2(r.X + r.Width / 2f + deltaPivot.X, r.Y + r.Height / 2f + deltaPivot.Y);
        gui.RotateAroundPivot(-RotationAngle, pivot);
        gui.DrawTexture(r, SteeringTexture);
        gui.Matrix = saved;
    }

    /// <summary>
    /// Degrees between straight up and the way from the centre to the point, 0 … 180; it does not
    /// tell left from right. A point on the centre gives 0.
    /// </summary>
    internal static float FingerAngle(Vector2 centre, Vector2 point)
    {
        double dx = point.X - centre.X, dy = point.Y - centre.Y;
        double length = Math.Sqrt(dx * dx + dy * dy);
        if (length < 1e-15) return 0f;
        return (float)(Math.Acos(Math.Clamp(dy / length, -1.0, 1.0)) * (180.0 / Math.PI));
    }
}
