using Stuntline.Engine.Scripting;

namespace Stuntline.Game.Tests.Support;

/// <summary>
/// The real game scenes in a fresh headless world, driven like a scripted run, with the class-level level state
/// as a fresh start of the application has it (<see cref="TestWorld.Create"/>). The stand-in
/// ad networks fill nothing unless a test's <c>before</c> (or an <c>ads</c> line) says so, so the level's own
/// flow runs without ads in the way.
/// </summary>
public sealed class GameSceneRun
{
    private GameSceneRun(TestWorld world)
    {
        World = world;
        Session = new ScriptSession(world.Host);
        GameScripting.Install(Session);
    }

    public TestWorld World { get; }
    public ScriptSession Session { get; }
    public Stuntline.Engine.Core.Runtime Runtime => World.Runtime;
    public GameManager Manager => GameManager.Instance!;

    /// <param name="scene">The scene to start in; null starts where the program does, at the boot scene.</param>
    /// <param name="level">The level the command line asks for; null asks for none, leaving the store as it is.</param>
    /// <param name="store">the saved settings; none keeps them in memory for this run</param>
    /// <param name="dataFolder">the data folder of the run's own files (the player's courses); none keeps nothing on disk</param>
    /// <param name="drawn">false for a world nothing draws, as a headless run of the program is</param>
    public static GameSceneRun Start(string? scene = GameScenes.Game, int? level = 1, Action<GameSceneRun>? before = null, Stuntline.Engine.Storage.IIntStore? store = null, string? dataFolder = null, bool drawn = true)
    {
        var run = new GameSceneRun(TestWorld.Create(store, dataFolder, drawn));
        foreach (var network in run.Runtime.Ads.Networks) network.SetFill(Stuntline.Engine.Ads.FillMode.NoFill);
        before?.Invoke(run);
        var problem = GameStartup.Start(run.Runtime, scene, level);
        Assert.Null(problem);
        return run;
    }

    /// <summary>Runs script lines; fails the test with the failing line's message.</summary>
    public void Do(params string[] lines)
    {
        var failure = Session.Run(ScriptLine.Parse(lines));
        Assert.True(failure is null, failure);
    }

    public bool Shown(string name) => Runtime.FindByName(name) is not null;

    /// <summary>Skips the intro and lets the autopilot ride to the win panel (two minutes at most); the bike's frame, frame by frame.</summary>
    public List<(System.Numerics.Vector3, System.Numerics.Quaternion)> AutopilotToTheFinish()
    {
        Do("press Skip", "autopilot on");
        var poses = new List<(System.Numerics.Vector3, System.Numerics.Quaternion)>();
        for (int i = 0; i < 60 * 120 && !Shown("WinPanel"); i++)
        {
            World.RunFrame();
            if (Runtime.FindFirst<Moto_Controller>()?.body is { } frame) poses.Add((frame.Position, frame.Rotation));
        }
        Assert.True(Shown("WinPanel"), "the autopilot did not reach the finish");
        return poses;
    }
}
