/*
 * Builds two dialogs of the level display, each hidden until it is needed. Both methods follow one
 * path: make a panel, fill it, wire its buttons to handlers, switch its root off and store that
 * root in the shared InGame, through which it can be shown later. Their depths lie above the pause
 * and result panels, with the rating dialog above quick repair.
 */
using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Input;
using Kerbside.Engine.UI;
using static Kerbside.Game.HudWidgets;

namespace Kerbside.Game;

// The quick-repair dialog and the rating dialog.
public static partial class HudScene
{
    /// <summary>The countdown, the stock of quick repairs, the repair button and the advert button.</summary>
    static void BuildQuickRepairDialog(GameObject root, InGame game)
    {
        var frame = Panel(root, "QuickRepair", new Vector2(560f, 440f), QuickRepairDepth, "Quick repair?");
        // Contents are drawn above the panel's own depth, and the advert icon one step higher
        // still, so it is not hidden by its button.
        const int d = QuickRepairDepth + 2;
        var content = frame.GameObject;

        game.DeathTimer = Label(content, "DeathTimer", "", new Vector2(0f, 90f), new Vector2(200f, 110f), 100f, d);
        Sprite(content, "Wrench", HudTextures.Wrench, new Vector2(-45f, 0f), new Vector2(56f, 56f), d);
        game.QuickRepairLabel = Label(content, "Stock", "x 0", new Vector2(35f, 0f), new Vector2(120f, 56f), 40f, d);
        var size = new Vector2(380f, 72f);
        Button(content, "Repair", "Repair", new Vector2(0f, -90f), size, d, game.QuickRepair, HudTextures.ButtonGreen, Key.Enter);
        var advert = Button(content, "Advert", "Watch an advert", new Vector2(0f, -175f), size, d, game.OnQuickRepairAdvert);
        Sprite(advert.GameObject, "Icon", HudTextures.AdvertIcon, new Vector2(-size.X * 0.5f + 36f, 0f), new Vector2(40f, 40f), d + 1);

        // The root is what gets switched, not the inner frame, so everything belonging to the
        // panel appears and disappears together.
        var dialog = PanelRoot(frame);
        dialog.SetActive(false);
        game.QuickRepairObject = dialog;
    }

    /// <summary>Five stars named 1 to 5, the action button that turns into "rate" or "contact", and a cross.</summary>
    static void BuildRateDialog(GameObject root, InGame game)
    {
        var frame = Panel(root, "RateDialog", new Vector2(620f, 380f), RateDepth, "Enjoying the drive?");
        var dialog = PanelRoot(frame);
        // Sits on the dialog's root, so it is switched on and off with the dialog.
        var rate = dialog.AddComponent<RateMe>();
        const int d = RateDepth + 2;
        var content = frame.GameObject;

        for (int i = 0; i < 5; i++)
        {
            // Sized so that the lit scale of 150 × 40 makes a 66-unit star.
            var star = Sprite(content, Keys.Decimal(i + 1), HudTextures.RateStarOff,
                new Vector2((i - 2) * 90f, 30f), new Vector2(66f / 150f, 66f / 40f), d);
            // Size times scale gives the drawn star: 0.44 × 150 = 66 wide and 1.65 × 40 = 66 high.
            // Changing one without the other distorts it.
            star.Transform.LocalScale = new Vector3(150f, 40f, 1f);
            // Declared inside the loop so that each handler captures its own star; one shared
            // variable would make all five report the last.
            var starObject = star.GameObject;
            star.GameObject.AddComponent<UiButton>().Pressed += () => rate.OnStarHover(starObject);
            // Both lists grow together, so index 0 in each belongs to star "1" and index 4 to star
            // "5".
            rate.StarSprites.Add(star);
            rate.Star.Add(HudTextures.RateStarOn);
        }

        var action = Sprite(content, "RateButton", "", new Vector2(0f, -105f), new Vector2(260f, 80f), d);
        action.GameObject.AddComponent<UiButton>().Clicked += rate.OnRate;
        rate.BTSprite = action;
        rate.RateButton = action.GameObject;
        CloseButton(frame, d, game.OnRateDismiss, Key.Escape);

        dialog.SetActive(false);
        game.RateObject = dialog;
    }
}
