using System.Numerics;
using Kerbside.Engine.Input;

namespace Kerbside.Engine.UI;

/// <summary>
/// Hands each finger to what it first landed on: a canvas graphic (its button, its scroll view)
/// or else the topmost switched-on display hit area. The finger stays with it until lifted, so a
/// finger that slides off a button still releases it, but only a release over it clicks. Fingers
/// that land on nothing are left to the game. Key shortcuts press display buttons the same way.
/// </summary>
sealed class PointerRouter(UiSystem ui)
{
    sealed class Pointer
    {
        public int FingerId;
        public bool Seen;
        public HitArea? Area;
        public CanvasButton? Button;
        public ScrollView? Scroll;
        public Vector2 Start;
        public bool Dragging;
    }

    // Ten fingers' pointers made up front, so the first press of a level makes nothing.
    const int Fingers = 10;
    readonly List<Pointer> pointers = new(Fingers);
    readonly Stack<Pointer> spare = MakeSpare();
    readonly List<UiButton> keyHeld = new(16);
    readonly List<UiButton> shortcutScratch = new(16);

    static Stack<Pointer> MakeSpare()
    {
        var spare = new Stack<Pointer>(Fingers);
        for (int i = 0; i < Fingers; i++) spare.Push(new Pointer());
        return spare;
    }

    /// <summary>Room for every display button of a scene among the buttons held by key and the shortcut's candidates.</summary>
    internal void MakeRoom(int buttons)
    {
        keyHeld.EnsureCapacity(buttons);
        shortcutScratch.EnsureCapacity(buttons);
    }

    public bool Owns(int fingerId) => Find(fingerId) != null;

    public void Route(InputState input, float dt)
    {
        for (int i = 0; i < pointers.Count; i++) pointers[i].Seen = false;
        var touches = input.Touches;
        float height = input.ScreenHeight;
        for (int i = 0; i < touches.Count; i++)
        {
            var touch = touches[i];
            ui.LastTouchPosition = touch.Position;
            ui.LastTouchFingerId = touch.FingerId;
            switch (touch.Phase)
            {
                case TouchPhase.Began:
                    var old = Find(touch.FingerId);
                    if (old != null) Finish(old, touch.Position, height, false);
                    Begin(touch.FingerId, touch.Position, height);
                    break;
                case TouchPhase.Moved:
                case TouchPhase.Stationary:
                    var held = Find(touch.FingerId);
                    if (held == null) break;
                    held.Seen = true;
                    Move(held, touch.Position, touch.DeltaPosition, dt);
                    break;
                default:
                    var lifted = Find(touch.FingerId);
                    if (lifted != null) Finish(lifted, touch.Position, height, touch.Phase == TouchPhase.Ended);
                    break;
            }
        }
        // A finger gone from the list without an end (the host lost it) lets go where it was.
        for (int i = pointers.Count - 1; i >= 0; i--)
            if (!pointers[i].Seen) Finish(pointers[i], ui.LastTouchPosition, height, false);
    }

    void Begin(int fingerId, Vector2 position, float height)
    {
        var window = new Vector2(position.X, height - position.Y);
        var graphic = ui.Canvases.HitTest(window);
        Pointer? p = null;
        if (graphic != null)
        {
            p = Take(fingerId, position);
            var button = graphic.GameObject.GetComponentInParent<CanvasButton>();
            if (button != null && button.Usable)
            {
                p.Button = button;
                button.SetPressed(true);
            }
            p.Scroll = graphic.GameObject.GetComponentInParent<ScrollView>();
        }
        else
        {
            var area = ui.Display.HitTest(position);
            if (area != null)
            {
                p = Take(fingerId, position);
                p.Area = area;
                area.Press();
            }
        }
        if (p != null) p.Seen = true;
    }

    void Move(Pointer p, Vector2 position, Vector2 delta, float dt)
    {
        if (p.Area != null)
        {
            if (delta != Vector2.Zero && !p.Area.IsDestroyed) p.Area.Drag(delta);
            return;
        }
        if (p.Scroll == null || p.Scroll.IsDestroyed) return;
        if (!p.Dragging && Vector2.Distance(position, p.Start) >= ui.DragThreshold && p.Scroll.Content != null)
        {
            p.Dragging = true;
            if (p.Button != null)
            {
                p.Button.SetPressed(false);
                p.Button = null;
            }
            p.Scroll.BeginDrag(ToCanvas(p.Scroll, p.Start));
        }
        if (p.Dragging) p.Scroll.Drag(ToCanvas(p.Scroll, position), dt);
    }

    void Finish(Pointer p, Vector2 position, float height, bool lifted)
    {
        if (p.Area != null && !p.Area.IsDestroyed)
        {
            bool over = lifted && p.Area.Usable && ui.Display.HitTest(position) == p.Area;
            p.Area.Release(over);
        }
        if (p.Dragging && p.Scroll != null && !p.Scroll.IsDestroyed) p.Scroll.EndDrag();
        if (p.Button != null && !p.Button.IsDestroyed)
        {
            p.Button.SetPressed(false);
            if (lifted && p.Button.Usable)
            {
                var under = ui.Canvases.HitTest(new Vector2(position.X, height - position.Y));
                if (under != null && under.GameObject.GetComponentInParent<CanvasButton>() == p.Button) p.Button.Click();
            }
        }
        DisplayLayer.Drop(pointers, p);
        p.Area = null;
        p.Button = null;
        p.Scroll = null;
        spare.Push(p);
    }

    /// <summary>
    /// Key down presses, key up releases and clicks, while the button could be touched and nothing
    /// lies over it. The topmost button takes the key and, unless it says otherwise, uses it up: the
    /// Escape that closes a dialog does not also reach what is behind it.
    /// </summary>
    public void RouteKeys(InputState input)
    {
        for (int i = keyHeld.Count - 1; i >= 0; i--)
        {
            var button = keyHeld[i];
            if (!button.IsDestroyed && StillHeld(input, button)) continue;
            keyHeld.RemoveAt(i);
            button.heldByKey = false;
            if (button.IsDestroyed) continue;
            var area = button.HitArea;
            area.Release(area.Usable);
        }
        // Most frames no shortcut went down: nothing to sort or press.
        var buttons = ui.Display.Buttons;
        bool anyDown = false;
        for (int i = 0; i < buttons.Count && !anyDown; i++) anyDown = !buttons[i].heldByKey && WentDown(input, buttons[i]);
        if (!anyDown) return;
        // Buttons shown by a handler of this very key press wait for the next press.
        shortcutScratch.Clear();
        shortcutScratch.AddRange(buttons);
        SortTopmostFirst(shortcutScratch);
        for (int i = 0; i < shortcutScratch.Count; i++)
        {
            var button = shortcutScratch[i];
            if (button.heldByKey || !WentDown(input, button)) continue;
            var area = button.HitArea;
            if (!area.Usable || IsCovered(area)) continue;
            button.heldByKey = true;
            keyHeld.Add(button);
            if (button.ConsumesKey)
            {
                if (button.Shortcut != Key.None) input.Swallow(button.Shortcut);
                if (button.Action != GameAction.None) input.Swallow(button.Action);
            }
            area.Press();
        }
    }

    static bool WentDown(InputState input, UiButton button) =>
        (button.Shortcut != Key.None && input.GetKeyDown(button.Shortcut))
        || (button.Action != GameAction.None && input.GetActionDown(button.Action));

    static bool StillHeld(InputState input, UiButton button) =>
        (button.Shortcut != Key.None && input.IsPhysicallyHeld(button.Shortcut))
        || (button.Action != GameAction.None && input.IsPhysicallyHeld(button.Action));

    /// <summary>Another switched-on area lies over the middle of this one (a dialog in front of it).</summary>
    internal bool IsCovered(HitArea area)
    {
        var widget = area.Widget;
        var centre = widget != null ? widget.ScreenCenter : Vector2.Zero;
        if (widget == null) return false;
        var top = ui.Display.HitTest(centre);
        return top != null && top != area && top.GameObject != area.GameObject;
    }

    static void SortTopmostFirst(List<UiButton> buttons)
    {
        for (int i = 1; i < buttons.Count; i++)
        {
            var b = buttons[i];
            int depth = b.HitArea.EffectiveDepth;
            int j = i - 1;
            while (j >= 0 && buttons[j].HitArea.EffectiveDepth < depth)
            {
                buttons[j + 1] = buttons[j];
                j--;
            }
            buttons[j + 1] = b;
        }
    }

    /// <summary>After a scene change nothing may stay held by what was destroyed.</summary>
    public void DropDestroyed()
    {
        for (int i = pointers.Count - 1; i >= 0; i--)
        {
            var p = pointers[i];
            if (p.Area is { IsDestroyed: true }) p.Area = null;
            if (p.Button is { IsDestroyed: true }) p.Button = null;
            if (p.Scroll is { IsDestroyed: true }) p.Scroll = null;
        }
        for (int i = keyHeld.Count - 1; i >= 0; i--)
            if (keyHeld[i].IsDestroyed) keyHeld.RemoveAt(i);
    }

    static Vector2 ToCanvas(ScrollView scroll, Vector2 screen)
    {
        var canvas = scroll.GameObject.GetComponentInParent<Canvas>();
        return canvas == null ? screen : canvas.ScreenToCanvas(screen);
    }

    Pointer Take(int fingerId, Vector2 position)
    {
        var p = spare.Count > 0 ? spare.Pop() : new Pointer();
        p.FingerId = fingerId;
        p.Start = position;
        p.Dragging = false;
        p.Area = null;
        p.Button = null;
        p.Scroll = null;
        pointers.Add(p);
        return p;
    }

    Pointer? Find(int fingerId)
    {
        for (int i = 0; i < pointers.Count; i++)
            if (pointers[i].FingerId == fingerId) return pointers[i];
        return null;
    }
}
