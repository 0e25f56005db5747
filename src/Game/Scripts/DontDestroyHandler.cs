using Kerbside.Engine.Core;

namespace Kerbside.Game;

/// <summary>
/// Keeps its object alive across scene loads, once: the first copy made survives for the whole
/// run, and every later copy (the main menu entered again) removes itself as soon as it is made.
/// </summary>
public class DontDestroyHandler : Behaviour
{
    public static DontDestroyHandler? instance;

    /// <summary>Whether the surviving copy exists in this game (a handler of a finished run does not count).</summary>
    public static bool IsAlive(Runtime runtime) =>
        instance != null && !instance.IsDestroyed && !instance.GameObject.DestroyPending && instance.Runtime == runtime;

    protected override void OnCreated()
    {
        if (IsAlive(Runtime) && instance != this)
        {
            // Hidden at once so that nothing on the spare copy starts before it is gone.
            GameObject.SetActive(false);
            GameObject.Destroy();
            return;
        }
        instance = this;
        GameObject.KeepAlive();
    }
}
