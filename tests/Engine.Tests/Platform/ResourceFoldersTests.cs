/*
 * Checks how texture folders are found, read and confined to the assets root, and how image sizes
 * are read from file headers. The constructor writes a small tree of real, broken and foreign
 * files into a temporary folder and opens ResourceFolders on its assets subfolder. Most tests then
 * load a folder and compare the textures and the captured warnings. The tests for locating the
 * root and for parsing headers call static methods instead.
 */
using Kerbside.Engine.Core;
using Kerbside.Engine.Platform;

namespace Kerbside.Engine.Tests.Platform;

public sealed class ResourceFoldersTests : IDisposable
{
    readonly TempFolder root = new();
    readonly LogCapture log = new();
    readonly ResourceFolders resources;

    public ResourceFoldersTests()
    {
        string assets = Path.Combine(root.Path, "assets");
        Put(assets, "gui/wheel2.png", TestImages.Png(30, 40));
        Put(assets, "gui/wheel10.png", TestImages.Png(100, 10));
        Put(assets, "gui/wheel1.png", TestImages.Png(256, 128));
        Put(assets, "gui/Wheel3.jpg", TestImages.JpegHead(640, 480));
        Put(assets, "gui/readme.txt", "not a texture"u8.ToArray());
        // The u8 literal encodes U+0089 as the two bytes C2 89, so the file does not even begin
        // with the PNG signature byte 89.
        Put(assets, "gui/broken.png", "\u0089PNG but not really"u8.ToArray());
        Put(assets, "peddles/Up/pedal1.png", TestImages.Png(8, 16));
        // A real image beside the assets folder, so a path that escaped the root would return a
        // texture and fail the refusal tests.
        Put(root.Path, "outside/leak.png", TestImages.Png(2, 2));
        resources = new ResourceFolders(assets);
    }

    public void Dispose()
    {
        log.Dispose();
        root.Dispose();
    }

    static void Put(string folder, string relative, byte[] bytes)
    {
        string path = Path.Combine(folder, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
    }

    [Fact]
    public void A_folder_gives_its_images_sorted_by_file_name_with_their_sizes_and_draw_keys()
    {
        var textures = resources.LoadTextures("gui/");

        // The order is by character code, not by number or by letter regardless of case: "W" sorts
        // before "w", and "wheel10" before "wheel2" because "1" is less than "2".
        Assert.Equal(["Wheel3", "wheel1", "wheel10", "wheel2"], textures.Select(t => t.Name));
        Assert.Equal(["gui/Wheel3", "gui/wheel1", "gui/wheel10", "gui/wheel2"], textures.Select(t => t.Key));
        Assert.Equal([(640, 480), (256, 128), (100, 10), (30, 40)], textures.Select(t => (t.Width, t.Height)));
        Assert.Equal(Path.Combine(resources.AssetsRoot, "gui", "wheel1.png"), textures[1].Path);
        // An unreadable image is left out of the list with one warning and does not spoil the rest
        // of the folder.
        Assert.Single(log.Lines(LogLevel.Warning, "broken.png"));
    }

    /// <summary>
    /// Trailing slashes, backslashes, doubled slashes and "." parts must all reduce to one key,
    /// since the key is what drawing code looks textures up by.
    /// </summary>
    [Theory]
    [InlineData("peddles/Up/")]
    [InlineData("peddles/Up")]
    [InlineData("peddles\\Up\\")]
    [InlineData("./peddles//Up/.")]
    public void Folder_names_are_read_the_same_however_they_are_written(string folder)
    {
        var texture = Assert.Single(resources.LoadTextures(folder));
        Assert.Equal("peddles/Up/pedal1", texture.Key);
        Assert.Equal((8, 16), (texture.Width, texture.Height));
    }

    /// <summary>
    /// Covers climbing out directly, climbing out after entering a real folder, the bare parent, a
    /// full drive path and a drive-relative one. The drive forms must be refused on systems without
    /// drives too.
    /// </summary>
    [Theory]
    [InlineData("../outside/")]
    [InlineData("gui/../../outside")]
    [InlineData("..")]
    [InlineData("C:\\Windows")]
    [InlineData("c:gui")]
    public void A_folder_outside_the_assets_is_refused_with_a_log_line(string folder)
    {
        Assert.Empty(resources.LoadTextures(folder));
        Assert.Single(log.Lines(LogLevel.Warning, $"Texture folder \"{folder}\" is not a folder inside the assets"));
    }

    [Fact]
    public void An_absolute_folder_is_refused_even_when_it_exists()
    {
        string outside = Path.Combine(root.Path, "outside");

        Assert.Empty(resources.LoadTextures(outside));
        Assert.Single(log.Lines(LogLevel.Warning, $"Texture folder \"{outside}\""));
    }

    [Fact]
    public void A_missing_folder_is_empty_with_a_log_line()
    {
        Assert.Empty(resources.LoadTextures("peddles/Sideways/"));
        Assert.Single(log.Lines(LogLevel.Warning, "\"peddles/Sideways/\" does not exist"));
    }

    [Fact]
    public void The_assets_folder_is_the_setting_or_the_nearest_one_above_the_program()
    {
        // The program sits three levels below the assets folder, so the search has to walk upwards
        // to reach it.
        string program = Path.Combine(root.Path, "assets", "gui", "bin", "deep");
        Directory.CreateDirectory(program);

        Assert.Equal(Path.Combine(root.Path, "assets"), ResourceFolders.FindAssetsRoot(null, program));
        // An explicit setting wins, although the upward search would have found a folder.
        Assert.Equal(Path.Combine(root.Path, "outside"), ResourceFolders.FindAssetsRoot(Path.Combine(root.Path, "outside"), program));
    }

    [Fact]
    public void A_bundled_program_finds_the_assets_in_the_bundles_resources()
    {
        // Resources is a sibling of MacOS, so walking up alone would miss it. The fixture's own
        // assets folder lies further up, and the bundle's copy must be preferred to it.
        string contents = Path.Combine(root.Path, "Kerbside.app", "Contents");
        Directory.CreateDirectory(Path.Combine(contents, "MacOS"));
        Directory.CreateDirectory(Path.Combine(contents, "Resources", "assets"));

        Assert.Equal(Path.Combine(contents, "Resources", "assets"), ResourceFolders.FindAssetsRoot(null, Path.Combine(contents, "MacOS")));
    }

    /// <summary>
    /// 0xC0 marks a baseline frame and 0xC2 a progressive one. The sample puts a 3000-byte metadata
    /// block, fill bytes and a 0xC4 table before the frame, all of which the reader must pass over.
    /// </summary>
    [Theory]
    [InlineData(0xC0)]
    [InlineData(0xC2)]
    public void Jpeg_sizes_come_from_the_frame_header_past_metadata(int marker)
    {
        using var file = new MemoryStream(TestImages.JpegHead(1920, 1080, (byte)marker));
        Assert.True(ImageHeader.TryReadSize(file, out int width, out int height));
        Assert.Equal((1920, 1080), (width, height));
    }

    [Fact]
    public void Cut_off_or_foreign_headers_have_no_size()
    {
        byte[] jpeg = TestImages.JpegHead(10, 10);
        byte[] png = TestImages.Png(10, 10);
        // In order: a JPEG cut inside its metadata block (which ends at byte 3024), a PNG cut
        // after its width (8 signature, 8 chunk head, 4 width), a JPEG whose scan starts without a
        // frame header, a GIF, and no bytes at all.
        byte[][] samples = [jpeg[..3000], png[..20], [0xFF, 0xD8, 0xFF, 0xDA, 0, 2], "GIF89a............"u8.ToArray(), []];
        foreach (var sample in samples)
            Assert.False(ImageHeader.TryReadSize(new MemoryStream(sample), out _, out _));
    }
}
