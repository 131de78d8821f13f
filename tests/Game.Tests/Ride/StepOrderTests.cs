using Stuntline.Engine.Core;

namespace Stuntline.Game.Tests.Ride;

/// <summary>What an input producer holds in a step reaches the bike in that step, wherever the scene made it.</summary>
public class StepOrderTests
{
    /// <summary>Holds accelerate from the given physics step on, as the autopilot holds its controls.</summary>
    private sealed class LateProducer : Component
    {
        public long FromStep;
        public override StepPhase Phase => StepPhase.Input;

        protected override void OnPhysicsStep()
        {
            if (Runtime.Clock.PhysicsStepCount == FromStep) Runtime.Input.Hold(RidingActions.Accelerate, this, true);
        }
    }

    /// <summary>Notes, each step, whether the bike's controller had been told to accelerate by then.</summary>
    private sealed class BikeWatch : Component
    {
        public readonly List<(long Step, bool Accelerating)> Seen = new();

        protected override void OnPhysicsStep() =>
            Seen.Add((Runtime.Clock.PhysicsStepCount, Runtime.FindFirst<Moto_Controller>()!.Accelerating));
    }

    [Fact]
    public void AProducerMadeAfterTheBikeAndItsControlsStillReachesTheBikeInTheSameStep()
    {
        var world = TestWorld.Create();
        GameScenes.Register(world.Runtime);
        world.Runtime.Scenes.LoadNow(RideTestScene.Name);
        world.RunFrames(3);
        var runtime = world.Runtime;
        var bike = runtime.FindFirst<Moto_Controller>()!;

        // Both made after the bike and its riding controls: by creation order they would come last.
        long from = runtime.Clock.PhysicsStepCount + 4;
        var watch = runtime.CreateObject("Watch").Add<BikeWatch>();
        var producer = runtime.CreateObject("Producer").Add<LateProducer>(p => p.FromStep = from);
        Assert.True(producer.Sequence > bike.Sequence && producer.Sequence > runtime.FindFirst<RidingControls>()!.Sequence);
        world.RunFrames(10);

        Assert.Contains((from, true), watch.Seen);
        Assert.All(watch.Seen.Where(s => s.Step < from), s => Assert.False(s.Accelerating));
        Assert.True(bike.Accelerating);
    }
}
