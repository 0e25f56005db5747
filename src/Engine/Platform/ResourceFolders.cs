/*
 * Finds the assets folder and lists the textures of one folder inside it. FindAssetsRoot gives the
 * root that the constructor fixes as a full path. LoadTextures then normalises the requested name,
 * checks that it stays under that root, sorts the image files and reads each size through
 * ImageHeader. Bad folders and bad files are logged and left out, so one broken image does not
 * lose the rest.
 */
using Kerbside.Engine.Core;

namespace Kerbside.Engine.Platform;

/// <summary>Texture folders under the assets folder that ships next to the game.</summary>
public sealed class ResourceFolders : IResourceFolders
{
    public const string AssetsFolderName = "assets";

    public ResourceFolders(string assetsRoot)
    {
        // A full path without a trailing separator is what the equality and prefix tests in
        // LoadTextures compare against.
        AssetsRoot = Path.TrimEndingDirectorySeparator(Path.GetFullPath(assetsRoot));
    }

    public string AssetsRoot { get; }

    /// <summary>
    /// The assets folder: <paramref name="setting"/> when given, else the first folder named
    /// "assets" found walking up from the program's own folder, beside it or in a Resources
    /// folder beside it (a macOS bundle keeps the program in Contents/MacOS and the assets in
    /// Contents/Resources); null when there is none.
    /// </summary>
    public static string? FindAssetsRoot(string? setting = null) => FindAssetsRoot(setting, AppContext.BaseDirectory);

    /// <summary>
    /// A given setting is returned without checking that it exists. Otherwise the nearest level
    /// wins: from Contents/MacOS, both places are tried there first, then Contents/assets, then
    /// Contents/Resources/assets.
    /// </summary>
    internal static string? FindAssetsRoot(string? setting, string startFolder)
    {
        if (!string.IsNullOrWhiteSpace(setting)) return Path.GetFullPath(setting);
        for (var folder = new DirectoryInfo(startFolder); folder != null; folder = folder.Parent)
        {
            string candidate = Path.Combine(folder.FullName, AssetsFolderName);
            if (Directory.Exists(candidate)) return candidate;
            string bundled = Path.Combine(folder.FullName, "Resources", AssetsFolderName);
            if (Directory.Exists(bundled)) return bundled;
        }
        return null;
    }

    public IReadOnlyList<TextureAsset> LoadTextures(string folder)
    {
        if (!TryNormaliseFolder(folder, out string relative))
        {
            Log.Warning($"Texture folder \"{folder}\" is not a folder inside the assets; nothing loaded");
            return [];
        }
        string full = relative.Length == 0 ? AssetsRoot : Path.GetFullPath(Path.Combine(AssetsRoot, relative));
        // The separator is part of the prefix so that a sibling such as "assets2" does not pass as
        // lying inside "assets".
        if (full != AssetsRoot && !full.StartsWith(AssetsRoot + Path.DirectorySeparatorChar, StringComparison.Ordinal))
        {
            Log.Warning($"Texture folder \"{folder}\" is not a folder inside the assets; nothing loaded");
            return [];
        }
        if (!Directory.Exists(full))
        {
            Log.Warning($"Texture folder \"{folder}\" does not exist in {AssetsRoot}");
            return [];
        }

        var files = new List<string>();
        // Only the folder's own files are listed, not those of its subfolders.
        foreach (var file in Directory.EnumerateFiles(full))
            if (IsImage(file)) files.Add(file);
        // Ordinal order makes the result independent of culture and of the order the file system
        // gives. It also decides which of two equal names is kept.
        files.Sort(static (a, b) => string.CompareOrdinal(Path.GetFileName(a), Path.GetFileName(b)));

        var textures = new List<TextureAsset>(files.Count);
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var file in files)
        {
            // The size is read before the name is claimed, so an unreadable file does not shut out
            // a good one of the same name.
            if (!ImageHeader.TryReadSize(file, out int width, out int height))
            {
                Log.Warning($"Texture {Path.GetFileName(file)} in \"{folder}\" is not a readable PNG or JPEG; left out");
                continue;
            }
            string name = Path.GetFileNameWithoutExtension(file);
            // Names lack the extension, so "wheel1.jpg" and "wheel1.png" clash; the .jpg sorts
            // first and stays.
            if (!names.Add(name))
            {
                Log.Warning($"Texture {Path.GetFileName(file)} in \"{folder}\" has the name of another texture there; left out");
                continue;
            }
            string key = relative.Length == 0 ? name : relative + "/" + name;
            textures.Add(new TextureAsset(name, key, file, width, height));
        }
        return textures;
    }

    /// <summary>"gui/", "\peddles\Up\", "./gui//" become "gui" and "peddles/Up"; "..", rooted paths and drives are refused.</summary>
    public static bool TryNormaliseFolder(string? folder, out string normalised)
    {
        normalised = "";
        if (folder == null) return false;
        string slashed = folder.Replace('\\', '/');
        if (slashed.StartsWith('/') || slashed.Contains(':', StringComparison.Ordinal) || Path.IsPathRooted(folder)) return false;
        var parts = new List<string>();
        foreach (var part in slashed.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            if (part == ".") continue;
            // Any ".." is refused, even in "gui/../peddles", which would end up inside the assets.
            if (part == ".." || part.AsSpan().IndexOfAny(Path.GetInvalidFileNameChars()) >= 0) return false;
            parts.Add(part);
        }
        // With no parts left, as for "" or "./", the result is "" and true, which LoadTextures
        // takes as the assets folder itself.
        normalised = string.Join('/', parts);
        return true;
    }

    /// <summary>
    /// The extension only picks candidates; ImageHeader goes by content, so a PNG named ".jpg"
    /// still loads.
    /// </summary>
    static bool IsImage(string file)
    {
        var extension = Path.GetExtension(file.AsSpan());
        return extension.Equals(".png", StringComparison.OrdinalIgnoreCase)
            || extension.Equals(".jpg", StringComparison.OrdinalIgnoreCase)
            || extension.Equals(".jpeg", StringComparison.OrdinalIgnoreCase);
    }
}
