using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Input;
using Kerbside.Engine.Render;

namespace Kerbside.Engine.UI;

/// <summary>
/// Keyboard and pad focus over the buttons a player could touch: arrows, the d-pad or the stick
/// move it to the nearest button that way, Tab (Shift+Tab) to the next (previous) in reading
/// order, Enter or the pad's south button presses it, the pad's east button presses the back
/// button in view. A ring shows where it is once a key or pad moved it; the mouse hides the ring.
/// Buttons behind a dialog are skipped, so the focus stays inside what is on top.
/// </summary>
sealed class FocusNavigator(UiSystem ui)
{
    /// <summary>Stick travel past which it moves the focus, and the repeat times while held.</summary>
    const float StickPush = 0.55f;
    const float FirstRepeat = 0.4f, NextRepeat = 0.15f;
    const float RingWidth = 4f;
    static readonly Color RingColor = new(1f, 0.85f, 0.2f);

    readonly List<Target> targets = [];

    /// <summary>Room for every display button of a new scene among the focus targets.</summary>
    public void MakeRoom(int buttons) => targets.EnsureCapacity(targets.Count + buttons);
    Target focused;
    Target pressed;
    Vector2 lastMouse;
    Vector2 stickDirection;
    float stickWait;

    /// <summary>Whether the ring is shown: a key or pad moved the focus since the mouse last moved.</summary>
    public bool RingVisible { get; private set; }

    /// <summary>The display button with the focus, if any.</summary>
    public UiButton? FocusedButton => focused.Display;
    public CanvasButton? FocusedCanvasButton => focused.Canvas;

    public void Route(InputState input, float dt)
    {
        if (input.MousePosition != lastMouse || input.TouchCount > 0)
        {
            if (input.MousePosition != lastMouse) RingVisible = false;
            lastMouse = input.MousePosition;
        }
        Collect(input);
        if (!focused.IsNone && !Contains(focused)) focused = default;
        FinishPress(input);
        if (targets.Count == 0)
        {
            stickWait = 0f;
            return;
        }

        var move = ReadMove(input, dt, out bool tab, out bool backwards);
        if (move != Vector2.Zero || tab)
        {
            if (!RingVisible || focused.IsNone)
            {
                if (focused.IsNone) focused = PickFirst();
            }
            else focused = tab ? Step(backwards ? -1 : 1) : Nearest(move);
            RingVisible = true;
            Reveal(focused);
        }

        bool confirm = input.GetKeyDown(Key.Enter) || input.GetPadButtonDown(PadButton.South);
        if (confirm && RingVisible && !focused.IsNone && pressed.IsNone)
        {
            input.Swallow(Key.Enter);
            input.Swallow(PadButton.South);
            Press(focused);
        }
        else if (confirm && input.GetPadButtonDown(PadButton.South) && !RingVisible)
        {
            // A pad's first press shows where the focus is before it presses anything.
            input.Swallow(PadButton.South);
            if (focused.IsNone) focused = PickFirst();
            RingVisible = true;
        }

        if (input.GetPadButtonDown(PadButton.East)) PressBackButton(input);
    }

    Vector2 ReadMove(InputState input, float dt, out bool tab, out bool backwards)
    {
        tab = input.GetKeyDown(Key.Tab);
        backwards = input.GetKey(Key.LeftShift) || input.GetKey(Key.RightShift);
        if (input.GetKeyDown(Key.Up) || input.GetPadButtonDown(PadButton.DpadUp)) return new Vector2(0f, -1f);
        if (input.GetKeyDown(Key.Down) || input.GetPadButtonDown(PadButton.DpadDown)) return new Vector2(0f, 1f);
        if (input.GetKeyDown(Key.Left) || input.GetPadButtonDown(PadButton.DpadLeft)) return new Vector2(-1f, 0f);
        if (input.GetKeyDown(Key.Right) || input.GetPadButtonDown(PadButton.DpadRight)) return new Vector2(1f, 0f);

        // The stick: one step when pushed, then repeats while held (window y grows down).
        var stick = input.PadStick;
        Vector2 dir = Vector2.Zero;
        if (MathF.Abs(stick.X) >= StickPush && MathF.Abs(stick.X) >= MathF.Abs(stick.Y)) dir = new Vector2(MathF.Sign(stick.X), 0f);
        else if (MathF.Abs(stick.Y) >= StickPush) dir = new Vector2(0f, -MathF.Sign(stick.Y));
        if (dir == Vector2.Zero)
        {
            stickDirection = Vector2.Zero;
            return Vector2.Zero;
        }
        if (dir != stickDirection)
        {
            stickDirection = dir;
            stickWait = FirstRepeat;
            return dir;
        }
        stickWait -= dt;
        if (stickWait > 0f) return Vector2.Zero;
        stickWait = NextRepeat;
        return dir;
    }

    void Press(Target t)
    {
        pressed = t;
        if (t.Display != null) t.Display.HitArea.Press();
        else t.Canvas?.SetPressed(true);
    }

    /// <summary>The press lets go (and clicks) when Enter and the south button are both up.</summary>
    void FinishPress(InputState input)
    {
        if (pressed.IsNone) return;
        if (input.IsPhysicallyHeld(Key.Enter) || input.IsPhysicallyHeld(PadButton.South)) return;
        var t = pressed;
        pressed = default;
        if (t.Display != null && !t.Display.IsDestroyed)
        {
            var area = t.Display.HitArea;
            area.Release(area.Usable);
        }
        else if (t.Canvas != null && !t.Canvas.IsDestroyed)
        {
            t.Canvas.SetPressed(false);
            t.Canvas.Click();
        }
    }

    void PressBackButton(InputState input)
    {
        for (int i = 0; i < targets.Count; i++)
        {
            var b = targets[i].Display;
            if (b == null || (b.Action != GameAction.Back && b.Shortcut != Key.Escape)) continue;
            input.Swallow(PadButton.East);
            b.HitArea.Press();
            b.HitArea.Release(true);
            return;
        }
    }

    void Collect(InputState input)
    {
        targets.Clear();
        var buttons = ui.Display.Buttons;
        for (int i = 0; i < buttons.Count; i++)
        {
            var b = buttons[i];
            if (!b.Focusable || b.IsDestroyed) continue;
            var area = b.HitArea;
            if (!area.Usable || ui.IsCovered(area) || !TryWindowRect(b, out var rect)) continue;
            if (ContainsArea(area)) continue;
            targets.Add(new Target(b, null, rect, area.EffectiveDepth, b.FocusPriority));
        }
        var canvasButtons = ui.Canvases.Buttons;
        for (int i = 0; i < canvasButtons.Count; i++)
        {
            var c = canvasButtons[i];
            if (!c.Usable) continue;
            var g = c.Target ?? c.GetComponent<CanvasGraphic>();
            if (g == null || !g.GameObject.ActiveInHierarchy) continue;
            targets.Add(new Target(null, c, g.WindowRect, int.MaxValue / 2, c.FocusPriority));
        }
        _ = input;
    }

    bool ContainsArea(HitArea area)
    {
        // Two buttons on one object (a second key for it) are one place to focus.
        for (int i = 0; i < targets.Count; i++)
            if (targets[i].Display?.HitArea == area) return true;
        return false;
    }

    bool Contains(Target t)
    {
        for (int i = 0; i < targets.Count; i++)
            if (targets[i].Same(t)) return true;
        return false;
    }

    /// <summary>The top layer's button with the highest priority; the first in reading order among equals.</summary>
    Target PickFirst()
    {
        Target best = default;
        for (int i = 0; i < targets.Count; i++)
        {
            var t = targets[i];
            if (best.IsNone || t.Depth > best.Depth || (t.Depth == best.Depth && (t.Priority > best.Priority
                || (t.Priority == best.Priority && ReadsBefore(t, best)))))
                best = t;
        }
        return best;
    }

    static bool ReadsBefore(Target a, Target b)
    {
        float ay = a.Rect.Center.Y, by = b.Rect.Center.Y;
        if (MathF.Abs(ay - by) > 8f) return ay < by;
        return a.Rect.Center.X < b.Rect.Center.X;
    }

    /// <summary>The next or previous button in reading order, wrapping round.</summary>
    Target Step(int way)
    {
        if (focused.IsNone) return PickFirst();
        Target pick = default, wrap = default;
        for (int i = 0; i < targets.Count; i++)
        {
            var t = targets[i];
            if (t.Same(focused)) continue;
            bool after = way > 0 ? ReadsBefore(focused, t) : ReadsBefore(t, focused);
            if (after && (pick.IsNone || (way > 0 ? ReadsBefore(t, pick) : ReadsBefore(pick, t)))) pick = t;
            if (wrap.IsNone || (way > 0 ? ReadsBefore(t, wrap) : ReadsBefore(wrap, t))) wrap = t;
        }
        return !pick.IsNone ? pick : !wrap.IsNone ? wrap : focused;
    }

    /// <summary>The closest button whose middle lies that way; sideways distance counts double.</summary>
    Target Nearest(Vector2 way)
    {
        var from = focused.Rect.Center;
        Target best = default;
        float bestScore = float.MaxValue;
        for (int i = 0; i < targets.Count; i++)
        {
            var t = targets[i];
            if (t.Same(focused)) continue;
            var d = t.Rect.Center - from;
            float along = Vector2.Dot(d, way);
            if (along <= 1f) continue;
            float across = MathF.Abs(way.X * d.Y - way.Y * d.X);
            float score = along + 2f * across;
            if (score < bestScore)
            {
                bestScore = score;
                best = t;
            }
        }
        return best.IsNone ? focused : best;
    }

    void Reveal(Target t)
    {
        if (t.Canvas == null) return;
        var g = t.Canvas.Target ?? t.Canvas.GetComponent<CanvasGraphic>();
        var scroll = t.Canvas.GameObject.GetComponentInParent<ScrollView>();
        var canvas = t.Canvas.GameObject.GetComponentInParent<Canvas>();
        if (g == null || scroll == null || canvas == null || !g.clipped) return;
        scroll.Reveal(g.WindowRect, g.windowClip, canvas.Scale);
    }

    static bool TryWindowRect(UiButton button, out Rect rect)
    {
        var widget = button.HitArea.Widget;
        rect = default;
        if (widget == null || !WidgetGeometry.TryCompute(widget.Transform, out var root, out var g)) return false;
        g.ToWindow(root, widget.Size, widget.Pivot, out var r, out _, out _);
        rect = new Rect(r.X, r.Y, r.Z, r.W);
        return true;
    }

    /// <summary>The ring round the focused button, over everything else.</summary>
    public void Draw(DrawList list)
    {
        if (!RingVisible || focused.IsNone) return;
        var r = focused.Rect;
        if (focused.Display != null && TryWindowRect(focused.Display, out var now)) r = now;
        else if (focused.Canvas != null && (focused.Canvas.Target ?? focused.Canvas.GetComponent<CanvasGraphic>()) is { } g) r = g.WindowRect;
        float w = RingWidth, x = r.X - w, y = r.Y - w, width = r.Width + 2 * w, height = r.Height + 2 * w;
        list.Rectangle(new Vector4(x, y, width, w), RingColor);
        list.Rectangle(new Vector4(x, y + height - w, width, w), RingColor);
        list.Rectangle(new Vector4(x, y, w, height), RingColor);
        list.Rectangle(new Vector4(x + width - w, y, w, height), RingColor);
    }

    /// <summary>The focus is put on a button (a screen opening with its first choice), and shown.</summary>
    public void Focus(UiButton button)
    {
        if (!TryWindowRect(button, out var rect)) return;
        focused = new Target(button, null, rect, button.HitArea.EffectiveDepth, button.FocusPriority);
    }

    readonly record struct Target(UiButton? Display, CanvasButton? Canvas, Rect Rect, int Depth, int Priority)
    {
        public bool IsNone => Display == null && Canvas == null;
        public bool Same(Target other) => (Display != null && Display == other.Display) || (Canvas != null && Canvas == other.Canvas);
    }
}
