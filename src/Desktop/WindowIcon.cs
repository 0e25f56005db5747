using Raylib_cs;

namespace Kerbside.Desktop;

/// <summary>The window's icon, drawn here: a white parking "P" on a blue road sign.</summary>
static class WindowIcon
{
    public static void Apply()
    {
        const int size = 64;
        var blue = new Color(28, 92, 196, 255);
        var white = new Color(250, 250, 250, 255);
        var image = Raylib.GenImageColor(size, size, new Color(0, 0, 0, 0));
        // A rounded sign with a white rim.
        Raylib.ImageDrawRectangle(ref image, 6, 2, size - 12, size - 4, white);
        Raylib.ImageDrawRectangle(ref image, 2, 6, size - 4, size - 12, white);
        Raylib.ImageDrawRectangle(ref image, 9, 5, size - 18, size - 10, blue);
        Raylib.ImageDrawRectangle(ref image, 5, 9, size - 10, size - 18, blue);
        // The letter: a stem and a bowl.
        Raylib.ImageDrawRectangle(ref image, 20, 14, 8, 38, white);
        Raylib.ImageDrawCircle(ref image, 33, 26, 12, white);
        Raylib.ImageDrawCircle(ref image, 33, 26, 5, blue);
        Raylib.ImageDrawRectangle(ref image, 20, 14, 13, 8, white);
        Raylib.ImageDrawRectangle(ref image, 20, 31, 13, 7, white);
        Raylib.ImageDrawRectangle(ref image, 28, 21, 5, 10, blue);
        Raylib.SetWindowIcon(image);
        Raylib.UnloadImage(image);
    }
}
