using System.Numerics;

namespace Kerbside.Engine.UI;

/// <summary>Pixel sizes of the textures the host has loaded, by texture name ("gui/wheel1").</summary>
public interface ITextureSizes
{
    bool TryGetSize(string textureName, out Vector2 size);
}

/// <summary>A fixed table of texture sizes (tests, and hosts that know their sizes up front).</summary>
public sealed class TextureSizeTable : ITextureSizes
{
    readonly Dictionary<string, Vector2> sizes = new(StringComparer.Ordinal);

    public TextureSizeTable Set(string textureName, float width, float height)
    {
        sizes[textureName] = new Vector2(width, height);
        return this;
    }

    public bool TryGetSize(string textureName, out Vector2 size) => sizes.TryGetValue(textureName, out size);
}
