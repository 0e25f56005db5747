namespace Kerbside.Engine.Input;

/// <summary>
/// What a player can ask for, whatever key or pad button they chose for it. The bindings say which
/// keys and buttons stand for each; the game asks for actions, not keys.
/// </summary>
public enum GameAction
{
    None,
    Forward,
    Reverse,
    Brake,
    SteerLeft,
    SteerRight,
    CameraView,
    Pause,
    Back,
    Screenshot,
    FullScreen,
}

/// <summary>The buttons of a pad, by where they sit (south is A on most pads, cross on others).</summary>
public enum PadButton
{
    None,
    South, East, West, North,
    DpadUp, DpadDown, DpadLeft, DpadRight,
    LeftShoulder, RightShoulder, LeftTrigger, RightTrigger,
    Select, Start,
    LeftStick, RightStick,
}
