using System.Numerics;
using Kerbside.Engine.Core;
using Raylib_cs;

namespace Kerbside.Desktop.Rendering;

/// <summary>
/// Anti-aliasing that switches while the game runs. With it on, the 3D view is drawn onto the
/// window as usual, copied into one picture of the window's size, and drawn back through
/// <see cref="EdgeBlend"/>, which writes only the pixels on edges, softened; the window keeps
/// the rest. The view's depth is done with by then: the edges are marked in it first, and the
/// blend runs only on the marked pixels (a window without depth gets the blend on its own).
/// One picture at one sample a pixel is about an eighth of what a frame of four samples
/// (colour and depth) holds. With it off, nothing extra is drawn; a game started with it off
/// never makes the picture. The HUD always goes straight on top.
/// </summary>
sealed unsafe class SmoothFrame : IDisposable
{
    uint frame;
    Texture2D picture;
    Shader blend, mark;
    bool failed, drawing;

    /// <summary>What the setting asks for; the frame follows at the next draw.</summary>
    public bool Wanted { get; set; }

    /// <summary>Before the 3D view: the picture for this window size, when smoothing is wanted.</summary>
    public void Begin(int w, int h)
    {
        drawing = false;
        // Switched off, the picture is kept for when it comes back on: the driver does not hand
        // its memory back to the system anyway, and making a new one at each switch would add up.
        if (!Wanted || failed) return;
        if (!GlFramebuffers.Ready())
        {
            failed = true;
            return;
        }
        if (frame == 0 || w != picture.Width || h != picture.Height)
        {
            Release();
            if (!Make(w, h)) return;
        }
        drawing = true;
    }

    /// <summary>After the 3D view: the view copied out and drawn back smoothed, covering the window's <paramref name="screenW"/> x <paramref name="screenH"/>.</summary>
    public void End(int screenW, int screenH)
    {
        if (!drawing) return;
        drawing = false;
        Rlgl.DrawRenderBatchActive();
        int w = picture.Width, h = picture.Height;
        GlFramebuffers.BindFramebuffer(GlFramebuffers.ReadFramebuffer, 0);
        GlFramebuffers.BindFramebuffer(GlFramebuffers.DrawFramebuffer, frame);
        GlFramebuffers.BlitFramebuffer(0, 0, w, h, 0, 0, w, h, GlFramebuffers.ColorBufferBit, GlFramebuffers.Nearest);
        GlFramebuffers.BindFramebuffer(GlFramebuffers.Framebuffer, 0);
        if (mark.Id == 0)
        {
            DrawPicture(blend, screenW, screenH);
            return;
        }
        // The mark writes every pixel's depth, whatever the view left there.
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        GlFramebuffers.DepthFunc(GlFramebuffers.Always);
        Rlgl.ColorMask(false, false, false, false);
        DrawPicture(mark, screenW, screenH);
        Rlgl.ColorMask(true, true, true, true);
        // A flat picture lies at depth 1 or a shade nearer (raylib draws from the far end): it passes
        // over the edges' 1 and not over the 0 of the rest.
        GlFramebuffers.DepthFunc(GlFramebuffers.LessOrEqual);
        Rlgl.DisableDepthMask();
        DrawPicture(blend, screenW, screenH);
        Rlgl.EnableDepthMask();
        Rlgl.DisableDepthTest();
    }

    void DrawPicture(Shader program, int screenW, int screenH)
    {
        int w = picture.Width, h = picture.Height;
        Raylib.BeginShaderMode(program);
        // The copy is bottom-up, as OpenGL keeps pictures; a negative height turns it upright.
        Raylib.DrawTexturePro(picture, new Rectangle(0, 0, w, -h), new Rectangle(0, 0, screenW, screenH), Vector2.Zero, 0f, Raylib_cs.Color.White);
        Raylib.EndShaderMode();
        Rlgl.DrawRenderBatchActive();
    }

    bool Make(int w, int h)
    {
        if (blend.Id == 0)
        {
            bool marked = WindowHasDepth() && LoadMark();
            blend = Raylib.LoadShaderFromMemory(null, EdgeBlend.BlendSource(marked));
            if (!Raylib.IsShaderValid(blend))
            {
                blend = default;
                return Fail("The anti-aliasing shader did not compile; the view is drawn without it");
            }
        }
        uint id = Rlgl.LoadTexture(null, w, h, PixelFormat.UncompressedR8G8B8A8, 1);
        if (id == 0) return Fail($"The anti-aliasing picture ({w} x {h}) could not be made; the view is drawn without it");
        picture = new Texture2D { Id = id, Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        frame = Rlgl.LoadFramebuffer();
        if (frame != 0)
        {
            Rlgl.FramebufferAttach(frame, id, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
            if (Rlgl.FramebufferComplete(frame)) return true;
        }
        Release();
        return Fail($"The anti-aliasing picture ({w} x {h}) could not be made; the view is drawn without it");
    }

    static bool WindowHasDepth()
    {
        int bits = 0;
        GlFramebuffers.BindFramebuffer(GlFramebuffers.Framebuffer, 0);
        GlFramebuffers.GetFramebufferAttachmentParameteriv(GlFramebuffers.Framebuffer, GlFramebuffers.Depth, GlFramebuffers.DepthSize, &bits);
        if (bits > 0) return true;
        Log.Info("The window has no depth to mark edges in; the edge pass looks at every pixel");
        return false;
    }

    bool LoadMark()
    {
        mark = Raylib.LoadShaderFromMemory(null, EdgeBlend.MarkSource);
        if (Raylib.IsShaderValid(mark)) return true;
        mark = default;
        Log.Warning("The anti-aliasing edge mark did not compile; the edge pass looks at every pixel");
        return false;
    }

    bool Fail(string why)
    {
        failed = true;
        Log.Warning(why);
        return false;
    }

    void Release()
    {
        if (frame != 0) Rlgl.UnloadFramebuffer(frame);
        if (picture.Id != 0) Rlgl.UnloadTexture(picture.Id);
        frame = 0;
        picture = default;
    }

    public void Dispose()
    {
        Release();
        if (blend.Id != 0) Raylib.UnloadShader(blend);
        if (mark.Id != 0) Raylib.UnloadShader(mark);
        blend = mark = default;
    }
}
