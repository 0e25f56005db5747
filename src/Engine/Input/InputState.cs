using System.Numerics;

namespace Kerbside.Engine.Input;

/// <summary>
/// The input of one frame. Hosts report what is down and where fingers are; the phases, the
/// went-down/went-up edges and the smoothed axes are derived here once a frame.
/// </summary>
public sealed partial class InputState
{
    /// <summary>Units per second an axis moves toward a held direction, and back to rest, unless the settings say otherwise.</summary>
    public const float DefaultAxisSensitivity = 3f;
    public const float DefaultAxisGravity = 6f;

    const int KeyCount = (int)Key.Pause + 1;
    readonly bool[] keysReported = new bool[KeyCount];
    readonly bool[] keysHeld = new bool[KeyCount];
    readonly bool[] keysDown = new bool[KeyCount];
    readonly bool[] keysUp = new bool[KeyCount];
    readonly bool[] keysSwallowed = new bool[KeyCount];
    readonly bool[] keysTapped = new bool[KeyCount];
    // No key reported, held, swallowed or just gone down or up: a frame's key pass would change nothing.
    bool keysQuiet = true;
    readonly bool[] mouseTapped = new bool[3];
    readonly bool[] mouseReported = new bool[3];
    readonly bool[] mouseHeld = new bool[3];
    readonly bool[] mouseDown = new bool[3];
    readonly bool[] mouseUp = new bool[3];

    readonly List<FingerReport> reports = new(10);
    // Room for ten fingers up front: the first touch of a level grows nothing.
    readonly List<FingerTrack> tracks = new(10);
    readonly List<Touch> touches = new(10);
    readonly List<int> tappedFingers = new(10);

    float vertical, horizontal;
    float padVertical, padHorizontal;

    /// <summary>Screen size in pixels, written by the host.</summary>
    public Vector2 ScreenSize { get; set; } = new(1280, 720);
    public float ScreenWidth => ScreenSize.X;
    public float ScreenHeight => ScreenSize.Y;

    /// <summary>When off, only the first finger counts.</summary>
    public bool MultiTouchEnabled { get; set; } = true;

    /// <summary>Device acceleration in g; (0, 0, -1) lies flat. Written by the host or a test.</summary>
    public Vector3 Acceleration { get; set; } = new(0, 0, -1);

    public Vector2 MousePosition { get; private set; }
    Vector2 reportedMouse;
    public Vector2 MouseScroll { get; private set; }
    Vector2 reportedScroll;

    public IReadOnlyList<Touch> Touches => touches;
    public int TouchCount => touches.Count;
    public Touch GetTouch(int index) => touches[index];

    // What hosts and tests report.

    public void ReportKey(Key key, bool held)
    {
        keysReported[(int)key] = held;
        if (held) keysQuiet = false;
    }

    /// <summary>The key went down and up again between two frames: held for this frame, let go in the next.</summary>
    public void ReportKeyTap(Key key)
    {
        keysTapped[(int)key] = true;
        keysQuiet = false;
    }

    public void ReportMouseButton(MouseButton button, bool held) => mouseReported[(int)button] = held;

    /// <summary>
    /// The button went down and up again between two frames (a touchpad tap): it counts as held for
    /// this frame and let go in the next, so the tap is not lost.
    /// </summary>
    public void ReportMouseTap(MouseButton button) => mouseTapped[(int)button] = true;

    public void ReportMousePosition(Vector2 position) => reportedMouse = position;

    public void ReportScroll(Vector2 wheel) => reportedScroll += wheel;

    /// <summary>A finger is on the screen at this position this frame.</summary>
    public void ReportFinger(int fingerId, Vector2 position)
    {
        for (int i = 0; i < reports.Count; i++)
            if (reports[i].FingerId == fingerId)
            {
                reports[i] = new FingerReport(fingerId, position, false);
                return;
            }
        reports.Add(new FingerReport(fingerId, position, false));
    }

    /// <summary>The system took the finger away (a call, a focus loss).</summary>
    public void ReportFingerCanceled(int fingerId)
    {
        for (int i = 0; i < reports.Count; i++)
            if (reports[i].FingerId == fingerId)
            {
                reports[i] = new FingerReport(fingerId, reports[i].Position, true);
                return;
            }
    }

    /// <summary>A finger that touched and lifted between two frames: down this frame, lifted in the next.</summary>
    public void ReportFingerTap(int fingerId, Vector2 position)
    {
        ReportFinger(fingerId, position);
        if (!tappedFingers.Contains(fingerId)) tappedFingers.Add(fingerId);
    }

    /// <summary>The finger was lifted (or was never there).</summary>
    public void ReportFingerUp(int fingerId)
    {
        for (int i = 0; i < reports.Count; i++)
            if (reports[i].FingerId == fingerId)
            {
                reports.RemoveAt(i);
                return;
            }
    }

    /// <summary>A gamepad stick for the named axes, in -1 … 1 (0 when no pad).</summary>
    public void ReportPadAxes(float horizontalValue, float verticalValue)
    {
        padHorizontal = Math.Clamp(horizontalValue, -1f, 1f);
        padVertical = Math.Clamp(verticalValue, -1f, 1f);
    }

    public void ReleaseEverything()
    {
        Array.Clear(keysReported);
        Array.Clear(keysTapped);
        Array.Clear(mouseReported);
        Array.Clear(mouseTapped);
        ReleasePad();
        reports.Clear();
        tappedFingers.Clear();
        padHorizontal = padVertical = 0;
    }

    /// <summary>
    /// Keys and pad buttons held now are not heard again until they are let go: the key that closed
    /// an overlay must not go on to press what was behind it.
    /// </summary>
    public void SwallowHeld()
    {
        for (int i = 0; i < KeyCount; i++) if (keysReported[i] || keysHeld[i]) Swallow((Key)i);
        SwallowHeldPad();
    }

    /// <summary>This key is heard by no one else until it is let go (it has done its job this press).</summary>
    public void Swallow(Key key)
    {
        if (key == Key.None) return;
        int k = (int)key;
        keysSwallowed[k] = true;
        keysQuiet = false;
        keysHeld[k] = keysDown[k] = keysUp[k] = false;
        SilenceActionOf(Bindings.ActionOfKey(key));
    }

    /// <summary>Whether the window has the keyboard; written by the host.</summary>
    public bool HasFocus { get; set; } = true;

    // What the game reads.

    public bool GetKey(Key key) => keysHeld[(int)key];
    public bool GetKeyDown(Key key) => keysDown[(int)key];
    public bool GetKeyUp(Key key) => keysUp[(int)key];

    /// <summary>The first key that went down this frame, for the settings waiting for a new key.</summary>
    public Key AnyKeyDown()
    {
        if (keysQuiet) return Key.None;
        for (int i = 1; i < KeyCount; i++) if (keysDown[i]) return (Key)i;
        return Key.None;
    }

    public bool GetMouseButton(int button) => button is >= 0 and < 3 && mouseHeld[button];
    public bool GetMouseButtonDown(int button) => button is >= 0 and < 3 && mouseDown[button];
    public bool GetMouseButtonUp(int button) => button is >= 0 and < 3 && mouseUp[button];

    /// <summary>"Vertical" or "Horizontal", in -1 … 1, easing toward the keys held.</summary>
    public float GetAxis(string name) => name switch
    {
        "Vertical" => vertical,
        "Horizontal" => horizontal,
        _ => 0f,
    };

    /// <summary>-1, 0 or 1 from the keys, without easing.</summary>
    public float GetAxisRaw(string name) => name switch
    {
        "Vertical" => RawVertical(),
        "Horizontal" => RawHorizontal(),
        _ => 0f,
    };

    /// <summary>The touch of a finger this frame, if it is on the list.</summary>
    public bool TryGetFinger(int fingerId, out Touch touch)
    {
        for (int i = 0; i < touches.Count; i++)
            if (touches[i].FingerId == fingerId)
            {
                touch = touches[i];
                return true;
            }
        touch = default;
        return false;
    }

    // Once a frame.

    internal void BeginFrame(float dt)
    {
        if (!keysQuiet) DeriveKeys();
        for (int i = 0; i < 3; i++)
        {
            bool now = mouseReported[i] || mouseTapped[i];
            mouseTapped[i] = false;
            mouseDown[i] = now && !mouseHeld[i];
            mouseUp[i] = !now && mouseHeld[i];
            mouseHeld[i] = now;
        }
        BeginPadFrame();
        DeriveActions();
        MousePosition = reportedMouse;
        MouseScroll = reportedScroll;
        reportedScroll = Vector2.Zero;
        DeriveTouches();
        // A tapped finger has had its frame down; the next frame sees it lifted.
        for (int i = 0; i < tappedFingers.Count; i++) ReportFingerUp(tappedFingers[i]);
        tappedFingers.Clear();
        vertical = EaseAxis(vertical, Target(RawVertical(), padVertical), dt, AxisSensitivity, AxisGravity);
        horizontal = EaseAxis(horizontal, Target(RawHorizontal(), padHorizontal), dt, AxisSensitivity, AxisGravity);
    }

    internal void EndFrame() { }

    void DeriveKeys()
    {
        bool any = false;
        for (int i = 0; i < KeyCount; i++)
        {
            bool now = keysReported[i] || keysTapped[i];
            keysTapped[i] = false;
            if (keysSwallowed[i])
            {
                any = true;
                if (now) continue;
                keysSwallowed[i] = false;
                keysHeld[i] = false;
            }
            bool down = now && !keysHeld[i], up = !now && keysHeld[i];
            keysDown[i] = down;
            keysUp[i] = up;
            keysHeld[i] = now;
            any |= now || down || up;
        }
        keysQuiet = !any;
    }

    /// <summary>Units a second the named axes move toward a held direction.</summary>
    public float AxisSensitivity
    {
        get => axisSensitivity;
        set => axisSensitivity = float.IsFinite(value) && value > 0f ? value : DefaultAxisSensitivity;
    }

    /// <summary>Units a second the named axes fall back to rest when let go.</summary>
    public float AxisGravity
    {
        get => axisGravity;
        set => axisGravity = float.IsFinite(value) && value > 0f ? value : DefaultAxisGravity;
    }

    float axisSensitivity = DefaultAxisSensitivity, axisGravity = DefaultAxisGravity;

    float RawVertical() => (GetAction(GameAction.Forward) ? 1f : 0f) - (GetAction(GameAction.Reverse) ? 1f : 0f);
    float RawHorizontal() => (GetAction(GameAction.SteerRight) ? 1f : 0f) - (GetAction(GameAction.SteerLeft) ? 1f : 0f);

    static float Target(float keys, float pad) => keys != 0f ? keys : pad;

    /// <summary>Moves toward the held direction, snapping through zero when it reverses; falls back to rest when let go.</summary>
    public static float EaseAxis(float value, float target, float dt, float sensitivity = DefaultAxisSensitivity, float gravity = DefaultAxisGravity)
    {
        if (target == 0f)
        {
            float fall = gravity * dt;
            return MathF.Abs(value) <= fall ? 0f : value - MathF.Sign(value) * fall;
        }
        if (MathF.Sign(value) != 0 && MathF.Sign(value) != MathF.Sign(target)) value = 0f;
        float rise = sensitivity * dt;
        if (MathF.Abs(target - value) <= rise) return target;
        return value + MathF.Sign(target - value) * rise;
    }

    void DeriveTouches()
    {
        touches.Clear();
        // Fingers that ended or were cancelled last frame are gone now.
        tracks.RemoveAll(static t => t.Over);
        for (int i = 0; i < tracks.Count; i++)
        {
            var t = tracks[i];
            int r = FindReport(t.FingerId);
            if (r < 0)
            {
                tracks[i] = t with { Over = true, Phase = TouchPhase.Ended, Delta = Vector2.Zero };
            }
            else if (reports[r].Canceled)
            {
                tracks[i] = t with { Over = true, Phase = TouchPhase.Canceled, Delta = Vector2.Zero };
                reports.RemoveAt(r);
            }
            else
            {
                var p = reports[r].Position;
                var delta = p - t.Position;
                tracks[i] = t with { Position = p, Delta = delta, Phase = delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved };
            }
        }
        for (int r = 0; r < reports.Count; r++)
        {
            if (FindTrack(reports[r].FingerId) >= 0) continue;
            if (!MultiTouchEnabled && tracks.Count > 0) continue;
            tracks.Add(new FingerTrack(reports[r].FingerId, reports[r].Position, Vector2.Zero, TouchPhase.Began, false));
        }
        for (int i = 0; i < tracks.Count; i++)
        {
            if (!MultiTouchEnabled && touches.Count > 0) break;
            var t = tracks[i];
            touches.Add(new Touch(t.FingerId, t.Phase, t.Position, t.Delta));
        }
    }

    int FindReport(int id)
    {
        for (int i = 0; i < reports.Count; i++) if (reports[i].FingerId == id) return i;
        return -1;
    }

    int FindTrack(int id)
    {
        for (int i = 0; i < tracks.Count; i++) if (tracks[i].FingerId == id) return i;
        return -1;
    }

    readonly record struct FingerReport(int FingerId, Vector2 Position, bool Canceled);
    readonly record struct FingerTrack(int FingerId, Vector2 Position, Vector2 Delta, TouchPhase Phase, bool Over);
}
