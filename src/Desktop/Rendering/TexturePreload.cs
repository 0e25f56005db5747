using Kerbside.Engine.Core;
using Kerbside.Engine.Render;
using Kerbside.Engine.UI;

namespace Kerbside.Desktop.Rendering;

/// <summary>
/// Loads every texture a new scene's sprites, pressed buttons and meshes name as the scene is
/// built, shown or not: a panel or a burst first seen in the middle of a level reads no file and
/// grows no table in that frame.
/// </summary>
sealed class TexturePreload(TextureCache textures) : IRuntimeSystem
{
    readonly List<UiSprite> sprites = [];
    readonly List<UiButton> buttons = [];
    readonly List<MeshRenderer> meshes = [];

    public void OnFrameStage(FrameStage stage) { }

    public void OnSceneLoaded(Scene scene)
    {
        var objects = scene.Objects;
        for (int i = 0; i < objects.Count; i++)
        {
            var go = objects[i];
            sprites.Clear();
            go.GetComponents(sprites);
            foreach (var sprite in sprites) Load(sprite.SpriteName);
            buttons.Clear();
            go.GetComponents(buttons);
            foreach (var button in buttons) Load(button.PressedSprite);
            meshes.Clear();
            go.GetComponents(meshes);
            foreach (var mesh in meshes) Load(mesh.Texture);
        }
    }

    void Load(string? name)
    {
        if (!string.IsNullOrEmpty(name)) textures.Get(name);
    }
}
