/*
 * Builds a small 3D backdrop and a canvas of buttons, then leaves a director component on that
 * canvas to turn presses into ad requests. A press marks the director as waiting and starts a
 * load, the load's report shows the ad, and a closing or failure report ends the wait and writes
 * the outcome line. Two networks are driven differently: Summit reports through shared lists
 * joined once at the start, while Harbor hands each load its own callback. Both pass their reports
 * through OnMain, which drops work once the director has stopped running. Each frame the director
 * hides or restores the button panel from the current state, so no report handler has to touch it.
 */
using System.Numerics;
using Stuntline.Engine.Ads;
using Stuntline.Engine.Core;
using Stuntline.Engine.Input;
using Stuntline.Engine.Rendering;
using Stuntline.Engine.Ui;

/// <summary>
/// A scene that puts every kind of stand-in ad on the window at a press: an interstitial, a rewarded video, an
/// app-open ad, and banners at the top, the right and along the bottom. The buttons hide while a full-screen ad is
/// on its way or showing; a line says how the last ad ended, and a counter shows whether the back key reached the
/// scene. Reach it with --scene AdShowcase.
/// </summary>
public static class AdShowcase
{
    public const string Name = "AdShowcase";
    /// <summary>Next to the test scene, far from the game's own build indices.</summary>
    public const int BuildIndex = 101;
    public const string InterstitialButton = "ShowInterstitial";
    public const string RewardedButton = "ShowRewarded";
    public const string AppOpenButton = "ShowAppOpen";
    public const string BannersButton = "ToggleBanners";
    public const string OutcomeName = "LastAd";
    public const string BackCounterName = "BackCount";

    public static void Register(Runtime runtime) => runtime.Scenes.Register(BuildIndex, Name, Build);

    public static void Build(Runtime runtime)
    {
        var camera = runtime.CreateObject("Main Camera");
        camera.Tag = Camera.MainTag;
        camera.Add<Camera>(c => { c.FieldOfView = 50f; c.Background = new Rgba(88, 136, 200); });
        camera.Transform.Position = new Vector3(-6f, 4f, -10f);
        camera.Transform.LocalRotation = Stuntline.Engine.Numerics.Rotations.FromEuler(new Vector3(15f, 30f, 0f));
        var ground = runtime.CreateObject("Ground");
        ground.Add<MeshVisual>(v => { v.Shape = MeshShape.Box; v.Size = new Vector3(40f, 1f, 40f); v.Color = new Rgba(96, 160, 84); v.IsStatic = true; });
        // The box is centred on its position, so 1 unit of height at y -0.5 puts its top at 0. The
        // ramp, 1.2 high and centred at 0.6, stands exactly on it.
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        var ramp = runtime.CreateObject("Ramp");
        ramp.Add<MeshVisual>(v => { v.Shape = MeshShape.Wedge; v.Size = new Vector3(3f, 1.2f, 2.4f); v.Color = new Rgba(235, 170, 60); v.CastsShadow = true; });
        ramp.Transform.Position = new Vector3(0f, 0.6f, 0f);

        var canvas = runtime.CreateObject("Canvas");
        canvas.Add<UiCanvas>();
        var title = canvas.CreateChild("Title");
        title.Add<UiRect>(r => { r.Anchor = new Vector2(0, 0); r.Pivot = new Vector2(0, 0); r.AnchoredPosition = new Vector2(60, 190); r.Size = new Vector2(900, 70); });
        title.Add<UiText>(t => { t.Text = "STAND-IN ADS"; t.FontSize = 56; t.Align = TextAlign.Left; });

        // Only the four buttons live under this panel. The title, outcome line and back counter
        // hang from the canvas, so they stay visible while the panel is hidden.
        var panel = canvas.CreateChild("Buttons");
        panel.Add<UiRect>(r => { r.Anchor = new Vector2(0, 0); r.Pivot = new Vector2(0, 0); r.AnchoredPosition = new Vector2(60, 290); r.Size = new Vector2(560, 520); });
        var interstitial = Button(panel, InterstitialButton, "INTERSTITIAL", 0);
        var rewarded = Button(panel, RewardedButton, "REWARDED VIDEO", 1);
        var appOpen = Button(panel, AppOpenButton, "APP-OPEN AD", 2);
        var banners = Button(panel, BannersButton, "SHOW BANNERS", 3);

        var outcome = canvas.CreateChild(OutcomeName);
        outcome.Add<UiRect>(r => { r.Anchor = new Vector2(0, 0); r.Pivot = new Vector2(0, 0); r.AnchoredPosition = new Vector2(60, 820); r.Size = new Vector2(940, 50); });
        var outcomeText = outcome.Add<UiText>(t => { t.Text = "No ad yet"; t.FontSize = 34; t.Align = TextAlign.Left; t.Color = new Rgba(255, 230, 120); });
        var backs = canvas.CreateChild(BackCounterName);
        backs.Add<UiRect>(r => { r.Anchor = new Vector2(0, 0); r.Pivot = new Vector2(0, 0); r.AnchoredPosition = new Vector2(60, 870); r.Size = new Vector2(600, 44); });
        var backsText = backs.Add<UiText>(t => { t.Text = "Back 0"; t.FontSize = 30; t.Align = TextAlign.Left; });

        // The director sits on the canvas rather than on the panel, so hiding the panel leaves the
        // director's own object active to bring it back. OnStarted subscribes through these
        // references, so they have to be set before it runs.
        canvas.Add<AdShowcaseDirector>(d =>
        {
            d.Panel = panel;
            d.Interstitial = interstitial;
            d.Rewarded = rewarded;
            d.AppOpen = appOpen;
            d.Banners = banners;
            d.Outcome = outcomeText;
            d.BackCounter = backsText;
        });
    }

    /// <summary>
    /// Rows are 130 apart and 110 high, leaving a gap of 20. Row 3 runs from 390 to 500, inside the
    /// panel's 520; a fifth row would need a taller panel.
    /// </summary>
    private static UiButton Button(SceneObject panel, string name, string label, int row)
    {
        var button = panel.CreateChild(name);
        button.Add<UiRect>(r => { r.Anchor = new Vector2(0, 0); r.Pivot = new Vector2(0, 0); r.AnchoredPosition = new Vector2(0, row * 130); r.Size = new Vector2(560, 110); });
        var graphic = button.Add<UiImage>(i => { i.Sprite = new Sprite(SpriteNames.Panel); i.Color = new Rgba(255, 140, 30); i.CornerRadius = 0.4f; });
        var press = button.Add<UiButton>(b => b.Graphic = graphic);
        // ToggleBanners finds the banner label by this name, so the suffix has to match the one in
        // BannersLabel.
        var text = button.CreateChild(name + "Label");
        text.Add<UiRect>(r => r.FillParent = true);
        text.Add<UiText>(t => { t.Text = label; t.FontSize = 44; });
        return press;
    }
}

/// <summary>
/// Asks the stand-in networks for ads the way an app would: load, then show once loaded. Reports can come on
/// other threads, so they are handed to the main thread before they touch the scene.
/// </summary>
public sealed class AdShowcaseDirector : Component
{
    public const string InterstitialUnit = "showcase-interstitial";
    public const string RewardedUnit = "showcase-rewarded";
    public const string AppOpenUnit = "showcase-appopen";

    /// <summary>
    /// Filled in by AdShowcase.Build. Each use checks for null, so a missing reference switches off
    /// only the part that depends on it.
    /// </summary>
    public SceneObject? Panel;
    public UiButton? Interstitial;
    public UiButton? Rewarded;
    public UiButton? AppOpen;
    public UiButton? Banners;
    public UiText? Outcome;
    public UiText? BackCounter;

    private readonly List<HarborBannerView> _harborBanners = new();
    /// <summary>
    /// True from a press until Ended runs. It covers the loading time, when no ad is showing yet
    /// but a second press must not start another.
    /// </summary>
    private bool _waiting;
    private bool _bannersMade;
    private bool _bannersShown;
    private int _backs;

    private AdNetworks Ads => Runtime.Ads;

    protected override void OnStarted()
    {
        if (Interstitial is not null) Interstitial.Clicked += _ => ShowInterstitial();
        if (Rewarded is not null) Rewarded.Clicked += _ => ShowHarbor(AdKind.Rewarded);
        if (AppOpen is not null) AppOpen.Clicked += _ => ShowHarbor(AdKind.AppOpen);
        if (Banners is not null) Banners.Clicked += _ => ToggleBanners();
        // Summit reports by format, not by ad: these hear of every interstitial, so they are let go with the scene.
        var channel = Ads.Summit.Interstitials;
        // The delegates are kept in fields because Remove needs the same instances that were
        // added; an identical lambda written in OnDestroyed would be a different delegate. The
        // unit check keeps a load made for some other unit from being shown here.
        _loaded = info => OnMain(() => { if (info.UnitId == InterstitialUnit) channel.Show(InterstitialUnit); });
        _loadFailed = error => OnMain(() => Ended($"{Ads.Summit.Name} interstitial: {error.Message}"));
        _hidden = _ => OnMain(() => Ended($"{Ads.Summit.Name} interstitial closed"));
        _displayFailed = failed => OnMain(() => Ended($"{Ads.Summit.Name} interstitial: {failed.Error.Message}"));
        channel.Loaded.Add(_loaded);
        channel.LoadFailed.Add(_loadFailed);
        channel.Hidden.Add(_hidden);
        channel.DisplayFailed.Add(_displayFailed);
    }

    /// <summary>
    /// Null until OnStarted has run, which is why OnDestroyed tests each one before removing it.
    /// </summary>
    private Action<SummitAdInfo>? _loaded;
    private Action<SummitError>? _loadFailed;
    private Action<SummitAdInfo>? _hidden;
    private Action<(SummitError Error, SummitAdInfo Info)>? _displayFailed;

    protected override void OnFrame()
    {
        // The count goes up inside the string, so it advances only when the key went down this
        // frame and there is a counter to write to.
        if (Runtime.Input.WentDown(UiActions.Back) && BackCounter is not null) BackCounter.Text = $"Back {++_backs}";
        // After Ended clears the waiting flag, an ad still showing or an open consent form keeps
        // the buttons hidden.
        bool busy = _waiting || Ads.Showing is not null || Ads.Consent.Form is not null;
        // Active equal to busy means the panel is in the wrong state: visible while busy, or
        // hidden while idle. SetActive is therefore called only on a change.
        if (Panel is not null && Panel.SelfActive == busy) Panel.SetActive(!busy);
    }

    protected override void OnDestroyed()
    {
        var channel = Ads.Summit.Interstitials;
        if (_loaded is not null) channel.Loaded.Remove(_loaded);
        if (_loadFailed is not null) channel.LoadFailed.Remove(_loadFailed);
        if (_hidden is not null) channel.Hidden.Remove(_hidden);
        if (_displayFailed is not null) channel.DisplayFailed.Remove(_displayFailed);
        foreach (var view in _harborBanners) view.Destroy();
        // This banner is addressed by its id and is not in the list above, so the flag tells
        // whether it was ever created.
        if (_bannersMade) Ads.Summit.MRecs.Hide("showcase-mrec");
    }

    /// <summary>
    /// Only starts the load. The ad is shown by the Loaded handler set up in OnStarted.
    /// </summary>
    private void ShowInterstitial()
    {
        _waiting = true;
        Ads.Summit.Interstitials.Load(InterstitialUnit);
    }

    private void ShowHarbor(AdKind kind)
    {
        _waiting = true;
        var network = Ads.Harbor;
        string what = $"{network.Name} {(kind == AdKind.Rewarded ? "rewarded video" : "app-open ad")}";
        // A null ad means the load failed, and the wait must end here because no closing report
        // will follow. Otherwise the closing and failure handlers are added before Show, so a
        // report made during Show still finds them.
        Action<HarborAd?, HarborError?> loaded = (ad, error) => OnMain(() =>
        {
            if (ad is null)
            {
                Ended($"{what}: {error?.Message}");
                return;
            }
            // A fresh flag for each loaded ad, shared by the two lambdas below. The reward
            // callback sets it, and the closing work reads it to choose between "reward earned"
            // and "closed before its reward".
            bool rewarded = false;
            ad.Closed.Add(() => OnMain(() => Ended(kind != AdKind.Rewarded ? $"{what} closed" : rewarded ? $"{what} closed: reward earned" : $"{what} closed before its reward")));
            ad.ShowFailed.Add(e => OnMain(() => Ended($"{what}: {e.Message}")));
            ad.Show(_ => rewarded = true);
        });
        if (kind == AdKind.Rewarded) network.LoadRewarded(RewardedUnit, new HarborRequest(), loaded);
        else network.LoadAppOpen(AppOpenUnit, new HarborRequest(), loaded);
    }

    /// <summary>
    /// The first press creates and loads the banners, then falls through to show them. Later
    /// presses only show or hide the same ones, without another load.
    /// </summary>
    private void ToggleBanners()
    {
        if (!_bannersMade)
        {
            _bannersMade = true;
            _harborBanners.Add(Ads.Harbor.CreateBannerView("showcase-top", HarborAdSize.Standard, HarborSpot.UpperMiddle));
            _harborBanners.Add(Ads.Harbor.CreateBannerView("showcase-bottom", Ads.Harbor.AnchoredAdaptiveSize(HarborAdSize.FullWidth), HarborSpot.LowerMiddle));
            foreach (var view in _harborBanners) view.Load(new HarborRequest());
            Ads.Summit.MRecs.Create("showcase-mrec", SummitAnchor.East);
        }
        _bannersShown = !_bannersShown;
        foreach (var view in _harborBanners)
        {
            if (_bannersShown) view.Show();
            else view.Hide();
        }
        if (_bannersShown) Ads.Summit.MRecs.Show("showcase-mrec");
        else Ads.Summit.MRecs.Hide("showcase-mrec");
        if (Banners?.Object.FindChild(BannersLabel) is { } label && label.Get<UiText>() is { } text) text.Text = _bannersShown ? "HIDE BANNERS" : "SHOW BANNERS";
    }

    private const string BannersLabel = AdShowcase.BannersButton + "Label";

    /// <summary>
    /// Every way an ad can end comes through here, by way of OnMain. A path that skipped it would
    /// leave the waiting flag set and the buttons hidden.
    /// </summary>
    private void Ended(string outcome)
    {
        _waiting = false;
        if (Outcome is not null) Outcome.Text = outcome;
    }

    /// <summary>
    /// IsRunning is tested when the work runs, not when it is posted, so a report that was queued
    /// before the scene went away is dropped.
    /// </summary>
    private void OnMain(Action work) => Runtime.MainThread.Post(() =>
    {
        if (IsRunning) work();
    });
}
