using Kerbside.Engine.Audio;
using Kerbside.Engine.Core;
using Kerbside.Engine.Physics;
using Kerbside.Engine.Platform;
using Kerbside.Engine.Platform.Ads;
using Kerbside.Engine.Render;
using Kerbside.Engine.Storage;
using Kerbside.Engine.UI;
using Kerbside.Game;

namespace Kerbside.Desktop;

/// <summary>Gives a runtime the services the game expects, the same way in the window and headless.</summary>
static class GameServices
{
    public static void Install(Runtime runtime, IKeyValueStore store, PlatformServices platform, string assetsRoot, DesktopOptions options)
    {
        runtime.SetService(store);
        StoreAutoSave.Install(runtime, store);
        // The volume sliders: one mix per runtime, set from the saved volumes.
        var mix = runtime.GetService<AudioMix>();
        if (mix == null) runtime.SetService(mix = new AudioMix());
        VolumeSettings.Load(store, mix);
        platform.Register(runtime);
        runtime.SetService<ITextureSizes>(new AssetTextureSizes(assetsRoot));
        // Settings first: the volumes, key bindings and the consent answer are needed from the first frame.
        var settings = GameSettings.Of(runtime);
        if (options.PauseOnFocusLoss) settings.Set(Setting.PauseOnFocusLoss, 1);
        // Make-believe ad networks: no traffic, adverts drawn by the host.
        AdStandIns.Install(runtime, new AdStandInSettings
        {
            FillRate = options.AdFill,
            LatencySeconds = options.AdLatency,
            FailLoads = options.AdErrors,
            // Asked once: the answer is kept in the settings, where the player can change it.
            ConsentRequired = !options.NoConsentForm && !settings.ConsentAsked,
        });
        runtime.SetService<IAdFileSource>(new WebClientAdFileSource(platform.Web));
        runtime.SetService(new AdsSettings
        {
            AdIdFileAddress = options.AdIdsAddress ?? new Uri(Path.Combine(assetsRoot, "ads", "ad-ids.txt")).AbsoluteUri,
        });
        // Moving bodies are drawn between their physics steps, so 100 steps a second look smooth at 60 frames.
        PhysicsWorld.Of(runtime).SmoothForDrawing = !options.Headless;
        // The HUD and menus draw over the 3D view.
        RenderView.Of(runtime).AddOverlay(UiSystem.Of(runtime).DrawList);
        if (options.SoakMinutes > 0) SoakLaps.Install(runtime, options.SoakMinutes);
        if (options.FromSelection > 0) SelectionVisit.Install(runtime, options.FromSelection);
    }
}
