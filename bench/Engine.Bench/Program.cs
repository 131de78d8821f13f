using System.Diagnostics;
using Stuntline.Engine;
using Stuntline.Engine.Core;
using Stuntline.Engine.Timing;

// The engine's own cost per frame: 2,000 idle components and 200 routines that resume every frame.
// Target: a median under 0.2 ms a frame and no managed allocation per frame once warmed up.
const int IdleComponents = 2000;
const int Routines = 200;
const int WarmupFrames = 2000;
const int MeasuredFrames = 10000;

var runtime = new Runtime();
for (int i = 0; i < IdleComponents; i++)
{
    var parent = runtime.CreateObject($"idle-{i}");
    parent.Add<Idle>();
}
for (int i = 0; i < Routines; i++) runtime.CreateObject($"routine-{i}").Add<Ticker>();

for (int i = 0; i < WarmupFrames; i++) runtime.RunFrame(1f / 60f);

var times = new double[MeasuredFrames];
long allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
int gcBefore = GC.CollectionCount(0);
var watch = new Stopwatch();
for (int i = 0; i < MeasuredFrames; i++)
{
    watch.Restart();
    runtime.RunFrame(1f / 60f);
    times[i] = watch.Elapsed.TotalMilliseconds;
}
long allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
Array.Sort(times);

Console.WriteLine($"engine frame with {IdleComponents} idle components and {Routines} running routines, {MeasuredFrames} frames:");
Console.WriteLine($"  median {times[MeasuredFrames / 2]:0.0000} ms, p95 {times[(int)(MeasuredFrames * 0.95)]:0.0000} ms, max {times[^1]:0.0000} ms (target: median < 0.2 ms)");
Console.WriteLine($"  allocated {allocated} bytes in all, {allocated / (double)MeasuredFrames:0.##} bytes a frame, gen-0 collections {GC.CollectionCount(0) - gcBefore} (target: 0 bytes a frame)");
Console.WriteLine($"  routines still running: {runtime.Routines.ActiveCount}");

// What one stand-in ad network report costs the frame it lands in: on the main thread, and on a thread of
// its own (a pool thread, waited for, so runs repeat exactly). A frame rarely carries more than a handful.
const int Reports = 2000;
foreach (var onMain in new[] { true, false })
{
    var ads = new Runtime();
    var network = ads.Ads.Summit;
    network.MinDelay = network.MaxDelay = 0;
    network.ReportOn = onMain ? Stuntline.Engine.Ads.ReportThread.Main : Stuntline.Engine.Ads.ReportThread.Background;
    for (int i = 0; i < Reports; i++) network.Interstitials.Load("unit");
    watch.Restart();
    ads.RunFrame(1f / 60f);
    double ms = watch.Elapsed.TotalMilliseconds;
    Console.WriteLine($"ad reports on {(onMain ? "the main thread" : "a pool thread")}: {Reports} in one frame, {ms * 1000 / Reports:0.0} µs each");
}
return 0;

sealed class Idle : Component { }

sealed class Ticker : Component
{
    public long Ticks;
    protected override void OnStarted() => StartRoutine(Tick());

    private IEnumerator<Wait> Tick()
    {
        while (true)
        {
            Ticks++;
            yield return Wait.NextFrame;
        }
    }
}
