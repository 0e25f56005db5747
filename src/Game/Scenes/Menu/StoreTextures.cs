namespace Kerbside.Game.Scenes;

/// <summary>The store panel's pictures by texture name (assets/&lt;name&gt;.png); the art is drawn to these names.</summary>
public static class StoreTextures
{
    public const string Hearts = "menu/store_hearts";
    public const string Weather = "menu/store_weather";
    public const string QuickRepair = "menu/store_repair";

    /// <summary>Control skins 1 to 5: the wheel and pedals of each look.</summary>
    public static readonly string[] Skins =
        ["menu/store_skin1", "menu/store_skin2", "menu/store_skin3", "menu/store_skin4", "menu/store_skin5"];

    /// <summary>The tick on an item that is active; the same tick as the steering choice.</summary>
    public const string Mark = MenuTextures.ChoiceMark;
}
