using Kerbside.Engine.Core;
using Kerbside.Engine.Platform;

namespace Kerbside.Game;

/// <summary>Loads the wheel skins of "gui/" into one list for the whole run; skin k is element k − 1.</summary>
public class ChangeTexture : Behaviour
{
    /// <summary>The wheel skins in the order the folder gives them (by file name).</summary>
    public static TextureAsset[] SteeringTextures = [];

    protected override void OnCreated()
    {
        var folders = Runtime.GetService<IResourceFolders>();
        if (folders == null)
        {
            Log.Warning("ChangeTexture: no resource folders to load the wheel skins from");
            SteeringTextures = [];
            return;
        }
        var textures = folders.LoadTextures("gui/");
        var skins = new TextureAsset[textures.Count];
        for (int i = 0; i < skins.Length; i++) skins[i] = textures[i];
        SteeringTextures = skins;
    }
}
