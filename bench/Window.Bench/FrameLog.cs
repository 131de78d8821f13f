using System.Diagnostics;
using System.Runtime;
using Stuntline.Desktop.Window;

/// <summary>One frame as the bench saw it: its length, its phases, and what the runtime did in it.</summary>
internal readonly record struct FrameRecord(int Index, double Ms, FrameTimings Phases, int Collections, int Compiled, double JitMs, long CompiledSoFar);

/// <summary>Runs frames and keeps each one's record, so the spread and the worst frames can be told, not only the mean.</summary>
internal sealed class FrameLog
{
    private readonly List<FrameRecord> _frames = new();

    public IReadOnlyList<FrameRecord> Frames => _frames;

    public void Run(WindowHost host, int count)
    {
        for (int i = 0; i < count; i++)
        {
            int collections = GC.CollectionCount(0);
            long compiled = JitInfo.GetCompiledMethodCount();
            var jit = JitInfo.GetCompilationTime();
            long start = Stopwatch.GetTimestamp();
            host.RunFrame();
            double ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            _frames.Add(new FrameRecord(_frames.Count, ms, host.LastTimings, GC.CollectionCount(0) - collections,
                (int)(JitInfo.GetCompiledMethodCount() - compiled), (JitInfo.GetCompilationTime() - jit).TotalMilliseconds, JitInfo.GetCompiledMethodCount()));
        }
    }

    /// <summary>The frame length below which <paramref name="fraction"/> of the frames from <paramref name="from"/> on lie.</summary>
    public double Percentile(double fraction, int from = 0)
    {
        var sorted = _frames.Skip(from).Select(f => f.Ms).Order().ToArray();
        if (sorted.Length == 0) return 0;
        return sorted[Math.Clamp((int)Math.Ceiling(fraction * sorted.Length) - 1, 0, sorted.Length - 1)];
    }

    public IEnumerable<FrameRecord> Worst(int count, int from = 0) => _frames.Skip(from).OrderByDescending(f => f.Ms).Take(count);

    /// <summary>Writes every frame, a line each: index, milliseconds, world, physics, drawing, presenting, collections, methods compiled, JIT ms.</summary>
    public void Save(string path) => File.WriteAllLines(path, _frames.Select(f => FormattableString.Invariant(
        $"{f.Index} {f.Ms:0.000} {f.Phases.WorldMs:0.000} {f.Phases.PhysicsMs:0.000} {f.Phases.DrawMs:0.000} {f.Phases.PresentMs:0.000} {f.Collections} {f.Compiled} {f.JitMs:0.000}")));

    public static string Describe(FrameRecord f) =>
        $"frame {f.Index,4}: {f.Ms,6:0.00} ms = world {f.Phases.WorldMs:0.00} (physics {f.Phases.PhysicsMs:0.00}) + drawing {f.Phases.DrawMs:0.00} + presenting {f.Phases.PresentMs:0.00}" +
        $"{(f.Collections > 0 ? $"; {f.Collections} collection(s)" : "")}{(f.Compiled > 0 ? $"; {f.Compiled} method(s) compiled (up to the {f.CompiledSoFar}th), {f.JitMs:0.0} ms of JIT on all threads" : "")}";
}
