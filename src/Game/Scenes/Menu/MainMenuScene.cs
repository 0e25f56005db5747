/*
 * Builds the main menu in one pass: the kept object, the town with camera and music, the title and
 * buttons, then the panels and dialogs over them. The GUIManager is the hub: it is created early
 * so the panel builders can attach their buttons to its handlers, and it receives the panels,
 * button list and sound pictures once they exist. The quit dialog and the full settings screen
 * come from builders shared with the level display. The rating dialog has its own component, which
 * collects the star sprites and handles the chosen rating.
 */
using System.Numerics;
using Kerbside.Engine.Audio;
using Kerbside.Engine.Core;
using Kerbside.Engine.Input;
using Kerbside.Engine.Render;
using Kerbside.Engine.UI;

namespace Kerbside.Game.Scenes;

/// <summary>
/// Scene 0: the town turning slowly behind the title, Play, sound, settings, store, rate and like.
/// The store panel is built shown so that the store can set itself up as the menu opens; the
/// menu's start hides it. The rating dialog is built hidden.
/// </summary>
static class MainMenuScene
{
    /// <summary>
    /// Each layer starts high enough to clear the one below. Parts add up to 3 to their base, so
    /// the panels end at 23, the rating dialog begins at 39 with its dim box, and the settings
    /// screen ends at 63, below the quit dialog at 80. Keep additions within these gaps.
    /// </summary>
    const int MenuDepth = 10;
    const int PanelDepth = 20;
    const int DialogDepth = 40;
    const int SettingsDepth = 60;
    const int QuitDepth = 80;

    static readonly Color PanelTint = new(1f, 1f, 1f, 0.96f);

    public static void Build(Scene scene, Action<GameObject>? equipKeptObject)
    {
        BuildKeptObject(scene, equipKeptObject);

        var centre = MenuTown.Build(scene);
        var camera = scene.Create(MenuScenes.CameraName);
        camera.AddComponent<Camera>().FieldOfView = 50f;
        camera.Transform.Position = new Vector3(0f, 26f, -62f);
        var music = camera.AddComponent<AudioSource>();
        music.Clip = MenuScenes.MenuMusicClip;
        music.Loop = true;
        music.Channel = AudioChannel.Music;
        // The camera script gets the town's centre as its target, so the town has to be built
        // first.
        camera.AddComponent<CameraClass>().target = centre;

        var root = DisplayParts.Root(scene, MenuScenes.UiRootName);
        var gui = scene.Create(MenuScenes.GuiManagerName, root).AddComponent<GUIManager>();
        ButtonClicks.Add(scene);

        var title = DisplayParts.Label(scene, root, "Title", new Vector2(0f, 225f), new Vector2(760f, 120f), "Kerbside", 104f, MenuDepth);
        title.Outline = true;
        DisplayParts.Label(scene, root, "Tagline", new Vector2(0f, 160f), new Vector2(760f, 40f), "Park it before the clock does", 30f, MenuDepth).Outline = true;

        var play = DisplayParts.Button(scene, root, "Play", new Vector2(0f, -20f), new Vector2(280f, 110f), MenuTextures.Play, MenuDepth);
        // The button helper places its own caption under the picture, so a word on top of the
        // picture is added as a separate label, one depth higher.
        DisplayParts.Label(scene, play.GameObject, "Caption", Vector2.Zero, new Vector2(260f, 80f), "PLAY", 52f, MenuDepth + 1);
        play.Shortcut = Key.Enter;
        play.FocusPriority = 1;

        // Children are placed from the pinned corner, so offsets point into the window: positive x
        // on the left side, negative on the right. They keep their distance from the edge at any
        // window width.
        var bottomLeft = DisplayParts.Corner(scene, root, "Bottom Left", UiSide.BottomLeft);
        var sound = DisplayParts.Button(scene, bottomLeft, "Sound", new Vector2(80f, 90f), new Vector2(96f, 96f), MenuTextures.SoundOn, MenuDepth, "Sound");
        var settings = DisplayParts.Button(scene, bottomLeft, GUIManager.SettingsButtonName, new Vector2(200f, 90f), new Vector2(96f, 96f), MenuTextures.Settings, MenuDepth, "Settings");
        // The pointer shares the button's parent, so the button's local position can be used
        // directly; moving the button moves the pointer with it.
        BuildTutorialPointer(scene, bottomLeft, settings.Transform.LocalPosition);

        var bottomRight = DisplayParts.Corner(scene, root, "Bottom Right", UiSide.BottomRight);
        var rate = DisplayParts.Button(scene, bottomRight, "Rate", new Vector2(-200f, 90f), new Vector2(96f, 96f), MenuTextures.Rate, MenuDepth, "Rate");
        var like = DisplayParts.Button(scene, bottomRight, "Like", new Vector2(-80f, 90f), new Vector2(96f, 96f), MenuTextures.Like, MenuDepth, "Like");

        var bottom = DisplayParts.Corner(scene, root, "Bottom", UiSide.Bottom);
        DisplayParts.Label(scene, bottom, "Version", new Vector2(0f, 22f), new Vector2(240f, 24f), "v" + GameVersion.Text, 18f, MenuDepth).Outline = true;
        // The notice, centred at 52 and 30 high, sits just above the version text, which ends at
        // 34.
        if (!MenuScenes.SavesProgress(scene))
            DisplayParts.Label(scene, bottom, MenuScenes.NotSavingName, new Vector2(0f, 52f), new Vector2(560f, 30f), MenuScenes.NotSavingText, 24f, MenuDepth).Color = MenuScenes.NotSavingColor;

        var topRight = DisplayParts.Corner(scene, root, "Top Right", UiSide.TopRight);
        var store = DisplayParts.Button(scene, topRight, GUIManager.StoreButtonName, new Vector2(-80f, -80f), new Vector2(96f, 96f), MenuTextures.Store, MenuDepth, "Store");

        var quit = DisplayParts.Button(scene, root, "Quit", new Vector2(0f, -140f), new Vector2(200f, 72f), HudTextures.Button, MenuDepth);
        // The helper always puts a UiSprite on the button's object, so the lookup cannot fail. The
        // slice border is added here because the helper sets none.
        quit.GetComponent<UiSprite>()!.SliceBorder = 16f;
        DisplayParts.Label(scene, quit.GameObject, "Caption", Vector2.Zero, new Vector2(180f, 56f), "QUIT", 34f, MenuDepth + 1);

        // The builders only attach the manager's handlers; the manager's own references to these
        // panels are filled in right after.
        var settingsPanel = BuildSettingsPanel(scene, root, gui);
        var storePanel = BuildStorePanel(scene, root, gui);
        var rateDialog = BuildRateDialog(scene, root, gui);

        gui.SettingObject = settingsPanel;
        gui.StoreObject = storePanel;
        gui.RateObject = rateDialog;
        gui.SoundObj = sound.GetComponent<UiSprite>();
        // Off is at index 0 and on at index 1; keep the pair in that order.
        gui.SoundSprite = [MenuTextures.SoundOff, MenuTextures.SoundOn];
        // The menu's own buttons, whose touch is given back when a panel closes. A new menu button
        // belongs in this list too.
        gui.Buttons = [play, sound, settings, store, rate, like, quit];
        QuitDialogParts.Build(root, QuitDepth);
        var screen = SettingsScreenParts.Build(root, SettingsDepth);
        // Sound can also be changed on the full settings screen, so the manager runs SetData when
        // that screen closes.
        screen.Closed += gui.SetData;

        play.Clicked += gui.OnPlay;
        sound.Clicked += gui.OnSoundPress;
        settings.Clicked += gui.OnSettings;
        store.Clicked += gui.OnStore;
        rate.Clicked += gui.OnReview;
        like.Clicked += gui.OnLike;
        quit.Clicked += gui.OnQuit;
    }

    /// <summary>The object that lives for the whole run; only the copy that will survive is equipped.</summary>
    internal static void BuildKeptObject(Scene scene, Action<GameObject>? equip)
    {
        // Asked before the new handler is added, so the answer can only be about an earlier copy.
        // On a later visit to the menu an object is still created here, but equip is not called
        // for it.
        bool survives = !DontDestroyHandler.IsAlive(scene.Runtime);
        var kept = scene.Create(MenuScenes.KeptObjectName);
        kept.AddComponent<DontDestroyHandler>();
        if (survives) equip?.Invoke(kept);
    }

    /// <summary>A glove over the settings button, pointing down at it, until the settings have been opened once.</summary>
    static void BuildTutorialPointer(Scene scene, GameObject corner, Vector3 settings)
    {
        // With the settings button at (200, 90) the glove is centred at (200, 200). Its lower edge
        // at 168 stays 30 units above the button's top edge at 138.
        var pointer = DisplayParts.Sprite(scene, corner, MenuScenes.TutorialPointerName, new Vector2(settings.X, settings.Y + 110f), new Vector2(64f, 64f), MenuTextures.Pointer, MenuDepth + 2);
        // The picture points up; turned over it points down at the button below.
        pointer.Transform.LocalRotation = Kerbside.Engine.Core.Rotation.Euler(0f, 0f, 180f);
        // The script is given the same height the sprite was placed at; change both together.
        pointer.GameObject.AddComponent<Tute>().yCenter = settings.Y + 110f;
    }

    /// <summary>
    /// The quick panel for choosing wheel or tilt, with a way on to the full settings screen. It is
    /// returned still active, unlike the rating dialog.
    /// </summary>
    static GameObject BuildSettingsPanel(Scene scene, GameObject root, GUIManager gui)
    {
        var panel = DisplayParts.Group(scene, root, MenuScenes.SettingsPanelName, Vector2.Zero);
        DisplayParts.Sprite(scene, panel, "Background", Vector2.Zero, new Vector2(640f, 420f), MenuTextures.Panel, PanelDepth).SliceBorder = 22f;
        DisplayParts.Label(scene, panel, "Heading", new Vector2(0f, 160f), new Vector2(400f, 60f), "Settings", 44f, PanelDepth + 1);
        DisplayParts.Label(scene, panel, "Question", new Vector2(0f, 110f), new Vector2(560f, 40f), "How do you want to steer?", 26f, PanelDepth + 1);

        var wheel = DisplayParts.Button(scene, panel, "Steering Wheel", new Vector2(-140f, -10f), new Vector2(160f, 160f), MenuTextures.SteeringWheel, PanelDepth + 1, "Steering wheel");
        var tilt = DisplayParts.Button(scene, panel, "Tilt", new Vector2(140f, -10f), new Vector2(160f, 160f), MenuTextures.Tilt, PanelDepth + 1, "Tilt");
        // Each mark sits 15 units inside the top-right corner of its button: the wheel picture's
        // corner is at (-60, 70) and the mark's centre at (-75, 55). Depth + 3 puts it over both
        // the picture and its caption.
        var wheelMark = DisplayParts.Sprite(scene, panel, "Steering Wheel Mark", new Vector2(-75f, 55f), new Vector2(56f, 56f), MenuTextures.ChoiceMark, PanelDepth + 3);
        var tiltMark = DisplayParts.Sprite(scene, panel, "Tilt Mark", new Vector2(205f, 55f), new Vector2(56f, 56f), MenuTextures.ChoiceMark, PanelDepth + 3);
        // The screen is looked up at the moment of the click, because it is built after this
        // panel. If there is none, the press does nothing.
        var more = HudWidgets.Button(panel, MenuScenes.MoreSettingsName, "All settings", new Vector2(0f, -160f), new Vector2(300f, 64f), PanelDepth + 1, () => SettingsScreen.Of(scene.Runtime)?.Open());
        more.FocusPriority = 1;
        var cross = DisplayParts.Button(scene, panel, "Close", new Vector2(290f, 180f), new Vector2(64f, 64f), MenuTextures.Close, PanelDepth + 2);
        cross.Action = GameAction.Back;

        // The two buttons come first, then their marks in the same order, so the wheel has indexes
        // 0 and 2 and tilt has 1 and 3.
        gui.ControlSprites = [wheel.GameObject, tilt.GameObject, wheelMark.GameObject, tiltMark.GameObject];
        wheel.Clicked += gui.OnSteering;
        tilt.Clicked += gui.OnTilt;
        cross.Clicked += gui.OnCross;
        return panel;
    }

    /// <summary>The store's panel: its items come with the store itself; here it opens and closes.</summary>
    static GameObject BuildStorePanel(Scene scene, GameObject root, GUIManager gui)
    {
        var panel = DisplayParts.Group(scene, root, MenuScenes.StorePanelName, Vector2.Zero);
        DisplayParts.Sprite(scene, panel, "Background", Vector2.Zero, new Vector2(700f, 460f), MenuTextures.Panel, PanelDepth).SliceBorder = 22f;
        DisplayParts.Label(scene, panel, "Heading", new Vector2(0f, 180f), new Vector2(400f, 60f), "Store", 44f, PanelDepth + 1);
        var close = DisplayParts.Button(scene, panel, "Close", new Vector2(320f, 200f), new Vector2(64f, 64f), MenuTextures.Close, PanelDepth + 2);
        close.Action = GameAction.Back;
        // The close button is the panel's own: the menu's close gives the buttons back their touch.
        var closer = close.GameObject.AddComponent<btnscript>();
        closer.StoreObject = panel;
        // One press runs both handlers in this order, the manager's first and then the closer's,
        // which holds this panel.
        close.Clicked += gui.OnStoreCancle;
        close.Clicked += closer.OnStoreCancle;
        StorePanel.Fill(scene, panel);
        return panel;
    }

    /// <summary>The rating dialog: stars named 1 to 5, the action button and its picture; shown by the rate button.</summary>
    static GameObject BuildRateDialog(Scene scene, GameObject root, GUIManager gui)
    {
        var dialog = DisplayParts.Group(scene, root, MenuScenes.RateDialogName, Vector2.Zero);
        // One depth under the dialog's background, yet over all menu panels. At 720 units of
        // height, 4000 covers windows up to about 5.5 times as wide as they are high.
        DisplayParts.Box(scene, dialog, "Dim", Vector2.Zero, new Vector2(4000f, 4000f), new Color(0f, 0f, 0f, 0.45f), DialogDepth - 1);
        DisplayParts.Sprite(scene, dialog, "Background", Vector2.Zero, new Vector2(580f, 340f), MenuTextures.Panel, DialogDepth).SliceBorder = 22f;
        DisplayParts.Label(scene, dialog, "Heading", new Vector2(0f, 120f), new Vector2(520f, 50f), "Enjoying Kerbside?", 36f, DialogDepth + 1);

        var rate = dialog.AddComponent<RateMe>();
        var stars = DisplayParts.Group(scene, dialog, MenuScenes.RateStarsName, new Vector2(0f, 25f));
        for (int n = 1; n <= MenuScenes.RateStarCount; n++)
        {
            // Sized in the star's own units so that the lit scale (150, 40) makes a 60-unit star.
            var star = DisplayParts.Sprite(scene, stars, Keys.Decimal(n), new Vector2((n - 3) * 80f, 0f), new Vector2(0.4f, 1.5f), MenuTextures.RateStarDim, DialogDepth + 1);
            // The size times this scale gives 0.4 × 150 = 60 wide and 1.5 × 40 = 60 high, so
            // changing one without the other distorts the star.
            star.Transform.LocalScale = new Vector3(150f, 40f, 1f);
            // Declared inside the loop, so each handler keeps its own star; a variable shared by
            // the loop would make all of them report the last.
            var starObject = star.GameObject;
            starObject.AddComponent<UiButton>().Pressed += () => rate.OnStarHover(starObject);
            // Both lists grow together, so star n has its sprite and its lit picture at index n -
            // 1.
            rate.StarSprites.Add(star);
            rate.Star.Add(MenuTextures.RateStarLit);
        }

        var action = DisplayParts.Button(scene, dialog, MenuScenes.RateActionName, new Vector2(0f, -80f), new Vector2(220f, 70f), "", DialogDepth + 1);
        // There is nothing to confirm until a star is chosen, so the button starts hidden. RateMe
        // gets its object and its sprite, whose picture depends on the rating.
        action.GameObject.SetActive(false);
        action.Clicked += rate.OnRate;
        rate.BTSprite = action.GetComponent<UiSprite>();
        rate.RateButton = action.GameObject;
        var close = DisplayParts.Button(scene, dialog, "Close", new Vector2(270f, 150f), new Vector2(64f, 64f), MenuTextures.Close, DialogDepth + 2);
        close.Action = GameAction.Back;
        close.Clicked += gui.OnRateDismiss;

        // Switched off only once the stars, handlers and action button are in place.
        dialog.SetActive(false);
        return dialog;
    }
}
