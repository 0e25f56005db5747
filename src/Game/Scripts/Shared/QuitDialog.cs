using Kerbside.Engine.Core;
using Kerbside.Engine.Platform;

namespace Kerbside.Game;

/// <summary>
/// "Quit the game?" with Quit and Cancel. The back key and the menu's Quit button ask here first;
/// Enter quits, Escape or Cancel goes back to where the player was. A level is frozen while asking.
/// </summary>
public class QuitDialog : Behaviour
{
    float timeScaleBefore = 1f;

    public bool IsOpen => GameObject.ActiveInHierarchy && !IsDestroyed;

    /// <summary>The scene being built offers this dialog (the latest built wins).</summary>
    public void Register() => Runtime.SetService(this);

    /// <summary>Opens the question in the current scene; where there is none, the game quits as before.</summary>
    public static void Ask(Runtime runtime)
    {
        var dialog = runtime.GetService<QuitDialog>();
        if (dialog == null || dialog.IsDestroyed)
        {
            runtime.GetService<IDeviceServices>()?.Quit();
            return;
        }
        dialog.Open();
    }

    /// <summary>Whether the question is showing in this runtime.</summary>
    public static bool IsAsking(Runtime runtime) => runtime.GetService<QuitDialog>() is { IsDestroyed: false, IsOpen: true };

    public void Open()
    {
        if (IsOpen) return;
        timeScaleBefore = Time.TimeScale;
        Time.TimeScale = 0f;
        GameObject.SetActive(true);
    }

    public void OnQuit()
    {
        GameObject.SetActive(false);
        Runtime.GetService<IDeviceServices>()?.Quit();
    }

    public void OnCancel()
    {
        if (!IsOpen) return;
        GameObject.SetActive(false);
        Time.TimeScale = timeScaleBefore;
    }
}
