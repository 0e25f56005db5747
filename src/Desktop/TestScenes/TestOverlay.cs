/*
 * Fills one draw list with the test scene's UI; the render view holds that list from the
 * behaviour's creation until its destruction. Each OnGui pass empties the list and lays everything
 * out again from the current screen size, so a resized window needs no extra handling. Only the
 * arrow's angle and the status text with its due time carry over between passes.
 */
using System.Globalization;
using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Render;

namespace Kerbside.Desktop.TestScenes;

/// <summary>
/// The test scene's UI, written straight into a draw list: a nine-sliced panel with a title, a
/// turning arrow sprite, a tilted see-through bar, and a status line with what the input reads.
/// </summary>
sealed class TestOverlay : Behaviour
{
    readonly DrawList list = new();
    string status = "";
    float nextStatus;
    float arrowAngle;

    protected override void OnCreated() => RenderView.Of(Runtime).AddOverlay(list);

    protected override void OnDestroyed() => RenderView.Of(Runtime).RemoveOverlay(list);

    protected override void OnGui()
    {
        var input = Runtime.Input;
        float w = input.ScreenWidth, h = input.ScreenHeight;
        list.Clear();
        list.Sprite("test/panel", new Vector4(20f, 20f, 440f, 118f), new Color(1f, 1f, 1f, 0.92f), sliceBorder: 20f);
        list.Text("Kerbside", new Vector4(42f, 30f, 400f, 56f), 44f, Color.White, outline: true);
        list.Text("desktop test street \u2022 F11 full screen", new Vector4(44f, 88f, 400f, 30f), 20f, new Color(0.85f, 0.9f, 1f));

        // Unscaled time keeps the arrow turning whatever the game's time scale; the remainder
        // wraps it, so 350 plus 20 gives 10.
        arrowAngle = (arrowAngle + 45f * Time.UnscaledDeltaTime) % 360f;
        var arrowRect = new Vector4(w - 150f, 28f, 112f, 112f);
        // The pivot is the rectangle's centre, half of 112 each way.
        list.Sprite("test/arrow", arrowRect, Color.White, arrowAngle, new Vector2(arrowRect.X + 56f, arrowRect.Y + 56f));

        var bar = new Vector4(w * 0.5f - 160f, h - 96f, 320f, 26f);
        list.Rectangle(bar, new Color(0.1f, 0.12f, 0.16f, 0.6f), -4f, new Vector2(bar.X + 160f, bar.Y + 13f));

        // The due time starts at zero, so the first pass already fills the text; later passes
        // reuse it for a quarter second.
        if (Time.UnscaledTime >= nextStatus)
        {
            nextStatus = Time.UnscaledTime + 0.25f;
            var mouse = input.MousePosition;
            status = string.Create(CultureInfo.InvariantCulture,
                $"frame {Time.FrameCount}   tilt {input.Acceleration.X:+0.00;-0.00}g   mouse {mouse.X:F0},{mouse.Y:F0}   fingers {input.TouchCount}   vertical {input.GetAxis("Vertical"):+0.00;-0.00}");
        }
        list.Text(status, new Vector4(20f, h - 40f, w - 40f, 28f), 18f, Color.White, outline: true);
    }
}
