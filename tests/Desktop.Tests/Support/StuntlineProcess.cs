using System.Diagnostics;
using System.Text;

namespace Stuntline.Desktop.Tests.Support;

/// <summary>
/// Runs the built game program (stuntline.dll beside the tests) as a child process, with its settings, logs,
/// scripts and reports in a throwaway folder that goes when this does.
/// </summary>
public sealed class StuntlineProcess : IDisposable
{
    private readonly List<RunningGame> _started = new();

    public StuntlineProcess()
    {
        Folder = Directory.CreateTempSubdirectory("stuntline-run-").FullName;
    }

    public string Folder { get; }
    public string DataDir => Path.Combine(Folder, "data");
    public string StateDir => Path.Combine(Folder, "state");
    public string ConfigDir => Path.Combine(Folder, "config");
    /// <summary>Where <see cref="ScriptArguments"/> has the game write its report.</summary>
    public string ReportPath => Path.Combine(Folder, "report.json");

    public static string GamePath => Path.Combine(AppContext.BaseDirectory, "stuntline.dll");

    /// <summary>
    /// A game program to run in place of <see cref="GamePath"/> (say the launcher's native build,
    /// artifacts/game/stuntline), so the same tests check the program players get.
    /// </summary>
    public static string? OtherProgram => Environment.GetEnvironmentVariable("STUNTLINE_TEST_PROGRAM") is { Length: > 0 } path ? path : null;

    public string WriteScript(params string[] lines)
    {
        var path = Path.Combine(Folder, $"script-{Guid.NewGuid():N}.txt");
        File.WriteAllLines(path, lines);
        return path;
    }

    /// <summary>
    /// <paramref name="before"/>, then the arguments that run <paramref name="script"/> with its report at
    /// <see cref="ReportPath"/>, the data in <see cref="DataDir"/> and no sound.
    /// </summary>
    public List<string> ScriptArguments(string script, params string[] before) =>
        new(before) { "--script", WriteScript(script), "--report", ReportPath, "--data-dir", DataDir, "--mute" };

    public sealed record Result(int ExitCode, string Stdout, string Stderr);

    public Result Run(params string[] args) => Run(args, null);

    /// <summary>Runs the game to its end; <paramref name="environment"/> adds or (with null) removes variables.</summary>
    public Result Run(IEnumerable<string> args, IDictionary<string, string?>? environment, int timeoutMs = 120_000)
    {
        using var game = Start(args, environment);
        return game.Finish(timeoutMs);
    }

    /// <summary>Starts the game and leaves it running; it is ended, if still running, when this is disposed.</summary>
    public RunningGame Start(IEnumerable<string> args, IDictionary<string, string?>? environment = null)
    {
        var start = new ProcessStartInfo(OtherProgram ?? "dotnet")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        if (OtherProgram is null) start.ArgumentList.Add(GamePath);
        foreach (var a in args) start.ArgumentList.Add(a);
        start.Environment["XDG_STATE_HOME"] = StateDir;
        start.Environment["XDG_CONFIG_HOME"] = ConfigDir;
        if (environment is not null)
            foreach (var (key, value) in environment)
            {
                if (value is null) start.Environment.Remove(key);
                else start.Environment[key] = value;
            }
        var game = new RunningGame(Process.Start(start)!, string.Join(' ', args));
        _started.Add(game);
        return game;
    }

    public void Dispose()
    {
        foreach (var game in _started) game.Dispose();
        try { Directory.Delete(Folder, recursive: true); } catch (IOException) { }
    }
}

/// <summary>A started game: what it has printed so far, and a wait for its end.</summary>
public sealed class RunningGame : IDisposable
{
    private readonly StringBuilder _output = new();
    private readonly StringBuilder _error = new();
    private readonly string _what;

    internal RunningGame(Process process, string what)
    {
        Process = process;
        _what = what;
        process.OutputDataReceived += (_, e) => { if (e.Data is not null) lock (_output) _output.AppendLine(e.Data); };
        process.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (_error) _error.AppendLine(e.Data); };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    public Process Process { get; }
    public bool HasExited => Process.HasExited;
    public string Output { get { lock (_output) return _output.ToString(); } }
    public string Error { get { lock (_error) return _error.ToString(); } }

    /// <summary>Waits for the game to end by itself; kills it and throws if it takes longer than <paramref name="timeoutMs"/>.</summary>
    public StuntlineProcess.Result Finish(int timeoutMs = 120_000)
    {
        if (!Process.WaitForExit(timeoutMs))
        {
            Process.Kill(entireProcessTree: true);
            throw new TimeoutException($"stuntline {_what} did not finish in {timeoutMs} ms. Its errors so far: {Error}");
        }
        Process.WaitForExit(); // the rest of its output
        return new StuntlineProcess.Result(Process.ExitCode, Output, Error);
    }

    public void Dispose()
    {
        try
        {
            if (!Process.HasExited) Process.Kill(entireProcessTree: true);
        }
        catch (InvalidOperationException) { }
        Process.Dispose();
    }
}
