using System.Diagnostics;
using System.Runtime.Versioning;

namespace Stuntline.Desktop.Tests;

/// <summary>
/// The launcher (./stuntline) on a copy of the sources, as on a fresh clone: it builds the game natively where a C
/// compiler can link it, and where that fails it still builds the game ahead of time and starts it.
/// </summary>
[SupportedOSPlatform("linux")]
public sealed class LauncherTests : IDisposable
{
    private const int BuildTimeoutMs = 15 * 60 * 1000;
    private readonly string _copy = Directory.CreateTempSubdirectory("stuntline-launcher-").FullName;
    private readonly StuntlineProcess _app = new();

    public LauncherTests()
    {
        var repo = RepositoryRoot();
        File.Copy(Path.Combine(repo, "stuntline"), Path.Combine(_copy, "stuntline"));
        File.Copy(Path.Combine(repo, "Directory.Build.props"), Path.Combine(_copy, "Directory.Build.props"));
        CopySources(Path.Combine(repo, "src"), Path.Combine(_copy, "src"));
    }

    public void Dispose()
    {
        _app.Dispose();
        try { Directory.Delete(_copy, recursive: true); } catch (IOException) { }
    }

    private string Game => Path.Combine(_copy, "artifacts", "game");

    [Fact]
    public void WhenTheNativeBuildCannotBeLinkedTheGameIsBuiltReadyToRunWithItsRuntime()
    {
        // A C compiler that refuses, in front of any real one: the native build fails at its link.
        var refusing = Path.Combine(_copy, "refusing-compilers");
        Directory.CreateDirectory(refusing);
        foreach (var name in new[] { "gcc", "clang" })
        {
            var path = Path.Combine(refusing, name);
            File.WriteAllText(path, "#!/bin/sh\necho \"$0: refusing to link\" >&2\nexit 1\n");
            File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }

        var (code, output, errors) = Launch(["--version"], refusing + ":" + Environment.GetEnvironmentVariable("PATH"));

        Assert.True(code == 0, $"the launcher exited {code}: {errors}");
        Assert.Matches(@"^\d+\.\d+\.\d+", output.Trim());
        // The composite ReadyToRun build: the runtime it carries beside the game's compiled assembly.
        Assert.True(File.Exists(Path.Combine(Game, "libcoreclr.so")), "no self-contained build in artifacts/game");
        Assert.True(File.Exists(Path.Combine(Game, "stuntline.dll")), "no compiled assembly in artifacts/game");
    }

    [SkippableFact]
    public void TheNativeBuildRidesACourseAsTheJitBuildDoes()
    {
        Skip.If(!OnPath("gcc") && !OnPath("clang"), "no gcc or clang to link a native build (apt-get install gcc libc6-dev)");
        var script = _app.WriteScript("press Skip", "autopilot on", "waitfor WinPanel 120", "report finish");
        string[] ride = ["--headless", "--script", script, "--scene", "Game", "--level", "2", "--mute"];

        var (code, output, errors) = Launch([.. ride, "--report", Path.Combine(_copy, "native.json"), "--data-dir", Path.Combine(_copy, "native-data")], null);

        Assert.True(code == 0, $"the launcher exited {code}: {output} {errors}");
        // One program with its native libraries: no assembly, no runtime beside it.
        Assert.False(File.Exists(Path.Combine(Game, "stuntline.dll")), "artifacts/game holds an assembly: not the native build");
        Assert.False(File.Exists(Path.Combine(Game, "libcoreclr.so")), "artifacts/game holds a runtime: not the native build");
        var jit = _app.Run(ride.Concat(["--report", _app.ReportPath, "--data-dir", _app.DataDir]), null);
        Assert.True(jit.ExitCode == 0, jit.Stderr);
        Assert.Equal(File.ReadAllText(_app.ReportPath), File.ReadAllText(Path.Combine(_copy, "native.json")));

        // The same folder on a processor with other instructions: built again for this one, not started as it is.
        var stamp = Path.Combine(Game, ".built");
        var here = File.ReadAllText(stamp);
        File.WriteAllText(stamp, "flags\t\t: fpu sse2\n");
        var program = Path.Combine(Game, "stuntline");
        File.WriteAllText(program, "#!/bin/sh\necho 'stale program started' >&2\nexit 3\n");
        (code, output, errors) = Launch(["--version"], null);
        Assert.True(code == 0, $"the launcher exited {code}: {output} {errors}");
        Assert.Matches(@"^\d+\.\d+\.\d+", output.Trim());
        Assert.Equal(here, File.ReadAllText(stamp));
    }

    /// <summary>Runs the copy's launcher with <paramref name="arguments"/>, PATH set when given.</summary>
    private (int Code, string Output, string Errors) Launch(string[] arguments, string? path)
    {
        var start = new ProcessStartInfo("bash") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = _copy };
        start.ArgumentList.Add(Path.Combine(_copy, "stuntline"));
        foreach (var a in arguments) start.ArgumentList.Add(a);
        if (path is not null) start.Environment["PATH"] = path;
        start.Environment["XDG_STATE_HOME"] = _app.StateDir;
        start.Environment["XDG_CONFIG_HOME"] = _app.ConfigDir;
        using var launcher = Process.Start(start)!;
        var output = launcher.StandardOutput.ReadToEndAsync();
        var errors = launcher.StandardError.ReadToEndAsync();
        if (!launcher.WaitForExit(BuildTimeoutMs))
        {
            launcher.Kill(entireProcessTree: true);
            throw new TimeoutException($"the launcher did not finish in {BuildTimeoutMs / 60000} minutes");
        }
        launcher.WaitForExit();
        return (launcher.ExitCode, output.Result, errors.Result);
    }

    private static bool OnPath(string program) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries).Any(dir => File.Exists(Path.Combine(dir, program)));

    private static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Stuntline.sln")) && File.Exists(Path.Combine(dir.FullName, "stuntline"))) return dir.FullName;
        throw new DirectoryNotFoundException($"no repository (Stuntline.sln beside the launcher) above {AppContext.BaseDirectory}");
    }

    /// <summary>The sources as a clone has them: the build's own bin and obj folders left out.</summary>
    private static void CopySources(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from)) File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        foreach (var dir in Directory.GetDirectories(from))
            if (Path.GetFileName(dir) is not ("bin" or "obj")) CopySources(dir, Path.Combine(to, Path.GetFileName(dir)));
    }
}
