using Kerbside.Engine.Input;

namespace Kerbside.Engine.UI;

/// <summary>
/// Waiting for the player to press the key or pad button they want for an action: the first one
/// that goes down is taken before anything else hears it, and is heard by nothing until let go.
/// While waiting, keys and the pad neither move the focus nor press buttons; the mouse still works.
/// </summary>
public sealed class KeyCapture
{
    bool taken;
    Key key;
    PadButton pad;

    public bool Waiting { get; private set; }

    /// <summary>Starts waiting; any key or pad button taken before is forgotten.</summary>
    public void Begin()
    {
        Waiting = true;
        taken = false;
        key = Key.None;
        pad = PadButton.None;
    }

    public void Cancel()
    {
        Waiting = false;
        taken = false;
    }

    /// <summary>The key or pad button taken since <see cref="Begin"/>, once.</summary>
    public bool TryTake(out Key takenKey, out PadButton takenPad)
    {
        takenKey = key;
        takenPad = pad;
        if (!taken) return false;
        taken = false;
        return true;
    }

    /// <summary>Runs first when the frame's input is ready. True while keys are for the capture only.</summary>
    internal bool Route(InputState input)
    {
        if (!Waiting) return false;
        var k = input.AnyKeyDown();
        var p = k == Key.None ? input.AnyPadButtonDown() : PadButton.None;
        if (k == Key.None && p == PadButton.None) return true;
        if (k != Key.None) input.Swallow(k);
        if (p != PadButton.None) input.Swallow(p);
        key = k;
        pad = p;
        taken = true;
        Waiting = false;
        return true;
    }
}
