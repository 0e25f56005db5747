using System.Globalization;
using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.UI;

namespace Kerbside.Game;

/// <summary>
/// The rating dialog's row of stars: touching a star lights it and those before it, and shows the
/// action button, which reads "rate" for four or five stars and "contact" for fewer. The button
/// opens the store page either way.
/// </summary>
public class RateMe : Behaviour
{
    /// <summary>The action button's picture: "", "rate" or "contact".</summary>
    public UiSprite? BTSprite;
    /// <summary>The stars in order; entry k is star k + 1, on an object named k + 1.</summary>
    public List<UiSprite> StarSprites = [];
    /// <summary>The lit picture of each star, same order.</summary>
    public List<string> Star = [];
    public GameObject? RateButton;
    /// <summary>The star last touched.</summary>
    public int Starval;

    static readonly Vector3 LitScale = new(150f, 40f, 0f);

    protected override void OnStarted()
    {
        if (BTSprite != null) BTSprite.SpriteName = "";
        InGame.Show(RateButton, false);
    }

    /// <summary>A star was touched: light it and those before it. Stars after it stay as they were.</summary>
    public void OnStarHover(GameObject star)
    {
        InGame.Show(RateButton, true);
        if (!int.TryParse(star.Name, NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n > StarSprites.Count || n > Star.Count)
        {
            Log.Error($"RateMe: star \"{star.Name}\" is not a star number 1 to {Math.Min(StarSprites.Count, Star.Count)}");
            return;
        }
        Starval = n;
        if (BTSprite != null) BTSprite.SpriteName = n > 3 ? HudTextures.Rate : HudTextures.Contact;
        for (int k = 0; k < n; k++)
        {
            StarSprites[k].SpriteName = Star[k];
            StarSprites[k].Transform.LocalScale = LitScale;
        }
    }

    public void OnRate() => StorePage.Open(Runtime);
}
