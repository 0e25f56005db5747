using Kerbside.Tools.AssetGen.Drawing;

namespace Kerbside.Tools.AssetGen.Sound;

/// <summary>The game's short sounds and its two ambient loops.</summary>
static class SoundEffects
{
    /// <summary>
    /// One second of a small engine at idle: a 40 Hz buzz with a gentle lope and a breath of
    /// exhaust noise. Every part repeats a whole number of times per second, so the loop is
    /// seamless and the game can raise its pitch with speed.
    /// </summary>
    public static float[] EngineLoop()
    {
        int n = Synth.Rate;
        var s = new float[n];
        var rng = new Rng(200);
        var phases = new double[28];
        for (int k = 0; k < phases.Length; k++) phases[k] = rng.Float();
        for (int i = 0; i < n; i++)
        {
            double t = i / (double)Synth.Rate;
            double v = 0;
            for (int k = 1; k <= phases.Length; k++)
            {
                double hz = 40.0 * k;
                // Harmonics fall away but a low resonance near 160 Hz gives the body of the sound.
                double amp = 1.0 / Math.Pow(k, 0.9) * (1.0 + 1.6 * Math.Exp(-Math.Pow((hz - 160.0) / 90.0, 2)));
                v += amp * Math.Sin(2 * Math.PI * (hz * t + phases[k - 1]));
            }
            double lope = 1.0 + 0.22 * Math.Sin(2 * Math.PI * 20.0 * t) + 0.08 * Math.Sin(2 * Math.PI * 10.0 * t + 1.0);
            s[i] = (float)(v * lope);
        }
        // Exhaust breath: noise pulsing with each firing.
        var noise = new float[n];
        for (int i = 0; i < n; i++) noise[i] = rng.Signed();
        Biquad.LowPass(420).RunLooped(noise);
        for (int i = 0; i < n; i++)
        {
            double t = i / (double)Synth.Rate;
            double pulse = Math.Pow(0.5 + 0.5 * Math.Sin(2 * Math.PI * 40.0 * t), 3);
            s[i] += (float)(noise[i] * 3.0 * pulse);
        }
        Biquad.LowPass(1800).RunLooped(s);
        return Synth.Normalise(s, 0.8f);
    }

    /// <summary>A knock into something: a low thump, a short crunch and a dull metal clank.</summary>
    public static float[] Hit()
    {
        int n = Synth.Samples(0.6);
        var s = new float[n];
        var rng = new Rng(210);
        double phase = 0;
        var crunch = Biquad.BandPass(1400, 0.8);
        var crackle = Biquad.BandPass(3200, 2.0);
        var cracks = new int[12];
        for (int k = 0; k < cracks.Length; k++) cracks[k] = Synth.Samples(rng.Range(0f, 0.14f));
        for (int i = 0; i < n; i++)
        {
            double t = i / (double)Synth.Rate;
            double hz = 40 + 75 * Math.Exp(-t / 0.05);
            phase += hz / Synth.Rate;
            double thump = Synth.Sine(phase) * Synth.Strike(t, 0.002, 0.11);
            double grit = crunch.Step(rng.Signed()) * Synth.Strike(t, 0.001, 0.07) * 3.2;
            float pop = 0f;
            foreach (int at in cracks)
                if (i >= at && i < at + 400) pop += rng.Signed() * MathF.Exp(-(i - at) / 60f);
            double clank = (Math.Sin(2 * Math.PI * 523 * t) + 0.6 * Math.Sin(2 * Math.PI * 1187 * t)) * Synth.Strike(t, 0.001, 0.09) * 0.18;
            s[i] = (float)(thump + grit + crackle.Step(pop) * 0.8 + clank);
        }
        return Synth.FadeEnds(Synth.Normalise(s, 0.9f));
    }

    /// <summary>The bay's welcome: two bell notes going up a fourth.</summary>
    public static float[] BayChime()
    {
        int n = Synth.Samples(1.5);
        var s = new float[n];
        Bell(s, 0.0, Synth.NoteHz(79), 0.55, 0.8f);     // G5
        Bell(s, 0.2, Synth.NoteHz(84), 0.8, 1.0f);      // C6
        return Synth.FadeEnds(Synth.Normalise(s, 0.8f));
    }

    /// <summary>A soft, short pop for menu and HUD buttons.</summary>
    public static float[] Click()
    {
        int n = Synth.Samples(0.07);
        var s = new float[n];
        double phase = 0;
        var tap = Biquad.HighPass(2500);
        var rng = new Rng(220);
        for (int i = 0; i < n; i++)
        {
            double t = i / (double)Synth.Rate;
            phase += (700 + 700 * Math.Min(1.0, t / 0.03)) / Synth.Rate;
            double tone = Synth.Sine(phase) * Synth.Strike(t, 0.001, 0.012);
            double noise = tap.Step(rng.Signed()) * Synth.Strike(t, 0.0005, 0.002) * 0.5;
            s[i] = (float)(tone + noise);
        }
        return Synth.FadeEnds(Synth.Normalise(s, 0.7f), 0.0005, 0.01);
    }

    /// <summary>A heart is lost: a soft two-step fall, a little sad but not harsh.</summary>
    public static float[] HeartLost()
    {
        int n = Synth.Samples(0.6);
        var s = new float[n];
        var tone = Biquad.LowPass(2200);
        double phase = 0;
        for (int i = 0; i < n; i++)
        {
            double t = i / (double)Synth.Rate;
            double midi = t < 0.14 ? 74 : 69 - 2.0 * Math.Max(0.0, (t - 0.3) / 0.3);   // D5, then A4 sagging
            double hz = Synth.NoteHz(0) * Math.Pow(2, midi / 12.0) * (1 + 0.006 * Math.Sin(2 * Math.PI * 6 * t));
            phase += hz / Synth.Rate;
            double env = t < 0.14 ? Synth.Adsr(t, 0.005, 0.08, 0.6, 0.02, 0.12) : Synth.Adsr(t - 0.14, 0.005, 0.15, 0.5, 0.08, 0.3);
            double v = 0.6 * Synth.Pulse(phase, hz / Synth.Rate, 0.5) + 0.4 * Synth.Triangle(phase);
            s[i] = tone.Step((float)(v * env));
        }
        return Synth.FadeEnds(Synth.Normalise(s, 0.7f));
    }

    /// <summary>A star is awarded: a quick sparkling run up C E G C with a shimmer on top.</summary>
    public static float[] StarAwarded()
    {
        int n = Synth.Samples(1.0);
        var s = new float[n];
        int[] notes = [84, 88, 91, 96];
        for (int k = 0; k < notes.Length; k++) Bell(s, k * 0.07, Synth.NoteHz(notes[k]), 0.35 + k * 0.08, 0.6f + k * 0.1f);
        var rng = new Rng(230);
        for (int k = 0; k < 10; k++) Bell(s, 0.2 + rng.Range(0f, 0.45f), rng.Range(3500f, 6000f), 0.06, 0.12f);
        return Synth.FadeEnds(Synth.Normalise(s, 0.75f));
    }

    /// <summary>A countdown tick: a dry wood-block knock.</summary>
    public static float[] Tick()
    {
        int n = Synth.Samples(0.09);
        var s = new float[n];
        var body = Biquad.BandPass(1050, 6);
        var rng = new Rng(240);
        for (int i = 0; i < n; i++)
        {
            double t = i / (double)Synth.Rate;
            double knock = Math.Sin(2 * Math.PI * 1050 * t) * Synth.Strike(t, 0.0005, 0.018);
            double wood = body.Step(rng.Signed()) * Synth.Strike(t, 0.0005, 0.01) * 2.5;
            s[i] = (float)(knock + wood);
        }
        return Synth.FadeEnds(Synth.Normalise(s, 0.75f), 0.0005, 0.01);
    }

    /// <summary>
    /// Four seconds of steady rain: soft filtered hiss that swells a little, with drops pattering
    /// on top. Everything wraps round the loop's end, so it repeats without a seam.
    /// </summary>
    public static float[] RainLoop()
    {
        const double seconds = 4.0;
        int n = Synth.Samples(seconds);
        var s = new float[n];
        var rng = new Rng(250);
        for (int i = 0; i < n; i++) s[i] = rng.Signed();
        Biquad.HighPass(500).RunLooped(s);
        Biquad.LowPass(5500).RunLooped(s);
        Biquad.LowPass(9000).RunLooped(s);
        for (int i = 0; i < n; i++)
        {
            double t = i / (double)Synth.Rate;
            // Swells that fit the loop a whole number of times.
            s[i] *= (float)(0.75 + 0.15 * Math.Sin(2 * Math.PI * t / seconds * 2) + 0.1 * Math.Sin(2 * Math.PI * t / seconds * 3 + 1.3));
        }
        for (int k = 0; k < 520; k++)
        {
            long at = Synth.Samples(rng.Range(0f, (float)seconds));
            double hz = rng.Float() < 0.8f ? rng.Range(2200f, 5200f) : rng.Range(600f, 1200f);
            float amp = rng.Range(0.1f, 0.45f) * (hz < 1500 ? 1.4f : 1f);
            double tau = hz < 1500 ? 0.012 : 0.004;
            int len = Synth.Samples(tau * 6);
            for (int i = 0; i < len; i++)
            {
                double t = i / (double)Synth.Rate;
                double glide = hz * (1 + 0.5 * Math.Exp(-t / tau));
                Synth.AddLooped(s, at + i, (float)(Math.Sin(2 * Math.PI * glide * t) * Math.Exp(-t / tau) * amp));
            }
        }
        return Synth.Normalise(s, 0.6f);
    }

    /// <summary>Adds a bell-like note: a few partials, the upper ones dying sooner.</summary>
    public static void Bell(float[] s, double start, double hz, double decay, float amp)
    {
        int from = Synth.Samples(start);
        double[] ratio = [1.0, 2.0, 3.01, 4.2];
        double[] level = [1.0, 0.45, 0.2, 0.12];
        for (int i = from; i < s.Length; i++)
        {
            double t = (i - from) / (double)Synth.Rate;
            double v = 0;
            for (int p = 0; p < ratio.Length; p++)
                v += level[p] * Math.Sin(2 * Math.PI * hz * ratio[p] * t) * Synth.Strike(t, 0.003, decay / (1 + p * 0.8));
            s[i] += (float)(v * amp);
        }
    }
}
