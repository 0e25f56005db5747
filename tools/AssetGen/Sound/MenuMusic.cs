/*
 * Renders the menu tune into one sample array that can be repeated end to end. Loop walks the bars
 * and adds melody, bass, chords and drums into four separate buffers through Note, Kick, Snare and
 * Hat, all of which place their samples with Synth.AddLooped. Once every bar is in, the three
 * pitched buffers are filtered, the lead gets its echo, and the four are summed and normalised.
 * Filters and echo treat the buffer as a circle too, so they must come after the last note, whose
 * tail may land in the first bar.
 */
using Kerbside.Tools.AssetGen.Drawing;

namespace Kerbside.Tools.AssetGen.Sound;

/// <summary>
/// The menu tune: twelve bars at 144 beats a minute (exactly 20 s), a bright pulse-wave melody
/// over a bouncing triangle bass, off-beat chord chips and soft drums. Notes that ring past the
/// end are wrapped onto the start, so the loop has no seam.
/// </summary>
static class MenuMusic
{
    /// <summary>
    /// The tempo should divide Synth.Rate * 60 evenly. The integer division drops any fraction: 130
    /// would give 20353 instead of 20353.8, and the tune would run slightly fast.
    /// </summary>
    const int Bpm = 144;
    const int SamplesPerBeat = Synth.Rate * 60 / Bpm;   // 18375, a whole number, so bars land on samples
    /// <summary>
    /// Chords and Melody are both indexed by bar, so each needs an entry for every bar counted
    /// here.
    /// </summary>
    const int Bars = 12;

    // One chord per bar (root as a MIDI note in the bass octave, and its three chord tones).
    static readonly (int Root, int[] Tones)[] Chords =
    [
        (48, [60, 64, 67]), (43, [59, 62, 67]), (45, [60, 64, 69]), (41, [60, 65, 69]),   // C G Am F
        (48, [60, 64, 67]), (43, [59, 62, 67]), (41, [60, 65, 69]), (43, [59, 62, 67]),   // C G F G
        (45, [60, 64, 69]), (40, [59, 64, 67]), (41, [60, 65, 69]), (43, [59, 62, 65]),   // Am Em F G7
    ];

    // The melody, bar by bar: note names with lengths in sixteenths ("-" is a rest).
    static readonly string[] Melody =
    [
        "E5:4 G5:2 C6:2 B5:2 G5:2 E5:4",
        "D5:4 G5:2 B5:2 A5:2 G5:2 D5:4",
        "C5:2 E5:2 A5:4 G5:2 E5:2 C5:2 E5:2",
        "F5:4 A5:2 G5:2 F5:2 E5:2 C5:4",
        "E5:2 G5:2 C6:4 D6:2 C6:2 G5:4",
        "B5:2 D6:2 G6:4 F6:2 D6:2 B5:4",
        "A5:4 C6:2 A5:2 G5:2 F5:2 A5:4",
        "G5:6 -:2 D5:2 G5:2 B5:4",
        "A5:4 C6:4 E6:4 C6:4",
        "B5:4 G5:4 E5:4 G5:4",
        "A5:2 G5:2 F5:2 A5:2 C6:4 A5:4",
        "B5:4 A5:2 B5:2 D6:4 -:4",
    ];

    public static float[] Loop()
    {
        // 18375 × 4 × 12 = 882000 samples.
        int n = SamplesPerBeat * 4 * Bars;
        // Each part has its own buffer because each gets a different filter; the drums go into the
        // mix unfiltered.
        var lead = new float[n];
        var chips = new float[n];
        var bass = new float[n];
        var drums = new float[n];
        var rng = new Rng(300);

        for (int bar = 0; bar < Bars; bar++)
        {
            long barStart = (long)bar * SamplesPerBeat * 4;
            int step = 0;
            foreach (var token in Melody[bar].Split(' '))
            {
                var parts = token.Split(':');
                int length = int.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture);
                if (parts[0] != "-")
                    Note(lead, barStart + Sixteenth(step), Sixteenth(length) * 0.92, Midi(parts[0]), Voice.Lead, 0.24f);
                // Rests advance the position as well, so the sum at the end of the bar covers its
                // full length.
                step += length;
            }
            // Each bar starts from its own barStart, so a wrong sum would not shift the later
            // bars; it would leave a hole or run into the next bar. The check turns such a slip in
            // the table into an error.
            if (step != 16) throw new InvalidOperationException($"melody bar {bar + 1} lasts {step} sixteenths, not 16");
            var (root, tones) = Chords[bar];
            // Semitones above the root, one for each eighth: root, octave, fifth, octave. A root
            // of 48 plays 48, 60, 55, 60, twice in a bar.
            int[] bassLine = [0, 12, 7, 12, 0, 12, 7, 12];
            for (int e = 0; e < 8; e++)
                Note(bass, barStart + Sixteenth(e * 2), Sixteenth(2) * 0.8, root + bassLine[e], Voice.Bass, e % 2 == 0 ? 0.34f : 0.26f);
            // Odd eighths are the off-beats, so the chords fall between the beats at sixteenths 2,
            // 6, 10 and 14.
            for (int e = 1; e < 8; e += 2)
                foreach (int tone in tones)
                    Note(chips, barStart + Sixteenth(e * 2), Sixteenth(1) * 0.9, tone, Voice.Chip, 0.045f);
            for (int beat = 0; beat < 4; beat++)
            {
                long at = barStart + (long)beat * SamplesPerBeat;
                // Kick on the first and third beat, snare on the second and fourth, with a hat on
                // each beat and a louder one halfway to the next.
                if (beat % 2 == 0) Kick(drums, at, 0.5f);
                else Snare(drums, at, 0.2f, rng);
                Hat(drums, at + SamplesPerBeat / 2, 0.05f, rng);
                Hat(drums, at, 0.035f, rng);
            }
            // Four snares on the last four sixteenths, growing from 0.08 to 0.17, lead back into
            // the first bar. They come on top of the normal snare on the fourth beat.
            if (bar == Bars - 1)
                for (int k = 0; k < 4; k++) Snare(drums, barStart + Sixteenth(12 + k), 0.08f + 0.03f * k, rng);   // turnaround fill
        }

        Biquad.LowPass(5000).RunLooped(lead);
        // The echo follows the low-pass, so the repeats are softened as well. Three sixteenths are
        // 13781 samples, about 0.31 s.
        Echo(lead, Sixteenth(3), 0.28f);
        Biquad.LowPass(3500).RunLooped(chips);
        Biquad.LowPass(1200).RunLooped(bass);
        var mix = new float[n];
        for (int i = 0; i < n; i++) mix[i] = lead[i] + chips[i] + bass[i] + drums[i];
        return Synth.Normalise(mix, 0.8f);
    }

    enum Voice { Lead, Chip, Bass }

    /// <summary>
    /// Multiplying before dividing keeps the rounding from adding up: one sixteenth is 4593
    /// samples, but four are exactly 18375, not 4 × 4593 = 18372.
    /// </summary>
    static long Sixteenth(int steps) => (long)steps * SamplesPerBeat / 4;

    /// <summary>
    /// Adds one note to the buffer; lengthSamples is how long it is held, before the release.
    /// Positions may run past the end of the loop and rely on AddLooped to wrap them.
    /// </summary>
    static void Note(float[] loop, long start, double lengthSamples, int midi, Voice voice, float amp)
    {
        // dt is the share of a cycle that passes in one sample, and phase counts in cycles, not
        // radians.
        double hz = Synth.NoteHz(midi), dt = hz / Synth.Rate;
        double length = lengthSamples / Synth.Rate;
        double release = voice == Voice.Bass ? 0.03 : 0.06;
        // Six release times are added so the tail can fade before it is cut. A lead note of four
        // sixteenths is held for 16905 samples and gets 15876 more.
        int total = (int)(lengthSamples + release * 6 * Synth.Rate);
        double phase = 0;
        for (int i = 0; i < total; i++)
        {
            double t = i / (double)Synth.Rate;
            // Only the lead wavers, by 0.4 percent either way 5.5 times a second, and the effect
            // eases in over the first 0.15 s so that short notes stay steady.
            double vibrato = voice == Voice.Lead ? 1 + 0.004 * Math.Sin(2 * Math.PI * 5.5 * t) * Math.Min(1.0, t / 0.15) : 1;
            phase += dt * vibrato;
            float wave = voice switch
            {
                Voice.Lead => 0.7f * Synth.Pulse(phase, dt, 0.25) + 0.3f * Synth.Triangle(phase),
                Voice.Chip => Synth.Pulse(phase, dt, 0.125),
                _ => Synth.Triangle(phase),
            };
            float env = voice == Voice.Bass
                ? Synth.Adsr(t, 0.004, 0.08, 0.7, release, length)
                : Synth.Adsr(t, 0.005, 0.12, 0.65, release, length);
            Synth.AddLooped(loop, start + i, wave * env * amp);
        }
    }

    static void Kick(float[] loop, long start, float amp)
    {
        double phase = 0;
        for (int i = 0; i < Synth.Samples(0.22); i++)
        {
            double t = i / (double)Synth.Rate;
            // The pitch drops from 155 Hz towards 45 Hz and is at about 85 Hz after 30 ms. Adding
            // up the phase step by step keeps the wave continuous while its frequency changes.
            phase += (45 + 110 * Math.Exp(-t / 0.03)) / Synth.Rate;
            Synth.AddLooped(loop, start + i, Synth.Sine(phase) * Synth.Strike(t, 0.002, 0.07) * amp);
        }
    }

    static void Snare(float[] loop, long start, float amp, Rng rng)
    {
        // Filters carry state from sample to sample, so each hit makes its own and starts without
        // the ringing of the one before.
        var band = Biquad.BandPass(2200, 0.7);
        for (int i = 0; i < Synth.Samples(0.18); i++)
        {
            double t = i / (double)Synth.Rate;
            double tone = Math.Sin(2 * Math.PI * 190 * t) * Synth.Strike(t, 0.001, 0.03) * 0.5;
            double noise = band.Step(rng.Signed()) * Synth.Strike(t, 0.001, 0.05) * 1.4;
            Synth.AddLooped(loop, start + i, (float)((tone + noise) * amp));
        }
    }

    static void Hat(float[] loop, long start, float amp, Rng rng)
    {
        var high = Biquad.HighPass(7500);
        for (int i = 0; i < Synth.Samples(0.06); i++)
        {
            double t = i / (double)Synth.Rate;
            Synth.AddLooped(loop, start + i, (float)(high.Step(rng.Signed()) * Synth.Strike(t, 0.0005, 0.012) * amp));
        }
    }

    /// <summary>A soft echo that wraps round the loop (three passes settle the feedback).</summary>
    static void Echo(float[] s, long delay, float feedback)
    {
        var dry = (float[])s.Clone();
        var wet = new float[s.Length];
        for (int pass = 0; pass < 3; pass++)
            for (int i = 0; i < s.Length; i++)
            {
                // The remainder of a negative number is negative in C#, hence the second one: at i
                // = 0 with a delay of 13781, the source is sample 868219, near the end of the
                // loop.
                int from = (int)(((i - delay) % s.Length + s.Length) % s.Length);
                // Reading wet as well as dry makes echoes of echoes, each 0.28 times the last. In
                // the first pass the end of wet is still empty when the start reads it, so later
                // passes carry the tail round. Each pass overwrites wet, so the echoes do not pile
                // up.
                wet[i] = (dry[from] + wet[from]) * feedback;
            }
        for (int i = 0; i < s.Length; i++) s[i] = dry[i] + wet[i];
    }

    /// <summary>"C5" is MIDI 72, "A4" is 69; sharps as "F#5".</summary>
    static int Midi(string name)
    {
        // Semitones above C, indexed from the letter A. Octave numbers change at C, so A4 is 12 ×
        // 5 + 9 = 69 and F#5 is 12 × 6 + 5 + 1 = 78. Names need a capital from A to G and a
        // single-digit octave; flats are not understood.
        int[] offsets = [9, 11, 0, 2, 4, 5, 7];   // A B C D E F G
        int note = offsets[name[0] - 'A'];
        int i = 1;
        if (name[i] == '#') { note++; i++; }
        int octave = name[i] - '0';
        return 12 * (octave + 1) + note;
    }
}
