using System.Diagnostics;
using System.Globalization;

namespace Stuntline.Desktop.Diagnostics;

/// <summary>
/// The moments of start-up, from the launch to the first picture shown, for the start-up benchmark: written only when
/// <see cref="FileVariable"/> names a file, one line a mark ("ms phase"). The times count from
/// <see cref="LaunchedVariable"/> (the monotonic clock, in nanoseconds, as the benchmark read it just before it started
/// the game) when given, else from the moment the program's own code began.
/// </summary>
public static class StartupTimes
{
    public const string FileVariable = "STUNTLINE_STARTUP_TIMES";
    public const string LaunchedVariable = "STUNTLINE_LAUNCHED_AT";

    private static readonly string? Target = Environment.GetEnvironmentVariable(FileVariable) is { Length: > 0 } path ? path : null;
    private static readonly List<(string Phase, long At)> Marks = new();
    private static long _origin;
    private static bool _written;

    public static bool Enabled => Target is not null;

    /// <summary>The first mark: where the program's own code begins (the time before it is the runtime's start).</summary>
    public static void Begin()
    {
        if (Target is null) return;
        long now = Stopwatch.GetTimestamp();
        _origin = LaunchStamp() ?? now;
        Marks.Add(("main", now));
    }

    /// <summary>Marks the end of <paramref name="phase"/>.</summary>
    public static void Mark(string phase)
    {
        if (Target is null || _written) return;
        Marks.Add((phase, Stopwatch.GetTimestamp()));
    }

    /// <summary>Marks the first picture presented and writes the file; later calls do nothing.</summary>
    public static void FirstFrame()
    {
        if (Target is null || _written) return;
        Mark("first frame presented");
        _written = true;
        try
        {
            using var writer = new StreamWriter(Target, append: false);
            foreach (var (phase, at) in Marks)
                writer.WriteLine($"{((at - _origin) * 1000.0 / Stopwatch.Frequency).ToString("0.0", CultureInfo.InvariantCulture)} {phase}");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Console.Error.WriteLine($"stuntline: the start-up times could not be written to {Target} ({FileVariable}): {ex.Message}");
        }
    }

    /// <summary>The benchmark's launch moment on this machine's monotonic clock (what <see cref="Stopwatch"/> reads on Linux).</summary>
    private static long? LaunchStamp()
    {
        if (Environment.GetEnvironmentVariable(LaunchedVariable) is not { } text) return null;
        if (!long.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out long ns) || Stopwatch.Frequency != 1_000_000_000) return null;
        return ns;
    }
}
