using Kerbside.Engine.Input;
using Kerbside.Engine.Platform.Ads;

namespace Kerbside.Desktop.Ads;

/// <summary>
/// While an advert or the consent form is up, the game hears nothing (the overlay takes the mouse,
/// keys and pad); once it closes, the click or key that closed it stays with it until let go:
/// the Escape that skips an advert must not go on to quit, the Enter that collects not press Repair.
/// </summary>
sealed class AdvertInputGate
{
    bool holding;

    /// <summary>
    /// Once a frame, before the game's input is reported. True while the game must not hear this
    /// frame's input. <paramref name="letGo"/> tells the game nothing is held (the overlay opened);
    /// <paramref name="reportHeld"/> reports what is held now, so that it can be used up.
    /// </summary>
    public bool TakesInput(AdOverlayRequest? overlay, bool mouseHeld, InputState game, Action letGo, Action reportHeld)
    {
        if (overlay != null && overlay.IsOpen)
        {
            if (!holding) letGo();
            holding = true;
            return true;
        }
        // The click that closed it ends on the game's screen: keep it until the button is up.
        if (holding && mouseHeld) return true;
        if (holding)
        {
            reportHeld();
            game.SwallowHeld();
        }
        holding = false;
        return false;
    }
}
