using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Input;
using Kerbside.Engine.UI;
using static Kerbside.Game.HudWidgets;

namespace Kerbside.Game;

/// <summary>
/// The level display, "Hud", which every car loads next to its level: the clock, hearts and
/// buttons along the top, the pedals bottom right with room for the steering wheel bottom left,
/// and the pause panel, result panel and dialogs in the middle over a dimmed level.
/// Laid out on a 1280 × 720 display; the corners follow wider or narrower windows.
/// </summary>
public static partial class HudScene
{
    public const string Name = "Hud";

    public static SceneDefinition Definition { get; } = new(Name, Build);

    // Drawing order, back to front.
    const int InPlayDepth = 10;
    const int BurstDepth = 30;
    const int ParkedBarDepth = 40;
    const int PanelDepth = 100;
    const int PopUpDepth = 120;
    const int QuickRepairDepth = 200;
    const int RateDepth = 300;
    const int SettingsDepth = 350;
    const int QuitDepth = 400;

    static void Build(Scene scene)
    {
        var root = scene.Create("UI Root (2D)");
        root.AddComponent<UiRoot>();
        var game = root.AddComponent<InGame>();
        root.AddComponent<AidsDisplay>();

        var inPlay = BuildInPlay(root, game);
        BuildControls(root, game);
        var pause = BuildPausePanel(root, game);
        var result = BuildResultPanel(root, game);
        var parkedBar = BuildParkedBar(root, result);
        BuildQuickRepairDialog(root, game);
        BuildRateDialog(root, game);
        BuildHeartBurst(root, game);
        QuitDialogParts.Build(root, QuitDepth);
        SettingsScreenParts.Build(root, SettingsDepth);
        BuildSounds(scene, root, game);

        game.Screens = [pause, parkedBar, inPlay, result];
    }

    /// <summary>Clock top centre, hearts top left, pause, camera and weather buttons top right.</summary>
    static GameObject BuildInPlay(GameObject root, InGame game)
    {
        var inPlay = Group(root, "InPlay");

        var clock = Anchored(inPlay, "Clock", UiSide.Top, new Vector2(0f, -46f));
        Sprite(clock, "Frame", HudTextures.TimerFrame, Vector2.Zero, new Vector2(210f, 66f), InPlayDepth).SliceBorder = 20f;
        game.Timer = Label(clock, "Timer", "00", Vector2.Zero, new Vector2(190f, 60f), 44f, InPlayDepth + 1);

        var hearts = Anchored(inPlay, "Hearts", UiSide.TopLeft, new Vector2(44f, -44f));
        for (int i = 0; i < 5; i++)
            game.lifes.Add(Sprite(hearts, "Heart" + (i + 1), HudTextures.Heart, new Vector2(i * 58f, 0f), new Vector2(50f, 46f), InPlayDepth).GameObject);

        var buttons = Anchored(inPlay, "Buttons", UiSide.TopRight, new Vector2(-52f, -52f));
        var pauseButton = IconButton(buttons, "PauseButton", HudTextures.PauseIcon, Vector2.Zero, 80f, InPlayDepth, game.PauseAction);
        pauseButton.Action = GameAction.Pause;
        // The camera-view action is read by the level controller, one press one step.
        var cameraButton = IconButton(buttons, "CameraButton", HudTextures.CameraIcon, new Vector2(-96f, 0f), 80f, InPlayDepth, game.OnCameraButton);
        var weatherButton = IconButton(buttons, "WeatherButton", HudTextures.WeatherIcon, new Vector2(-192f, 0f), 80f, InPlayDepth, game.OnWeather);
        // Focus is for menus and dialogs: while driving, the arrows steer.
        pauseButton.Focusable = cameraButton.Focusable = weatherButton.Focusable = false;
        weatherButton.GameObject.SetActive(false);
        game.WeatherButton = weatherButton.GameObject;

        game.PauseButton = [pauseButton.GameObject, cameraButton.GameObject, weatherButton.GameObject];
        return inPlay;
    }

    /// <summary>
    /// "Controls": the pedals bottom right (brake left of forward, reverse above the brake) and the
    /// steering wheel, which draws itself in the bottom-left corner. A control skin moves the
    /// forward pedal's slot to y −25 and the brake's to −110.5, which these slots are laid out around.
    /// </summary>
    static void BuildControls(GameObject root, InGame game)
    {
        var controls = Group(root, "Controls");
        var pedals = Anchored(controls, "Pedals", UiSide.BottomRight, new Vector2(0f, 200f));

        game.Accelarator = Pedal(Group(pedals, "ForwardSlot", new Vector2(-95f, -40f)), "Accelarator",
            HudTextures.ForwardPedal, new Vector2(120f, 190f), game.OnForward, game.OnForwardRelease, GameAction.Forward);
        game.brakePadal = Pedal(Group(pedals, "BrakeSlot", new Vector2(-245f, -110.5f)), "brakePadal",
            HudTextures.BrakePedal, new Vector2(150f, 110f), game.OnBreak, game.OnBreakRelease, GameAction.Brake);
        game.ReversePadel = Pedal(Group(pedals, "ReverseSlot", new Vector2(-245f, 20f)), "ReversePadel",
            HudTextures.ReversePedal, new Vector2(120f, 90f), game.OnBackward, game.OnBackwardRelease, GameAction.Reverse);

        // The on-screen wheel lives here so it hides with the pedals; it draws itself bottom left.
        var wheel = Group(controls, "Steering");
        wheel.AddComponent<ChangeTexture>();
        var steering = wheel.AddComponent<Steering>();
        steering.SteeringTexture = HudTextures.SteeringWheel;

        var look = controls.AddComponent<TouchControlsLook>();
        look.Pedals = [game.Accelarator!, game.brakePadal!, game.ReversePadel!];
        look.Wheel = steering;
    }

    /// <summary>A pedal: held down it sets its flag, let go it clears it. Its keys also drive the car's axis, so it leaves them to others.</summary>
    static UiSprite Pedal(GameObject slot, string name, string texture, Vector2 size, Action press, Action release, GameAction action)
    {
        var pedal = Sprite(slot, name, texture, Vector2.Zero, size, InPlayDepth);
        var button = pedal.GameObject.AddComponent<UiButton>();
        button.Pressed += press;
        button.Released += release;
        button.Action = action;
        button.ConsumesKey = false;
        button.Focusable = false;
        button.Quiet = true;
        return pedal;
    }

    /// <summary>The template of the burst where a heart disappears: sparks round a centre.</summary>
    static void BuildHeartBurst(GameObject root, InGame game)
    {
        var burst = Group(root, "LifeParticle");
        burst.AddComponent<HeartBurst>();
        for (int i = 0; i < 10; i++)
            Sprite(burst, "Spark" + (i + 1), HudTextures.HeartSpark, Vector2.Zero, new Vector2(20f, 20f), BurstDepth).Color = new Color(1f, 0.35f, 0.45f);
        burst.SetActive(false);
        game.LifeParticle = burst;
    }
}
