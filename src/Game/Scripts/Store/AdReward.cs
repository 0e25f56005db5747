using Kerbside.Engine.Core;
using Kerbside.Engine.Platform.Ads;

namespace Kerbside.Game;

/// <summary>
/// What a screen gives the player once the advert it showed has closed. It listens to that one
/// advert (primary network) or to the second network's <see cref="AdsManager.OnAdClosed"/>, runs
/// once and lets go at once: a handler left on the second network would hand out its item again
/// after every later advert, so a hearts advert would knock a stock of three quick repairs back
/// to one. A reward whose screen has gone (its scene was left) gives nothing.
/// </summary>
sealed class AdReward
{
    /// <summary>What the screens log when the network they ask has no advert ready.</summary>
    public const string NotReady = "Ad not ready. Retrying...";
    public const string SecondNetworkNotReady = "Second ad network advert not ready. Retrying...";

    readonly Behaviour owner;
    readonly Action grant;
    IFullScreenAdvert? advert;
    bool secondNetwork;

    AdReward(Behaviour owner, Action grant)
    {
        this.owner = owner;
        this.grant = grant;
    }

    /// <summary>True until it has run or been dropped.</summary>
    public bool IsWaiting { get; private set; } = true;

    /// <summary>Waits for <paramref name="shown"/> to close; an advert that fails to open gives nothing.</summary>
    public static AdReward WhenClosed(IFullScreenAdvert shown, Behaviour owner, Action grant)
    {
        var reward = new AdReward(owner, grant) { advert = shown };
        shown.FullScreenContentClosed += reward.Run;
        shown.FullScreenContentFailed += reward.Failed;
        return reward;
    }

    /// <summary>Waits for the next advert of the second network to finish showing.</summary>
    public static AdReward WhenSecondNetworkCloses(Behaviour owner, Action grant)
    {
        var reward = new AdReward(owner, grant) { secondNetwork = true };
        AdsManager.OnAdClosed += reward.Run;
        return reward;
    }

    /// <summary>Stops listening without giving anything.</summary>
    public void Drop()
    {
        if (!IsWaiting) return;
        IsWaiting = false;
        if (advert != null)
        {
            advert.FullScreenContentClosed -= Run;
            advert.FullScreenContentFailed -= Failed;
            advert = null;
        }
        if (secondNetwork) AdsManager.OnAdClosed -= Run;
    }

    void Run()
    {
        if (!IsWaiting) return;
        Drop();
        if (owner.IsDestroyed) return;
        grant();
    }

    void Failed(AdError error) => Drop();
}
