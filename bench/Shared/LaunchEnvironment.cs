using System.Diagnostics;

/// <summary>
/// The runtime's settings the launcher gives the game (src/Desktop/launch.env, copied beside the program), so a bench
/// that runs the game in a process of its own runs it as a player's start does.
/// </summary>
internal static class LaunchEnvironment
{
    public const string FileName = "launch.env";

    /// <summary>The NAME=VALUE lines of the file beside this program; a missing file is an error, since figures without it would mislead.</summary>
    public static IReadOnlyList<(string Name, string Value)> Read()
    {
        var path = Path.Combine(AppContext.BaseDirectory, FileName);
        if (!File.Exists(path)) throw new FileNotFoundException($"The launcher's settings {path} are missing; build the bench again.", path);
        var settings = new List<(string, string)>();
        foreach (var raw in File.ReadLines(path))
        {
            var line = raw.Trim();
            if (line.Length == 0 || line.StartsWith('#')) continue;
            int equals = line.IndexOf('=');
            if (equals <= 0) throw new FormatException($"{path}: \"{line}\" is not a NAME=VALUE line.");
            settings.Add((line[..equals], line[(equals + 1)..]));
        }
        return settings;
    }

    /// <summary>Gives a process about to start the settings the environment does not set already, as the launcher does.</summary>
    public static void ApplyTo(ProcessStartInfo start)
    {
        foreach (var (name, value) in Read())
            if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable(name))) start.Environment[name] = value;
    }

    /// <summary>Whether this process started with every setting (the runtime reads them only at its start).</summary>
    public static bool InEffect() => Read().All(s => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable(s.Name)));

    /// <summary>
    /// The command that starts this bench again: the runtime with its assembly, or, compiled natively (as the game is
    /// for players), the program itself.
    /// </summary>
    public static string[] ThisProgram() =>
        Path.GetFileNameWithoutExtension(Environment.ProcessPath) == "dotnet" ? ["dotnet", Environment.GetCommandLineArgs()[0]] : [Environment.ProcessPath!];

    /// <summary>Runs this bench again, with the settings, in a process of its own, its output passing through; its exit code.</summary>
    public static int RunAgainWithSettings(string[] args)
    {
        var command = ThisProgram();
        var start = new ProcessStartInfo(command[0]) { UseShellExecute = false };
        foreach (var a in command[1..].Concat(args)) start.ArgumentList.Add(a);
        ApplyTo(start);
        using var child = Process.Start(start)!;
        child.WaitForExit();
        return child.ExitCode;
    }
}
