namespace Kerbside.Engine.Platform.Ads;

/// <summary>
/// The primary ad network as the game sees it: initialise, load full-screen adverts by ad-unit
/// identifier, create banner views. Callbacks may come on a thread of the SDK's own; wrap the SDK
/// in <see cref="MainLoopPrimaryAdSdk"/> to hear them on the main loop.
/// </summary>
public interface IPrimaryAdSdk
{
    /// <summary>Completes with the state of every mediation adapter, in the SDK's order.</summary>
    void Initialize(Action<IReadOnlyList<AdapterStatus>> done);

    /// <summary>Completes with an advert, or with an error, or (a faulty SDK) with neither.</summary>
    void LoadInterstitial(string adUnitId, AdRequest request, Action<IInterstitialAdvert?, AdError?> done);

    void LoadRewarded(string adUnitId, AdRequest request, Action<IRewardedAdvert?, AdError?> done);

    /// <summary>A view with no advert in it yet; <see cref="IBannerView.Load"/> fills it.</summary>
    IBannerView CreateBannerView(string adUnitId, BannerSize size, BannerPosition position);

    /// <summary>
    /// The game will load from this ad unit: the SDK may make ready now what its answers for it
    /// need (the stand-in makes its texts and a banner view). Asks for nothing; loads need no call of it.
    /// </summary>
    void Expect(string adUnitId) { }
}

/// <summary>What every loaded full-screen advert offers. Handlers of each notification run in the order they subscribed.</summary>
public interface IFullScreenAdvert
{
    bool CanShowAd();
    void Destroy();
    /// <summary>Text describing where the advert came from; empty when there is none.</summary>
    string GetResponseInfo();

    event Action<AdValue>? Paid;
    event Action? ImpressionRecorded;
    event Action? Clicked;
    event Action? FullScreenContentOpened;
    event Action? FullScreenContentClosed;
    event Action<AdError>? FullScreenContentFailed;
}

public interface IInterstitialAdvert : IFullScreenAdvert
{
    void Show();
}

public interface IRewardedAdvert : IFullScreenAdvert
{
    /// <summary><paramref name="rewarded"/> runs once the player has watched long enough to earn it.</summary>
    void Show(Action<AdReward> rewarded);
}

public interface IBannerView
{
    void Load(AdRequest request);
    void Destroy();
}

public enum AdapterState { NotReady, Ready }

public readonly record struct AdapterStatus(string Name, AdapterState State);

/// <summary>A request with no targeting: the game never adds any.</summary>
public sealed class AdRequest;

/// <summary>Revenue of one impression, in micro-units of the currency.</summary>
public readonly record struct AdValue(long Value, string CurrencyCode);

public readonly record struct AdReward(double Amount, string Type);

public sealed record AdError(int Code, string Message)
{
    public override string ToString() => $"{Message} (code {Code})";
}

public readonly record struct BannerSize(int Width, int Height)
{
    /// <summary>The standard phone banner, 320 × 50.</summary>
    public static BannerSize Standard => new(320, 50);
}

public enum BannerPosition { Top, Bottom, TopLeft, TopRight, BottomLeft, BottomRight, Center }
