using Kerbside.Engine.Audio;
using Kerbside.Engine.Core;
using GameAudioSource = Kerbside.Engine.Audio.AudioSource;

namespace Kerbside.Desktop.Audio;

/// <summary>
/// Once a frame, makes the mixer play what the game's audio sources say: a source that starts gets
/// a voice from the top of its clip, one that stops (or leaves the scene) fades out, and every
/// voice follows its source's pitch and its volume × the player's master and channel sliders.
/// A clip that does not loop reports its end back to its source; one whose object leaves the scene
/// plays on to its end (the click of a button that opens another screen, the last tick of a countdown).
/// </summary>
sealed class SourceVoices
{
    readonly Mixer mixer;
    readonly Func<string, short[]?> clipFor;
    readonly List<GameAudioSource> sources = [];
    readonly Dictionary<GameAudioSource, Voice> voices = new(ReferenceEqualityComparer.Instance);
    readonly List<GameAudioSource> gone = [];
    long frame;

    sealed class Voice
    {
        public string? ClipName;
        public short[]? Samples;
        public VoiceHandle Handle = VoiceHandle.None;
        public bool Started;
        /// <summary>Whether the voice was started as a loop (a loop fades when its source goes; a one-shot plays out).</summary>
        public bool Loop;
        public int PlayCount = -1;
        public long LastSeen;
    }

    public SourceVoices(Mixer mixer, Func<string, short[]?> clipFor)
    {
        this.mixer = mixer;
        this.clipFor = clipFor;
    }

    public void Update(Runtime runtime)
    {
        frame++;
        var mix = runtime.GetService<AudioMix>();
        sources.Clear();
        runtime.FindComponents(sources);
        for (int i = 0; i < sources.Count; i++) Mirror(sources[i], mix);
        if (voices.Count > sources.Count)
        {
            foreach (var pair in voices)
                if (pair.Value.LastSeen != frame) gone.Add(pair.Key);
            for (int i = 0; i < gone.Count; i++)
            {
                var voice = voices[gone[i]];
                if (voice.Loop) mixer.Stop(voice.Handle);
                voices.Remove(gone[i]);
            }
            gone.Clear();
        }
    }

    void Mirror(GameAudioSource source, AudioMix? mix)
    {
        if (!voices.TryGetValue(source, out var voice))
        {
            voice = new Voice();
            voices[source] = voice;
        }
        voice.LastSeen = frame;
        if (!string.Equals(voice.ClipName, source.Clip, StringComparison.Ordinal))
        {
            mixer.Stop(voice.Handle);
            voice.Handle = VoiceHandle.None;
            voice.Started = false;
            voice.PlayCount = -1;
            voice.ClipName = source.Clip;
            voice.Samples = string.IsNullOrEmpty(source.Clip) ? null : clipFor(source.Clip);
        }
        if (voice.Samples == null)
        {
            // Nothing to play: a source that is not looping has then finished at once.
            if (source.IsPlaying && !source.Loop) source.ReportFinished();
            return;
        }

        float gain = Math.Clamp(source.Volume, 0f, 1f) * (mix?.Gain(source.Channel) ?? 1f);
        float pitch = Math.Clamp(MathF.Abs(source.Pitch), 0.05f, 4f);
        if (source.IsPlaying)
        {
            if (voice.PlayCount != source.PlayCount || !voice.Started)
            {
                // A restart lets the old voice fade under the new one.
                mixer.Stop(voice.Handle);
                voice.Handle = mixer.Start(voice.Samples, source.Loop, gain, pitch);
                voice.Loop = source.Loop;
                voice.PlayCount = source.PlayCount;
                voice.Started = true;
            }
            else if (!mixer.IsSounding(voice.Handle))
            {
                // Only a clip that does not loop ends by itself; a loop that lost its voice gets one again.
                if (source.Loop) voice.Handle = mixer.Start(voice.Samples, true, gain, pitch);
                else source.ReportFinished();
            }
            else
            {
                mixer.Set(voice.Handle, gain, pitch, source.Loop);
                voice.Loop = source.Loop;
            }
        }
        else if (voice.Started)
        {
            mixer.Stop(voice.Handle);
            voice.Handle = VoiceHandle.None;
            voice.Started = false;
            voice.PlayCount = source.PlayCount;
        }
    }
}
