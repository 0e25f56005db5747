using Kerbside.Engine.Core;
using Kerbside.Engine.Input;
using Kerbside.Engine.Storage;
using Kerbside.Engine.UI;

namespace Kerbside.Game;

/// <summary>
/// The main menu: Play, sound, the settings panel with the steering choice, the store panel, the
/// rating dialog and the like button. A panel is modal by switching off the touch of the menu
/// buttons behind it.
/// </summary>
public class GUIManager : Behaviour
{
    public const string SettingsButtonName = "Settings";
    public const string StoreButtonName = "StoreButton";

    public GameObject? SettingObject;
    public GameObject? StoreObject;
    /// <summary>The sound button's icon.</summary>
    public UiSprite? SoundObj;
    /// <summary>[0] sound off, [1] sound on.</summary>
    public string[] SoundSprite = ["", ""];
    /// <summary>[0] and [1] always shown; [2] marks the steering wheel, [3] marks tilt.</summary>
    public GameObject?[] ControlSprites = new GameObject?[4];
    public GameObject? RateObject;
    /// <summary>Set whenever the main menu starts.</summary>
    public static bool FirstTimeRun;
    /// <summary>The menu's own buttons (not those on the panels).</summary>
    public UiButton[] Buttons = [];

    IKeyValueStore Store => Runtime.Service<IKeyValueStore>();

    protected override void OnStarted()
    {
        GameSettings.Of(Runtime);
        FirstTimeRun = true;
        SetData();
        SettingObject?.SetActive(false);
        StoreObject?.SetActive(false);
    }

    /// <summary>First-run defaults, then the sound icon and the steering marks as stored.</summary>
    public void SetData()
    {
        var store = Store;
        if (!store.HasKey(Keys.Controls)) store.SetInt(Keys.Controls, 1);
        if (!store.HasKey(Keys.SOUND)) store.SetInt(Keys.SOUND, 1);
        ShowSoundIcon(store.GetInt(Keys.SOUND, 0) == 1);
        ShowControlMarks(store.GetInt(Keys.Controls, 0) != 0);
    }

    public void OnSoundPress()
    {
        var store = Store;
        bool on = store.GetInt(Keys.SOUND, 0) != 1;
        store.SetInt(Keys.SOUND, on ? 1 : 0);
        ShowSoundIcon(on);
    }

    public void OnSteering()
    {
        Store.SetInt(Keys.Controls, 1);
        ShowControlMarks(true);
    }

    public void OnTilt()
    {
        Store.SetInt(Keys.Controls, 0);
        ShowControlMarks(false);
    }

    public void OnSettings()
    {
        SetButtonsTouchable(false, SettingsButtonName);
        Store.SetInt(Keys.ShowTute, 1);
        SettingObject?.SetActive(true);
        FocusInside(SettingObject);
    }

    public void OnCross()
    {
        SetButtonsTouchable(true);
        SettingObject?.SetActive(false);
    }

    public void OnStore()
    {
        SetButtonsTouchable(false, StoreButtonName);
        StoreObject?.SetActive(true);
        FocusInside(StoreObject);
    }

    public void OnStoreCancle()
    {
        Log.Info("button cliked");
        SetButtonsTouchable(true);
        StoreObject?.SetActive(false);
    }

    public void OnReview()
    {
        SetButtonsTouchable(false);
        RateObject?.SetActive(true);
        FocusInside(RateObject);
        StorePage.Open(Runtime);
    }

    public void OnRateDismiss()
    {
        SetButtonsTouchable(true);
        RateObject?.SetActive(false);
    }

    public void OnLike() => StorePage.Open(Runtime);

    public void OnPlay() => Runtime.Scenes.Load(1);

    /// <summary>The Quit button: asks first, as the back key does.</summary>
    public void OnQuit() => QuitDialog.Ask(Runtime);

    protected override void OnFrame()
    {
        // The back key on the bare menu asks whether to quit; an open panel's close button has taken it otherwise.
        var input = Runtime.Input;
        if (input.GetActionDown(GameAction.Back) && !QuitDialog.IsAsking(Runtime) && NothingOpen())
        {
            input.Swallow(GameAction.Back);
            OnQuit();
        }
    }

    bool NothingOpen() =>
        SettingObject is not { ActiveInHierarchy: true } && StoreObject is not { ActiveInHierarchy: true }
        && RateObject is not { ActiveInHierarchy: true };

    /// <summary>
    /// Keyboard and pad focus moves into a panel as it opens: the menu's button that opened it stays
    /// touchable (the panels have no backdrop), so the focus would otherwise stay behind.
    /// </summary>
    void FocusInside(GameObject? panel)
    {
        if (panel == null) return;
        var buttons = new List<UiButton>();
        panel.GetComponentsInChildren(buttons);
        // Its highest-priority button, else the first in reading order; its close button only when there is nothing else.
        UiButton? first = null;
        foreach (var b in buttons)
        {
            if (!b.Focusable || !b.Touchable) continue;
            if (first == null || Better(b, first)) first = b;
        }
        if (first != null) UiSystem.Of(Runtime).Focus(first);
    }

    static bool Better(UiButton b, UiButton than)
    {
        bool closes = b.Action == GameAction.Back, thanCloses = than.Action == GameAction.Back;
        if (closes != thanCloses) return !closes;
        if (b.FocusPriority != than.FocusPriority) return b.FocusPriority > than.FocusPriority;
        var p = b.Transform.Position;
        var q = than.Transform.Position;
        // Display y grows up: higher rows read first, then left to right.
        return MathF.Abs(p.Y - q.Y) > 8f ? p.Y > q.Y : p.X < q.X;
    }

    void ShowSoundIcon(bool on)
    {
        if (SoundObj != null) SoundObj.SpriteName = SoundSprite[on ? 1 : 0];
    }

    void ShowControlMarks(bool steeringWheel)
    {
        ControlSprites[0]?.SetActive(true);
        ControlSprites[1]?.SetActive(true);
        ControlSprites[2]?.SetActive(steeringWheel);
        ControlSprites[3]?.SetActive(!steeringWheel);
    }

    /// <summary>Switches the touch of every menu button, leaving the one named <paramref name="except"/> as it is.</summary>
    void SetButtonsTouchable(bool touchable, string? except = null)
    {
        for (int i = 0; i < Buttons.Length; i++)
        {
            var button = Buttons[i];
            if (button == null || button.IsDestroyed) continue;
            // The keyboard and pad stay inside an open panel, even where a finger may still reach the menu.
            button.Focusable = touchable;
            if (button.Name == except) continue;
            button.Touchable = touchable;
        }
    }
}
