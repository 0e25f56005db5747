using Kerbside.Engine.Core;

namespace Kerbside.Engine.Platform.Ads;

/// <summary>
/// Runs every handler of a notification in the order they subscribed, each on its own: one
/// failing handler is logged and the rest still run.
/// </summary>
static class MainLoopHandlers
{
    public static void Raise(Action? handlers)
    {
        if (handlers == null) return;
        if (handlers.HasSingleTarget)
        {
            Run(handlers);
            return;
        }
        foreach (var d in handlers.GetInvocationList()) Run((Action)d);
    }

    public static void Raise<T>(Action<T>? handlers, T value)
    {
        if (handlers == null) return;
        foreach (var d in handlers.GetInvocationList())
        {
            try { ((Action<T>)d)(value); }
            catch (Exception e) { Log.Error("advert handler failed: " + e); }
        }
    }

    static void Run(Action handler)
    {
        try { handler(); }
        catch (Exception e) { Log.Error("advert handler failed: " + e); }
    }
}
