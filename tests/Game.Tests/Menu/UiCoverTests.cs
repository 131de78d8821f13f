/*
 * Checks UiCover.HidesWorld against the real splash, menu and game scenes at one fixed screen
 * size. A wrong true would leave the world undrawn where the player can see it, so most cases
 * expect false.
 */
using System.Numerics;
using Stuntline.Engine.Ui;

namespace Stuntline.Game.Tests.Menu;

/// <summary>When the window may leave the world undrawn: only while an opaque panel hides all of it.</summary>
public class UiCoverTests
{
    private static readonly Vector2 Screen = new(1280, 720);

    /// <summary>
    /// A start with neither scene nor level lands on the splash, the one case that covers the
    /// world.
    /// </summary>
    [Theory]
    [InlineData(null, null, true)]
    [InlineData(GameScenes.MainMenu, null, false)]
    [InlineData(GameScenes.Game, 1, false)]
    public void OnlyTheSplashHidesTheWorld(string? scene, int? level, bool hidden)
    {
        var run = GameSceneRun.Start(scene, level);
        run.Do("wait 0.1");
        Assert.Equal(hidden, UiCover.HidesWorld(run.Runtime, Screen, new List<UiCanvas>()));
    }

    [Fact]
    public void ASeeThroughSplashOrOneTurnedOffHidesNothing()
    {
        var run = GameSceneRun.Start(scene: null, level: null);
        var splash = run.Runtime.FindByName("Splash")!;
        var image = splash.Get<UiImage>()!;
        // One list serves three calls, so entries left from an earlier call must not change a
        // later answer.
        var scratch = new List<UiCanvas>();
        Assert.True(UiCover.HidesWorld(run.Runtime, Screen, scratch));

        // 254 is one step short of opaque, the nearest value that must fail.
        image.Color = image.Color.WithAlpha(254);
        Assert.False(UiCover.HidesWorld(run.Runtime, Screen, scratch));

        // Full alpha returns first, so being inactive is the only reason left for false.
        image.Color = image.Color.WithAlpha(255);
        splash.SetActive(false);
        Assert.False(UiCover.HidesWorld(run.Runtime, Screen, scratch));
    }

    [Fact]
    public void OnceTheSplashHandsOverTheMenuShowsTheWorld()
    {
        var run = GameSceneRun.Start(scene: null, level: null);
        run.Do("wait 2.5");
        Assert.Equal(GameScenes.MainMenu, run.Runtime.Scenes.ActiveSceneName);
        Assert.False(UiCover.HidesWorld(run.Runtime, Screen, new List<UiCanvas>()));
    }
}
