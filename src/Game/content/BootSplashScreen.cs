using System.Numerics;
using Stuntline.Engine.Core;
using Stuntline.Engine.Rendering;
using Stuntline.Engine.Ui;

/// <summary>The boot scene's title splash: the game's name, a tagline and a bar that fills before the menu.</summary>
public static class BootSplashScreen
{
    public static BootSplash Build(Runtime runtime)
    {
        var canvas = UiKit.Canvas(runtime, "BootCanvas", sortOrder: 10);
        var splash = UiKit.Panel(canvas, "Splash", new Rgba(14, 20, 38));
        // Two broad diagonal bands behind the title give the plain backdrop some motion.
        foreach (var (x, colour) in new[] { (-430f, new Rgba(22, 32, 60)), (520f, new Rgba(19, 28, 52)) })
        {
            var band = UiKit.Image(splash, "SplashBand", UiKit.Centre, new Vector2(x, 0), new Vector2(420, 2600), SpriteNames.Bar, colour);
            band.Object.Get<UiRect>()!.Pivot = new Vector2(0.5f, 0.5f);
        }
        var title = UiKit.Text(splash, "SplashTitle", "STUNTLINE", UiKit.Centre, new Vector2(0, -90), new Vector2(1600, 260), 250, Palette.Gold);
        var rule = UiKit.Image(splash, "SplashRule", UiKit.Centre, new Vector2(0, 52), new Vector2(520, 12), SpriteNames.Bar, Palette.Accent);
        var tagline = UiKit.Text(splash, "SplashTagline", "MOTORBIKE STUNTS ON THE EDGE", UiKit.Centre, new Vector2(0, 112), new Vector2(1400, 70), 52, Palette.SoftText);
        var bar = UiKit.Bar(splash, "SplashBar", UiKit.Centre, new Vector2(0, 300), new Vector2(640, 16), new Rgba(255, 255, 255, 36), Palette.Accent);
        return splash.Add<BootSplash>(s =>
        {
            s.bar = bar;
            s.fadeIn.Add(title);
            s.fadeIn.Add(tagline);
        });
    }
}
