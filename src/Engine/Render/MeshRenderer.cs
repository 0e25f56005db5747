using System.Numerics;
using Kerbside.Engine.Core;

namespace Kerbside.Engine.Render;

/// <summary>
/// The built-in shapes. Each is one unit across and centred on the object, so its object's scale
/// is its size: a Box of scale (4, 10, 6) is a building 4 wide, 10 tall and 6 deep.
/// Cylinder and Capsule stand along y; a Plane lies flat facing up; Custom draws <see cref="MeshRenderer.CustomMesh"/>,
/// Ground the patches of <see cref="MeshRenderer.Ground"/>.
/// </summary>
public enum MeshKind { Box, Cylinder, Sphere, Plane, Capsule, Custom, Ground }

/// <summary>Draws a shape at its object's pose with a colour and an optional texture.</summary>
public sealed class MeshRenderer : Component
{
    internal int viewIndex = -1;
    bool live;
    float fade = 1f;

    public MeshKind Mesh { get; set; } = MeshKind.Box;

    /// <summary>The generated mesh (terrain, a car body) drawn when <see cref="Mesh"/> is Custom.</summary>
    public MeshData? CustomMesh { get; set; }

    /// <summary>The hilly ground drawn when <see cref="Mesh"/> is Ground, far patches with less detail.</summary>
    public GroundMesh? Ground { get; set; }

    /// <summary>Material colour; with a texture it tints it. Alpha below 1 draws see-through.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Texture name as found under assets ("town/brick" for assets/town/brick.png); null for plain colour.</summary>
    public string? Texture { get; set; }

    /// <summary>How many times the texture repeats across each face.</summary>
    public Vector2 TextureScale { get; set; } = Vector2.One;

    public bool Enabled { get; set; } = true;

    /// <summary>
    /// How much of the object shows, 0 … 1, on top of the colour's own alpha: the camera fades
    /// what stands between it and the car. Below 1 it draws see-through.
    /// </summary>
    public float Fade
    {
        get => fade;
        set => fade = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f;
    }

    /// <summary>The alpha the host draws with: the colour's alpha times <see cref="Fade"/>.</summary>
    public float DrawAlpha => Color.A * fade;

    /// <summary>Live in the view and switched on.</summary>
    public bool IsVisible => live && Enabled;

    /// <summary>Sets shape and colour in one go (scene code reads better this way).</summary>
    public MeshRenderer Set(MeshKind mesh, Color color, string? texture = null)
    {
        Mesh = mesh;
        Color = color;
        Texture = texture;
        return this;
    }

    protected internal override void OnActiveChanged(bool active)
    {
        live = active;
        var view = RenderView.Of(Runtime);
        if (active) view.Add(this);
        else view.Remove(this);
    }

    protected internal override void OnRemoved()
    {
        live = false;
        RenderView.Of(Runtime).Remove(this);
    }

    protected internal override void OnCopied(Component original)
    {
        // A copy joins the view on its own when its object becomes active.
        viewIndex = -1;
        live = false;
    }
}
