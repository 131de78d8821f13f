/*
 * Runs a parsed script against a frame driver and turns the outcome into an exit code. The order
 * matters: the session gets its commands first, the lines are checked before the game starts, and
 * the report comes last. Reading a script and writing a report catch file errors, print them and
 * return null or false.
 */
using Stuntline.Desktop.Cli;
using Stuntline.Engine.Hosting;
using Stuntline.Desktop.Window;
using Stuntline.Engine.Scripting;

namespace Stuntline.Desktop;

/// <summary>A script run against a frame driver, headless or in the window: exit 0 when every line ran, 1 when one failed, 2 for bad input.</summary>
public static class ScriptedRun
{
    public static int Execute(IFrameDriver driver, LaunchOptions options, IReadOnlyList<ScriptLine> lines, TextWriter error)
    {
        var session = new ScriptSession(driver);
        GameScripting.Install(session);
        if (driver is WindowHost window) session.Report.AddContributor(new RendererReport(window));

        string source = options.ScriptPath ?? "--replay";
        // Checking before the start means a bad line ends the run with no frame of it played, and
        // all problems are printed at once.
        var problems = session.Check(lines);
        if (problems.Count > 0)
        {
            foreach (var p in problems) error.WriteLine($"stuntline: {source}: {p}");
            return 1;
        }

        // A replay path wins: scene and level are then ignored.
        var startProblem = options.ReplayPath is { } replay
            ? GameStartup.StartReplay(driver.Runtime, replay)
            : GameStartup.Start(driver.Runtime, options.Scene, options.Level);
        if (startProblem is not null)
        {
            error.WriteLine($"stuntline: {startProblem}");
            return CommandLine.UsageError;
        }

        var failure = session.Run(lines);
        int code = 0;
        if (failure is not null)
        {
            error.WriteLine($"stuntline: {source}: {failure}");
            code = 1;
        }
        else if (options.ScriptPath is null && driver.Runtime.FindFirst<ReplayPlayer>() is { State: not ReplayState.Reproduced } player)
        {
            // Reached when all lines ran and no script file was given; a run with no replay player
            // keeps code 0.
            error.WriteLine($"stuntline: the replay {player.replayName} did not ride as it was recorded: it ended after {player.PlayedSteps} of its {player.replay!.Steps} steps.");
            code = 1;
        }
        // Written after a failed script too, but not after the early returns above. A failed write
        // turns 0 into 1.
        if (options.ReportPath is not null && !WriteReport(session.Report, options.ReportPath, error)) code = 1;
        return code;
    }

    /// <summary>What a replay run with no script does: play to the end of the replay, then report how it stands.</summary>
    public static List<ScriptLine> WatchReplay() => ScriptLine.Parse(new[] { "waitfor ReplayEnd 900", "report replay" });

    /// <summary>
    /// Null means the error is already printed. Parsing stays inside the try because File.ReadLines
    /// reads lazily, so a read can fail midway.
    /// </summary>
    public static List<ScriptLine>? Read(string path, TextWriter error)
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
            // A bare name such as "run.json" has an empty directory part, which CreateDirectory
            // rejects; the full path supplies one.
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
