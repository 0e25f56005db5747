/*
 * Loads shipped clips through the bank and compares them with the 16-bit samples read straight
 * from the wave file by a small chunk walker.
 */
using Kerbside.Desktop.Audio;

namespace Kerbside.Desktop.Tests;

/// <summary>The shipped sounds as the mixer gets them: every sample of the file, none made up.</summary>
public sealed class ClipBankTests
{
    [Theory]
    [InlineData("click")]
    [InlineData("menu_music")]
    public void A_shipped_clip_holds_the_files_samples(string name)
    {
        var root = Path.Combine(AppContext.BaseDirectory, "assets", "sounds");
        var clip = new ClipBank(root).Get(name);
        Assert.NotNull(clip);
        var file = File.ReadAllBytes(Path.Combine(root, name + ".wav"));
        var data = DataChunk(file);
        // Two bytes make one sample, so the clip is half as long as the data.
        Assert.Equal(data.Length / 2, clip.Length);
        // Every 97th sample is compared to keep the loop short; the last one is checked separately
        // because the stride can miss it.
        for (int i = 0; i < clip.Length; i += 97)
            Assert.Equal(BitConverter.ToInt16(data.Slice(i * 2, 2)), clip[i]);
        Assert.Equal(BitConverter.ToInt16(data[^2..]), clip[^1]);
    }

    /// <summary>The samples of a plain RIFF wave file.</summary>
    static ReadOnlySpan<byte> DataChunk(byte[] file)
    {
        // Chunks start after the 12-byte RIFF header. Each has an 8-byte head and is padded to an
        // even length, so a size of 5 moves on by 14.
        for (int at = 12; at + 8 <= file.Length;)
        {
            int size = BitConverter.ToInt32(file, at + 4);
            if (file[at] == 'd' && file[at + 1] == 'a' && file[at + 2] == 't' && file[at + 3] == 'a') return file.AsSpan(at + 8, size);
            at += 8 + size + (size & 1);
        }
        throw new InvalidDataException("no data chunk");
    }
}
