using System.Diagnostics;

namespace Stuntline.VirtualDisplay;

/// <summary>A virtual X server on a free display number, for as long as the object lives.</summary>
public sealed class XvfbServer : IDisposable
{
    private readonly Process _process;

    private XvfbServer(Process process, int display)
    {
        _process = process;
        Display = $":{display}";
    }

    public string Display { get; }

    /// <summary>Where Xvfb is installed, or null.</summary>
    public static string? FindExecutable()
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries))
        {
            var path = Path.Combine(dir, "Xvfb");
            if (File.Exists(path)) return path;
        }
        return null;
    }

    /// <summary>
    /// Starts a server with one screen of the given size on a display number it picks itself: Xvfb takes the first
    /// number whose lock file (<c>/tmp/.X<i>N</i>-lock</c>) it can create, so servers started at once by this process,
    /// by other test processes or by other suites on the machine never share one. It names the number once it
    /// accepts connections; throws if it does not within <paramref name="timeoutSeconds"/>.
    /// </summary>
    public static XvfbServer Start(string executable, int width = 1280, int height = 720, int timeoutSeconds = 30)
    {
        var start = new ProcessStartInfo(executable)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", $"{width}x{height}x24", "-nolisten", "tcp", "-noreset" }) start.ArgumentList.Add(a);
        var process = Process.Start(start)!;
        var errors = new System.Text.StringBuilder();
        process.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (errors) errors.AppendLine(e.Data); };
        process.BeginErrorReadLine();
        var named = process.StandardOutput.ReadLineAsync();
        if (named.Wait(TimeSpan.FromSeconds(timeoutSeconds)) && int.TryParse(named.Result, out int display))
        {
            // Nothing more comes on its output; keep it drained all the same.
            _ = process.StandardOutput.ReadToEndAsync();
            return new XvfbServer(process, display);
        }
        if (!process.HasExited) process.Kill();
        process.WaitForExit(5000);
        string said;
        lock (errors) said = errors.ToString().Trim();
        process.Dispose();
        throw new InvalidOperationException($"Xvfb did not open a display within {timeoutSeconds} s{(said.Length > 0 ? ": " + said : ".")}");
    }

    public void Dispose()
    {
        try
        {
            if (!_process.HasExited)
            {
                _process.Kill();
                _process.WaitForExit(5000);
            }
        }
        finally
        {
            _process.Dispose();
        }
    }
}
