using System.IO.Compression;

namespace Kerbside.Tools.Packager;

/// <summary>
/// Zips folders the way unzip tools on every system read them: forward slashes, Unix file modes
/// kept (so the macOS program stays executable), names in ordinal order, one fixed time stamp.
/// </summary>
static class ZipMaker
{
    static readonly DateTimeOffset Stamp = new(2026, 1, 1, 0, 0, 0, TimeSpan.Zero);

    /// <summary>Adds each of <paramref name="entries"/> (files or folders under <paramref name="root"/>) to a new archive.</summary>
    public static void Make(string archive, string root, IEnumerable<string> entries)
    {
        var files = new List<string>();
        foreach (var entry in entries)
        {
            string full = Path.Combine(root, entry);
            if (Directory.Exists(full)) files.AddRange(Directory.EnumerateFiles(full, "*", SearchOption.AllDirectories));
            else if (File.Exists(full)) files.Add(full);
            else throw new FileNotFoundException("nothing to zip at " + full);
        }
        files.Sort(StringComparer.Ordinal);
        File.Delete(archive);
        using var zip = ZipFile.Open(archive, ZipArchiveMode.Create);
        foreach (var file in files)
        {
            string name = Path.GetRelativePath(root, file).Replace('\\', '/');
            var e = zip.CreateEntry(name, CompressionLevel.SmallestSize);
            e.LastWriteTime = Stamp;
            const int regularFile = 0x8000;
            int mode = OperatingSystem.IsWindows() ? 0b110_100_100 : (int)File.GetUnixFileMode(file);
            e.ExternalAttributes = (regularFile | mode) << 16;
            using var to = e.Open();
            using var from = File.OpenRead(file);
            from.CopyTo(to);
        }
    }
}
