/*
 * Checks the boxes that AdScreenLayout works out for banners, the ad card, its close button and
 * countdown bar, and the consent form. Banner tests compare exact pixels, while the button test
 * runs several window shapes and checks only what must fit inside or stay clear of what. The world
 * serves to create banner slots; the layout itself is called directly with a window size.
 */
using System.Numerics;
using Stuntline.Desktop.Ui;
using Stuntline.Engine.Ads;
using Stuntline.Engine.Ui;

namespace Stuntline.Desktop.Tests;

/// <summary>Where the ad screen's parts land: banners at their networks' spots and sizes, and buttons that fit any window.</summary>
[Collection(InProcessWorlds.Name)]
public sealed class AdScreenLayoutTests : IDisposable
{
    private readonly AdScreenWorld _world = new();

    public void Dispose() => _world.Dispose();

    // 1280 x 720 is two pixels per banner unit (360 units tall).
    [Theory]
    [InlineData(HarborSpot.UpperMiddle, 320, 0)]
    [InlineData(HarborSpot.UpperLeft, 0, 0)]
    [InlineData(HarborSpot.LowerRight, 640, 620)]
    [InlineData(HarborSpot.LowerMiddle, 320, 620)]
    [InlineData(HarborSpot.Middle, 320, 310)]
    public void AStandardBannerSitsAtItsSpotAtTwiceItsSizeInA720PixelWindow(HarborSpot spot, float x, float y)
    {
        var slot = _world.Ads.Harbor.CreateBannerView("b", HarborAdSize.Standard, spot).Slot;
        // At two pixels per unit a 320 x 50 banner becomes 640 x 100. Centred, x is (1280 - 640) /
        // 2 = 320; at the bottom, y is 720 - 100 = 620.
        Assert.Equal(new UiBox(new Vector2(x, y), new Vector2(640, 100)), AdScreenLayout.Banner(slot, AdScreenWorld.Screen));
    }

    [Fact]
    public void AFullWidthBannerSpansTheWindowAndAMediumRectangleKeepsItsShapeOnTheRight()
    {
        var strip = _world.Ads.Harbor.CreateBannerView("s", _world.Ads.Harbor.AnchoredAdaptiveSize(HarborAdSize.FullWidth), HarborSpot.LowerMiddle).Slot;
        var box = AdScreenLayout.Banner(strip, new Vector2(1600, 900));
        Assert.Equal((0f, 1600f, 900f), (box.Min.X, box.Size.X, box.Max.Y));
        // The scale follows the window's height: 900 / 360 = 2.5 pixels per unit.
        Assert.Equal(strip.Size.Y * 2.5f, box.Size.Y, 3);

        _world.Ads.Summit.MRecs.Create("m", SummitAnchor.East);
        var mrec = _world.Ads.Summit.MRecs.ViewFor("m")!;
        // 300 x 250 units doubled, flush with the right edge and centred in height: (720 - 500) /
        // 2 = 110.
        Assert.Equal(new UiBox(new Vector2(1280 - 600, 110), new Vector2(600, 500)), AdScreenLayout.Banner(mrec, AdScreenWorld.Screen));
        // Never larger than the window, even one too small for it.
        var tiny = AdScreenLayout.Banner(mrec, new Vector2(320, 240));
        Assert.True(tiny.Min.X >= 0 && tiny.Min.Y >= 0 && tiny.Max.X <= 320 && tiny.Max.Y <= 240, $"{tiny} leaves a 320 x 240 window");
    }

    [Theory]
    [InlineData(320, 240)]
    [InlineData(1280, 720)]
    [InlineData(2560, 1080)]
    [InlineData(720, 1280)]
    [InlineData(1024, 768)]
    public void EveryButtonFitsTheWindowAndNothingOverlapsWhatItMustNot(int width, int height)
    {
        var screen = new Vector2(width, height);
        var card = AdScreenLayout.AdCard(screen);
        var bar = AdScreenLayout.CountdownBar(screen);
        // The box is asked for with closing allowed and not allowed, so both must clear the card.
        foreach (bool allowed in new[] { true, false })
        {
            var close = AdScreenLayout.CloseButton(allowed, screen);
            AssertInside(close, screen);
            Assert.True(close.Max.Y < card.Min.Y, $"the close button {close} overlaps the card {card}");
        }
        AssertInside(card, screen);
        AssertInside(bar, screen);

        var panel = AdScreenLayout.ConsentPanel(screen);
        AssertInside(panel, screen);
        var agree = AdScreenLayout.ConsentButton(AdScreenButton.Agree, screen);
        var notNow = AdScreenLayout.ConsentButton(AdScreenButton.NotNow, screen);
        // Measured against the panel, which is stricter than the window: a button may not hang off
        // its form.
        AssertInside(agree, panel);
        AssertInside(notNow, panel);
        Assert.True(notNow.Max.X < agree.Min.X, $"the form's buttons {notNow} and {agree} overlap");
    }

    /// <summary>
    /// Edges may touch, but the inner box needs a positive size, so an empty box cannot pass by
    /// lying inside everything.
    /// </summary>
    private static void AssertInside(UiBox inner, UiBox outer) =>
        Assert.True(inner.Min.X >= outer.Min.X && inner.Min.Y >= outer.Min.Y && inner.Max.X <= outer.Max.X && inner.Max.Y <= outer.Max.Y && inner.Size.X > 0 && inner.Size.Y > 0,
            $"{inner} is not inside {outer}");

    private static void AssertInside(UiBox inner, Vector2 screen) => AssertInside(inner, new UiBox(Vector2.Zero, screen));
}
