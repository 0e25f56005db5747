using Kerbside.Engine.Platform.Ads;
using Kerbside.Game.Scenes;
using Kerbside.Game.Tests.Menus;

namespace Kerbside.Game.Tests.Store;

/// <summary>A player's way from the store to a saved level, through the real menus, display and make-believe adverts.</summary>
public class StoreToLevelEndToEndTests
{
    [Fact]
    public void Hearts_and_skin_three_from_the_store_then_a_level_saved_with_the_quick_repair_advert()
    {
        using var g = new StoreGame(Network.Primary).AtMenu();

        g.OpenStore();
        g.Tap(g.Item(StorePanel.HeartsName));
        g.WatchAdvert(AdOverlayKind.Rewarded);
        Assert.Equal(5, g.Store.GetInt(Keys.PlayerHearts));
        Assert.Contains("Ad closed, rewarding user...", g.Logged.Messages);

        g.Tap(g.Item(StorePanel.SkinName(3)));
        g.WatchAdvert(AdOverlayKind.Interstitial);
        Assert.Equal(3, g.Store.GetInt(Keys.Player));
        Assert.Equal("skin3,hearts", g.Marks());
        g.CloseStore();

        g.Tap(g.Object("Play"));
        g.Host.Frame();
        g.Driver.Tap(MenuFixture.CanvasCentre(g.Runtime.FindComponent<LevelSelection>()!.LevelButtons[0]));
        g.Host.Frames(2);
        Assert.Equal(2, g.Runtime.Scenes.ActiveIndex);
        var level = g.Game;
        Assert.Equal("peddles/Up/peddle3", level.Accelarator!.SpriteName);
        Assert.Equal(5, HealthScript.Lifes);

        // The daily reset left no quick repair: only the advert can save the level.
        g.Host.RunSeconds(1f);
        g.LoseLastHeart();
        Assert.Equal("x 0", level.QuickRepairLabel!.Text);
        g.Tap(g.RepairButton);
        Assert.True(g.DialogShown);

        // The network asked for the next rewarded advert when the store's closed: it shows at once.
        g.Tap(g.AdvertButton);
        Assert.Equal(0, g.Count(AdReward.NotReady));
        g.WatchAdvert(AdOverlayKind.Rewarded);
        Assert.Equal(1, g.Store.GetInt(Keys.QuickRepair));
        Assert.Equal("x 1", level.QuickRepairLabel!.Text);
        g.Tap(g.RepairButton);
        Assert.False(g.DialogShown);
        Assert.Equal(5, HealthScript.Lifes);
        Assert.Equal(0, g.Store.GetInt(Keys.QuickRepair));

        g.Host.RunSeconds(6f);
        Assert.Same(level, g.Game);
        Assert.Equal(2, g.Runtime.Scenes.ActiveIndex);
        Assert.Equal(1f, g.Runtime.Time.TimeScale);
    }
}
