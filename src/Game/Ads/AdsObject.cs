using Kerbside.Engine.Core;

namespace Kerbside.Game;

/// <summary>Where the ad-ID file lives and which project in it is this game; set by the program's options.</summary>
public sealed class AdsSettings
{
    /// <summary>This game's block in the shared ad-ID file.</summary>
    public const int KerbsideProjectNumber = 41;

    /// <summary>http:, https: or file: address of the ad-ID file; the file shipped with the game by default.</summary>
    public string AdIdFileAddress { get; set; } = BundledAdIdFileAddress();
    public int ProjectNumber { get; set; } = KerbsideProjectNumber;
    public string SecondNetworkGameId { get; set; } = "5902417";
    public bool SecondNetworkTestMode { get; set; } = true;
    /// <summary>Which network the screens use until the ad-ID file has been read.</summary>
    public bool PrimaryNetworkAtStart { get; set; }

    /// <summary>assets/ads/ad-ids.txt next to the program, as a file: address.</summary>
    public static string BundledAdIdFileAddress(string? baseDirectory = null) =>
        new Uri(Path.Combine(baseDirectory ?? AppContext.BaseDirectory, "assets", "ads", "ad-ids.txt")).AbsoluteUri;
}

/// <summary>
/// The one object that carries the advertising layer (ad-ID reader, primary and second network
/// managers) for the whole run: built by the main menu the first time, kept alive across scene
/// loads, and not built again when the menu is entered later.
/// </summary>
public static class AdsObject
{
    public const string Name = "Ads";

    /// <summary>Makes the kept-alive "Ads" object of a scene, unless one lives already (tests, tools).</summary>
    public static GameObject Build(Scene scene, AdsSettings settings)
    {
        var live = GitHubFileReader.instance;
        if (live != null && !live.IsDestroyed && !live.GameObject.DestroyPending) return live.GameObject;

        var go = scene.Create(Name);
        Equip(go, settings);
        go.KeepAlive();
        return go;
    }

    /// <summary>Puts the ad-ID reader and both network managers on an object that lives for the whole run.</summary>
    public static void Equip(GameObject go, AdsSettings settings)
    {
        // Fields are set before each component is attached: it may wake up at once.
        var reader = go.AddComponent(new GitHubFileReader
        {
            githubFileURL = settings.AdIdFileAddress,
            currentProjectNumber = settings.ProjectNumber,
        });
        go.AddComponent(new Final_ads { adIDsFetcher = reader, AdmobadsUnable = settings.PrimaryNetworkAtStart });
        go.AddComponent(new AdsManager
        {
            _androidGameId = settings.SecondNetworkGameId,
            _iOSGameId = settings.SecondNetworkGameId,
            _testMode = settings.SecondNetworkTestMode,
        });
    }

    /// <summary>Equips with the settings the host gave the runtime (the bundled file when none).</summary>
    public static void Equip(GameObject go) => Equip(go, go.Runtime.GetService<AdsSettings>() ?? new AdsSettings());
}
