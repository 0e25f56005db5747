/*
 * Builds the advert overlay's 2D draw list for one frame and keeps the rectangles that can be
 * clicked in it. Paint clears both and refills them in drawing order, visible banners first and
 * the open request's card over them, so the list and the buttons describe the same frame. ButtonAt
 * searches those rectangles from the last to the first, and Click passes the hit on to the banner
 * or the request, so a click is judged by the layout painted last. Key answers the request
 * directly and needs no layout. Wrapped lines and composed labels are kept between frames and
 * rebuilt when their inputs change.
 */
using System.Globalization;
using System.Numerics;
using Kerbside.Engine.Platform.Ads;
using Kerbside.Engine.Render;
using EngineColor = Kerbside.Engine.Core.Color;

namespace Kerbside.Desktop.Ads;

/// <summary>What a button of the advert overlay does.</summary>
enum AdButton { None, Close, Skip, Consent, Decline, ClickAdvert, ClickBanner }

/// <summary>
/// Lays out the make-believe advert, the consent form and the banners as a 2D draw list over the
/// whole window, and turns clicks and keys on it into the request's answers. No raylib here.
/// </summary>
sealed class AdOverlayPainter
{
    static readonly EngineColor Dim = new(0.02f, 0.03f, 0.06f, 0.86f);
    static readonly EngineColor Card = EngineColor.FromHex("#fdf6e3");
    static readonly EngineColor Ink = EngineColor.FromHex("#1d2733");
    static readonly EngineColor Soft = EngineColor.FromHex("#5b6b7d");
    static readonly EngineColor Accent = EngineColor.FromHex("#2e9e5b");
    static readonly EngineColor Warn = EngineColor.FromHex("#d9534f");
    static readonly EngineColor Road = EngineColor.FromHex("#46505c");
    static readonly EngineColor[] CarPaint =
        [EngineColor.FromHex("#f2b134"), EngineColor.FromHex("#4a90d9"), EngineColor.FromHex("#e4572e"), EngineColor.FromHex("#7bc67b")];

    /// <summary>
    /// Rectangles are X, Y, width, height, in painting order. Banner is set for banner entries
    /// only. Visible banners fill the array first and an open request adds up to two entries, so
    /// eight slots hold six banners beside a full card.
    /// </summary>
    readonly (Vector4 Rect, AdButton Action, AdBanner? Banner)[] buttons = new (Vector4, AdButton, AdBanner?)[8];
    /// <summary>
    /// Entries below this count belong to the last painted frame; those above it are leftovers and
    /// must not be read.
    /// </summary>
    int buttonCount;

    public DrawList List { get; } = new();

    /// <summary>Fills <see cref="List"/> for this frame. Window pixels, origin top-left.</summary>
    public void Paint(AdOverlayRequest? request, IReadOnlyList<AdBanner> banners, float width, float height)
    {
        List.Clear();
        buttonCount = 0;
        for (int i = 0; i < banners.Count; i++)
            if (banners[i].Visible) PaintBanner(banners[i], width, height);
        if (request == null || !request.IsOpen) return;

        List.Rectangle(new Vector4(0, 0, width, height), Dim);
        // Keeps a margin of at least 20 pixels on each side. A 640 by 360 window gives a 600 by
        // 320 card at (20, 20); a large window gets the full 760 by 470.
        float cardW = MathF.Min(760f, width - 40f), cardH = MathF.Min(470f, height - 40f);
        float x = (width - cardW) * 0.5f, y = (height - cardH) * 0.5f;
        // Three pixels larger on each side and drawn before the card, so only a thin rim stays
        // visible.
        List.Rectangle(new Vector4(x - 3, y - 3, cardW + 6, cardH + 6), EngineColor.FromHex("#ffffff40"));
        List.Rectangle(new Vector4(x, y, cardW, cardH), Card);

        var art = request.Art;
        if (request.Kind == AdOverlayKind.ConsentForm)
        {
            PaintHeadline(art, x, y, cardW);
            Wrapped(art.Caption, x + 50, y + 130, cardW - 100, 24f, Soft);
            // The two 230-pixel buttons run from 250 to 20 pixels on either side of the card's
            // middle, which leaves a 40-pixel gap between them.
            AddButton(new Vector4(x + cardW * 0.5f - 250, y + cardH - 110, 230, 64), "Decline", Soft, AdButton.Decline);
            AddButton(new Vector4(x + cardW * 0.5f + 20, y + cardH - 110, 230, 64), "Consent", Accent, AdButton.Consent);
            return;
        }

        List.Text(TagText(request.Kind == AdOverlayKind.Rewarded, request.Network), new Vector4(x + 20, y + 14, cardW - 40, 24), 16f, Soft);
        PaintHeadline(art, x, y + 10, cardW);
        PaintScene(art.Index, x + 60, y + 120, cardW - 120, 170);
        Wrapped(art.Caption, x + 50, y + 300, cardW - 100, 20f, Ink);
        // The empty label makes AddButton draw nothing: this only lays a click area over the
        // picture, so its rectangle must match the one given to PaintScene.
        AddButton(new Vector4(x + 60, y + 120, cardW - 120, 170), "", EngineColor.Clear, AdButton.ClickAdvert);

        // Close and Skip share this place, and the branches below add at most one of them in a
        // frame.
        var bottom = new Vector4(x + cardW - 250, y + cardH - 84, 220, 60);
        if (request.CanClose)
        {
            AddButton(bottom, request.Kind == AdOverlayKind.Rewarded ? "Collect reward" : "Close", Accent, AdButton.Close);
        }
        else
        {
            // Rounding up shows 5 for 4.2 seconds left and reaches 0 only when no time remains.
            // Whole seconds also let CountdownText reuse its string between changes.
            string wait = CountdownText(request.Kind == AdOverlayKind.Rewarded, (int)MathF.Ceiling(request.SecondsLeft));
            List.Text(wait, new Vector4(x + 30, y + cardH - 84, 300, 60), 22f, Ink);
            // The network's reward needs the whole advert, but the store and the quick repair pay on
            // any close, so the button promises nothing either way.
            if (request.CanSkip) AddButton(bottom, "Close", Warn, AdButton.Skip);
        }
    }

    /// <summary>Centred lines broken between words so the text stays inside the card.</summary>
    void Wrapped(string text, float x, float y, float width, float size, EngineColor color)
    {
        // Takes a character as half the text size wide: 660 pixels at size 24 give 55 characters a
        // line. The minimum of 8 keeps the count positive on a very narrow card, which
        // WrappedLines needs to move forward.
        int perLine = Math.Max(8, (int)(width / (size * 0.5f)));
        var lines = WrappedLines(text, perLine);
        for (int line = 0; line < lines.Count; line++)
            List.Text(lines[line], new Vector4(x, y + line * size * 1.35f, width, size * 1.3f), size, color, TextAlign.Center);
    }

    // The lines of the last text wrapped, broken again only when the text or the card's width changes.
    readonly List<string> wrapped = [];
    string? wrappedText;
    int wrappedPerLine;

    /// <summary>
    /// Returns the shared list itself, so the result holds only until a call with another text or
    /// width. Callers must read it at once and not change it.
    /// </summary>
    List<string> WrappedLines(string text, int perLine)
    {
        // Comparing references avoids reading the text every frame; an equal text in a new string
        // object is merely wrapped again.
        if (ReferenceEquals(text, wrappedText) && perLine == wrappedPerLine) return wrapped;
        wrappedText = text;
        wrappedPerLine = perLine;
        wrapped.Clear();
        int start = 0;
        while (start < text.Length)
        {
            int end = Math.Min(text.Length, start + perLine);
            if (end < text.Length)
            {
                // Searches back from end, inclusive, down to start + 1, so a space just past a
                // full line counts. With 8 a line, "Park the car now" finds the space at 8 and
                // gives "Park the", then "car now". Without a space the word is cut at the limit.
                int space = text.LastIndexOf(' ', end, end - start);
                if (space > start) end = space;
            }
            wrapped.Add(text[start..end].Trim());
            // Passing over the spaces at the break stops the next line from starting with one,
            // which would shorten it after Trim.
            start = end;
            while (start < text.Length && text[start] == ' ') start++;
        }
        return wrapped;
    }

    void PaintHeadline(AdArt art, float x, float y, float w) =>
        List.Text(art.Headline, new Vector4(x + 20, y + 44, w - 40, 56), 38f, Ink, TextAlign.Center);

    /// <summary>Our own little picture: a street, a parking bay and a car rolling into it.</summary>
    void PaintScene(int index, float x, float y, float w, float h)
    {
        List.Rectangle(new Vector4(x, y, w, h), EngineColor.FromHex("#bfe3f5"));
        List.Rectangle(new Vector4(x, y + h * 0.55f, w, h * 0.45f), Road);
        // Six dashes, each half as long as the distance between their starts, so dash and gap are
        // equal.
        for (int i = 0; i < 6; i++)
            List.Rectangle(new Vector4(x + 20 + i * (w / 6f), y + h * 0.76f, w / 12f, 6), EngineColor.FromHex("#f4f1e8"));
        float bayX = x + w * 0.62f;
        List.Rectangle(new Vector4(bayX, y + h * 0.58f, 6, h * 0.38f), EngineColor.White);
        List.Rectangle(new Vector4(bayX + w * 0.28f, y + h * 0.58f, 6, h * 0.38f), EngineColor.White);
        List.Text("P", new Vector4(bayX, y + 8, w * 0.28f, h * 0.45f), 64f, EngineColor.FromHex("#2b6cb0"), TextAlign.Center);
        // The mask clears the sign bit, so a negative index still picks a valid colour: -1 becomes
        // 2147483647, and its remainder by 4 is 3.
        var paint = CarPaint[(index & int.MaxValue) % CarPaint.Length];
        // The car's place scales with the picture but its parts have fixed pixel sizes. Later
        // rectangles cover earlier ones, so windows and wheels must follow the body.
        float carX = x + w * 0.22f, carY = y + h * 0.48f;
        List.Rectangle(new Vector4(carX, carY + 18, 170, 44), paint);
        List.Rectangle(new Vector4(carX + 34, carY - 8, 100, 30), paint);
        List.Rectangle(new Vector4(carX + 44, carY - 2, 36, 20), EngineColor.FromHex("#d7ecf7"));
        List.Rectangle(new Vector4(carX + 88, carY - 2, 36, 20), EngineColor.FromHex("#d7ecf7"));
        List.Rectangle(new Vector4(carX + 18, carY + 52, 34, 34), Ink);
        List.Rectangle(new Vector4(carX + 118, carY + 52, 34, 34), Ink);
    }

    void PaintBanner(AdBanner banner, float width, float height)
    {
        // Only the width is limited to the window: a 320 by 50 banner becomes 512 by 60, and
        // narrower in a window under 512 pixels.
        float w = MathF.Min(banner.Size.Width * 1.6f, width), h = banner.Size.Height * 1.2f;
        float x = banner.Anchor switch
        {
            BannerAnchor.TopLeft or BannerAnchor.BottomLeft => 0f,
            BannerAnchor.TopRight or BannerAnchor.BottomRight => width - w,
            _ => (width - w) * 0.5f,
        };
        float y = banner.Anchor switch
        {
            BannerAnchor.TopLeft or BannerAnchor.TopCenter or BannerAnchor.TopRight => 0f,
            BannerAnchor.Center => (height - h) * 0.5f,
            _ => height - h,
        };
        var rect = new Vector4(x, y, w, h);
        List.Rectangle(rect, EngineColor.FromHex("#fdf6e3f0"));
        List.Text(BannerText(banner), new Vector4(x + 10, y, w - 20, h), 18f, Ink, TextAlign.Center);
        Remember(rect, AdButton.ClickBanner, banner);
    }

    // Texts are made when they change, not every frame.
    AdArt bannerArt = new(-2, "", "");
    /// <summary>
    /// One text serves all banners, so banners with different art rebuild it in turn, each time
    /// they are painted.
    /// </summary>
    string bannerText = "";
    /// <summary>
    /// Starts at a value no running countdown has, so the first call builds the text.
    /// </summary>
    int countdownLeft = -1;
    bool countdownRewarded;
    string countdownText = "";

    string BannerText(AdBanner banner)
    {
        if (banner.Art != bannerArt)
        {
            bannerArt = banner.Art;
            bannerText = "Ad · " + bannerArt.Headline;
        }
        return bannerText;
    }

    bool tagRewarded;
    string? tagNetwork;
    string tagText = "";

    string TagText(bool rewarded, string network)
    {
        if (rewarded != tagRewarded || !ReferenceEquals(network, tagNetwork))
        {
            tagRewarded = rewarded;
            tagNetwork = network;
            tagText = (rewarded ? "Rewarded advert" : "Advert") + " · " + network;
        }
        return tagText;
    }

    string CountdownText(bool rewarded, int left)
    {
        if (left != countdownLeft || rewarded != countdownRewarded)
        {
            countdownLeft = left;
            countdownRewarded = rewarded;
            countdownText = (rewarded ? "Reward in " : "Close in ") + left.ToString(CultureInfo.InvariantCulture) + " s";
        }
        return countdownText;
    }

    void AddButton(Vector4 rect, string label, EngineColor color, AdButton action)
    {
        if (label.Length > 0)
        {
            List.Rectangle(rect, color);
            List.Text(label, rect, 24f, EngineColor.White, TextAlign.Center);
        }
        Remember(rect, action, null);
    }

    void Remember(Vector4 rect, AdButton action, AdBanner? banner)
    {
        // Paint order is kept here because ButtonAt relies on it to find the topmost button.
        if (buttonCount < buttons.Length) buttons[buttonCount++] = (rect, action, banner);
    }

    /// <summary>The button under a window point (the last painted on top wins).</summary>
    public AdButton ButtonAt(Vector2 point, out AdBanner? banner)
    {
        for (int i = buttonCount - 1; i >= 0; i--)
        {
            var (r, action, b) = buttons[i];
            // Left and top edges belong to the button, right and bottom edges do not, so two
            // touching buttons never share a point.
            if (point.X >= r.X && point.X < r.X + r.Z && point.Y >= r.Y && point.Y < r.Y + r.W)
            {
                banner = b;
                return action;
            }
        }
        banner = null;
        return AdButton.None;
    }

    /// <summary>A click in window pixels. True when the overlay or a banner took it.</summary>
    public bool Click(AdOverlayRequest? request, Vector2 point)
    {
        var action = ButtonAt(point, out var banner);
        // Banners come before the request check because they can be clicked with no advert open.
        if (action == AdButton.ClickBanner)
        {
            banner?.Click();
            return true;
        }
        if (request == null || !request.IsOpen) return false;
        // A click beside the buttons arrives here as None and changes nothing, but still counts as
        // taken, so it does not pass through the open overlay.
        Answer(request, action);
        return true;
    }

    /// <summary>Enter accepts (close, collect, consent); Escape backs out (skip, decline).</summary>
    public static void Key(AdOverlayRequest request, bool accept)
    {
        // Escape on an advert tries Skip first and falls back to Close when Skip returns false;
        // the consent form has no such fallback, as each key gives a definite answer.
        if (request.Kind == AdOverlayKind.ConsentForm)
        {
            if (accept) request.Consent();
            else request.Decline();
        }
        else if (accept) request.Close();
        else if (!request.Skip()) request.Close();
    }

    static void Answer(AdOverlayRequest request, AdButton action)
    {
        switch (action)
        {
            case AdButton.Close: request.Close(); break;
            case AdButton.Skip: request.Skip(); break;
            case AdButton.Consent: request.Consent(); break;
            case AdButton.Decline: request.Decline(); break;
            case AdButton.ClickAdvert: request.Click(); break;
        }
    }
}
