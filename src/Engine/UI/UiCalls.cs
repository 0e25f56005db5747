using Kerbside.Engine.Core;

namespace Kerbside.Engine.UI;

/// <summary>
/// Calls into game handlers from the UI's own frame stages. A failing handler is logged and the
/// frame goes on, as for behaviours; tests that ask for it see the exception.
/// </summary>
static class UiCalls
{
    public static void Run(Component owner, Action? handler)
    {
        if (handler == null) return;
        if (owner.Runtime.RethrowBehaviourExceptions)
        {
            handler();
            return;
        }
        try { handler(); }
        catch (Exception e) { Log.Error($"{owner}: {e}"); }
    }

    public static void Run<T>(Component owner, Action<T>? handler, T value)
    {
        if (handler == null) return;
        if (owner.Runtime.RethrowBehaviourExceptions)
        {
            handler(value);
            return;
        }
        try { handler(value); }
        catch (Exception e) { Log.Error($"{owner}: {e}"); }
    }
}
