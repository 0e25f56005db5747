using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Kerbside.Engine.Core;
using Raylib_cs;

namespace Kerbside.Desktop.Audio;

/// <summary>
/// The game's sounds on the sound card: one stream whose samples the <see cref="Mixer"/> makes on
/// the card's own thread, fed from the engine's audio sources once a frame. No sound device, or a
/// missing clip, costs one log line and the game plays on silently.
/// </summary>
sealed unsafe partial class AudioMirror : IDisposable
{
    /// <summary>
    /// The sound server's buffer, in ms. Its default (about 30) runs dry whenever the machine is
    /// busy for a moment (a scene loading, software drawing); this much rides that out and still
    /// answers a knock or a click at once.
    /// </summary>
    const string ServerBufferMs = "60";

    /// <summary>The mixer the card's thread pulls from; the stream callback has no argument to carry it.</summary>
    static volatile Mixer? playing;

    readonly bool ready;
    readonly Mixer mixer = new();
    readonly ClipBank clips;
    readonly SourceVoices voices;
    AudioStream stream;

    public AudioMirror(string soundsRoot)
    {
        clips = new ClipBank(soundsRoot);
        voices = new SourceVoices(mixer, clips.Get);
        AskForServerBuffer();
        Raylib.InitAudioDevice();
        ready = Raylib.IsAudioDeviceReady();
        if (!ready)
        {
            Log.Warning("No sound device: the game runs silently");
            return;
        }
        stream = Raylib.LoadAudioStream(Mixer.SampleRate, 32, 1);
        if (!Raylib.IsAudioStreamValid(stream))
        {
            Log.Warning("The sound card would not take a stream: the game runs silently");
            Raylib.CloseAudioDevice();
            ready = false;
            return;
        }
        playing = mixer;
        Raylib.SetAudioStreamCallback(stream, &Fill);
        Raylib.PlayAudioStream(stream);
    }

    public bool IsReady => ready;

    /// <summary>A buffer size set by the player in the environment wins.</summary>
    static void AskForServerBuffer()
    {
        if (!OperatingSystem.IsLinux() || Environment.GetEnvironmentVariable("PULSE_LATENCY_MSEC") != null) return;
        try
        {
            // The sound library reads the process's own environment, which .NET's copy does not reach.
            SetEnv("PULSE_LATENCY_MSEC", ServerBufferMs, 0);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            Log.Info($"Sound buffer left at the system's size: {e.Message}");
        }
    }

    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetEnv(string name, string value, int overwrite);

    public void Update(Runtime runtime)
    {
        if (ready) voices.Update(runtime);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static void Fill(void* buffer, uint frames)
    {
        var span = new Span<float>(buffer, (int)frames);
        try
        {
            var mixer = playing;
            if (mixer != null) mixer.Render(span);
            else span.Clear();
        }
        catch (Exception)
        {
            // Nothing may leave the card's thread; a bad block plays as silence.
            span.Clear();
        }
    }

    public void Dispose()
    {
        if (!ready) return;
        Raylib.StopAudioStream(stream);
        Raylib.UnloadAudioStream(stream);
        playing = null;
        Raylib.CloseAudioDevice();
    }
}
