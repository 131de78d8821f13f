/*
 * Runs the program twice on one data directory to show that a consent answer outlives the process.
 * The first run saves it by script; the second only waits and reports.
 */
using System.Text.Json.Nodes;

namespace Stuntline.Desktop.Tests;

/// <summary>The stand-in consent service keeps its answer in the data folder the command line names.</summary>
public sealed class ConsentFileTests : IDisposable
{
    private readonly StuntlineProcess _app = new();

    public void Dispose() => _app.Dispose();

    [Fact]
    public void AConsentGivenInOneRunIsThereInTheNextAndNoFormShows()
    {
        var first = _app.Run("--headless", "--script", _app.WriteScript("consent obtained"), "--data-dir", _app.DataDir);
        Assert.True(first.ExitCode == 0, first.Stderr);
        // Compared character for character, final newline included, so any change to the file's
        // format fails here.
        Assert.Equal("{\"status\": \"obtained\"}\n", File.ReadAllText(Path.Combine(_app.DataDir, "consent.json")));

        var report = Path.Combine(_app.Folder, "r.json");
        var second = _app.Run("--headless", "--script", _app.WriteScript("wait 1", "report"), "--report", report, "--data-dir", _app.DataDir);
        Assert.True(second.ExitCode == 0, second.Stderr);

        var screen = JsonNode.Parse(File.ReadAllText(report))!["snapshots"]![0]!["adScreen"]!;
        // The report spells the status with a capital, unlike the saved file.
        Assert.Equal("Obtained", (string?)screen["consent"]);
        Assert.False((bool)screen["consentForm"]!);
    }
}
