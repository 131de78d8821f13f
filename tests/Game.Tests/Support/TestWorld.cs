using Stuntline.Engine.Core;
using Stuntline.Engine.Hosting;

namespace Stuntline.Game.Tests.Support;

/// <summary>A fresh headless world for one test, with hook failures thrown so they fail the test.</summary>
public sealed class TestWorld
{
    private TestWorld(Stuntline.Engine.Storage.IIntStore? store, string? dataFolder, bool drawn)
    {
        Runtime = new Runtime(new RuntimeOptions { RethrowHookFailures = true, Store = store, DataFolder = dataFolder, Drawn = drawn });
        Host = new HeadlessHost(Runtime);
    }

    public Runtime Runtime { get; }
    public HeadlessHost Host { get; }

    /// <summary>
    /// The main-thread task list is class-level and outlives worlds: whatever an earlier test left in it
    /// is run off in a throw-away world first, so this test starts with it empty. The class-level level state
    /// and AdMob's process-wide start are put back too, as if each test were a fresh run of the game.
    /// </summary>
    /// <param name="store">the saved settings (a real file store stands for a restart of the program); none keeps them in memory</param>
    /// <param name="drawn">false for a world nothing draws, as a headless run of the program is</param>
    public static TestWorld Create(Stuntline.Engine.Storage.IIntStore? store = null, string? dataFolder = null, bool drawn = true)
    {
        ClassLevelState.Reset();
        if (ThreadSaveExecutor.Tasks.Count > 0)
        {
            var leftovers = new Runtime();
            ThreadSaveExecutor.Execute(() => { });
            leftovers.RunFrame(HeadlessHost.FrameTime);
        }
        return new TestWorld(store, dataFolder, drawn);
    }

    public void RunFrame() => Host.RunFrame();
    public void RunFrames(int count) => Host.RunFrames(count);
}

/// <summary>Runs an action in its late frame hook, once: after every per-frame hook of that frame, before its scene load.</summary>
public sealed class LateFrameOnce : Component
{
    public Action? Action;

    protected override void OnLateFrame()
    {
        var action = Action;
        Action = null;
        action?.Invoke();
    }
}
