using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Stuntline.Desktop.Window;

/// <summary>
/// Holds the window to its frame rate by sleeping. The window library's own wait spins on the clock for the last
/// twentieth of every wait, a few tenths of a millisecond of a core each frame at the cap; a sleep of the kernel's is
/// precise to well under that. Frames are paced against where the last one was due, not when it ended: a wake-up a
/// little late makes the next wait that much shorter, so the rate holds, and a frame that ran long starts the count afresh.
/// </summary>
public sealed partial class FramePacer
{
    private int _targetFps;
    private long _period;
    private long _due;

    /// <summary>Frames per second to hold to; 0 never waits.</summary>
    public int TargetFps
    {
        get => _targetFps;
        set
        {
            _targetFps = value;
            _period = value > 0 ? Stopwatch.Frequency / value : 0;
            _due = 0;
        }
    }

    /// <summary>Sleeps until the next frame is due.</summary>
    public void Wait()
    {
        long wait = Plan(Stopwatch.GetTimestamp());
        if (wait > 0) Sleep(wait);
    }

    /// <summary>How many clock ticks from <paramref name="now"/> the next frame is due (0: at once), and it is counted as done then.</summary>
    public long Plan(long now)
    {
        if (_period == 0) return 0;
        long due = _due + _period;
        if (_due == 0 || now >= due)
        {
            _due = now;
            return 0;
        }
        _due = due;
        return due - now;
    }

    private const int ClockMonotonic = 1, Interrupted = 4;
    private static bool _noKernelSleep;

    private static void Sleep(long ticks)
    {
        long ns = (long)(ticks * (1_000_000_000.0 / Stopwatch.Frequency));
        if (!_noKernelSleep)
        {
            try
            {
                var request = new TimeSpec { Seconds = ns / 1_000_000_000, Nanoseconds = ns % 1_000_000_000 };
                // Woken by a signal, it sleeps what is left.
                while (ClockNanosleep(ClockMonotonic, 0, in request, out var left) == Interrupted) request = left;
                return;
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                _noKernelSleep = true;
            }
        }
        Thread.Sleep(TimeSpan.FromTicks(ns / 100));
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [LibraryImport("libc", EntryPoint = "clock_nanosleep")]
    private static partial int ClockNanosleep(int clock, int flags, in TimeSpec request, out TimeSpec remaining);
}
