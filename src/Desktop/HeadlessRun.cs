using Stuntline.Desktop.Cli;
using Stuntline.Engine.Core;
using Stuntline.Engine.Diagnostics;
using Stuntline.Engine.Hosting;
using Stuntline.Engine.Scripting;

namespace Stuntline.Desktop;

/// <summary>A scripted run with no window: exit 0 when every line ran, 1 when one failed, 2 for bad input.</summary>
public static class HeadlessRun
{
    public static int Execute(LaunchOptions options, TextWriter error)
    {
        var lines = ReadScript(options.ScriptPath!, error);
        if (lines is null) return CommandLine.UsageError;

        var runtime = WorldFactory.Create(options, error);
        var host = new HeadlessHost(runtime);
        var session = new ScriptSession(host);
        GameScripting.Install(session);

        var problems = session.Check(lines);
        if (problems.Count > 0)
        {
            foreach (var p in problems) error.WriteLine($"stuntline: {options.ScriptPath}: {p}");
            return 1;
        }

        var startProblem = GameStartup.Start(runtime, options.Scene, options.Level);
        if (startProblem is not null)
        {
            error.WriteLine($"stuntline: {startProblem}");
            return CommandLine.UsageError;
        }

        var failure = session.Run(lines);
        int code = 0;
        if (failure is not null)
        {
            error.WriteLine($"stuntline: {options.ScriptPath}: {failure}");
            code = 1;
        }
        if (options.ReportPath is not null && !WriteReport(session.Report, options.ReportPath, error)) code = 1;
        return code;
    }

    private static List<ScriptLine>? ReadScript(string path, TextWriter error)
    {
        try
        {
            return ScriptLine.Parse(File.ReadLines(path));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            error.WriteLine($"stuntline: the script {path} cannot be read: {ex.Message}");
            return null;
        }
    }

    private static bool WriteReport(RunReport report, string path, TextWriter error)
    {
        try
        {
            var full = Path.GetFullPath(path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            File.WriteAllText(full, report.ToJson());
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error.WriteLine($"stuntline: the report {path} could not be written: {ex.Message}");
            return false;
        }
    }
}
