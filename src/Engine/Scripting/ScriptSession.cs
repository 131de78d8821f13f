/*
 * Plays a parsed script against the engine, advancing frames only through the driver it is given.
 * The constructor fills the command table, the caller may add verbs to it, and then Check and Run
 * look up each line's verb there. Check gathers the problems of all lines without running a
 * command's action; Run executes the actions in order and stops at the first failure. Actions
 * receive the line and this session, wait through RunSeconds or RunUntil, and report trouble by
 * throwing ScriptFailure, which Check and Run turn into text with the line number.
 */
using Stuntline.Engine.Ads;
using Stuntline.Engine.Core;
using Stuntline.Engine.Hosting;
using Stuntline.Engine.Input;
using Stuntline.Engine.Ui;

namespace Stuntline.Engine.Scripting;

/// <summary>
/// Runs a script against a frame driver. Commands come from <see cref="Commands"/>; the engine's own
/// verbs are registered here, and the game adds its own (<see cref="ScriptCommands.Add"/>) and its parts of the
/// report (<see cref="RunReport.AddContributor"/>) before <see cref="Run"/>.
/// </summary>
public sealed class ScriptSession
{
    /// <summary>
    /// In seconds, for waits whose line gives no time; waittext can take no other, since its words
    /// after the name are all text.
    /// </summary>
    public const float DefaultTimeout = 30f;

    public ScriptSession(IFrameDriver driver)
    {
        Driver = driver;
        Report = new RunReport();
        Commands = new ScriptCommands();
        // Comes last because registration writes to Commands and hands this session to
        // AdScriptCommands, so the properties must be set by then.
        AddEngineCommands();
    }

    public IFrameDriver Driver { get; }
    public Runtime Runtime => Driver.Runtime;
    public RunReport Report { get; }
    public ScriptCommands Commands { get; }

    public void RunFrames(int frames)
    {
        for (int i = 0; i < frames; i++) Driver.RunFrame();
    }

    public void RunSeconds(float seconds) => RunFrames(HeadlessHost.FramesFor(seconds));

    /// <summary>Runs frames until <paramref name="condition"/> holds; a failure naming <paramref name="what"/> after the timeout.</summary>
    public void RunUntil(Func<bool> condition, float timeoutSeconds, string what)
    {
        int limit = HeadlessHost.FramesFor(timeoutSeconds);
        // The condition is tested before the first frame and again after each one: a limit of 3
        // gives four tests and three frames, and a limit of 0 gives one test and no frame.
        for (int i = 0; ; i++)
        {
            if (condition()) return;
            if (i >= limit) throw new ScriptFailure($"{what} did not happen within {timeoutSeconds:0.###} s.");
            Driver.RunFrame();
        }
    }

    /// <summary>Checks every line's verb and words before anything runs; returns the problems by line.</summary>
    public List<string> Check(IReadOnlyList<ScriptLine> lines)
    {
        var problems = new List<string>();
        foreach (var line in lines)
        {
            if (!Commands.TryGet(line.Verb, out var command))
            {
                problems.Add($"line {line.Number}: unknown command '{line.Verb}'.");
                continue;
            }
            try
            {
                // A command without a check accepts any words, as report does. Only ScriptFailure
                // becomes a problem in the list; another exception leaves Check.
                command.Check?.Invoke(line);
            }
            catch (ScriptFailure f)
            {
                problems.Add($"line {line.Number}: {f.Message}");
            }
        }
        return problems;
    }

    /// <summary>Runs the lines in order; stops at the first that fails and returns its message with its line number.</summary>
    public string? Run(IReadOnlyList<ScriptLine> lines)
    {
        foreach (var line in lines)
        {
            // Looked up again because Run does not require Check to have been called; earlier
            // lines have already taken effect by now.
            if (!Commands.TryGet(line.Verb, out var command)) return $"line {line.Number}: unknown command '{line.Verb}'.";
            try
            {
                command.Run(line, this);
            }
            catch (ScriptFailure f)
            {
                return $"line {line.Number} ({line.Text}): {f.Message}";
            }
            catch (HookFailedException h)
            {
                return $"line {line.Number} ({line.Text}): {h.Message}";
            }
        }
        return null;
    }

    private void AddEngineCommands()
    {
        // The check calls Seconds only for its exception, so "wait 1e30" is refused before any
        // frame runs.
        Commands.Add(new ScriptCommand("wait", "wait SECONDS",
            (l, s) => s.RunSeconds(l.Seconds(0)),
            l => { l.ExpectArgs(1, 1, "wait SECONDS"); l.Seconds(0); }));

        Commands.Add(new ScriptCommand("press", "press NAME", (l, s) =>
        {
            var name = l.Arg(0, "the name of a button");
            // Buttons that cannot be pressed are included so that the next test can tell them
            // apart from a missing name.
            var button = UiTraversal.FindButton(s.Runtime, name, mustBePressable: false)
                ?? throw new ScriptFailure($"no active button named \"{name}\".");
            if (!button.Pressable) throw new ScriptFailure($"the button \"{name}\" is not pressable.");
            if (s.Runtime.Input.BlockedBy is { } cover) throw new ScriptFailure($"the button \"{name}\" cannot be pressed: {cover}.");
            button.Click();
        }, l => l.ExpectArgs(1, 1, "press NAME")));

        Commands.Add(new ScriptCommand("key", "key back", (l, s) =>
        {
            s.Runtime.Input.Tap(UiActions.Back);
        }, l =>
        {
            l.ExpectArgs(1, 1, "key back");
            // The word is compared here alone and case matters; the action taps Back without
            // reading it.
            if (l.Args[0] != "back") throw new ScriptFailure($"unknown key '{l.Args[0]}'; the only key is 'back'.");
        }));

        Commands.Add(new ScriptCommand("waitfor", "waitfor NAME [SECONDS]", (l, s) =>
        {
            var name = l.Arg(0, "the name of a scene object");
            // The name is looked up afresh on each test, so an object that appears during the wait
            // is found.
            s.RunUntil(() => s.Runtime.FindByName(name) is not null, l.Seconds(1, DefaultTimeout), $"an active object named \"{name}\"");
        }, l => { l.ExpectArgs(1, 2, "waitfor NAME [SECONDS]"); l.Seconds(1, DefaultTimeout); }));

        Commands.Add(new ScriptCommand("waittext", "waittext NAME TEXT...", (l, s) =>
        {
            var name = l.Arg(0, "the name of a text");
            // Parsing split the line on whitespace, so words rejoin with single spaces: "Level
            // 2" in the script waits for exactly "Level 2".
            var text = string.Join(' ', l.Args.Skip(1));
            // A missing object, one without a UiText, or a text that is not running counts as not
            // yet, and the wait goes on.
            s.RunUntil(() => s.Runtime.FindByName(name)?.Get<UiText>() is { IsRunning: true } t && t.Text == text, DefaultTimeout, $"the text \"{name}\" reading \"{text}\"");
        }, l => l.ExpectArgs(2, int.MaxValue, "waittext NAME TEXT...")));

        Commands.Add(new ScriptCommand("waitclear", "waitclear [SECONDS]",
            (l, s) => s.RunUntil(() => !s.Runtime.Input.IsBlocked, l.Seconds(0, DefaultTimeout), "nothing covering the game"),
            l => { l.ExpectArgs(0, 1, "waitclear [SECONDS]"); l.Seconds(0, DefaultTimeout); }));

        Commands.Add(new ScriptCommand("waitscene", "waitscene NAME [SECONDS]", (l, s) =>
        {
            var name = l.Arg(0, "the name of a scene");
            // Tested first so that a misspelled scene fails at once instead of using up the whole
            // timeout.
            if (s.Runtime.Scenes.Find(name) is null) throw new ScriptFailure($"no scene named \"{name}\" is in the build.");
            s.RunUntil(() => s.Runtime.Scenes.ActiveSceneName == name, l.Seconds(1, DefaultTimeout), $"the scene \"{name}\"");
        }, l => { l.ExpectArgs(1, 2, "waitscene NAME [SECONDS]"); l.Seconds(1, DefaultTimeout); }));

        // With no words the label is an empty string.
        Commands.Add(new ScriptCommand("report", "report [LABEL]",
            (l, s) => s.Report.Capture(string.Join(' ', l.Args), s.Runtime)));

        Commands.Add(new ScriptCommand("screenshot", "screenshot FILE", (l, s) =>
        {
            var path = l.Arg(0, "a file name");
            if (!s.Driver.CanScreenshot) throw new ScriptFailure("screenshots need the window; this run is headless.");
            try
            {
                // A relative name is resolved against the process's current directory.
                s.Driver.SaveScreenshot(Path.GetFullPath(path));
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or InvalidOperationException)
            {
                // Rethrown as ScriptFailure so that Run reports it with the line number instead of
                // letting it escape.
                throw new ScriptFailure($"the screenshot {path} could not be saved: {ex.Message}");
            }
        }, l => l.ExpectArgs(1, 1, "screenshot FILE")));

        AdScriptCommands.Add(this);
    }
}
