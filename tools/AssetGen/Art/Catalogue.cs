using Kerbside.Tools.AssetGen.Output;

namespace Kerbside.Tools.AssetGen.Art;

/// <summary>The list of everything the game ships, in manifest order.</summary>
static class Catalogue
{
    public static void WriteEverything(AssetCatalogue a)
    {
        Pedals(a);
    }

    static void Pedals(AssetCatalogue a)
    {
        var folders = new (Pedal Pedal, string Folder, string Prefix, string What)[]
        {
            (Pedal.Forward, "peddles/Up", "up", "forward pedal (green, up arrow)"),
            (Pedal.Reverse, "peddles/Down", "down", "reverse pedal (blue, R over a down arrow)"),
            (Pedal.Brake, "peddles/pause", "brake", "brake pedal (red, three bars)"),
        };
        foreach (var f in folders)
        {
            a.BeginSection(f.Folder + "/", $"Skin k (1 to 5) of the {f.What} is the k-th file by ordinal name; the folder holds nothing else.");
            for (int skin = 1; skin <= 5; skin++)
                a.Picture($"{f.Folder}/{f.Prefix}{skin}", PedalArt.Draw(f.Pedal, skin), $"skin {skin} ({PedalArt.SkinNames[skin]}) {f.What}");
        }
    }
}
