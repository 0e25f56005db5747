/*
 * Checks the tables that turn raylib's keys and pad buttons into the game's own. Keys are compared
 * by name through Expected, so a new key needs no new row here, while pad buttons are listed pair
 * by pair because their names differ between the two enums.
 */
using Kerbside.Desktop.Input;
using Raylib_cs;
using GameKey = Kerbside.Engine.Input.Key;
using GamePad = Kerbside.Engine.Input.PadButton;

namespace Kerbside.Desktop.Tests;

public class KeyTableTests
{
    /// <summary>The game's name for a physical key: the same name, digits as Alpha0-9, the keypad's Enter as Enter.</summary>
    static string Expected(KeyboardKey k) => k switch
    {
        >= KeyboardKey.Zero and <= KeyboardKey.Nine => "Alpha" + (k - KeyboardKey.Zero),
        KeyboardKey.KpEnter => "Enter",
        _ => k.ToString(),
    };

    [Fact]
    public void Every_physical_key_reports_as_the_game_key_of_its_own_name_and_none_is_left_out()
    {
        // For KeyboardKey.Three the distance from Zero is 3, so the game key must be named Alpha3.
        foreach (var (physical, game) in KeyBindings.Keys)
            Assert.True(Expected(physical) == game.ToString(), $"{physical} reports as {game}");

        // Every game key the bindings can name has a physical key behind it.
        var reported = new HashSet<GameKey>();
        // A set, because two physical keys may report the same game key, as Expected allows for
        // Enter and KpEnter.
        foreach (var (_, game) in KeyBindings.Keys) reported.Add(game);
        foreach (var key in Enum.GetValues<GameKey>())
            if (key != GameKey.None) Assert.Contains(key, reported);
    }

    [Theory]
    [InlineData(GamepadButton.RightFaceDown, GamePad.South)]
    [InlineData(GamepadButton.RightFaceRight, GamePad.East)]
    [InlineData(GamepadButton.RightFaceLeft, GamePad.West)]
    [InlineData(GamepadButton.RightFaceUp, GamePad.North)]
    [InlineData(GamepadButton.LeftFaceUp, GamePad.DpadUp)]
    [InlineData(GamepadButton.LeftFaceDown, GamePad.DpadDown)]
    [InlineData(GamepadButton.LeftFaceLeft, GamePad.DpadLeft)]
    [InlineData(GamepadButton.LeftFaceRight, GamePad.DpadRight)]
    [InlineData(GamepadButton.MiddleLeft, GamePad.Select)]
    [InlineData(GamepadButton.MiddleRight, GamePad.Start)]
    public void Pad_buttons_report_by_where_they_sit(GamepadButton physical, GamePad expected)
    {
        Assert.Contains((physical, expected), KeyBindings.PadButtons);
        // The pair being present is not enough: a second entry for the same button would report
        // another game button too.
        Assert.Single(KeyBindings.PadButtons, p => p.Button == physical);
    }
}
