using System.Diagnostics;
using System.Globalization;

/// <summary>One line of figures, name then key=value pairs, for people and for the side-by-side script alike.</summary>
internal static class Row
{
    /// <summary>Runs <paramref name="scene"/>'s steady frames and says what they allocated on this thread and what was collected.</summary>
    public static string Alloc(SteadyScene scene, Action runFrame, string prefix, out double bytesPerFrame)
    {
        int frames = scene.Frames;
        var clock = new Stopwatch();
        var gcBefore = Collections.Now();
        long before = GC.GetAllocatedBytesForCurrentThread();
        clock.Start();
        for (int i = 0; i < frames; i++) runFrame();
        clock.Stop();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        bytesPerFrame = bytes / (double)frames;
        return string.Create(CultureInfo.InvariantCulture,
            $"{prefix}.{scene.Name} frames={frames} bytes_per_frame={bytesPerFrame:0.0} {Collections.Now().Since(gcBefore)} ms_per_frame={clock.Elapsed.TotalMilliseconds / frames:0.000}");
    }
}

/// <summary>Files of the repository the bench runs from.</summary>
internal static class RepoFile
{
    public static string Root()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Stuntline.sln"))) return dir.FullName;
        throw new InvalidOperationException("memory-bench: run it from the repository (no Stuntline.sln above it).");
    }

    /// <summary>The launcher a player starts the game with.</summary>
    public static string Launcher() => Path.Combine(Root(), "stuntline");
}

/// <summary>The side-by-side benchmark's lines: "row NAME VALUE".</summary>
internal static class SideRow
{
    public static void Print(string name, double value) =>
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"row {name} {value:0.###}"));
}
