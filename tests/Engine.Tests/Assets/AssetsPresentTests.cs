/*
 * Parses the manifest table into rows, then compares it with the disk in both directions: from
 * each row to its file, and from each file in the generated folders back to a row. The constructor
 * does the parsing, and xUnit makes a new instance for each test case, so the cases share no
 * state. The manifest is found beside the assets folder, under tools. Adding, resizing or removing
 * an asset therefore means updating the manifest as well.
 */
using System.Buffers.Binary;
using System.Globalization;
using Kerbside.Engine.Platform;

namespace Kerbside.Engine.Tests.Assets;

/// <summary>
/// The shipped assets match the generator's manifest: every listed picture is a readable PNG of
/// its listed size, every listed sound a playable WAV of its listed length, the skin folders hold
/// exactly the five skins in skin order, and nothing unlisted hides in the generated folders.
/// </summary>
public sealed class AssetsPresentTests
{
    /// <summary>
    /// Paths under assets, used to look for unlisted files. The search does not go into subfolders,
    /// so each nested folder needs its own entry.
    /// </summary>
    static readonly string[] GeneratedFolders = ["peddles/Up", "peddles/Down", "peddles/pause", "gui", "hud", "menu", "town", "sounds"];

    readonly string assets;
    readonly List<Row> rows;

    /// <summary>
    /// Size is the cell's raw text: width×height for a picture, seconds followed by " s" for a
    /// sound.
    /// </summary>
    sealed record Row(string Name, string File, string Size);

    public AssetsPresentTests()
    {
        assets = ResourceFolders.FindAssetsRoot() ?? throw new DirectoryNotFoundException("no assets folder above " + AppContext.BaseDirectory);
        string manifest = Path.Combine(Path.GetDirectoryName(assets)!, "tools", "AssetGen", "MANIFEST.md");
        rows = [];
        foreach (var line in File.ReadLines(manifest))
        {
            // Only data rows open with a pipe, a space and a backtick, so headings, the separator
            // and prose are passed over. Splitting on the pipe leaves an empty cell 0 before the
            // first one, which is why the columns start at 1.
            if (!line.StartsWith("| `", StringComparison.Ordinal)) continue;
            var cells = line.Split('|');
            rows.Add(new Row(cells[1].Trim().Trim('`'), cells[2].Trim().Trim('`'), cells[3].Trim()));
        }
    }

    [Fact]
    public void The_manifest_lists_pictures_and_sounds_with_unique_files()
    {
        Assert.True(rows.Count(r => r.File.EndsWith(".png", StringComparison.Ordinal)) >= 90, "too few pictures listed");
        Assert.Equal(11, rows.Count(r => r.File.EndsWith(".wav", StringComparison.Ordinal)));
        Assert.Equal(rows.Count, rows.Select(r => r.File).Distinct(StringComparer.Ordinal).Count());
        // Allows letters, digits, underscores and slashes with a single extension, so a name with
        // a space, a hyphen or a second dot fails.
        Assert.All(rows, r => Assert.Matches("^[a-z0-9_/A-Z]+\\.(png|wav)$", r.File));
    }

    [Fact]
    public void Every_listed_picture_is_a_png_of_its_listed_size()
    {
        foreach (var row in rows.Where(r => r.File.EndsWith(".png", StringComparison.Ordinal)))
        {
            string path = Path.Combine(assets, row.File);
            Assert.True(ImageHeader.TryReadSize(path, out int width, out int height), $"{row.File} is missing or not a readable PNG");
            // Compared as text, with the multiplication sign and no spaces, so the manifest has to
            // write sizes in just this form.
            Assert.Equal(row.Size, $"{width}×{height}");
            // The texture name the game uses is the file's path under assets without its extension.
            Assert.Equal(row.File[..^4], row.Name);
        }
    }

    [Fact]
    public void Every_listed_sound_is_a_mono_16_bit_44100_wav_of_its_listed_length()
    {
        foreach (var row in rows.Where(r => r.File.EndsWith(".wav", StringComparison.Ordinal)))
        {
            string path = Path.Combine(assets, row.File);
            Assert.True(File.Exists(path), $"{row.File} is missing");
            var wav = File.ReadAllBytes(path).AsSpan();
            // The length test comes first and guards the slices here and below, since the fields
            // read lie within the first 44 bytes.
            Assert.True(wav.Length > 44 && wav[..4].SequenceEqual("RIFF"u8) && wav[8..16].SequenceEqual("WAVEfmt "u8), $"{row.File} is not a WAV");
            Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(wav[20..]));       // PCM
            Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(wav[22..]));       // mono
            Assert.Equal(44100, BinaryPrimitives.ReadInt32LittleEndian(wav[24..]));
            Assert.Equal(16, BinaryPrimitives.ReadInt16LittleEndian(wav[34..]));
            // The fixed offsets hold only for the plain layout, a 16-byte format chunk with the
            // data chunk right after it. A file with another chunk between them fails here even if
            // a player would accept it.
            Assert.True(wav[36..40].SequenceEqual("data"u8), $"{row.File} has no data chunk where expected");
            int data = BinaryPrimitives.ReadInt32LittleEndian(wav[40..]);
            // The data must fill the rest of the file, so a truncated file or a trailing chunk is
            // caught.
            Assert.Equal(wav.Length - 44, data);
            double listed = double.Parse(row.Size.Replace(" s", "", StringComparison.Ordinal), CultureInfo.InvariantCulture);
            // Two bytes make one mono sample: 88200 bytes are 44100 samples, or 1.0 s. The margin
            // of 0.006 s is just enough for a length that was rounded to two decimals.
            Assert.InRange(data / 2 / 44100.0, listed - 0.006, listed + 0.006);
            Assert.Equal(row.Name, Path.GetFileNameWithoutExtension(row.File));
        }
    }

    [Theory]
    [InlineData("gui/", "gui/wheel")]
    [InlineData("peddles/Up/", "peddles/Up/up")]
    [InlineData("peddles/Down/", "peddles/Down/down")]
    [InlineData("peddles/pause/", "peddles/pause/brake")]
    public void A_skin_folder_loads_exactly_the_five_skins_in_skin_order(string folder, string prefix)
    {
        // Whole sequences are compared, so a missing skin, an extra picture or a wrong order
        // fails. For gui/ the keys must run from gui/wheel1 to gui/wheel5.
        var textures = new ResourceFolders(assets).LoadTextures(folder);
        Assert.Equal(Enumerable.Range(1, 5).Select(k => prefix + k), textures.Select(t => t.Key));
    }

    [Fact]
    public void The_generated_folders_hold_nothing_the_manifest_does_not_list()
    {
        var listed = rows.Select(r => r.File).ToHashSet(StringComparer.Ordinal);
        foreach (var folder in GeneratedFolders)
            foreach (var file in Directory.EnumerateFiles(Path.Combine(assets, folder)))
            {
                // Windows gives backslashes, while the manifest is written with forward slashes.
                string relative = Path.GetRelativePath(assets, file).Replace('\\', '/');
                Assert.Contains(relative, listed);
            }
    }
}
