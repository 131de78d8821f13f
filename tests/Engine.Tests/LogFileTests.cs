/*
 * Checks how DebugLog.AttachFile treats whatever it finds at the log path, using real file-system
 * entries in a fresh temporary folder. One test puts a named pipe, a link to a device or a folder
 * there and expects a warning while later warnings are still recorded. The other expects new text
 * to follow what an existing file already holds. xUnit builds a new instance for each case, so
 * cases do not share a folder, and Dispose removes it afterwards.
 */
using System.Diagnostics;
using Stuntline.Engine.Diagnostics;

namespace Stuntline.Engine.Tests;

/// <summary>The log file: appended to when it is a file, skipped with one warning when something else is in its place.</summary>
public sealed class LogFileTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("stuntline-log-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Theory]
    [InlineData("fifo", "named pipe")]
    [InlineData("link to /dev/zero", "named pipe")]
    [InlineData("folder", "a folder")]
    public void SomethingThatIsNotAFileIsNeverOpened(string kind, string said)
    {
        var path = Path.Combine(_folder, "stuntline.log");
        switch (kind)
        {
            case "fifo":
                // Waiting for mkfifo to exit makes sure the pipe exists before AttachFile looks at
                // the path.
                using (var mkfifo = Process.Start("mkfifo", path)) mkfifo.WaitForExit();
                break;
            case "folder":
                Directory.CreateDirectory(path);
                break;
            default:
                File.CreateSymbolicLink(path, "/dev/zero");
                break;
        }
        var console = new StringWriter();
        var log = new DebugLog(console);

        // Opening a pipe for writing would wait here for a reader for ever.
        log.AttachFile(path);
        log.Warning("after");

        Assert.Contains(said, log.Warnings[0]);
        // Being at index 1 shows that the refusal added exactly one warning and that logging went
        // on after it.
        Assert.Equal("after", log.Warnings[1]);
        Assert.Contains("logging to standard error only", console.ToString());
    }

    [Fact]
    public void ARegularFileIsAppendedTo()
    {
        var path = Path.Combine(_folder, "state", "stuntline.log");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, "earlier run\n");
        var log = new DebugLog();
        log.AttachFile(path);
        log.Warning("this run");
        // The whole list is compared, so attaching to a regular file must not add a warning of its
        // own.
        Assert.Equal(new[] { "this run" }, log.Warnings);
        var text = File.ReadAllText(path);
        Assert.StartsWith("earlier run\n", text);
        Assert.Contains("warning: this run", text);
    }
}
