/*
 * Finds a texture's size by turning its name into a .png path under the assets root and reading
 * the image header, then remembers the result by name.
 */
using System.Numerics;
using Kerbside.Engine.UI;

namespace Kerbside.Engine.Platform;

/// <summary>Texture sizes read from the image files under assets/, without a GPU (headless runs too).</summary>
public sealed class AssetTextureSizes(string assetsRoot) : ITextureSizes
{
    /// <summary>
    /// Failures are kept too, as a zero size, so a missing file is looked for once and goes
    /// unnoticed if it is added later.
    /// </summary>
    readonly Dictionary<string, Vector2> known = new(StringComparer.Ordinal);

    public bool TryGetSize(string textureName, out Vector2 size)
    {
        if (known.TryGetValue(textureName, out size)) return size != Vector2.Zero;
        size = Vector2.Zero;
        if (ResourceFolders.TryNormaliseFolder(textureName, out var relative))
        {
            var path = Path.Combine(assetsRoot, relative.TrimEnd('/') + ".png");
            if (File.Exists(path) && ImageHeader.TryReadSize(path, out int w, out int h)) size = new Vector2(w, h);
        }
        known[textureName] = size;
        return size != Vector2.Zero;
    }
}
