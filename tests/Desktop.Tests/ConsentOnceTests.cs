using Kerbside.Engine.Core;
using Kerbside.Engine.Platform;
using Kerbside.Engine.Platform.Ads;
using Kerbside.Engine.Storage;
using Kerbside.Game;

namespace Kerbside.Desktop.Tests;

public class ConsentOnceTests
{
    [Theory]
    // stored answer (none, yes, no), --no-consent-form, whether the form is asked
    [InlineData(-1, false, true)]
    [InlineData(1, false, false)]
    [InlineData(0, false, false)]
    [InlineData(-1, true, false)]
    public void The_consent_question_is_asked_until_the_player_has_answered_it_once(int stored, bool noForm, bool asked)
    {
        var store = new MemoryKeyValueStore();
        // A stored value of -1 means the key is left absent. That differs from a stored 0, which
        // is an answer of no and must not be asked again.
        if (stored >= 0) store.SetInt(SettingKeys.AdConsent, stored);
        var options = DesktopOptions.Parse(noForm ? ["--no-consent-form"] : [], out _)!;
        var runtime = new Runtime(new BuildList());
        using var platform = PlatformServices.CreateTest();
        GameServices.Install(runtime, store, platform, AppContext.BaseDirectory, options);
        Assert.Equal(asked, runtime.Service<AdStandIns>().Settings.ConsentRequired);
    }
}
