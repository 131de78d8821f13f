/*
 * Checks how routines and delayed calls follow the frame clock, and when they stop. Stepper runs a
 * list of waits as a routine and notes the frame at its start and after each wait, so a test
 * compares plain frame numbers. LaterCalls does the same for a call made by name. The order
 * matters: set the waits, call Begin, then run frames on the world. At 1/60 s per frame, a wait of
 * 0.5 s is 30 frames.
 */
using Stuntline.Engine;
using Stuntline.Engine.Core;
using Stuntline.Engine.Timing;

namespace Stuntline.Engine.Tests.Timing;

public class RoutineTests
{
    /// <summary>Runs one routine and writes the frame on which each of its stretches ran.</summary>
    private sealed class Stepper : Component
    {
        /// <summary>
        /// A function and not a list, so the waits are fetched when the routine runs.
        /// </summary>
        public Func<IEnumerable<Wait>> Waits = () => Array.Empty<Wait>();
        public List<long> ResumedAt = new();
        /// <summary>
        /// Null until Begin; kept so that a test can ask whether the routine has finished.
        /// </summary>
        public Routine? Running;

        public void Begin() => Running = StartRoutine(Run());

        private IEnumerator<Wait> Run()
        {
            // This first stretch runs inside Begin, before any further frame, so a routine with n
            // completed waits has n + 1 entries.
            ResumedAt.Add(Runtime.Clock.FrameCount);
            foreach (var w in Waits())
            {
                yield return w;
                ResumedAt.Add(Runtime.Clock.FrameCount);
            }
        }
    }

    private sealed class LaterCalls : Component
    {
        public int Calls;
        /// <summary>
        /// The value -1 means not called yet, since 0 is a real frame number.
        /// </summary>
        public long CalledOnFrame = -1;
        /// <summary>
        /// Reached through the string given to CallLater, so renaming it here alone would turn the
        /// call into a warning.
        /// </summary>
        private void showAdmob()
        {
            Calls++;
            CalledOnFrame = Runtime.Clock.FrameCount;
        }
    }

    private static Stepper NewStepper(TestWorld world, params Wait[] waits) =>
        world.Runtime.CreateObject("r").Add<Stepper>(s => s.Waits = () => waits);

    /// <summary>
    /// Begin runs in frame 1 and notes it; the three waits then end in frames 2, 3 and 4. Even 0 s
    /// does not resume in the same frame, so a loop of zero waits cannot stall a frame.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(0.001f)]
    public void EveryWaitLastsAtLeastOneFrame(float seconds)
    {
        var world = new TestWorld();
        var s = NewStepper(world, Wait.GameSeconds(seconds), Wait.RealSeconds(seconds), Wait.NextFrame);
        world.Frames(1);
        s.Begin();
        world.Frames(5);
        Assert.Equal(new long[] { 1, 2, 3, 4 }, s.ResumedAt);
    }

    [Fact]
    public void AtTimeScaleZeroGameTimeWaitsFreezeAndRealTimeWaitsRun()
    {
        var world = new TestWorld();
        var game = NewStepper(world, Wait.GameSeconds(0.5f));
        var real = NewStepper(world, Wait.RealSeconds(0.5f));
        world.Runtime.Clock.TimeScale = 0f;
        game.Begin();
        real.Begin();

        world.Frames(120);
        // The single entry is the start itself; none of the 120 frames counted towards the
        // game-time wait.
        Assert.Single(game.ResumedAt);
        Assert.Equal(new long[] { 0, 30 }, real.ResumedAt);

        world.Runtime.Clock.TimeScale = 1f;
        world.Frames(30);
        Assert.Equal(2, game.ResumedAt.Count);
        // The full 0.5 s was still to come when time started again: 120 + 30 = 150.
        Assert.Equal(150, game.ResumedAt[1]);
    }

    /// <summary>
    /// 0.025 s is 1.5 frames, which rounds up to 2. The excess is not carried over, or some gaps
    /// would be 1. Ten waits need 20 frames, so 25 are enough.
    /// </summary>
    [Fact]
    public void AQuarterStepOfAFortiethOfASecondTakesTwoFramesAtSixtyHertz()
    {
        var world = new TestWorld();
        var s = NewStepper(world, Enumerable.Repeat(Wait.GameSeconds(0.025f), 10).ToArray());
        s.Begin();
        world.Frames(25);
        var gaps = s.ResumedAt.Zip(s.ResumedAt.Skip(1), (a, b) => b - a).ToArray();
        Assert.All(gaps, g => Assert.Equal(2, g));
    }

    [Fact]
    public void ARoutineStopsWhenItsObjectIsDeactivatedOrDestroyed()
    {
        var world = new TestWorld();
        // Far more waits than the 9 frames run, so the routines cannot end on their own.
        var forever = Enumerable.Repeat(Wait.NextFrame, 1000).ToArray();
        var hidden = NewStepper(world, forever);
        var destroyed = NewStepper(world, forever);
        hidden.Begin();
        destroyed.Begin();
        world.Frames(3);

        hidden.Object.SetActive(false);
        destroyed.Object.Destroy();
        world.Frames(3);
        hidden.Object.SetActive(true);
        world.Frames(3);

        // One entry from Begin and three from the first frames. Making the object active again
        // does not revive the routine.
        Assert.Equal(4, hidden.ResumedAt.Count);
        Assert.Equal(4, destroyed.ResumedAt.Count);
        Assert.True(hidden.Running!.IsFinished);
        Assert.Equal(0, world.Runtime.Routines.ActiveCount);
    }

    [Fact]
    public void DisablingOnlyTheComponentKeepsItsRoutineRunning()
    {
        var world = new TestWorld();
        var s = NewStepper(world, Enumerable.Repeat(Wait.NextFrame, 10).ToArray());
        s.Begin();
        s.Enabled = false;
        world.Frames(3);
        Assert.Equal(4, s.ResumedAt.Count);
    }

    /// <summary>
    /// 3 s is 180 frames. The 300 frames run in total leave room for a wrong second call, and the
    /// other object is destroyed at frame 60, while its call is pending.
    /// </summary>
    [Fact]
    public void ADelayedCallByNameRunsOnceAfterGameTimeAndNotAfterDestruction()
    {
        var world = new TestWorld();
        var menu = world.Runtime.CreateObject("menu").Add<LaterCalls>();
        var doomed = world.Runtime.CreateObject("doomed").Add<LaterCalls>();
        menu.CallLater("showAdmob", 3f);
        doomed.CallLater("showAdmob", 3f);
        world.Frames(60);
        doomed.Object.Destroy();
        world.Frames(240);

        Assert.Equal(1, menu.Calls);
        Assert.Equal(180, menu.CalledOnFrame);
        Assert.Equal(0, doomed.Calls);
    }

    [Fact]
    public void ADelayedCallOfAMissingOperationIsAWarningNotACrash()
    {
        var world = new TestWorld();
        var c = world.Runtime.CreateObject("m").Add<LaterCalls>();
        c.CallLater("noSuchThing", 0.1f);
        // 0.1 s is 6 frames, so the call falls due within these 10. The world rethrows hook
        // failures, yet this must end as a log entry.
        world.Frames(10);
        Assert.Contains(world.Runtime.Log.Warnings, w => w.Contains("noSuchThing"));
    }

    [Fact]
    public void DestroyAfterRemovesTheObjectOnceTheGameTimeHasPassed()
    {
        var world = new TestWorld();
        var bomb = world.Runtime.CreateObject("bomb");
        bomb.DestroyAfter(0.2f);
        // 0.2 s is 12 frames, so the object must survive the 11th and be gone after the 12th.
        world.Frames(11);
        Assert.False(bomb.IsDestroyed);
        world.Frames(1);
        Assert.True(bomb.IsDestroyed);
    }
}
