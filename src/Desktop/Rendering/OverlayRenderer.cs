/*
 * Walks draw lists in order and issues raylib calls at once, so later commands cover earlier ones.
 * Each command goes by its kind to a rectangle, sprite or text call. Rectangles and sprites share
 * one helper that converts a pivot into raylib's position and origin, while text works out its own
 * after alignment. No state is kept between commands beyond the textures and fonts passed in.
 */
using System.Numerics;
using Kerbside.Engine.Render;
using Raylib_cs;

namespace Kerbside.Desktop.Rendering;

/// <summary>
/// Draws the UI draw lists in window pixels: rectangles, sprites (stretched or nine-sliced) and
/// text with the shipped font, each turned about its pivot when it has a rotation.
/// </summary>
sealed class OverlayRenderer(TextureCache textures, FontSet fonts)
{
    const float LetterSpacingEm = 0.02f;

    public void Draw(ReadOnlySpan<DrawList> lists)
    {
        for (int l = 0; l < lists.Length; l++)
        {
            var items = lists[l].Items;
            for (int i = 0; i < items.Length; i++) Draw(items[i]);
        }
    }

    public void Draw(DrawList list)
    {
        var items = list.Items;
        for (int i = 0; i < items.Length; i++) Draw(items[i]);
    }

    void Draw(in DrawCommand c)
    {
        // A kind without a case here draws nothing.
        switch (c.Kind)
        {
            case DrawKind.Rectangle:
                Raylib.DrawRectanglePro(Placed(c.Rect, c.Pivot, c.RotationDegrees, out var origin), origin, c.RotationDegrees, SceneRenderer.ToRaylib(c.Color));
                break;
            case DrawKind.Sprite:
                DrawSprite(c);
                break;
            case DrawKind.Text:
                DrawText(c);
                break;
        }
    }

    /// <summary>raylib turns a rectangle about its own origin point: put that point on the pivot.</summary>
    static Rectangle Placed(Vector4 rect, Vector2 pivot, float rotation, out Vector2 origin)
    {
        if (rotation == 0f)
        {
            origin = Vector2.Zero;
            return new Rectangle(rect.X, rect.Y, rect.Z, rect.W);
        }
        // Raylib puts the corner at position minus origin, so an unturned corner would still land
        // on the rectangle's own. Rect (100, 50) with pivot (120, 60) gives origin (20, 10), and
        // 120 - 20 = 100.
        origin = new Vector2(pivot.X - rect.X, pivot.Y - rect.Y);
        return new Rectangle(pivot.X, pivot.Y, rect.Z, rect.W);
    }

    void DrawSprite(in DrawCommand c)
    {
        var tex = textures.Get(c.Texture);
        var uv = c.Uv;
        // Uv holds two corners, not a corner and a size, hence the subtractions before scaling to
        // texels.
        var source = new Rectangle(uv.X * tex.Width, uv.Y * tex.Height, (uv.Z - uv.X) * tex.Width, (uv.W - uv.Y) * tex.Height);
        var dest = Placed(c.Rect, c.Pivot, c.RotationDegrees, out var origin);
        var tint = SceneRenderer.ToRaylib(c.Color);
        if (c.SliceBorder > 0f)
        {
            // Borders are whole texels of the source; one of 0.5 or less rounds to 0.
            int b = (int)MathF.Round(c.SliceBorder);
            var patch = new NPatchInfo { Source = source, Left = b, Top = b, Right = b, Bottom = b, Layout = NPatchLayout.NinePatch };
            Raylib.DrawTextureNPatch(tex, patch, dest, origin, c.RotationDegrees, tint);
        }
        else
        {
            Raylib.DrawTexturePro(tex, source, dest, origin, c.RotationDegrees, tint);
        }
    }

    void DrawText(in DrawCommand c)
    {
        if (string.IsNullOrEmpty(c.Text) || c.FontSize <= 0f) return;
        var font = fonts.For(c.FontSize);
        // Measuring and drawing must use the same spacing, or centred and right-aligned text would
        // shift.
        float spacing = c.FontSize * LetterSpacingEm;
        var size = Raylib.MeasureTextEx(font, c.Text, c.FontSize, spacing);
        var rect = c.Rect;
        // For X 100, width 200 and text 60 wide, centre gives 170 and right 240.
        float x = c.Align switch
        {
            TextAlign.Center => rect.X + (rect.Z - size.X) * 0.5f,
            TextAlign.Right => rect.X + rect.Z - size.X,
            _ => rect.X,
        };
        // Centred in the rectangle's height; a zero height means the top edge.
        float y = rect.W > 0f ? rect.Y + (rect.W - size.Y) * 0.5f : rect.Y;
        var position = new Vector2(MathF.Round(x), MathF.Round(y));
        var origin = Vector2.Zero;
        if (c.RotationDegrees != 0f)
        {
            // Taken from the rounded position before the next line overwrites it with the pivot.
            origin = c.Pivot - position;
            position = c.Pivot;
        }
        // The edge made ahead stands in for the eight copies where it looks alike: level, opaque text.
        if (c.Outline && !(c.RotationDegrees == 0f && c.Color.A >= 1f && fonts.DrawEdges(c.Text, position, c.FontSize, spacing)))
        {
            // The shade's alpha follows the text's, so both fade together.
            var shade = new Color(0, 0, 0, (int)(LetterShade.Strength * Math.Clamp(c.Color.A, 0f, 1f)));
            float o = LetterShade.Offset(c.FontSize);
            for (int dx = -1; dx <= 1; dx++)
                for (int dy = -1; dy <= 1; dy++)
                    if (dx != 0 || dy != 0)
                        Raylib.DrawTextPro(font, c.Text, position + new Vector2(dx * o, dy * o), origin, c.RotationDegrees, c.FontSize, spacing, shade);
        }
        // Drawn last, so the letters cover the inner part of their outline.
        Raylib.DrawTextPro(font, c.Text, position, origin, c.RotationDegrees, c.FontSize, spacing, SceneRenderer.ToRaylib(c.Color));
    }
}
