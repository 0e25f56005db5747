/*
 * Builds a whole WAV file in memory, a 44-byte header followed by the samples, and writes it in
 * one go. An empty sample array gives a file with the header alone.
 */
using System.Buffers.Binary;

namespace Kerbside.Tools.AssetGen.Output;

/// <summary>Writes mono 16-bit PCM WAV files.</summary>
static class WavFile
{
    /// <summary>
    /// The samples passed to Write must have been made at this rate. SoundSheet repeats the number
    /// as a literal, so a change here has to be made there too.
    /// </summary>
    public const int SampleRate = 44100;

    public static void Write(float[] samples, string path)
    {
        int dataBytes = samples.Length * 2;
        var bytes = new byte[44 + dataBytes];
        var span = bytes.AsSpan();
        "RIFF"u8.CopyTo(span);
        // The RIFF size leaves out the first 8 bytes of the file: one second has 88200 data bytes
        // and stores 88236.
        BinaryPrimitives.WriteInt32LittleEndian(span[4..], 36 + dataBytes);
        "WAVE"u8.CopyTo(span[8..]);
        "fmt "u8.CopyTo(span[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(span[20..], 1);              // PCM
        BinaryPrimitives.WriteInt16LittleEndian(span[22..], 1);              // mono
        BinaryPrimitives.WriteInt32LittleEndian(span[24..], SampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(span[28..], SampleRate * 2); // bytes per second
        BinaryPrimitives.WriteInt16LittleEndian(span[32..], 2);              // bytes per frame
        BinaryPrimitives.WriteInt16LittleEndian(span[34..], 16);
        "data"u8.CopyTo(span[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[40..], dataBytes);
        for (int i = 0; i < samples.Length; i++)
        {
            // Clamping first makes samples that are too loud flatten out instead of wrapping to
            // the opposite sign in the cast. Full scale is ±32767, so -32768 is not written.
            int v = (int)MathF.Round(Math.Clamp(samples[i], -1f, 1f) * 32767f);
            BinaryPrimitives.WriteInt16LittleEndian(span[(44 + i * 2)..], (short)v);
        }
        File.WriteAllBytes(path, bytes);
    }
}
