namespace Kerbside.Engine.Platform;

/// <summary>Folders of textures under the game's assets.</summary>
public interface IResourceFolders
{
    /// <summary>
    /// Every image of the folder ("gui/", "peddles/Up/"), sorted by file name. A folder that is
    /// missing or leaves the assets gives an empty list and a log line.
    /// </summary>
    IReadOnlyList<TextureAsset> LoadTextures(string folder);
}
