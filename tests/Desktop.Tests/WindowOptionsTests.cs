/*
 * Feeds argument lists to CommandLine.Parse and checks both outcomes: accepted ones fill the
 * options, while refused ones give no options, the usage-error exit code and a reason on the error
 * writer.
 */
using Stuntline.Desktop.Cli;

namespace Stuntline.Desktop.Tests;

public sealed class WindowOptionsTests
{
    private static CommandLine.Outcome Parse(params string[] args) => CommandLine.Parse(args, TextWriter.Null, TextWriter.Null);

    [Fact]
    public void ScreenshotFramesAndMuteAreRead()
    {
        var options = Parse("--screenshot", "shots/a.png", "--frames", "90", "--mute", "--size", "1600x900").Options!;
        Assert.Equal("shots/a.png", options.ScreenshotPath);
        Assert.Equal(90, options.Frames);
        Assert.True(options.Mute);
        Assert.Equal((1600, 900), (options.Width, options.Height));
    }

    [Theory]
    [InlineData("--frames 0", "--frames takes a number of frames from 1 up, not \"0\".")]
    [InlineData("--frames ten", "--frames takes a number of frames from 1 up, not \"ten\".")]
    [InlineData("--headless --script {script} --screenshot a.png", "--screenshot needs the window")]
    [InlineData("--headless --script {script} --frames 5", "--frames runs the window")]
    public void BadWindowOptionsAreRefusedWithTheirReason(string line, string reason)
    {
        // GetTempFileName creates the file, so a refusal cannot come from the script being
        // missing.
        var script = Path.GetTempFileName();
        try
        {
            var error = new StringWriter();
            // The line is cut at each space after the path is filled in, so an argument in the
            // test data cannot itself contain a space.
            var outcome = CommandLine.Parse(line.Replace("{script}", script).Split(' '), TextWriter.Null, error);
            Assert.Null(outcome.Options);
            Assert.Equal(CommandLine.UsageError, outcome.ExitCode);
            Assert.Contains(reason, error.ToString());
        }
        finally
        {
            File.Delete(script);
        }
    }
}
