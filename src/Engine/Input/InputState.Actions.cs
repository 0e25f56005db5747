namespace Kerbside.Engine.Input;

// Pad buttons and the actions they and the keys stand for.
public sealed partial class InputState
{
    const int PadCount = (int)PadButton.RightStick + 1;
    const int ActionCount = InputBindings.ActionCount;

    readonly bool[] padReported = new bool[PadCount];
    readonly bool[] padHeld = new bool[PadCount];
    readonly bool[] padDown = new bool[PadCount];
    readonly bool[] padUp = new bool[PadCount];
    readonly bool[] padSwallowed = new bool[PadCount];
    readonly bool[] actionHeld = new bool[ActionCount];
    readonly bool[] actionDown = new bool[ActionCount];
    readonly bool[] actionUp = new bool[ActionCount];
    // As with the keys: nothing about on the pad, no action held or just gone down or up.
    bool padsQuiet = true, actionsQuiet = true;

    /// <summary>The player's keys and pad buttons for each action (the settings load and change them).</summary>
    public InputBindings Bindings { get; set; } = new();

    /// <summary>Whether a pad is connected; written by the host.</summary>
    public bool PadConnected { get; set; }

    /// <summary>The left stick of the pad, x right and y up, inside the dead zone at rest.</summary>
    public System.Numerics.Vector2 PadStick => new(padHorizontal, padVertical);

    public void ReportPadButton(PadButton button, bool held)
    {
        padReported[(int)button] = held;
        if (held) padsQuiet = false;
    }

    public bool GetPadButton(PadButton button) => padHeld[(int)button];
    public bool GetPadButtonDown(PadButton button) => padDown[(int)button];
    public bool GetPadButtonUp(PadButton button) => padUp[(int)button];

    /// <summary>The first pad button that went down this frame.</summary>
    public PadButton AnyPadButtonDown()
    {
        if (padsQuiet) return PadButton.None;
        for (int i = 1; i < PadCount; i++) if (padDown[i]) return (PadButton)i;
        return PadButton.None;
    }

    public void Swallow(PadButton button)
    {
        if (button == PadButton.None) return;
        int b = (int)button;
        padSwallowed[b] = true;
        padsQuiet = false;
        padHeld[b] = padDown[b] = padUp[b] = false;
        SilenceActionOf(Bindings.ActionOfPad(button));
    }

    /// <summary>An action whose key was swallowed is not heard for the rest of the frame (its other keys count again next frame).</summary>
    void SilenceActionOf(GameAction action)
    {
        if (action == GameAction.None) return;
        actionHeld[(int)action] = actionDown[(int)action] = false;
    }

    /// <summary>Held when any key or pad button bound to it is held.</summary>
    public bool GetAction(GameAction action) => (uint)action < ActionCount && actionHeld[(int)action];
    public bool GetActionDown(GameAction action) => (uint)action < ActionCount && actionDown[(int)action];
    public bool GetActionUp(GameAction action) => (uint)action < ActionCount && actionUp[(int)action];

    /// <summary>The keys and pad button of an action are heard by no one else until they are let go.</summary>
    public void Swallow(GameAction action)
    {
        for (int s = 0; s < InputBindings.KeySlots; s++)
        {
            var key = Bindings.KeyOf(action, s);
            if (key != Key.None && keysHeld[(int)key]) Swallow(key);
        }
        var pad = Bindings.PadOf(action);
        if (pad != PadButton.None && padHeld[(int)pad]) Swallow(pad);
        if ((uint)action < ActionCount) actionHeld[(int)action] = actionDown[(int)action] = false;
    }

    /// <summary>Whether the host still reports the key down, heard or swallowed.</summary>
    internal bool IsPhysicallyHeld(Key key) => key != Key.None && keysReported[(int)key];

    internal bool IsPhysicallyHeld(PadButton button) => button != PadButton.None && padReported[(int)button];

    internal bool IsPhysicallyHeld(GameAction action)
    {
        for (int s = 0; s < InputBindings.KeySlots; s++)
            if (IsPhysicallyHeld(Bindings.KeyOf(action, s))) return true;
        var pad = Bindings.PadOf(action);
        return pad != PadButton.None && padReported[(int)pad];
    }

    void ReleasePad() => Array.Clear(padReported);

    void SwallowHeldPad()
    {
        for (int i = 0; i < PadCount; i++) if (padReported[i] || padHeld[i]) Swallow((PadButton)i);
        Array.Clear(actionHeld);
        Array.Clear(actionDown);
    }

    void BeginPadFrame()
    {
        if (padsQuiet) return;
        bool any = false;
        for (int i = 0; i < PadCount; i++)
        {
            bool now = padReported[i];
            if (padSwallowed[i])
            {
                any = true;
                if (now) continue;
                padSwallowed[i] = false;
                padHeld[i] = false;
            }
            bool down = now && !padHeld[i], up = !now && padHeld[i];
            padDown[i] = down;
            padUp[i] = up;
            padHeld[i] = now;
            any |= now || down || up;
        }
        padsQuiet = !any;
    }

    void DeriveActions()
    {
        // No key or pad button about and no action held or changing: every action stays let go.
        if (keysQuiet && padsQuiet && actionsQuiet) return;
        bool any = false;
        var bindings = Bindings;
        for (int a = InputBindings.FirstAction; a < ActionCount; a++)
        {
            var action = (GameAction)a;
            bool held = false;
            for (int s = 0; s < InputBindings.KeySlots; s++)
            {
                var key = bindings.KeyOf(action, s);
                if (key != Key.None && keysHeld[(int)key]) held = true;
            }
            var pad = bindings.PadOf(action);
            if (pad != PadButton.None && padHeld[(int)pad]) held = true;
            bool down = held && !actionHeld[a], up = !held && actionHeld[a];
            actionDown[a] = down;
            actionUp[a] = up;
            actionHeld[a] = held;
            any |= held || down || up;
        }
        actionsQuiet = !any;
    }
}
