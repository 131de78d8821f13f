using Stuntline.Desktop.Cli;
using Stuntline.Engine.Hosting;

namespace Stuntline.Desktop;

/// <summary>A scripted run with no window: exit 0 when every line ran, 1 when one failed, 2 for bad input.</summary>
public static class HeadlessRun
{
    public static int Execute(LaunchOptions options, TextWriter error)
    {
        var lines = options.ScriptPath is null ? ScriptedRun.WatchReplay() : ScriptedRun.Read(options.ScriptPath, error);
        if (lines is null) return CommandLine.UsageError;
        var runtime = WorldFactory.Create(options, error);
        return ScriptedRun.Execute(new HeadlessHost(runtime) { Collector = new LoadCollector(runtime) }, options, lines, error);
    }
}
