using Kerbside.Engine.Core;

namespace Kerbside.Engine.Platform.Ads;

/// <summary>
/// What the stand-in ad networks ask the desktop host to draw: at most one full-window overlay
/// at a time (an advert or the consent form) and the banners in their places. The host reads it
/// every frame; the overlay's countdown runs on real time at the start of each frame.
/// </summary>
public sealed class AdOverlayBoard(Runtime runtime) : IRuntimeSystem
{
    readonly List<AdBanner> banners = [];

    public AdOverlayRequest? Current { get; private set; }
    public IReadOnlyList<AdBanner> Banners => banners;

    /// <summary>False while another overlay is up: one advert at a time.</summary>
    internal bool TryOpen(AdOverlayRequest request)
    {
        if (Current != null) return false;
        Current = request;
        return true;
    }

    internal void Closed(AdOverlayRequest request)
    {
        if (Current == request) Current = null;
    }

    internal void Add(AdBanner banner)
    {
        if (!banners.Contains(banner)) banners.Add(banner);
    }

    internal void Remove(AdBanner banner) => banners.Remove(banner);

    public void OnFrameStage(FrameStage stage)
    {
        if (stage == FrameStage.InputReady) Current?.Tick(runtime.Time.UnscaledDeltaTime);
    }
}

/// <summary>A banner the host draws in its place while it is visible.</summary>
public sealed class AdBanner(string network, string placement, BannerAnchor anchor, BannerSize size)
{
    public string Network { get; } = network;
    public string Placement { get; } = placement;
    public BannerAnchor Anchor { get; internal set; } = anchor;
    public BannerSize Size { get; } = size;
    public bool Visible { get; internal set; }
    public AdArt Art { get; internal set; } = AdArt.Pick(3);
    internal Action? Clicked { get; set; }

    /// <summary>The player clicked the banner.</summary>
    public void Click()
    {
        if (Visible) Clicked?.Invoke();
    }
}
