using Kerbside.Engine.Audio;
using Kerbside.Engine.Core;
using Kerbside.Engine.Platform;
using Kerbside.Engine.Storage;
using Kerbside.Engine.UI;

namespace Kerbside.Game;

/// <summary>
/// The controller of one level, on "UI Root (2D)" of the display: gets the display ready, shows
/// the running clock, redraws the hearts after a knock, brings up the result panel once the car is
/// parked, and answers the display's buttons. The quick-repair dialog is in InGame.QuickRepair.cs;
/// the camera views and the quick-repair advert hook in through the partial methods below.
/// </summary>
public partial class InGame : Behaviour
{
    /// <summary>0 pause panel, 1 the parked bar, 2 the in-play panel, 3 the result panel.</summary>
    public List<GameObject> Screens = [];
    /// <summary>The running level time.</summary>
    public UiLabel? Timer;
    public LevelCompleteManager? Levelcomplete;
    /// <summary>Heart icons; icon i stands for heart i + 1, so icon 4 goes first.</summary>
    public List<GameObject> lifes = [];
    /// <summary>The burst left where a heart disappears (a hidden template).</summary>
    public GameObject? LifeParticle;
    public GameObject? QuickRepairObject;
    public GameObject? WeatherButton;
    /// <summary>The level's "Weather" object: rain or snow.</summary>
    public GameObject? RainObject;
    public bool rainInScene;
    public UiLabel? DeathTimer;
    public UiLabel? QuickRepairLabel;
    /// <summary>The rating dialog.</summary>
    public GameObject? RateObject;
    /// <summary>Buttons behind the rating dialog, untouchable while it is open.</summary>
    public List<UiButton> Buttons = [];
    public UiSprite? Accelarator;
    public UiSprite? ReversePadel;
    public UiSprite? brakePadal;
    public List<TextureAsset> AccelaratorTextures = [];
    public List<TextureAsset> ReversePadelTextures = [];
    public List<TextureAsset> brakePadalTextures = [];
    /// <summary>Played as a heart goes, when "SOUND" is 1.</summary>
    public AudioSource? HeartLostSound;
    /// <summary>Played at each second of the quick-repair countdown, when "SOUND" is 1.</summary>
    public AudioSource? TickSound;
    /// <summary>Display buttons that cannot be touched while the pause panel or the quick-repair dialog is up.</summary>
    public List<GameObject> PauseButton = [];

    /// <summary>Scenes that start with their rain or snow showing.</summary>
    static bool IsRainScene(int scene) => scene is 11 or 13 or 16 or 22 or (>= 25 and <= 29);

    IKeyValueStore Store => Runtime.Service<IKeyValueStore>();
    int SceneIndex => Runtime.Scenes.ActiveIndex;

    // Camera views: set up at start, a key checked every frame, the camera button.
    partial void SetUpCameraView();
    partial void CameraKey();
    partial void CameraAction();

    // The quick-repair dialog's advert button.
    partial void ShowAdBeforeShowQuickRepairDialog();

    protected override void OnCreated()
    {
        _ = Settings;
        PrepareTimerTexts();
        ScoreCounter.resetTime();
        RainObject = Runtime.Find("Weather");
        rainInScene = IsRainScene(SceneIndex);
        if (RainObject != null) RainObject.SetActive(rainInScene);
        else Log.Warning("InGame: the level has no object named \"Weather\"");
    }

    protected override void OnStarted()
    {
        LoadPedalSkins();
        ApplyPedalSkin(Store.GetInt(Keys.Player, 0));
        Show(Screen(0), false);
        Show(Screen(1), false);
        Show(Screen(3), false);
        Show(QuickRepairObject, false);
        if (Store.GetInt(Keys.Weather, 0) == 1) Show(WeatherButton, true);
        Controls = Runtime.Find("Controls");
        SetUpCameraView();
        MakeBursts();
        DrawStartHearts();
    }

    protected override void OnFrame()
    {
        DesktopKeys();
        CameraKey();
        UpdateTimerLabel();
        if (RunOnce)
        {
            RunOnce = false;
            RedrawHearts();
        }
        if (LoadNextLevel.isLevelFinished)
        {
            Show(Controls, false);
            LoadNextLevel.isLevelFinished = false;
            Levelcomplete?.CompletionTime();
            Show(Screen(3), true);
            Show(Screen(2), false);
        }
    }

    // Pedal looks of the chosen control skin.

    void LoadPedalSkins()
    {
        var folders = Runtime.GetService<IResourceFolders>();
        if (folders == null)
        {
            Log.Warning("InGame: no resource folders; the pedals keep the level's look");
            return;
        }
        AccelaratorTextures = [.. folders.LoadTextures(HudTextures.ForwardSkins)];
        ReversePadelTextures = [.. folders.LoadTextures(HudTextures.ReverseSkins)];
        brakePadalTextures = [.. folders.LoadTextures(HudTextures.BrakeSkins)];
    }

    void ApplyPedalSkin(int skin)
    {
        if (skin is < 1 or > 5) return;
        int k = skin - 1;
        MoveParent(Accelarator, -25f);
        MoveParent(brakePadal, -110.5f);
        SetSkin(Accelarator, AccelaratorTextures, k);
        SetSkin(ReversePadel, ReversePadelTextures, k);
        SetSkin(brakePadal, brakePadalTextures, k);
    }

    static void MoveParent(UiSprite? pedal, float y)
    {
        var parent = pedal?.Transform.Parent;
        if (parent == null) return;
        parent.LocalPosition = new System.Numerics.Vector3(parent.LocalPosition.X, y, 1f);
    }

    static void SetSkin(UiSprite? pedal, List<TextureAsset> textures, int k)
    {
        if (pedal == null) return;
        if (k >= textures.Count)
        {
            Log.Warning($"InGame: no pedal skin {k + 1} among {textures.Count} textures; {pedal.Name} keeps its look");
            return;
        }
        pedal.SpriteName = textures[k].Key;
    }

    // Weather, pause and rating.

    public void OnWeather()
    {
        rainInScene = !rainInScene;
        Show(RainObject, rainInScene);
    }

    public void PauseAction()
    {
        SetTouchable(PauseButton, false);
        Time.TimeScale = 0f;
        Show(Screen(0), true);
        Show(Controls, false);
    }

    public void OnCross()
    {
        Time.TimeScale = 1f;
        Show(Screen(0), false);
        Show(Controls, true);
        SetTouchable(PauseButton, true);
    }

    public void OnCancle()
    {
        Show(Screen(3), false);
        Show(Screen(1), true);
    }

    public void OnReview()
    {
        SetTouchable(Buttons, false);
        Show(RateObject, true);
        StorePage.Open(Runtime);
    }

    public void OnRateDismiss()
    {
        SetTouchable(Buttons, true);
        Show(RateObject, false);
    }

    // The display's buttons for the camera views and the quick-repair advert.

    public void OnCameraButton() => CameraAction();

    public void OnQuickRepairAdvert() => ShowAdBeforeShowQuickRepairDialog();

    // Pedals: each touches only its own flag.

    public void OnForward() => CarControlScript.OnForwardClick = true;
    public void OnForwardRelease() => CarControlScript.OnForwardClick = false;
    public void OnBreak() => CarControlScript.OnBreakClick = true;
    public void OnBreakRelease() => CarControlScript.OnBreakClick = false;
    public void OnBackward() => CarControlScript.OnBackwardClick = true;
    public void OnBackwardRelease() => CarControlScript.OnBackwardClick = false;

    // Small helpers.

    GameObject? Screen(int index) => index < Screens.Count ? Screens[index] : null;

    /// <summary>Shows or hides an object; a reference left over from an unloaded scene is ignored.</summary>
    internal static void Show(GameObject? go, bool visible)
    {
        if (go != null && !go.IsDestroyed) go.SetActive(visible);
    }

    /// <summary>Switches the hit areas of display buttons on or off (a dialog makes what lies behind it untouchable).</summary>
    internal static void SetTouchable(List<GameObject> buttons, bool touchable)
    {
        for (int i = 0; i < buttons.Count; i++)
        {
            var go = buttons[i];
            if (go == null || go.IsDestroyed) continue;
            var area = go.GetComponent<UiButton>()?.HitArea ?? go.GetComponent<HitArea>();
            if (area != null) area.Enabled = touchable;
        }
    }

    static void SetTouchable(List<UiButton> buttons, bool touchable)
    {
        for (int i = 0; i < buttons.Count; i++)
            if (buttons[i] != null && !buttons[i].IsDestroyed) buttons[i].Touchable = touchable;
    }
}
