using System.Text.Json.Nodes;

namespace Stuntline.Desktop.Tests;

/// <summary>
/// A scene that is left is let go of whole: anything the renderer keeps of it keeps, through the objects, every body,
/// mesh and list of the course, for as long as the next scenes run. Skipped, saying why, where Xvfb is missing.
/// </summary>
[Collection(WindowTests.Name)]
public sealed class LeftSceneTests : IDisposable
{
    private readonly StuntlineProcess _app = new();

    public void Dispose() => _app.Dispose();

    /// <summary>
    /// Level 24's glass passages are see-through parts drawn as one mesh, and the menu has none: the mesh of them is
    /// not built again there, and must not hold the course that is gone.
    /// </summary>
    [SkippableFact]
    public void TheMenuAfterACourseWithGlassHoldsNothingOfTheCourse()
    {
        using var x = WindowTests.StartXvfb();
        var result = _app.Run(_app.ScriptArguments("""
            ads all interstitial nofill
            press Skip
            wait 1
            report riding
            press Pause
            press MainMenu
            waitscene MainMenu 5
            wait 0.3
            report menu
            """, "--scene", "Game", "--level", "24"), new Dictionary<string, string?> { ["DISPLAY"] = x.Display });

        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.Stderr}");
        var snapshots = JsonNode.Parse(File.ReadAllText(_app.ReportPath))!["snapshots"]!.AsArray();
        int Held(string label) => (int)snapshots.First(s => (string?)s!["label"] == label)!["renderer"]!["heldGone"]!;
        Assert.Equal(0, Held("riding"));
        Assert.Equal(0, Held("menu"));
    }
}
