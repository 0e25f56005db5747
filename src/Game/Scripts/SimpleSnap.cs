using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.UI;

namespace Kerbside.Game;

/// <summary>
/// Guards the level scroll view: the grid opens at its left end and can never be pulled to the
/// right of where it started; dragging it left is free.
/// </summary>
public class SimpleSnap : Behaviour
{
    public ScrollView? scrollRect;
    public RectTransform? contentRect;
    /// <summary>True while the player drags the view.</summary>
    public bool isDragging;

    Action<Vector2>? onValueChanged;
    Action? onDragBegan;
    Action? onDragEnded;

    protected override void OnStarted()
    {
        scrollRect = GetComponent<ScrollView>();
        if (scrollRect == null)
        {
            Log.Warning($"{this}: no scroll view to guard");
            return;
        }
        scrollRect.HorizontalNormalizedPosition = 0f;
        onValueChanged ??= OnValueChanged;
        onDragBegan ??= OnBeginDrag;
        onDragEnded ??= OnEndDrag;
        scrollRect.ValueChanged += onValueChanged;
        scrollRect.DragBegan += onDragBegan;
        scrollRect.DragEnded += onDragEnded;
    }

    void OnValueChanged(Vector2 position)
    {
        if (contentRect == null || contentRect.IsDestroyed) return;
        var anchored = contentRect.AnchoredPosition;
        if (anchored.X > 0f) contentRect.AnchoredPosition = new Vector2(0f, anchored.Y);
    }

    public void OnBeginDrag() => isDragging = true;

    public void OnEndDrag() => isDragging = false;

    protected override void OnDestroyed()
    {
        if (scrollRect == null || scrollRect.IsDestroyed) return;
        scrollRect.ValueChanged -= onValueChanged;
        scrollRect.DragBegan -= onDragBegan;
        scrollRect.DragEnded -= onDragEnded;
    }
}
