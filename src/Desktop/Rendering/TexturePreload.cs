using Kerbside.Engine.Core;
using Kerbside.Engine.Render;
using Kerbside.Engine.UI;

namespace Kerbside.Desktop.Rendering;

/// <summary>
/// Loads every texture a new scene's sprites, pressed buttons and meshes name as the scene is
/// built, shown or not: a panel or a burst first seen in the middle of a level reads no file and
/// grows no table in that frame. The frame after scenes changed, textures no loaded scene names
/// are let go.
/// </summary>
sealed class TexturePreload(Runtime runtime, TextureCache textures) : IRuntimeSystem
{
    readonly HashSet<string> named = new(256, StringComparer.Ordinal);
    bool scenesChanged;

    readonly List<UiSprite> sprites = [];
    readonly List<UiButton> buttons = [];
    readonly List<MeshRenderer> meshes = [];

    public void OnFrameStage(FrameStage stage)
    {
        if (stage != FrameStage.InputReady || !scenesChanged) return;
        scenesChanged = false;
        named.Clear();
        var scenes = runtime.Scenes;
        for (int i = 0; i < scenes.Loaded.Count; i++) Visit(scenes.Loaded[i], keep: true);
        Visit(scenes.KeptAlive, keep: true);
        int gone = textures.KeepOnly(named);
        if (gone > 0) Log.Info($"Let go of {gone} textures no loaded scene names");
    }

    public void OnSceneUnloaded(Scene scene) => scenesChanged = true;

    public void OnSceneLoaded(Scene scene) => Visit(scene, keep: false);

    /// <summary>Every texture the scene's sprites, pressed buttons and meshes name: loaded now, or only noted.</summary>
    void Visit(Scene scene, bool keep)
    {
        var objects = scene.Objects;
        for (int i = 0; i < objects.Count; i++)
        {
            var go = objects[i];
            sprites.Clear();
            go.GetComponents(sprites);
            foreach (var sprite in sprites) Name(sprite.SpriteName, keep);
            buttons.Clear();
            go.GetComponents(buttons);
            foreach (var button in buttons) Name(button.PressedSprite, keep);
            meshes.Clear();
            go.GetComponents(meshes);
            foreach (var mesh in meshes) Name(mesh.Texture, keep);
        }
    }

    void Name(string? name, bool keep)
    {
        if (string.IsNullOrEmpty(name)) return;
        if (keep) named.Add(name);
        else textures.Get(name);
    }
}
