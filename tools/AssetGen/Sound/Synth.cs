namespace Kerbside.Tools.AssetGen.Sound;

/// <summary>Oscillators, envelopes and helpers for making the game's sounds, at 44.1 kHz.</summary>
static class Synth
{
    public const int Rate = 44100;

    public static int Samples(double seconds) => (int)Math.Round(seconds * Rate);

    public static float Sine(double phase) => (float)Math.Sin(phase * 2.0 * Math.PI);

    public static float Triangle(double phase)
    {
        double f = phase - Math.Floor(phase);
        return (float)(f < 0.5 ? 4.0 * f - 1.0 : 3.0 - 4.0 * f);
    }

    /// <summary>A band-limited pulse wave (the chip sound) with its offset removed; <paramref name="dt"/> is frequency / rate.</summary>
    public static float Pulse(double phase, double dt, double duty)
    {
        double f = phase - Math.Floor(phase);
        double v = f < duty ? 1.0 : -1.0;
        v += Blep(f, dt);
        double g = f + 1.0 - duty;
        v -= Blep(g - Math.Floor(g), dt);
        return (float)(v - (2.0 * duty - 1.0));
    }

    // Smooths the jump of a wave over one sample, which keeps high notes from aliasing.
    static double Blep(double t, double dt)
    {
        if (t < dt) { t /= dt; return t + t - t * t - 1.0; }
        if (t > 1.0 - dt) { t = (t - 1.0) / dt; return t * t + t + t + 1.0; }
        return 0.0;
    }

    /// <summary>Attack, hold at full level, then an exponential fall with time constant <paramref name="decay"/>.</summary>
    public static float Strike(double t, double attack, double decay) =>
        t < 0 ? 0f : t < attack ? (float)(t / attack) : (float)Math.Exp(-(t - attack) / decay);

    /// <summary>Attack, decay to sustain, release after <paramref name="length"/>.</summary>
    public static float Adsr(double t, double attack, double decay, double sustain, double release, double length)
    {
        if (t < 0) return 0f;
        double level = t < attack ? t / attack : sustain + (1.0 - sustain) * Math.Exp(-(t - attack) / decay);
        if (t > length) level *= Math.Exp(-(t - length) / release);
        return (float)level;
    }

    public static double NoteHz(int midi) => 440.0 * Math.Pow(2.0, (midi - 69) / 12.0);

    /// <summary>Scales the sound so its loudest sample is <paramref name="peak"/>.</summary>
    public static float[] Normalise(float[] s, float peak)
    {
        float max = 1e-9f;
        foreach (float v in s) max = MathF.Max(max, MathF.Abs(v));
        float k = peak / max;
        for (int i = 0; i < s.Length; i++) s[i] *= k;
        return s;
    }

    /// <summary>Short fades at both ends so a one-shot sound starts and stops without a click.</summary>
    public static float[] FadeEnds(float[] s, double fadeIn = 0.002, double fadeOut = 0.02)
    {
        int a = Samples(fadeIn), b = Samples(fadeOut);
        for (int i = 0; i < a && i < s.Length; i++) s[i] *= i / (float)a;
        for (int i = 0; i < b && i < s.Length; i++) s[s.Length - 1 - i] *= i / (float)b;
        return s;
    }

    /// <summary>Adds a value to a loop, wrapping past its end to its start (tails of the last notes ring into the first).</summary>
    public static void AddLooped(float[] loop, long at, float v) => loop[(int)(((at % loop.Length) + loop.Length) % loop.Length)] += v;
}

/// <summary>A two-pole filter (low, high or band pass) for shaping noise and tones.</summary>
sealed class Biquad
{
    readonly double b0, b1, b2, a1, a2;
    double x1, x2, y1, y2;

    Biquad(double b0, double b1, double b2, double a0, double a1, double a2)
    {
        this.b0 = b0 / a0; this.b1 = b1 / a0; this.b2 = b2 / a0; this.a1 = a1 / a0; this.a2 = a2 / a0;
    }

    public static Biquad LowPass(double hz, double q = 0.7071)
    {
        double w = 2 * Math.PI * hz / Synth.Rate, alpha = Math.Sin(w) / (2 * q), cos = Math.Cos(w);
        return new Biquad((1 - cos) / 2, 1 - cos, (1 - cos) / 2, 1 + alpha, -2 * cos, 1 - alpha);
    }

    public static Biquad HighPass(double hz, double q = 0.7071)
    {
        double w = 2 * Math.PI * hz / Synth.Rate, alpha = Math.Sin(w) / (2 * q), cos = Math.Cos(w);
        return new Biquad((1 + cos) / 2, -(1 + cos), (1 + cos) / 2, 1 + alpha, -2 * cos, 1 - alpha);
    }

    public static Biquad BandPass(double hz, double q)
    {
        double w = 2 * Math.PI * hz / Synth.Rate, alpha = Math.Sin(w) / (2 * q), cos = Math.Cos(w);
        return new Biquad(alpha, 0, -alpha, 1 + alpha, -2 * cos, 1 - alpha);
    }

    public float Step(float x)
    {
        double y = b0 * x + b1 * x1 + b2 * x2 - a1 * y1 - a2 * y2;
        x2 = x1; x1 = x; y2 = y1; y1 = y;
        return (float)y;
    }

    /// <summary>Filters a whole buffer in place.</summary>
    public float[] Run(float[] s)
    {
        for (int i = 0; i < s.Length; i++) s[i] = Step(s[i]);
        return s;
    }

    /// <summary>
    /// Filters a loop in place so it stays seamless: a first pass round the loop settles the
    /// filter, and the second pass, picking up where the first ended, is kept.
    /// </summary>
    public float[] RunLooped(float[] s)
    {
        foreach (float v in s) Step(v);
        return Run(s);
    }
}
