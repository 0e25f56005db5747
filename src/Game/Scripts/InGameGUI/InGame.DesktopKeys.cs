using Kerbside.Engine.Core;
using Kerbside.Engine.Input;

namespace Kerbside.Game;

// The desktop's own ways into the pause panel: the back key in a chase view (the orbit view asks
// whether to quit instead), and the window losing focus when the player wants the level frozen then.
public partial class InGame
{
    GameSettings? settings;

    GameSettings Settings => settings ??= GameSettings.Of(Runtime);

    /// <summary>Driving, with nothing over the level: the moment a pause makes sense.</summary>
    bool Driving =>
        Time.TimeScale > 0f
        && !IsShown(Screen(0)) && !IsShown(Screen(3)) && !IsShown(Screen(1)) && !IsShown(QuickRepairObject)
        && !QuitDialog.IsAsking(Runtime);

    static bool IsShown(GameObject? go) => go != null && !go.IsDestroyed && go.ActiveInHierarchy;

    void DesktopKeys()
    {
        var input = Runtime.Input;
        if (!Driving) return;
        if (!input.HasFocus && Settings.IsOn(Setting.PauseOnFocusLoss))
        {
            PauseAction();
            return;
        }
        if (On != 0 && input.GetActionDown(GameAction.Back))
        {
            input.Swallow(GameAction.Back);
            PauseAction();
        }
    }
}
