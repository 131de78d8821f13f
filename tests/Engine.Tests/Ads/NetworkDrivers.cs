/*
 * Hides three differently shaped ad networks behind the same load, ready and show calls, so one
 * test can run against any of them. A driver turns whatever its network reports into short words,
 * kept in order of arrival with the thread of each. Harbor hands over an object per loaded ad,
 * Summit raises events on a channel per format, and Prism calls a listener, which is the driver
 * itself. Callers load first, let frames pass until the answer comes, and then show.
 */
using Stuntline.Engine.Ads;
using Stuntline.Engine.Core;

namespace Stuntline.Engine.Tests.Ads;

/// <summary>
/// Drives one stand-in network the way an adapter would, for one full-screen kind, and writes what the
/// network reports as plain words ("loaded", "opened", "rewarded", "closed", "show failed", …) with the
/// thread each report came on.
/// </summary>
public abstract class NetworkDriver
{
    /// <summary>
    /// Guards both lists, because reports may arrive on a background thread while the test reads.
    /// Entries at the same index belong to the same report, so the lists must grow together.
    /// </summary>
    private readonly object _gate = new();
    private readonly List<string> _heard = new();
    private readonly List<int> _threads = new();

    public abstract StandInAdNetwork Network { get; }
    public abstract void Load(AdKind kind);
    public abstract bool Ready(AdKind kind);
    public abstract void Show(AdKind kind);

    public IReadOnlyList<string> Heard
    {
        // Returns a copy, so a test can walk through it while further reports arrive.
        get { lock (_gate) return _heard.ToArray(); }
    }

    public IReadOnlyList<int> Threads
    {
        get { lock (_gate) return _threads.ToArray(); }
    }

    protected void Hear(string what)
    {
        lock (_gate)
        {
            _heard.Add(what);
            // Must be read here, inside the reporting call, since that is the thread the network
            // chose.
            _threads.Add(Environment.CurrentManagedThreadId);
        }
    }

    /// <summary>
    /// Matches the fixed names used by the tests, not the name a game may have given the network,
    /// so a renamed Summit is still found as "Summit". Anything else throws.
    /// </summary>
    public static NetworkDriver For(string network, Runtime runtime) => network switch
    {
        "Harbor" => new HarborDriver(runtime.Ads.Harbor),
        "Summit" => new SummitDriver(runtime.Ads.Summit),
        "Prism" => new PrismDriver(runtime.Ads.Prism),
        _ => throw new ArgumentException(network),
    };

    private sealed class HarborDriver(HarborAds harbor) : NetworkDriver
    {
        private readonly Dictionary<AdKind, HarborAd> _ads = new();

        public override StandInAdNetwork Network => harbor;

        public override void Load(AdKind kind)
        {
            Action<HarborAd?, HarborError?> done = (ad, error) =>
            {
                if (ad is null)
                {
                    Hear("load failed");
                    return;
                }
                Hear("loaded");
                // Each load brings its own ad object, and the newest replaces the one before.
                // Handlers are attached per ad, so loading again does not make a report count
                // twice.
                _ads[kind] = ad;
                ad.Opened.Add(() => Hear("opened"));
                ad.Closed.Add(() => Hear("closed"));
                ad.ShowFailed.Add(_ => Hear("show failed"));
            };
            var request = new HarborRequest();
            if (kind == AdKind.AppOpen) harbor.LoadAppOpen("unit", request, done);
            else if (kind == AdKind.Interstitial) harbor.LoadInterstitial("unit", request, done);
            else harbor.LoadRewarded("unit", request, done);
        }

        public override bool Ready(AdKind kind) => _ads.TryGetValue(kind, out var ad) && ad.CanShow();

        /// <summary>
        /// Harbor takes the reward handler with the show call rather than as an event on the ad.
        /// Type "coins" and amount 5 become "rewarded coins 5". Showing a kind that never loaded
        /// throws, as it has no entry.
        /// </summary>
        public override void Show(AdKind kind) => _ads[kind].Show(r => Hear($"rewarded {r.Type} {r.Amount}"));
    }

    private sealed class SummitDriver : NetworkDriver
    {
        private readonly SummitAds _summit;

        public SummitDriver(SummitAds summit)
        {
            _summit = summit;
            // Channels outlive single ads, so subscribing once here covers every later load; doing
            // it in Load would repeat each word after the second one.
            foreach (var channel in new[] { summit.AppOpens, summit.Interstitials, summit.Rewardeds })
            {
                channel.Loaded.Add(_ => Hear("loaded"));
                channel.LoadFailed.Add(_ => Hear("load failed"));
                channel.Displayed.Add(_ => Hear("opened"));
                channel.Hidden.Add(_ => Hear("closed"));
                channel.DisplayFailed.Add(_ => Hear("show failed"));
                channel.RewardReceived.Add(r => Hear($"rewarded {r.Reward.Label} {r.Reward.Amount}"));
            }
        }

        public override StandInAdNetwork Network => _summit;

        private SummitFullScreenChannel Channel(AdKind kind) =>
            kind == AdKind.AppOpen ? _summit.AppOpens : kind == AdKind.Interstitial ? _summit.Interstitials : _summit.Rewardeds;

        /// <summary>
        /// Load, IsReady and Show must use the same unit name, or the channel would be asked about
        /// a different ad.
        /// </summary>
        public override void Load(AdKind kind) => Channel(kind).Load("unit");
        public override bool Ready(AdKind kind) => Channel(kind).IsReady("unit");
        public override void Show(AdKind kind) => Channel(kind).Show("unit");
    }

    private sealed class PrismDriver : NetworkDriver, IPrismLoadListener, IPrismShowListener
    {
        private readonly PrismAds _prism;
        /// <summary>
        /// Filled from the loaded report and never cleared, so Ready means that the placement has
        /// loaded at least once.
        /// </summary>
        private readonly HashSet<string> _loaded = new();

        public PrismDriver(PrismAds prism)
        {
            _prism = prism;
            // Tells the network that this placement is a rewarded one. The interstitial placement
            // is used without such a call.
            prism.ConfigurePlacement("rewarded", AdKind.Rewarded);
        }

        public override StandInAdNetwork Network => _prism;

        private static string Placement(AdKind kind) => kind == AdKind.Rewarded ? "rewarded" : "interstitial";

        public override void Load(AdKind kind) => _prism.Load(Placement(kind), this);
        public override bool Ready(AdKind kind) => _loaded.Contains(Placement(kind));
        public override void Show(AdKind kind) => _prism.Show(Placement(kind), this);

        public void PrismLoaded(string placementId)
        {
            // Recorded before the word is heard, so whoever sees "loaded" also finds the placement
            // ready.
            _loaded.Add(placementId);
            Hear("loaded");
        }

        public void PrismLoadFailed(string placementId, PrismLoadError error, string message) => Hear("load failed");
        public void PrismShowFailed(string placementId, PrismShowError error, string message) => Hear("show failed");
        public void PrismShowStarted(string placementId) => Hear("opened");
        public void PrismShowClicked(string placementId) => Hear("clicked");
        /// <summary>
        /// Prism sends no separate reward report: the result in this one, Completed or Skipped,
        /// tells whether a rewarded ad was watched to its end.
        /// </summary>
        public void PrismShowDone(string placementId, PrismShowResult result) => Hear($"closed {result}");
    }
}
