using Stuntline.Engine.Ads;
using Stuntline.Engine.Core;
using Stuntline.Engine.Hosting;
using Stuntline.Engine.Scripting;

/// <summary>
/// A place in the game a player stays in: where it starts and the script lines that take it there. Rides are
/// measured on a course's second ride, since the physics engine grows its own pools during the first.
/// </summary>
internal sealed record SteadyScene(string Name, string Scene, int? Level, string[] Lines)
{
    private static readonly string[] RideToTheWin = { "press Skip", "autopilot on", "waitfor WinPanel 120" };

    public static readonly SteadyScene[] All =
    {
        new("title", GameScenes.MainMenu, null, new[] { "wait 2" }),
        new("levels", GameScenes.MainMenu, null, new[] { "press Play", "wait 2" }),
        new("settings", GameScenes.MainMenu, null, new[] { "press Settings", "wait 2" }),
        new("ride", GameScenes.Game, 30, [.. RideToTheWin, "ghost off", "press Restart", "wait 2"]),
        new("ride-ghost", GameScenes.Game, 30, [.. RideToTheWin, "press Restart", "waitfor Ghost 5", "wait 2"]),
        new("pause", GameScenes.Game, 30, new[] { "press Skip", "wait 1", "press Pause", "waitfor PausePanel", "wait 2" }),
        new("fail", GameScenes.Game, 1, new[] { "press Skip", "hold back", "waitfor FailedPanel 8", "release back", "wait 2" }),
        new("win", GameScenes.Game, 1, [.. RideToTheWin, "wait 2"]),
        new("replay", GameScenes.Game, 30, [.. RideToTheWin, "autopilot off", "press Replay", "waitfor ReplayBar 5", "wait 2"]),
        new("editor", GameScenes.MainMenu, null, new[] { "editor open level 30", "wait 2" }),
    };

    public int Frames => 600;

    /// <summary>A fresh headless world in this place, with every ad network filling nothing.</summary>
    public (Runtime Runtime, HeadlessHost Host) StartHeadless()
    {
        ClassLevelState.Reset();
        var runtime = new Runtime(new RuntimeOptions { RethrowHookFailures = true });
        var host = new HeadlessHost(runtime);
        Reach(runtime, host);
        return (runtime, host);
    }

    /// <summary>Takes the world, already made, from a fresh start to this place.</summary>
    public void Reach(Runtime runtime, IFrameDriver driver)
    {
        foreach (var network in runtime.Ads.Networks) network.SetFill(FillMode.NoFill);
        var session = new ScriptSession(driver);
        GameScripting.Install(session);
        // The bench's own line: the ghost switch, as the settings panel sets it.
        session.Commands.Add(new ScriptCommand("ghost", "ghost on|off", (l, s) => s.Runtime.Store.Write(SavedKeys.Ghost, l.Args[0] == "on" ? 1 : 0)));
        if (GameStartup.Start(runtime, Scene, Level) is { } problem) throw new InvalidOperationException($"{Name}: {problem}");
        if (session.Run(ScriptLine.Parse(Lines)) is { } failure) throw new InvalidOperationException($"{Name}: {failure}");
    }

    public static SteadyScene? Find(string name) => All.FirstOrDefault(s => s.Name == name);
}
