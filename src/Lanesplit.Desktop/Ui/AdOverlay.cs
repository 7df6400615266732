/*
 * Paints whatever the ad networks currently show on top of a finished game picture, reading their
 * state on each call and changing none of it. Draw picks between a full-screen ad and a banner
 * strip, then lays the "away" bar over either. Geometry is worked out in the 540 x 960 units of
 * AdLayout and turned into pixels just before each drawing call, with no offset, so the picture's
 * top left must be the drawing origin. Later shapes cover earlier ones, so the order of calls is
 * the layering.
 */
using Lanesplit.Platform;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Lanesplit.Desktop;

/// <summary>
/// Draws the test networks' ads over the game, as part of the picture (screenshots show them): the banner strip,
/// and a full-screen interstitial or rewarded video. Each is plainly marked as a test ad.
/// </summary>
internal sealed class AdOverlay
{
    private static readonly RColor BannerFill = new(255, 244, 214, 255);
    private static readonly RColor BannerEdge = new(214, 170, 60, 255);
    private static readonly RColor Ink = new(40, 36, 30, 255);
    private static readonly RColor Backdrop = new(18, 22, 40, 255);
    private static readonly RColor CardFill = new(38, 48, 84, 255);
    private static readonly RColor Accent = new(255, 196, 0, 255);
    private static readonly RColor White = new(255, 255, 255, 255);
    private static readonly RColor Dim = new(190, 198, 220, 255);
    private static readonly RColor Track = new(70, 78, 110, 255);

    private readonly TextPainter text;
    private readonly TextBuffer badge = new() { Text = "TEST AD" };
    private readonly TextBuffer admobBanner = new() { Text = "Admob test banner" };
    private readonly TextBuffer facebookBanner = new() { Text = "Facebook test banner" };
    private readonly TextBuffer bannerHint = new() { Text = "tap to visit the advertiser" };
    private readonly TextBuffer interstitial = new() { Text = "Interstitial" };
    private readonly TextBuffer video = new() { Text = "Rewarded video" };
    private readonly TextBuffer fromAdmob = new() { Text = "from the Admob test network" };
    private readonly TextBuffer fromFacebook = new() { Text = "from the Facebook test network" };
    private readonly TextBuffer product = new() { Text = "Lanesplit Gear" };
    private readonly TextBuffer pitch = new() { Text = "Helmets, gloves and jackets for every lane. Not a real offer: this ad is made up on this machine." };
    private readonly TextBuffer visit = new() { Text = "Visit advertiser" };
    private readonly TextBuffer close = new() { Text = "×" };
    /// <summary>
    /// Only this buffer and rewardLeft are refilled while drawing; the others keep the text given
    /// here.
    /// </summary>
    private readonly TextBuffer countdown = new();
    private readonly TextBuffer rewardLeft = new();
    private readonly TextBuffer rewarded = new() { Text = "✓ Reward granted: close the ad" };
    private readonly TextBuffer earlyClose = new() { Text = "Close early: no reward" };
    private readonly TextBuffer away = new() { Text = "At the advertiser's page…" };

    public AdOverlay(TextPainter text)
    {
        this.text = text;
    }

    /// <summary>
    /// The two sizes serve different ends: height is that of the picture being drawn and sets the
    /// scale, while screen only helps AdLayout.Banner place the second network's banner. Null ads
    /// draw nothing.
    /// </summary>
    public void Draw(AdNetworks? ads, ScreenSize screen, int height)
    {
        if (ads is null) return;
        var scale = UiRenderer.PixelsPerUnit(height);
        // A full-screen ad suppresses the banner. The title's test on the first network repeats
        // the one AdLayout.Banner makes first, so the name matches the strip; change both
        // together.
        if (ads.OnScreen is { } ad) DrawFullScreen(ad, scale);
        else if (AdLayout.Banner(ads, screen) is { } strip) DrawBanner(ads.Admob.ShownBanner is not null ? admobBanner : facebookBanner, strip, scale);
        // Comes last so that the bar lies over the ad, or over the bare game if none is showing.
        if (ads.IsAway) DrawAway(scale);
    }

    private void DrawBanner(TextBuffer title, Rectangle strip, float scale)
    {
        var box = AdLayout.ToPixels(strip, scale);
        Raylib.DrawRectangleRec(box, BannerFill);
        Raylib.DrawRectangleLinesEx(box, 2 * scale, BannerEdge);
        // The badge is 28 units high, so starting 14 above the strip's middle centres it. It spans
        // 12 to 108 across, which is why the words begin at 120.
        DrawBadge(strip.X + 12, strip.Y + strip.Height / 2 - 14, scale);
        // Title and hint take fractions of the strip's height, as the second network's banner
        // varies with display density. At 76 units the title box ends near 48 and the hint box
        // starts near 40: the boxes overlap slightly.
        var words = new Rectangle(strip.X + 120, strip.Y + 6, strip.Width - 132, strip.Height * 0.55f);
        text.Draw(title, true, 22, 0, AdLayout.ToPixels(words, scale), scale, TextAlign.Left, Ink);
        var hint = words with { Y = strip.Y + strip.Height * 0.52f, Height = strip.Height * 0.4f };
        text.Draw(bannerHint, false, 15, 0, AdLayout.ToPixels(hint, scale), scale, TextAlign.Left, Ink);
    }

    private void DrawBadge(float x, float y, float scale)
    {
        var r = new Rectangle(x, y, 96, 28);
        Raylib.DrawRectangleRounded(AdLayout.ToPixels(r, scale), 0.5f, 8, Accent);
        text.Draw(badge, true, 16, 0, AdLayout.ToPixels(r, scale), scale, TextAlign.Center, Ink);
    }

    /// <summary>
    /// The opaque backdrop goes first and hides the game; everything after it relies on that.
    /// </summary>
    private void DrawFullScreen(FullScreenAd ad, float scale)
    {
        Raylib.DrawRectangleRec(AdLayout.ToPixels(new Rectangle(0, 0, Canvas.ReferenceWidth, Canvas.ReferenceHeight), scale), Backdrop);
        DrawBadge(20, 34, scale);
        DrawCloseButton(ad, scale);
        var isVideo = ad.Kind == FullScreenKind.RewardedVideo;
        text.Draw(isVideo ? video : interstitial, true, 40, 0, AdLayout.ToPixels(new Rectangle(0, 110, 540, 56), scale), scale, TextAlign.Center, White);
        // Any network name other than the first one's gets the Facebook label, so a third network
        // would need its own case here.
        var from = ad.Network == AdmobNetwork.Name ? fromAdmob : fromFacebook;
        text.Draw(from, false, 20, 0, AdLayout.ToPixels(new Rectangle(0, 168, 540, 30), scale), scale, TextAlign.Center, Dim);
        DrawCard(ad, scale);
        Raylib.DrawRectangleRounded(AdLayout.ToPixels(AdLayout.Visit, scale), 0.5f, 8, Accent);
        text.Draw(visit, true, 26, 0, AdLayout.ToPixels(AdLayout.Visit, scale), scale, TextAlign.Center, Ink);
        if (isVideo) DrawProgress(ad, scale);
    }

    private void DrawCard(FullScreenAd ad, float scale)
    {
        var card = AdLayout.Card;
        Raylib.DrawRectangleRounded(AdLayout.ToPixels(card, scale), 0.08f, 8, CardFill);
        // The sine is mapped to 0..1, so the outer radius swings between 70 and 78 units while a
        // video plays. An interstitial or an ended video holds still at 78.
        var pulse = ad.Kind == FullScreenKind.RewardedVideo && !ad.Ended ? 0.5f + 0.5f * MathF.Sin(ad.Elapsed * 4) : 1f;
        var centre = new System.Numerics.Vector2((card.X + card.Width / 2) * scale, (card.Y + 130) * scale);
        Raylib.DrawCircleV(centre, (70 + 8 * pulse) * scale, Accent);
        // A smaller disc in the card's own colour turns the accent disc into a ring, 14 to 22
        // units thick; it must match CardFill.
        Raylib.DrawCircleV(centre, 56 * scale, CardFill);
        text.Draw(product, true, 30, 0, AdLayout.ToPixels(new Rectangle(card.X, card.Y + 230, card.Width, 44), scale), scale, TextAlign.Center, White);
        var body = new Rectangle(card.X + 30, card.Y + 280, card.Width - 60, 100);
        // The fourth argument equals the body's width but stays in layout units, unlike the
        // rectangle; keep the two in step.
        text.Draw(pitch, false, 18, card.Width - 60, AdLayout.ToPixels(body, scale), scale, TextAlign.Center, Dim);
    }

    private void DrawCloseButton(FullScreenAd ad, float scale)
    {
        // Uses the shared Close rectangle, so a move there shifts the picture along with it.
        var box = AdLayout.ToPixels(AdLayout.Close, scale);
        var centre = new System.Numerics.Vector2(box.X + box.Width / 2, box.Y + box.Height / 2);
        Raylib.DrawCircleV(centre, box.Width / 2, ad.CanClose ? White : Track);
        if (ad.CanClose)
        {
            text.Draw(close, true, 40, 0, box, scale, TextAlign.Center, Ink);
            return;
        }
        // Until closing is allowed, the remaining count stands where the cross will appear.
        countdown.SetNumber(ad.CloseIn);
        text.Draw(countdown, true, 28, 0, box, scale, TextAlign.Center, White);
    }

    private void DrawProgress(FullScreenAd ad, float scale)
    {
        var track = AdLayout.Progress;
        Raylib.DrawRectangleRounded(AdLayout.ToPixels(track, scale), 1f, 8, Track);
        // The width never drops below the height, so the rounded fill starts as a 12-unit dot:
        // progress 0.01 would give 4.6 units and is drawn as 12, while 0.5 gives 230.
        var done = track with { Width = MathF.Max(track.Height, track.Width * ad.Progress) };
        Raylib.DrawRectangleRounded(AdLayout.ToPixels(done, scale), 1f, 8, Accent);
        var line = new Rectangle(0, track.Y - 46, 540, 34);
        if (ad.Ended)
        {
            text.Draw(rewarded, true, 22, 0, AdLayout.ToPixels(line, scale), scale, TextAlign.Center, Accent);
            return;
        }
        // Rounded up, so 2.1 seconds left reads as 3 and zero is not shown while any time remains.
        var left = (int)MathF.Ceiling(FullScreenAd.VideoSeconds * (1 - ad.Progress));
        rewardLeft.SetNumber("Reward in ", left, " s");
        text.Draw(rewardLeft, true, 22, 0, AdLayout.ToPixels(line, scale), scale, TextAlign.Center, White);
        // Its right edge, 300 + 222 = 522, lines up with the close button's, and its top at 80 is
        // just below the button's bottom at 78. The return above drops this warning once the
        // reward is earned.
        text.Draw(earlyClose, false, 15, 0, AdLayout.ToPixels(new Rectangle(300, 80, 222, 24), scale), scale, TextAlign.Right, Dim);
    }

    private void DrawAway(float scale)
    {
        var bar = new Rectangle(0, 420, 540, 120);
        // An alpha of 200 out of 255 leaves what lies beneath faintly visible.
        Raylib.DrawRectangleRec(AdLayout.ToPixels(bar, scale), new RColor(0, 0, 0, 200));
        text.Draw(away, true, 28, 0, AdLayout.ToPixels(bar, scale), scale, TextAlign.Center, White);
    }
}
