/*
 * Keeps one flat list of graphics that Layout rebuilds and both Draw and HitTest read. Draw runs
 * through it forwards and HitTest backwards, so what is seen on top is also what is touched first.
 * Both work from the last Layout, so it has to run before them and again after elements move.
 */
using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Render;

namespace Kerbside.Engine.UI;

/// <summary>
/// The screen-space UI of a runtime: lays out every canvas from its rectangles, draws it in
/// hierarchy order (later siblings over earlier ones) and finds what a touch lands on.
/// </summary>
sealed class CanvasLayer
{
    /// <summary>
    /// Canvases add and remove themselves as they become active or inactive; SortCanvases reorders
    /// this list in place.
    /// </summary>
    public readonly List<Canvas> Canvases = [];
    public readonly List<ScrollView> ScrollViews = [];
    public readonly List<CanvasButton> Buttons = [];

    /// <summary>Every visible graphic of the last layout, back to front.</summary>
    readonly List<CanvasGraphic> graphics = [];
    /// <summary>
    /// Runs parallel to graphics: the same index gives that graphic's canvas scale, so both lists
    /// must be filled and cleared together.
    /// </summary>
    readonly List<float> graphicScales = [];

    public void Layout()
    {
        graphics.Clear();
        graphicScales.Clear();
        SortCanvases();
        for (int i = 0; i < Canvases.Count; i++)
        {
            var canvas = Canvases[i];
            // A nested canvas is reached through its parent's nodes; laying it out here too would
            // list its graphics twice.
            if (!canvas.IsTopLevel) continue;
            LayoutNode(canvas, canvas.Transform, canvas.Rect, default, false);
        }
    }

    void LayoutNode(Canvas canvas, Transform node, Rect parentRect, Rect clip, bool clipped)
    {
        var go = node.GameObject;
        if (!go.ActiveInHierarchy) return;
        var rect = parentRect;
        var components = go.Components;
        // The first live RectTransform sets the rectangle; a node without one passes its parent's
        // on unchanged.
        for (int i = 0; i < components.Count; i++)
            if (components[i] is RectTransform rt && !rt.IsDestroyed)
            {
                rect = rt.Resolve(parentRect);
                rt.laidOut = rect;
                break;
            }
        var window = canvas.ToWindow(rect);
        float scale = canvas.Scale;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not CanvasGraphic g || g.IsDestroyed) continue;
            g.windowRect = window;
            g.windowClip = clip;
            g.clipped = clipped;
            graphics.Add(g);
            graphicScales.Add(scale);
        }
        // Done after the node's own graphics are listed, so a scroll view clips its children but
        // not itself. Nested views intersect, and as clip is a by-value parameter, siblings keep
        // theirs.
        for (int i = 0; i < components.Count; i++)
            if (components[i] is ScrollView { ClipContent: true, IsDestroyed: false })
            {
                clip = clipped ? Rect.Intersect(clip, window) : window;
                clipped = true;
                break;
            }
        for (int i = 0; i < node.ChildCount; i++) LayoutNode(canvas, node.GetChild(i), rect, clip, clipped);
    }

    /// <summary>The frontmost graphic that catches a window point (origin top-left, y down).</summary>
    public CanvasGraphic? HitTest(Vector2 windowPoint)
    {
        for (int i = graphics.Count - 1; i >= 0; i--)
        {
            var g = graphics[i];
            // Objects may have been destroyed or hidden since the last Layout, so both are checked
            // again.
            if (!g.IsDestroyed && g.GameObject.ActiveInHierarchy && g.Catches(windowPoint)) return g;
        }
        return null;
    }

    public void Draw(DrawList list)
    {
        for (int i = 0; i < graphics.Count; i++) graphics[i].Draw(list, graphicScales[i]);
    }

    public void Tick(float dt)
    {
        for (int i = 0; i < ScrollViews.Count; i++) ScrollViews[i].Tick(dt);
    }

    void SortCanvases()
    {
        // Insertion sort in place, with equal SortOrder settled by serial, so the canvas attached
        // later is drawn on top.
        for (int i = 1; i < Canvases.Count; i++)
        {
            var c = Canvases[i];
            int j = i - 1;
            while (j >= 0 && (Canvases[j].SortOrder > c.SortOrder || (Canvases[j].SortOrder == c.SortOrder && Canvases[j].serial > c.serial)))
            {
                Canvases[j + 1] = Canvases[j];
                j--;
            }
            Canvases[j + 1] = c;
        }
    }
}
