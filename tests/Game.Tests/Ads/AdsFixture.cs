using Kerbside.Engine.Core;
using Kerbside.Engine.Hosting;
using Kerbside.Engine.Platform;
using Kerbside.Engine.Platform.Ads;
using Kerbside.Engine.Storage;

namespace Kerbside.Game.Tests.Ads;

/// <summary>A headless game with the make-believe ad networks, a memory store and a log the test can read.</summary>
sealed class AdsFixture : IDisposable
{
    public const string DeviceId = "test-device-7";

    public AdsFixture(AdStandInSettings? settings = null, float frameDelta = 0.1f)
    {
        Log.SilenceConsole();
        Log.AddSink(Lines);
        Host = new HeadlessHost { FrameDelta = frameDelta };
        var platform = PlatformServices.CreateTest();
        platform.Device.DeviceUniqueIdentifier = DeviceId;
        platform.Register(Host.Runtime);
        Ads = AdStandIns.Install(Host.Runtime, settings ?? AdStandInSettings.Instant());
        GitHubFileReader.instance = null;
        Final_ads.instance = null;
        AdsManager.instance = null;
        MainThread = Environment.CurrentManagedThreadId;
    }

    public HeadlessHost Host { get; }
    public Runtime Runtime => Host.Runtime;
    public AdStandIns Ads { get; }
    public MemoryLogSink Lines { get; } = new();
    public MemoryKeyValueStore Store => (MemoryKeyValueStore)Host.Store;
    public int MainThread { get; }
    public IReadOnlyList<string> Messages => Lines.Messages;

    public GameObject CreateAdsObject() => Runtime.CreateObject("Ads");

    /// <summary>Frames until the SDKs' answers (on their own thread, when so set) have reached the main loop.</summary>
    public void Settle(int frames = 3)
    {
        for (int i = 0; i < frames; i++)
        {
            Host.Frame();
            Assert.True(Ads.Callbacks.WaitUntilIdle(TimeSpan.FromSeconds(5)), "ad callbacks stuck on their thread");
        }
        Host.Frame();
    }

    /// <summary>Runs frames (with real pauses, for replies from other threads) until the condition holds.</summary>
    public void RunUntil(Func<bool> condition, string what, double realSeconds = 10)
    {
        var deadline = DateTime.UtcNow.AddSeconds(realSeconds);
        while (!condition())
        {
            Assert.True(DateTime.UtcNow < deadline, "timed out waiting for " + what);
            Host.Frame();
            Thread.Sleep(2);
        }
    }

    public void RunGameSeconds(float seconds) => Host.RunSeconds(seconds);

    public int IndexOf(string message, int from = 0)
    {
        var all = Messages;
        for (int i = from; i < all.Count; i++)
            if (all[i] == message) return i;
        return -1;
    }

    /// <summary>The messages appear in this order (others may come between).</summary>
    public void AssertInOrder(params string[] messages)
    {
        int at = -1;
        foreach (var m in messages)
        {
            int next = IndexOf(m, at + 1);
            Assert.True(next > at, $"\"{m}\" missing or out of order in:\n{string.Join("\n", Messages)}");
            at = next;
        }
    }

    public IReadOnlyList<string> At(LogLevel level) =>
        Lines.Lines.Where(l => l.Level == level).Select(l => l.Message).ToList();

    public void Dispose() => Log.RemoveSink(Lines);
}

/// <summary>An ad-ID file source that answers on the main loop with replies the test gives, one per request.</summary>
sealed class ScriptedAdFileSource(Runtime runtime) : IAdFileSource
{
    readonly Queue<(bool Ok, string Text)> replies = new();
    readonly List<AdFileReply> waiting = [];

    public List<string> Addresses { get; } = [];
    /// <summary>Replies wait for <see cref="Release"/> instead of coming at the next frame.</summary>
    public bool Hold { get; set; }

    public ScriptedAdFileSource Reply(string text) { replies.Enqueue((true, text)); return this; }
    public ScriptedAdFileSource Fail(string error) { replies.Enqueue((false, error)); return this; }

    public void Get(string address, AdFileReply done)
    {
        Addresses.Add(address);
        if (Hold) waiting.Add(done);
        else Answer(done);
    }

    public void Release()
    {
        foreach (var done in waiting) Answer(done);
        waiting.Clear();
    }

    void Answer(AdFileReply done)
    {
        var (ok, text) = replies.Count > 0 ? replies.Dequeue() : (false, "no reply scripted");
        runtime.Dispatcher.Post(() => done(ok, text));
    }
}

/// <summary>Builds ad-ID files line by line.</summary>
static class AdIdFile
{
    public static string Record(string number, string tag = "a", string label = "ANDROID_APPID",
        string? facebookLine = "facebook=0", string? admobLine = "admob=1")
    {
        var lines = new List<string>
        {
            number, label, "android-" + tag, "IOS_APPID", "ios-" + tag, "BANNER_ID", "banner-" + tag,
            "INTERSTITIAL_ID", "inter-" + tag, "REWARDED_ID", "rewarded-" + tag,
        };
        if (facebookLine != null) lines.Add(facebookLine);
        if (admobLine != null) lines.Add(admobLine);
        return string.Join("\n", lines);
    }

    public static string Join(params string[] records) => string.Join("\n", records);
}
