using Kerbside.Engine.Core;

namespace Kerbside.Engine.UI;

/// <summary>
/// A screen-space button: a touch that starts and ends on it (or on its children) clicks it,
/// unless the finger moved off or turned into a scroll drag.
/// </summary>
public sealed class CanvasButton : Component
{
    public bool Interactable { get; set; } = true;

    /// <summary>Listeners called on a click.</summary>
    public UiEvent Clicked { get; private set; } = new();

    /// <summary>The graphic that shows the pressed look; the one on the button's object when not set.</summary>
    public CanvasGraphic? Target { get; set; }

    public Color PressedTint { get; set; } = new(0.75f, 0.75f, 0.75f);

    public bool IsPressed { get; private set; }

    internal bool Usable => Interactable && !IsDestroyed && GameObject.ActiveInHierarchy;

    /// <summary>Clicks the button as a finger would (keyboard, tests).</summary>
    public void Click()
    {
        if (!Usable) return;
        var ui = UiSystem.Of(Runtime);
        Clicked.Invoke(this);
        ui.ReportClick(this);
    }

    internal void SetPressed(bool pressed)
    {
        IsPressed = pressed;
        var target = Target ?? GetComponent<CanvasGraphic>();
        if (target != null) target.pressTint = pressed ? PressedTint : Color.White;
    }

    /// <summary>Picked first by keyboard and pad focus when nothing has the focus (higher first).</summary>
    public int FocusPriority { get; set; }

    bool registered;

    protected internal override void OnAttached()
    {
        IsPressed = false;
        registered = false;
    }

    protected internal override void OnActiveChanged(bool active)
    {
        if (active == registered) return;
        registered = active;
        var buttons = UiSystem.Of(Runtime).Canvases.Buttons;
        if (active) buttons.Add(this);
        else buttons.Remove(this);
    }

    protected internal override void OnRemoved() => OnActiveChanged(false);

    protected internal override void OnCopied(Component original) => Clicked = ((CanvasButton)original).Clicked.Copy();
}
