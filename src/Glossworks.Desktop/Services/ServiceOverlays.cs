/*
 * Puts modal screens over the game and turns presses on them into calls on the ad service and the
 * leaderboard. It keeps no open or closed state of its own: each call reads the ad service's Card
 * and the leaderboard's Showing afresh. HandleInput reduces mouse and keys to one Click, which
 * acts on the open screen, while Draw only reads and paints. Both sides take their rectangles from
 * the same static layout methods, so a moved button stays pressable where it is seen. The viewport
 * passed to both must therefore be the same.
 */
using System.Numerics;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Glossworks.Desktop.Services;

/// <summary>
/// Draws the stand-ins' in-window screens over the game (the simulated video's sponsor card and the
/// leaderboard popup) and takes the pointer while one is open. All sizes follow the portrait viewport.
/// </summary>
public sealed class ServiceOverlays
{
    /// <summary>
    /// Alpha 178 of 255 covers about 70%, so the game stays faintly visible behind an open screen.
    /// </summary>
    private static readonly RColor Dim = new(24, 12, 20, 178);
    private static readonly RColor CardFace = new(255, 247, 250, 255);
    private static readonly RColor Ink = new(70, 36, 56, 255);
    private static readonly RColor SoftInk = new(140, 98, 122, 255);
    private static readonly RColor Accent = new(232, 72, 128, 255);
    private static readonly RColor AccentDeep = new(176, 36, 92, 255);
    private static readonly RColor Track = new(242, 214, 226, 255);
    private static readonly RColor Gold = new(222, 178, 92, 255);
    private static readonly RColor GoldDark = new(176, 132, 60, 255);
    private static readonly RColor Disabled = new(196, 178, 188, 255);

    /// <summary>
    /// Only read and told of presses here, never pumped: the countdown moves in Pump, and without
    /// it the card would stay at its first frame and not complete.
    /// </summary>
    private readonly SimulatedAdMediation _ads;
    private readonly LocalLeaderboard _leaderboard;
    private readonly string _leaderboardTitle;

    /// <summary>The font to write with (the host's TTF); raylib's built-in font when unset.</summary>
    public static Font? TextFont { get; set; }

    public ServiceOverlays(SimulatedAdMediation ads, LocalLeaderboard leaderboard, string leaderboardTitle = "Top scores")
    {
        _ads = ads;
        _leaderboard = leaderboard;
        _leaderboardTitle = leaderboardTitle;
    }

    /// <summary>An overlay is open: the game must not get the pointer this frame.</summary>
    public bool IsOpen => _ads.IsShowing || _leaderboard.Showing != null;

    // ---------------- layout ----------------

    public static Rectangle CardRect(Rectangle v) =>
        new(v.X + v.Width * 0.07f, v.Y + v.Height * 0.13f, v.Width * 0.86f, v.Height * 0.74f);

    /// <summary>The close button of the sponsor card (autoplay taps its centre).</summary>
    public static Rectangle CloseButtonRect(Rectangle v)
    {
        var c = CardRect(v);
        float s = v.Width * 0.1f;
        // The inset is a share of the width on both axes, so the gap to the card's top and right
        // edges is equal. A 1000 x 2000 viewport at the origin has its card at (70, 260), 860
        // wide, and this button at (805, 285), 100 square.
        return new Rectangle(c.X + c.Width - s - v.Width * 0.025f, c.Y + v.Width * 0.025f, s, s);
    }

    /// <summary>
    /// This is also the hit area that keeps the popup open: Click closes it on a press outside.
    /// </summary>
    public static Rectangle PopupRect(Rectangle v) =>
        new(v.X + v.Width * 0.09f, v.Y + v.Height * 0.18f, v.Width * 0.82f, v.Height * 0.62f);

    public static Rectangle PopupCloseRect(Rectangle v)
    {
        var p = PopupRect(v);
        float w = p.Width * 0.5f, h = v.Height * 0.06f;
        // Measured up from the popup's bottom edge. In a 1000 x 2000 viewport the popup ends at y
        // 1600, so the button is 410 x 120 at (295, 1420).
        return new Rectangle(p.X + (p.Width - w) / 2, p.Y + p.Height - h - v.Height * 0.03f, w, h);
    }

    // ---------------- input ----------------

    /// <summary>Handles the pointer and the back keys for an open overlay; true when it took them.</summary>
    public bool HandleInput(Rectangle viewport)
    {
        // From here on the answer is true even with nothing pressed, so the game stays blocked for
        // as long as a screen is open. The check comes before Click, so the press that closes a
        // screen is still reported as taken and does not fall through to the game.
        if (!IsOpen) return false;
        bool pressed = Raylib.IsMouseButtonPressed(MouseButton.Left);
        bool back = Raylib.IsKeyPressed(KeyboardKey.Escape) || Raylib.IsKeyPressed(KeyboardKey.Backspace) || Raylib.IsMouseButtonPressed(MouseButton.Back);
        // A position is passed only on the frame the button goes down; holding or hovering gives
        // null and does nothing.
        Click(viewport, pressed ? Raylib.GetMousePosition() : null, back);
        return true;
    }

    /// <summary>One press at <paramref name="at"/> (window pixels, top-left origin) and/or a back press.</summary>
    public void Click(Rectangle viewport, Vector2? at, bool back = false)
    {
        if (_leaderboard.Showing != null)
        {
            // Back, the button or a press outside the popup closes it; a press elsewhere inside is
            // swallowed.
            if (back || (at is { } p && (Raylib.CheckCollisionPointRec(p, PopupCloseRect(viewport)) || !Raylib.CheckCollisionPointRec(p, PopupRect(viewport)))))
                _leaderboard.ClosePopup();
            return;
        }
        if (!_ads.IsShowing) return;
        // Back works during the countdown too, and CloseCard then gives no reward. The return
        // keeps a press in the same frame from counting as well.
        if (back) { _ads.CloseCard(); return; }
        if (at is not { } q) return;
        // The close button lies inside the card, so it is tested first; the other way round,
        // closing would count as a click on the sponsor. A press outside the card does nothing, so
        // a stray tap can't lose the reward.
        if (Raylib.CheckCollisionPointRec(q, CloseButtonRect(viewport))) _ads.CloseCard();
        else if (Raylib.CheckCollisionPointRec(q, CardRect(viewport))) _ads.ClickCard();
    }

    // ---------------- drawing ----------------

    public void Draw(Rectangle viewport)
    {
        if (_ads.Card is { } card) DrawSponsorCard(viewport, card);
        else if (_leaderboard.Showing is { } board) DrawLeaderboard(viewport, board);
    }

    /// <summary>
    /// The letter spacing of size / 16 must match the one in Text, or centred and right-aligned
    /// text would drift.
    /// </summary>
    private static float Measure(string text, int size) =>
        TextFont is { } f ? Raylib.MeasureTextEx(f, text, size, size / 16f).X : Raylib.MeasureText(text, size);

    private static void Text(string text, float x, float y, int size, RColor color)
    {
        if (TextFont is { } f) Raylib.DrawTextEx(f, text, new Vector2(x, y), size, size / 16f, color);
        else Raylib.DrawText(text, (int)x, (int)y, size, color);
    }

    private static void DrawCentred(string text, float cx, float y, int size, RColor color) =>
        Text(text, cx - Measure(text, size) / 2f, y, size, color);

    private static void DrawSponsorCard(Rectangle v, SponsorCardState card)
    {
        Raylib.DrawRectangleRec(v, Dim);
        var c = CardRect(v);
        // One hundredth of the viewport's width, the unit for text and gaps: 10 pixels when the
        // width is 1000.
        float u = v.Width / 100f;
        Raylib.DrawRectangleRounded(new Rectangle(c.X + u * 0.6f, c.Y + u * 1.2f, c.Width, c.Height), 0.08f, 12, new RColor(0, 0, 0, 60));
        Raylib.DrawRectangleRounded(c, 0.08f, 12, CardFace);

        // "Sponsored" badge
        var badge = new Rectangle(c.X + u * 3, c.Y + u * 3.5f, u * 22, u * 6);
        Raylib.DrawRectangleRounded(badge, 0.5f, 8, Track);
        DrawCentred("SPONSORED", badge.X + badge.Width / 2, badge.Y + u * 1.4f, (int)(u * 3.2f), AccentDeep);

        // close button: grey while the reward is still running, accent once it is earned
        var cb = CloseButtonRect(v);
        var centre = new Vector2(cb.X + cb.Width / 2, cb.Y + cb.Height / 2);
        // The colour is only a hint: Click accepts the button in both states.
        Raylib.DrawCircleV(centre, cb.Width / 2, card.Completed ? Accent : Disabled);
        float arm = cb.Width * 0.2f, thick = Math.Max(2f, cb.Width * 0.09f);
        Raylib.DrawLineEx(centre + new Vector2(-arm, -arm), centre + new Vector2(arm, arm), thick, RColor.White);
        Raylib.DrawLineEx(centre + new Vector2(-arm, arm), centre + new Vector2(arm, -arm), thick, RColor.White);

        // hero picture: a soft gradient stage with a lipstick that rises as the video plays
        var hero = new Rectangle(c.X + u * 5, c.Y + u * 14, c.Width - u * 10, c.Height * 0.5f);
        Raylib.DrawRectangleGradientV((int)hero.X, (int)hero.Y, (int)hero.Width, (int)hero.Height, new RColor(255, 214, 230, 255), new RColor(250, 170, 200, 255));
        // The animation runs on the card's own elapsed time, so it stands still while the ads are
        // paused.
        float t = (float)card.Elapsed;
        float cx = hero.X + hero.Width / 2;
        float baseY = hero.Y + hero.Height * 0.88f;
        // Grows evenly for 1.2 seconds, then holds at 16% of the picture's height; at 0.6 seconds
        // it is 8%.
        float rise = (float)Math.Min(1, card.Elapsed / 1.2) * hero.Height * 0.16f;
        float bodyW = hero.Width * 0.2f;
        float bodyH = hero.Height * 0.32f, sleeveH = hero.Height * 0.13f;
        float bodyTop = baseY - bodyH, sleeveTop = bodyTop - sleeveH;
        Raylib.DrawEllipse((int)cx, (int)(baseY + u), (int)(bodyW * 0.9f), (int)(u * 1.6f), new RColor(200, 120, 150, 120));
        // the bullet slides up out of the sleeve (drawn first, so the sleeve hides its foot)
        float bulletH = hero.Height * 0.24f;
        // At the start the foot reaches below the sleeve into the body, and at full rise it is
        // still about 4% of the picture's height below the sleeve's top. Sleeve and body must both
        // be painted later to cover it.
        var bullet = new Rectangle(cx - bodyW * 0.3f, sleeveTop + sleeveH * 0.5f - rise - bulletH * 0.45f, bodyW * 0.6f, bulletH);
        Raylib.DrawRectangleRounded(bullet, 0.6f, 12, Accent);
        Raylib.DrawRectangleRounded(new Rectangle(bullet.X + bullet.Width * 0.18f, bullet.Y + bullet.Height * 0.12f, bullet.Width * 0.14f, bullet.Height * 0.5f), 0.8f, 8, new RColor(255, 190, 214, 200));
        Raylib.DrawRectangleRounded(new Rectangle(cx - bodyW * 0.4f, sleeveTop, bodyW * 0.8f, sleeveH + u), 0.12f, 8, Gold);
        Raylib.DrawRectangle((int)(cx - bodyW * 0.4f), (int)(sleeveTop + sleeveH * 0.15f), (int)(bodyW * 0.8f), (int)Math.Max(1, u * 0.5f), new RColor(246, 214, 140, 255));
        Raylib.DrawRectangleRounded(new Rectangle(cx - bodyW / 2, bodyTop, bodyW, bodyH), 0.15f, 8, Ink);
        Raylib.DrawRectangle((int)(cx - bodyW / 2), (int)(bodyTop + u * 0.6f), (int)bodyW, (int)Math.Max(1, u * 0.8f), GoldDark);
        for (int i = 0; i < 5; i++)
        {
            // 1.256 is about a fifth of a full turn, which spreads the five sparkles evenly.
            float a = t * 1.3f + i * 1.256f;
            var sp = new Vector2(cx + MathF.Cos(a) * hero.Width * 0.32f, hero.Y + hero.Height * 0.42f + MathF.Sin(a * 1.4f) * hero.Height * 0.25f);
            // The radius swings between 0.3 and 1.1 units, so a sparkle shrinks but does not
            // vanish.
            Raylib.DrawCircleV(sp, u * (0.7f + 0.4f * MathF.Sin(a * 2)), new RColor(255, 255, 255, 200));
        }

        float textY = hero.Y + hero.Height + u * 5;
        DrawCentred(card.Sponsor, c.X + c.Width / 2, textY, (int)(u * 5.6f), Ink);
        DrawCentred("The new high-shine gloss collection", c.X + c.Width / 2, textY + u * 8, (int)(u * 3.6f), SoftInk);

        // progress and status
        var trackRect = new Rectangle(c.X + u * 8, c.Y + c.Height - u * 20, c.Width - u * 16, u * 3);
        Raylib.DrawRectangleRounded(trackRect, 1f, 8, Track);
        // Never narrower than it is high, so the rounded ends keep their shape: the track is 70 by
        // 3 units, and the fill starts to grow past about 4% progress.
        var fill = trackRect with { Width = Math.Max(trackRect.Height, trackRect.Width * (float)card.Progress) };
        Raylib.DrawRectangleRounded(fill, 1f, 8, Accent);
        // Seconds are rounded up: 2.1 left reads 3, and the last second reads 1 until the reward
        // is earned.
        string status = card.Completed
            ? "Reward earned! Close to collect"
            : $"Reward in {Math.Ceiling(card.Remaining):0} s  -  closing now gives no reward";
        DrawCentred(status, c.X + c.Width / 2, trackRect.Y + u * 5, (int)(u * 3.4f), card.Completed ? AccentDeep : SoftInk);
    }

    private void DrawLeaderboard(Rectangle v, string board)
    {
        Raylib.DrawRectangleRec(v, Dim);
        var p = PopupRect(v);
        float u = v.Width / 100f;
        Raylib.DrawRectangleRounded(p, 0.08f, 12, CardFace);
        DrawCentred(_leaderboardTitle, p.X + p.Width / 2, p.Y + u * 6, (int)(u * 6.5f), Ink);
        // Asked for on each drawn frame and not sorted here: ranks and the first row's highlight
        // follow the order Scores returns.
        var scores = _leaderboard.Scores(board);
        float rowY = p.Y + u * 18;
        // Rows follow the width but the popup's height follows the viewport's height. Ten rows end
        // 0.81 widths below the popup's top and the close button starts 0.53 heights below it, so
        // they clear it only when the viewport is taller than about 1.53 times its width.
        float rowH = u * 6.4f;
        if (scores.Count == 0) DrawCentred("No scores yet - clear a level!", p.X + p.Width / 2, rowY, (int)(u * 4), SoftInk);
        for (int i = 0; i < Math.Min(10, scores.Count); i++)
        {
            var row = new Rectangle(p.X + u * 5, rowY + i * rowH, p.Width - u * 10, rowH - u);
            Raylib.DrawRectangleRounded(row, 0.4f, 8, i == 0 ? new RColor(255, 226, 236, 255) : new RColor(250, 238, 243, 255));
            int size = (int)(u * 3.8f);
            Text($"{i + 1}.", row.X + u * 3, row.Y + (row.Height - size) / 2, size, i == 0 ? AccentDeep : Ink);
            // The invariant culture gives 12,345 and English month names whatever the machine's
            // language.
            string score = scores[i].Score.ToString("N0", System.Globalization.CultureInfo.InvariantCulture);
            float w = Measure(score, size);
            // Placed by its measured width, so scores of different lengths line up on the right.
            Text(score, row.X + row.Width - w - u * 3, row.Y + (row.Height - size) / 2, size, Ink);
            Text(scores[i].Time.ToString("MMM d", System.Globalization.CultureInfo.InvariantCulture), row.X + u * 13, row.Y + (row.Height - size) / 2, size, SoftInk);
        }
        var close = PopupCloseRect(v);
        Raylib.DrawRectangleRounded(close, 0.5f, 10, Accent);
        DrawCentred("Close", close.X + close.Width / 2, close.Y + (close.Height - u * 4.4f) / 2, (int)(u * 4.4f), RColor.White);
    }
}
