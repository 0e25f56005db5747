using Kerbside.Engine.Core;
using Raylib_cs;
using GameAudioSource = Kerbside.Engine.Audio.AudioSource;

namespace Kerbside.Desktop.Audio;

/// <summary>
/// Plays the engine's audio sources on the sound card: each live source gets a voice (a sound
/// for short clips, a stream for long ones such as music) that follows its playing state, loop,
/// pitch and volume. No sound device, or a missing clip, costs one log line and the game plays on
/// silently.
/// </summary>
sealed class AudioMirror : IDisposable
{
    /// <summary>Clips bigger than this stream from disk instead of sitting in memory.</summary>
    const long StreamAbove = 1_000_000;

    readonly string soundsRoot;
    readonly bool ready;
    readonly List<GameAudioSource> sources = [];
    readonly Dictionary<GameAudioSource, Voice> voices = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<string, Clip?> clips = new(StringComparer.Ordinal);
    readonly List<GameAudioSource> gone = [];
    long frame;

    sealed class Clip
    {
        public Sound Sound;
        public bool Streamed;
        public string Path = "";
    }

    sealed class Voice
    {
        public string? ClipName;
        public Sound Sound;
        public Music Music;
        public bool Streamed, Loaded, Started;
        public int PlayCount = -1;
        public long LastSeen;
    }

    public AudioMirror(string soundsRoot)
    {
        this.soundsRoot = soundsRoot;
        Raylib.InitAudioDevice();
        ready = Raylib.IsAudioDeviceReady();
        if (!ready) Log.Warning("No sound device: the game runs silently");
    }

    public bool IsReady => ready;

    public void Update(Runtime runtime)
    {
        if (!ready) return;
        frame++;
        sources.Clear();
        runtime.FindComponents(sources);
        for (int i = 0; i < sources.Count; i++) Mirror(sources[i]);
        if (voices.Count > sources.Count || frame % 60 == 0)
        {
            foreach (var pair in voices)
                if (pair.Value.LastSeen != frame) gone.Add(pair.Key);
            foreach (var s in gone)
            {
                Release(voices[s]);
                voices.Remove(s);
            }
            gone.Clear();
        }
    }

    void Mirror(GameAudioSource source)
    {
        if (!voices.TryGetValue(source, out var voice))
        {
            voice = new Voice();
            voices[source] = voice;
        }
        voice.LastSeen = frame;
        if (!string.Equals(voice.ClipName, source.Clip, StringComparison.Ordinal))
        {
            Release(voice);
            voice.ClipName = source.Clip;
            Bind(voice, source.Clip);
        }
        if (!voice.Loaded)
        {
            // Nothing to play: a source that is not looping has then finished at once.
            if (source.IsPlaying && !source.Loop) source.ReportFinished();
            return;
        }

        float volume = Math.Clamp(source.Volume, 0f, 1f);
        float pitch = Math.Clamp(source.Pitch, 0.05f, 4f);
        if (voice.Streamed)
        {
            Raylib.SetMusicVolume(voice.Music, volume);
            Raylib.SetMusicPitch(voice.Music, pitch);
            voice.Music.Looping = source.Loop;
        }
        else
        {
            Raylib.SetSoundVolume(voice.Sound, volume);
            Raylib.SetSoundPitch(voice.Sound, pitch);
        }

        if (source.IsPlaying)
        {
            bool restart = voice.PlayCount != source.PlayCount;
            voice.PlayCount = source.PlayCount;
            if (restart || !voice.Started) Start(voice);
            else if (!IsSounding(voice))
            {
                if (source.Loop) Start(voice);
                else source.ReportFinished();
            }
            if (voice.Streamed) Raylib.UpdateMusicStream(voice.Music);
        }
        else if (voice.Started)
        {
            if (voice.Streamed) Raylib.StopMusicStream(voice.Music);
            else Raylib.StopSound(voice.Sound);
            voice.Started = false;
            voice.PlayCount = source.PlayCount;
        }
    }

    static void Start(Voice voice)
    {
        if (voice.Streamed)
        {
            Raylib.StopMusicStream(voice.Music);
            Raylib.PlayMusicStream(voice.Music);
        }
        else Raylib.PlaySound(voice.Sound);
        voice.Started = true;
    }

    static bool IsSounding(Voice voice) =>
        voice.Streamed ? Raylib.IsMusicStreamPlaying(voice.Music) : Raylib.IsSoundPlaying(voice.Sound);

    void Bind(Voice voice, string? clipName)
    {
        voice.Loaded = false;
        voice.Started = false;
        voice.PlayCount = -1;
        if (string.IsNullOrEmpty(clipName)) return;
        var clip = ClipFor(clipName);
        if (clip == null) return;
        if (clip.Streamed)
        {
            voice.Music = Raylib.LoadMusicStream(clip.Path);
            voice.Streamed = true;
            voice.Loaded = Raylib.IsMusicValid(voice.Music);
        }
        else
        {
            // An alias shares the clip's samples but plays on its own.
            voice.Sound = Raylib.LoadSoundAlias(clip.Sound);
            voice.Streamed = false;
            voice.Loaded = true;
        }
    }

    Clip? ClipFor(string name)
    {
        if (clips.TryGetValue(name, out var known)) return known;
        Clip? clip = null;
        if (!Rendering.TextureCache.IsPlainName(name))
            Log.Warning($"Sound clip name '{name}' is not a path inside assets/sounds; it stays silent");
        else
        {
            var path = Path.Combine(soundsRoot, name + ".wav");
            if (!File.Exists(path)) Log.Warning($"Sound clip '{name}' not found at {path}; it stays silent");
            else if (new FileInfo(path).Length > StreamAbove) clip = new Clip { Streamed = true, Path = path };
            else
            {
                var sound = Raylib.LoadSound(path);
                if (Raylib.IsSoundValid(sound)) clip = new Clip { Sound = sound, Path = path };
                else Log.Warning($"Sound clip '{name}' could not be read; it stays silent");
            }
        }
        clips[name] = clip;
        return clip;
    }

    static void Release(Voice voice)
    {
        if (!voice.Loaded) return;
        if (voice.Streamed)
        {
            Raylib.StopMusicStream(voice.Music);
            Raylib.UnloadMusicStream(voice.Music);
        }
        else
        {
            Raylib.StopSound(voice.Sound);
            Raylib.UnloadSoundAlias(voice.Sound);
        }
        voice.Loaded = false;
        voice.Started = false;
    }

    public void Dispose()
    {
        if (!ready) return;
        foreach (var v in voices.Values) Release(v);
        voices.Clear();
        foreach (var c in clips.Values)
            if (c != null && !c.Streamed) Raylib.UnloadSound(c.Sound);
        clips.Clear();
        Raylib.CloseAudioDevice();
    }
}
