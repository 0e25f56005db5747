/*
 * Reads finished WAV files back from disk, so it checks what was really written and must run after
 * the sounds are saved. For each file, Read decodes the samples, Report prints their statistics,
 * and Draw paints the waveform and, with the help of Transform, the spectrogram onto one canvas
 * that PngFile saves. Read and the frequency sums rely on the header size and sample rate that
 * WavFile uses.
 */
using System.Numerics;
using Kerbside.Tools.AssetGen.Drawing;

namespace Kerbside.Tools.AssetGen.Output;

/// <summary>
/// Pictures of the sounds for checking them by eye (waveform over a spectrogram, 20 Hz to 20 kHz
/// on a log scale) and a line of numbers each: peak, loudness, offset and the jump at a loop's seam.
/// </summary>
static class SoundSheet
{
    const int Width = 1000, WaveHeight = 160, SpectrumHeight = 240, Fft = 2048;

    public static void WriteAll(string soundsFolder, string folder)
    {
        Directory.CreateDirectory(folder);
        foreach (var file in Directory.EnumerateFiles(soundsFolder, "*.wav").Order(StringComparer.Ordinal))
        {
            var s = Read(file);
            Report(Path.GetFileNameWithoutExtension(file), s);
            PngFile.Write(Draw(s), Path.Combine(folder, "sound-" + Path.GetFileNameWithoutExtension(file) + ".png"));
        }
    }

    /// <summary>
    /// Needs at least two samples, since it reads both ends and divides by the number of steps
    /// between neighbours.
    /// </summary>
    static void Report(string name, float[] s)
    {
        double sum = 0, sq = 0, step = 0;
        float peak = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            sum += s[i];
            sq += s[i] * s[i];
            peak = MathF.Max(peak, MathF.Abs(s[i]));
            if (i > 0) step += MathF.Abs(s[i] - s[i - 1]);
        }
        // Ten times the logarithm of the mean square equals twenty times that of the RMS: a steady
        // 0.5 gives 0.25, or -6.0 dB. The small term keeps silence at -120 dB instead of minus
        // infinity.
        double rmsDb = 10 * Math.Log10(sq / s.Length + 1e-12);
        double meanStep = step / (s.Length - 1);
        // A loop plays s[0] straight after s[^1], so a jump much larger than the mean step points
        // to an audible click there.
        double seam = MathF.Abs(s[0] - s[^1]);
        Console.WriteLine($"{name,-12} {s.Length / 44100.0,6:0.000} s  peak {peak:0.00}  rms {rmsDb:0.0} dB  offset {sum / s.Length:0.0000}  seam jump {seam:0.0000} (mean step {meanStep:0.0000})");
    }

    static float[] Read(string file)
    {
        var bytes = File.ReadAllBytes(file);
        // Skips a fixed 44-byte header without parsing it, so this fits files laid out as
        // WavFile.Write does, not WAV files in general.
        var s = new float[(bytes.Length - 44) / 2];
        for (int i = 0; i < s.Length; i++) s[i] = BitConverter.ToInt16(bytes, 44 + i * 2) / 32768f;
        return s;
    }

    static Canvas Draw(float[] s)
    {
        var c = new Canvas(Width, WaveHeight + SpectrumHeight);
        c.Modify((_, _, _) => Rgba.Hex(0x10141C));
        for (int x = 0; x < Width; x++)
        {
            // Each column covers its share of the clip, 882 samples for a 20 s sound, and at least
            // one sample for very short clips. The product is taken as long because 1000 times the
            // length overflows an int from about 48 s upward.
            int from = (int)((long)x * s.Length / Width), to = Math.Max(from + 1, (int)((long)(x + 1) * s.Length / Width));
            // Starting both at 0 makes every bar touch the centre line, even where the samples all
            // lie on one side of it.
            float lo = 0f, hi = 0f;
            for (int i = from; i < to && i < s.Length; i++) { lo = MathF.Min(lo, s[i]); hi = MathF.Max(hi, s[i]); }
            int y0 = (int)(WaveHeight / 2 - hi * WaveHeight / 2), y1 = (int)(WaveHeight / 2 - lo * WaveHeight / 2);
            for (int y = Math.Max(0, y0); y <= Math.Min(WaveHeight - 1, y1); y++) c.Set(x, y, Rgba.Hex(0x6FD3FF));
        }
        var window = new float[Fft];
        // A Hann window fades both ends of the slice to 0, so its cut edges do not spread false
        // energy over the spectrum.
        for (int i = 0; i < Fft; i++) window[i] = 0.5f - 0.5f * MathF.Cos(2 * MathF.PI * i / (Fft - 1));
        var bins = new Complex[Fft];
        for (int x = 0; x < Width; x++)
        {
            int centre = (int)((long)x * s.Length / Width);
            for (int i = 0; i < Fft; i++)
            {
                int k = centre - Fft / 2 + i;
                // The slice is centred on the column, so near the ends of the clip it reaches
                // outside and is filled up with silence.
                bins[i] = k >= 0 && k < s.Length ? s[k] * window[i] : 0;
            }
            Transform(bins);
            for (int y = 0; y < SpectrumHeight; y++)
            {
                // The top row is 20 kHz and each row down divides by the same factor; row 120 is
                // 20 × √1000 = 632 Hz.
                double hz = 20 * Math.Pow(1000, 1 - y / (double)SpectrumHeight);
                // Bins are about 21.5 Hz wide, so 632 Hz lands in bin 29 and several of the lowest
                // rows share a bin. The lower limit of 1 keeps out bin 0, the constant offset.
                int bin = Math.Clamp((int)(hz * Fft / 44100), 1, Fft / 2 - 1);
                // A full-scale sine under this window peaks at about Fft / 4, so it reads as 0 dB.
                double db = 20 * Math.Log10(bins[bin].Magnitude / (Fft / 4) + 1e-9);
                // Maps -90 dB to 0 and 0 dB to 1; the blend towards white starts above 0.8, which
                // is -18 dB.
                float t = (float)Math.Clamp((db + 90) / 90, 0, 1);
                c.Set(x, WaveHeight + y, Rgba.Hex(0x10141C).Lerp(Rgba.Hex(0xFFB13B), t).Lerp(Rgba.White, MathF.Max(0, t - 0.8f) * 4));
            }
        }
        return c;
    }

    /// <summary>In-place radix-2 FFT.</summary>
    static void Transform(Complex[] a)
    {
        // The length must be a power of two, because the passes below halve and double it exactly.
        int n = a.Length;
        // Puts the elements into bit-reversed order, with j counting in reversed bits; for n = 8,
        // 1 swaps with 4 and 3 with 6. Testing i < j swaps each pair once instead of swapping it
        // back.
        for (int i = 1, j = 0; i < n; i++)
        {
            int bit = n >> 1;
            for (; (j & bit) != 0; bit >>= 1) j ^= bit;
            j ^= bit;
            if (i < j) (a[i], a[j]) = (a[j], a[i]);
        }
        // Joins neighbouring transforms of half the length into ones of length len, until a single
        // one spans the array with its bins in natural order.
        for (int len = 2; len <= n; len <<= 1)
        {
            var w = Complex.FromPolarCoordinates(1, -2 * Math.PI / len);
            for (int i = 0; i < n; i += len)
            {
                Complex wk = 1;
                for (int k = 0; k < len / 2; k++)
                {
                    var u = a[i + k];
                    var v = a[i + k + len / 2] * wk;
                    a[i + k] = u + v;
                    a[i + k + len / 2] = u - v;
                    wk *= w;
                }
            }
        }
    }
}
