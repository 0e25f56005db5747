using System.Numerics;
using Kerbside.Engine.Render;
using Raylib_cs;
using GameColor = Kerbside.Engine.Core.Color;

namespace Kerbside.Desktop.Rendering;

/// <summary>Draws the 3D part of the view: sky, lit meshes, particles.</summary>
sealed class SceneRenderer : IDisposable
{
    readonly LitShader shader = new();
    readonly MeshLibrary meshes = new();
    readonly InstanceBatches batches = new();
    readonly ParticleRenderer particles = new();
    readonly TextureCache textures;

    public SceneRenderer(TextureCache textures)
    {
        this.textures = textures;
        if (!shader.IsValid) Kerbside.Engine.Core.Log.Warning("The lighting shader did not compile; meshes draw flat");
    }

    /// <summary>What the window shows while no camera looks at anything.</summary>
    public static readonly Color NoCameraColor = new(24, 26, 30, 255);

    public int DrawCalls => batches.DrawCalls;
    public int Instances => batches.Instances;
    public long Vertices => batches.Vertices;
    public int Culled => batches.Culled;
    public int Particles => particles.LiveParticles;

    /// <summary>Share of each camera's far distance drawn (the player's quality setting).</summary>
    public float DrawDistance { get; set; } = 1f;

    /// <summary>Whether smoke, rain and sparks are drawn (off at the lowest quality).</summary>
    public bool DrawParticles { get; set; } = true;

    /// <summary>Sky first, then the scene through the active camera. Without a camera only the background is cleared.</summary>
    public void Draw(RenderView view, in ViewSnapshot snap, float gameDelta, int width, int height)
    {
        if (!snap.HasCamera)
        {
            Raylib.ClearBackground(NoCameraColor);
            return;
        }
        Raylib.ClearBackground(ToRaylib(snap.HorizonColor));
        if (snap.Background == Background.Sky) DrawSky(snap, width, height);

        var camera = RaylibSpace.Camera(snap.CameraPosition, snap.CameraRotation, snap.FieldOfView);
        float near = MathF.Max(snap.NearClip, 0.01f);
        float far = MathF.Max(snap.FarClip * Math.Clamp(DrawDistance, 0.1f, 1f), near + 0.1f);
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetClipPlanes(near, far);

        SetLighting(snap);
        // Past the end of the fog everything is the horizon colour the picture was cleared to:
        // nothing wholly beyond it is worth drawing.
        float seen = snap.FogEnabled && snap.FogEnd > near ? MathF.Min(far, snap.FogEnd) : far;
        float aspect = (float)width / Math.Max(height, 1);
        var frustum = Frustum.FromCamera(snap.CameraPosition, snap.CameraRotation, snap.FieldOfView, aspect, near, seen);
        // Particles are drawn without fog: for them the view ends at the far clip.
        var sight = Frustum.FromCamera(snap.CameraPosition, snap.CameraRotation, snap.FieldOfView, aspect, near, far);
        float pixelsPerRadian = height * 0.5f / MathF.Tan(MathF.Max(snap.FieldOfView, 1f) * 0.5f * Kerbside.Engine.Core.Rotation.Deg2Rad);
        var fog = snap.FogEnabled ? new Vector2(snap.FogStart, snap.FogEnd) : Vector2.Zero;
        batches.Collect(view.Renderers, meshes, frustum, snap.CameraPosition, pixelsPerRadian, fog);
        if (DrawParticles) particles.Update(view.Emitters, gameDelta);

        Raylib.BeginMode3D(camera);
        batches.Draw(shader, textures);
        if (DrawParticles) particles.Draw(view.Emitters, snap.CameraPosition, snap.CameraRotation, sight);
        Raylib.EndMode3D();
        meshes.EndFrame();
        batches.Forget(meshes.Released);
    }

    void SetLighting(in ViewSnapshot snap)
    {
        var toSun = snap.HasLight ? -RaylibSpace.Direction(snap.LightDirection) : Vector3.Normalize(new Vector3(0.3f, 1f, 0.2f));
        var sun = snap.HasLight ? Rgb(snap.LightColor) * snap.LightIntensity : Vector3.Zero;
        var fogRange = snap.FogEnabled ? new Vector2(snap.FogStart, MathF.Max(snap.FogEnd, snap.FogStart + 0.01f)) : Vector2.Zero;
        shader.SetScene(toSun, sun, Rgb(snap.AmbientColor), RaylibSpace.Point(snap.CameraPosition), Rgb(snap.HorizonColor), fogRange);
    }

    /// <summary>A vertical gradient from the zenith colour down to the horizon, placed by the camera's pitch.</summary>
    static void DrawSky(in ViewSnapshot snap, int width, int height)
    {
        var forward = Vector3.Transform(Vector3.UnitZ, snap.CameraRotation);
        float pitchDown = MathF.Asin(Math.Clamp(-forward.Y, -1f, 1f));
        float halfFov = snap.FieldOfView * 0.5f * Kerbside.Engine.Core.Rotation.Deg2Rad;
        float tanHalf = MathF.Tan(halfFov);
        // Where the horizon crosses the picture, in pixels from the top.
        float horizon = height * 0.5f - MathF.Tan(pitchDown) / tanHalf * height * 0.5f;
        if (horizon <= 0f) return;
        // How far above the horizon the top edge looks decides how blue it gets.
        float topAngle = halfFov + pitchDown * -1f;
        float t = Math.Clamp(topAngle / (60f * Kerbside.Engine.Core.Rotation.Deg2Rad), 0f, 1f);
        var top = GameColor.Lerp(snap.HorizonColor, snap.SkyColor, t);
        int h = (int)MathF.Min(horizon, height) + 1;
        // An opaque sky replaces what the clear left, so it need not be blended with it: each of
        // its pixels is then written, never read back and mixed.
        bool opaque = top.A >= 1f && snap.HorizonColor.A >= 1f;
        if (opaque)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableColorBlend();
        }
        Raylib.DrawRectangleGradientV(0, 0, width, h, ToRaylib(top), ToRaylib(snap.HorizonColor));
        Rlgl.DrawRenderBatchActive();
        if (opaque) Rlgl.EnableColorBlend();
    }

    static Vector3 Rgb(GameColor c) => new(c.R, c.G, c.B);

    public static Color ToRaylib(GameColor c) => new(
        (byte)Math.Clamp(c.R * 255f + 0.5f, 0f, 255f),
        (byte)Math.Clamp(c.G * 255f + 0.5f, 0f, 255f),
        (byte)Math.Clamp(c.B * 255f + 0.5f, 0f, 255f),
        (byte)Math.Clamp(c.A * 255f + 0.5f, 0f, 255f));

    public void Dispose()
    {
        batches.Dispose();
        meshes.Dispose();
        particles.Dispose();
        shader.Dispose();
    }
}
