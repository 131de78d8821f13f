using System.Numerics;
using Stuntline.Engine.Ads;
using Stuntline.Engine.Core;
using Stuntline.Engine.Hosting;
using Stuntline.Engine.Scripting;

/// <summary>A level's game scene, headless, as a fresh start of the program would have it, with every ad network filling nothing.</summary>
internal sealed record BenchGame(Runtime Runtime, HeadlessHost Host, ScriptSession Session)
{
    /// <summary>
    /// Starts level <paramref name="level"/> (1 = the first); with <paramref name="checkpoint"/> (from 0) as a continue
    /// there would: that many checkpoints counted and the respawn at <paramref name="respawnX"/>. Null and why when it cannot start.
    /// </summary>
    public static (BenchGame? Game, string? Problem) Start(int level, int checkpoint = -1, float respawnX = 0, bool rethrow = false)
    {
        ClassLevelState.Reset();
        if (checkpoint >= 0)
        {
            CheckPoint.checkpointcount = checkpoint + 1;
            CheckPoint.lastPointpos = new Vector3(respawnX, 0, 0);
            GameManager.Restartcount = 1;
        }
        var runtime = new Runtime(new RuntimeOptions { RethrowHookFailures = rethrow });
        var host = new HeadlessHost(runtime);
        foreach (var network in runtime.Ads.Networks) network.SetFill(FillMode.NoFill);
        var session = new ScriptSession(host);
        GameScripting.Install(session);
        return GameStartup.Start(runtime, GameScenes.Game, level) is { } problem ? (null, problem) : (new BenchGame(runtime, host, session), null);
    }
}
