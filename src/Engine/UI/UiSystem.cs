using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Render;

namespace Kerbside.Engine.UI;

/// <summary>
/// The UI of one runtime: the display UI, the screen-space canvases and the immediate-mode GUI.
/// Touches and key shortcuts reach the widgets when the frame's input is ready, before any frame
/// step; the finished <see cref="DrawList"/> (display UI, then canvases, then the GUI passes) is
/// ready when the view is rendered.
/// </summary>
public sealed class UiSystem : IRuntimeSystem
{
    readonly Runtime runtime;
    readonly PointerRouter router;

    UiSystem(Runtime runtime)
    {
        this.runtime = runtime;
        Gui = new Gui(runtime);
        router = new PointerRouter(this);
        focus = new FocusNavigator(this);
    }

    readonly FocusNavigator focus;

    /// <summary>Whether keyboard or pad focus is showing its ring.</summary>
    public bool FocusRingVisible => focus.RingVisible;

    /// <summary>The display button that has keyboard or pad focus.</summary>
    public UiButton? FocusedButton => focus.FocusedButton;

    /// <summary>The screen-space button that has keyboard or pad focus.</summary>
    public CanvasButton? FocusedCanvasButton => focus.FocusedCanvasButton;

    /// <summary>Waits for the next key or pad button for the settings' key bindings.</summary>
    public KeyCapture KeyCapture { get; } = new();

    /// <summary>Puts the focus on a button.</summary>
    public void Focus(UiButton button) => focus.Focus(button);

    internal bool IsCovered(HitArea area) => router.IsCovered(area);

    /// <summary>The UI of a runtime, added to it on first use.</summary>
    public static UiSystem Of(Runtime runtime)
    {
        var ui = runtime.GetSystem<UiSystem>();
        if (ui != null) return ui;
        ui = new UiSystem(runtime);
        runtime.AddSystem(ui);
        return ui;
    }

    internal DisplayLayer Display { get; } = new();
    internal CanvasLayer Canvases { get; } = new();

    public Gui Gui { get; }

    /// <summary>
    /// What to draw this frame, in window pixels, back to front. Rebuilt when the view renders; with
    /// no renderer (headless) written out only when read, since nothing else looks at it (the
    /// layout, which the game reads back, is done every frame all the same).
    /// </summary>
    public DrawList DrawList
    {
        get
        {
            if (drawListDue) WriteDrawList();
            return drawList;
        }
    }

    readonly DrawList drawList = new();
    bool drawListDue;

    /// <summary>Screen position (origin bottom-left, y up) of the touch the UI handled last; handlers read the touch that reached them.</summary>
    public Vector2 LastTouchPosition { get; internal set; }
    public int LastTouchFingerId { get; internal set; } = -1;

    /// <summary>How much larger than usual the display UI is drawn (the player's UI scale, for high-DPI screens).</summary>
    public float UiScale
    {
        get => uiScale;
        set => uiScale = float.IsFinite(value) ? Math.Clamp(value, 0.5f, 2f) : 1f;
    }

    float uiScale = 1f;

    /// <summary>
    /// Any button of the display or the canvases was clicked (by finger, mouse, key or pad), once its
    /// own handlers have run (so a click that switches sound on is heard). Buttons marked <see cref="UiButton.Quiet"/> are not reported.
    /// </summary>
    public event Action<Component>? ButtonClicked;

    internal void ReportClick(Component button) => UiCalls.Run(button, ButtonClicked, button);

    /// <summary>Pixels a finger must travel on a scroll view before it drags instead of clicking.</summary>
    public float DragThreshold { get; set; } = 10f;

    /// <summary>Whether a finger landed on the UI (the game should leave it alone).</summary>
    public bool IsFingerOnUi(int fingerId) => router.Owns(fingerId);

    /// <summary>Whether a screen point (origin bottom-left, y up) would land on the UI.</summary>
    public bool IsOverUi(Vector2 screenPoint) =>
        CanvasGraphicAt(screenPoint) != null || Display.HitTest(screenPoint) != null;

    /// <summary>The switched-on display hit area a touch at this screen point would reach.</summary>
    public HitArea? HitAreaAt(Vector2 screenPoint) => Display.HitTest(screenPoint);

    /// <summary>The canvas graphic a touch at this screen point would land on (as of the last layout).</summary>
    public CanvasGraphic? CanvasGraphicAt(Vector2 screenPoint) =>
        Canvases.HitTest(new Vector2(screenPoint.X, runtime.Input.ScreenHeight - screenPoint.Y));

    /// <summary>
    /// A scene just built: every display button gets its hit area now, shown or not, and the display's
    /// lists room for all of the scene's widgets, so a panel opened in play (pause, results) makes nothing.
    /// </summary>
    public void OnSceneLoaded(Scene scene)
    {
        int widgets = 0, hitAreas = 0, anchors = 0, buttons = 0, roots = 0;
        var objects = scene.objects;
        for (int i = 0; i < objects.Count; i++)
        {
            var components = objects[i].components;
            for (int c = 0; c < components.Count; c++)
            {
                switch (components[c])
                {
                    case UiButton button:
                        buttons++;
                        if (button.GetComponent<HitArea>() == null) hitAreas++;
                        break;
                    case UiWidget: widgets++; break;
                    case HitArea: hitAreas++; break;
                    case UiAnchor: anchors++; break;
                    case UiRoot: roots++; break;
                }
            }
        }
        for (int i = 0; i < objects.Count; i++)
            if (objects[i].GetComponent<UiButton>() is { IsDestroyed: false } button) _ = button.HitArea;
        Display.MakeRoom(widgets, hitAreas, anchors, buttons, roots);
        // A widget draws one or two commands (a label's outline); the canvases and GUI passes add theirs.
        drawList.EnsureCapacity(2 * Display.Widgets.Capacity + 128);
        focus.MakeRoom(Display.Buttons.Count + buttons);
        router.MakeRoom(Display.Buttons.Count + buttons);
    }

    public void OnFrameStage(FrameStage stage)
    {
        switch (stage)
        {
            case FrameStage.InputReady:
                Display.Layout();
                Canvases.Layout();
                float dt = runtime.Time.UnscaledDeltaTime;
                bool capturing = KeyCapture.Route(runtime.Input);
                router.Route(runtime.Input, dt);
                // A key taken by the capture is swallowed, so the buttons' keys cannot hear it; the stick must not wander the focus meanwhile.
                if (!capturing) focus.Route(runtime.Input, dt);
                router.RouteKeys(runtime.Input);
                Canvases.Tick(dt);
                break;
            case FrameStage.BeforeGui:
                Gui.BeginFrame();
                break;
            case FrameStage.Render:
                Display.Layout();
                Canvases.Layout();
                if (runtime.Renderer != null) WriteDrawList();
                else drawListDue = true;
                break;
        }
    }

    void WriteDrawList()
    {
        drawListDue = false;
        var list = drawList;
        list.Clear();
        Display.Draw(list);
        Canvases.Draw(list);
        var gui = Gui.Commands.Items;
        for (int i = 0; i < gui.Length; i++) list.Add(gui[i]);
        focus.Draw(list);
    }

    public void OnSceneUnloaded(Scene scene)
    {
        router.DropDestroyed();
        // Whatever waited for a key went with its scene.
        KeyCapture.Cancel();
    }
}
