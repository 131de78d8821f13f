using System.Numerics;
using Stuntline.Engine.Ads;
using Stuntline.Engine.Ui;

namespace Stuntline.Desktop.Ui;

/// <summary>The buttons the ad screen offers: the full-screen ad's close button and the consent form's two answers.</summary>
public enum AdScreenButton { None, CloseAd, Agree, NotNow }

/// <summary>
/// Where the ad screen's parts land in the window, in pixels. Drawing and the pointer share it, so a click
/// lands on exactly what is drawn. Full-screen ads and the consent form scale with a 640 x 360 reference
/// that fits the window; banners keep the networks' density-independent sizes (360 units tall).
/// </summary>
public static class AdScreenLayout
{
    public const float ReferenceWidth = 640f;
    public const float ReferenceHeight = 360f;
    /// <summary>The screen height, in the networks' units, that banner sizes are given for.</summary>
    public const float BannerDensityHeight = 360f;

    /// <summary>Pixels per reference unit for full-screen ads and the form: the reference fits the window along its tighter side.</summary>
    public static float Unit(Vector2 screen) => MathF.Max(0.01f, MathF.Min(screen.X / ReferenceWidth, screen.Y / ReferenceHeight));

    /// <summary>Where a banner or medium rectangle lands: the same point of the ad sits on its anchor point of the screen.</summary>
    public static UiBox Banner(BannerSlot slot, Vector2 screen)
    {
        float density = screen.Y / BannerDensityHeight;
        float width = slot.FullWidth ? screen.X : MathF.Min(slot.Size.X * density, screen.X);
        float height = MathF.Min(slot.Size.Y * density, screen.Y);
        var min = new Vector2(slot.Anchor.X * (screen.X - width), slot.Anchor.Y * (screen.Y - height));
        return new UiBox(min, new Vector2(width, height));
    }

    /// <summary>The close button at the top right: wide enough for "Skip (no reward)" while a rewarded video counts down.</summary>
    public static UiBox CloseButton(FullScreenAdView view, Vector2 screen) => CloseButton(view.CloseAllowed, screen);

    public static UiBox CloseButton(bool closeAllowed, Vector2 screen)
    {
        float u = Unit(screen);
        var size = new Vector2(closeAllowed ? 108f : 168f, 34f) * u;
        return new UiBox(new Vector2(screen.X - 12f * u - size.X, 10f * u), size);
    }

    /// <summary>The fake ad in the middle of a full-screen ad, below the top bar.</summary>
    public static UiBox AdCard(Vector2 screen)
    {
        float u = Unit(screen);
        var size = new Vector2(MathF.Min(screen.X - 40f * u, 500f * u), MathF.Min(screen.Y - 150f * u, 190f * u));
        var centre = new Vector2(screen.X / 2, screen.Y / 2 - 10f * u);
        return new UiBox(centre - size / 2, size);
    }

    /// <summary>The rewarded video's countdown bar, under the card.</summary>
    public static UiBox CountdownBar(Vector2 screen)
    {
        float u = Unit(screen);
        var card = AdCard(screen);
        return new UiBox(new Vector2(card.Min.X, card.Max.Y + 14f * u), new Vector2(card.Size.X, 8f * u));
    }

    /// <summary>The consent form's panel, centred over the dimmed game.</summary>
    public static UiBox ConsentPanel(Vector2 screen)
    {
        float u = Unit(screen);
        var size = new Vector2(MathF.Min(screen.X - 32f * u, 440f * u), MathF.Min(screen.Y - 32f * u, 228f * u));
        return new UiBox((screen - size) / 2, size);
    }

    /// <summary>The form's answers side by side along its bottom: "Not now" on the left, "Agree" on the right.</summary>
    public static UiBox ConsentButton(AdScreenButton which, Vector2 screen)
    {
        float u = Unit(screen);
        var panel = ConsentPanel(screen);
        float gap = 16f * u, height = 40f * u;
        float width = (panel.Size.X - 3 * gap) / 2;
        float y = panel.Max.Y - gap - height;
        float x = which == AdScreenButton.Agree ? panel.Min.X + 2 * gap + width : panel.Min.X + gap;
        return new UiBox(new Vector2(x, y), new Vector2(width, height));
    }

    /// <summary>The ad-screen button under <paramref name="point"/>: the form's answers while it is open (it sits on top), else the ad's close button.</summary>
    public static AdScreenButton ButtonAt(AdNetworks ads, Vector2 point, Vector2 screen)
    {
        if (ads.Consent.Form is not null)
        {
            if (ConsentButton(AdScreenButton.Agree, screen).Contains(point)) return AdScreenButton.Agree;
            if (ConsentButton(AdScreenButton.NotNow, screen).Contains(point)) return AdScreenButton.NotNow;
            return AdScreenButton.None;
        }
        if (ads.Showing is { } view && CloseButton(view, screen).Contains(point)) return AdScreenButton.CloseAd;
        return AdScreenButton.None;
    }

    /// <summary>Whether a drawn banner covers <paramref name="point"/>; a press there is the banner's, not the game's.</summary>
    public static bool OnBanner(IReadOnlyList<BannerSlot> banners, Vector2 point, Vector2 screen) => BannerAt(banners, point, screen) is not null;

    /// <summary>The drawn banner at <paramref name="point"/>, the one drawn last (on top) where two overlap.</summary>
    public static BannerSlot? BannerAt(IReadOnlyList<BannerSlot> banners, Vector2 point, Vector2 screen)
    {
        for (int i = banners.Count - 1; i >= 0; i--)
            if (banners[i].IsDrawn && Banner(banners[i], screen).Contains(point)) return banners[i];
        return null;
    }

    /// <summary>Where a note of the ad screen shows: a strip above the bottom banner's place.</summary>
    public static UiBox NoteStrip(Vector2 screen)
    {
        float u = Unit(screen);
        var size = new Vector2(MathF.Min(screen.X - 24f * u, 620f * u), 30f * u);
        return new UiBox(new Vector2((screen.X - size.X) / 2, screen.Y - screen.Y / BannerDensityHeight * 50f - size.Y - 12f * u), size);
    }
}
