using Raylib_cs;
using GameKey = Kerbside.Engine.Input.Key;
using GamePad = Kerbside.Engine.Input.PadButton;

namespace Kerbside.Desktop.Input;

/// <summary>
/// The physical keys and pad buttons the desktop game listens to, each reported as the game's key
/// or pad button of the same name. What each stands for is the player's bindings (in the settings).
/// </summary>
static class KeyBindings
{
    public static readonly (KeyboardKey Physical, GameKey Game)[] Keys = BuildKeyTable();

    /// <summary>Pad buttons by where they sit; the triggers are read as axes.</summary>
    public static readonly (GamepadButton Button, GamePad Game)[] PadButtons =
    [
        (GamepadButton.RightFaceDown, GamePad.South),
        (GamepadButton.RightFaceRight, GamePad.East),
        (GamepadButton.RightFaceLeft, GamePad.West),
        (GamepadButton.RightFaceUp, GamePad.North),
        (GamepadButton.LeftFaceUp, GamePad.DpadUp),
        (GamepadButton.LeftFaceDown, GamePad.DpadDown),
        (GamepadButton.LeftFaceLeft, GamePad.DpadLeft),
        (GamepadButton.LeftFaceRight, GamePad.DpadRight),
        (GamepadButton.LeftTrigger1, GamePad.LeftShoulder),
        (GamepadButton.RightTrigger1, GamePad.RightShoulder),
        (GamepadButton.MiddleLeft, GamePad.Select),
        (GamepadButton.MiddleRight, GamePad.Start),
        (GamepadButton.LeftThumb, GamePad.LeftStick),
        (GamepadButton.RightThumb, GamePad.RightStick),
    ];

    static readonly GameKey[] byPhysical = BuildLookup();

    /// <summary>The game's key for a physical key code, or none.</summary>
    public static GameKey GameKeyOf(int physical) =>
        physical > 0 && physical < byPhysical.Length ? byPhysical[physical] : GameKey.None;

    static GameKey[] BuildLookup()
    {
        int size = 0;
        foreach (var (physical, _) in Keys) size = Math.Max(size, (int)physical + 1);
        var lookup = new GameKey[size];
        foreach (var (physical, game) in Keys) lookup[(int)physical] = game;
        return lookup;
    }

    /// <summary>Triggers past this count as pressed.</summary>
    public const float TriggerPress = 0.35f;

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
