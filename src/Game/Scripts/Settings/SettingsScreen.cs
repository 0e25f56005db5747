using Kerbside.Engine.Core;
using Kerbside.Engine.Storage;
using Kerbside.Engine.UI;

namespace Kerbside.Game;

/// <summary>
/// The full settings: sound, steering, display, comfort and privacy, and the keys. Reached from
/// the main menu's settings panel and from the pause panel; every change is saved and put into
/// effect at once by <see cref="GameSettings"/>. Pages are picked by the tabs along the top.
/// </summary>
public partial class SettingsScreen : Behaviour
{
    /// <summary>Window sizes the display page steps through.</summary>
    public static readonly (int Width, int Height)[] WindowSizes = [(960, 540), (1280, 720), (1600, 900), (1920, 1080), (2560, 1440)];

    /// <summary>The panel's size in display units: it is shrunk to fit smaller windows and larger UI scales.</summary>
    public const float PanelWidth = 1120f, PanelHeight = 640f;

    public GameObject?[] Pages = [];
    public UiButton?[] Tabs = [];
    public readonly List<SettingsRow> Rows = [];
    public UiLabel? Message;

    /// <summary>Runs when the screen closes (the menu shows its sound icon afresh).</summary>
    public event Action? Closed;

    GameSettings? settings;
    int shownVersion = -1;
    int shownSound = -1;
    int page;

    public int Page => page;

    public bool IsOpen => !IsDestroyed && GameObject.ActiveInHierarchy;

    GameSettings Settings => settings ??= GameSettings.Of(Runtime);

    IKeyValueStore Store => Runtime.Service<IKeyValueStore>();

    /// <summary>The scene being built offers this screen (the latest built wins).</summary>
    public void Register() => Runtime.SetService(this);

    /// <summary>The settings screen of the current scene, if it has one.</summary>
    public static SettingsScreen? Of(Runtime runtime) => runtime.GetService<SettingsScreen>() is { IsDestroyed: false } s ? s : null;

    public void Open()
    {
        if (IsOpen) return;
        GameObject.SetActive(true);
        Say("");
        ShowPage(page);
    }

    public void Close()
    {
        if (!IsOpen) return;
        StopListening();
        GameObject.SetActive(false);
        Closed?.Invoke();
    }

    public void ShowPage(int index)
    {
        if (Pages.Length == 0) return;
        StopListening();
        page = Math.Clamp(index, 0, Pages.Length - 1);
        for (int i = 0; i < Pages.Length; i++) Pages[i]?.SetActive(i == page);
        for (int i = 0; i < Tabs.Length; i++)
        {
            var sprite = Tabs[i]?.GetComponent<UiSprite>();
            if (sprite != null) sprite.SpriteName = i == page ? HudTextures.ButtonGreen : HudTextures.Button;
        }
        // The keys and pad go on from the tab picked, however it was picked.
        if (IsOpen && page < Tabs.Length && Tabs[page] is { } tab) UiSystem.Of(Runtime).Focus(tab);
        shownVersion = -1;
    }

    /// <summary>An arrow or switch of a row: one step that way.</summary>
    public void Step(SettingsRow row, int way)
    {
        switch (row.Kind)
        {
            case SettingsRowKind.Value:
            case SettingsRowKind.Switch:
                Settings.Step(row.Setting, way);
                break;
            case SettingsRowKind.Sound:
                Store.SetInt(Keys.SOUND, Store.GetInt(Keys.SOUND, 1) == 1 ? 0 : 1);
                break;
            case SettingsRowKind.WindowSize:
                StepWindowSize(way);
                break;
        }
    }

    void StepWindowSize(int way)
    {
        int now = NearestWindowSize(Settings.Get(Setting.WindowWidth));
        var (w, h) = WindowSizes[(now + Math.Sign(way) + WindowSizes.Length) % WindowSizes.Length];
        Settings.Set(Setting.WindowWidth, w);
        Settings.Set(Setting.WindowHeight, h);
        if (Settings.IsOn(Setting.FullScreen)) Say("The window takes this size when it leaves full screen.");
    }

    static int NearestWindowSize(int width)
    {
        int best = 0;
        for (int i = 1; i < WindowSizes.Length; i++)
            if (Math.Abs(WindowSizes[i].Width - width) < Math.Abs(WindowSizes[best].Width - width)) best = i;
        return best;
    }

    protected override void OnFrame()
    {
        FitWindow();
        FollowCapture();
        int sound = Store.GetInt(Keys.SOUND, 1);
        int version = Settings.Version + Settings.Bindings.Version;
        if (version == shownVersion && sound == shownSound) return;
        shownVersion = version;
        shownSound = sound;
        for (int i = 0; i < Rows.Count; i++) ShowRow(Rows[i]);
    }

    void ShowRow(SettingsRow row)
    {
        if (row.Value == null || row == listening) return;
        var s = Settings;
        row.Value.Text = row.Kind switch
        {
            SettingsRowKind.Value or SettingsRowKind.Switch => SettingInfo.Of(row.Setting).Format(s.Get(row.Setting)),
            SettingsRowKind.Sound => Store.GetInt(Keys.SOUND, 1) == 1 ? "On" : "Off",
            SettingsRowKind.WindowSize => Keys.Decimal(s.Get(Setting.WindowWidth)) + " x " + Keys.Decimal(s.Get(Setting.WindowHeight)),
            SettingsRowKind.Key => Engine.Input.KeyNames.Of(s.Bindings.KeyOf(row.Action, row.Slot)),
            SettingsRowKind.Pad => Engine.Input.KeyNames.Of(s.Bindings.PadOf(row.Action)),
            _ => "",
        };
    }

    /// <summary>The panel keeps inside the window whatever its shape and the UI scale.</summary>
    void FitWindow()
    {
        var root = GameObject.GetComponentInParent<UiRoot>();
        if (root == null) return;
        var size = root.VirtualSize;
        float fit = MathF.Min(1f, MathF.Min(size.X / (PanelWidth + 20f), size.Y / (PanelHeight + 20f)));
        var wanted = new System.Numerics.Vector3(fit, fit, 1f);
        if (Transform.LocalScale != wanted) Transform.LocalScale = wanted;
    }

    void Say(string text)
    {
        if (Message != null) Message.Text = text;
    }
}
