namespace Kerbside.Tools.AssetGen.Sound;

/// <summary>The parking sensors: a short beep, and the steady tone for "almost touching".</summary>
static class SensorSounds
{
    /// <summary>The sensors' pitch: 1760 Hz, a whole number of cycles a second, so the tone loops cleanly.</summary>
    const double Hz = 1760.0;

    /// <summary>One beep: 80 ms of a soft-edged tone with a little of its octave for bite.</summary>
    public static float[] Beep()
    {
        int n = Synth.Samples(0.08);
        var s = new float[n];
        for (int i = 0; i < n; i++)
        {
            double t = i / (double)Synth.Rate;
            double tone = Math.Sin(2 * Math.PI * Hz * t) + 0.18 * Math.Sin(2 * Math.PI * 2 * Hz * t);
            // Quick rise, flat, quick fall: a beep, not a ping.
            double envelope = Math.Min(1.0, Math.Min(t / 0.004, (0.08 - t) / 0.012));
            s[i] = (float)(tone * Math.Max(0.0, envelope));
        }
        return Synth.FadeEnds(Synth.Normalise(s, 0.55f), 0.001, 0.004);
    }

    /// <summary>One second of the same tone without a break, to loop while the car is nearly touching.</summary>
    public static float[] Tone()
    {
        int n = Synth.Rate;
        var s = new float[n];
        for (int i = 0; i < n; i++)
        {
            double t = i / (double)Synth.Rate;
            s[i] = (float)(Math.Sin(2 * Math.PI * Hz * t) + 0.18 * Math.Sin(2 * Math.PI * 2 * Hz * t));
        }
        return Synth.Normalise(s, 0.45f);
    }
}
