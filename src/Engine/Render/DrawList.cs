using System.Numerics;
using Kerbside.Engine.Core;

namespace Kerbside.Engine.Render;

public enum DrawKind { Rectangle, Sprite, Text }

public enum TextAlign { Left, Center, Right }

/// <summary>
/// One 2D drawing command in window pixels, origin top-left, y down. A rotation turns the quad
/// about <see cref="Pivot"/> (window pixels), positive clockwise on screen.
/// </summary>
public struct DrawCommand
{
    public DrawKind Kind;
    /// <summary>Left, top, width, height in window pixels.</summary>
    public Vector4 Rect;
    public Color Color;
    /// <summary>Texture name as found in the resource folders ("gui/wheel1"); null for plain rectangles.</summary>
    public string? Texture;
    /// <summary>Part of the texture in 0 … 1 (u0, v0, u1, v1), v down; (0, 0, 1, 1) for all of it.</summary>
    public Vector4 Uv;
    /// <summary>Nine-slice border in texture pixels; 0 draws the texture stretched.</summary>
    public float SliceBorder;
    public float RotationDegrees;
    public Vector2 Pivot;
    public string? Text;
    public float FontSize;
    public TextAlign Align;
    /// <summary>Dark outline behind text so it reads over the 3D scene.</summary>
    public bool Outline;
    /// <summary>Scissor in window pixels (left, top, width, height): draw only inside it. Width 0 draws unclipped.</summary>
    public Vector4 Clip;
}

/// <summary>What the UI layers want drawn this frame, back to front. The host renders it.</summary>
public sealed class DrawList
{
    DrawCommand[] items = new DrawCommand[256];

    public int Count { get; private set; }

    public ref readonly DrawCommand this[int index] => ref items[index];

    public ReadOnlySpan<DrawCommand> Items => items.AsSpan(0, Count);

    public void Clear() => Count = 0;

    /// <summary>Room for <paramref name="commands"/> without growing, made before play rather than the first busy frame.</summary>
    public void EnsureCapacity(int commands)
    {
        if (commands > items.Length) Array.Resize(ref items, commands);
    }

    public void Add(in DrawCommand command)
    {
        if (Count == items.Length) Array.Resize(ref items, items.Length * 2);
        items[Count++] = command;
    }

    public void Rectangle(Vector4 rect, Color color, float rotationDegrees = 0f, Vector2 pivot = default) =>
        Add(new DrawCommand { Kind = DrawKind.Rectangle, Rect = rect, Color = color, RotationDegrees = rotationDegrees, Pivot = pivot, Uv = new(0, 0, 1, 1) });

    public void Sprite(string texture, Vector4 rect, Color tint, float rotationDegrees = 0f, Vector2 pivot = default, float sliceBorder = 0f) =>
        Add(new DrawCommand { Kind = DrawKind.Sprite, Texture = texture, Rect = rect, Color = tint, RotationDegrees = rotationDegrees, Pivot = pivot, SliceBorder = sliceBorder, Uv = new(0, 0, 1, 1) });

    public void Text(string text, Vector4 rect, float fontSize, Color color, TextAlign align = TextAlign.Left, bool outline = false) =>
        Add(new DrawCommand { Kind = DrawKind.Text, Text = text, Rect = rect, FontSize = fontSize, Color = color, Align = align, Outline = outline, Uv = new(0, 0, 1, 1) });
}
