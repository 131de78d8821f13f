using System.Diagnostics;
using System.Numerics;

namespace Stuntline.Desktop.Tests.Support;

/// <summary>
/// Real mouse clicks and key presses on a virtual X server, through xdotool, and pictures of a window through
/// ImageMagick's import, so a test can wait for what the window shows instead of for a length of time.
/// </summary>
public sealed class XdoTool
{
    private readonly string _path;
    private readonly string _import;
    private readonly XvfbServer _x;

    private XdoTool(string path, string import, XvfbServer x)
    {
        _path = path;
        _import = import;
        _x = x;
    }

    /// <summary>Where xdotool is installed, or null.</summary>
    public static string? FindExecutable() => Which("xdotool");

    /// <summary>Where ImageMagick's import is installed, or null.</summary>
    public static string? FindImport() => Which("import");

    public static XdoTool On(string executable, string import, XvfbServer x) => new(executable, import, x);

    /// <summary>The first window with this title, waiting for it to show.</summary>
    public string Window(string title)
    {
        // The game shows its window once it has loaded, just before its first frame.
        var id = Run(_path, "search", "--sync", "--onlyvisible", "--name", title).Split('\n')[0].Trim();
        if (id.Length == 0) throw new InvalidOperationException($"no window named {title} opened");
        return id;
    }

    /// <summary>What the window shows now.</summary>
    public PngImage Picture(string window)
    {
        var start = Start(_import, "-window", window, "png24:-");
        using var p = Process.Start(start)!;
        var buffer = new MemoryStream();
        var copy = p.StandardOutput.BaseStream.CopyToAsync(buffer);
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(30_000)) { p.Kill(); throw new TimeoutException("import did not take the window's picture."); }
        copy.Wait();
        if (p.ExitCode != 0) throw new InvalidOperationException($"import failed: {stderr.Result}");
        buffer.Position = 0;
        return PngImage.Read(buffer, $"the picture of window {window}");
    }

    /// <summary>Takes pictures of the window until the pixel at <paramref name="at"/> passes <paramref name="test"/>; returns it.</summary>
    public (byte R, byte G, byte B) WaitForPixel(string window, Vector2 at, Func<(byte R, byte G, byte B), bool> test, string what, int timeoutSeconds = 60)
    {
        var deadline = DateTime.UtcNow.AddSeconds(timeoutSeconds);
        (byte, byte, byte) last = default;
        while (DateTime.UtcNow < deadline)
        {
            last = Picture(window).Pixel((int)at.X, (int)at.Y);
            if (test(last)) return last;
        }
        throw new TimeoutException($"the window never showed {what} at {at} within {timeoutSeconds} s; last seen {last}.");
    }

    /// <summary>
    /// A click the game cannot miss: the button goes down only once the window draws it not pressed (so a window
    /// still blank from its start, which may pass for pressed, is not taken for the press), and stays down until the
    /// window draws it pressed (<paramref name="looksPressed"/> holds for the pixel at <paramref name="at"/>), so the
    /// game has seen it in a frame, and only then comes up. A press and release between two frames would be no press.
    /// </summary>
    public void Click(string window, Vector2 at, Func<(byte R, byte G, byte B), bool> looksPressed, string what)
    {
        Run(_path, "mousemove", "--window", window, ((int)at.X).ToString(), ((int)at.Y).ToString());
        WaitForPixel(window, at, p => !looksPressed(p), what + " drawn, not pressed");
        Run(_path, "mousedown", "1");
        try
        {
            WaitForPixel(window, at, looksPressed, what + " pressed");
        }
        finally
        {
            Run(_path, "mouseup", "1");
        }
    }

    /// <summary>Gives the window a new size, as a window manager or a change of screen would.</summary>
    public void Resize(string window, int width, int height) =>
        Run(_path, "windowsize", "--sync", window, width.ToString(), height.ToString());

    /// <summary>A key tap: over within a frame, which the window's key queue still sees once.</summary>
    public void Key(string window, string key)
    {
        Run(_path, "windowfocus", "--sync", window);
        Run(_path, "key", key);
    }

    private ProcessStartInfo Start(string tool, params string[] args)
    {
        var start = new ProcessStartInfo(tool) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) start.ArgumentList.Add(a);
        start.Environment["DISPLAY"] = _x.Display;
        return start;
    }

    private string Run(string tool, params string[] args)
    {
        using var p = Process.Start(Start(tool, args))!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(30_000))
        {
            p.Kill();
            throw new TimeoutException($"{Path.GetFileName(tool)} {string.Join(' ', args)} did not finish.");
        }
        if (p.ExitCode != 0) throw new InvalidOperationException($"{Path.GetFileName(tool)} {string.Join(' ', args)} failed: {stderr.Result}");
        return stdout.Result;
    }

    private static string? Which(string tool) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries)
            .Select(d => Path.Combine(d, tool)).FirstOrDefault(File.Exists);
}
