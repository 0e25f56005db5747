/*
 * Drives rewarded adverts and the consent form on a headless host, paints them at 1280 by 720, and
 * checks the buttons, their wording, the reward and the cost of repainting. The painter answers
 * hits from what it last painted, so a test paints the board before it looks for a button, and
 * again once the advert has moved on. After a click it runs frames before reading the board and
 * the reward.
 */
using System.Numerics;
using Kerbside.Desktop.Ads;
using Kerbside.Engine.Hosting;
using Kerbside.Engine.Platform.Ads;
using Kerbside.Engine.Render;

namespace Kerbside.Desktop.Tests;

public class AdOverlayPainterTests
{
    /// <summary>A rewarded advert of the make-believe network, shown on the board the host draws.</summary>
    static (HeadlessHost host, AdOverlayBoard board, Func<bool> rewarded) ShowRewarded()
    {
        // At 0.1 s a frame, the six seconds a test waits later take about 60 frames.
        var host = new HeadlessHost { FrameDelta = 0.1f };
        var ads = AdStandIns.Install(host.Runtime, AdStandInSettings.Instant());
        IRewardedAdvert? advert = null;
        ads.Primary.LoadRewarded("unit", new AdRequest(), (a, _) => advert = a);
        // The advert arrives through the load callback, so frames run until it is there, for at
        // most 2 s; showing it sooner would dereference null.
        host.RunUntil(() => advert != null, 2f);
        bool paid = false;
        advert!.Show(_ => paid = true);
        host.Frame();
        // The last item is a closure over the local flag, so a caller sees a reward paid long
        // after this method has returned.
        return (host, ads.Board, () => paid);
    }

    /// <summary>
    /// Finds a button by probing every 4 pixels, row by row from the top left, and returns a point
    /// 8 pixels right of and below the first hit, not the true centre. A rectangular button
    /// starting at x = 101 is first hit at 104 and gives 112, so it must be more than about 12
    /// pixels wide and high.
    /// </summary>
    static Vector2 Centre(AdOverlayPainter painter, AdButton wanted)
    {
        for (float y = 0; y < 720; y += 4)
            for (float x = 0; x < 1280; x += 4)
                if (painter.ButtonAt(new Vector2(x, y), out _) == wanted) return new Vector2(x + 8, y + 8);
        throw new Xunit.Sdk.XunitException($"no {wanted} button on the overlay");
    }

    /// <summary>The words painted over a window point.</summary>
    static string LabelAt(AdOverlayPainter painter, Vector2 point)
    {
        // The rectangle holds x and y in X and Y, width in Z and height in W; the right and bottom
        // edges count as outside. The first text in list order wins, and a point with no text
        // gives an empty string.
        foreach (ref readonly var c in painter.List.Items)
        {
            if (c.Kind == DrawKind.Text && point.X >= c.Rect.X && point.X < c.Rect.X + c.Rect.Z && point.Y >= c.Rect.Y && point.Y < c.Rect.Y + c.Rect.W)
                return c.Text ?? "";
        }
        return "";
    }

    [Fact]
    public void A_rewarded_advert_offers_close_while_it_counts_and_collect_once_it_has_run_out()
    {
        var (host, board, rewarded) = ShowRewarded();
        var painter = new AdOverlayPainter();
        painter.Paint(board.Current, board.Banners, 1280, 720);
        Assert.True(painter.List.Count > 5);
        var skip = Centre(painter, AdButton.Skip);
        // The store and the quick repair pay on any close: the early button promises no loss.
        Assert.Equal("Close", LabelAt(painter, skip));

        // Six seconds outlast the countdown; the second paint is what makes the painter show the
        // new button.
        host.RunSeconds(6f);
        painter.Paint(board.Current, board.Banners, 1280, 720);
        // Where skip was, collect is now.
        Assert.Equal(AdButton.Close, painter.ButtonAt(skip, out _));
        // Searched for afresh, because the collect button need not start where the skip button
        // did.
        var collect = Centre(painter, AdButton.Close);
        Assert.Equal("Collect reward", LabelAt(painter, collect));
        Assert.True(painter.Click(board.Current, collect));
        host.Frames(2);
        Assert.Null(board.Current);
        Assert.True(rewarded());
    }

    [Fact]
    public void Closing_a_rewarded_advert_early_earns_no_network_reward()
    {
        var (host, board, rewarded) = ShowRewarded();
        var painter = new AdOverlayPainter();
        painter.Paint(board.Current, board.Banners, 1280, 720);
        // Clicked with no time run since the advert was shown, so the countdown cannot have ended.
        Assert.True(painter.Click(board.Current, Centre(painter, AdButton.Skip)));
        host.Frames(2);
        Assert.Null(board.Current);
        Assert.False(rewarded());
    }

    /// <summary>An overlay left open over a level (the consent form on a first run, an advert) with a banner below.</summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Painting_an_open_overlay_again_allocates_nothing(bool consentForm)
    {
        var host = new HeadlessHost { FrameDelta = 0.1f };
        var ads = AdStandIns.Install(host.Runtime, AdStandInSettings.Instant());
        // Both branches show the overlay from inside the load callback, so nothing is open until
        // the frames below have run.
        if (consentForm) ads.Consent.LoadForm((form, _) => form!.Show(_ => { }));
        else ads.Primary.LoadRewarded("unit", new AdRequest(), (advert, _) => advert!.Show(_ => { }));
        ads.Primary.CreateBannerView("unit", BannerSize.Standard, BannerPosition.Bottom).Load(new AdRequest());
        host.Frames(5);
        var board = ads.Board;
        // Guards the measurement: with no open overlay or no banner, a repaint that allocates
        // nothing would prove little.
        Assert.True(board.Current is { IsOpen: true } && board.Banners.Count == 1);
        var painter = new AdOverlayPainter();
        // The first paint stays outside the measurement, so whatever it has to build once is not
        // counted; only repeats must be free.
        painter.Paint(board.Current, board.Banners, 1280, 720);

        Assert.Equal(0, AllocationMeter.SteadyBytes(() =>
        {
            for (int i = 0; i < 60; i++) painter.Paint(board.Current, board.Banners, 1280, 720);
        }));
    }
}
