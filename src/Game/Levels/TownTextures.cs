namespace Kerbside.Game.Levels;

/// <summary>The texture names the town is drawn with; a name with no picture draws the plain colour.</summary>
public static class TownTextures
{
    public const string Asphalt = "town/asphalt";
    public const string Grass = "town/grass";
    public const string Pavement = "town/pavement";
    public const string Kerb = "town/kerb";
    public const string Snow = "town/snow";
    public const string SnowRoad = "town/snowroad";
    public const string Brick1 = "town/brick1";
    public const string Brick2 = "town/brick2";
    public const string Plaster = "town/plaster";
    public const string Shopfront = "town/shop";
    public const string Roof = "town/roof";
    public const string Barrier = "town/barrier";
    public const string Fence = "town/fence";
    public const string BayPaint = "town/bay";

    /// <summary>The walls of building style 0 to 3.</summary>
    public static string Facade(int style) => (style & 3) switch
    {
        0 => Brick1,
        1 => Brick2,
        2 => Plaster,
        _ => Shopfront,
    };
}
