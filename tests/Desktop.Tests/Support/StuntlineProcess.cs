using System.Diagnostics;

/// <summary>Runs the built game program as a child process, with its settings and logs in a throwaway folder.</summary>
public sealed class StuntlineProcess : IDisposable
{
    public StuntlineProcess()
    {
        Folder = Path.Combine(Path.GetTempPath(), "stuntline-run-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Folder);
    }

    public string Folder { get; }
    public string DataDir => Path.Combine(Folder, "data");
    public string StateDir => Path.Combine(Folder, "state");

    public string WriteScript(params string[] lines)
    {
        var path = Path.Combine(Folder, $"script-{Guid.NewGuid():N}.txt");
        File.WriteAllLines(path, lines);
        return path;
    }

    public sealed record Result(int ExitCode, string Stdout, string Stderr);

    public Result Run(params string[] args) => Run(args, null);

    public Result Run(string[] args, IDictionary<string, string?>? environment, int timeoutMs = 120_000)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "stuntline.dll"));
        foreach (var a in args) start.ArgumentList.Add(a);
        start.Environment["XDG_STATE_HOME"] = StateDir;
        start.Environment["XDG_CONFIG_HOME"] = Path.Combine(Folder, "config");
        if (environment is not null)
            foreach (var (k, v) in environment) start.Environment[k] = v;
        using var process = Process.Start(start)!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(timeoutMs))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"stuntline {string.Join(' ', args)} did not finish in {timeoutMs} ms.");
        }
        return new Result(process.ExitCode, stdout.Result, stderr.Result);
    }

    public void Dispose()
    {
        try { Directory.Delete(Folder, recursive: true); } catch (IOException) { }
    }
}
