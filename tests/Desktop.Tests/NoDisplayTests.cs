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
}
