using System.Globalization;
using Kerbside.Tools.AssetGen.Drawing;

namespace Kerbside.Tools.AssetGen.Output;

/// <summary>
/// Writes each finished picture and sound under the assets folder and remembers what it is
/// for, so the manifest lists exactly what was written.
/// </summary>
sealed class AssetCatalogue(string assetsRoot, bool keepPictures)
{
    readonly List<Section> sections = [];

    public sealed record Entry(string Name, string File, string Size, string Extra, string Purpose, Canvas? Picture);

    public sealed record Section(string Title, string Note, bool Sounds, List<Entry> Entries);

    public IReadOnlyList<Section> Sections => sections;

    public int PictureCount { get; private set; }
    public int SoundCount { get; private set; }

    /// <summary>Starts a manifest section; the entries that follow belong to it.</summary>
    public void BeginSection(string title, string note, bool sounds = false) => sections.Add(new Section(title, note, sounds, []));

    /// <summary>Writes assets/{name}.png. <paramref name="slice"/> is the nine-slice border in pixels, 0 for none.</summary>
    public void Picture(string name, Canvas canvas, string purpose, int slice = 0)
    {
        string file = name + ".png";
        string path = FullPath(file);
        PngFile.Write(canvas, path);
        PictureCount++;
        string size = $"{canvas.Width}×{canvas.Height}";
        Current.Entries.Add(new Entry(name, file, size, slice > 0 ? slice.ToString(CultureInfo.InvariantCulture) : "", purpose, keepPictures ? canvas : null));
    }

    /// <summary>Writes assets/sounds/{clip}.wav; the clip name is what an audio source plays.</summary>
    public void Sound(string clip, float[] samples, bool loop, string purpose)
    {
        string file = "sounds/" + clip + ".wav";
        WavFile.Write(samples, FullPath(file));
        SoundCount++;
        string length = (samples.Length / (double)WavFile.SampleRate).ToString("0.00", CultureInfo.InvariantCulture) + " s";
        Current.Entries.Add(new Entry(clip, file, length, loop ? "loop" : "once", purpose, null));
    }

    Section Current => sections.Count > 0 ? sections[^1] : throw new InvalidOperationException("no section begun");

    string FullPath(string file)
    {
        string path = Path.Combine(assetsRoot, file.Replace('/', Path.DirectorySeparatorChar));
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        return path;
    }
}
