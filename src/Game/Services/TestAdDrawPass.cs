/*
 * Turns the provider's current state into placeholder ads, reading it anew on each Draw and
 * changing nothing in it. The banner and the full-screen ad are tested separately, so both can be
 * drawn in one call. Countdown values come from the ShownTestAd, which TestAdProvider.Tick
 * advances. CentredText also serves RatingDialogDrawPass, so a change to it moves that dialog's
 * texts too.
 */
using Raylib_cs;
using static Raylib_cs.Raylib;
using RColor = Raylib_cs.Color;

namespace Tolvane;

/// <summary>
/// Draws the test ads over everything else: the banner strip at the bottom and, while one is on
/// show, a full-screen placeholder with its countdown and close button. Plain 2D calls until the
/// UI widgets can draw it.
/// </summary>
internal sealed class TestAdDrawPass(TestAdProvider provider) : Engine.IDrawPass
{
    private static readonly RColor BannerBack = new(40, 44, 52, 235);
    private static readonly RColor InterstitialBack = new(22, 60, 110, 255);
    private static readonly RColor RewardedBack = new(74, 30, 104, 255);
    private static readonly RColor Accent = new(255, 204, 0, 255);

    public int Order => 200;

    public void Draw(Engine.Runtime runtime, int screenWidth, int screenHeight)
    {
        if (provider.BannerVisible) DrawBanner(screenWidth, screenHeight);
        // Comes after the banner because its opaque background has to cover it.
        if (provider.Showing is { } ad) DrawFullScreen(ad, screenWidth, screenHeight);
    }

    private static void DrawBanner(int w, int h)
    {
        var r = OverlayLayout.Banner(w, h);
        DrawRectangle((int)r.X, (int)r.Y, (int)r.Width, (int)r.Height, BannerBack);
        DrawRectangleLines((int)r.X, (int)r.Y, (int)r.Width, (int)r.Height, Accent);
        CentredText("TEST BANNER AD", r.X + r.Width / 2, r.Y + r.Height / 2, (int)(r.Height * 0.35f), RColor.White);
    }

    private static void DrawFullScreen(ShownTestAd ad, int w, int h)
    {
        bool rewarded = ad.Format == TestAdFormat.RewardedVideo;
        DrawRectangle(0, 0, w, h, rewarded ? RewardedBack : InterstitialBack);
        // The floor of 18 applies on screens narrower than 252 pixels; a width of 1400 gives 100.
        int big = Math.Max(18, w / 14);
        CentredText(rewarded ? "TEST REWARDED VIDEO" : "TEST INTERSTITIAL AD", w / 2f, h * 0.4f, big, RColor.White);

        // Rounding up makes 2.1 seconds read as 3. While the ad cannot be closed SecondsLeft is
        // above 0, so the countdown shows at least 1.
        int seconds = (int)Math.Ceiling(ad.SecondsLeft);
        string status = ad.CanClose
            ? rewarded ? "Reward earned! Close to collect." : "You may close this ad."
            : rewarded ? $"Reward in {seconds}" : $"Close in {seconds}";
        CentredText(status, w / 2f, h * 0.5f, big * 2 / 3, Accent);

        var close = OverlayLayout.CloseButton(w, h);
        float cx = close.X + close.Width / 2, cy = close.Y + close.Height / 2;
        if (ad.CanClose)
        {
            // The radius comes from the width alone, so the circle fills the button's rectangle
            // only when that is square.
            DrawCircle((int)cx, (int)cy, close.Width / 2, RColor.White);
            CentredText("X", cx, cy, (int)(close.Height * 0.6f), RColor.Black);
        }
        else
        {
            DrawCircleLines((int)cx, (int)cy, close.Width / 2, RColor.LightGray);
            CentredText(seconds.ToString(), cx, cy, (int)(close.Height * 0.5f), RColor.LightGray);
        }
    }

    internal static void CentredText(string text, float cx, float cy, int size, RColor color)
    {
        // DrawText takes the top-left corner, so half the measured width and half the font size
        // are subtracted. A text 101 wide centred on 200 starts at 149.5, cut to 149.
        int width = MeasureText(text, size);
        DrawText(text, (int)(cx - width / 2f), (int)(cy - size / 2f), size, color);
    }
}
