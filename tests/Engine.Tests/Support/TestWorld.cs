using Stuntline.Engine.Core;
using Stuntline.Engine.Hosting;

namespace Stuntline.Engine.Tests.Support;

/// <summary>A fresh headless world for one test; hook failures fail the test.</summary>
public sealed class TestWorld
{
    /// <param name="dataFolder">Where the stand-in services keep their files; none keeps them in memory.</param>
    public TestWorld(int seed = 1, string? dataFolder = null)
    {
        Runtime = new Runtime(new RuntimeOptions { Seed = seed, RethrowHookFailures = true, DataFolder = dataFolder });
        Host = new HeadlessHost(Runtime);
    }

    public Runtime Runtime { get; }
    public HeadlessHost Host { get; }

    public void Frames(int n) => Host.RunFrames(n);

    /// <summary>Registers a scene named <paramref name="name"/> at the next free build index.</summary>
    public void AddScene(string name, Action<Runtime> build) => Runtime.Scenes.Register(Runtime.Scenes.Entries.Count, name, build);
}

/// <summary>Writes every hook it receives into a shared journal, tagged with its own label.</summary>
public class Probe : Stuntline.Engine.Core.Component
{
    public string Label = "probe";
    public List<string> Journal = new();

    private void Note(string hook) => Journal.Add($"{Label}.{hook}");

    protected internal override void OnCreated() => Note("created");
    protected internal override void OnStarted() => Note("started");
    protected internal override void OnEnabled() => Note("enabled");
    protected internal override void OnDisabled() => Note("disabled");
    protected internal override void OnPhysicsStep() => Note("step");
    protected internal override void OnFrame() => Note("frame");
    protected internal override void OnLateFrame() => Note("late");
    protected internal override void OnDestroyed() => Note("destroyed");
}
