using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Render;

namespace Kerbside.Engine.UI;

/// <summary>How <see cref="Gui.DrawTexture(Rect, string?, GuiScaleMode)"/> fits a texture into its rectangle.</summary>
public enum GuiScaleMode
{
    /// <summary>Fills the rectangle, whatever the texture's shape.</summary>
    StretchToFill,
    /// <summary>Keeps the texture's shape and shows all of it, centred.</summary>
    ScaleToFit,
    /// <summary>Keeps the texture's shape and fills the rectangle, cutting off what sticks out.</summary>
    ScaleAndCrop,
}

/// <summary>
/// The immediate-mode GUI of a runtime, for behaviours to draw with in their GUI pass.
/// Coordinates are window pixels, origin top-left, y down. Every pass starts with an identity
/// <see cref="Matrix"/> and the default style; what a pass draws is shown over the other UI.
/// </summary>
public sealed class Gui
{
    readonly Runtime runtime;
    internal readonly DrawList Commands = new();

    internal Gui(Runtime runtime) => this.runtime = runtime;

    /// <summary>The GUI of a runtime (made on first use).</summary>
    public static Gui Of(Runtime runtime) => UiSystem.Of(runtime).Gui;

    /// <summary>Maps GUI coordinates to window pixels. Save it before changing it and put it back after.</summary>
    public Matrix3x2 Matrix { get; set; } = Matrix3x2.Identity;

    /// <summary>Tint of textures and boxes.</summary>
    public Color Color { get; set; } = Color.White;

    public Color TextColor { get; set; } = Color.White;
    public float FontSize { get; set; } = DefaultFontSize;
    public TextAlign Alignment { get; set; } = TextAlign.Left;
    public bool Outline { get; set; }

    public const float DefaultFontSize = 20f;

    public float ScreenWidth => runtime.Input.ScreenWidth;
    public float ScreenHeight => runtime.Input.ScreenHeight;

    /// <summary>Turns what is drawn next by <paramref name="degrees"/> (positive clockwise on screen) around a point in GUI coordinates.</summary>
    public void RotateAroundPivot(float degrees, Vector2 pivot) =>
        Matrix = Matrix3x2.CreateRotation(degrees * Core.Rotation.Deg2Rad, pivot) * Matrix;

    /// <summary>Scales what is drawn next around a point in GUI coordinates.</summary>
    public void ScaleAroundPivot(Vector2 scale, Vector2 pivot) =>
        Matrix = Matrix3x2.CreateScale(scale, pivot) * Matrix;

    /// <summary>Draws a texture (by name) over a rectangle. A null or empty name draws nothing.</summary>
    public void DrawTexture(Rect rect, string? texture, GuiScaleMode mode = GuiScaleMode.StretchToFill)
    {
        if (string.IsNullOrEmpty(texture)) return;
        var uv = new Vector4(0, 0, 1, 1);
        if (mode != GuiScaleMode.StretchToFill && TryTextureAspect(texture, out float aspect) && rect.Height > 0)
        {
            float rectAspect = rect.Width / rect.Height;
            if (mode == GuiScaleMode.ScaleToFit) rect = Fit(rect, aspect, rectAspect);
            else uv = Crop(aspect, rectAspect);
        }
        Quad(rect, out var r, out float turn, out var pivot);
        Commands.Add(new DrawCommand { Kind = DrawKind.Sprite, Texture = texture, Rect = r, Color = Color, Uv = uv, RotationDegrees = turn, Pivot = pivot });
    }

    /// <summary>A plain box of a colour.</summary>
    public void DrawRectangle(Rect rect, Color color)
    {
        Quad(rect, out var r, out float turn, out var pivot);
        Commands.Add(new DrawCommand { Kind = DrawKind.Rectangle, Rect = r, Color = color * Color, Uv = new(0, 0, 1, 1), RotationDegrees = turn, Pivot = pivot });
    }

    /// <summary>Text inside a rectangle, in the current text colour, size and alignment.</summary>
    public void Label(Rect rect, string? text)
    {
        if (string.IsNullOrEmpty(text)) return;
        Quad(rect, out var r, out float turn, out var pivot);
        float size = FontSize * new Vector2(Matrix.M21, Matrix.M22).Length();
        Commands.Add(new DrawCommand
        {
            Kind = DrawKind.Text,
            Text = text,
            Rect = r,
            FontSize = size,
            Color = TextColor,
            Align = Alignment,
            Outline = Outline,
            Uv = new(0, 0, 1, 1),
            RotationDegrees = turn,
            Pivot = pivot,
        });
    }

    /// <summary>The rectangle through the matrix: an upright box from its mapped top-left corner, turned about that corner.</summary>
    void Quad(Rect rect, out Vector4 windowRect, out float clockwiseDegrees, out Vector2 pivot)
    {
        var m = Matrix;
        pivot = Vector2.Transform(rect.Position, m);
        var xAxis = new Vector2(m.M11, m.M12);
        var yAxis = new Vector2(m.M21, m.M22);
        windowRect = new Vector4(pivot.X, pivot.Y, rect.Width * xAxis.Length(), rect.Height * yAxis.Length());
        float turn = MathF.Atan2(xAxis.Y, xAxis.X) * Core.Rotation.Rad2Deg;
        clockwiseDegrees = turn == 0f ? 0f : turn;
    }

    bool TryTextureAspect(string texture, out float aspect)
    {
        aspect = 1f;
        var sizes = runtime.GetService<ITextureSizes>();
        if (sizes == null || !sizes.TryGetSize(texture, out var size) || size.X <= 0 || size.Y <= 0) return false;
        aspect = size.X / size.Y;
        return true;
    }

    static Rect Fit(Rect rect, float aspect, float rectAspect)
    {
        if (aspect > rectAspect)
        {
            float h = rect.Width / aspect;
            return new Rect(rect.X, rect.Y + (rect.Height - h) * 0.5f, rect.Width, h);
        }
        float w = rect.Height * aspect;
        return new Rect(rect.X + (rect.Width - w) * 0.5f, rect.Y, w, rect.Height);
    }

    static Vector4 Crop(float aspect, float rectAspect)
    {
        if (aspect > rectAspect)
        {
            float share = rectAspect / aspect;
            float left = (1f - share) * 0.5f;
            return new Vector4(left, 0, left + share, 1);
        }
        float tall = aspect / rectAspect;
        float top = (1f - tall) * 0.5f;
        return new Vector4(0, top, 1, top + tall);
    }

    /// <summary>Start of the GUI passes of a frame.</summary>
    internal void BeginFrame()
    {
        Commands.Clear();
        Matrix = Matrix3x2.Identity;
        Color = Color.White;
        TextColor = Color.White;
        FontSize = DefaultFontSize;
        Alignment = TextAlign.Left;
        Outline = false;
    }
}
