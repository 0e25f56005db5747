using Kerbside.Engine.Core;
using Kerbside.Engine.Platform;
using Kerbside.Engine.Render;
using Kerbside.Engine.Storage;
using Kerbside.Engine.UI;

namespace Kerbside.Desktop;

/// <summary>Gives a runtime the services the game expects, the same way in the window and headless.</summary>
static class GameServices
{
    public static void Install(Runtime runtime, IKeyValueStore store, PlatformServices platform, string assetsRoot)
    {
        runtime.SetService(store);
        platform.Register(runtime);
        runtime.SetService<ITextureSizes>(new AssetTextureSizes(assetsRoot));
        // The HUD and menus draw over the 3D view.
        RenderView.Of(runtime).AddOverlay(UiSystem.Of(runtime).DrawList);
    }
}
