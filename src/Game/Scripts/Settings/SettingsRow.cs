using Kerbside.Engine.Input;
using Kerbside.Engine.UI;

namespace Kerbside.Game;

/// <summary>What one line (or one key button) of the settings screen shows and changes.</summary>
public enum SettingsRowKind
{
    /// <summary>A number stepped by its arrows.</summary>
    Value,
    /// <summary>On or off, flipped by its one button.</summary>
    Switch,
    /// <summary>The game's own sound switch (the menu's sound button), beside the volumes.</summary>
    Sound,
    /// <summary>The window's size, stepped through the usual sizes.</summary>
    WindowSize,
    /// <summary>One of an action's two keys.</summary>
    Key,
    /// <summary>An action's pad button.</summary>
    Pad,
}

public sealed class SettingsRow
{
    public SettingsRowKind Kind;
    public Setting Setting;
    public GameAction Action;
    public int Slot;
    /// <summary>Where the value (or the bound key) is written.</summary>
    public UiLabel? Value;
    /// <summary>The button that changes it (switches, keys, pad buttons).</summary>
    public UiButton? Button;
}
