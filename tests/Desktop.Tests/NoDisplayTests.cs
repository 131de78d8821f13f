namespace Stuntline.Desktop.Tests;

/// <summary>Without a usable display the game must not crash in the window library: one sentence, exit 2.</summary>
public sealed class NoDisplayTests : IDisposable
{
    private readonly StuntlineProcess _app = new();

    public void Dispose() => _app.Dispose();

    [Theory]
    [InlineData(null, "DISPLAY is not set")]
    [InlineData(":4711", "cannot be reached")]
    public void WithoutADisplayTheGameSaysWhatIsMissingAndExits2(string? display, string missing)
    {
        var result = _app.Run(new[] { "--scene", "TestScene", "--mute" }, new Dictionary<string, string?> { ["DISPLAY"] = display }, timeoutMs: 60_000);

        Assert.Equal(2, result.ExitCode);
        var lines = result.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        var line = Assert.Single(lines);
        Assert.Contains(missing, line);
        Assert.Contains("xvfb-run", line);
        Assert.Contains("--headless", line);
    }

    /// <summary>A display with GLX whose OpenGL is too old (an old GPU, a VM, remote X), as Mesa pretends with an override.</summary>
    [SkippableTheory]
    [InlineData("2.1")]
    [InlineData("3.2")]
    public void OpenGlOlderThan33SaysWhichVersionWasFoundAndExits2(string version)
    {
        var xvfb = XvfbServer.FindExecutable();
        Skip.If(xvfb is null, "Xvfb is not installed (apt-get install xvfb xauth libgl1-mesa-dri libglx-mesa0); an old OpenGL cannot be shown to the game.");
        using var x = XvfbServer.Start(xvfb!);
        var result = _app.Run(new[] { "--scene", "TestScene", "--mute", "--frames", "5", "--data-dir", _app.DataDir },
            new Dictionary<string, string?> { ["DISPLAY"] = x.Display, ["MESA_GL_VERSION_OVERRIDE"] = version }, timeoutMs: 60_000);

        Assert.True(result.ExitCode == 2, $"exit {result.ExitCode}: {result.Stderr}");
        var line = Assert.Single(result.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
        Assert.Contains($"OpenGL {version}", line);
        Assert.Contains("needs OpenGL 3.3", line);
    }
}
