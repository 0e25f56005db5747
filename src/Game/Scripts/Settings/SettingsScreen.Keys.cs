using Kerbside.Engine.Input;
using Kerbside.Engine.UI;

namespace Kerbside.Game;

// The keys page: a key or pad button is changed by pressing its button, then the new key.
public partial class SettingsScreen
{
    /// <summary>Seconds the screen waits for a key before it gives up.</summary>
    public const float ListenSeconds = 10f;

    SettingsRow? listening;
    float listenedFor;

    /// <summary>The key or pad button being changed, while the screen waits for the new one.</summary>
    public SettingsRow? Listening => listening;

    /// <summary>A key or pad button of the keys page was pressed: wait for the new one.</summary>
    public void Listen(SettingsRow row)
    {
        if (row.Kind is not (SettingsRowKind.Key or SettingsRowKind.Pad)) return;
        var previous = listening;
        listening = row;
        listenedFor = 0f;
        if (previous != null && previous != row) ShowRow(previous);
        if (row.Value != null) row.Value.Text = "...";
        Say(row.Kind == SettingsRowKind.Key
            ? $"Press a key for {InputBindings.NameOf(row.Action)} (Esc keeps it{(row.Slot == 1 ? ", Backspace clears it" : "")})"
            : $"Press a pad button for {InputBindings.NameOf(row.Action)} (Esc keeps it)");
        UiSystem.Of(Runtime).KeyCapture.Begin();
    }

    public void ResetKeys()
    {
        StopListening();
        Settings.ResetBindings();
        Say("Keys and pad buttons are back to their defaults.");
    }

    // A screen hidden or gone (a scene change) must not leave the keys waiting for it.
    protected override void OnDisabled() => StopListening();

    void StopListening()
    {
        if (listening == null) return;
        var row = listening;
        listening = null;
        UiSystem.Of(Runtime).KeyCapture.Cancel();
        ShowRow(row);
    }

    void FollowCapture()
    {
        if (listening == null) return;
        var capture = UiSystem.Of(Runtime).KeyCapture;
        if (capture.TryTake(out var key, out var pad))
        {
            Bind(listening, key, pad);
            return;
        }
        listenedFor += Time.UnscaledDeltaTime;
        if (listenedFor >= ListenSeconds || !capture.Waiting)
        {
            Say("Nothing was pressed; kept as it was.");
            StopListening();
        }
    }

    void Bind(SettingsRow row, Key key, PadButton pad)
    {
        var action = row.Action;
        string name = InputBindings.NameOf(action);
        if (key == Key.Escape)
        {
            Say($"{name} kept as it was.");
            StopListening();
            return;
        }
        string message;
        if (row.Kind == SettingsRowKind.Key && key == Key.Backspace && row.Slot == 1)
        {
            Settings.ClearSecondKey(action);
            message = $"{name} has one key now.";
        }
        else if (row.Kind == SettingsRowKind.Key && key != Key.None)
        {
            message = Settings.BindKey(action, row.Slot, key, out var said)
                ? (said.Length > 0 ? said : $"{name} is {KeyNames.Of(key)}.")
                : said;
        }
        else if (pad != PadButton.None)
        {
            // A pad button pressed for a key still means the pad: it goes to the pad column.
            message = Settings.BindPad(action, pad, out var said)
                ? (said.Length > 0 ? said : $"{name} is pad {KeyNames.Of(pad)}.")
                : said;
        }
        else
        {
            // A key while a pad button is wanted: keep waiting.
            UiSystem.Of(Runtime).KeyCapture.Begin();
            Say($"That was a key: press a button on the pad for {name} (Esc keeps it)");
            return;
        }
        listening = null;
        shownVersion = -1;
        ShowRow(row);
        Say(message);
    }
}
