using System.Text;

namespace Kerbside.Tools.AssetGen.Output;

/// <summary>Writes MANIFEST.md: every generated file with its size and purpose, by folder.</summary>
static class ManifestWriter
{
    public static void Write(AssetCatalogue catalogue, string path)
    {
        var md = new StringBuilder();
        md.AppendLine("# Generated assets");
        md.AppendLine();
        md.AppendLine("Everything below is drawn or synthesised by `tools/AssetGen`; do not edit the files by hand.");
        md.AppendLine("Regenerate from the repository root with `dotnet run --project tools/AssetGen` (writes into");
        md.AppendLine("`assets/` and rewrites this file). Generation is deterministic: the same code gives the same bytes.");
        md.AppendLine();
        md.AppendLine("A texture's name in the game is its path under `assets/` without the extension (`hud/heart`,");
        md.AppendLine("`peddles/Up/up1`, `gui/wheel3`). A sound's clip name is its file name under `assets/sounds/`");
        md.AppendLine("without the extension (`engine_loop`). Nine-slice borders are in texture pixels, the same on all");
        md.AppendLine("four sides (the `sliceBorder` of a sprite draw). All pictures are RGBA PNGs with straight alpha;");
        md.AppendLine("all sounds are 44.1 kHz mono 16-bit PCM WAV.");
        md.AppendLine();
        md.AppendLine($"{catalogue.PictureCount} pictures, {catalogue.SoundCount} sounds.");
        foreach (var section in catalogue.Sections)
        {
            md.AppendLine();
            md.AppendLine("## " + section.Title);
            md.AppendLine();
            if (section.Note.Length > 0)
            {
                md.AppendLine(section.Note);
                md.AppendLine();
            }
            md.AppendLine(section.Sounds
                ? "| Clip | File | Length | Plays | Purpose |"
                : "| Texture | File | Size | Nine-slice | Purpose |");
            md.AppendLine("|---|---|---|---|---|");
            foreach (var e in section.Entries)
                md.AppendLine($"| `{e.Name}` | `{e.File}` | {e.Size} | {e.Extra} | {e.Purpose} |");
        }
        File.WriteAllText(path, md.ToString());
    }
}
