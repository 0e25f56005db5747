using Kerbside.Engine.Core;

namespace Kerbside.Game;

/// <summary>The pause panel: resume, play the level again, or back to the level selection. Every way out starts time again.</summary>
public class PauseManager : Behaviour
{
    /// <summary>Display buttons made touchable again on resume (the level controller's pause buttons).</summary>
    public List<GameObject> PauseButton = [];

    public void Resume()
    {
        Time.TimeScale = 1f;
        GameObject.SetActive(false);
        InGame.Show(InGame.Controls, true);
        InGame.SetTouchable(PauseButton, true);
    }

    public void Restart()
    {
        Time.TimeScale = 1f;
        GameObject.SetActive(false);
        Runtime.Scenes.Load(Runtime.Scenes.ActiveIndex);
    }

    public void MainMenu()
    {
        Time.TimeScale = 1f;
        GameObject.SetActive(false);
        Runtime.Scenes.Load(1);
    }
}
