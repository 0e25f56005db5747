using Kerbside.Engine.Core;

namespace Kerbside.Engine.Input;

/// <summary>
/// Which keys (two per action) and which pad button (one per action) stand for each action. One
/// key or button stands for one action only: binding it elsewhere swaps it with the action that had
/// it, or is refused when that would leave the other action with nothing.
/// </summary>
public sealed class InputBindings
{
    public const int KeySlots = 2;
    public const int FirstAction = (int)GameAction.Forward;
    public const int ActionCount = (int)GameAction.FullScreen + 1;

    readonly Key[,] keys = new Key[ActionCount, KeySlots];
    readonly PadButton[] pads = new PadButton[ActionCount];

    /// <summary>Bumped by every change, so a screen showing the bindings knows when to redraw.</summary>
    public int Version { get; private set; }

    public InputBindings() => ResetToDefaults();

    /// <summary>Every action a player can bind, in the order the key help lists them.</summary>
    public static ReadOnlySpan<GameAction> Actions =>
    [
        GameAction.Forward, GameAction.Reverse, GameAction.Brake, GameAction.SteerLeft, GameAction.SteerRight,
        GameAction.CameraView, GameAction.Pause, GameAction.Back, GameAction.Screenshot, GameAction.FullScreen,
    ];

    public static string NameOf(GameAction action) => action switch
    {
        GameAction.Forward => "Forward",
        GameAction.Reverse => "Reverse",
        GameAction.Brake => "Brake",
        GameAction.SteerLeft => "Steer left",
        GameAction.SteerRight => "Steer right",
        GameAction.CameraView => "Camera view",
        GameAction.Pause => "Pause",
        GameAction.Back => "Back",
        GameAction.Screenshot => "Screenshot",
        GameAction.FullScreen => "Full screen",
        _ => "",
    };

    public static (Key First, Key Second, PadButton Pad) DefaultsOf(GameAction action) => action switch
    {
        GameAction.Forward => (Key.W, Key.Up, PadButton.RightTrigger),
        GameAction.Reverse => (Key.S, Key.Down, PadButton.LeftTrigger),
        GameAction.Brake => (Key.Space, Key.None, PadButton.East),
        GameAction.SteerLeft => (Key.A, Key.Left, PadButton.DpadLeft),
        GameAction.SteerRight => (Key.D, Key.Right, PadButton.DpadRight),
        GameAction.CameraView => (Key.C, Key.None, PadButton.North),
        GameAction.Pause => (Key.P, Key.Pause, PadButton.Start),
        GameAction.Back => (Key.Escape, Key.None, PadButton.Select),
        GameAction.Screenshot => (Key.F9, Key.None, PadButton.None),
        GameAction.FullScreen => (Key.F11, Key.None, PadButton.None),
        _ => (Key.None, Key.None, PadButton.None),
    };

    public Key KeyOf(GameAction action, int slot) => Valid(action) && slot is >= 0 and < KeySlots ? keys[(int)action, slot] : Key.None;

    public PadButton PadOf(GameAction action) => Valid(action) ? pads[(int)action] : PadButton.None;

    /// <summary>The action a key stands for, or <see cref="GameAction.None"/>.</summary>
    public GameAction ActionOfKey(Key key)
    {
        if (key == Key.None) return GameAction.None;
        for (int a = FirstAction; a < ActionCount; a++)
            for (int s = 0; s < KeySlots; s++)
                if (keys[a, s] == key) return (GameAction)a;
        return GameAction.None;
    }

    public GameAction ActionOfPad(PadButton button)
    {
        if (button == PadButton.None) return GameAction.None;
        for (int a = FirstAction; a < ActionCount; a++)
            if (pads[a] == button) return (GameAction)a;
        return GameAction.None;
    }

    public void ResetToDefaults()
    {
        Array.Clear(keys);
        Array.Clear(pads);
        foreach (var action in Actions) ResetAction(action);
        Version++;
    }

    void ResetAction(GameAction action)
    {
        var (first, second, pad) = DefaultsOf(action);
        keys[(int)action, 0] = first;
        keys[(int)action, 1] = second;
        pads[(int)action] = pad;
    }

    /// <summary>
    /// Puts <paramref name="key"/> in a slot of an action. A key another action has is swapped: that
    /// action gets this slot's old key. Refused (false, with the reason) when the other action would
    /// be left without any key.
    /// </summary>
    public bool BindKey(GameAction action, int slot, Key key, out string message)
    {
        message = "";
        if (!Valid(action) || slot is < 0 or >= KeySlots || key == Key.None)
        {
            message = "That cannot be bound.";
            return false;
        }
        var old = keys[(int)action, slot];
        if (old == key) return true;
        var other = ActionOfKey(key);
        if (other != GameAction.None && other != action)
        {
            int otherSlot = keys[(int)other, 0] == key ? 0 : 1;
            bool otherKeepsOne = old != Key.None || keys[(int)other, 1 - otherSlot] != Key.None;
            if (!otherKeepsOne)
            {
                message = $"{KeyNames.Of(key)} is the only key for {NameOf(other)}; give it another key first.";
                return false;
            }
            keys[(int)other, otherSlot] = old;
            message = old != Key.None
                ? $"{KeyNames.Of(key)} was {NameOf(other)}: swapped, {NameOf(other)} is now {KeyNames.Of(old)}."
                : $"{KeyNames.Of(key)} moved from {NameOf(other)}.";
        }
        else if (other == action)
        {
            // The same action's other slot: the two slots swap.
            keys[(int)action, 1 - slot] = old;
        }
        keys[(int)action, slot] = key;
        Version++;
        return true;
    }

    /// <summary>Puts a pad button on an action; a button another action has is swapped with this action's old one.</summary>
    public bool BindPad(GameAction action, PadButton button, out string message)
    {
        message = "";
        if (!Valid(action) || button == PadButton.None)
        {
            message = "That cannot be bound.";
            return false;
        }
        var old = pads[(int)action];
        if (old == button) return true;
        var other = ActionOfPad(button);
        if (other != GameAction.None)
        {
            pads[(int)other] = old;
            message = old != PadButton.None
                ? $"Pad {KeyNames.Of(button)} was {NameOf(other)}: swapped, {NameOf(other)} is now pad {KeyNames.Of(old)}."
                : $"Pad {KeyNames.Of(button)} moved from {NameOf(other)}.";
        }
        pads[(int)action] = button;
        Version++;
        return true;
    }

    /// <summary>Empties the second key slot (the first always keeps a key).</summary>
    public void ClearSecondKey(GameAction action)
    {
        if (!Valid(action) || keys[(int)action, 1] == Key.None) return;
        keys[(int)action, 1] = Key.None;
        Version++;
    }

    // Saved form: per action "W Up" for the keys and "South" for the pad button.

    public string KeysText(GameAction action) =>
        KeyOf(action, 1) == Key.None ? KeyOf(action, 0).ToString() : KeyOf(action, 0) + " " + KeyOf(action, 1);

    public string PadText(GameAction action) => PadOf(action).ToString();

    /// <summary>
    /// Reads the saved keys and pad buttons (null where nothing is saved). An unreadable value keeps
    /// that action's defaults with one log line; saved bindings that clash (one key on two actions)
    /// give way to the defaults altogether, with one log line.
    /// </summary>
    public void Load(Func<GameAction, string?> keysTextOf, Func<GameAction, string?> padTextOf)
    {
        ResetToDefaults();
        foreach (var action in Actions)
        {
            string? keysText = keysTextOf(action);
            if (keysText != null)
            {
                if (TryParseKeys(keysText, out var first, out var second))
                {
                    keys[(int)action, 0] = first;
                    keys[(int)action, 1] = second;
                }
                else Log.Warning($"Saved keys \"{keysText}\" for {NameOf(action)} are not usable; keeping {KeysText(action)}");
            }
            string? padText = padTextOf(action);
            if (padText != null)
            {
                if (TryParsePad(padText, out var pad)) pads[(int)action] = pad;
                else Log.Warning($"Saved pad button \"{padText}\" for {NameOf(action)} is not usable; keeping {PadText(action)}");
            }
        }
        if (HasClash())
        {
            Log.Warning("Saved key bindings give one key to two actions; using the default keys");
            ResetToDefaults();
        }
        Version++;
    }

    bool HasClash()
    {
        foreach (var a in Actions)
        {
            for (int s = 0; s < KeySlots; s++)
            {
                var key = keys[(int)a, s];
                if (key != Key.None && CountKey(key) > 1) return true;
            }
            var pad = pads[(int)a];
            if (pad != PadButton.None && CountPad(pad) > 1) return true;
        }
        return false;
    }

    int CountKey(Key key)
    {
        int n = 0;
        foreach (var a in Actions)
            for (int s = 0; s < KeySlots; s++)
                if (keys[(int)a, s] == key) n++;
        return n;
    }

    int CountPad(PadButton pad)
    {
        int n = 0;
        foreach (var a in Actions) if (pads[(int)a] == pad) n++;
        return n;
    }

    static bool TryParseKeys(string text, out Key first, out Key second)
    {
        first = second = Key.None;
        var parts = text.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        return parts.Length is 1 or 2 && ParseKey(parts[0], out first) && first != Key.None
            && (parts.Length == 1 || (ParseKey(parts[1], out second) && second != first));
    }

    static bool TryParsePad(string text, out PadButton pad) =>
        Enum.TryParse(text, ignoreCase: false, out pad) && Enum.IsDefined(pad) && text.Length > 0 && !char.IsDigit(text[0]);

    static bool ParseKey(string text, out Key key) =>
        Enum.TryParse(text, ignoreCase: false, out key) && Enum.IsDefined(key) && !char.IsDigit(text[0]);

    static bool Valid(GameAction action) => (int)action >= FirstAction && (int)action < ActionCount;
}
