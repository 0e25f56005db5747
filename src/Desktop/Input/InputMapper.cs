using System.Numerics;
using Kerbside.Engine.Input;
using Raylib_cs;
using EngineMouse = Kerbside.Engine.Input.MouseButton;
using GameKey = Kerbside.Engine.Input.Key;
using RaylibMouse = Raylib_cs.MouseButton;

namespace Kerbside.Desktop.Input;

/// <summary>
/// Reads the keyboard, mouse and first gamepad once a frame and reports them to the game's input
/// state: the mouse is finger 0 (window y flipped so the origin is bottom-left), keys and pad
/// buttons by the physical table, and the steering actions and the left stick tilt the emulated
/// accelerometer.
/// </summary>
sealed class InputMapper
{
    const int Pad = 0;
    const int MouseFinger = 0;

    readonly bool[] held = new bool[(int)GameKey.Pause + 1];
    readonly bool[] padHeld = new bool[(int)PadButton.RightStick + 1];
    readonly TiltEmulator tilt = new();
    bool fingerDown;

    public float Tilt => tilt.Tilt;

    /// <summary>Stick travel inside which it is at rest, 0 … 1 (the player's setting).</summary>
    public float StickDeadZone { get; set; } = 0.15f;

    public void Update(InputState input, float dt)
    {
        int width = Raylib.GetScreenWidth(), height = Raylib.GetScreenHeight();
        input.ScreenSize = new Vector2(width, height);

        Array.Clear(held);
        var keys = KeyBindings.Keys;
        for (int i = 0; i < keys.Length; i++)
            if (Raylib.IsKeyDown(keys[i].Physical)) held[(int)keys[i].Game] = true;
        for (int k = 1; k < held.Length; k++) input.ReportKey((GameKey)k, held[k]);

        Array.Clear(padHeld);
        float stickX = 0f, stickY = 0f;
        bool pad = Raylib.IsGamepadAvailable(Pad);
        input.PadConnected = pad;
        if (pad)
        {
            var buttons = KeyBindings.PadButtons;
            for (int i = 0; i < buttons.Length; i++)
                if (Raylib.IsGamepadButtonDown(Pad, buttons[i].Button)) padHeld[(int)buttons[i].Game] = true;
            // Triggers rest at -1 on most pads and at 0 on some: both read as released.
            if (Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.RightTrigger) > KeyBindings.TriggerPress) padHeld[(int)PadButton.RightTrigger] = true;
            if (Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.LeftTrigger) > KeyBindings.TriggerPress) padHeld[(int)PadButton.LeftTrigger] = true;
            stickX = DeadZone(Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.LeftX));
            stickY = -DeadZone(Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.LeftY));
        }
        for (int b = 1; b < padHeld.Length; b++) input.ReportPadButton((PadButton)b, padHeld[b]);
        input.ReportPadAxes(stickX, stickY);

        float steer = (Bound(input.Bindings, GameAction.SteerRight) ? 1f : 0f) - (Bound(input.Bindings, GameAction.SteerLeft) ? 1f : 0f);
        tilt.Update(steer != 0f ? steer : stickX, dt);
        input.Acceleration = tilt.Acceleration;

        var mouse = ToGameScreen(Raylib.GetMousePosition(), height);
        input.ReportMousePosition(mouse);
        input.ReportScroll(Raylib.GetMouseWheelMoveV());
        input.ReportMouseButton(EngineMouse.Left, Raylib.IsMouseButtonDown(RaylibMouse.Left));
        input.ReportMouseButton(EngineMouse.Right, Raylib.IsMouseButtonDown(RaylibMouse.Right));
        input.ReportMouseButton(EngineMouse.Middle, Raylib.IsMouseButtonDown(RaylibMouse.Middle));

        bool pressed = Raylib.IsMouseButtonDown(RaylibMouse.Left);
        if (pressed) input.ReportFinger(MouseFinger, mouse);
        else if (fingerDown) input.ReportFingerUp(MouseFinger);
        fingerDown = pressed;
    }

    /// <summary>Whether a key or pad button bound to the action is down (before the frame's input is derived).</summary>
    bool Bound(InputBindings bindings, GameAction action)
    {
        for (int s = 0; s < InputBindings.KeySlots; s++)
        {
            var key = bindings.KeyOf(action, s);
            if (key != GameKey.None && held[(int)key]) return true;
        }
        var button = bindings.PadOf(action);
        return button != PadButton.None && padHeld[(int)button];
    }

    /// <summary>The window lost focus: fingers are cancelled and nothing stays held.</summary>
    public void LoseFocus(InputState input)
    {
        if (fingerDown) input.ReportFingerCanceled(MouseFinger);
        fingerDown = false;
        for (int k = 1; k < held.Length; k++) input.ReportKey((GameKey)k, false);
        for (int b = 1; b < padHeld.Length; b++) input.ReportPadButton((PadButton)b, false);
        input.ReportPadAxes(0f, 0f);
        tilt.Reset();
        input.Acceleration = tilt.Acceleration;
    }

    /// <summary>Window pixels (origin top-left, y down) to the game's screen (origin bottom-left, y up).</summary>
    public static Vector2 ToGameScreen(Vector2 window, float windowHeight) => new(window.X, windowHeight - window.Y);

    float DeadZone(float v) => MathF.Abs(v) < StickDeadZone ? 0f : v;
}
