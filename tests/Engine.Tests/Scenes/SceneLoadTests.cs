/*
 * Checks when a scene change happens and what survives it. A normal load is only a request,
 * carried out once the frame is over; LoadNow switches at once, and a background load can be held
 * until it is allowed to activate. Most tests share a small world with a menu and a game scene,
 * advance it by whole frames and then look objects up by name. The last test compares physics
 * steps per frame between an early and a late load.
 */
using Stuntline.Engine.Core;

namespace Stuntline.Engine.Tests.Scenes;

public class SceneLoadTests
{
    private sealed class LoadsOnFrame : Component
    {
        public string Target = "";
        public bool SawOwnSceneAfterAsking;
        protected internal override void OnFrame()
        {
            if (Runtime.Scenes.ActiveSceneName == Target) return;
            Runtime.Scenes.Load(Target);
            // Looked up straight after the request: the menu object is still there only if Load
            // did not switch scenes on the spot.
            SawOwnSceneAfterAsking = Runtime.FindByName("menu-thing") is not null;
        }
    }

    private static TestWorld MenuAndGame()
    {
        var world = new TestWorld();
        // The order of these calls matters, because loading by index expects Menu at 0 and Game at
        // 1.
        world.AddScene("Menu", r => r.CreateObject("menu-thing").Add<LoadsOnFrame>(c => c.Target = "Game"));
        world.AddScene("Game", r => r.CreateObject("game-thing"));
        return world;
    }

    [Fact]
    public void ALoadTakesEffectAfterTheCurrentFrame()
    {
        var world = MenuAndGame();
        world.Runtime.Scenes.LoadNow("Menu");
        // The reference is taken before the frame, since a search afterwards would no longer find
        // the component in the new scene.
        var asker = world.Runtime.FindFirst<LoadsOnFrame>()!;
        world.Frames(1);

        Assert.True(asker.SawOwnSceneAfterAsking);
        Assert.Equal("Game", world.Runtime.Scenes.ActiveSceneName);
        Assert.Null(world.Runtime.FindByName("menu-thing"));
        Assert.NotNull(world.Runtime.FindByName("game-thing"));
    }

    [Fact]
    public void ObjectsKeptAcrossLoadsSurviveAndEverythingElseIsDestroyed()
    {
        var world = MenuAndGame();
        world.Runtime.Scenes.LoadNow("Game");
        var keeper = world.Runtime.CreateObject("ads");
        var keptChild = keeper.CreateChild("adapter").Add<Probe>();
        // The child is what gets passed, yet the root above it must survive as well.
        world.Runtime.Scenes.KeepAcrossLoads(keptChild.Object);
        var dropped = world.Runtime.CreateObject("panel").Add<Probe>();

        for (int i = 0; i < 3; i++)
        {
            world.Runtime.Scenes.Load("Game");
            world.Frames(1);
        }

        Assert.False(keeper.IsDestroyed);
        Assert.DoesNotContain("probe.destroyed", keptChild.Journal);
        Assert.Contains("probe.destroyed", dropped.Journal);
        Assert.Single(world.Runtime.Lifecycle.Objects, o => o.Name == "game-thing");
        // One LoadNow and three requested loads. The single game-thing shows that each load also
        // cleared away the one before.
        Assert.Equal(4, world.Runtime.Scenes.LoadCount);
    }

    [Fact]
    public void ABackgroundLoadWaitsWithActivationHeldAndSwitchesOnceAllowed()
    {
        var world = MenuAndGame();
        world.AddScene("Quiet", r => r.CreateObject("quiet-thing"));
        world.Runtime.Scenes.LoadNow("Quiet");

        var op = world.Runtime.Scenes.LoadInBackground("Game", allowActivation: false)!;
        Assert.Equal(0f, op.Progress);
        world.Frames(30);
        // Progress stops at 0.9 however many frames pass while activation is held, and reaches 1
        // only with the switch itself.
        Assert.Equal(0.9f, op.Progress);
        Assert.False(op.IsDone);
        Assert.Equal("Quiet", world.Runtime.Scenes.ActiveSceneName);

        op.AllowActivation = true;
        world.Frames(1);
        Assert.True(op.IsDone);
        Assert.Equal(1f, op.Progress);
        Assert.Equal("Game", world.Runtime.Scenes.ActiveSceneName);
        Assert.Null(world.Runtime.FindByName("quiet-thing"));
    }

    [Fact]
    public void AnUnknownSceneIsAWarningAndNothingChanges()
    {
        var world = MenuAndGame();
        world.Runtime.Scenes.LoadNow("Game");
        Assert.False(world.Runtime.Scenes.Load("Nowhere"));
        // Only indices 0 and 1 exist. Each of the three refused calls leaves its own warning, and
        // the first one names the scene.
        Assert.False(world.Runtime.Scenes.Load(7));
        Assert.Null(world.Runtime.Scenes.LoadInBackground("Nowhere"));
        world.Frames(2);
        Assert.Equal("Game", world.Runtime.Scenes.ActiveSceneName);
        Assert.Equal(3, world.Runtime.Log.Warnings.Count);
        Assert.Contains("Nowhere", world.Runtime.Log.Warnings[0]);
    }

    [Fact]
    public void LoadingByIndexUsesTheBuildList()
    {
        var world = MenuAndGame();
        world.Runtime.Scenes.LoadNow(1);
        Assert.Equal("Game", world.Runtime.Scenes.ActiveSceneName);
        Assert.Equal(1, world.Runtime.Scenes.ActiveSceneIndex);
    }

    /// <summary>Writes down how many physics steps each frame ran, from its scene's start.</summary>
    private sealed class StepsPerFrame : Component
    {
        public readonly List<int> Counts = new();
        private int _steps;
        protected internal override void OnPhysicsStep() => _steps++;
        protected internal override void OnFrame()
        {
            // Holds the steps run since the previous frame; clearing the counter keeps each entry
            // separate.
            Counts.Add(_steps);
            _steps = 0;
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    [InlineData(7)]
    public void ASceneLoadedLateInASessionStepsOnTheSameFramesAsAtTheStart(int framesBefore)
    {
        static TestWorld World()
        {
            var world = new TestWorld();
            world.AddScene("Menu", r => r.CreateObject("menu-thing"));
            world.AddScene("Game", r => r.CreateObject("game-thing").Add<StepsPerFrame>());
            return world;
        }
        var fresh = World();
        fresh.Runtime.Scenes.LoadNow("Game");
        fresh.Frames(12);

        // 60 frames a second against 50 steps: the frames before the load leave part of a step owing.
        var late = World();
        late.Runtime.Scenes.LoadNow("Menu");
        // With 4 frames here and the one in which the load happens, 83.3 ms have passed: four
        // steps of 20 ms and 3.3 ms left over. If that remainder reached the new scene, its steps
        // would fall on other frames than in the fresh world.
        late.Frames(framesBefore);
        late.Runtime.Scenes.Load("Game");
        // The load takes effect at the end of the next frame.
        late.Frames(1 + 12);

        Assert.Equal(fresh.Runtime.FindFirst<StepsPerFrame>()!.Counts, late.Runtime.FindFirst<StepsPerFrame>()!.Counts);
    }
}
