/*
 * Lays out the settings screen as one framed panel with a tab and a page group for each page name.
 * Each line on a page is a SettingsRow tied to its widgets: the row builders create the label and
 * buttons, store them in the row, and add the row to the screen's list. Clicks only pass that row
 * back to the SettingsScreen component, through Step for values and switches or Listen for keys.
 * Build connects the tabs, pages and rows first, then picks page 0, hides the panel and registers
 * the screen.
 */
using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Input;
using Kerbside.Engine.UI;
using static Kerbside.Game.HudWidgets;

namespace Kerbside.Game;

/// <summary>The settings screen, built hidden on a display root (the main menu, the level display).</summary>
public static class SettingsScreenParts
{
    public const string Name = "SettingsScreen";
    /// <summary>
    /// A name's position is its page index throughout Build: tab i opens page i, and pages[4] is
    /// the key list. Reordering the names without moving the row blocks would put settings under
    /// the wrong tab.
    /// </summary>
    public static readonly string[] PageNames = ["Sound", "Steering", "Display", "Comfort", "Keys"];

    const float RowTop = 120f, RowStep = 64f;
    const float KeyRowTop = 112f, KeyRowStep = 38f;
    static readonly Vector2 Arrow = new(64f, 52f);
    static readonly Vector2 Toggle = new(260f, 52f);
    static readonly Vector2 KeyButton = new(220f, 34f);

    /// <summary>
    /// The frame's content is placed at depth + 2 and button captions at depth + 3, so anything
    /// meant to cover this screen has to start above that.
    /// </summary>
    public static SettingsScreen Build(GameObject root, int depth)
    {
        var frame = Panel(root, Name, new Vector2(SettingsScreen.PanelWidth, SettingsScreen.PanelHeight), depth, "Settings");
        var panel = PanelRoot(frame);
        var screen = panel.AddComponent<SettingsScreen>();
        int d = depth + 2;
        var content = frame.GameObject;

        var tabs = new UiButton?[PageNames.Length];
        var pages = new GameObject?[PageNames.Length];
        for (int i = 0; i < PageNames.Length; i++)
        {
            // The click handler runs long after the loop, so it needs its own copy. Capturing i
            // would make every tab ask for page 5, one past the last.
            int index = i;
            // Index 2 is the middle tab: x runs -410, -205, 0, 205, 410, and a width of 190 leaves
            // 15 units between neighbours.
            tabs[i] = Button(content, "Tab " + PageNames[i], PageNames[i], new Vector2((i - 2) * 205f, 205f), new Vector2(190f, 52f), d, () => screen.ShowPage(index));
            pages[i] = Group(content, PageNames[i]);
        }
        tabs[0]!.FocusPriority = 1;
        screen.Tabs = tabs;
        screen.Pages = pages;

        // Lines stack in call order because row goes up after each one. It restarts at 0 for each
        // page, as the pages occupy the same area.
        int row = 0;
        SoundRow(screen, pages[0]!, row++, d);
        ValueRow(screen, pages[0]!, Setting.MasterVolume, row++, d);
        ValueRow(screen, pages[0]!, Setting.MusicVolume, row++, d);
        ValueRow(screen, pages[0]!, Setting.EffectsVolume, row++, d);

        row = 0;
        ValueRow(screen, pages[1]!, Setting.SteeringSensitivity, row++, d);
        ValueRow(screen, pages[1]!, Setting.SteeringReturn, row++, d);
        ValueRow(screen, pages[1]!, Setting.StickDeadZone, row++, d);
        // The note takes the next free line, here row 3 at y -72. A setting added above pushes it
        // down by itself.
        Note(pages[1]!, "Wheel or tilt is chosen on the first settings panel of the main menu.", row, d);

        row = 0;
        SwitchRow(screen, pages[2]!, Setting.FullScreen, row++, d);
        WindowSizeRow(screen, pages[2]!, row++, d);
        SwitchRow(screen, pages[2]!, Setting.VSync, row++, d);
        SwitchRow(screen, pages[2]!, Setting.Msaa, row++, d);
        ValueRow(screen, pages[2]!, Setting.Quality, row++, d);
        ValueRow(screen, pages[2]!, Setting.UiScale, row++, d);

        row = 0;
        SwitchRow(screen, pages[3]!, Setting.PauseOnFocusLoss, row++, d);
        SwitchRow(screen, pages[3]!, Setting.TouchControls, row++, d);
        SwitchRow(screen, pages[3]!, Setting.ParkingSensors, row++, d);
        SwitchRow(screen, pages[3]!, Setting.GuideLines, row++, d);
        SwitchRow(screen, pages[3]!, Setting.WayFinder, row++, d);
        SwitchRow(screen, pages[3]!, Setting.AdConsent, row++, d);

        KeysPage(screen, pages[4]!, d);

        // The message hangs on the frame's content and not on a page, so all pages share it. It
        // ends at x 240, clear of the Reset button that starts at 310 on the keys page.
        var message = Label(content, "Message", "", new Vector2(-150f, -285f), new Vector2(780f, 40f), 22f, d);
        screen.Message = message;
        CloseButton(frame, d, screen.Close).Action = GameAction.Back;

        screen.ShowPage(0);
        panel.SetActive(false);
        screen.Register();
        return screen;
    }

    /// <summary>
    /// Centre height of a line: row 0 is at 120, row 1 at 56 and row 5, the last on the longest of
    /// these pages, at -200, still above the message at -285.
    /// </summary>
    static float RowY(int row) => RowTop - row * RowStep;

    /// <summary>
    /// The box is centred on x -270 and 480 wide, so left-aligned names all start at -510 whatever
    /// their length.
    /// </summary>
    static void RowName(GameObject page, string text, float y, int d)
    {
        var name = Label(page, "Name", text, new Vector2(-270f, y), new Vector2(480f, 48f), 26f, d);
        name.Alignment = Engine.Render.TextAlign.Left;
    }

    static void Note(GameObject page, string text, int row, int d) =>
        Label(page, "Note", text, new Vector2(0f, RowY(row)), new Vector2(1000f, 40f), 21f, d);

    static SettingsRow Add(SettingsScreen screen, SettingsRow row)
    {
        screen.Rows.Add(row);
        return row;
    }

    /// <summary>Name, then ‹ value ›.</summary>
    static void ValueRow(SettingsScreen screen, GameObject page, Setting setting, int index, int d)
    {
        var info = SettingInfo.Of(setting);
        Stepper(screen, page, info.Label, index, d, new SettingsRow { Kind = SettingsRowKind.Value, Setting = setting });
    }

    static void WindowSizeRow(SettingsScreen screen, GameObject page, int index, int d) =>
        Stepper(screen, page, "Window size", index, d, new SettingsRow { Kind = SettingsRowKind.WindowSize });

    /// <summary>
    /// Both arrows capture the same row object that goes into the screen's list, so a step reaches
    /// the row owning this value label. The label is created empty; the builder never writes the
    /// current value. The arrows' inner edges at 142 and 358 leave room for the label between 150
    /// and 350.
    /// </summary>
    static void Stepper(SettingsScreen screen, GameObject page, string text, int index, int d, SettingsRow row)
    {
        float y = RowY(index);
        var line = Group(page, text);
        RowName(line, text, y, d);
        Button(line, "Less", "<", new Vector2(110f, y), Arrow, d, () => screen.Step(row, -1));
        row.Value = Label(line, "Value", "", new Vector2(250f, y), new Vector2(200f, 48f), 26f, d);
        Button(line, "More", ">", new Vector2(390f, y), Arrow, d, () => screen.Step(row, 1));
        Add(screen, row);
    }

    /// <summary>Name, then one button showing On or Off that flips it.</summary>
    static void SwitchRow(SettingsScreen screen, GameObject page, Setting setting, int index, int d) =>
        Switch(screen, page, SettingInfo.Of(setting).Label, index, d, new SettingsRow { Kind = SettingsRowKind.Switch, Setting = setting });

    static void SoundRow(SettingsScreen screen, GameObject page, int index, int d) =>
        Switch(screen, page, "Sound", index, d, new SettingsRow { Kind = SettingsRowKind.Sound });

    static void Switch(SettingsScreen screen, GameObject page, string text, int index, int d, SettingsRow row)
    {
        float y = RowY(index);
        var line = Group(page, text);
        RowName(line, text, y, d);
        // One button covers both states, so it steps in one direction only, unlike the pair of
        // arrows.
        var button = Button(line, "Switch", "", new Vector2(250f, y), Toggle, d, () => screen.Step(row, 1));
        row.Button = button;
        // The button helper has already made a caption label under the button. That label serves
        // as the row's value text, so no second one is needed.
        row.Value = button.GetComponentInChildren<UiLabel>();
        Add(screen, row);
    }

    /// <summary>One line per action: its name, its two keys and its pad button; each is changed by pressing it.</summary>
    static void KeysPage(SettingsScreen screen, GameObject page, int d)
    {
        const float keyX = -40f, secondX = 200f, padX = 430f;
        float head = KeyRowTop + 38f;
        Label(page, "Key", "Key", new Vector2(keyX, head), KeyButton, 22f, d);
        Label(page, "Second", "Second key", new Vector2(secondX, head), KeyButton, 22f, d);
        Label(page, "Pad", "Pad", new Vector2(padX, head), KeyButton, 22f, d);
        var actions = InputBindings.Actions;
        for (int i = 0; i < actions.Length; i++)
        {
            var action = actions[i];
            // Lines are 38 apart and the cells 34 high, leaving 4 units between them. Index 9
            // lands at -230, clear of the Reset button's top edge at -262; index 10, at -268,
            // would run into it.
            float y = KeyRowTop - i * KeyRowStep;
            var line = Group(page, action.ToString());
            var name = Label(line, "Name", InputBindings.NameOf(action), new Vector2(-360f, y), new Vector2(300f, 34f), 22f, d);
            name.Alignment = Engine.Render.TextAlign.Left;
            // The two key cells differ only by Slot, which tells the screen which of the action's
            // keys is being changed; the pad cell sets none.
            KeyCell(screen, line, "Key1", new Vector2(keyX, y), d, new SettingsRow { Kind = SettingsRowKind.Key, Action = action, Slot = 0 });
            KeyCell(screen, line, "Key2", new Vector2(secondX, y), d, new SettingsRow { Kind = SettingsRowKind.Key, Action = action, Slot = 1 });
            KeyCell(screen, line, "Pad", new Vector2(padX, y), d, new SettingsRow { Kind = SettingsRowKind.Pad, Action = action });
        }
        Button(page, "Reset", "Reset keys", new Vector2(420f, -285f), new Vector2(220f, 46f), d, screen.ResetKeys);
    }

    static void KeyCell(SettingsScreen screen, GameObject line, string name, Vector2 at, int d, SettingsRow row)
    {
        var button = Button(line, name, "", at, KeyButton, d, () => screen.Listen(row));
        row.Button = button;
        row.Value = button.GetComponentInChildren<UiLabel>();
        // The helper sizes a caption at 0.42 of the button's height, about 14 for these 34-unit
        // cells, so the text is enlarged here.
        if (row.Value != null) row.Value.FontSize = 20f;
        Add(screen, row);
    }
}
