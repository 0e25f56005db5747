namespace Kerbside.Engine.Platform;

/// <summary>Texture folders from a table, for tests that need textures but no files.</summary>
public sealed class TestResourceFolders : IResourceFolders
{
    readonly Dictionary<string, List<TextureAsset>> folders = new(StringComparer.Ordinal);

    /// <summary>Adds a texture to a folder ("gui/"); the folder keeps file-name order like the real one.</summary>
    public TextureAsset Add(string folder, string name, int width = 64, int height = 64)
    {
        if (!ResourceFolders.TryNormaliseFolder(folder, out string relative))
            throw new ArgumentException("not a folder inside the assets: " + folder, nameof(folder));
        string key = relative.Length == 0 ? name : relative + "/" + name;
        var texture = new TextureAsset(name, key, name + ".png", width, height);
        if (!folders.TryGetValue(relative, out var list)) folders[relative] = list = [];
        list.Add(texture);
        list.Sort(static (a, b) => string.CompareOrdinal(a.Path, b.Path));
        return texture;
    }

    public IReadOnlyList<TextureAsset> LoadTextures(string folder) =>
        ResourceFolders.TryNormaliseFolder(folder, out string relative) && folders.TryGetValue(relative, out var list)
            ? list.ToArray()
            : [];
}
