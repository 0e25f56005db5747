/*
 * Checks that one Escape press closes an advert without also reaching the game as Back. A
 * component counts the Back presses the game hears, while a local frame function copies the
 * window's order: ask the gate, pass the key to the game or to the advert, then run the host. The
 * same gate serves all frames, since it must remember a key still held after the advert has gone.
 */
using Kerbside.Desktop.Ads;
using Kerbside.Engine.Core;
using Kerbside.Engine.Hosting;
using Kerbside.Engine.Input;
using Kerbside.Engine.Platform.Ads;

namespace Kerbside.Desktop.Tests;

public class AdvertInputGateTests
{
    /// <summary>
    /// Counts frames in which Back goes down, so a held key that reaches the game adds one, not one
    /// a frame.
    /// </summary>
    sealed class BackCounter : Behaviour
    {
        public int Downs;
        protected override void OnFrame()
        {
            if (Runtime.Input.GetActionDown(GameAction.Back)) Downs++;
        }
    }

    [Fact]
    public void The_escape_that_skips_an_advert_is_not_heard_by_the_game_until_it_is_let_go()
    {
        var scenes = new BuildList().Add(new SceneDefinition("Level", s => s.Create("Counter").AddComponent<BackCounter>()));
        var host = new HeadlessHost(scenes) { FrameDelta = 0.1f };
        host.LoadScene(0);
        var counter = host.Runtime.FindComponent<BackCounter>()!;
        var ads = AdStandIns.Install(host.Runtime, AdStandInSettings.Instant());
        IRewardedAdvert? advert = null;
        ads.Primary.LoadRewarded("unit", new AdRequest(), (a, _) => advert = a);
        host.RunUntil(() => advert != null, 2f);
        advert!.Show(_ => { });

        var gate = new AdvertInputGate();
        bool escapeHeld = false;
        void Frame()
        {
            // As the window does: the gate first, the keys only when the game may hear them.
            if (!gate.TakesInput(ads.Board.Current, false, host.Input, () => host.Input.ReportKey(Key.Escape, false),
                    () => host.Input.ReportKey(Key.Escape, escapeHeld)))
                host.Input.ReportKey(Key.Escape, escapeHeld);
            else if (escapeHeld && ads.Board.Current is { IsOpen: true } open) AdOverlayPainter.Key(open, accept: false);
            host.Frame();
        }

        // One frame with Escape up lets the gate meet the open advert before the press.
        Frame();
        escapeHeld = true;
        // The key stays down past the advert's closing; the count must still be 0 then.
        for (int i = 0; i < 5; i++) Frame();
        Assert.False(ads.Board.Current is { IsOpen: true });
        Assert.Equal(0, counter.Downs);

        // Only a release followed by a new press counts, which gives exactly 1.
        escapeHeld = false;
        Frame();
        escapeHeld = true;
        Frame();
        Assert.Equal(1, counter.Downs);
    }
}
