using System.Numerics;
using Kerbside.Tools.AssetGen.Drawing;
using Raylib_cs;

namespace Kerbside.Tools.AssetGen.Art;

/// <summary>
/// The placeholder textures of the desktop test street (assets/test/), drawn with raylib's own
/// image functions as they always were.
/// </summary>
static class TestStreetArt
{
    public static Canvas PanelPicture() => ToCanvas(Panel());
    public static Canvas ArrowPicture() => ToCanvas(Arrow());
    public static Canvas AsphaltPicture() => ToCanvas(Asphalt());
    public static Canvas FacadePicture() => ToCanvas(Facade());

    static unsafe Canvas ToCanvas(Image image)
    {
        var canvas = new Canvas(image.Width, image.Height);
        var colours = Raylib.LoadImageColors(image);
        try
        {
            for (int y = 0; y < image.Height; y++)
                for (int x = 0; x < image.Width; x++)
                {
                    var c = colours[y * image.Width + x];
                    canvas.Set(x, y, new Rgba(c.R / 255f, c.G / 255f, c.B / 255f, c.A / 255f));
                }
        }
        finally
        {
            Raylib.UnloadImageColors(colours);
            Raylib.UnloadImage(image);
        }
        return canvas;
    }

    /// <summary>A dark rounded panel with a light rim; its corners fit a 20-pixel nine-slice border.</summary>
    static Image Panel()
    {
        const int size = 64, r = 14;
        var img = Raylib.GenImageColor(size, size, new Color(0, 0, 0, 0));
        RoundedRect(ref img, 0, 0, size, size, r, new Color(235, 240, 250, 255));
        RoundedRect(ref img, 3, 3, size - 6, size - 6, r - 3, new Color(28, 40, 64, 235));
        Raylib.ImageDrawRectangle(ref img, 8, 6, size - 16, 3, new Color(70, 96, 140, 235));
        return img;
    }

    static void RoundedRect(ref Image img, int x, int y, int w, int h, int r, Color c)
    {
        Raylib.ImageDrawRectangle(ref img, x + r, y, w - 2 * r, h, c);
        Raylib.ImageDrawRectangle(ref img, x, y + r, w, h - 2 * r, c);
        Raylib.ImageDrawCircle(ref img, x + r, y + r, r, c);
        Raylib.ImageDrawCircle(ref img, x + w - r - 1, y + r, r, c);
        Raylib.ImageDrawCircle(ref img, x + r, y + h - r - 1, r, c);
        Raylib.ImageDrawCircle(ref img, x + w - r - 1, y + h - r - 1, r, c);
    }

    /// <summary>A yellow arrow pointing up on a round white badge: shows which way a sprite turns.</summary>
    static Image Arrow()
    {
        const int size = 128;
        var img = Raylib.GenImageColor(size, size, new Color(0, 0, 0, 0));
        Raylib.ImageDrawCircle(ref img, 64, 64, 62, new Color(250, 250, 250, 255));
        Raylib.ImageDrawCircle(ref img, 64, 64, 56, new Color(40, 48, 60, 255));
        var yellow = new Color(255, 200, 40, 255);
        // Counter-clockwise corners: raylib fills triangles given that way round.
        Raylib.ImageDrawTriangle(ref img, new Vector2(64, 16), new Vector2(28, 62), new Vector2(100, 62), yellow);
        Raylib.ImageDrawRectangle(ref img, 52, 60, 24, 50, yellow);
        return img;
    }

    /// <summary>Grey road surface with fine grit; tiles seamlessly because it is noise.</summary>
    static Image Asphalt()
    {
        const int size = 128;
        var img = Raylib.GenImageWhiteNoise(size, size, 0.5f);
        var tint = Raylib.GenImageColor(size, size, new Color(120, 122, 126, 255));
        Raylib.ImageDraw(ref tint, img, new Rectangle(0, 0, size, size), new Rectangle(0, 0, size, size), new Color(255, 255, 255, 28));
        Raylib.UnloadImage(img);
        return tint;
    }

    /// <summary>One storey-and-bay of a house front: light wall, a window with a frame and a sill.</summary>
    static Image Facade()
    {
        const int size = 128;
        var img = Raylib.GenImageColor(size, size, new Color(236, 232, 224, 255));
        Raylib.ImageDrawRectangle(ref img, 0, 120, size, 8, new Color(200, 196, 188, 255));
        Raylib.ImageDrawRectangle(ref img, 30, 26, 68, 76, new Color(250, 250, 250, 255));
        Raylib.ImageDrawRectangle(ref img, 36, 32, 56, 64, new Color(70, 96, 128, 255));
        Raylib.ImageDrawRectangle(ref img, 36, 32, 56, 20, new Color(110, 140, 170, 255));
        Raylib.ImageDrawRectangle(ref img, 62, 32, 4, 64, new Color(250, 250, 250, 255));
        Raylib.ImageDrawRectangle(ref img, 26, 100, 76, 6, new Color(180, 176, 168, 255));
        return img;
    }
}
