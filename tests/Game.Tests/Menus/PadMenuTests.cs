using Kerbside.Engine.Input;
using Kerbside.Engine.UI;
using Kerbside.Game.Scenes;
using Kerbside.Game.Tests.Store;

namespace Kerbside.Game.Tests.Menus;

public class PadMenuTests
{
    static void Pad(StoreGame g, PadButton button)
    {
        g.Host.Input.ReportPadButton(button, true);
        g.Host.Frame();
        g.Host.Input.ReportPadButton(button, false);
        g.Host.Frames(2);
    }

    [Fact]
    public void A_pad_alone_goes_from_the_main_menu_into_a_level_and_back_with_the_focus_ring_showing_the_way()
    {
        using var g = new StoreGame(Network.Primary).AtMenu();
        var ui = UiSystem.Of(g.Runtime);

        // The first press shows where the focus is (Play), the next presses it.
        Pad(g, PadButton.South);
        Assert.True(ui.FocusRingVisible);
        Assert.Equal("Play", ui.FocusedButton?.Name);
        Pad(g, PadButton.South);
        Assert.Equal(1, g.Runtime.Scenes.ActiveIndex);

        // On the level grid the focus starts on the newest open level; the d-pad moves it.
        g.Host.Frames(2);
        Pad(g, PadButton.DpadRight);
        Assert.True(ui.FocusRingVisible);
        Assert.Equal(LevelSelection.ItemNamePrefix + " 0", ui.FocusedCanvasButton?.Name);
        Pad(g, PadButton.South);
        Assert.Equal(2, g.Runtime.Scenes.ActiveIndex);

        // Start pauses; down twice to the level selection, south, then east goes home.
        g.Host.Frames(5);
        Pad(g, PadButton.Start);
        Assert.True(g.Game.Screens[0].ActiveInHierarchy);
        Pad(g, PadButton.DpadDown);
        Assert.Equal("Resume", ui.FocusedButton?.Name);
        Pad(g, PadButton.DpadDown);
        Pad(g, PadButton.DpadDown);
        Assert.Equal("Menu", ui.FocusedButton?.Name);
        Pad(g, PadButton.South);
        Assert.Equal(1, g.Runtime.Scenes.ActiveIndex);
        Pad(g, PadButton.East);
        Assert.Equal(0, g.Runtime.Scenes.ActiveIndex);
        Assert.False(g.Platform.Device.QuitRequested);
    }

    [Fact]
    public void A_menu_panel_takes_the_focus_as_it_opens_and_keeps_it_inside()
    {
        using var f = new MenuFixture().Open(0);
        var ui = UiSystem.Of(f.Runtime);
        f.Driver.Press(Key.Tab);
        Assert.Equal("Play", ui.FocusedButton?.Name);

        f.Tap(f.Object(GUIManager.StoreButtonName));
        Assert.Equal(StorePanel.HeartsName, ui.FocusedButton?.Name);
        // The store's own button stays touchable behind the panel, but the arrows never reach it.
        for (int i = 0; i < 6; i++)
        {
            f.Driver.Press(i % 2 == 0 ? Key.Right : Key.Up);
            Assert.Equal(f.AnyObject(MenuScenes.StorePanelName), ui.FocusedButton?.GameObject.Transform.Parent?.GameObject);
        }
        f.Driver.Press(Key.Escape);
        Assert.False(f.AnyObject(MenuScenes.StorePanelName).ActiveSelf);

        f.Tap(f.Object(GUIManager.SettingsButtonName));
        Assert.Equal(MenuScenes.MoreSettingsName, ui.FocusedButton?.Name);
        // The mouse opened it, so the first key shows the ring where the focus is; Enter presses.
        f.Driver.Press(Key.Down).Press(Key.Enter);
        Assert.True(f.The<SettingsScreen>().IsOpen);
    }
}
