/*
 * Runs the ad showcase in this process without a window, clicks its buttons and checks the
 * network, the hiding of the buttons and the outcome text. Each test calls StartShowcase, then
 * steps the host, because ads load, show and close only as simulated time runs.
 */
using Stuntline.Desktop;
using Stuntline.Desktop.Cli;
using Stuntline.Engine.Ads;
using Stuntline.Engine.Core;
using Stuntline.Engine.Hosting;
using Stuntline.Engine.Ui;

namespace Stuntline.Desktop.Tests;

/// <summary>The ad showcase headless: each button gets its ad shown by the networks the game names, and the last line says how it ended.</summary>
[Collection(InProcessWorlds.Name)]
public sealed class AdShowcaseTests : IDisposable
{
    /// <summary>
    /// A fresh folder for each case, so no saved answer or setting carries over from another.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("stuntline-showcase-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>The showcase as the program starts it, run until its buttons listen.</summary>
    private (Runtime Runtime, HeadlessHost Host) StartShowcase()
    {
        var runtime = WorldFactory.Create(new LaunchOptions { Headless = true, DataDir = _dir }, TextWriter.Null);
        // Null means the start succeeded; anything else would be the reason it was refused.
        Assert.Null(GameStartup.Start(runtime, AdShowcase.Name, null));
        var host = new HeadlessHost(runtime);
        host.RunSeconds(0.2f);
        return (runtime, host);
    }

    [Theory]
    [InlineData(AdShowcase.InterstitialButton, ViewerAction.Close, "Applovin", "Applovin interstitial closed")]
    [InlineData(AdShowcase.RewardedButton, ViewerAction.Watch, "AdMob", "AdMob rewarded video closed: reward earned")]
    [InlineData(AdShowcase.RewardedButton, ViewerAction.Skip, "AdMob", "AdMob rewarded video closed before its reward")]
    [InlineData(AdShowcase.AppOpenButton, ViewerAction.Close, "AdMob", "AdMob app-open ad closed")]
    public void EachButtonShowsItsAdWhileTheButtonsHideAndTellsHowItEnded(string button, ViewerAction viewer, string network, string outcome)
    {
        var (runtime, host) = StartShowcase();
        // With no viewer acting, the ad stays up while the test looks at it. The action under test
        // is set only afterwards.
        runtime.Ads.Viewer = ViewerAction.None;

        Assert.True(UiTraversal.FindButton(runtime, button, mustBePressable: true)!.Click());
        Assert.True(host.RunUntil(() => runtime.Ads.Showing is not null, 2f), "no ad showed");
        Assert.Equal(network, runtime.Ads.Showing!.Network);
        host.RunSeconds(0.2f);
        // The lookup does not return a hidden button, so null here means hidden, and the same
        // lookup finds it again once the ad closes.
        Assert.Null(runtime.FindByName(button));

        runtime.Ads.Viewer = viewer;
        // Longer than a rewarded video's 5 s countdown, so the Watch row has time to earn the
        // reward and close.
        host.RunSeconds(6f);
        Assert.Null(runtime.Ads.Showing);
        Assert.NotNull(runtime.FindByName(button));
        Assert.Equal(outcome, runtime.FindByName(AdShowcase.OutcomeName)!.Get<UiText>()!.Text);
    }

    [Fact]
    public void TheBannersButtonShowsThreeBannersOfTwoNetworksAndHidesThemAgain()
    {
        var (runtime, host) = StartShowcase();
        var toggle = UiTraversal.FindButton(runtime, AdShowcase.BannersButton, mustBePressable: true)!;

        toggle.Click();
        host.RunSeconds(1.5f);
        var drawn = runtime.Ads.Banners.Where(b => b.IsDrawn).Select(b => $"{b.Network} {b.Kind.Word()} {b.UnitId}").ToArray();
        // Compared as a sequence, so the order in which the banners are listed counts too.
        Assert.Equal(new[] { "AdMob banner showcase-top", "AdMob banner showcase-bottom", "Applovin mrec showcase-mrec" }, drawn);

        toggle.Click();
        host.RunSeconds(0.1f);
        // Checks the drawn state and not an empty list, since a hidden banner may stay listed.
        Assert.DoesNotContain(runtime.Ads.Banners, b => b.IsDrawn);
    }
}
