using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.UI;

namespace Kerbside.Game.Scenes;

/// <summary>
/// The store panel's content: the three daily items, the five control skins, a tick on each and
/// the store itself (<see cref="SoreMenuController"/>) on the panel.
/// </summary>
static class StorePanel
{
    const int ItemDepth = 21;
    const int MarkDepth = 24;

    static readonly Vector2 ItemSize = new(140f, 140f);
    static readonly Vector2 SkinSize = new(96f, 96f);
    static readonly Vector2 MarkSize = new(44f, 44f);

    // Object names the tests and the art refer to.
    public const string HeartsName = "Hearts";
    public const string WeatherName = "Weather Control";
    public const string QuickRepairName = "Quick Repair";
    public const string MarkName = "Mark";
    public static string SkinName(int skin) => "Skin " + Keys.Decimal(skin);

    /// <summary>Fills <paramref name="panel"/>, which must be shown as the scene loads so the store sets itself up.</summary>
    public static SoreMenuController Fill(Scene scene, GameObject panel)
    {
        DisplayParts.Label(scene, panel, "Daily Note", new Vector2(0f, 132f), new Vector2(620f, 30f),
            "Watch an advert: yours until tomorrow", 22f, ItemDepth);
        var hearts = Item(scene, panel, HeartsName, new Vector2(-220f, 50f), StoreTextures.Hearts, "5 hearts");
        var weather = Item(scene, panel, WeatherName, new Vector2(0f, 50f), StoreTextures.Weather, "Weather control");
        var repair = Item(scene, panel, QuickRepairName, new Vector2(220f, 50f), StoreTextures.QuickRepair, "3 quick repairs");

        DisplayParts.Label(scene, panel, "Skins Note", new Vector2(0f, -70f), new Vector2(620f, 30f),
            "Wheel and pedals: watch an advert, keep the look", 22f, ItemDepth);
        var skins = new UiButton[StoreTextures.Skins.Length];
        var marks = new List<GameObject>(8);
        for (int i = 0; i < skins.Length; i++)
        {
            skins[i] = DisplayParts.Button(scene, panel, SkinName(i + 1), new Vector2((i - 2) * 120f, -140f), SkinSize,
                StoreTextures.Skins[i], ItemDepth);
            marks.Add(Mark(scene, skins[i], SkinSize));
        }
        // Marks in the store's order: skins 1 to 5, hearts, quick repair, weather.
        marks.Add(Mark(scene, hearts, ItemSize));
        marks.Add(Mark(scene, repair, ItemSize));
        marks.Add(Mark(scene, weather, ItemSize));

        var store = panel.AddComponent(new SoreMenuController { ButtonsSelected = marks });
        hearts.Clicked += store.BuyHearts;
        weather.Clicked += store.BuyWeatherControl;
        repair.Clicked += store.BuyQuickRepair;
        skins[0].Clicked += store.BuyControls1;
        skins[1].Clicked += store.BuyControls2;
        skins[2].Clicked += store.BuyControls3;
        skins[3].Clicked += store.BuyControls4;
        skins[4].Clicked += store.BuyControls5;
        return store;
    }

    static UiButton Item(Scene scene, GameObject panel, string name, Vector2 position, string texture, string caption) =>
        DisplayParts.Button(scene, panel, name, position, ItemSize, texture, ItemDepth, caption);

    /// <summary>A tick on the button's top right corner, hidden until the store shows it.</summary>
    static GameObject Mark(Scene scene, UiButton button, Vector2 buttonSize)
    {
        var corner = new Vector2(buttonSize.X * 0.5f - 12f, buttonSize.Y * 0.5f - 12f);
        var mark = DisplayParts.Sprite(scene, button.GameObject, MarkName, corner, MarkSize, StoreTextures.Mark, MarkDepth).GameObject;
        mark.SetActive(false);
        return mark;
    }
}
