using System.Numerics;
using Stuntline.Desktop.Input;
using Stuntline.Engine.Ads;
using Stuntline.Engine.Core;
using Stuntline.Engine.Hosting;
using Stuntline.Engine.Input;
using Stuntline.Engine.Ui;

namespace Stuntline.Desktop.Tests.Support;

/// <summary>
/// A headless world run as the window runs it: before each frame a mouse and the keys go through the window's
/// input routing (the ad screen first, then the game's buttons). The game is one button over the whole screen
/// and a counter of back presses, so anything that leaks past the ad screen shows.
/// </summary>
public sealed class AdScreenWorld : IDisposable
{
    public static readonly Vector2 Screen = new(1280, 720);
    private readonly string _dir = Directory.CreateTempSubdirectory("stuntline-adscreen-").FullName;
    private readonly List<Key> _keys = new();
    private readonly PointerSample[] _mouse = new PointerSample[1];

    /// <param name="opener">What opens web addresses; by default one that keeps them.</param>
    public AdScreenWorld(Stuntline.Engine.Platform.IUrlOpener? opener = null)
    {
        Runtime = new Runtime(new RuntimeOptions { RethrowHookFailures = true, DataFolder = _dir, UrlOpener = opener });
        // As in the window without a script: nobody but the player closes an ad.
        Runtime.Ads.Viewer = ViewerAction.None;
        Runtime.Scenes.Register(0, "Play", r =>
        {
            var canvas = r.CreateObject("Canvas");
            canvas.Add<UiCanvas>();
            var under = canvas.CreateChild("Under");
            under.Add<UiRect>(rect => rect.FillParent = true);
            under.Add<UiButton>().Clicked += _ => GameClicks++;
            canvas.Add<BackCounter>(c => c.World = this);
        });
        Runtime.Scenes.LoadNow("Play");
        Routing = new InputRouting(Runtime);
        Host = new HeadlessHost(Runtime);
        Host.BeforeFrame += FeedDevices;
        MouseAt(new Vector2(5, 5), down: false);
    }

    public Runtime Runtime { get; }
    public HeadlessHost Host { get; }
    public InputRouting Routing { get; }
    public AdNetworks Ads => Runtime.Ads;
    public string DataFolder => _dir;
    public int GameClicks { get; private set; }
    public int GameBacks { get; set; }

    public void MouseAt(Vector2 position, bool down) => _mouse[0] = new PointerSample(0, position, down);

    /// <summary>A key tapped before the next frame.</summary>
    public void Tap(Key key) => _keys.Add(key);

    public void Frames(int count) => Host.RunFrames(count);

    /// <summary>Down for a few frames, as a finger is, and up again at the same spot.</summary>
    public void Click(Vector2 at)
    {
        MouseAt(at, down: true);
        Frames(3);
        MouseAt(at, down: false);
        Frames(2);
    }

    /// <summary>Loads a Harbor full-screen ad, shows it and runs a frame; the ad is on the screen after this.</summary>
    public HarborAd Show(AdKind kind, Action<HarborReward>? onReward = null)
    {
        HarborAd? loaded = null;
        Action<HarborAd?, HarborError?> done = (ad, _) => loaded = ad;
        if (kind == AdKind.Rewarded) Ads.Harbor.LoadRewarded("unit", new HarborRequest(), done);
        else if (kind == AdKind.AppOpen) Ads.Harbor.LoadAppOpen("unit", new HarborRequest(), done);
        else Ads.Harbor.LoadInterstitial("unit", new HarborRequest(), done);
        Assert.True(Host.RunUntil(() => loaded is not null, 2f), "the stand-in never loaded an ad");
        loaded!.Show(onReward);
        Frames(1);
        Assert.NotNull(Ads.Showing);
        return loaded;
    }

    /// <summary>Opens the consent form (consent required) and returns a flag that turns true when the form says it is done.</summary>
    public Func<bool> OpenConsentForm()
    {
        bool done = false;
        Ads.Consent.SetStatus(ConsentStatus.Required);
        Ads.Consent.ShowFormIfRequired(_ => done = true);
        Assert.True(Host.RunUntil(() => Ads.Consent.Form is not null, 2f), "the consent form never opened");
        return () => done;
    }

    /// <summary>The "closed" reports of the Harbor network, with whether each came with the reward.</summary>
    public IReadOnlyList<bool> ClosedReports() =>
        Ads.Harbor.Reports.Where(r => r.Name == "closed").Select(r => (bool)r.Arg("rewardEarned")!).ToArray();

    private void FeedDevices()
    {
        Routing.BeginFrame();
        foreach (var key in _keys) Routing.KeyPressed(key, stillDown: false);
        _keys.Clear();
        Routing.Pointers(_mouse, Screen, _mouse[0].Position);
    }

    public void Dispose() => Directory.Delete(_dir, recursive: true);
}

/// <summary>Counts the back presses the game itself sees.</summary>
public sealed class BackCounter : Component
{
    public AdScreenWorld? World;

    protected override void OnFrame()
    {
        if (World is not null && Runtime.Input.WentDown(UiActions.Back)) World.GameBacks++;
    }
}
