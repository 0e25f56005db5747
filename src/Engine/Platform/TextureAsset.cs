namespace Kerbside.Engine.Platform;

/// <summary>
/// One image of a resource folder. <see cref="Name"/> is the file name without its extension
/// ("wheel1"); <see cref="Key"/> adds the folder ("gui/wheel1") and is the texture name a draw
/// list uses. Width and height come from the file's header.
/// </summary>
public sealed record TextureAsset(string Name, string Key, string Path, int Width, int Height);
