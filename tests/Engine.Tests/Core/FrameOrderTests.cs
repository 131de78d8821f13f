/*
 * Pins down the order in which the runtime runs its passes within a frame, and how frame time
 * turns into physics steps. Components, routines and a step system write to one shared journal
 * list, and a test compares that list with the expected sequence. Most journal tests run a frame
 * or more first and then clear the list, so that creation and start entries do not mix with the
 * frame under test. The clock tests read the step count and the two time totals instead.
 */
using Stuntline.Engine;
using Stuntline.Engine.Core;
using Stuntline.Engine.Timing;

namespace Stuntline.Engine.Tests.Core;

public class FrameOrderTests
{
    private sealed class JournalSystem(List<string> journal) : IStepSystem
    {
        public void Step(float dt) => journal.Add("world.step");
    }

    private sealed class Sequencer : Probe
    {
        /// <summary>
        /// The base call keeps Probe's own handling of the start. The routines begin here, and as
        /// each waits before it writes, none leaves an entry until the pass it waits for comes
        /// round.
        /// </summary>
        protected internal override void OnStarted()
        {
            base.OnStarted();
            StartRoutine(EveryFrame());
            StartRoutine(EveryStep());
            StartRoutine(AtFrameEnd());
        }

        private IEnumerator<Wait> EveryFrame()
        {
            // Endless on purpose: the loop gives one entry per resume and ends when the runtime
            // drops the routine with its component.
            while (true) { yield return Wait.NextFrame; Journal.Add("routine.frame"); }
        }

        private IEnumerator<Wait> EveryStep()
        {
            while (true) { yield return Wait.NextPhysicsStep; Journal.Add("routine.step"); }
        }

        private IEnumerator<Wait> AtFrameEnd()
        {
            while (true) { yield return Wait.EndOfFrame; Journal.Add("routine.end"); }
        }
    }

    [Fact]
    public void OneFrameRunsItsPassesInTheDocumentedOrder()
    {
        var world = new TestWorld();
        var journal = new List<string>();
        world.Runtime.AddStepSystem(new JournalSystem(journal));
        world.AddScene("A", r => r.CreateObject("a").Add<Sequencer>(p => { p.Label = "a"; p.Journal = journal; }));
        world.AddScene("B", r => r.CreateObject("b").Add<Probe>(p => { p.Label = "b"; p.Journal = journal; }));
        world.Runtime.Scenes.LoadNow("A");
        // Gets the start hook and the first wait of each routine out of the way. It also leaves
        // 1/60 s unspent, but 0.0167 + 0.04 = 0.0567 s still owes two steps of 0.02 s, not three.
        world.Frames(1);
        journal.Clear();

        // A 0.04 s frame owes two physics steps.
        world.Runtime.MainThread.Post(() => journal.Add("posted"));
        // Unlike LoadNow, this waits for the end of the frame: scene A runs all its passes and the
        // posted work before it is torn down. B is then created and enabled, but has no start or
        // frame entry yet.
        world.Runtime.Scenes.Load("B");
        world.Runtime.RunFrame(0.04f);

        Assert.Equal(new[]
        {
            "a.step", "world.step", "routine.step",
            "a.step", "world.step", "routine.step",
            "a.frame", "routine.frame",
            "a.late",
            "routine.end",
            "posted",
            "a.disabled", "a.destroyed",
            "b.created", "b.enabled",
        }, journal);
    }

    [Fact]
    public void PhysicsStepsFollowScaledTimeAndStopAtTimeScaleZero()
    {
        var world = new TestWorld();
        world.Frames(60);
        // 60 frames of 1/60 s make one second, which at 0.02 s a step gives 50 steps. At half
        // speed the next second adds 25, and at zero it adds none. Scaled time is then 1 + 0.5 + 0
        // = 1.5 s against 3 s of real time.
        Assert.Equal(50, world.Runtime.Clock.PhysicsStepCount);

        world.Runtime.Clock.TimeScale = 0.5f;
        world.Frames(60);
        Assert.Equal(75, world.Runtime.Clock.PhysicsStepCount);

        world.Runtime.Clock.TimeScale = 0f;
        world.Frames(60);
        Assert.Equal(75, world.Runtime.Clock.PhysicsStepCount);
        Assert.Equal(1.5, world.Runtime.Clock.Time, 4);
        Assert.Equal(3.0, world.Runtime.Clock.RealTime, 4);
    }

    [Fact]
    public void ASlowFrameIsCappedSoItCannotSnowball()
    {
        var world = new TestWorld();
        // Two seconds would owe 100 steps.
        world.Runtime.RunFrame(2f);
        Assert.Equal(Clock.MaxStepsPerFrame, world.Runtime.Clock.PhysicsStepCount);
        // Shorter than one step, so it adds none by itself. A higher count here would mean that
        // the time cut off by the cap had been kept and was being caught up.
        world.Runtime.RunFrame(1f / 60f);
        Assert.Equal(Clock.MaxStepsPerFrame, world.Runtime.Clock.PhysicsStepCount);
    }

    private sealed class PhasedProbe : Probe
    {
        /// <summary>
        /// Set in the callback given to Add, so the phase is known before the component takes part
        /// in a pass.
        /// </summary>
        public StepPhase In = StepPhase.Simulation;
        public override StepPhase Phase => In;
    }

    [Fact]
    public void HooksRunByDeclaredPhaseAndWithinAPhaseByCreationWhateverOrderTheyWereMadeIn()
    {
        var world = new TestWorld();
        var journal = new List<string>();
        world.AddScene("A", r =>
        {
            // Made in the worst order: the simulation first, the input producers last.
            foreach (var (label, phase) in new[] { ("sim1", StepPhase.Simulation), ("control", StepPhase.Control), ("sim2", StepPhase.Simulation), ("input1", StepPhase.Input), ("input2", StepPhase.Input) })
                r.CreateObject(label).Add<PhasedProbe>(p => { p.Label = label; p.Journal = journal; p.In = phase; });
        });
        world.Runtime.Scenes.LoadNow("A");
        world.Frames(1);
        // One made mid-run joins its phase in the next pass, not the end of the list.
        world.Runtime.CreateObject("late").Add<PhasedProbe>(p => { p.Label = "input3"; p.Journal = journal; p.In = StepPhase.Input; });
        world.Frames(1);
        journal.Clear();

        // The two earlier frames left about 0.0133 s over after one step. Adding 0.02 s gives
        // 0.0333 s, so one step runs and each step entry appears once.
        world.Runtime.RunFrame(0.02f);

        var order = new[] { "input1", "input2", "input3", "control", "sim1", "sim2" };
        Assert.Equal(order.Select(l => l + ".step").Concat(order.Select(l => l + ".frame")).Concat(order.Select(l => l + ".late")), journal);
    }

    private class FrameOnly : Component
    {
        public string Label = "";
        public List<string> Journal = new();
        protected internal override void OnFrame() => Journal.Add($"{Label}.frame");
    }

    /// <summary>
    /// Has the frame hook from its base and the late hook of its own, which checks that inherited
    /// overrides are found as well.
    /// </summary>
    private sealed class InheritsFrame : FrameOnly
    {
        protected internal override void OnLateFrame() => Journal.Add($"{Label}.late");
    }

    private sealed class Silent : Component { }

    [Fact]
    public void EachHookRunsOnEveryComponentWhoseTypeHasItInheritedOnesIncludedAndNewOnesFromTheNextFrame()
    {
        var world = new TestWorld();
        var r = world.Runtime;
        var journal = new List<string>();
        r.CreateObject("a").Add<FrameOnly>(c => { c.Label = "a"; c.Journal = journal; });
        r.CreateObject("quiet").Add<Silent>();
        r.CreateObject("b").Add<InheritsFrame>(c => { c.Label = "b"; c.Journal = journal; });
        world.Frames(1);
        journal.Clear();

        world.Frames(1);
        Assert.Equal(new[] { "a.frame", "b.frame", "b.late" }, journal);

        r.CreateObject("c").Add<FrameOnly>(c => { c.Label = "c"; c.Journal = journal; });
        journal.Clear();
        world.Frames(1);
        // The frame pass finishes for all components before the late pass begins, so c.frame comes
        // ahead of b.late although c was made last.
        Assert.Equal(new[] { "a.frame", "b.frame", "c.frame", "b.late" }, journal);
    }
}
