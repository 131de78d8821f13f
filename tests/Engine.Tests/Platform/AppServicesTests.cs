/*
 * Checks the services that reach outside the game: opening web addresses, finding data folders and
 * logging from several threads. The opener and the environment lookup are passed in, so no browser
 * starts and the machine's own variables are not read.
 */
using Stuntline.Engine.Core;
using Stuntline.Engine.Diagnostics;
using Stuntline.Engine.Platform;

namespace Stuntline.Engine.Tests.Platform;

public class AppServicesTests
{
    private sealed class FailingOpener : IUrlOpener
    {
        /// <summary>
        /// Process.Start throws this exception type when the program to run cannot be found.
        /// </summary>
        public void Open(Uri address) => throw new System.ComponentModel.Win32Exception("xdg-open: not found");
    }

    [Theory]
    [InlineData("https://example.com/game?id=1", true)]
    [InlineData("http://example.com", true)]
    [InlineData("  https://example.com/padded  ", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("ftp://example.com/x", false)]
    [InlineData("example.com", false)]
    [InlineData("--help", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void OnlyAbsoluteWebAddressesAreHandedOn(string? address, bool opened)
    {
        var opener = new RecordingUrlOpener();
        var runtime = new Runtime(new RuntimeOptions { UrlOpener = opener });
        // Each address has one of two outcomes: handed on once without a warning, or refused with
        // one warning and the opener not called. Surrounding spaces are accepted, a missing scheme
        // is not.
        Assert.Equal(opened, runtime.App.OpenUrl(address));
        Assert.Equal(opened ? 1 : 0, opener.Opened.Count);
        Assert.Equal(opened ? 0 : 1, runtime.Log.Warnings.Count);
    }

    [Fact]
    public void AnOpenerThatFailsIsLoggedAndTheGameGoesOn()
    {
        var runtime = new Runtime(new RuntimeOptions { UrlOpener = new FailingOpener() });
        Assert.False(runtime.App.OpenUrl("https://example.com/store"));
        Assert.Contains("https://example.com/store", Assert.Single(runtime.Log.Warnings));
    }

    [Fact]
    public void TheDataFoldersFollowXdgAndIgnoreRelativePaths()
    {
        var env = new Dictionary<string, string?> { ["HOME"] = "/home/rider", ["XDG_CONFIG_HOME"] = "relative/cfg", ["XDG_STATE_HOME"] = "/var/state" };
        // The relative XDG_CONFIG_HOME is passed over in favour of .config under HOME, while the
        // absolute state path is used as given.
        Assert.Equal("/home/rider/.config/stuntline", DataFolders.Config(k => env.GetValueOrDefault(k)));
        Assert.Equal("/var/state/stuntline", DataFolders.State(k => env.GetValueOrDefault(k)));
        env["XDG_CONFIG_HOME"] = "/etc/xdg-user";
        Assert.Equal("/etc/xdg-user/stuntline", DataFolders.Config(k => env.GetValueOrDefault(k)));
        Assert.Equal("/home/rider/.local/state/stuntline", DataFolders.State(k => k == "HOME" ? "/home/rider" : null));
    }

    [Fact]
    public void WarningsFromManyThreadsAreAllKept()
    {
        var log = new DebugLog();
        Parallel.For(0, 8, t => { for (int i = 0; i < 500; i++) log.Warning($"{t}:{i}"); });
        Assert.Equal(4000, log.Warnings.Count);
        // All 8 × 500 messages differ, so the distinct count shows that none was overwritten by a
        // copy of another.
        Assert.Equal(4000, log.Warnings.Distinct().Count());
    }
}
