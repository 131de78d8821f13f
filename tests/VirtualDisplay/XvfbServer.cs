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

    /// <summary>Starts a server with one screen of the given size; throws if it does not come up within a few seconds.</summary>
    public static XvfbServer Start(string executable, int width = 1280, int height = 720)
    {
        for (int display = 90 + Environment.ProcessId % 200; ; display++)
        {
            if (File.Exists($"/tmp/.X{display}-lock") || File.Exists($"/tmp/.X11-unix/X{display}")) continue;
            var start = new ProcessStartInfo(executable)
            {
                UseShellExecute = false,
                RedirectStandardOutput = true,
                RedirectStandardError = true,
            };
            foreach (var a in new[] { $":{display}", "-screen", "0", $"{width}x{height}x24", "-nolisten", "tcp", "-noreset" }) start.ArgumentList.Add(a);
            var process = Process.Start(start)!;
            process.OutputDataReceived += static (_, _) => { };
            process.ErrorDataReceived += static (_, _) => { };
            process.BeginOutputReadLine();
            process.BeginErrorReadLine();
            var deadline = DateTime.UtcNow.AddSeconds(10);
            while (DateTime.UtcNow < deadline)
            {
                if (process.HasExited) break;
                if (File.Exists($"/tmp/.X11-unix/X{display}")) return new XvfbServer(process, display);
                Thread.Sleep(50);
            }
            if (!process.HasExited)
            {
                process.Kill();
                throw new InvalidOperationException($"Xvfb did not open display :{display} within 10 s.");
            }
            // Another server took this number first; try the next.
        }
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
