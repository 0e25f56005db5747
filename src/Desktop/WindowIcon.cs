using Raylib_cs;

namespace Kerbside.Desktop;

/// <summary>
/// The game's icon, drawn here: a white parking "P" on a blue road sign. The window uses it at
/// 64 pixels; tools/Packager draws the packages' icons from the same shapes.
/// </summary>
public static class WindowIcon
{
    public static void Apply()
    {
        var image = Draw(64);
        Raylib.SetWindowIcon(image);
        Raylib.UnloadImage(image);
    }

    /// <summary>The sign on a square of <paramref name="size"/> pixels (laid out on a 64-pixel grid).</summary>
    public static Image Draw(int size)
    {
        float s = size / 64f;
        var blue = new Color(28, 92, 196, 255);
        var white = new Color(250, 250, 250, 255);
        var image = Raylib.GenImageColor(size, size, new Color(0, 0, 0, 0));
        void Rect(int x, int y, int w, int h, Color c) =>
            Raylib.ImageDrawRectangle(ref image, (int)MathF.Round(x * s), (int)MathF.Round(y * s), (int)MathF.Round(w * s), (int)MathF.Round(h * s), c);
        void Disc(int x, int y, int r, Color c) =>
            Raylib.ImageDrawCircle(ref image, (int)MathF.Round(x * s), (int)MathF.Round(y * s), (int)MathF.Round(r * s), c);
        // A rounded sign with a white rim.
        Rect(6, 2, 52, 60, white);
        Rect(2, 6, 60, 52, white);
        Rect(9, 5, 46, 54, blue);
        Rect(5, 9, 54, 46, blue);
        // The letter: a stem and a bowl.
        Rect(20, 14, 8, 38, white);
        Disc(33, 26, 12, white);
        Disc(33, 26, 5, blue);
        Rect(20, 14, 13, 8, white);
        Rect(20, 31, 13, 7, white);
        Rect(28, 21, 5, 10, blue);
        return image;
    }
}
