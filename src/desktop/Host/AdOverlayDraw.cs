/*
 * Paints the ads that AdOverlay currently holds and decides, frame by frame, whether the pointer
 * belongs to them or to the game. Hit tests and full-screen drawing both take their rectangles
 * from LayoutFor, so TakePointer and Draw must be given the same window size to agree. TakePointer
 * passes closes and clicks on to AdOverlay or the banner, and Draw reads the ads' state from
 * there; the instance itself keeps only its fonts and a capture flag. It needs an open raylib
 * window, because loading a font uploads a texture, and must be disposed before that window
 * closes.
 */
using System.Numerics;
using Engine;
using Platform.Native.Networks;
using Raylib_cs;
using Color = Raylib_cs.Color;
using Font = Raylib_cs.Font;

namespace Desktop.Host;

/// <summary>
/// Draws the simulated networks' ads above the game and takes the pointer while they need it: a full-screen ad
/// covers the window (advertisement card, network name, countdown for rewarded ads, close button, a body that
/// reports a click); banners and rectangles are drawn at their native position and size.
/// </summary>
internal sealed class AdOverlayDraw : IDisposable
{
    static readonly Color Shade = new(8, 10, 16, 235);
    static readonly Color CardTop = new(38, 70, 160, 255);
    static readonly Color CardBottom = new(112, 40, 150, 255);
    static readonly Color Badge = new(250, 196, 40, 255);
    static readonly Color Action = new(40, 170, 90, 255);
    static readonly Color Ink = new(20, 22, 30, 255);

    readonly Font _regular, _bold;
    readonly bool _ownFonts;
    /// <summary>
    /// True while a press taken by an ad is still held. It outlives the ad, so the rest of a press
    /// that closed one does not reach the game.
    /// </summary>
    bool _capturing;

    public AdOverlayDraw(Font fallback)
    {
        var fonts = Path.Combine(AppPaths.ContentDirectory, "Fonts");
        var regular = Path.Combine(fonts, "DejaVuSans.ttf");
        var bold = Path.Combine(fonts, "DejaVuSans-Bold.ttf");
        // Both files must exist; with one missing, the caller's font serves for both weights and
        // stays the caller's to unload.
        if (File.Exists(regular) && File.Exists(bold))
        {
            // Glyphs are rasterised once at 48 pixels and scaled to each text size, which is why
            // bilinear filtering is set below.
            _regular = Raylib.LoadFontEx(regular, 48, null, 0);
            _bold = Raylib.LoadFontEx(bold, 48, null, 0);
            Raylib.SetTextureFilter(_regular.Texture, TextureFilter.Bilinear);
            Raylib.SetTextureFilter(_bold.Texture, TextureFilter.Bilinear);
            _ownFonts = true;
        }
        else
        {
            _regular = _bold = fallback;
        }
    }

    /// <summary>Where the parts of a full-screen ad sit in a window of this size (pixels, origin top left).</summary>
    public readonly record struct Layout(Rectangle Card, Rectangle Close, Rectangle Body, Rectangle Button, Rectangle Progress);

    /// <summary>
    /// Sizes follow the width, with minimums of 12 for the margin and 36 for the close button. At
    /// 450 by 800 the margin is 22.5, the card runs from y 56.25 to 755, and the 40.5 wide close
    /// button sits at x 387, y 11.25, just above the card. The button then starts at y 615.25 and
    /// the progress bar at 792.
    /// </summary>
    public static Layout LayoutFor(int width, int height)
    {
        float margin = MathF.Max(12f, width * 0.05f);
        var card = new Rectangle(margin, margin * 2.5f, width - 2 * margin, height - margin * 4.5f);
        float close = MathF.Max(36f, width * 0.09f);
        var closeRect = new Rectangle(width - margin - close, margin * 0.5f, close, close);
        var body = new Rectangle(card.X, card.Y + card.Height * 0.12f, card.Width, card.Height * 0.6f);
        var button = new Rectangle(card.X + card.Width * 0.15f, card.Y + card.Height * 0.8f, card.Width * 0.7f, card.Height * 0.1f);
        var progress = new Rectangle(0, height - 8, width, 8);
        return new Layout(card, closeRect, body, button, progress);
    }

    /// <summary>
    /// Offers the pointer to the ads (window pixels, origin top left). True when the ads keep it from the game:
    /// always while a full-screen ad is up, and for a press that began on a banner until it is released.
    /// </summary>
    public bool TakePointer(Vector2 mouse, bool held, bool pressed, int width, int height)
    {
        var show = AdOverlay.Current;
        if (show != null)
        {
            if (pressed)
            {
                var layout = LayoutFor(width, height);
                // The close area is tested first because, grown by 8, it can overlap the card: at
                // 450 by 800 it reaches down to y 59.75 while the card starts at 56.25. Anywhere
                // else on the card counts as a click, not just the drawn button.
                if (Raylib.CheckCollisionPointRec(mouse, Grow(layout.Close, 8))) AdOverlay.Close();
                else if (Raylib.CheckCollisionPointRec(mouse, layout.Card)) AdOverlay.Click();
            }
            // Follows the button even when the press hit nothing, so if the ad goes away in
            // mid-press the branch below keeps the pointer until release.
            _capturing = held;
            return true;
        }
        if (_capturing)
        {
            // On the release frame this clears the flag but still returns true, so the game does
            // not see that release either; it gets the pointer back on the next frame.
            _capturing = held;
            return true;
        }
        // Only a new press can start on a banner; a drag that began in the game and passes over
        // one stays with the game.
        if (!pressed) return false;
        foreach (var banner in AdOverlay.Banners)
        {
            if (!Raylib.CheckCollisionPointRec(mouse, new Rectangle(banner.X, banner.Y, banner.Width, banner.Height))) continue;
            banner.Clicked();
            _capturing = held;
            return true;
        }
        return false;
    }

    public static bool Active => AdOverlay.IsShowing || AdOverlay.Banners.Count > 0;

    public void Draw(int width, int height)
    {
        // Banners go first so that the full-screen ad's shade and card cover them.
        foreach (var banner in AdOverlay.Banners) DrawBanner(banner);
        if (AdOverlay.Current is { } show) DrawFullScreen(show, width, height);
    }

    void DrawBanner(BannerView banner)
    {
        var r = new Rectangle(banner.X, banner.Y, banner.Width, banner.Height);
        Raylib.DrawRectangleRec(r, new Color(245, 245, 248, 255));
        Raylib.DrawRectangleLinesEx(r, 1, new Color(150, 150, 160, 255));
        // Text grows with the banner's height only up to 50 pixels: at 50 the name is 18 high, and
        // a 90 high banner gets the same.
        float unit = MathF.Min(r.Height, 50f);
        DrawBadge(new Vector2(r.X + 4, r.Y + 4), unit * 0.3f);
        if (banner.Rectangle)
        {
            var icon = new Rectangle(r.X + r.Width / 2 - 40, r.Y + r.Height * 0.22f, 80, 80);
            Raylib.DrawRectangleRounded(icon, 0.3f, 8, CardTop);
            DrawCentered(_bold, "Card Kingdom", new Vector2(r.X + r.Width / 2, r.Y + r.Height * 0.68f), 22, Ink);
            DrawCentered(_regular, banner.Network, new Vector2(r.X + r.Width / 2, r.Y + r.Height * 0.85f), 14, Ink);
            return;
        }
        // Offsets in a strip are shares of its height, leaving room for the badge on the left. At
        // height 50 the icon starts 30 in and is 35 wide, so the text starts at 30 + 35 + 8 = 73.
        var iconSize = r.Height * 0.7f;
        Raylib.DrawRectangleRounded(new Rectangle(r.X + r.Height * 0.6f, r.Y + r.Height * 0.15f, iconSize, iconSize), 0.3f, 6, CardTop);
        float textX = r.X + r.Height * 0.6f + iconSize + 8;
        Raylib.DrawTextEx(_bold, "Card Kingdom - play free", new Vector2(textX, r.Y + r.Height * 0.14f), unit * 0.36f, 0, Ink);
        Raylib.DrawTextEx(_regular, "Sponsored by " + banner.Network, new Vector2(textX, r.Y + r.Height * 0.56f), unit * 0.28f, 0,
            new Color(90, 90, 100, 255));
    }

    void DrawFullScreen(AdShow show, int width, int height)
    {
        var l = LayoutFor(width, height);
        Raylib.DrawRectangle(0, 0, width, height, Shade);

        // Top bar: the "Ad" badge, what it is and who serves it, the countdown and the close button.
        float bar = l.Close.Height;
        float badge = bar * 0.5f;
        // DrawBadge makes its box 1.25 times the text size, so 0.8 of the wanted height gives
        // exactly that height and the centring holds.
        DrawBadge(new Vector2(l.Card.X, l.Close.Y + (bar - badge) / 2), badge * 0.8f);
        Raylib.DrawTextEx(_bold, show.Title, new Vector2(l.Card.X + badge * 2.2f, l.Close.Y + bar * 0.08f), bar * 0.42f, 0, Color.White);
        Raylib.DrawTextEx(_regular, show.Network, new Vector2(l.Card.X + badge * 2.2f, l.Close.Y + bar * 0.55f), bar * 0.34f, 0,
            new Color(200, 200, 210, 255));
        if (show.IsRewarded)
        {
            var text = show.RewardEarned ? "Reward earned" : "Reward in " + show.SecondsLeft + " s";
            var size = Raylib.MeasureTextEx(_bold, text, bar * 0.38f, 0);
            // The right edge stays 0.3 of the bar height left of the close button whatever the
            // text, so a longer text widens the pill to the left. The same 0.3 pads the text on
            // both sides.
            var pill = new Rectangle(l.Close.X - size.X - bar * 0.9f, l.Close.Y + bar * 0.15f, size.X + bar * 0.6f, bar * 0.7f);
            Raylib.DrawRectangleRounded(pill, 1f, 12, show.RewardEarned ? Action : new Color(0, 0, 0, 160));
            Raylib.DrawTextEx(_bold, text, new Vector2(pill.X + bar * 0.3f, pill.Y + (pill.Height - size.Y) / 2), bar * 0.38f, 0, Color.White);
        }
        var centre = new Vector2(l.Close.X + l.Close.Width / 2, l.Close.Y + l.Close.Height / 2);
        Raylib.DrawCircleV(centre, l.Close.Width / 2, new Color(255, 255, 255, 235));
        float arm = l.Close.Width * 0.2f;
        Raylib.DrawLineEx(centre - new Vector2(arm, arm), centre + new Vector2(arm, arm), 3.5f, Ink);
        Raylib.DrawLineEx(centre + new Vector2(-arm, arm), centre + new Vector2(arm, -arm), 3.5f, Ink);

        // The card: the advertiser's "video" with its headline and a call to action.
        Raylib.DrawRectangleGradientV((int)l.Card.X, (int)l.Card.Y, (int)l.Card.Width, (int)l.Card.Height, CardTop, CardBottom);
        DrawCentered(_regular, "ADVERTISEMENT", new Vector2(l.Card.X + l.Card.Width / 2, l.Card.Y + l.Card.Height * 0.05f),
            l.Card.Width * 0.045f, new Color(255, 255, 255, 190));
        var mid = new Vector2(l.Body.X + l.Body.Width / 2, l.Body.Y + l.Body.Height * 0.38f);
        float icon = l.Card.Width * 0.34f;
        Raylib.DrawRectangleRounded(new Rectangle(mid.X - icon / 2, mid.Y - icon / 2, icon, icon), 0.25f, 12, new Color(255, 255, 255, 240));
        DrawCardSuit(mid, icon * 0.32f);
        DrawCentered(_bold, "Card Kingdom", new Vector2(mid.X, l.Body.Y + l.Body.Height * 0.78f), l.Card.Width * 0.09f, Color.White);
        DrawCentered(_regular, "Deal, match, win - free to play", new Vector2(mid.X, l.Body.Y + l.Body.Height * 0.92f),
            l.Card.Width * 0.05f, new Color(235, 235, 245, 255));
        Raylib.DrawRectangleRounded(l.Button, 0.5f, 12, Action);
        DrawCentered(_bold, "INSTALL", new Vector2(l.Button.X + l.Button.Width / 2, l.Button.Y + l.Button.Height / 2),
            l.Button.Height * 0.45f, Color.White);
        // Centred 1.45 button heights below the button's top, which is under the button but still
        // on the card.
        if (show.Clicks > 0)
            DrawCentered(_regular, "Opening the store...", new Vector2(mid.X, l.Button.Y + l.Button.Height * 1.45f),
                l.Card.Width * 0.045f, Color.White);

        // Progress of a rewarded countdown along the bottom edge.
        if (show.IsRewarded && show.Countdown > 0)
        {
            float done = Math.Clamp(show.Elapsed / show.Countdown, 0f, 1f);
            Raylib.DrawRectangleRec(l.Progress, new Color(255, 255, 255, 50));
            Raylib.DrawRectangleRec(new Rectangle(l.Progress.X, l.Progress.Y, l.Progress.Width * done, l.Progress.Height), Badge);
        }
    }

    void DrawBadge(Vector2 at, float size)
    {
        var text = "Ad";
        var measure = Raylib.MeasureTextEx(_bold, text, size, 0);
        var r = new Rectangle(at.X, at.Y, measure.X + size * 0.6f, size * 1.25f);
        Raylib.DrawRectangleRounded(r, 0.3f, 6, Badge);
        Raylib.DrawTextEx(_bold, text, new Vector2(r.X + size * 0.3f, r.Y + (r.Height - measure.Y) / 2), size, 0, Ink);
    }

    /// <summary>A red heart of two circles and a triangle: the advertised game's icon.</summary>
    static void DrawCardSuit(Vector2 c, float s)
    {
        var red = new Color(214, 40, 56, 255);
        Raylib.DrawCircleV(c + new Vector2(-s * 0.5f, -s * 0.2f), s * 0.55f, red);
        Raylib.DrawCircleV(c + new Vector2(s * 0.5f, -s * 0.2f), s * 0.55f, red);
        // The corners run left, bottom, right, which is counter-clockwise on screen; raylib does
        // not show a triangle given the other way round.
        Raylib.DrawTriangle(c + new Vector2(-s * 1.02f, 0), c + new Vector2(0, s * 1.2f), c + new Vector2(s * 1.02f, 0), red);
    }

    static void DrawCentered(Font font, string text, Vector2 centre, float size, Color colour)
    {
        // Measured with the same size and zero spacing as the drawing call; if they differed, the
        // text would sit off centre.
        var measure = Raylib.MeasureTextEx(font, text, size, 0);
        Raylib.DrawTextEx(font, text, centre - measure / 2, size, 0, colour);
    }

    /// <summary>
    /// The corner moves out by the margin, so the size must grow by twice as much: a side of 40.5
    /// grown by 8 becomes 56.5.
    /// </summary>
    static Rectangle Grow(Rectangle r, float by) => new(r.X - by, r.Y - by, r.Width + 2 * by, r.Height + 2 * by);

    public void Dispose()
    {
        // The fallback font belongs to the caller, so only fonts loaded by the constructor are
        // released.
        if (!_ownFonts) return;
        Raylib.UnloadFont(_regular);
        Raylib.UnloadFont(_bold);
    }
}
