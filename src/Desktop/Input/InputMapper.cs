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
    int seenPresses;

    /// <summary>The left button went down and up again since the last frame (a touchpad tap); read by <see cref="ReadClicks"/>.</summary>
    public bool QuickTap { get; private set; }

    /// <summary>The left button was pressed since the last frame, however briefly.</summary>
    public bool Clicked { get; private set; }

    /// <summary>Once a frame, before anything reads the mouse: whether the left button was pressed, however briefly.</summary>
    public void ReadClicks()
    {
        int presses = QuickClicks.Presses(0);
        bool pressedSince = presses != seenPresses;
        seenPresses = presses;
        bool down = Raylib.IsMouseButtonDown(RaylibMouse.Left);
        QuickTap = pressedSince && !down && !fingerDown;
        Clicked = Raylib.IsMouseButtonPressed(RaylibMouse.Left) || QuickTap;
    }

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
        // A key pressed and let go between two frames is still one press.
        for (int code = Raylib.GetKeyPressed(); code != 0; code = Raylib.GetKeyPressed())
        {
            var key = KeyBindings.GameKeyOf(code);
            if (key != GameKey.None && !held[(int)key]) input.ReportKeyTap(key);
        }

        Array.Clear(padHeld);
        float stickX = 0f, stickY = 0f;
        bool pad = Raylib.IsGamepadAvailable(Pad);
        input.PadConnected = pad || VirtualPad;
        if (VirtualPad) ReadVirtualPad();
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
        else if (QuickTap)
        {
            // Down and up between two frames: down for this frame, lifted in the next.
            input.ReportFingerTap(MouseFinger, mouse);
            input.ReportMouseTap(EngineMouse.Left);
        }
        else if (fingerDown) input.ReportFingerUp(MouseFinger);
        QuickTap = false;
        fingerDown = pressed;
    }

    /// <summary>The keypad stands in for a pad: its keys report as the pad's buttons (a window with no pad can still try the pad's menus).</summary>
    public bool VirtualPad { get; set; }

    static readonly (KeyboardKey Key, PadButton Button)[] VirtualPadKeys =
    [
        (KeyboardKey.Kp8, PadButton.DpadUp), (KeyboardKey.Kp2, PadButton.DpadDown),
        (KeyboardKey.Kp4, PadButton.DpadLeft), (KeyboardKey.Kp6, PadButton.DpadRight),
        (KeyboardKey.Kp5, PadButton.South), (KeyboardKey.Kp0, PadButton.East),
        (KeyboardKey.KpAdd, PadButton.Start),
    ];

    void ReadVirtualPad()
    {
        for (int i = 0; i < VirtualPadKeys.Length; i++)
            if (Raylib.IsKeyDown(VirtualPadKeys[i].Key)) padHeld[(int)VirtualPadKeys[i].Button] = true;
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
