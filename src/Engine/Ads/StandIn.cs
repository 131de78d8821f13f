using Stuntline.Engine.Timing;

namespace Stuntline.Engine.Ads;

/// <summary>Which thread a stand-in delivers its reports on.</summary>
public enum ReportThread { Main, Background }

/// <summary>
/// What every stand-in service shares: its name in logs and scripts, the log of the calls it gets,
/// and the delivery of its reports after a delay, on the main thread or on a thread of its own.
/// A report off the main thread runs on a pool thread and is finished before the frame goes on, so runs repeat exactly.
/// </summary>
public abstract class StandIn
{
    private protected StandIn(AdNetworks hub, string name)
    {
        Hub = hub;
        Name = name;
    }

    private protected AdNetworks Hub { get; }

    /// <summary>The name the log, the report and scripts use; the game may give its own.</summary>
    public string Name { get; set; }

    /// <summary>Steering: deliver reports on this thread instead of the service's usual one.</summary>
    public ReportThread? ReportOn { get; set; }

    /// <summary>Where reports go when not steered.</summary>
    private protected abstract bool UsuallyReportsOnMainThread { get; }

    public bool ReportsOnMainThread => ReportOn switch
    {
        ReportThread.Main => true,
        ReportThread.Background => false,
        _ => UsuallyReportsOnMainThread,
    };

    /// <summary>How long a network takes to answer a request, in real seconds; each answer draws from this range.</summary>
    public float MinDelay { get; set; } = 0.2f;
    public float MaxDelay { get; set; } = 0.6f;

    public IReadOnlyList<AdCall> Calls => Hub.Log.Calls(Name);
    public IReadOnlyList<AdCall> Reports => Hub.Log.Reports(Name);

    private protected void Note(string call, AdKind? kind, params (string Key, object? Value)[] args) =>
        Hub.Log.Add(Name, AdCallDirection.Call, call, kind, args);

    /// <summary>Delivers a report after <paramref name="delaySeconds"/>; it is logged when it is delivered.</summary>
    private protected void Deliver(double delaySeconds, string report, AdKind? kind, Action deliver, params (string Key, object? Value)[] args) =>
        Hub.Clockwork.Schedule(this, delaySeconds, () =>
        {
            Hub.Log.Add(Name, AdCallDirection.Report, report, kind, args);
            deliver();
        });

    /// <summary>A delay drawn from the network's answer range, from the world's seeded stream.</summary>
    private protected double AnswerDelay() => Hub.NextDelay(MinDelay, MaxDelay);

    internal void RunReport(Action work)
    {
        if (ReportsOnMainThread)
        {
            Hub.Guard(this, work);
            return;
        }
        Exception? failure = null;
        using var done = new ManualResetEventSlim();
        ThreadPool.UnsafeQueueUserWorkItem(_ =>
        {
            try { work(); }
            catch (Exception ex) { failure = ex; }
            finally { done.Set(); }
        }, null);
        done.Wait();
        if (failure is not null) Hub.ReportFailure(this, failure);
    }
}
