/*
 * Turns the argument array into a LaunchOptions record that has passed the checks here, or into no
 * options and an exit code. Parse works in stages: System.CommandLine splits the arguments by the
 * declared options, its errors or a help or version request end the call early, and then numbers,
 * combinations and paths are checked by hand. The hand checks gather their messages in one list,
 * and options are returned only when that list is empty. Some checks look at the disk, so they
 * hold for the moment of the call.
 */
using System.CommandLine;
using System.Globalization;

namespace Stuntline.Desktop.Cli;

/// <summary>Parses the command line. Help and version print and exit 0; any mistake prints the usage and exits 2.</summary>
public static class CommandLine
{
    public const int UsageError = 2;

    /// <summary>
    /// Null Options means there is nothing to run and the caller should exit with ExitCode; Parse
    /// pairs non-null Options with 0.
    /// </summary>
    public sealed record Outcome(LaunchOptions? Options, int ExitCode);

    public static Outcome Parse(string[] args, TextWriter output, TextWriter error)
    {
        var headless = new Option<bool>("--headless") { Description = "Run without a window or sound device (needs --script)." };
        var script = new Option<string?>("--script") { Description = "Run the commands in FILE, one a line, then exit.", HelpName = "FILE" };
        var report = new Option<string?>("--report") { Description = "With --script or --replay: write a JSON report of the run's snapshots to FILE.", HelpName = "FILE" };
        var replay = new Option<string?>("--replay") { Description = "Play the replay FILE (a best run is kept as replays/level-NN.replay in the data folder); with --headless, play it to its end and say whether it rode as recorded.", HelpName = "FILE" };
        var dataDir = new Option<string?>("--data-dir") { Description = "Keep saved settings in DIR instead of $XDG_CONFIG_HOME/stuntline.", HelpName = "DIR" };
        // Declared as text, like --level, --size and --frames, so that the parsing below sets the
        // accepted range and the wording of the message.
        var seed = new Option<string?>("--seed") { Description = "Seed of the random source, a whole number (default 1).", HelpName = "N" };
        var scene = new Option<string?>("--scene") { Description = "Start in the scene NAME instead of the boot scene (Boot, MainMenu, Game, Editor; developer scenes RideTest, TestScene, AdShowcase).", HelpName = "NAME" };
        var level = new Option<string?>("--level") { Description = $"With --scene Game: start level N (1 to {CourseLibrary.LevelCount}) as if its button had been pressed, stored as the chosen level.", HelpName = "N" };
        var windowed = new Option<bool>("--windowed") { Description = "Play in a window (the default)." };
        var fullscreen = new Option<bool>("--fullscreen") { Description = "Play full screen (F11 toggles)." };
        var size = new Option<string?>("--size") { Description = "Window size, e.g. 1600x900 (default 1280x720).", HelpName = "WxH" };
        var mute = new Option<bool>("--mute") { Description = "Play without sound (the sound device is not opened)." };
        var screenshot = new Option<string?>("--screenshot") { Description = "Save a PNG picture of the window to FILE, then exit (after --frames frames, or after the script).", HelpName = "FILE" };
        var frames = new Option<string?>("--frames") { Description = $"Run N frames, then exit (with --screenshot: take it then; default {LaunchOptions.DefaultScreenshotFrames}).", HelpName = "N" };

        var root = new RootCommand("Stuntline: a motorbike stunt game. Ride the course, flip in the air, land on your wheels.");
        // An option declared above but left out of this array would be rejected as an unknown
        // argument.
        foreach (var o in new Option[] { headless, script, report, replay, dataDir, seed, scene, level, windowed, fullscreen, size, mute, screenshot, frames }) root.Options.Add(o);

        var parsed = root.Parse(args);
        // Sends help and version text to the caller's writers instead of the console.
        var config = new InvocationConfiguration { Output = output, Error = error };
        if (parsed.Errors.Count > 0)
        {
            foreach (var e in parsed.Errors) error.WriteLine($"stuntline: {e.Message}");
            return Usage(root, error);
        }
        // The root command has no action of its own, so an ordinary launch leaves this null.
        if (parsed.Action is not null)
        {
            // --help or --version.
            parsed.Invoke(config);
            return new Outcome(null, 0);
        }

        // Problems are collected rather than returned one by one, so a user with three mistakes
        // sees three messages in one go.
        var problems = new List<string>();
        // Options not given come out as null or false; Seed, Screen, Width and Height keep the
        // record's defaults until a "with" below replaces them.
        var options = new LaunchOptions
        {
            Headless = parsed.GetValue(headless),
            ScriptPath = parsed.GetValue(script),
            ReportPath = parsed.GetValue(report),
            ReplayPath = parsed.GetValue(replay),
            DataDir = parsed.GetValue(dataDir),
            Scene = parsed.GetValue(scene),
            Mute = parsed.GetValue(mute),
            ScreenshotPath = parsed.GetValue(screenshot),
        };

        if (parsed.GetValue(seed) is { } seedText)
        {
            // The invariant culture makes the result independent of the user's locale. A sign is
            // allowed, so "-5" passes, while "1.5" and "3000000000" (too big for an int) become
            // problems.
            if (int.TryParse(seedText, NumberStyles.Integer, CultureInfo.InvariantCulture, out var s)) options = options with { Seed = s };
            else problems.Add($"--seed takes a whole number, not \"{seedText}\".");
        }
        if (parsed.GetValue(level) is { } levelText)
        {
            // Both ends of the range are allowed, so 0 fails and LevelCount passes. The scene is
            // checked separately below, so "--level 0" without --scene Game gives two messages.
            if (int.TryParse(levelText, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) && n >= 1 && n <= CourseLibrary.LevelCount) options = options with { Level = n };
            else problems.Add($"--level takes a level number from 1 to {CourseLibrary.LevelCount}, not \"{levelText}\".");
            // Elsewhere it would only change the saved chosen level, which is not what anyone asking for a level wants.
            if (options.Scene != GameScenes.Game) problems.Add("--level goes with --scene Game: it starts that level.");
        }
        if (parsed.GetValue(size) is { } sizeText)
        {
            // SizeGiven is set even if the size equals the default, so that an explicit 1280x720
            // can still win over a saved size.
            if (TryParseSize(sizeText, out var w, out var h)) options = options with { Width = w, Height = h, SizeGiven = true };
            else problems.Add($"--size takes WIDTHxHEIGHT between 320x240 and 7680x4320, not \"{sizeText}\".");
        }
        if (parsed.GetValue(frames) is { } framesText)
        {
            // NumberStyles.None takes digits only: "+5", "-1" and " 5" fail to parse, and "0"
            // parses but fails the lower bound.
            if (int.TryParse(framesText, NumberStyles.None, CultureInfo.InvariantCulture, out var f) && f >= 1) options = options with { Frames = f };
            else problems.Add($"--frames takes a number of frames from 1 up, not \"{framesText}\".");
        }
        if (options.Headless && options.ScreenshotPath is not null) problems.Add("--screenshot needs the window; it cannot go with --headless.");
        if (options.Headless && options.Frames is not null) problems.Add("--frames runs the window; a headless run counts its time with the script.");
        // The Length pattern matches only a path given as empty text; an absent option is null and
        // passes.
        if (options.ScreenshotPath is { Length: 0 }) problems.Add("--screenshot needs a file name.");
        if (parsed.GetValue(windowed) && parsed.GetValue(fullscreen)) problems.Add("--windowed and --fullscreen cannot be used together.");
        if (parsed.GetValue(fullscreen)) options = options with { Screen = ScreenMode.Fullscreen };
        // Either flag sets this, because Screen alone cannot tell an explicit --windowed from the
        // default.
        if (parsed.GetValue(windowed) || parsed.GetValue(fullscreen)) options = options with { ScreenGiven = true };
        if (options.Headless && options.ScriptPath is null && options.ReplayPath is null) problems.Add("--headless needs --script FILE or --replay FILE: with no window there is nothing to play.");
        if (options.ReportPath is not null && options.ScriptPath is null && options.ReplayPath is null) problems.Add("--report goes with --script or --replay.");
        // The chain gives at most one message per path. The folder test comes before File.Exists,
        // which is false for a folder and would report it as missing.
        if (options.ReplayPath is { Length: 0 }) problems.Add("--replay needs a file name.");
        else if (options.ReplayPath is not null && Directory.Exists(options.ReplayPath)) problems.Add($"the replay {options.ReplayPath} is a folder; --replay takes a replay file.");
        else if (options.ReplayPath is not null && !File.Exists(options.ReplayPath)) problems.Add($"the replay {options.ReplayPath} does not exist.");
        // The replay names its own level and starts in the game scene.
        if (options.ReplayPath is not null && (options.Scene is not null || options.Level is not null)) problems.Add("--replay plays the level it was ridden on; it cannot go with --scene or --level.");
        // An empty script path ends up in the "does not exist" branch, as File.Exists is false for
        // it.
        if (options.ScriptPath is not null && Directory.Exists(options.ScriptPath)) problems.Add($"the script {options.ScriptPath} is a folder; --script takes a file of commands.");
        else if (options.ScriptPath is not null && !File.Exists(options.ScriptPath)) problems.Add($"the script {options.ScriptPath} does not exist.");
        // FindProblem opens files to test the path, so it runs last in the condition, and only
        // when --report has a run to go with. It also turns an empty path into a problem.
        if (options.ReportPath is not null && (options.ScriptPath is not null || options.ReplayPath is not null) && ReportTarget.FindProblem(options.ReportPath) is { } reportProblem) problems.Add(reportProblem);
        if (options.Scene is { Length: 0 }) problems.Add("--scene needs a scene name.");
        if (options.DataDir is { Length: 0 }) problems.Add("--data-dir needs a folder.");

        if (problems.Count > 0)
        {
            foreach (var p in problems) error.WriteLine($"stuntline: {p}");
            return Usage(root, error);
        }
        // Reached only with a valid size, since a malformed one is a problem even with --headless.
        // The warning leaves the exit code at 0.
        if (options.Headless && parsed.GetValue(size) is not null) error.WriteLine("stuntline: warning: --size is ignored with --headless: there is no window.");
        return new Outcome(options, 0);
    }

    /// <summary>
    /// "1600X900" is lowercased and split into 1600 and 900, which passes; "1600x900x2" has three
    /// parts and "x900" an empty width, so both fail. Use the out values only on true: "100x900"
    /// returns false but leaves 100 and 900 in them.
    /// </summary>
    public static bool TryParseSize(string text, out int width, out int height)
    {
        // Assigned up front because the && chain can stop before either TryParse has set its
        // value.
        width = height = 0;
        var parts = text.ToLowerInvariant().Split('x');
        return parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out width)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out height)
            && width is >= 320 and <= 7680 && height is >= 240 and <= 4320;
    }

    private static Outcome Usage(RootCommand root, TextWriter error)
    {
        error.WriteLine();
        // Help normally goes to the output writer; here both writers are the error one, so a
        // mistake puts nothing on normal output.
        root.Parse("--help").Invoke(new InvocationConfiguration { Output = error, Error = error });
        return new Outcome(null, UsageError);
    }
}
