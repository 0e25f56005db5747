using Kerbside.Engine.Core;
using Kerbside.Engine.Input;

namespace Kerbside.Engine.UI;

/// <summary>
/// A display button: a <see cref="HitArea"/> (added when the object has none) with a pressed look
/// and an optional key that presses and releases it as a finger would.
/// </summary>
public sealed class UiButton : Component
{
    bool registered;
    HitArea? hitArea;
    internal bool heldByKey;

    public HitArea HitArea
    {
        get
        {
            if (hitArea != null && !hitArea.IsDestroyed) return hitArea;
            hitArea = GetComponent<HitArea>() ?? GameObject.AddComponent<HitArea>();
            return hitArea;
        }
    }

    /// <summary>Whether touches reach the button (its hit area).</summary>
    public bool Touchable
    {
        get => HitArea.Enabled;
        set => HitArea.Enabled = value;
    }

    /// <summary>The widget that shows the pressed look; the widget on the button's object when not set.</summary>
    public UiWidget? Target { get; set; }

    /// <summary>Multiplies the target's colour while the button is held.</summary>
    public Color PressedTint { get; set; } = new(0.7f, 0.7f, 0.7f);

    /// <summary>Sprite shown by a sprite target while the button is held; null keeps its own.</summary>
    public string? PressedSprite { get; set; }

    /// <summary>A key that presses the button while held down. <see cref="Key.None"/> for none.</summary>
    public Key Shortcut { get; set; } = Key.None;

    /// <summary>An action whose keys and pad button press the button while held, as the player bound them.</summary>
    public GameAction Action { get; set; } = GameAction.None;

    /// <summary>
    /// Whether the key that presses the button is used up by it (heard by nothing else until let go).
    /// Off for pedals, whose keys also drive the car's axes.
    /// </summary>
    public bool ConsumesKey { get; set; } = true;

    /// <summary>Whether keyboard and pad focus can land on the button (off for pedals and in-play buttons).</summary>
    public bool Focusable { get; set; } = true;

    /// <summary>Picked first by keyboard and pad focus when nothing has the focus (higher first).</summary>
    public int FocusPriority { get; set; }

    /// <summary>Clicks go unreported to <see cref="UiSystem.ButtonClicked"/> (pedals, held rather than clicked).</summary>
    public bool Quiet { get; set; }

    public event Action? Pressed;
    public event Action? Released;
    public event Action? Clicked;

    public bool IsPressed => HitArea.IsHeld;

    UiWidget? LookTarget => Target ?? GetComponent<UiWidget>();

    internal void HeldChanged(bool held)
    {
        var target = LookTarget;
        if (target != null)
        {
            target.pressTint = held ? PressedTint : Color.White;
            if (target is UiSprite sprite) sprite.pressedSprite = held ? PressedSprite : null;
        }
        UiCalls.Run(this, held ? Pressed : Released);
    }

    internal void WasClicked()
    {
        var ui = UiSystem.Of(Runtime);
        UiCalls.Run(this, Clicked);
        if (!Quiet) ui.ReportClick(this);
    }

    protected internal override void OnAttached()
    {
        registered = false;
        heldByKey = false;
    }

    protected internal override void OnActiveChanged(bool active)
    {
        if (active == registered) return;
        registered = active;
        var display = UiSystem.Of(Runtime).Display;
        if (active)
        {
            _ = HitArea;
            display.Buttons.Add(this);
        }
        else DisplayLayer.Drop(display.Buttons, this);
    }

    protected internal override void OnRemoved() => OnActiveChanged(false);
}
