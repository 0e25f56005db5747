using System.Numerics;
using Kerbside.Engine.Core;

namespace Kerbside.Engine.UI;

public enum ScrollMovement
{
    /// <summary>The content can be dragged anywhere.</summary>
    Unrestricted,
    /// <summary>The content can be pulled past its ends with growing resistance and springs back when let go.</summary>
    Elastic,
    /// <summary>The content stops at its ends.</summary>
    Clamped,
}

/// <summary>
/// A viewport (this object's rectangle) onto a larger <see cref="Content"/> rectangle that the
/// player drags sideways. The position is also offered normalised: 0 shows the content's left
/// end, 1 its right end. Content outside the viewport is clipped.
/// </summary>
public sealed class ScrollView : Component
{
    bool registered;
    bool dragging;
    Vector2 pointerStart;
    Vector2 contentStart;
    Vector2 velocity;
    Vector2 reported;
    bool everReported;

    public RectTransform? Content { get; set; }

    public bool Horizontal { get; set; } = true;
    public bool Vertical { get; set; }

    public ScrollMovement Movement { get; set; } = ScrollMovement.Elastic;

    /// <summary>Seconds the content takes to settle back after being pulled past an end.</summary>
    public float Elasticity { get; set; } = 0.1f;

    /// <summary>Whether the content keeps gliding after a flick.</summary>
    public bool Inertia { get; set; } = true;

    /// <summary>Share of the glide speed left after one second.</summary>
    public float DecelerationRate { get; set; } = 0.135f;

    public bool ClipContent { get; set; } = true;

    /// <summary>The content's position changed (by a drag, a glide, a spring-back or game code); the normalised position.</summary>
    public event Action<Vector2>? ValueChanged;

    public event Action? DragBegan;
    public event Action? DragEnded;

    public bool IsDragging => dragging;

    /// <summary>Canvas units per second the content is gliding at.</summary>
    public Vector2 Velocity
    {
        get => velocity;
        set => velocity = value;
    }

    RectTransform? Viewport => GetComponent<RectTransform>();

    /// <summary>0 with the content's left edge at the viewport's left edge, 1 with the right edges together.</summary>
    public float HorizontalNormalizedPosition
    {
        get => GetNormalized(0);
        set => SetNormalized(0, value);
    }

    /// <summary>0 with the bottom edges together, 1 with the top edges together.</summary>
    public float VerticalNormalizedPosition
    {
        get => GetNormalized(1);
        set => SetNormalized(1, value);
    }

    public Vector2 NormalizedPosition => new(GetNormalized(0), GetNormalized(1));

    float GetNormalized(int axis)
    {
        if (!TryGetRects(out var view, out var content)) return 0f;
        float spare = Along(content.Size, axis) - Along(view.Size, axis);
        if (spare <= 0f) return axis == 0 ? 0f : 1f;
        return (Along(view.Position, axis) - Along(content.Position, axis)) / spare;
    }

    void SetNormalized(int axis, float value)
    {
        if (!float.IsFinite(value) || !TryGetRects(out var view, out var content)) return;
        float spare = Along(content.Size, axis) - Along(view.Size, axis);
        if (spare <= 0f) return;
        float wantedMin = Along(view.Position, axis) - value * spare;
        float shift = wantedMin - Along(content.Position, axis);
        Content!.AnchoredPosition += axis == 0 ? new Vector2(shift, 0) : new Vector2(0, shift);
        velocity = Vector2.Zero;
    }

    /// <summary>Moves the content by the least amount that brings a window rectangle inside the clip.</summary>
    internal void Reveal(Rect windowRect, Rect windowClip, float canvasScale)
    {
        if (Content == null || canvasScale <= 0f) return;
        float dx = 0f, dy = 0f;
        if (Horizontal)
        {
            if (windowRect.X < windowClip.X) dx = windowClip.X - windowRect.X;
            else if (windowRect.XMax > windowClip.XMax) dx = windowClip.XMax - windowRect.XMax;
        }
        if (Vertical)
        {
            // Window y grows down, canvas y grows up.
            if (windowRect.Y < windowClip.Y) dy = -(windowClip.Y - windowRect.Y);
            else if (windowRect.YMax > windowClip.YMax) dy = -(windowClip.YMax - windowRect.YMax);
        }
        if (dx == 0f && dy == 0f) return;
        Content.AnchoredPosition += new Vector2(dx, dy) / canvasScale;
        velocity = Vector2.Zero;
        ValueChanged?.Invoke(NormalizedPosition);
    }

    bool TryGetRects(out Rect view, out Rect content)
    {
        var viewport = Viewport;
        if (viewport == null || Content == null)
        {
            view = content = default;
            return false;
        }
        view = viewport.Rect;
        content = Content.Rect;
        return true;
    }

    /// <summary>
    /// How far the content must move to sit inside its bounds: ends against the viewport's edges,
    /// or a content smaller than the viewport against its left (top) edge.
    /// </summary>
    public static float BoundsOffset(float viewMin, float viewSize, float contentMin, float contentSize, bool alignToEnd)
    {
        float viewMax = viewMin + viewSize, contentMax = contentMin + contentSize;
        if (contentSize <= viewSize) return alignToEnd ? viewMax - contentMax : viewMin - contentMin;
        if (contentMin > viewMin) return viewMin - contentMin;
        if (contentMax < viewMax) return viewMax - contentMax;
        return 0f;
    }

    /// <summary>Where a content pulled <paramref name="overshoot"/> past its end is drawn: less far, and never a whole viewport.</summary>
    public static float RubberBand(float overshoot, float viewSize)
    {
        if (viewSize <= 0f) return 0f;
        return overshoot * viewSize / (viewSize + MathF.Abs(overshoot));
    }

    Vector2 OffsetAt(Vector2 anchored)
    {
        if (!TryGetRects(out var view, out var content)) return Vector2.Zero;
        var shift = anchored - Content!.AnchoredPosition;
        float x = Horizontal ? BoundsOffset(view.X, view.Width, content.X + shift.X, content.Width, false) : 0f;
        float y = Vertical ? BoundsOffset(view.Y, view.Height, content.Y + shift.Y, content.Height, true) : 0f;
        return new Vector2(x, y);
    }

    internal void BeginDrag(Vector2 pointer)
    {
        if (Content == null) return;
        dragging = true;
        pointerStart = pointer;
        contentStart = Content.AnchoredPosition;
        velocity = Vector2.Zero;
        UiCalls.Run(this, DragBegan);
    }

    internal void Drag(Vector2 pointer, float dt)
    {
        if (!dragging || Content == null) return;
        var moved = pointer - pointerStart;
        var wanted = contentStart + new Vector2(Horizontal ? moved.X : 0f, Vertical ? moved.Y : 0f);
        if (Movement != ScrollMovement.Unrestricted)
        {
            var offset = OffsetAt(wanted);
            if (Movement == ScrollMovement.Clamped) wanted = AtEnd(wanted, offset);
            else if (TryGetRects(out var view, out _))
            {
                if (offset.X != 0f) wanted.X += offset.X + RubberBand(-offset.X, view.Width);
                if (offset.Y != 0f) wanted.Y += offset.Y + RubberBand(-offset.Y, view.Height);
            }
        }
        var before = Content.AnchoredPosition;
        if (wanted != before) Content.AnchoredPosition = wanted;
        if (dt > 0f)
        {
            var now = (wanted - before) / dt;
            velocity = Vector2.Lerp(velocity, now, MathF.Min(dt * 10f, 1f));
        }
    }

    internal void EndDrag()
    {
        if (!dragging) return;
        dragging = false;
        UiCalls.Run(this, DragEnded);
    }

    /// <summary>Once a frame, in unscaled time: glide, spring back, then tell the listeners.</summary>
    internal void Tick(float dt)
    {
        if (Content != null && !dragging && dt > 0f)
        {
            var position = Content.AnchoredPosition;
            var offset = Movement == ScrollMovement.Unrestricted ? Vector2.Zero : OffsetAt(position);
            position.X = Settle(position.X, offset.X, ref velocity.X, dt);
            position.Y = Settle(position.Y, offset.Y, ref velocity.Y, dt);
            if (Movement == ScrollMovement.Clamped)
            {
                var back = OffsetAt(position);
                if (back.X != 0f) velocity.X = 0f;
                if (back.Y != 0f) velocity.Y = 0f;
                position = AtEnd(position, back);
            }
            if (position != Content.AnchoredPosition) Content.AnchoredPosition = position;
        }
        Report();
    }

    float Settle(float position, float offset, ref float speed, float dt)
    {
        if (offset != 0f && Movement == ScrollMovement.Elastic)
        {
            if (MathF.Abs(offset) < 0.5f)
            {
                speed = 0f;
                return WithoutDust(position + offset);
            }
            return Damp(position, position + offset, ref speed, Elasticity, dt);
        }
        if (!Inertia || speed == 0f)
        {
            speed = 0f;
            return position;
        }
        speed *= MathF.Pow(Math.Clamp(DecelerationRate, 0f, 1f), dt);
        if (MathF.Abs(speed) < 1f) speed = 0f;
        return position + speed * dt;
    }

    /// <summary>Critically damped approach to a goal over about <paramref name="smoothTime"/> seconds.</summary>
    static float Damp(float current, float goal, ref float speed, float smoothTime, float dt)
    {
        smoothTime = MathF.Max(smoothTime, 1e-4f);
        float omega = 2f / smoothTime;
        float x = omega * dt;
        float decay = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float change = current - goal;
        float temp = (speed + omega * change) * dt;
        speed = (speed - omega * temp) * decay;
        return goal + (change + temp) * decay;
    }

    void Report()
    {
        if (Content == null) return;
        var now = Content.AnchoredPosition;
        if (everReported && now == reported) return;
        bool first = !everReported;
        everReported = true;
        reported = now;
        if (first) return;
        UiCalls.Run(this, ValueChanged, NormalizedPosition);
        reported = Content.AnchoredPosition;
    }

    /// <summary>Moved back to an end, without the rounding dust of the rectangle sums (so the end reads exactly 0).</summary>
    static Vector2 AtEnd(Vector2 position, Vector2 offset) => new(
        offset.X != 0f ? WithoutDust(position.X + offset.X) : position.X,
        offset.Y != 0f ? WithoutDust(position.Y + offset.Y) : position.Y);

    static float WithoutDust(float value) => MathF.Round(value * 1024f) / 1024f;

    static float Along(Vector2 v, int axis) => axis == 0 ? v.X : v.Y;

    protected internal override void OnAttached()
    {
        registered = false;
        dragging = false;
        everReported = false;
        velocity = Vector2.Zero;
    }

    protected internal override void OnActiveChanged(bool active)
    {
        if (active == registered) return;
        registered = active;
        var canvases = UiSystem.Of(Runtime).Canvases;
        if (active) canvases.ScrollViews.Add(this);
        else
        {
            // A hidden or destroyed view drops its drag without calling anyone.
            canvases.ScrollViews.Remove(this);
            dragging = false;
        }
    }

    protected internal override void OnRemoved() => OnActiveChanged(false);
}
