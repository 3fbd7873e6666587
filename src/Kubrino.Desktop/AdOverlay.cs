using Kubrino.Platform.Sdk.Ads;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Kubrino.Desktop;

/// <summary>
/// Draws what the ad SDK has on screen (<see cref="AdScreen"/>) over the game, and takes the
/// presses meant for it before the game sees them: all of them while a full-screen ad or a
/// landing page is up, and those that land on a banner or native panel. Works in raylib's window
/// coordinates (top-left origin), scaled to a 540 × 960 reference.
/// </summary>
internal sealed class AdOverlay : IDisposable
{
    private static readonly RlColor Backdrop = new(16, 18, 26, 255);
    private static readonly RlColor Card = new(250, 250, 252, 255);
    private static readonly RlColor Ink = new(28, 30, 40, 255);
    private static readonly RlColor Muted = new(110, 114, 128, 255);
    private static readonly RlColor Accent = new(38, 120, 230, 255);
    private static readonly RlColor Badge = new(255, 204, 0, 255);
    private static readonly RlColor Line = new(205, 208, 218, 255);

    private readonly TextureCache _textures = new();
    // The game's own font, so test ads read as clearly as the game; raylib's pixel font without it.
    private static UiFontCache? _font;
    private readonly AdDemo _demo;
    /// <summary>
    /// Advanced once per Draw, before any texture is fetched, so DrawTexture and the closing Sweep
    /// work with the same number.
    /// </summary>
    private int _frame;

    /// <param name="demoKind">A test ad to show at start (<see cref="AdDemo.Kinds"/>), or null.</param>
    /// <param name="recorded">A recorded run: the ad SDK answers after a fixed number of frames, so the same command draws the same picture.</param>
    public AdOverlay(string? demoKind, bool recorded)
    {
        if (recorded) AdNetwork.UseDeterministic(completeAfterFrames: 30);
        _demo = new AdDemo(demoKind);
    }

    /// <summary>The game's interface font, once the window has one.</summary>
    public UiFontCache? Font { set => _font = value; }

    /// <summary>
    /// Window points per reference unit. The smaller ratio wins so the layout fits both ways: 1080
    /// × 1920 gives 2, while 1080 × 960 gives min(2, 1) = 1. It is read anew on every use, so a
    /// resized window needs no other handling.
    /// </summary>
    private static float Unit => MathF.Min(Raylib.GetScreenWidth() / 540f, Raylib.GetScreenHeight() / 960f);

    // ---- input -----------------------------------------------------------------------------

    /// <summary>
    /// Reads this frame's press for the ads. True when the ads own the pointer this frame: the
    /// game must then not see it, nor any later frame of a press taken here, its release included,
    /// even once the ad has gone (the caller passes this to <see cref="DesktopInput.Poll"/>, whose
    /// <see cref="AdPressGuard"/> keeps the press from the game to its release).
    /// </summary>
    public bool CapturesPointer(Vector2 scale, int framebufferHeight)
    {
        // The shortcut keys are polled here, ahead of routing, so they also work while an ad holds
        // the pointer.
        _demo.Update();
        // Stays in window points for Route. Only the copy fed to the game is scaled and flipped to
        // a bottom-left origin: with scale 2 and a framebuffer 1920 high, y 100 becomes 1920 - 200
        // = 1720.
        var mouse = Raylib.GetMousePosition();
        bool pressed = Raylib.IsMouseButtonPressed(MouseButton.Left);
        bool captured = Route(mouse, pressed);
        // The game's pointer goes up, so nothing under the ad stays "held" until it closes.
        if (captured) Input.FeedPointer(new Vector2(mouse.X * scale.X, framebufferHeight - mouse.Y * scale.Y), false);
        return captured;
    }

    /// <summary>Where the shown full-screen ad's close button is, in window points (for automation).</summary>
    public static Vector2 CloseButtonPoint() => CloseButton(Raylib.GetScreenWidth(), Unit).centre;

    private static bool Route(Vector2 mouse, bool pressed)
    {
        float sw = Raylib.GetScreenWidth(), sh = Raylib.GetScreenHeight(), u = Unit;
        if (AdScreen.LandingBanner is not null)
        {
            if ((pressed && Contains(LandingButton(sw, sh, u), mouse)) || EscapePressed()) AdScreen.ReturnFromLanding();
            return true;
        }
        if (AdScreen.FullScreen is { } ad)
        {
            // Esc is the close button's key, once the button shows.
            if (EscapePressed() && ad.CloseButtonVisible)
            {
                AdScreen.PressClose();
                return true;
            }
            if (!pressed) return true;
            var (centre, radius) = CloseButton(sw, u);
            if (ad.CloseButtonVisible && Vector2.Distance(mouse, centre) <= radius * 1.4f) AdScreen.PressClose();
            else if (Contains(FullScreenCard(sw, sh, u), mouse)) AdScreen.ClickFullScreenAd();
            return true;
        }
        if (!pressed) return false;
        foreach (var banner in AdScreen.Banners.Reverse())
            if (Contains(ToWindow(banner.ScreenRect), mouse))
            {
                AdScreen.ClickBanner(banner);
                return true;
            }
        var natives = AdScreen.NativeAds;
        if (natives.Count > 0 && Contains(NativeCard(natives[0], sw, u), mouse))
        {
            AdScreen.ClickNativeAd(natives[0]);
            return true;
        }
        return false;
    }

    /// <summary>
    /// Whether Esc went down this frame. It drains raylib's key queue, which only a shown
    /// full-screen ad or landing page may do: then no key of this frame is the game's.
    /// </summary>
    private static bool EscapePressed()
    {
        bool escape = false;
        for (int key = Raylib.GetKeyPressed(); key != 0; key = Raylib.GetKeyPressed())
            escape |= key == (int)KeyboardKey.Escape;
        return escape;
    }

    // ---- drawing ---------------------------------------------------------------------------

    /// <summary>Draws the ads; call after the 3D scene, inside the frame's drawing.</summary>
    public void Draw()
    {
        _frame++;
        float sw = Raylib.GetScreenWidth(), sh = Raylib.GetScreenHeight(), u = Unit;
        // Later calls paint over earlier ones: banners, native ad, full-screen ad, then the
        // landing page, which hides them all.
        foreach (var banner in AdScreen.Banners) DrawBanner(banner, u);
        var natives = AdScreen.NativeAds;
        if (natives.Count > 0) DrawNative(natives[0], sw, u);
        if (AdScreen.FullScreen is { } ad) DrawFullScreen(ad, sw, sh, u);
        if (AdScreen.LandingBanner is not null) DrawLanding(sw, sh, u);
        // Comes last, once this frame's textures have been requested with the current number.
        _textures.Sweep(_frame);
    }

    private static void DrawFullScreen(FullScreenAdView ad, float sw, float sh, float u)
    {
        Raylib.DrawRectangle(0, 0, (int)sw + 1, (int)sh + 1, Backdrop);
        var card = FullScreenCard(sw, sh, u);
        Raylib.DrawRectangleRounded(card, 0.06f, 12, Card);
        DrawBadge(card.X + 18 * u, card.Y + 18 * u, u);
        string kind = ad.Kind switch { FullScreenAdKind.Rewarded => "Rewarded video", FullScreenAdKind.AppOpen => "App-open ad", _ => "Interstitial" };
        Text(kind, card.X + 18 * u + BadgeWidth(u) + 12 * u, card.Y + 24 * u, 18 * u, Muted);

        // The creative: a looping "video" of sliding blocks, so a playing ad visibly moves.
        var art = new Rectangle(card.X + 18 * u, card.Y + 64 * u, card.Width - 36 * u, card.Height * 0.42f);
        Raylib.DrawRectangleGradientV((int)art.X, (int)art.Y, (int)art.Width, (int)art.Height, new RlColor(44, 92, 170, 255), new RlColor(120, 200, 230, 255));
        float t = ad.Elapsed;
        for (int i = 0; i < 5; i++)
        {
            float size = art.Height * 0.18f;
            // The sine keeps the factor between 0.05 and 0.95 of the free width, so a block never
            // leaves the picture. The i * 1.2 offset sets the five blocks out of step.
            float x = art.X + (art.Width - size) * (0.5f + 0.45f * MathF.Sin(t * 1.3f + i * 1.2f));
            float y = art.Y + art.Height * (0.15f + 0.15f * i);
            Raylib.DrawRectangleRounded(new Rectangle(x, y, size, size * 0.8f), 0.3f, 6, new RlColor(255, 170 + 15 * i, 60, 235));
        }

        float y0 = art.Y + art.Height + 20 * u;
        if (ad.Kind == FullScreenAdKind.Rewarded)
        {
            var bar = new Rectangle(art.X, y0, art.Width, 12 * u);
            Raylib.DrawRectangleRounded(bar, 1f, 8, Line);
            if (ad.VideoProgress > 0) Raylib.DrawRectangleRounded(bar with { Width = bar.Width * ad.VideoProgress }, 1f, 8, Accent);
            // Rounded up, so the count still reads 1 with 0.2 s left and reaches 0 only when the
            // time is over.
            string status = ad.RewardEarned ? $"Reward earned: {ad.Reward}" : $"Reward in {MathF.Ceiling(ad.VideoSecondsLeft):0} s";
            Text(status, art.X, y0 + 22 * u, 20 * u, ad.RewardEarned ? new RlColor(20, 140, 60, 255) : Muted);
            // Makes room for the bar and status line; other kinds start their headline directly
            // under the picture.
            y0 += 60 * u;
        }
        TextCentered(ad.Headline, sw / 2, y0 + 4 * u, 30 * u, Ink);
        float by = y0 + 48 * u;
        foreach (var line in Wrap(ad.Body, 20 * u, card.Width - 60 * u))
        {
            TextCentered(line, sw / 2, by, 20 * u, Muted);
            by += 26 * u;
        }
        // Placed from the card's bottom edge, leaving 86 - 58 = 28 units below it. It is only a
        // picture of a button: Route counts a press anywhere on the card as a click.
        var cta = new Rectangle(card.X + 40 * u, card.Y + card.Height - 86 * u, card.Width - 80 * u, 58 * u);
        Raylib.DrawRectangleRounded(cta, 0.5f, 10, Accent);
        TextCentered(ad.CallToAction, cta.X + cta.Width / 2, cta.Y + 17 * u, 24 * u, RlColor.White);

        var (centre, radius) = CloseButton(sw, u);
        if (ad.CloseButtonVisible)
        {
            Raylib.DrawCircleV(centre, radius, new RlColor(255, 255, 255, 235));
            float k = radius * 0.42f;
            Raylib.DrawLineEx(centre - new Vector2(k, k), centre + new Vector2(k, k), 3 * u, Ink);
            Raylib.DrawLineEx(centre + new Vector2(-k, k), centre + new Vector2(k, -k), 3 * u, Ink);
            if (ad.Kind == FullScreenAdKind.Rewarded && !ad.RewardEarned)
                TextRight("Close now: no reward", centre.X - radius - 10 * u, centre.Y - 9 * u, 18 * u, new RlColor(235, 235, 240, 255));
        }
        else
        {
            Raylib.DrawRing(centre, radius - 3 * u, radius, 0, 360, 32, new RlColor(255, 255, 255, 200));
            TextCentered($"{MathF.Ceiling(ad.CloseButtonSecondsLeft):0}", centre.X, centre.Y - 11 * u, 22 * u, RlColor.White);
        }
    }

    private static void DrawBanner(BannerView banner, float u)
    {
        var r = ToWindow(banner.ScreenRect);
        Raylib.DrawRectangleRec(r, Card);
        Raylib.DrawRectangleLinesEx(r, MathF.Max(1, u), Line);
        // Above 140 units the banner gets a picture with the text below it, otherwise a single
        // row. At the limit the headline ends at 10 + 70 + 40 + 18 = 138 units, so the tall layout
        // just fits.
        bool tall = r.Height > 140 * u;
        float pad = 10 * u;
        if (tall)
        {
            var art = new Rectangle(r.X + pad, r.Y + pad, r.Width - 2 * pad, r.Height * 0.5f);
            Raylib.DrawRectangleGradientV((int)art.X, (int)art.Y, (int)art.Width, (int)art.Height, new RlColor(60, 170, 120, 255), new RlColor(190, 235, 170, 255));
            DrawBadge(r.X + pad, art.Y + art.Height + pad, u);
            Text(Fit(banner.Headline, 18 * u, r.Width - 2 * pad), r.X + pad, art.Y + art.Height + 40 * u, 18 * u, Ink);
            return;
        }
        // Shrinks with low banners: 50 units high gives 17, and from about 53 units up it stays at
        // 18.
        float fontSize = MathF.Min(18 * u, r.Height * 0.34f);
        DrawBadge(r.X + pad, r.Y + (r.Height - 24 * u) / 2, u);
        var open = new Rectangle(r.X + r.Width - pad - 64 * u, r.Y + (r.Height - 30 * u) / 2, 64 * u, 30 * u);
        float tx = r.X + pad + BadgeWidth(u) + 10 * u;
        // The headline gets what is left between badge and button; Fit shortens it, or returns an
        // empty string if there is no room.
        Text(Fit(banner.Headline, fontSize, open.X - tx - 8 * u), tx, r.Y + (r.Height - fontSize) / 2, fontSize, Ink);
        Raylib.DrawRectangleRounded(open, 0.5f, 8, Accent);
        TextCentered("Open", open.X + open.Width / 2, open.Y + 7 * u, 16 * u, RlColor.White);
    }

    private void DrawNative(NativeAd ad, float sw, float u)
    {
        var card = NativeCard(ad, sw, u);
        Raylib.DrawRectangleRounded(card, 0.12f, 10, Card);
        Raylib.DrawRectangleRoundedLinesEx(card, 0.12f, 10, MathF.Max(1, u), Line);
        // The icon is a square sized from the card's height. For a 128-unit card it is 128 - 24 -
        // 26 = 78, drawn from 42 to 120 units down.
        float pad = 12 * u, icon = card.Height - 2 * pad - 26 * u;
        DrawBadge(card.X + pad, card.Y + pad, u);
        Text(ad.Advertiser, card.X + pad + BadgeWidth(u) + 8 * u, card.Y + pad + 4 * u, 15 * u, Muted);
        DrawTexture(ad.AdChoicesLogo, new Rectangle(card.X + card.Width - pad - 18 * u, card.Y + pad, 18 * u, 18 * u));
        var iconRect = new Rectangle(card.X + pad, card.Y + pad + 30 * u, icon, icon);
        DrawTexture(ad.Icon, iconRect);
        float tx = iconRect.X + icon + 12 * u;
        var cta = new Rectangle(card.X + card.Width - pad - 96 * u, iconRect.Y + (icon - 38 * u) / 2, 96 * u, 38 * u);
        Text(Fit(ad.Headline, 19 * u, cta.X - tx - 10 * u), tx, iconRect.Y + 2 * u, 19 * u, Ink);
        var body = Wrap(ad.Body, 15 * u, cta.X - tx - 10 * u);
        // Two lines at most, to stay beside the icon; further lines are dropped with no dots to
        // mark the cut.
        for (int i = 0; i < Math.Min(2, body.Count); i++) Text(body[i], tx, iconRect.Y + 30 * u + i * 19 * u, 15 * u, Muted);
        Raylib.DrawRectangleRounded(cta, 0.5f, 8, Accent);
        TextCentered(ad.CallToAction, cta.X + cta.Width / 2, cta.Y + 10 * u, 18 * u, RlColor.White);
    }

    private static void DrawLanding(float sw, float sh, float u)
    {
        Raylib.DrawRectangle(0, 0, (int)sw + 1, (int)sh + 1, new RlColor(236, 240, 247, 255));
        DrawBadge(24 * u, 28 * u, u);
        TextCentered("Test ad landing page", sw / 2, sh * 0.3f, 32 * u, Ink);
        float y = sh * 0.3f + 56 * u;
        foreach (var line in Wrap("You left the game to visit the advertiser. On a phone this would be the store or a web page.", 20 * u, sw - 80 * u))
        {
            TextCentered(line, sw / 2, y, 20 * u, Muted);
            y += 28 * u;
        }
        // The same rectangle Route tests, so moving the button means changing LandingButton alone.
        var back = LandingButton(sw, sh, u);
        Raylib.DrawRectangleRounded(back, 0.5f, 10, Accent);
        TextCentered("Back to " + Application.productName, back.X + back.Width / 2, back.Y + 17 * u, 24 * u, RlColor.White);
    }

    // ---- layout ----------------------------------------------------------------------------

    private static Rectangle FullScreenCard(float sw, float sh, float u) => new(24 * u, 96 * u, sw - 48 * u, sh - 150 * u);

    private static (Vector2 centre, float radius) CloseButton(float sw, float u) => (new Vector2(sw - 44 * u, 48 * u), 22 * u);

    private static Rectangle LandingButton(float sw, float sh, float u) => new(sw / 2 - 150 * u, sh * 0.62f, 300 * u, 60 * u);

    /// <summary>
    /// Where a native ad is drawn: in the game's own native panel when the ad is the one it holds,
    /// otherwise (a demo ad) above the bottom banners and the HUD's bottom controls.
    /// </summary>
    private static Rectangle NativeCard(NativeAd ad, float sw, float u)
    {
        var panel = EngineObject.FindObjectOfType<Kubrino.Game.AdsMAXHelper>();
        // The panel is used only if it holds this very ad object and has a RectTransform;
        // otherwise the placement below applies.
        if (panel != null && ReferenceEquals(panel.nativeAd, ad) && panel.adNatovePannel?.GetComponent<Kubrino.Platform.UI.RectTransform>() is { } rect)
            return ToWindow(rect.GetScreenRect());
        float bottom = Raylib.GetScreenHeight();
        // Y grows downwards, so the smallest top edge is the highest obstacle, and the card goes
        // above it.
        foreach (var b in AdScreen.Banners) bottom = MathF.Min(bottom, ToWindow(b.ScreenRect).Y);
        // Nor over the play HUD's bottom controls (level, skins, boosters), which stay pressable.
        var hud = EngineObject.FindObjectOfType<Kubrino.Game.UIGamePlayScreen>();
        // A hidden HUD, or one without this bar, leaves the limit as it was.
        if (hud != null && hud.gameObject.activeInHierarchy && hud.transform.Find("BottomBar") is { } bar)
            foreach (var control in bar.GetComponentsInChildren<Kubrino.Platform.UI.Graphic>())
                bottom = MathF.Min(bottom, ToWindow(control.GetComponent<Kubrino.Platform.UI.RectTransform>()!.GetScreenRect()).Y);
        float h = 128 * u;
        // With one unit per point and an obstacle at 900, the card runs from 756 to 884.
        return new Rectangle(16 * u, bottom - 16 * u - h, sw - 32 * u, h);
    }

    /// <summary>From engine pixels (origin bottom-left) to window coordinates (origin top-left).</summary>
    private static Rectangle ToWindow(Rect r)
    {
        // Max guards against dividing by a zero screen size. For a 540 × 960 window over 1080 ×
        // 1920 engine pixels, a rectangle at y 0 and 100 high lands at (1920 - 0 - 100) * 0.5 =
        // 910, 50 high.
        float kx = Raylib.GetScreenWidth() / (float)Math.Max(1, Screen.width);
        float ky = Raylib.GetScreenHeight() / (float)Math.Max(1, Screen.height);
        return new Rectangle(r.x * kx, (Screen.height - r.y - r.height) * ky, r.width * kx, r.height * ky);
    }

    /// <summary>
    /// Right and bottom edges are excluded, so rectangles that touch never both claim a point, and
    /// an empty one contains none.
    /// </summary>
    private static bool Contains(Rectangle r, Vector2 p) => p.X >= r.X && p.X < r.X + r.Width && p.Y >= r.Y && p.Y < r.Y + r.Height;

    // ---- pieces ----------------------------------------------------------------------------

    private static float BadgeWidth(float u) => 84 * u;

    /// <summary>The "Test ad" mark every ad carries.</summary>
    private static void DrawBadge(float x, float y, float u)
    {
        var r = new Rectangle(x, y, BadgeWidth(u), 24 * u);
        Raylib.DrawRectangleRounded(r, 0.5f, 8, Badge);
        TextCentered(FullScreenAdView.TestAdLabel, x + r.Width / 2, y + 5 * u, 16 * u, Ink);
    }

    private void DrawTexture(Platform.Texture2D texture, Rectangle dest)
    {
        var gpu = _textures.Get(texture, _frame);
        // GPU copies keep the bottom row first; a negative source height draws them upright.
        Raylib.DrawTexturePro(gpu, new Rectangle(0, 0, gpu.Width, -gpu.Height), dest, Vector2.Zero, 0, RlColor.White);
    }

    private static int Px(float size) => Math.Max(8, (int)MathF.Round(size));

    private static float Measure(string text, float size) =>
        _font is not null ? _font.Width(text, size * 1.1f, false) : Raylib.MeasureText(text, Px(size)); // the size Text draws at

    private static void Text(string text, float x, float y, float size, RlColor color)
    {
        // The game font is drawn 10% larger and raised by 15%: size 20 becomes 22, 3 points
        // higher. Measure must use the same factor, or centring, Fit and Wrap go wrong.
        if (_font is not null) _font.Draw(text, new Vector2(x, y - size * 0.15f), size * 1.1f, false, color);
        else Raylib.DrawText(text, (int)x, (int)y, Px(size), color);
    }

    private static void TextCentered(string text, float cx, float y, float size, RlColor color) =>
        Text(text, cx - Measure(text, size) / 2f, y, size, color);

    private static void TextRight(string text, float right, float y, float size, RlColor color) =>
        Text(text, right - Measure(text, size), y, size, color);

    /// <summary>The text, cut with "..." where it would pass <paramref name="width"/>.</summary>
    private static string Fit(string text, float size, float width)
    {
        if (Measure(text, size) <= width) return text;
        // Drops one character at a time from the end. TrimEnd removes a space left before the
        // dots, so "Play now" can become "Play...". If not even one character fits with the dots,
        // the result is empty.
        for (int n = text.Length - 1; n > 0; n--)
        {
            var cut = text[..n].TrimEnd() + "...";
            if (Measure(cut, size) <= width) return cut;
        }
        return "";
    }

    private static List<string> Wrap(string text, float size, float width)
    {
        var lines = new List<string>();
        var line = "";
        foreach (var word in text.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var next = line.Length == 0 ? word : line + " " + word;
            // A word wider than the limit gets a line of its own, unsplit; the length check avoids
            // an empty line before it. Blank text gives an empty list.
            if (line.Length > 0 && Measure(next, size) > width)
            {
                lines.Add(line);
                line = word;
            }
            else line = next;
        }
        if (line.Length > 0) lines.Add(line);
        return lines;
    }

    public void Dispose()
    {
        _textures.Dispose();
        // The font came from the caller, so it is let go here and not disposed.
        _font = null;
    }
}
