using System.Diagnostics;
using System.Numerics;

namespace Stuntline.Desktop.Tests.Support;

/// <summary>Real mouse clicks and key presses on a virtual X server, through xdotool.</summary>
public sealed class XdoTool
{
    private readonly string _path;
    private readonly XvfbServer _x;

    private XdoTool(string path, XvfbServer x)
    {
        _path = path;
        _x = x;
    }

    /// <summary>Where xdotool is installed, or null.</summary>
    public static string? FindExecutable() =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries)
            .Select(d => Path.Combine(d, "xdotool")).FirstOrDefault(File.Exists);

    public static XdoTool On(string executable, XvfbServer x) => new(executable, x);

    /// <summary>The first window with this title, waiting for it to open.</summary>
    public string Window(string title)
    {
        // The game shows its window once it has loaded, just before its first frame.
        var id = Run("search", "--sync", "--onlyvisible", "--name", title).Split('\n')[0].Trim();
        if (id.Length == 0) throw new InvalidOperationException($"no window named {title} opened");
        return id;
    }

    /// <summary>Moves there, then holds the button briefly: a press and release inside one frame would be no press at all.</summary>
    public void Click(string window, Vector2 at)
    {
        Run("mousemove", "--window", window, ((int)at.X).ToString(), ((int)at.Y).ToString());
        Thread.Sleep(150);
        Run("mousedown", "1");
        Thread.Sleep(200);
        Run("mouseup", "1");
    }

    public void Key(string window, string key)
    {
        Run("windowfocus", "--sync", window);
        Run("key", key);
    }

    private string Run(params string[] args)
    {
        var start = new ProcessStartInfo(_path) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) start.ArgumentList.Add(a);
        start.Environment["DISPLAY"] = _x.Display;
        using var p = Process.Start(start)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(30_000))
        {
            p.Kill();
            throw new TimeoutException($"xdotool {string.Join(' ', args)} did not finish.");
        }
        if (p.ExitCode != 0) throw new InvalidOperationException($"xdotool {string.Join(' ', args)} failed: {stderr.Result}");
        return stdout.Result;
    }
}
