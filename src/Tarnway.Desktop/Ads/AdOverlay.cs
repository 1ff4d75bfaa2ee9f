/*
 * Paints the advertising service's current state over the window: banners, then either a
 * full-screen advert or the inspector. Draw is the only entry point and passes the window size and
 * the scale down to the drawing methods, which multiply their reference sizes by that scale. Place
 * turns a banner's anchor into a pixel rectangle, and DrawWrapped, Badge and TestLabel are shared
 * by the banner and full-screen layouts. Clicks are not handled here: the pointer only changes the
 * colour of a hovered close button, whose rectangle comes from AdScreen. The instance keeps a
 * banner list and countdown texts that are reused from one call to the next, so it expects one
 * caller at a time.
 */
using System.Numerics;
using Raylib_cs;
using Tarnway.Desktop.Input;
using Tarnway.Desktop.Rendering;
using Tarnway.Platform;
using Tarnway.Platform.Ads;

namespace Tarnway.Desktop.Ads;

/// <summary>
/// What the player sees of the advertising service: banners at their anchors, the full-window interstitial or
/// rewarded advert with its countdown and close button, and the ad inspector. Sizes are reference pixels
/// scaled with the window like the rest of the UI. The two close buttons are the platform's (<see cref="AdScreen"/>):
/// they take clicks through the UI like every other button, and are drawn here where the UI laid them out.
/// </summary>
public sealed class AdOverlay(Fonts fonts, IconPainter icons, ShapePainter shapes)
{
    /// <summary>
    /// Handed to the service to fill on each Draw, so the list itself is not created anew every
    /// time.
    /// </summary>
    private readonly List<BannerFrame> banners = new();
    private readonly TextWrapper wrapper = new(fonts);
    /// <summary>
    /// Countdown texts, indexed by whole seconds and made on first use, so a number already shown
    /// costs no new string. The lengths cap what can be shown at 99 and 199 seconds.
    /// </summary>
    private readonly string[] closeInTexts = new string[100];
    private readonly string[] rewardInTexts = new string[200];

    /// <summary>
    /// Order is depth here: banners are painted first, so a full-screen advert or the inspector
    /// covers them. The inspector is not drawn while a full-screen advert is up.
    /// </summary>
    public void Draw(AdService ads, AdScreen buttons, Vector2 screen, float scale, Pointer pointer)
    {
        ads.GetVisibleBanners(banners);
        for (var i = 0; i < banners.Count; i++) DrawBanner(banners[i], screen, scale);
        var full = ads.FullScreen;
        if (full.Kind != FullScreenKind.None) DrawFullScreen(full, buttons, ads.Options, screen, scale, pointer);
        else if (buttons.InspectorShown) DrawInspector(ads.Inspector, buttons, screen, scale, pointer);
    }

    // ---- banners ----

    private static RectangleF Place(AdSize size, AdPosition position, Vector2 screen, float scale)
    {
        // A 320 by 50 banner at the bottom of a 1280 by 720 window at scale 1 lands at x 480, y
        // 670.
        var w = size.Width * scale;
        var h = size.Height * scale;
        // Top, Center and Bottom share the default case and are centred across the window.
        var x = position switch
        {
            AdPosition.TopLeft or AdPosition.BottomLeft => 0,
            AdPosition.TopRight or AdPosition.BottomRight => screen.X - w,
            _ => (screen.X - w) / 2,
        };
        // Whatever is neither at the top nor in the centre sits on the bottom edge.
        var y = position switch
        {
            AdPosition.Top or AdPosition.TopLeft or AdPosition.TopRight => 0,
            AdPosition.Center => (screen.Y - h) / 2,
            _ => screen.Y - h,
        };
        // Whole pixels, so the integer casts in DrawBanner lose nothing and the gradient lines up
        // with its border.
        return new RectangleF(MathF.Round(x), MathF.Round(y), MathF.Round(w), MathF.Round(h));
    }

    private void DrawBanner(BannerFrame banner, Vector2 screen, float scale)
    {
        var r = Place(banner.Size, banner.Position, screen, scale);
        var ad = banner.Content;
        var bg = ad.Background.ToColor();
        var accent = ad.Accent.ToColor();
        var text = ad.Text.ToColor();
        Raylib.DrawRectangleGradientV((int)r.X, (int)r.Y, (int)r.Width, (int)r.Height, bg.Shade(0.12f), bg.Shade(-0.18f));
        Raylib.DrawRectangleLinesEx(r.ToRaylib(), MathF.Max(1, 2 * scale), accent);
        // Tested on the unscaled height, so resizing the window never switches a banner from one
        // layout to the other.
        var big = banner.Size.Height >= 150;
        if (big) DrawBigBanner(ad, r, scale, accent, text);
        else DrawSmallBanner(ad, r, scale, accent, text);
        Badge(new RectangleF(r.X + 3 * scale, r.Y + 3 * scale, 20 * scale, 13 * scale), 3 * scale, 10 * scale);
        // Only the small layout puts the tag outside, and only then does TestLabel need the screen
        // size.
        if (banner.IsTestAd) TestLabel(r, scale, 11, outside: !big, screen);
    }

    private void DrawSmallBanner(HouseAd ad, RectangleF r, float scale, Color accent, Color text)
    {
        // On a 320 by 50 banner at scale 1 the icon is a 38 pixel square from x 22 to 60, clear of
        // the badge's corner, and the button starts at x 242.
        var pad = 6 * scale;
        var iconBox = new RectangleF(r.X + 22 * scale, r.Y + pad, r.Height - 2 * pad, r.Height - 2 * pad);
        icons.Draw(ad.Icon, iconBox, accent);
        var cta = new RectangleF(r.X + r.Width - 78 * scale, r.Y + 11 * scale, 70 * scale, r.Height - 22 * scale);
        shapes.Rounded(cta, 6 * scale, accent);
        fonts.DrawInBox("PLAY", cta, 14 * scale, ad.Background.ToColor(), TextAlign.Center, false);
        var textLeft = iconBox.X + iconBox.Width + 8 * scale;
        // The title gets what is left between icon and button: from x 68 to 236 on a 320 wide
        // banner, 168 pixels. The subtitle below reuses this width.
        var textBox = new RectangleF(textLeft, r.Y + 4 * scale, cta.X - textLeft - 6 * scale, 22 * scale);
        fonts.DrawInBox(ad.Title, textBox, 17 * scale, text, TextAlign.Left, false);
        fonts.DrawInBox(ad.Subtitle, new RectangleF(textLeft, r.Y + 26 * scale, textBox.Width, 18 * scale), 11 * scale, text.WithAlpha(0.85f), TextAlign.Left, false, isBold: false);
    }

    private void DrawBigBanner(HouseAd ad, RectangleF r, float scale, Color accent, Color text)
    {
        // The offsets just fit a height of 250: a two-line title ends at 148.8, three subtitle
        // lines starting at 152.8 end at 203.2, and the button begins at 204. Larger text or more
        // lines would run into the button.
        var iconBox = new RectangleF(r.X + r.Width / 2 - 40 * scale, r.Y + 22 * scale, 80 * scale, 66 * scale);
        icons.Draw(ad.Icon, iconBox, accent);
        var inner = r.Width - 28 * scale;
        var y = r.Y + 96 * scale;
        // The returned y places the subtitle right below the title, so a one-line title pulls it
        // up.
        y = DrawWrapped(ad.Title, r.X + 14 * scale, y, inner, 22 * scale, text, true, 2);
        DrawWrapped(ad.Subtitle, r.X + 14 * scale, y + 4 * scale, inner, 14 * scale, text.WithAlpha(0.85f), false, 3);
        var cta = new RectangleF(r.X + 40 * scale, r.Y + r.Height - 46 * scale, r.Width - 80 * scale, 34 * scale);
        shapes.Rounded(cta, 8 * scale, accent);
        fonts.DrawInBox("PLAY NOW", cta, 18 * scale, ad.Background.ToColor(), TextAlign.Center, false);
    }

    /// <summary>
    /// Draws at most maxLines centred lines and returns the y below the last one drawn. Further
    /// lines are dropped without an ellipsis, and with no lines y comes back unchanged.
    /// </summary>
    private float DrawWrapped(string text, float x, float y, float width, float pixels, Color color, bool bold, int maxLines)
    {
        var lines = wrapper.Wrap(text, width, pixels, bold);
        var lineHeight = pixels * 1.2f;
        for (var i = 0; i < lines.Length && i < maxLines; i++)
        {
            fonts.DrawInBox(lines[i], new RectangleF(x, y, width, lineHeight), pixels, color, TextAlign.Center, bold, bold);
            y += lineHeight;
        }
        return y;
    }

    /// <summary>The yellow "Ad" mark every advert carries in its top-left corner.</summary>
    private void Badge(RectangleF badge, float corner, float pixels)
    {
        shapes.Rounded(badge, corner, new Color(255, 204, 0, 255));
        fonts.DrawInBox("Ad", badge, pixels, new Color(30, 30, 30, 255), TextAlign.Center, false);
    }

    /// <summary>
    /// The "Test ad" tag. A small banner has no room for it inside, so it sits as a tab on the edge that faces the
    /// middle of the screen.
    /// </summary>
    private void TestLabel(RectangleF r, float scale, float size, bool outside = false, Vector2 screen = default)
    {
        // The tag is sized from its text height, not measured: size 11 at scale 1 gives 57.2 by
        // 15.4 pixels.
        var w = size * 5.2f * scale;
        var h = size * 1.4f * scale;
        var y = r.Y + 1;
        // A banner whose middle is in the lower half gets the tab above it, any other below it, so
        // the tab stays on screen for banners at either edge.
        if (outside) y = r.Y + r.Height / 2 > screen.Y / 2 ? r.Y - h : r.Y + r.Height;
        var label = new RectangleF(r.X + (r.Width - w) / 2, y, w, h);
        shapes.Rounded(label, 3 * scale, new Color(0, 0, 0, 150));
        fonts.DrawInBox("Test ad", label, size * scale, Color.White, TextAlign.Center, false);
    }

    // ---- full-screen adverts ----

    private void DrawFullScreen(FullScreenState full, AdScreen buttons, AdServiceOptions options, Vector2 screen, float scale, Pointer pointer)
    {
        var w = (int)screen.X;
        var h = (int)screen.Y;
        var ad = full.Content;
        // Content may be null. These fallback colours then keep the backdrop, badge, countdown and
        // close button drawable, while the advert's own picture and texts are skipped.
        var bg = ad?.Background.ToColor() ?? new Color(30, 34, 44, 255);
        var accent = ad?.Accent.ToColor() ?? Color.Gold;
        var text = ad?.Text.ToColor() ?? Color.White;
        Raylib.DrawRectangleGradientV(0, 0, w, h, bg.Shade(0.1f), bg.Shade(-0.45f));
        // Big soft rings behind the picture.
        var c = new Vector2(screen.X / 2, screen.Y * 0.34f);
        shapes.Circle(c, 170 * scale, accent.WithAlpha(0.18f));
        shapes.Circle(c, 120 * scale, accent.WithAlpha(0.22f));

        if (ad != null)
        {
            icons.Draw(ad.Icon, new RectangleF(c.X - 110 * scale, c.Y - 90 * scale, 220 * scale, 180 * scale), accent);
            var y = screen.Y * 0.58f;
            fonts.DrawInBox(ad.Title, new RectangleF(40 * scale, y, screen.X - 80 * scale, 70 * scale), 56 * scale, text, TextAlign.Center, true);
            DrawWrapped(ad.Subtitle, screen.X * 0.18f, y + 76 * scale, screen.X * 0.64f, 28 * scale, text.WithAlpha(0.9f), false, 2);
            var cta = new RectangleF(screen.X / 2 - 150 * scale, screen.Y - 120 * scale, 300 * scale, 64 * scale);
            // A darker copy five pixels lower is drawn first, so that it shows as the button's
            // lower edge; in the other order it would cover the face.
            shapes.Rounded(new RectangleF(cta.X, cta.Y + 5 * scale, cta.Width, cta.Height), 16 * scale, accent.Shade(-0.4f));
            shapes.Rounded(cta, 16 * scale, accent);
            fonts.DrawInBox("PLAY NOW", cta, 30 * scale, bg, TextAlign.Center, false);
        }

        Badge(new RectangleF(18 * scale, 18 * scale, 44 * scale, 28 * scale), 5 * scale, 20 * scale);
        if (full.IsTestAd) TestLabel(new RectangleF(0, 10 * scale, screen.X, 40 * scale), scale, 22);

        // Rounded up, so 4.2 seconds reads as 5 and 0 appears only once the time has run out.
        var seconds = (int)Math.Ceiling(full.SecondsLeft);
        if (full.Kind == FullScreenKind.Rewarded)
        {
            var status = full.RewardEarned ? "Reward earned" : RewardIn(seconds);
            fonts.DrawInBox(status, new RectangleF(72 * scale, 18 * scale, 400 * scale, 28 * scale), 22 * scale, text, TextAlign.Left, true);
            // The floor keeps the division below from dividing by zero when the duration is set to
            // 0.
            var length = (float)Math.Max(0.001, options.RewardedDuration);
            // The share already watched: with 7.5 s left of 30 it is 0.75, and the bar fills three
            // quarters of the window's width. The clamp keeps it between empty and full.
            var done = Math.Clamp(1 - (float)full.SecondsLeft / length, 0, 1);
            var bar = new RectangleF(0, screen.Y - 8 * scale, screen.X, 8 * scale);
            Raylib.DrawRectangleRec(bar.ToRaylib(), new Color(0, 0, 0, 120));
            Raylib.DrawRectangleRec(new Rectangle(0, bar.Y, screen.X * done, bar.Height), accent);
        }

        var close = RectangleF.From(buttons.CloseRect);
        var hovered = close.Contains(pointer.Position);
        // Until the button may be used, its place holds the countdown instead, so the player sees
        // where it will appear.
        if (buttons.CloseShown)
        {
            shapes.Circle(close.Center, close.Width / 2, new Color(0, 0, 0, hovered ? 200 : 150));
            shapes.Ring(close.Center, close.Width / 2 - 2 * scale, close.Width / 2, new Color(255, 255, 255, 160));
            icons.Draw(IconKind.Close, close.Inset(close.Width * 0.3f), Color.White);
        }
        else
        {
            shapes.Circle(close.Center, close.Width / 2, new Color(0, 0, 0, 120));
            // Share of the close delay still to wait, with the same floor against a zero delay.
            // With 1.25 s left of 5 it is 0.25, and the ring runs from -90 degrees, the top, to 0.
            // The clamp holds the ring full while more time is left than the delay.
            var left = (float)(full.SecondsLeft / Math.Max(0.001, options.InterstitialCloseDelay));
            Raylib.DrawRing(close.Center, close.Width / 2 - 4 * scale, close.Width / 2, -90, -90 + 360 * Math.Clamp(left, 0, 1), 40, new Color(255, 255, 255, 200));
            fonts.DrawInBox(CloseIn(seconds), close, 24 * scale, Color.White, TextAlign.Center, false);
        }
    }

    private string CloseIn(int seconds)
    {
        // The clamp keeps the index inside the cache, so a longer wait shows the highest number
        // until the count drops below it.
        seconds = Math.Clamp(seconds, 0, closeInTexts.Length - 1);
        return closeInTexts[seconds] ??= seconds.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    private string RewardIn(int seconds)
    {
        // Works like CloseIn with its own, longer cache: 250 seconds would read "Reward in 199 s".
        seconds = Math.Clamp(seconds, 0, rewardInTexts.Length - 1);
        return rewardInTexts[seconds] ??= $"Reward in {seconds} s";
    }

    // ---- inspector ----

    private void DrawInspector(AdDiagnostics inspector, AdScreen buttons, Vector2 screen, float scale, Pointer pointer)
    {
        Raylib.DrawRectangle(0, 0, (int)screen.X, (int)screen.Y, new Color(0, 0, 0, 170));
        var panel = RectangleF.From(buttons.InspectorPanelRect);
        shapes.RoundedGradient(panel, 16 * scale, new Color(34, 40, 56, 250), new Color(18, 22, 32, 250));
        shapes.RoundedBorder(panel, 16 * scale, 2 * scale, new Color(255, 255, 255, 50));
        fonts.DrawInBox("Ad inspector", new RectangleF(panel.X + 24 * scale, panel.Y + 14 * scale, panel.Width - 48 * scale, 44 * scale), 32 * scale, new Color(255, 204, 0, 255), TextAlign.Left, true);
        var lines = inspector.Snapshot();
        var lineHeight = 24 * scale;
        var y = panel.Y + 68 * scale;
        // The lowest 80 reference pixels are kept free for the close button. In a panel 400 high
        // at scale 1, text runs from 68 to at most 320, which is room for ten lines of 24.
        var bottom = panel.Y + panel.Height - 80 * scale;
        // A line is drawn only if it fits whole, so a longer snapshot is cut at the end rather
        // than spilling over the button.
        for (var i = 0; i < lines.Count && y + lineHeight <= bottom; i++)
        {
            fonts.DrawInBox(lines[i], new RectangleF(panel.X + 28 * scale, y, panel.Width - 56 * scale, lineHeight), 17 * scale, new Color(220, 228, 240, 255), TextAlign.Left, false, isBold: false);
            y += lineHeight;
        }
        var close = RectangleF.From(buttons.InspectorCloseRect);
        var hovered = close.Contains(pointer.Position);
        shapes.Rounded(close, 12 * scale, hovered ? new Color(255, 180, 70, 255) : new Color(255, 150, 40, 255));
        fonts.DrawInBox("Close", close, 24 * scale, Color.White, TextAlign.Center, true);
    }
}
