namespace Kerbside.Game;

/// <summary>One project's block of the ad-ID file.</summary>
public sealed class AdIDs
{
    public string androidAppID = "";
    public string iosAppID = "";
    public string bannerAdID = "";
    public string interstitialAdID = "";
    public string rewardedAdID = "";
    /// <summary>Only 1 means enabled.</summary>
    public int facebook;
    /// <summary>Only 1 means enabled; selects the primary network for this project.</summary>
    public int admob;
}
