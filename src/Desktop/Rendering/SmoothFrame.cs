using Kerbside.Engine.Core;
using Raylib_cs;

namespace Kerbside.Desktop.Rendering;

/// <summary>
/// Anti-aliasing that switches while the game runs: with it on, the 3D view is drawn into a frame
/// of four samples a pixel and resolved onto the window; with it off, the frame is let go and the
/// view draws straight onto the window, costing nothing. The HUD always goes straight on top.
/// </summary>
sealed unsafe class SmoothFrame : IDisposable
{
    const int Samples = 4;

    uint frame, color, depth;
    int width, height;
    bool failed;

    /// <summary>What the setting asks for; the frame follows at the next draw.</summary>
    public bool Wanted { get; set; }

    bool drawing;

    /// <summary>Before the 3D view: the frame for this window size, bound, when smoothing is wanted.</summary>
    public void Begin(int w, int h)
    {
        if (!Wanted || failed)
        {
            if (frame != 0) Release();
            return;
        }
        if (!GlFramebuffers.Ready())
        {
            failed = true;
            return;
        }
        if (frame == 0 || w != width || h != height)
        {
            Release();
            if (!Make(w, h)) return;
        }
        Rlgl.DrawRenderBatchActive();
        GlFramebuffers.BindFramebuffer(GlFramebuffers.Framebuffer, frame);
        drawing = true;
    }

    /// <summary>After the 3D view: the smoothed picture onto the window, which is bound again.</summary>
    public void End()
    {
        if (!drawing) return;
        drawing = false;
        Rlgl.DrawRenderBatchActive();
        GlFramebuffers.BindFramebuffer(GlFramebuffers.ReadFramebuffer, frame);
        GlFramebuffers.BindFramebuffer(GlFramebuffers.DrawFramebuffer, 0);
        GlFramebuffers.BlitFramebuffer(0, 0, width, height, 0, 0, width, height, GlFramebuffers.ColorBufferBit, GlFramebuffers.Nearest);
        GlFramebuffers.BindFramebuffer(GlFramebuffers.Framebuffer, 0);
    }

    bool Make(int w, int h)
    {
        int most = 0;
        GlFramebuffers.GetIntegerv(GlFramebuffers.MaxSamples, &most);
        int samples = Math.Min(Samples, most);
        if (samples < 2)
        {
            failed = true;
            Log.Info("The graphics driver offers no anti-aliasing; the view is drawn without it");
            return false;
        }
        (width, height) = (w, h);
        uint f, c, d;
        GlFramebuffers.GenFramebuffers(1, &f);
        GlFramebuffers.GenRenderbuffers(1, &c);
        GlFramebuffers.GenRenderbuffers(1, &d);
        (frame, color, depth) = (f, c, d);
        GlFramebuffers.BindRenderbuffer(GlFramebuffers.Renderbuffer, color);
        GlFramebuffers.RenderbufferStorageMultisample(GlFramebuffers.Renderbuffer, samples, GlFramebuffers.Rgba8, w, h);
        GlFramebuffers.BindRenderbuffer(GlFramebuffers.Renderbuffer, depth);
        GlFramebuffers.RenderbufferStorageMultisample(GlFramebuffers.Renderbuffer, samples, GlFramebuffers.DepthComponent24, w, h);
        GlFramebuffers.BindRenderbuffer(GlFramebuffers.Renderbuffer, 0);
        GlFramebuffers.BindFramebuffer(GlFramebuffers.Framebuffer, frame);
        GlFramebuffers.FramebufferRenderbuffer(GlFramebuffers.Framebuffer, GlFramebuffers.ColorAttachment0, GlFramebuffers.Renderbuffer, color);
        GlFramebuffers.FramebufferRenderbuffer(GlFramebuffers.Framebuffer, GlFramebuffers.DepthAttachment, GlFramebuffers.Renderbuffer, depth);
        bool complete = GlFramebuffers.CheckFramebufferStatus(GlFramebuffers.Framebuffer) == GlFramebuffers.Complete;
        GlFramebuffers.BindFramebuffer(GlFramebuffers.Framebuffer, 0);
        if (complete) return true;
        Release();
        failed = true;
        Log.Warning($"The anti-aliased frame ({w} x {h}) could not be made; the view is drawn without it");
        return false;
    }

    void Release()
    {
        if (frame == 0) return;
        uint f = frame, c = color, d = depth;
        GlFramebuffers.DeleteFramebuffers(1, &f);
        GlFramebuffers.DeleteRenderbuffers(1, &c);
        GlFramebuffers.DeleteRenderbuffers(1, &d);
        frame = color = depth = 0;
    }

    public void Dispose() => Release();
}
