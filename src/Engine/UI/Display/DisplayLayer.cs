using System.Numerics;
using Kerbside.Engine.Render;

namespace Kerbside.Engine.UI;

/// <summary>The display UI of a runtime: its roots, widgets and hit areas, their layout, touches and drawing.</summary>
sealed class DisplayLayer
{
    public readonly List<UiRoot> Roots = [];
    public readonly List<UiWidget> Widgets = [];
    public readonly List<HitArea> HitAreas = [];
    public readonly List<UiAnchor> Anchors = [];
    public readonly List<UiButton> Buttons = [];

    /// <summary>Takes <paramref name="item"/> out of <paramref name="list"/> by reference: no equality comparer is made for it.</summary>
    public static void Drop<T>(List<T> list, T item) where T : class
    {
        for (int i = list.Count - 1; i >= 0; i--)
        {
            if (!ReferenceEquals(list[i], item)) continue;
            list.RemoveAt(i);
            return;
        }
    }

    /// <summary>Room for what a new scene may show, so opening one of its panels in play adds without growing.</summary>
    public void MakeRoom(int widgets, int hitAreas, int anchors, int buttons, int roots)
    {
        Widgets.EnsureCapacity(Widgets.Count + widgets);
        HitAreas.EnsureCapacity(HitAreas.Count + hitAreas);
        Anchors.EnsureCapacity(Anchors.Count + anchors);
        Buttons.EnsureCapacity(Buttons.Count + buttons);
        Roots.EnsureCapacity(Roots.Count + roots);
    }

    /// <summary>Root scales follow the window, then anchored objects follow the window's edges.</summary>
    public void Layout()
    {
        for (int i = 0; i < Roots.Count; i++) Roots[i].Refresh();
        for (int i = 0; i < Anchors.Count; i++) Anchors[i].Apply();
    }

    /// <summary>The switched-on hit area under a screen point with the highest depth; the later-made wins a tie.</summary>
    public HitArea? HitTest(Vector2 screenPoint)
    {
        HitArea? best = null;
        int bestDepth = 0;
        long bestSerial = 0;
        for (int i = 0; i < HitAreas.Count; i++)
        {
            var h = HitAreas[i];
            if (!h.Enabled) continue;
            int depth = h.EffectiveDepth;
            long serial = h.EffectiveSerial;
            if (best != null && (depth < bestDepth || (depth == bestDepth && serial < bestSerial))) continue;
            if (!h.Covers(screenPoint)) continue;
            best = h;
            bestDepth = depth;
            bestSerial = serial;
        }
        return best;
    }

    public void Draw(DrawList list)
    {
        SortByDepth();
        for (int i = 0; i < Widgets.Count; i++)
        {
            var w = Widgets[i];
            if (!WidgetGeometry.TryCompute(w.Transform, out var root, out var g)) continue;
            w.Draw(list, root, g);
        }
    }

    /// <summary>Insertion sort: stable, and the order rarely changes between frames.</summary>
    void SortByDepth()
    {
        for (int i = 1; i < Widgets.Count; i++)
        {
            var w = Widgets[i];
            int j = i - 1;
            while (j >= 0 && DrawsAfter(Widgets[j], w))
            {
                Widgets[j + 1] = Widgets[j];
                j--;
            }
            Widgets[j + 1] = w;
        }
    }

    static bool DrawsAfter(UiWidget a, UiWidget b) => a.Depth > b.Depth || (a.Depth == b.Depth && a.serial > b.serial);
}
