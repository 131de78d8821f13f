/*
 * Paints the advertising layer for one frame from the state of the ad networks and the screen
 * controls, without changing either. Draw is the entry point: it paints banners, then an open
 * full-screen ad, then a consent form, then a note, and each covers what came before. Boxes come
 * from the shared layout and words from the shared copy, while sizes inside a box scale with its
 * height or with the layout's unit. The text helpers at the end measure, shrink and wrap through
 * one font, and wrapping passes its lines through a shared list.
 */
using System.Numerics;
using Raylib_cs;
using Stuntline.Desktop.Rendering;
using Stuntline.Engine.Ads;
using Stuntline.Engine.Rendering;
using Stuntline.Engine.Ui;

namespace Stuntline.Desktop.Ui;

/// <summary>
/// Draws the ad screen over the world and its UI: banners where their networks put them, a full-screen ad with its
/// close button (a rewarded video with its countdown), and the consent form on top of everything. Where things go is
/// <see cref="AdScreenLayout"/>'s, so clicks land on what is drawn; the words are <see cref="AdCopy"/>'s.
/// </summary>
public sealed class AdOverlay
{
    public static readonly Color Backdrop = new(14, 18, 32, 255);
    public static readonly Color TagYellow = new(250, 204, 48, 255);
    public static readonly Color AgreeBlue = new(38, 108, 228, 255);
    private static readonly Color Ink = new(28, 30, 36, 255);
    private static readonly Color MutedInk = new(96, 100, 110, 255);
    private static readonly Color Paper = new(248, 248, 245, 255);

    private readonly FontSet _fonts;
    /// <summary>
    /// Handed to CopyBanners on each Draw, so one list serves all frames.
    /// </summary>
    private readonly List<BannerSlot> _banners = new();
    /// <summary>
    /// Scratch space that Wrap clears and refills. Its lines hold only until the next Wrap, so a
    /// caller must use them before it measures or draws another wrapped text.
    /// </summary>
    private readonly List<string> _lines = new();

    public AdOverlay(FontSet fonts) => _fonts = fonts;

    public void Draw(AdNetworks ads, AdScreenControls controls, int width, int height)
    {
        var screen = new Vector2(width, height);
        ads.CopyBanners(_banners);
        foreach (var slot in _banners)
            if (slot.IsDrawn) DrawBanner(slot, AdScreenLayout.Banner(slot, screen));
        if (ads.Showing is { IsOpen: true } view) DrawFullScreen(view, controls, screen);
        if (ads.Consent.Form is { } form) DrawConsent(form, controls, screen);
        // Painted last, so a note stays readable over a full-screen ad and the consent form too.
        if (controls.Note is { } note) DrawNote(note, screen);
    }

    private void DrawNote(string note, Vector2 screen)
    {
        var strip = AdScreenLayout.NoteStrip(screen);
        Raylib.DrawRectangleRounded(Rect(strip), 0.5f, 10, new Color(20, 24, 32, 235));
        // Taking one strip height off the width leaves half a height free at each rounded end.
        var (text, size) = Fit(note, strip.Size.Y * 0.5f, strip.Size.X - strip.Size.Y);
        DrawCentred(text, strip, size, Color.White);
    }

    private void DrawBanner(BannerSlot slot, UiBox box)
    {
        // AdScreenControls picks the advert from the same network and unit when a banner is
        // pressed, so the page that opens belongs to the advert drawn here.
        var advert = AdCopy.AdvertFor(slot.Network, slot.UnitId);
        var rect = Rect(box);
        var background = slot.Background is { } b ? Colors.Of(b) : Paper;
        Raylib.DrawRectangleRec(rect, background);
        // The border grows with the banner but keeps at least one pixel: 250 high gives 6.25,
        // while 30 high would give 0.75 and is raised to 1.
        Raylib.DrawRectangleLinesEx(rect, MathF.Max(1f, box.Size.Y / 40f), Colors.Of(advert.Colour));
        // A network may set its own background, so the text colour follows its brightness. The
        // default paper comes to about 248, well above 140, and gets dark ink.
        var ink = Brightness(background) > 140 ? Ink : Color.White;
        var muted = Brightness(background) > 140 ? MutedInk : new Color(210, 214, 222, 255);
        if (slot.Kind == AdKind.MRec)
        {
            // The measures below are written for a box 250 high, where s is 1; at 500 high they
            // all double.
            float s = box.Size.Y / 250f;
            var art = new UiBox(box.Min + new Vector2(12, 12) * s, new Vector2(box.Size.X - 24 * s, box.Size.Y * 0.52f));
            DrawArt(advert, art);
            float y = art.Max.Y + 14 * s;
            // The box has no height because DrawWrapped uses just its top, its left edge and its
            // width. The returned y puts the tagline under the title however many lines that took.
            y = DrawWrapped(advert.Title, new UiBox(new Vector2(box.Min.X + 14 * s, y), new Vector2(box.Size.X - 28 * s, 0)), 22 * s, ink, centred: true);
            DrawWrapped(advert.Tagline, new UiBox(new Vector2(box.Min.X + 14 * s, y + 4 * s), new Vector2(box.Size.X - 28 * s, 0)), 13 * s, muted, centred: true);
            DrawTag(box.Min + new Vector2(8, 8) * s, 14 * s);
            DrawCentred(AdCopy.BannerLabel(slot), new UiBox(new Vector2(box.Min.X, box.Max.Y - 22 * s), new Vector2(box.Size.X, 18 * s)), 11 * s, muted);
            return;
        }
        // A strip: the tag and a small picture on the left, the advert and whose banner it is beside them.
        float h = box.Size.Y;
        // The margin of 0.14 and the picture of 0.72 add up with a second margin to the full
        // height, so the picture sits centred down the strip.
        float left = box.Min.X + h * 0.14f;
        // On a full-width strip the content starts 3.4 heights left of the centre, not at the far
        // edge. With a height of 50 starting at x 0, a width of 1000 gives 330; a width of 320
        // would give -10, so the margin of 7 is used.
        if (slot.FullWidth) left = MathF.Max(left, box.Center.X - h * 3.4f);
        var picture = new UiBox(new Vector2(left, box.Min.Y + h * 0.14f), new Vector2(h * 0.72f, h * 0.72f));
        DrawArt(advert, picture);
        DrawTag(new Vector2(picture.Min.X, picture.Min.Y), h * 0.24f);
        float textX = picture.Max.X + h * 0.22f;
        // The title may run from the text's start to the right margin; a longer one is shrunk, not
        // cut.
        var title = Fit(advert.Title, h * 0.36f, box.Max.X - textX - h * 0.14f);
        DrawString(title.Text, new Vector2(textX, box.Min.Y + h * 0.14f), title.Size, ink);
        DrawString(AdCopy.BannerLabel(slot), new Vector2(textX, box.Min.Y + h * 0.58f), Fit(AdCopy.BannerLabel(slot), h * 0.24f, box.Max.X - textX - h * 0.14f).Size, muted);
    }

    private void DrawFullScreen(FullScreenAdView view, AdScreenControls controls, Vector2 screen)
    {
        float u = AdScreenLayout.Unit(screen);
        Raylib.DrawRectangleGradientV(0, 0, (int)screen.X, (int)screen.Y, Backdrop, new Color(30, 26, 52, 255));

        // Whose ad and which kind, top left.
        var tagEnd = DrawTag(new Vector2(12, 14) * u, 26 * u);
        DrawString($"{view.Network}  ·  {AdCopy.FormatName(view.Kind)}", new Vector2(tagEnd.X + 10 * u, 17 * u), 20 * u, Color.White);

        var close = AdScreenLayout.CloseButton(view, screen);
        DrawCloseButton(view, close, controls);

        var card = AdScreenLayout.AdCard(screen);
        var advert = AdCopy.AdvertFor(view.Network, view.UnitId);
        Raylib.DrawRectangleRounded(Rect(card), 0.08f, 10, Colors.Of(advert.Colour));
        // A square of 0.8 card heights, with 0.1 free above and below and 0.15 to its right.
        var art = new UiBox(new Vector2(card.Max.X - card.Size.Y * 0.95f, card.Min.Y + card.Size.Y * 0.1f), new Vector2(card.Size.Y * 0.8f, card.Size.Y * 0.8f));
        DrawArt(advert, art, onCard: true);
        // The 36 units are the 24 left of the words, as used for their start below, and a gap of
        // 12 before the picture.
        float wordsWidth = art.Min.X - card.Min.X - 36 * u;
        var title = Fit(advert.Title, 40 * u, wordsWidth);
        // The title and the tagline as one block, centred down the card.
        float block = title.Size * 1.15f + 8 * u + WrappedHeight(advert.Tagline, 17 * u, wordsWidth);
        // The block's height holds only while the drawing below uses the same sizes, gap and width
        // as the sum above; change one alone and the words sit off centre.
        var words = new UiBox(new Vector2(card.Min.X + 24 * u, card.Center.Y - block / 2), new Vector2(wordsWidth, 0));
        DrawString(title.Text, words.Min, title.Size, Color.White);
        float y = words.Min.Y + title.Size * 1.15f;
        DrawWrapped(advert.Tagline, new UiBox(new Vector2(words.Min.X, y + 8 * u), words.Size), 17 * u, new Color(255, 255, 255, 225), centred: false);

        if (view.IsRewarded) DrawCountdown(view, screen, u);
        DrawCentred(AdCopy.Footer, new UiBox(new Vector2(0, screen.Y - 24 * u), new Vector2(screen.X, 16 * u)), 12 * u, new Color(150, 156, 175, 255));
    }

    private void DrawCloseButton(FullScreenAdView view, UiBox box, AdScreenControls controls)
    {
        var rect = Rect(box);
        bool held = controls.Held == AdScreenButton.CloseAd, hovered = controls.Hovered == AdScreenButton.CloseAd;
        // A scale of its own, taken from the button: 1 when it is 34 high.
        float u = box.Size.Y / 34f;
        if (view.CloseAllowed)
        {
            // Held is tested first, since a held button usually has the pointer resting on it as
            // well.
            var fill = held ? new Color(200, 200, 200, 255) : hovered ? Color.White : new Color(235, 235, 235, 255);
            Raylib.DrawRectangleRounded(rect, 1f, 12, fill);
            // A drawn cross: the font has no such sign.
            var c = new Vector2(box.Min.X + 18 * u, box.Center.Y);
            float r = 6 * u, t = MathF.Max(1.5f, 2.4f * u);
            Raylib.DrawLineEx(c - new Vector2(r, r), c + new Vector2(r, r), t, Ink);
            Raylib.DrawLineEx(c + new Vector2(-r, r), c + new Vector2(r, -r), t, Ink);
            // The cross spans 12 to 24 units from the left, so the word is centred in what remains
            // from 26 units on, less 4 at the right.
            DrawCentred(AdCopy.Close, new UiBox(box.Min + new Vector2(26 * u, 0), box.Size - new Vector2(30 * u, 0)), 17 * u, Ink);
            return;
        }
        // While closing would forfeit the reward, the button is a faint outline that says so, and
        // has no cross.
        var skipFill = held ? new Color(255, 255, 255, 90) : hovered ? new Color(255, 255, 255, 60) : new Color(255, 255, 255, 28);
        Raylib.DrawRectangleRounded(rect, 1f, 12, skipFill);
        Raylib.DrawRectangleRoundedLinesEx(rect, 1f, 12, MathF.Max(1f, 1.5f * u), new Color(255, 255, 255, 170));
        DrawCentred(AdCopy.Skip, box, 15 * u, Color.White);
    }

    private void DrawCountdown(FullScreenAdView view, Vector2 screen, float u)
    {
        var bar = AdScreenLayout.CountdownBar(screen);
        // The share already watched: with a quarter of the reward time left it is 0.75. An earned
        // reward fills the bar whatever time remains, and the clamp keeps it within its track.
        float done = view.RewardEarned ? 1f : Math.Clamp(1f - view.SecondsLeft / FullScreenAdView.RewardSeconds, 0f, 1f);
        Raylib.DrawRectangleRounded(Rect(bar), 1f, 8, new Color(255, 255, 255, 45));
        if (done > 0f) Raylib.DrawRectangleRounded(Rect(new UiBox(bar.Min, new Vector2(bar.Size.X * done, bar.Size.Y))), 1f, 8, TagYellow);
        var line = new UiBox(new Vector2(bar.Min.X, bar.Max.Y + 8 * u), new Vector2(bar.Size.X, 22 * u));
        var text = AdCopy.Countdown(view);
        if (view.RewardEarned)
        {
            float w = Measure(text, 18 * u).X;
            float iconSize = 20 * u;
            // Icon, gap and text are centred as one group: with u at 1 and text 114 wide, the
            // group is 140 and starts 70 left of the centre.
            float x = line.Center.X - (w + iconSize + 6 * u) / 2;
            SpritePainter.Draw(SpriteNames.Star, new Rectangle(x, line.Min.Y, iconSize, iconSize), TagYellow, 0f, cutCorners: false);
            DrawString(text, new Vector2(x + iconSize + 6 * u, line.Min.Y), 18 * u, TagYellow);
        }
        else
        {
            DrawCentred(text + "  ·  watch to the end to earn it", line, 16 * u, new Color(220, 224, 235, 255));
        }
    }

    private void DrawConsent(ConsentForm form, AdScreenControls controls, Vector2 screen)
    {
        float u = AdScreenLayout.Unit(screen);
        // Dims what lies behind but leaves it visible, unlike the opaque backdrop of a full-screen
        // ad.
        Raylib.DrawRectangle(0, 0, (int)screen.X, (int)screen.Y, new Color(0, 0, 0, 170));
        var panel = AdScreenLayout.ConsentPanel(screen);
        Raylib.DrawRectangleRounded(Rect(panel), 0.06f, 10, Paper);
        var inner = new UiBox(panel.Min + new Vector2(22, 20) * u, new Vector2(panel.Size.X - 44 * u, 0));
        var words = AdCopy.Form(form.Kind);
        float y = DrawWrapped(words.Title, inner, 24 * u, Ink, centred: false);
        DrawWrapped(words.Body, new UiBox(new Vector2(inner.Min.X, y + 10 * u), inner.Size), 14.5f * u, MutedInk, centred: false, lineGap: 1.3f);

        // The button names stand for slots, not for meanings: on the privacy options NotNow is
        // labelled Withdraw and Agree is labelled Keep. AdScreenControls chooses the action by the
        // form's kind, so labels and slots must change together.
        DrawFormButton(AdScreenButton.NotNow, words.Left, new Color(226, 229, 234, 255), Ink, controls, screen);
        DrawFormButton(AdScreenButton.Agree, words.Right, AgreeBlue, Color.White, controls, screen);
    }

    /// <summary>The keyboard focus around a consent answer, as the game rings its own focused buttons.</summary>
    private static readonly Color FocusRing = new(255, 200, 40, 255);

    private void DrawFormButton(AdScreenButton which, string label, Color fill, Color ink, AdScreenControls controls, Vector2 screen)
    {
        var box = AdScreenLayout.ConsentButton(which, screen);
        if (controls.Focused == which)
        {
            // The ring is a larger shape painted before the button, which then covers all but its
            // rim. A button 50 high gets a rim of 4 pixels, and small ones keep 3.
            float rim = MathF.Max(3f, box.Size.Y * 0.08f);
            Raylib.DrawRectangleRounded(new Rectangle(box.Min.X - rim, box.Min.Y - rim, box.Size.X + 2 * rim, box.Size.Y + 2 * rim), 0.5f, 10, FocusRing);
        }
        if (controls.Held == which) fill = Scale(fill, 0.82f);
        else if (controls.Hovered == which) fill = Scale(fill, 1.08f);
        Raylib.DrawRectangleRounded(Rect(box), 0.5f, 10, fill);
        DrawCentred(label, box, box.Size.Y * 0.45f, ink);
    }

    /// <summary>A small picture for an advert: a ramp and a wheel in lighter shades of its colour.</summary>
    private static void DrawArt(FakeAdvert advert, UiBox box, bool onCard = false)
    {
        var colour = Colors.Of(advert.Colour);
        // On the full-screen card the advert's colour is already there, so the picture skips its
        // own panel and uses fainter whites.
        if (!onCard) Raylib.DrawRectangleRounded(Rect(box), 0.18f, 8, colour);
        var light = new Color(255, 255, 255, onCard ? 70 : 110);
        var ground = new Vector2(box.Min.X + box.Size.X * 0.08f, box.Min.Y + box.Size.Y * 0.82f);
        var far = new Vector2(box.Min.X + box.Size.X * 0.92f, ground.Y);
        var top = new Vector2(far.X, box.Min.Y + box.Size.Y * 0.34f);
        // Raylib wants the corners counter-clockwise as seen on screen: bottom left, bottom right,
        // top right. In the other order the ramp would not show.
        Raylib.DrawTriangle(ground, far, top, light);
        Raylib.DrawRing(new Vector2(box.Min.X + box.Size.X * 0.32f, box.Min.Y + box.Size.Y * 0.42f), box.Size.Y * 0.12f, box.Size.Y * 0.18f, 0, 360, 24,
            new Color(255, 255, 255, onCard ? 150 : 200));
    }

    /// <summary>The yellow "Ad" tag; returns its top-right corner.</summary>
    private Vector2 DrawTag(Vector2 at, float height)
    {
        // The text takes 0.7 of the tag's height, and the box adds 0.35 of it as padding on each
        // side.
        float size = height * 0.7f;
        var text = Measure(AdCopy.AdTag, size);
        var box = new UiBox(at, new Vector2(text.X + height * 0.7f, height));
        Raylib.DrawRectangleRounded(Rect(box), 0.35f, 6, TagYellow);
        DrawCentred(AdCopy.AdTag, box, size, Ink);
        return new Vector2(box.Max.X, box.Min.Y);
    }

    /// <summary>
    /// The letter spacing of 0.02 must equal the one in DrawString, or centring, fitting and
    /// wrapping would work with widths that differ from the drawn ones.
    /// </summary>
    private Vector2 Measure(string text, float size) => Raylib.MeasureTextEx(_fonts.Font, text, size, size * 0.02f);

    /// <summary>
    /// Rounds the position to whole pixels, since centring often yields fractions that would blur
    /// the glyphs.
    /// </summary>
    private void DrawString(string text, Vector2 at, float size, Color colour) =>
        Raylib.DrawTextEx(_fonts.Font, text, new Vector2(MathF.Round(at.X), MathF.Round(at.Y)), size, size * 0.02f, colour);

    private void DrawCentred(string text, UiBox box, float size, Color colour)
    {
        var measured = Measure(text, size);
        DrawString(text, box.Center - measured / 2, size, colour);
    }

    /// <summary>The text at <paramref name="size"/>, or smaller so it fits <paramref name="width"/> on one line.</summary>
    private (string Text, float Size) Fit(string text, float size, float width)
    {
        float measured = Measure(text, size).X;
        // Width grows in step with size, spacing included, so one division is enough: 500 wide at
        // size 40 for a room of 400 gives 32. Empty text keeps its size, which avoids dividing by
        // zero, and no room at all ends at size 1.
        return (text, measured <= width || measured <= 0 ? size : MathF.Max(1f, size * width / measured));
    }

    /// <summary>Draws the text in lines that fit the box's width, from its top; returns the y below the last line.</summary>
    private float DrawWrapped(string text, UiBox box, float size, Color colour, bool centred, float lineGap = 1.15f)
    {
        // Fills _lines, which the loop reads straight away. Text without words leaves it empty,
        // and the top of the box is returned.
        Wrap(text, size, box.Size.X);
        float y = box.Min.Y;
        foreach (var line in _lines)
        {
            float x = centred ? box.Center.X - Measure(line, size).X / 2 : box.Min.X;
            DrawString(line, new Vector2(x, y), size, colour);
            y += size * lineGap;
        }
        return y;
    }

    private float WrappedHeight(string text, float size, float width, float lineGap = 1.15f)
    {
        // Must wrap with the same size, width and line gap as the later DrawWrapped call to
        // foretell its height.
        Wrap(text, size, width);
        return _lines.Count * size * lineGap;
    }

    private void Wrap(string text, float size, float width)
    {
        _lines.Clear();
        var line = "";
        foreach (var word in text.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var tried = line.Length == 0 ? word : line + " " + word;
            // A line is closed when the next word would overflow it. The length test lets a word
            // wider than the whole box stand on its own line and stick out, rather than adding an
            // empty line before it.
            if (line.Length > 0 && Measure(tried, size).X > width)
            {
                _lines.Add(line);
                line = word;
            }
            else line = tried;
        }
        if (line.Length > 0) _lines.Add(line);
    }

    private static Rectangle Rect(UiBox box) => new(box.Min.X, box.Min.Y, box.Size.X, box.Size.Y);

    /// <summary>
    /// The weights add up to 1000, so the result runs from 0 for black to 255 for white; alpha
    /// plays no part.
    /// </summary>
    private static float Brightness(Color c) => (c.R * 299 + c.G * 587 + c.B * 114) / 1000f;

    /// <summary>
    /// Clamped before the cast because a byte cannot hold more than 255: 248 times 1.08 is about
    /// 268 and becomes 255. Alpha is kept.
    /// </summary>
    private static Color Scale(Color c, float f) =>
        new((byte)Math.Clamp(c.R * f, 0, 255), (byte)Math.Clamp(c.G * f, 0, 255), (byte)Math.Clamp(c.B * f, 0, 255), c.A);
}
