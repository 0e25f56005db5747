using Kerbside.Engine.Audio;
using Kerbside.Engine.Core;
using Kerbside.Engine.Input;
using Kerbside.Engine.Storage;
using Kerbside.Engine.UI;

namespace Kerbside.Game;

/// <summary>
/// The player's settings, read from the store once and written back on every change. A change is
/// applied at once: volumes to the sound mix, bindings and steering speeds to the input, the UI
/// scale to the display; the window reads the display settings each frame. A stored value out of
/// range falls back to its default with one log line.
/// </summary>
public sealed class GameSettings
{
    /// <summary>Degrees a second the on-screen wheel turns for the keys and pad, and comes back when they let go.</summary>
    public const float WheelTurnSpeed = 500f;
    public const float WheelReturnSpeed = 1000f;

    readonly Runtime runtime;
    readonly IKeyValueStore store;
    readonly int[] values = new int[SettingInfo.All.Length];

    /// <summary>Bumped on every change, so the window and the screens know when to look again.</summary>
    public int Version { get; private set; }

    public InputBindings Bindings { get; } = new();

    GameSettings(Runtime runtime, IKeyValueStore store)
    {
        this.runtime = runtime;
        this.store = store;
        Load();
    }

    /// <summary>The settings of a runtime, read from its store on first use.</summary>
    public static GameSettings Of(Runtime runtime)
    {
        var settings = runtime.GetService<GameSettings>();
        if (settings != null) return settings;
        settings = new GameSettings(runtime, runtime.Service<IKeyValueStore>());
        runtime.SetService(settings);
        settings.Apply();
        return settings;
    }

    public int Get(Setting s) => values[(int)s];
    public bool IsOn(Setting s) => values[(int)s] != 0;

    /// <summary>Stores a value (limited to its range), saves it, and applies it.</summary>
    public void Set(Setting s, int value)
    {
        var info = SettingInfo.Of(s);
        value = Math.Clamp(value, info.Min, info.Max);
        if (values[(int)s] == value && store.HasKey(info.Key)) return;
        values[(int)s] = value;
        store.SetInt(info.Key, value);
        Changed();
    }

    /// <summary>One step up or down, as the screen's arrows do; switches flip.</summary>
    public void Step(Setting s, int way)
    {
        var info = SettingInfo.Of(s);
        int v = Get(s);
        if (info.Kind == SettingKind.Switch) Set(s, v != 0 ? 0 : 1);
        else Set(s, v + Math.Sign(way) * Math.Max(info.Step, 1));
    }

    /// <summary>Whether the player has answered the advert consent question.</summary>
    public bool ConsentAsked => store.HasKey(SettingKeys.AdConsent);

    public void SetConsent(bool given) => Set(Setting.AdConsent, given ? 1 : 0);

    /// <summary>The window's size and place, kept when the player moves or resizes it.</summary>
    public void SetWindow(int x, int y, int width, int height)
    {
        Set(Setting.WindowWidth, width);
        Set(Setting.WindowHeight, height);
        Set(Setting.WindowX, x);
        Set(Setting.WindowY, y);
    }

    // Bindings.

    public bool BindKey(GameAction action, int slot, Key key, out string message)
    {
        bool ok = Bindings.BindKey(action, slot, key, out message);
        if (ok) SaveBindings();
        return ok;
    }

    public bool BindPad(GameAction action, PadButton button, out string message)
    {
        bool ok = Bindings.BindPad(action, button, out message);
        if (ok) SaveBindings();
        return ok;
    }

    public void ClearSecondKey(GameAction action)
    {
        Bindings.ClearSecondKey(action);
        SaveBindings();
    }

    public void ResetBindings()
    {
        Bindings.ResetToDefaults();
        SaveBindings();
    }

    void SaveBindings()
    {
        foreach (var a in InputBindings.Actions)
        {
            store.SetString(SettingKeys.BindKeys(a), Bindings.KeysText(a));
            store.SetString(SettingKeys.BindPad(a), Bindings.PadText(a));
        }
        Changed();
    }

    void Changed()
    {
        Version++;
        Apply();
    }

    void Load()
    {
        var all = SettingInfo.All;
        for (int i = 0; i < all.Length; i++)
        {
            var info = all[i];
            int v = info.Default;
            if (store.HasKey(info.Key))
            {
                int stored = store.GetInt(info.Key, int.MinValue);
                if (stored >= info.Min && stored <= info.Max) v = stored;
                else Log.Warning($"Setting {info.Key} has the unusable value {StoredText(info.Key, stored)}; using {info.Default}");
            }
            values[i] = v;
        }
        Bindings.Load(
            a => store.HasKey(SettingKeys.BindKeys(a)) ? store.GetString(SettingKeys.BindKeys(a), "") : null,
            a => store.HasKey(SettingKeys.BindPad(a)) ? store.GetString(SettingKeys.BindPad(a), "") : null);
    }

    string StoredText(string key, int asInt) =>
        asInt != int.MinValue ? Keys.Decimal(asInt) : "\"" + store.GetString(key, "") + "\"";

    /// <summary>Puts the settings into effect in the runtime.</summary>
    public void Apply()
    {
        var mix = runtime.GetService<AudioMix>();
        if (mix == null)
        {
            mix = new AudioMix();
            runtime.SetService(mix);
        }
        mix.Master = Get(Setting.MasterVolume) / 100f;
        mix.Music = Get(Setting.MusicVolume) / 100f;
        mix.Effects = Get(Setting.EffectsVolume) / 100f;

        var input = runtime.Input;
        input.Bindings = Bindings;
        input.AxisSensitivity = InputState.DefaultAxisSensitivity * Get(Setting.SteeringSensitivity) / 100f;
        input.AxisGravity = InputState.DefaultAxisGravity * Get(Setting.SteeringReturn) / 100f;
        UiSystem.Of(runtime).UiScale = Get(Setting.UiScale) / 100f;
    }

    /// <summary>Degrees a second the on-screen wheel follows the keys and pad.</summary>
    public float WheelTurn => WheelTurnSpeed * Get(Setting.SteeringSensitivity) / 100f;

    /// <summary>Degrees a second the on-screen wheel comes back once the keys and pad let go.</summary>
    public float WheelReturn => WheelReturnSpeed * Get(Setting.SteeringReturn) / 100f;
}
