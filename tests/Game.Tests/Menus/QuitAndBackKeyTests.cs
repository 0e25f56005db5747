using Kerbside.Engine.Input;
using Kerbside.Game.Scenes;

namespace Kerbside.Game.Tests.Menus;

public class QuitAndBackKeyTests
{
    [Fact]
    public void The_quit_button_and_the_back_key_on_the_bare_menu_ask_first_and_an_open_panel_takes_the_back_key()
    {
        using var f = new MenuFixture();
        f.Open(0);
        var dialog = f.AnyObject(QuitDialogParts.Name);

        f.Tap(f.Object("Quit"));
        Assert.True(dialog.ActiveInHierarchy);
        f.Tap(dialog.Transform.Find("Frame/Cancel")!.GameObject);
        Assert.False(dialog.ActiveInHierarchy);
        Assert.False(f.Platform.Device.QuitRequested);

        // Escape in the settings panel closes the panel only.
        f.Tap(f.Object(GUIManager.SettingsButtonName));
        f.Driver.Press(Key.Escape);
        Assert.False(f.AnyObject(MenuScenes.SettingsPanelName).ActiveSelf);
        Assert.False(dialog.ActiveInHierarchy);

        // On the bare menu it asks; Escape again returns; Enter quits (not Play, whose key it also is).
        f.Driver.Press(Key.Escape);
        Assert.True(dialog.ActiveInHierarchy);
        f.Driver.Press(Key.Escape);
        Assert.False(dialog.ActiveInHierarchy);
        f.Driver.Press(Key.Escape).Press(Key.Enter);
        Assert.True(f.Platform.Device.QuitRequested);
        Assert.Equal(0, f.Scene);
    }
}
