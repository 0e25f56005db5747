using System.Globalization;
using Kerbside.Tools.AssetGen.Drawing;

namespace Kerbside.Tools.AssetGen.Output;

/// <summary>
/// Collects what to make, makes it all in parallel, then writes each picture and sound under the
/// assets folder in order and remembers what it is for, so the manifest lists exactly what was written.
/// </summary>
sealed class AssetCatalogue(string assetsRoot, bool keepPictures)
{
    readonly List<Section> sections = [];
    readonly List<Job> jobs = [];

    sealed record Job(Section Section, int Index, Func<Canvas>? Draw, Func<float[]>? Synthesise, bool Loop, int Slice);

    public sealed record Entry(string Name, string File, string Size, string Extra, string Purpose, Canvas? Picture, bool Tiles = false);

    public sealed record Section(string Title, string Note, bool Sounds, List<Entry> Entries);

    public IReadOnlyList<Section> Sections => sections;

    public int PictureCount { get; private set; }
    public int SoundCount { get; private set; }

    /// <summary>Starts a manifest section; the entries that follow belong to it.</summary>
    public void BeginSection(string title, string note, bool sounds = false) => sections.Add(new Section(title, note, sounds, []));

    /// <summary>
    /// Adds assets/{name}.png. <paramref name="slice"/> is the nine-slice border in pixels, 0 for none;
    /// <paramref name="tiles"/> marks a texture that repeats without a seam.
    /// </summary>
    public void Picture(string name, Func<Canvas> draw, string purpose, int slice = 0, bool tiles = false)
    {
        Current.Entries.Add(new Entry(name, name + ".png", "", slice > 0 ? slice.ToString(CultureInfo.InvariantCulture) : "", purpose, null, tiles));
        jobs.Add(new Job(Current, Current.Entries.Count - 1, draw, null, false, slice));
    }

    /// <summary>Adds assets/sounds/{clip}.wav; the clip name is what an audio source plays.</summary>
    public void Sound(string clip, Func<float[]> synthesise, bool loop, string purpose)
    {
        Current.Entries.Add(new Entry(clip, "sounds/" + clip + ".wav", "", loop ? "loop" : "once", purpose, null));
        jobs.Add(new Job(Current, Current.Entries.Count - 1, null, synthesise, loop, 0));
    }

    /// <summary>Makes everything added (in parallel) and writes the files.</summary>
    public void MakeAll()
    {
        var pictures = new Canvas?[jobs.Count];
        var sounds = new float[]?[jobs.Count];
        Parallel.For(0, jobs.Count, i =>
        {
            if (jobs[i].Draw != null) pictures[i] = jobs[i].Draw!();
            else sounds[i] = jobs[i].Synthesise!();
        });
        for (int i = 0; i < jobs.Count; i++)
        {
            var job = jobs[i];
            var entry = job.Section.Entries[job.Index];
            string path = FullPath(entry.File);
            string size;
            if (pictures[i] is { } canvas)
            {
                PngFile.Write(canvas, path);
                PictureCount++;
                size = $"{canvas.Width}×{canvas.Height}";
            }
            else
            {
                var samples = sounds[i]!;
                WavFile.Write(samples, path);
                SoundCount++;
                size = (samples.Length / (double)WavFile.SampleRate).ToString("0.00", CultureInfo.InvariantCulture) + " s";
            }
            job.Section.Entries[job.Index] = entry with { Size = size, Picture = keepPictures ? pictures[i] : null };
        }
    }

    Section Current => sections.Count > 0 ? sections[^1] : throw new InvalidOperationException("no section begun");

    string FullPath(string file)
    {
        string path = Path.Combine(assetsRoot, file.Replace('/', Path.DirectorySeparatorChar));
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        return path;
    }
}
