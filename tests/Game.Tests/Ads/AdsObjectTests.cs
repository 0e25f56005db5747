/*
 * Checks that the ads object lives once through scene changes, and that a copy destroyed while it
 * is being made does not replace the managers in the static instance fields. AdsFixture clears
 * those fields when it is built, so each test starts without a manager from the test before.
 */
using Kerbside.Engine.Core;
using Kerbside.Engine.Platform.Ads;

namespace Kerbside.Game.Tests.Ads;

public class AdsObjectTests
{
    /// <summary>Removes its whole object as soon as it is made, as the menu's keep-one-copy guard does with a second copy.</summary>
    sealed class RemovesItsObject : Behaviour
    {
        /// <summary>
        /// Runs while the object is still being put together, so components added after this one
        /// join an object that is already destroyed.
        /// </summary>
        protected override void OnCreated() => GameObject.Destroy();
    }

    [Fact]
    public void The_ads_object_is_built_once_and_survives_every_scene_load()
    {
        using var fx = new AdsFixture();
        // Must be registered before the first scene loads, since the scene's build action makes
        // the object that reads the file. Record 41 matches the reader's project number checked
        // below.
        fx.Runtime.SetService<IAdFileSource>(new ScriptedAdFileSource(fx.Runtime).Reply(AdIdFile.Record("41")));
        var settings = new AdsSettings { AdIdFileAddress = "file:///ads.txt" };
        fx.Runtime.Scenes.BuildList
            .Add(new SceneDefinition("Main Menu", scene => { AdsObject.Build(scene, settings); scene.Create("Menu"); }))
            .Add(new SceneDefinition("Level Select", scene => scene.Create("Levels")));

        fx.Host.LoadScene(0);
        var primary = Final_ads.instance;
        var second = AdsManager.instance;
        Assert.NotNull(primary);
        Assert.Same(primary.adIDsFetcher, GitHubFileReader.instance);
        Assert.Equal(41, GitHubFileReader.instance!.currentProjectNumber);
        fx.Host.LoadScene(1);
        // Runs the Main Menu's build action a second time, with the first ads object still alive.
        fx.Host.LoadScene(0);
        fx.Settle();

        Assert.Single(fx.Runtime.Objects, o => o.Name == AdsObject.Name && !o.IsDestroyed);
        Assert.Same(primary, Final_ads.instance);
        Assert.Same(second, AdsManager.instance);
        Assert.False(primary.IsDestroyed);
        Assert.Equal("banner-a", GitHubFileReader.instance.bannerAdID);
    }

    [Fact]
    public void A_copy_removed_as_it_is_made_takes_over_nothing()
    {
        using var fx = new AdsFixture();
        var first = fx.CreateAdsObject();
        var primary = first.AddComponent(new Final_ads());
        var second = first.AddComponent(new AdsManager { _androidGameId = "1" });

        var copy = fx.CreateAdsObject();
        // Added first on purpose: the two managers that follow are what must not take over.
        copy.AddComponent<RemovesItsObject>();
        copy.AddComponent(new Final_ads());
        copy.AddComponent(new AdsManager { _androidGameId = "2" });
        fx.Settle();

        Assert.Same(primary, Final_ads.instance);
        Assert.Same(second, AdsManager.instance);
        // Only the first object's manager got as far as initialising the network.
        Assert.Equal(1, fx.Lines.Count("Second ad network initialization complete."));
    }
}
