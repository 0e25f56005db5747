/*
 * Turns the canvases kept by an AssetCatalogue into review sheets, one PNG for each section that
 * holds pictures, and prints the names on each sheet in grid order. It reads Entry.Picture, which
 * stays null unless the catalogue was built with keepPictures and MakeAll has run, so it has to
 * come after both. Sections of sounds therefore give no sheet.
 */
using Kerbside.Tools.AssetGen.Drawing;

namespace Kerbside.Tools.AssetGen.Output;

/// <summary>
/// One picture per manifest section with every texture laid out on a grid, over a checkerboard
/// (left half of each cell) and a street-grey (right half), to judge edges and contrast by eye.
/// </summary>
static class ContactSheet
{
    public static void WriteAll(AssetCatalogue catalogue, string folder, int cell = 200, float zoom = 1f, int columnsMax = 6, string? pick = null)
    {
        Directory.CreateDirectory(folder);
        int n = 0;
        var sections = catalogue.Sections.ToList();
        if (pick != null)
        {
            // An entry is picked when its name contains one of the comma-separated parts, case
            // included; the matches share a single sheet that replaces the sheets per section.
            var names = pick.Split(',');
            var picked = sections.SelectMany(s => s.Entries).Where(e => names.Any(p => e.Name.Contains(p, StringComparison.Ordinal))).ToList();
            sections = [new AssetCatalogue.Section("pick", "", false, picked)];
        }
        foreach (var section in sections)
        {
            var pictures = section.Entries.Where(e => e.Picture != null).ToList();
            // Leaving here also keeps columns above zero for the divisions below.
            if (pictures.Count == 0) continue;
            // Rows round up: 7 pictures in 6 columns give (7 + 5) / 6 = 2.
            int columns = Math.Min(columnsMax, pictures.Count), rows = (pictures.Count + columns - 1) / columns;
            var sheet = new Canvas(columns * cell, rows * cell);
            sheet.Modify((x, y, _) =>
            {
                bool street = x % cell > cell / 2;
                if (street) return Rgba.Hex(0x5C6066);
                bool check = (((int)x / 12) + ((int)y / 12)) % 2 == 0;
                return check ? Rgba.Hex(0xDADDE3) : Rgba.Hex(0xF4F5F8);
            });
            for (int i = 0; i < pictures.Count; i++)
            {
                var p = pictures[i].Picture!;
                // The zoom is only an upper limit. With cells of 200, a 512×256 picture gets 188 /
                // 512 = 0.367 and becomes 188×94, which leaves 6 pixels free on its left and
                // right.
                float scale = MathF.Min(zoom, (cell - 12f) / MathF.Max(p.Width, p.Height));
                float w = p.Width * scale, h = p.Height * scale;
                float x = i % columns * cell + (cell - w) / 2f, y = i / columns * cell + (cell - h) / 2f;
                if (pictures[i].Tiles)
                {
                    // Two by two copies show whether the texture repeats without a seam.
                    for (int ty = 0; ty < 2; ty++)
                        for (int tx = 0; tx < 2; tx++)
                            sheet.Draw(p, x + tx * w / 2f, y + ty * h / 2f, w / 2f, h / 2f);
                }
                else sheet.Draw(p, x, y, w, h);
            }
            // Only written sheets advance n, so the numbers have no gaps, and they keep apart
            // sections whose titles give the same slug.
            string name = $"{n++:00}-{Slug(section.Title)}.png";
            PngFile.Write(sheet, Path.Combine(folder, name));
            Console.WriteLine($"sheet {name}: " + string.Join(", ", pictures.Select(e => e.Name)));
        }
    }

    static string Slug(string title) => new(title.ToLowerInvariant().Select(ch => char.IsLetterOrDigit(ch) ? ch : '-').ToArray());
}
