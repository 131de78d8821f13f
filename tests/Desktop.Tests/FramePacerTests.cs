using System.Diagnostics;
using Stuntline.Desktop.Window;

namespace Stuntline.Desktop.Tests;

/// <summary>
/// The window's frame rate comes from the pacer's sleeps: waits that drift would let the rate sag below the cap,
/// and waits that catch up after a slow frame would rush the next ones.
/// </summary>
public sealed class FramePacerTests
{
    private static readonly long Period = Stopwatch.Frequency / 60;
    private static long Ms(double ms) => (long)(ms * Stopwatch.Frequency / 1000);

    [Theory]
    // Each frame: when it asks (ms after the frame before was due), and how long it is told to wait (ms).
    [InlineData("5:11.67 5:11.67 5:11.67")]            // steady work: every frame is due one period after the last
    [InlineData("5.4:11.27 5:11.67")]                  // woken 0.4 ms late: the next wait is that much shorter
    [InlineData("20:0 5:11.67 5:11.67")]               // a long frame: no wait, and the count starts afresh after it
    [InlineData("40:0 40:0 5:11.67")]                  // several long ones in a row: never a burst to catch up
    public void EachFrameIsDueOnePeriodAfterTheLastWasDue(string frames)
    {
        var pacer = new FramePacer { TargetFps = 60 };
        long clock = 1_000_000;
        Assert.Equal(0, pacer.Plan(clock));
        long due = clock;
        foreach (var frame in frames.Split(' '))
        {
            var parts = frame.Split(':').Select(p => double.Parse(p, System.Globalization.CultureInfo.InvariantCulture)).ToArray();
            long now = due + Ms(parts[0]);
            long wait = pacer.Plan(now);
            Assert.InRange(wait, Ms(parts[1] - 0.02), Ms(parts[1] + 0.02));
            due = wait > 0 ? now + wait : now;
        }
    }

    [Fact]
    public void AHeldRateLandsOnWholePeriods()
    {
        var pacer = new FramePacer { TargetFps = 60 };
        long start = 5_000_000;
        pacer.Plan(start);
        long now = start;
        for (int frame = 1; frame <= 120; frame++)
        {
            now += Ms(3) + pacer.Plan(now + Ms(3));
            Assert.Equal(start + frame * Period, now);
        }
    }

    [Fact]
    public void UncappedNeverWaits()
    {
        var pacer = new FramePacer { TargetFps = 0 };
        for (long now = 1; now < 10 * Period; now += Ms(1)) Assert.Equal(0, pacer.Plan(now));
    }

    [Fact]
    public void ANewRateStartsTheCountAfresh()
    {
        var pacer = new FramePacer { TargetFps = 60 };
        pacer.Plan(1_000_000);
        pacer.TargetFps = 30;
        Assert.Equal(0, pacer.Plan(1_000_000 + Ms(1)));
        Assert.InRange(pacer.Plan(1_000_000 + Ms(2)), Ms(32.3), Ms(32.4));
    }

    [Fact]
    public void TheWaitsReallySleepTheRate()
    {
        // Only a lower bound: a busy machine may wake the thread late, never early.
        var pacer = new FramePacer { TargetFps = 100 };
        pacer.Wait();
        var clock = Stopwatch.StartNew();
        for (int i = 0; i < 10; i++) pacer.Wait();
        Assert.True(clock.Elapsed.TotalMilliseconds >= 99, $"ten frames at 100 fps took {clock.Elapsed.TotalMilliseconds:0.0} ms");
    }
}
