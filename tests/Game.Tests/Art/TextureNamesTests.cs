using System.Reflection;
using Kerbside.Engine.Platform;
using Kerbside.Game.Scenes;

namespace Kerbside.Game.Tests.Art;

public class TextureNamesTests
{
    /// <summary>Every picture name the screens use, from their name tables.</summary>
    public static TheoryData<string, string> Names()
    {
        var data = new TheoryData<string, string>();
        // A name several fields share (a picture used twice) is one row, not a row xunit skips.
        var seen = new HashSet<(string, string)>();
        foreach (var table in new[] { typeof(HudTextures), typeof(MenuTextures), typeof(StoreTextures) })
        {
            foreach (var f in table.GetFields(BindingFlags.Public | BindingFlags.Static))
            {
                if (f.GetValue(null) is string one) Add(table, one);
                else if (f.GetValue(null) is string[] many) foreach (var n in many) Add(table, n);
            }
        }
        return data;

        void Add(Type table, string name)
        {
            // Folders of skins and "no picture" are not single textures.
            if (name.Length == 0 || name.EndsWith('/') || !seen.Add((table.Name, name))) return;
            data.Add(table.Name, name);
        }
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void Every_named_picture_is_shipped(string table, string name)
    {
        var assets = ResourceFolders.FindAssetsRoot() ?? throw new DirectoryNotFoundException("no assets folder");
        Assert.True(File.Exists(Path.Combine(assets, name + ".png")), $"{table}: assets/{name}.png is missing");
    }
}
