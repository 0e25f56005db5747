using System.Text;
using Kerbside.Engine.Core;
using Kerbside.Engine.Input;
using Kerbside.Engine.UI;

namespace Kerbside.Game;

/// <summary>The pause panel's list of every action and the keys and pad buttons bound to it, redrawn when the bindings change.</summary>
public class KeyHelp : Behaviour
{
    public UiLabel? Label;
    int shownVersion = -1;
    InputBindings? shownBindings;

    protected override void OnFrame() => Refresh();

    /// <summary>Writes the list when the bindings changed; the display calls it as it is built, so the first pause writes nothing.</summary>
    public void Refresh()
    {
        var bindings = Runtime.Input.Bindings;
        if (Label == null || (bindings == shownBindings && bindings.Version == shownVersion)) return;
        shownBindings = bindings;
        shownVersion = bindings.Version;
        Label.Text = Describe(bindings);
    }

    /// <summary>"Forward: W/Up (pad RT)      Reverse: ..." two actions to a line.</summary>
    public static string Describe(InputBindings bindings)
    {
        var text = new StringBuilder();
        var actions = InputBindings.Actions;
        for (int i = 0; i < actions.Length; i++)
        {
            var a = actions[i];
            if (i > 0) text.Append(i % 2 == 0 ? "\n" : "      ");
            text.Append(InputBindings.NameOf(a)).Append(": ").Append(KeyNames.Of(bindings.KeyOf(a, 0)));
            var second = bindings.KeyOf(a, 1);
            if (second != Key.None) text.Append('/').Append(KeyNames.Of(second));
            var pad = bindings.PadOf(a);
            if (pad != PadButton.None) text.Append(" (pad ").Append(KeyNames.Of(pad)).Append(')');
        }
        return text.ToString();
    }
}
