using Kerbside.Engine.Core;
using Kerbside.Game;

namespace Kerbside.Desktop;

/// <summary>
/// Keeps the view's anti-aliasing as the setting says, from one frame to the next: a change is
/// passed on at once, no restart. The command line's --no-msaa holds it off.
/// </summary>
sealed class EdgeSmoothing(GameSettings settings, DesktopOptions options, Action<bool> apply)
{
    int applied = -1;
    bool toldHeldOff;

    /// <summary>Looks at the setting; only a change is passed on.</summary>
    public void Update()
    {
        bool want = options.Msaa && settings.IsOn(Setting.Msaa);
        if (!options.Msaa && settings.IsOn(Setting.Msaa) && applied >= 0 && !toldHeldOff)
        {
            toldHeldOff = true;
            Log.Info("Anti-aliasing stays off: the game was started with --no-msaa");
        }
        int w = want ? 1 : 0;
        if (w == applied) return;
        applied = w;
        apply(want);
    }
}
