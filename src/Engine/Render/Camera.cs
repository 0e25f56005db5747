using System.Numerics;
using Kerbside.Engine.Core;

namespace Kerbside.Engine.Render;

/// <summary>
/// A perspective camera looking along its object's forward (+z), up along its up (+y). Screen
/// points are in pixels with the origin at the bottom left and y up, like touches; viewport points
/// are the same as fractions of the screen.
/// </summary>
public sealed class Camera : Component
{
    bool enabled = true;
    bool live;

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;

    // The tangent of half the view, kept for the field of view it was worked out for: the HUD
    // projects dozens of points a frame.
    float tanFieldOfView = float.NaN, tanHalfView;

    float TanHalfView
    {
        get
        {
            float fov = FieldOfView;
            if (fov != tanFieldOfView)
            {
                tanHalfView = MathF.Tan(fov * 0.5f * Rotation.Deg2Rad);
                tanFieldOfView = fov;
            }
            return tanHalfView;
        }
    }
    public float NearClip { get; set; } = 0.3f;
    public float FarClip { get; set; } = 1000f;

    /// <summary>Of several enabled cameras, the one with the highest depth draws.</summary>
    public float Depth { get; set; }

    public bool Enabled
    {
        get => enabled && live;
        set => enabled = value;
    }

    public Background Background { get; set; } = Background.Sky;
    /// <summary>The colour at the horizon, and the whole background for <see cref="Background.SolidColor"/>.</summary>
    public Color HorizonColor { get; set; } = new(0.78f, 0.85f, 0.92f);
    /// <summary>The colour straight overhead.</summary>
    public Color SkyColor { get; set; } = new(0.36f, 0.58f, 0.86f);

    /// <summary>Linear fog toward <see cref="HorizonColor"/> between the two distances.</summary>
    public bool FogEnabled { get; set; } = true;
    public float FogStart { get; set; } = 60f;
    public float FogEnd { get; set; } = 250f;

    /// <summary>The camera that draws in the runtime of this thread.</summary>
    public static Camera? Main => Runtime.CurrentOrNull is { } r ? RenderView.Of(r).ActiveCamera : null;

    /// <summary>Screen size in pixels as the host reports it.</summary>
    public Vector2 ScreenSize => Runtime.Input.ScreenSize;

    public float Aspect
    {
        get
        {
            var s = ScreenSize;
            return s.Y > 0 ? s.X / s.Y : 1f;
        }
    }

    /// <summary>Pixels from the bottom left; z is the distance in front of the camera (negative behind it).</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var v = WorldToViewportPoint(world);
        var s = ScreenSize;
        return new Vector3(v.X * s.X, v.Y * s.Y, v.Z);
    }

    /// <summary>Fractions of the screen from the bottom left; z is the distance in front of the camera.</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var local = Vector3.Transform(world - Transform.Position, Quaternion.Inverse(Transform.Rotation));
        float depth = local.Z;
        float tan = TanHalfView;
        // A point on the camera plane has no projection; keep it finite.
        float w = MathF.Abs(depth) < 1e-6f ? 1e-6f : depth;
        float ndcX = local.X / (w * tan * Aspect);
        float ndcY = local.Y / (w * tan);
        return new Vector3((ndcX + 1f) * 0.5f, (ndcY + 1f) * 0.5f, depth);
    }

    public Vector3 ScreenToViewportPoint(Vector3 screen)
    {
        var s = ScreenSize;
        return new Vector3(s.X > 0 ? screen.X / s.X : 0f, s.Y > 0 ? screen.Y / s.Y : 0f, screen.Z);
    }

    public Vector3 ViewportToScreenPoint(Vector3 viewport)
    {
        var s = ScreenSize;
        return new Vector3(viewport.X * s.X, viewport.Y * s.Y, viewport.Z);
    }

    /// <summary>The world point at a screen point and a distance <paramref name="screen"/>.Z in front of the camera.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        ScreenPointToRay(new Vector2(screen.X, screen.Y), out var origin, out var direction);
        var forward = Transform.Forward;
        float along = Vector3.Dot(direction, forward);
        return origin + direction * (along > 1e-6f ? screen.Z / along : 0f);
    }

    /// <summary>The ray from the camera through a screen point (for picking with a ray cast).</summary>
    public void ScreenPointToRay(Vector2 screen, out Vector3 origin, out Vector3 direction)
    {
        var vp = ScreenToViewportPoint(new Vector3(screen, 0f));
        float tan = MathF.Tan(FieldOfView * 0.5f * Rotation.Deg2Rad);
        var local = new Vector3((vp.X * 2f - 1f) * tan * Aspect, (vp.Y * 2f - 1f) * tan, 1f);
        origin = Transform.Position;
        direction = Vector3.Normalize(Vector3.Transform(local, Transform.Rotation));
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
