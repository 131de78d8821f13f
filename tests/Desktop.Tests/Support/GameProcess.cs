/*
 * Launches the game with dotnet and gathers both output streams in the background. Start returns
 * at once, leaving the caller to wait for the process and dispose it, while Run does the whole
 * round and throws if time runs out.
 */
using System.Diagnostics;
using System.Text;

/// <summary>Runs the built game (stuntline.dll beside the tests) as a child process and collects what it printed.</summary>
public static class GameProcess
{
    public sealed record Result(int ExitCode, string Output, string Error);

    public static string GamePath => Path.Combine(AppContext.BaseDirectory, "stuntline.dll");

    public static Process Start(IEnumerable<string> args, IDictionary<string, string?> environment, StringBuilder output, StringBuilder error)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        start.ArgumentList.Add(GamePath);
        foreach (var a in args) start.ArgumentList.Add(a);
        foreach (var (key, value) in environment)
        {
            // The child inherits the tests' environment; a null value takes a variable out of it.
            if (value is null) start.Environment.Remove(key);
            else start.Environment[key] = value;
        }
        var process = Process.Start(start)!;
        // These handlers run on other threads, so a caller reading a builder while the game runs
        // must lock that same builder. Null data marks the stream's end.
        process.OutputDataReceived += (_, e) => { if (e.Data is not null) lock (output) output.AppendLine(e.Data); };
        process.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (error) error.AppendLine(e.Data); };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return process;
    }

    public static Result Run(IEnumerable<string> args, IDictionary<string, string?> environment, int timeoutSeconds = 120)
    {
        var output = new StringBuilder();
        var error = new StringBuilder();
        using var process = Start(args, environment, output, error);
        if (!process.WaitForExit(timeoutSeconds * 1000))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"stuntline did not finish within {timeoutSeconds} s. Its errors so far: {error}");
        }
        // The wait with a timeout can return before the last lines are delivered; this one also
        // waits for both streams to end.
        process.WaitForExit();
        return new Result(process.ExitCode, output.ToString(), error.ToString());
    }
}
