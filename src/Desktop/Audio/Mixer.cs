namespace Kerbside.Desktop.Audio;

/// <summary>A voice the mixer handed out; stale once the voice has ended and its slot is reused.</summary>
readonly record struct VoiceHandle(int Slot, int Serial)
{
    public static readonly VoiceHandle None = new(-1, 0);
    public bool IsNone => Slot < 0;
}

/// <summary>
/// Mixes the game's sounds into one mono stream, pulled by the sound card's own thread. Clips sit
/// in memory, so nothing waits for the game's frame: loops wrap inside the mix without a gap,
/// music never runs dry on a long frame, and a stopped sound fades out over a few milliseconds
/// instead of cutting off with a click. Volume and pitch glide to their new values over one block.
/// The game thread only sets targets, under a lock held for a few instructions at a time.
/// </summary>
sealed class Mixer
{
    public const int SampleRate = 44100;
    /// <summary>A clip's sample at full strength: clips are kept as 16-bit samples, half the memory of floats.</summary>
    public const float FullScale = short.MaxValue;
    /// <summary>How long a stopped sound takes to fall silent.</summary>
    public const float FadeSeconds = 0.008f;
    /// <summary>How long a sound takes to rise to its volume when it starts (no click on a loop's first sample).</summary>
    const float RiseSeconds = 0.002f;

    enum State : byte { Free, Playing, Fading }

    sealed class Slot
    {
        public State State;
        public int Serial;
        public short[] Samples = [];
        public bool Loop;
        public double Position;
        public float Gain, TargetGain;
        public float Pitch, TargetPitch;
    }

    readonly object gate = new();
    readonly Slot[] slots;
    readonly float fadeStep = 1f / (FadeSeconds * SampleRate);
    readonly float riseStep = 1f / (RiseSeconds * SampleRate);

    public Mixer(int voices = 48)
    {
        slots = new Slot[voices];
        for (int i = 0; i < voices; i++) slots[i] = new Slot();
    }

    /// <summary>Starts a clip from its beginning; <see cref="VoiceHandle.None"/> when every voice is busy.</summary>
    public VoiceHandle Start(short[] samples, bool loop, float gain, float pitch)
    {
        if (samples.Length == 0) return VoiceHandle.None;
        lock (gate)
        {
            int free = -1;
            for (int i = 0; i < slots.Length; i++)
                if (slots[i].State == State.Free)
                {
                    free = i;
                    break;
                }
            if (free < 0) return VoiceHandle.None;
            var s = slots[free];
            s.State = State.Playing;
            s.Serial++;
            s.Samples = samples;
            s.Loop = loop;
            s.Position = 0;
            s.Gain = 0f;
            s.TargetGain = gain;
            s.Pitch = s.TargetPitch = pitch;
            return new VoiceHandle(free, s.Serial);
        }
    }

    /// <summary>New volume, pitch and looping for a voice that still sounds.</summary>
    public void Set(VoiceHandle voice, float gain, float pitch, bool loop)
    {
        lock (gate)
        {
            var s = Live(voice);
            if (s == null || s.State != State.Playing) return;
            s.TargetGain = gain;
            s.TargetPitch = pitch;
            s.Loop = loop;
        }
    }

    /// <summary>Fades the voice out; it frees itself once silent.</summary>
    public void Stop(VoiceHandle voice)
    {
        lock (gate)
        {
            var s = Live(voice);
            if (s != null) s.State = State.Fading;
        }
    }

    /// <summary>Still playing (a clip that does not loop stops sounding at its end).</summary>
    public bool IsSounding(VoiceHandle voice)
    {
        lock (gate) return Live(voice)?.State == State.Playing;
    }

    public int SoundingVoices
    {
        get
        {
            lock (gate)
            {
                int n = 0;
                foreach (var s in slots)
                    if (s.State != State.Free) n++;
                return n;
            }
        }
    }

    Slot? Live(VoiceHandle voice)
    {
        if ((uint)voice.Slot >= (uint)slots.Length) return null;
        var s = slots[voice.Slot];
        return s.Serial == voice.Serial && s.State != State.Free ? s : null;
    }

    /// <summary>Fills <paramref name="output"/> with the next samples of the mix (the sound card's thread).</summary>
    public void Render(Span<float> output)
    {
        output.Clear();
        if (output.Length == 0) return;
        lock (gate)
        {
            for (int i = 0; i < slots.Length; i++)
                if (slots[i].State != State.Free) Add(slots[i], output);
        }
        for (int i = 0; i < output.Length; i++) output[i] = Math.Clamp(output[i], -1f, 1f);
    }

    void Add(Slot s, Span<float> output)
    {
        var samples = s.Samples;
        int length = samples.Length;
        double pos = s.Position;
        float gain = s.Gain;
        float pitch = s.Pitch;
        // Pitch glides across the block, so a rising engine never steps.
        float pitchStep = (s.TargetPitch - pitch) / output.Length;
        for (int i = 0; i < output.Length; i++)
        {
            if (s.State == State.Fading)
            {
                gain -= fadeStep;
                if (gain <= 0f)
                {
                    s.State = State.Free;
                    break;
                }
            }
            else if (gain < s.TargetGain) gain = MathF.Min(gain + riseStep, s.TargetGain);
            else if (gain > s.TargetGain) gain = MathF.Max(gain - fadeStep, s.TargetGain);

            if (pos >= length)
            {
                if (!s.Loop)
                {
                    s.State = State.Free;
                    break;
                }
                pos %= length;
            }
            int at = (int)pos;
            float frac = (float)(pos - at);
            int next = at + 1;
            float a = samples[at];
            float b = next < length ? samples[next] : s.Loop ? samples[0] : 0f;
            output[i] += (a + (b - a) * frac) * gain / FullScale;
            pitch += pitchStep;
            pos += pitch;
        }
        s.Position = pos;
        s.Gain = gain;
        s.Pitch = s.TargetPitch;
    }
}
