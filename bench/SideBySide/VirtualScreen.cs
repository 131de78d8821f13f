using System.Diagnostics;
using System.Globalization;

namespace Stuntline.Bench.SideBySide;

/// <summary>The one virtual X server both programs draw on, 1280×720 at 24 bits, pinned to a core of its own.</summary>
public sealed class VirtualScreen : IDisposable
{
    private readonly Process _process;

    private VirtualScreen(Process process, string display)
    {
        _process = process;
        Display = display;
    }

    public string Display { get; }

    public static VirtualScreen Start(int core)
    {
        var start = new ProcessStartInfo("taskset") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        // -displayfd: the server picks a free display number and names it once it accepts connections.
        foreach (var a in new[] { "-c", core.ToString(CultureInfo.InvariantCulture), "Xvfb", "-displayfd", "1", "-screen", "0", "1280x720x24", "-nolisten", "tcp", "-noreset" })
            start.ArgumentList.Add(a);
        var process = Process.Start(start)!;
        process.ErrorDataReceived += (_, _) => { };
        process.BeginErrorReadLine();
        var named = process.StandardOutput.ReadLineAsync();
        if (!named.Wait(TimeSpan.FromSeconds(30)) || !int.TryParse(named.Result, out int number))
        {
            if (!process.HasExited) process.Kill();
            throw new InvalidOperationException("Xvfb did not open a display within 30 s");
        }
        return new VirtualScreen(process, $":{number}");
    }

    public void Dispose()
    {
        if (!_process.HasExited)
        {
            _process.Kill();
            _process.WaitForExit(5000);
        }
        _process.Dispose();
    }
}
