/*
 * Fixes when component hooks run: at creation, on enabling and disabling, at the first frame and
 * on destruction. Probe writes its label and the hook's name to a journal, and the tests compare
 * that journal after changing the component's Enabled flag, the object's active flag or its place
 * in the hierarchy. Outside a scene builder the created and enabled hooks run within Add itself,
 * while the started hook waits for a frame.
 */
using Stuntline.Engine.Core;

namespace Stuntline.Engine.Tests.Core;

public class LifecycleTests
{
    private sealed class ReadsFieldAtCreation : Component
    {
        public int Value;
        /// <summary>
        /// -1 means that the hook has not run. 0 would mean that it ran before the field was set.
        /// </summary>
        public int SeenAtCreation = -1;
        protected internal override void OnCreated() => SeenAtCreation = Value;
    }

    [Fact]
    public void StartComesBeforeTheFirstFrameAndOnlyOnce()
    {
        var world = new TestWorld();
        var probe = world.Runtime.CreateObject("p").Add<Probe>();
        Assert.Equal(new[] { "probe.created", "probe.enabled" }, probe.Journal);

        world.Frames(2);
        // Index 2 comes right after created and enabled, so no step or frame entry can have
        // slipped in before the start.
        Assert.Equal("probe.started", probe.Journal[2]);
        Assert.Single(probe.Journal, "probe.started");
        Assert.Equal(2, probe.Journal.Count(j => j == "probe.frame"));
    }

    [Fact]
    public void ADisabledComponentIsCreatedButStartsOnlyWhenFirstEnabled()
    {
        var world = new TestWorld();
        // Switched off inside the callback, before any hook runs. Doing so after Add would already
        // have left an enabled entry.
        var probe = world.Runtime.CreateObject("p").Add<Probe>(p => p.Enabled = false);
        world.Frames(3);
        Assert.Equal(new[] { "probe.created" }, probe.Journal);

        probe.Enabled = true;
        // This is the fourth frame, which takes the clock from 0.05 to 0.067 s. It passes the step
        // due at 0.06 s, hence exactly one step entry.
        world.Frames(1);
        Assert.Equal(new[] { "probe.created", "probe.enabled", "probe.started", "probe.step", "probe.frame", "probe.late" }, probe.Journal);

        probe.Enabled = false;
        probe.Enabled = true;
        world.Frames(1);
        Assert.Single(probe.Journal, "probe.started");
    }

    [Fact]
    public void AnInactiveObjectIsCreatedTheFirstTimeItBecomesActive()
    {
        var world = new TestWorld();
        var parent = world.Runtime.CreateObject("panel");
        parent.SetActive(false);
        // The child's own flag stays true while its parent hides it, so the two activity
        // properties differ. Its hooks wait for the state of the whole hierarchy, not for its own
        // flag.
        var probe = parent.CreateChild("button").Add<Probe>();
        world.Frames(2);
        Assert.Empty(probe.Journal);
        Assert.False(probe.Object.ActiveInHierarchy);
        Assert.True(probe.Object.SelfActive);

        parent.SetActive(true);
        Assert.Equal(new[] { "probe.created", "probe.enabled" }, probe.Journal);
        parent.SetActive(false);
        parent.SetActive(true);
        Assert.Single(probe.Journal, "probe.created");
        Assert.Equal(new[] { "probe.created", "probe.enabled", "probe.disabled", "probe.enabled" }, probe.Journal);
    }

    [Fact]
    public void InsideABatchCreationWaitsUntilContentHasWiredTheFields()
    {
        var world = new TestWorld();
        ReadsFieldAtCreation? late = null;
        // The builder runs as a batch that holds back the created hooks until it returns.
        world.AddScene("S", r =>
        {
            var obj = r.CreateObject("x");
            late = obj.Add<ReadsFieldAtCreation>();
            late.Value = 42; // set after Add, as builders wire references between objects
        });
        world.Runtime.Scenes.LoadNow("S");
        Assert.Equal(42, late!.SeenAtCreation);
    }

    [Fact]
    public void DestroyingAnObjectDisablesAndDestroysEveryComponentBelowItAtOnce()
    {
        var world = new TestWorld();
        var root = world.Runtime.CreateObject("root");
        var child = root.CreateChild("child");
        var top = root.Add<Probe>(p => p.Label = "top");
        // Both probes write to one list, since the order between parent and child is what matters:
        // the child is fully taken down before the parent's component is touched.
        var below = child.Add<Probe>(p => { p.Label = "below"; p.Journal = top.Journal; });
        world.Frames(1);
        top.Journal.Clear();

        root.Destroy();
        Assert.Equal(new[] { "below.disabled", "below.destroyed", "top.disabled", "top.destroyed" }, top.Journal);
        Assert.True(child.IsDestroyed);
        Assert.Null(world.Runtime.FindByName("child"));
        // Later frames must add nothing to the four entries, neither a frame hook nor a second
        // destroy.
        world.Frames(2);
        Assert.Equal(4, top.Journal.Count);
    }

    [Fact]
    public void DetachKeepsTheWorldPoseAndActivityFollowsTheNewParent()
    {
        var world = new TestWorld();
        var bike = world.Runtime.CreateObject("bike");
        bike.Transform.Position = new System.Numerics.Vector3(10, 2, 0);
        bike.Transform.EulerAngles = new System.Numerics.Vector3(0, 0, 30);
        var rider = bike.CreateChild("rider");
        rider.Transform.LocalPosition = new System.Numerics.Vector3(0, 1, 0);
        var before = rider.Transform.Position;
        bike.SetActive(false);
        Assert.False(rider.ActiveInHierarchy);

        // The local values have to be rewritten to keep the pose. Left as they were, the rider
        // would jump to (0, 1, 0) and lose the bike's 30 degree tilt.
        rider.Transform.Detach();
        Assert.Null(rider.Parent);
        // The rider's own flag was true throughout, so leaving the inactive parent is enough to
        // make it active.
        Assert.True(rider.ActiveInHierarchy);
        Assert.True(System.Numerics.Vector3.Distance(before, rider.Transform.Position) < 1e-4f);
        Assert.Equal(30f, rider.Transform.EulerAngles.Z, 3);
        Assert.Equal(0, bike.Transform.ChildCount);
    }
}
