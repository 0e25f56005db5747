using System.Diagnostics;
using Kerbside.Tools.AssetGen.Art;
using Kerbside.Tools.AssetGen.Output;
using Raylib_cs;

namespace Kerbside.Tools.AssetGen;

/// <summary>
/// Draws every texture and synthesises every sound of the game into assets/ and writes
/// tools/AssetGen/MANIFEST.md. Run from the repository root:
///   dotnet run --project tools/AssetGen [assets folder] [--sheets DIR [--cell PX] [--zoom F] [--columns N] [--pick NAME,…]]
/// --sheets also writes contact sheets of all pictures into DIR, for looking at them.
/// </summary>
static class Program
{
    /// <summary>Folders this tool owns; their old files are cleared first, so nothing stale stays behind.</summary>
    static readonly string[] OwnedFolders = ["peddles/Up", "peddles/Down", "peddles/pause", "gui", "hud", "menu", "town", "sounds"];

    static int Main(string[] args)
    {
        string root = "assets";
        string? sheets = null;
        int cell = 200, columns = 6;
        float zoom = 1f;
        string? pick = null;
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--sheets" && i + 1 < args.Length) sheets = args[++i];
            else if (args[i] == "--cell" && i + 1 < args.Length) cell = int.Parse(args[++i], System.Globalization.CultureInfo.InvariantCulture);
            else if (args[i] == "--zoom" && i + 1 < args.Length) zoom = float.Parse(args[++i], System.Globalization.CultureInfo.InvariantCulture);
            else if (args[i] == "--pick" && i + 1 < args.Length) pick = args[++i];
            else if (args[i] == "--columns" && i + 1 < args.Length) columns = int.Parse(args[++i], System.Globalization.CultureInfo.InvariantCulture);
            else root = args[i];
        }
        var clock = Stopwatch.StartNew();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        foreach (var folder in OwnedFolders) Clear(Path.Combine(root, folder));

        var catalogue = new AssetCatalogue(root, keepPictures: sheets != null);
        Catalogue.AddEverything(catalogue);
        catalogue.MakeAll();
        string manifest = Path.Combine(Path.GetDirectoryName(Path.GetFullPath(root))!, "tools", "AssetGen", "MANIFEST.md");
        if (Directory.Exists(Path.GetDirectoryName(manifest))) ManifestWriter.Write(catalogue, manifest);
        if (sheets != null)
        {
            ContactSheet.WriteAll(catalogue, sheets, cell, zoom, columns, pick);
            SoundSheet.WriteAll(Path.Combine(root, "sounds"), sheets);
        }
        Console.WriteLine($"wrote {catalogue.PictureCount} pictures and {catalogue.SoundCount} sounds in {clock.Elapsed.TotalSeconds:0.0} s");
        return 0;
    }

    static void Clear(string folder)
    {
        if (!Directory.Exists(folder)) return;
        foreach (var file in Directory.EnumerateFiles(folder))
        {
            string ext = Path.GetExtension(file).ToLowerInvariant();
            if (ext is ".png" or ".wav") File.Delete(file);
        }
    }
}
