/*
 * Names the pictures for the town's surfaces and picks a facade from a building's style number.
 * Facade masks the style with 3 just as TownParts.Wall does, so wall colour and picture stay
 * paired and no number is out of range: style 6 becomes 2 and gives Plaster.
 */
namespace Kerbside.Game.Levels;

/// <summary>The texture names the town is drawn with; a name with no picture draws the plain colour.</summary>
public static class TownTextures
{
    public const string Asphalt = "town/asphalt";
    public const string Grass = "town/grass";
    public const string Pavement = "town/pavement";
    public const string Kerb = "town/kerb";
    public const string Snow = "town/snow";
    /// <summary>
    /// Shares its picture with Asphalt, so a snowy road differs from a bare one only through the
    /// colour it is drawn with.
    /// </summary>
    public const string SnowRoad = "town/asphalt";
    public const string Brick1 = "town/facade_brick";
    public const string Brick2 = "town/facade_yellow";
    public const string Plaster = "town/facade_cream";
    public const string Shopfront = "town/facade_blue";
    public const string Roof = "town/roof_slate";
    public const string Barrier = "town/barrier_stripes";
    public const string Fence = "town/fence";
    public const string BayMarker = "town/bay_marker";
    public const string Cone = "town/cone_stripes";
    public const string Bark = "town/bark";
    public const string Foliage = "town/foliage";
    public const string CarPaint = "town/car_paint";
    public const string CarWindows = "town/car_windows";
    public const string BayPaint = "town/bay_paint";

    /// <summary>The walls of building style 0 to 3.</summary>
    public static string Facade(int style) => (style & 3) switch
    {
        0 => Brick1,
        1 => Brick2,
        2 => Plaster,
        _ => Shopfront,
    };
}
