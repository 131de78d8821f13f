namespace Stuntline.Engine.Platform;

/// <summary>Where the game keeps its settings and its logs, following the XDG base directories.</summary>
public static class DataFolders
{
    public const string AppFolder = "stuntline";

    /// <summary>$XDG_CONFIG_HOME/stuntline, else ~/.config/stuntline.</summary>
    public static string Config(Func<string, string?>? env = null) => Resolve(env, "XDG_CONFIG_HOME", ".config");

    /// <summary>$XDG_STATE_HOME/stuntline, else ~/.local/state/stuntline.</summary>
    public static string State(Func<string, string?>? env = null) => Resolve(env, "XDG_STATE_HOME", Path.Combine(".local", "state"));

    private static string Resolve(Func<string, string?>? env, string variable, string fallbackUnderHome)
    {
        env ??= Environment.GetEnvironmentVariable;
        var fromEnv = env(variable);
        // A relative XDG path is to be ignored.
        if (!string.IsNullOrEmpty(fromEnv) && Path.IsPathRooted(fromEnv)) return Path.Combine(fromEnv, AppFolder);
        var home = env("HOME");
        if (string.IsNullOrEmpty(home) || !Path.IsPathRooted(home))
            home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.DoNotVerify);
        if (string.IsNullOrEmpty(home)) home = Path.GetTempPath();
        return Path.Combine(home, fallbackUnderHome, AppFolder);
    }
}
