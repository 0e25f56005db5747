using Kerbside.Engine.Core;

namespace Kerbside.Engine.Render;

/// <summary>
/// The sun: a directional light shining along its object's forward, plus the ambient light that
/// fills the shadowed sides. The first enabled light of the scene is the one that shines.
/// </summary>
public sealed class Light : Component
{
    bool enabled = true;
    bool live;

    public Color Color { get; set; } = new(1f, 0.96f, 0.88f);
    public float Intensity { get; set; } = 1f;
    /// <summary>Light that reaches every face, whatever way it points.</summary>
    public Color AmbientColor { get; set; } = new(0.42f, 0.45f, 0.52f);

    public bool Enabled
    {
        get => enabled && live;
        set => enabled = value;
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
}
