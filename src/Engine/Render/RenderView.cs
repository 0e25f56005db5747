using System.Numerics;
using System.Runtime.InteropServices;
using Kerbside.Engine.Core;

namespace Kerbside.Engine.Render;

/// <summary>
/// Everything a host draws this frame: the cameras, lights, mesh renderers and particle emitters
/// that are live in the scene, plus the 2D draw lists of the UI layers. Components add and remove
/// themselves as their objects come and go; the headless host simply never reads it.
/// </summary>
public sealed class RenderView
{
    readonly List<Camera> cameras = [];
    readonly List<Light> lights = [];
    readonly List<MeshRenderer> renderers = [];
    readonly List<ParticleEmitter> emitters = [];
    readonly List<(DrawList List, int Layer)> overlays = [];
    readonly List<DrawList> overlayOrder = [];

    /// <summary>The view of a runtime, made on first use and kept as its service.</summary>
    public static RenderView Of(Runtime runtime)
    {
        var view = runtime.GetService<RenderView>();
        if (view == null)
        {
            view = new RenderView();
            runtime.SetService(view);
        }
        return view;
    }

    public IReadOnlyList<Camera> Cameras => cameras;
    public IReadOnlyList<Light> Lights => lights;
    public ReadOnlySpan<MeshRenderer> Renderers => CollectionsMarshal.AsSpan(renderers);
    public ReadOnlySpan<ParticleEmitter> Emitters => CollectionsMarshal.AsSpan(emitters);

    /// <summary>The UI draw lists, back to front (lowest layer first).</summary>
    public ReadOnlySpan<DrawList> Overlays => CollectionsMarshal.AsSpan(overlayOrder);

    /// <summary>A screenshot asked for this frame: the host saves the finished frame there.</summary>
    public string? PendingScreenshot { get; private set; }

    /// <summary>The camera that draws: the enabled one with the highest depth; on a tie, the newest.</summary>
    public Camera? ActiveCamera
    {
        get
        {
            Camera? best = null;
            for (int i = 0; i < cameras.Count; i++)
            {
                var c = cameras[i];
                if (!c.Enabled) continue;
                if (best == null || c.Depth >= best.Depth) best = c;
            }
            return best;
        }
    }

    /// <summary>The sun: the first enabled directional light.</summary>
    public Light? ActiveLight
    {
        get
        {
            for (int i = 0; i < lights.Count; i++)
                if (lights[i].Enabled) return lights[i];
            return null;
        }
    }

    /// <summary>Adds a UI draw list; lists of a higher layer draw on top.</summary>
    public void AddOverlay(DrawList list, int layer = 0)
    {
        for (int i = 0; i < overlays.Count; i++)
            if (ReferenceEquals(overlays[i].List, list)) return;
        overlays.Add((list, layer));
        RebuildOverlayOrder();
    }

    public void RemoveOverlay(DrawList list)
    {
        for (int i = 0; i < overlays.Count; i++)
            if (ReferenceEquals(overlays[i].List, list))
            {
                overlays.RemoveAt(i);
                RebuildOverlayOrder();
                return;
            }
    }

    void RebuildOverlayOrder()
    {
        // Stable by layer, then by the order the lists were added.
        overlayOrder.Clear();
        var sorted = overlays.ToArray();
        var keys = new long[sorted.Length];
        for (int i = 0; i < sorted.Length; i++) keys[i] = ((long)sorted[i].Layer << 32) + i;
        Array.Sort(keys, sorted);
        foreach (var (list, _) in sorted) overlayOrder.Add(list);
    }

    /// <summary>Asks the host to save the next finished frame as a PNG at <paramref name="path"/>.</summary>
    public void RequestScreenshot(string path)
    {
        if (string.IsNullOrWhiteSpace(path))
        {
            Log.Warning("Screenshot asked for without a file name");
            return;
        }
        PendingScreenshot = path;
    }

    /// <summary>The host took the screenshot (or gave up on it).</summary>
    public string? TakeScreenshotRequest()
    {
        var path = PendingScreenshot;
        PendingScreenshot = null;
        return path;
    }

    /// <summary>The camera and light values of this frame, read once.</summary>
    public ViewSnapshot Capture()
    {
        var snapshot = new ViewSnapshot();
        var camera = ActiveCamera;
        if (camera != null)
        {
            snapshot.HasCamera = true;
            snapshot.CameraPosition = camera.Transform.Position;
            snapshot.CameraRotation = camera.Transform.Rotation;
            snapshot.FieldOfView = camera.FieldOfView;
            snapshot.NearClip = camera.NearClip;
            snapshot.FarClip = camera.FarClip;
            snapshot.Background = camera.Background;
            snapshot.HorizonColor = camera.HorizonColor;
            snapshot.SkyColor = camera.SkyColor;
            snapshot.FogEnabled = camera.FogEnabled;
            snapshot.FogStart = camera.FogStart;
            snapshot.FogEnd = camera.FogEnd;
        }
        var light = ActiveLight;
        if (light != null)
        {
            snapshot.HasLight = true;
            snapshot.LightDirection = Vector3.Normalize(light.Transform.Forward);
            snapshot.LightColor = light.Color;
            snapshot.LightIntensity = light.Intensity;
            snapshot.AmbientColor = light.AmbientColor;
        }
        else
        {
            snapshot.AmbientColor = new Color(0.6f, 0.6f, 0.6f);
        }
        return snapshot;
    }

    internal void Add(Camera c) { if (!cameras.Contains(c)) cameras.Add(c); }
    internal void Remove(Camera c) => cameras.Remove(c);
    internal void Add(Light l) { if (!lights.Contains(l)) lights.Add(l); }
    internal void Remove(Light l) => lights.Remove(l);

    internal void Add(MeshRenderer r)
    {
        if (r.viewIndex >= 0) return;
        r.viewIndex = renderers.Count;
        renderers.Add(r);
    }

    internal void Remove(MeshRenderer r)
    {
        int i = r.viewIndex;
        if (i < 0) return;
        // Swap with the last: draw order of opaque meshes does not matter.
        int last = renderers.Count - 1;
        renderers[i] = renderers[last];
        renderers[i].viewIndex = i;
        renderers.RemoveAt(last);
        r.viewIndex = -1;
    }

    internal void Add(ParticleEmitter e) { if (!emitters.Contains(e)) emitters.Add(e); }
    internal void Remove(ParticleEmitter e) => emitters.Remove(e);
}

/// <summary>How the camera fills the picture behind the scene.</summary>
public enum Background { Sky, SolidColor }

/// <summary>The camera, light, sky and fog of one frame, as the host draws them.</summary>
public struct ViewSnapshot
{
    public bool HasCamera;
    public Vector3 CameraPosition;
    public Quaternion CameraRotation;
    public float FieldOfView, NearClip, FarClip;
    public Background Background;
    public Color HorizonColor, SkyColor;
    public bool FogEnabled;
    public float FogStart, FogEnd;
    public bool HasLight;
    /// <summary>The way the sunlight travels (from the sun into the scene).</summary>
    public Vector3 LightDirection;
    public Color LightColor;
    public float LightIntensity;
    public Color AmbientColor;
}
