using Raylib_cs;
using GameKey = Kerbside.Engine.Input.Key;

namespace Kerbside.Desktop.Input;

/// <summary>
/// Every key and pad button the desktop game listens to, in one table. Physical keys report as
/// the game's keys; pad buttons report as the keyboard key a player would press for the same thing,
/// so the pedal, pause and camera buttons react to either.
/// </summary>
static class KeyBindings
{
    public static readonly (KeyboardKey Physical, GameKey Game)[] Keys = BuildKeyTable();

    /// <summary>Pad buttons and the key they stand for.</summary>
    public static readonly (GamepadButton Button, GameKey Game)[] PadButtons =
    [
        (GamepadButton.RightFaceDown, GameKey.W),   // A / cross: forward pedal
        (GamepadButton.RightFaceLeft, GameKey.S),   // X / square: reverse pedal
        (GamepadButton.RightFaceRight, GameKey.Space), // B / circle: brake
        (GamepadButton.RightFaceUp, GameKey.C),     // Y / triangle: camera view
        (GamepadButton.MiddleRight, GameKey.Pause), // start: pause
        (GamepadButton.MiddleLeft, GameKey.Escape), // back / select: back
        (GamepadButton.LeftFaceUp, GameKey.Up),
        (GamepadButton.LeftFaceDown, GameKey.Down),
    ];

    /// <summary>Triggers past this press their pedal.</summary>
    public const float TriggerPress = 0.35f;
    public const GameKey RightTriggerKey = GameKey.W;
    public const GameKey LeftTriggerKey = GameKey.S;

    /// <summary>Sticks inside this are at rest.</summary>
    public const float StickDeadZone = 0.15f;

    /// <summary>Keys that the window itself answers and the game never sees as a toggle.</summary>
    public const KeyboardKey Fullscreen = KeyboardKey.F11;
    public const KeyboardKey Screenshot = KeyboardKey.F9;

    /// <summary>The short help line for the pause panel.</summary>
    public const string HelpLine =
        "W/\u2191 forward  S/\u2193 reverse  Space brake  \u2190/\u2192 steer  C camera  P pause  Esc back  F11 full screen";

    static (KeyboardKey, GameKey)[] BuildKeyTable()
    {
        var table = new List<(KeyboardKey, GameKey)>();
        for (int i = 0; i < 26; i++) table.Add((KeyboardKey.A + i, GameKey.A + i));
        for (int i = 0; i < 10; i++) table.Add((KeyboardKey.Zero + i, GameKey.Alpha0 + i));
        for (int i = 0; i < 12; i++) table.Add((KeyboardKey.F1 + i, GameKey.F1 + i));
        table.AddRange(
        [
            (KeyboardKey.Up, GameKey.Up), (KeyboardKey.Down, GameKey.Down),
            (KeyboardKey.Left, GameKey.Left), (KeyboardKey.Right, GameKey.Right),
            (KeyboardKey.Space, GameKey.Space), (KeyboardKey.Enter, GameKey.Enter), (KeyboardKey.KpEnter, GameKey.Enter),
            (KeyboardKey.Escape, GameKey.Escape), (KeyboardKey.Backspace, GameKey.Backspace), (KeyboardKey.Tab, GameKey.Tab),
            (KeyboardKey.LeftShift, GameKey.LeftShift), (KeyboardKey.RightShift, GameKey.RightShift),
            (KeyboardKey.LeftControl, GameKey.LeftControl), (KeyboardKey.RightControl, GameKey.RightControl),
            (KeyboardKey.LeftAlt, GameKey.LeftAlt), (KeyboardKey.RightAlt, GameKey.RightAlt),
            (KeyboardKey.Pause, GameKey.Pause),
        ]);
        return [.. table];
    }
}
