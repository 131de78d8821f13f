/*
 * Builds one world and measures it in two passes over the same bike. Top-level code lays the
 * course, the bike and the ragdoll, then warms up by calling Drive, which pushes the rear wheel,
 * steps the physics directly and lets Lap wrap the bike round. The first timed pass repeats Drive
 * and records time and allocated bytes per step; the second enables the Throttle component and
 * times whole frames instead. Both passes continue from the state the one before left, so their
 * order affects the figures. Report then turns each array of times into percentiles.
 */
using System.Diagnostics;
using System.Numerics;
using Stuntline.Engine;
using Stuntline.Engine.Core;
using Stuntline.Engine.Physics;
using Stuntline.Engine.Timing;

// Times the physics step of a game-sized world: a five-body bike with its joints, a ten-part ragdoll and
// 300 fixed course pieces. Run by hand: dotnet run -c Release --project bench/Physics.Bench [steps [collision passes]]
int steps = args.Length > 0 && int.TryParse(args[0], out int n) && n > 0 ? n : 5000;
// Text that isn't a number, zero and negative values fall back to the engine's default without a
// message.
int passes = args.Length > 1 && int.TryParse(args[1], out int p) && p > 0 ? p : PhysicsWorld.DefaultCollisionPasses;
const int warmup = 5000;

var runtime = new Runtime();
var world = runtime.Physics;
world.CollisionPasses = passes;
// For a count other than the default, integer division shares about four substeps among the
// passes: 1 pass gets 4, 2 get 2, 3 get 1. From 5 passes up the division gives 0, so Max keeps one
// substep each.
world.SubstepsPerPass = passes == PhysicsWorld.DefaultCollisionPasses ? PhysicsWorld.DefaultSubstepsPerPass : Math.Max(1, 4 / passes);
int bikeLayer = world.Layers.Define("Motorcycle");
int ragdollLayer = world.Layers.Define("Ragdoll");
// The bike's own shapes overlap, the wheels reaching into the frame's box, so contacts within its
// layer are turned off.
world.Layers.SetIgnored(bikeLayer, bikeLayer);
world.Layers.SetIgnored(bikeLayer, ragdollLayer);

Course.Build(runtime, pieces: 300);
var rearWheel = Rig.Bike(runtime, new Vector3(3, 0, 0), bikeLayer);
Rig.Ragdoll(runtime, new Vector3(6, 1.2f, 2.2f), ragdollLayer);

var physics = (IStepSystem)world;
var stepTimes = new double[steps];
var frameTimes = new double[steps];
long allocatedInSteps = 0;
int stepsThatAllocated = 0;

// Untimed steps let the code get compiled and buffers reach their working size, so that start-up
// cost stays out of the figures.
for (int i = 0; i < warmup; i++) Drive(rearWheel, physics);
Console.WriteLine($"bodies {world.BodyCount} (moving and fixed), joints {world.JointCount}, {passes} collision passes × {world.SubstepsPerPass} substeps, {warmup} warm-up steps");
var allocatingSteps = new List<string>();
// Garbage from building and warming up is cleared here, otherwise its collection could land inside
// a timed step.
GC.Collect();
GC.WaitForPendingFinalizers();

for (int i = 0; i < steps; i++)
{
    // The counter covers this thread alone. It is read before the clock starts and after it stops,
    // so reading it adds nothing to the step's time.
    long before = GC.GetAllocatedBytesForCurrentThread();
    long t0 = Stopwatch.GetTimestamp();
    Drive(rearWheel, physics);
    long t1 = Stopwatch.GetTimestamp();
    long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
    allocatedInSteps += allocated;
    if (allocated > 0)
    {
        stepsThatAllocated++;
        // This string is made after both counter reads, so its own bytes are not charged to any
        // step. Ten entries are enough for the closing line.
        if (allocatingSteps.Count < 10) allocatingSteps.Add($"step {i}: {allocated} B");
    }
    stepTimes[i] = (t1 - t0) * 1000.0 / Stopwatch.Frequency;
}

// The same world through the whole frame loop (hooks, routines, events), one physics step per frame.
runtime.FindFirst<Rig.Throttle>()!.Enabled = true;
// Drive is not called here, since Throttle now gives the wheel the same impulse from its hook;
// calling both would push twice a step.
for (int i = 0; i < steps; i++)
{
    long t0 = Stopwatch.GetTimestamp();
    runtime.RunFrame(Clock.PhysicsStep);
    Lap(rearWheel);
    frameTimes[i] = (Stopwatch.GetTimestamp() - t0) * 1000.0 / Stopwatch.Frequency;
}

Report("physics step", stepTimes);
Report("frame with one step", frameTimes);
Console.WriteLine($"allocated per step: {(double)allocatedInSteps / steps:F1} bytes on average; {stepsThatAllocated} of {steps} steps allocated" +
    (allocatingSteps.Count > 0 ? $" ({string.Join(", ", allocatingSteps)})" : ""));
var frame = rearWheel.Object.Parent!.FindChild("Frame")!;
Console.WriteLine($"bike after the run: x {frame.Transform.Position.X:F1} m, speed {frame.Get<PhysicsBody>()!.Velocity.X:F1} m/s");

static void Drive(PhysicsBody rearWheel, IStepSystem physics)
{
    // A negative turn about Z rolls the wheel towards +X, along the course.
    rearWheel.ApplyAngularImpulse(new Vector3(0, 0, -1f));
    physics.Step(Clock.PhysicsStep);
    Lap(rearWheel);
}

// Near the end of the course the bike is put back at the start, still riding.
static void Lap(PhysicsBody rearWheel)
{
    var bike = rearWheel.Object.Parent!;
    // With a Length of 1200, passing x 1160 moves the bike back by 1120, to about x 40. Moving the
    // root carries the parts along, and the slabs end at 1194, so the wheel is still on the track
    // when this triggers.
    if (rearWheel.Transform.Position.X > Course.Length - 40f) bike.Transform.Position -= new Vector3(Course.Length - 80f, 0, 0);
}

static void Report(string what, double[] times)
{
    // Sorting a copy leaves the caller's times in step order.
    var sorted = (double[])times.Clone();
    Array.Sort(sorted);
    // Takes the sample at rank q without interpolating: of 5000 times, p95 is index 4750 of the
    // sorted array. It needs at least one sample, which the positive step count ensures.
    double Pick(double q) => sorted[Math.Min(sorted.Length - 1, (int)(q * sorted.Length))];
    Console.WriteLine($"{what}: median {Pick(0.5):F3} ms, p95 {Pick(0.95):F3} ms, p99 {Pick(0.99):F3} ms, max {sorted[^1]:F3} ms over {times.Length}");
}

/// <summary>Fixed course pieces: a long track of slabs, with blocks and posts beside it.</summary>
internal static class Course
{
    private const int Slabs = 100;
    /// <summary>
    /// Must match the 12 m slab size and spacing in Build, as Lap relies on it to turn back before
    /// the track ends.
    /// </summary>
    public const float Length = Slabs * 12f;

    public static void Build(Runtime runtime, int pieces)
    {
        int slabs = Slabs;
        for (int i = 0; i < pieces; i++)
        {
            var piece = runtime.CreateObject($"Piece{i}");
            Vector3 size, at;
            if (i < slabs)
            {
                size = new Vector3(12f, 1f, 4f);
                // Centred half a metre down, a slab 1 m thick has its top at y 0, the height the
                // bike's parts are placed from.
                at = new Vector3(i * 12f, -0.5f, 0);
            }
            else
            {
                // Scenery on both sides of the track, out of the bike's way.
                float x = (i - slabs) * 6f;
                // Heights cycle through 1, 1.5, 2 and 2.5 m, as i % 4 is taken before the
                // multiplication.
                size = new Vector3(1.5f, 1f + i % 4 * 0.5f, 1f);
                at = new Vector3(x, size.Y / 2f - 0.2f, i % 2 == 0 ? 3.5f : -3.5f);
            }
            piece.Transform.Position = at;
            // A collider with no PhysicsBody makes the piece fixed.
            piece.Add<Collider>(c => c.Shape = CollisionShape.Box(size));
        }
    }
}

/// <summary>The bike and the ragdoll, with the numbers the riding constants were tuned on.</summary>
internal static class Rig
{
    private const float Radius = 0.35f;

    public sealed class Throttle : Component
    {
        public PhysicsBody? Wheel;
        protected override void OnPhysicsStep() => Wheel?.ApplyAngularImpulse(new Vector3(0, 0, -1f));
    }

    /// <summary>Returns the rear wheel.</summary>
    public static PhysicsBody Bike(Runtime runtime, Vector3 at, int layer)
    {
        var root = runtime.CreateObject("Bike");
        root.Transform.Position = at;
        var frame = Part(root, "Frame", new Vector3(0, 0.6f, 0), layer, 8f, 0.4f);
        frame.MassCentre = new Vector3(0.35f, -0.35f, 0);
        frame.InertiaOverride = new Vector3(0, 0, 3f);
        Box(frame.Object, new Vector3(1.1f, 0.28f, 0.25f), new Vector3(0, 0.11f, 0));
        Box(frame.Object, new Vector3(0.35f, 0.75f, 0.3f), new Vector3(0, 0.63f, 0));

        PhysicsBody? rear = null;
        foreach (var (side, x, mass, friction, k, c) in new[] { ("Rear", -0.7f, 2f, 0.7f, 1500f, 75f), ("Front", 0.7f, 3f, 1f, 4500f, 225f) })
        {
            // Fork and wheel centres sit a radius plus 1 cm up, so the bike starts just clear of
            // the slab.
            var fork = Part(root, side + "Fork", new Vector3(x, Radius + 0.01f, 0), layer, 0.5f, 0.2f);
            frame.Object.Add<SliderJoint>(j =>
            {
                j.ConnectedBody = fork;
                // The anchor is in the frame's own space, hence the 0.6 taken off: it is the
                // frame's height in the root, and the two must change together.
                j.Anchor = new Vector3(x, Radius + 0.01f - 0.6f, 0);
                j.Axis = Vector3.UnitY;
                j.MinTravel = -0.15f;
                j.MaxTravel = 0.15f;
                j.Spring = k;
                j.Damper = c;
                // Dividing by k gives both springs the same product of stiffness and offset: about
                // -0.026 m at the rear (k 1500) and -0.0087 m at the front (k 4500).
                j.SpringRest = -4f * 9.81f / k;
                j.PushOnly = true;
            });
            var wheel = Part(root, side + "Wheel", new Vector3(x, Radius + 0.01f, 0), layer, mass, friction);
            // Drive adds an impulse every step with no check on speed, so this limit keeps the
            // spin bounded.
            wheel.AngularSpeedLimit = 50f;
            wheel.Object.Add<Collider>(col => col.Shape = CollisionShape.Cylinder(Radius, 0.16f, ShapeAxis.Z));
            fork.Object.Add<AxleJoint>(j => j.ConnectedBody = wheel);
            if (side == "Rear") rear = wheel;
        }
        root.Add<Throttle>(t =>
        {
            t.Wheel = rear;
            // Stays off while Drive pushes the wheel itself; the frame pass switches it on.
            t.Enabled = false;
        });
        return rear!;
    }

    public static void Ragdoll(Runtime runtime, Vector3 at, int layer)
    {
        var root = runtime.CreateObject("Ragdoll");
        root.Transform.Position = at;
        var pelvis = Limb(root, "Pelvis", new Vector3(0, 0, 0), new Vector3(0.3f, 0.2f, 0.2f), 4f, layer);
        var chest = Limb(root, "Chest", new Vector3(0, 0.35f, 0), new Vector3(0.35f, 0.4f, 0.2f), 5f, layer);
        var head = Limb(root, "Head", new Vector3(0, 0.75f, 0), new Vector3(0.2f, 0.22f, 0.2f), 2f, layer);
        Socket(pelvis, chest, new Vector3(0, 0.13f, 0), 30f);
        Socket(chest, head, new Vector3(0, 0.6f, 0), 40f);
        foreach (float side in new[] { -1f, 1f })
        {
            var upperArm = Limb(root, "UpperArm", new Vector3(side * 0.3f, 0.45f, 0), new Vector3(0.25f, 0.1f, 0.1f), 1f, layer);
            var forearm = Limb(root, "Forearm", new Vector3(side * 0.55f, 0.45f, 0), new Vector3(0.25f, 0.09f, 0.09f), 0.8f, layer);
            var thigh = Limb(root, "Thigh", new Vector3(side * 0.1f, -0.3f, 0), new Vector3(0.12f, 0.4f, 0.12f), 3f, layer);
            Socket(chest, upperArm, new Vector3(side * 0.18f, 0.45f, 0), 80f);
            Socket(upperArm, forearm, new Vector3(side * 0.43f, 0.45f, 0), 70f);
            Socket(pelvis, thigh, new Vector3(side * 0.1f, -0.1f, 0), 60f);
        }
        var shinLeft = Limb(root, "Shin", new Vector3(-0.1f, -0.75f, 0), new Vector3(0.1f, 0.4f, 0.1f), 2f, layer);
        Socket(pelvis, shinLeft, new Vector3(-0.1f, -0.55f, 0), 20f);
    }

    private static PhysicsBody Limb(SceneObject root, string name, Vector3 local, Vector3 size, float mass, int layer)
    {
        var body = Part(root, name, local, layer, mass, 0.5f);
        Box(body.Object, size, Vector3.Zero);
        return body;
    }

    private static void Socket(PhysicsBody parent, PhysicsBody child, Vector3 anchorInRoot, float swing)
    {
        // Anchors are written in the ragdoll root's space and converted through world space to the
        // parent limb's. The neck at y 0.6 becomes y 0.25 on a chest placed at 0.35. The limb must
        // already be in place under its root.
        var anchor = parent.Transform.InverseTransformPoint(parent.Transform.Parent!.TransformPoint(anchorInRoot));
        parent.Object.Add<SocketJoint>(j =>
        {
            j.ConnectedBody = child;
            j.Anchor = anchor;
            j.Axis = Vector3.UnitY;
            j.SwingLimit = swing;
        });
    }

    private static PhysicsBody Part(SceneObject root, string name, Vector3 local, int layer, float mass, float friction)
    {
        var obj = root.CreateChild(name);
        obj.Layer = layer;
        obj.Transform.LocalPosition = local;
        return obj.Add<PhysicsBody>(b =>
        {
            b.Mass = mass;
            b.Friction = friction;
            // The test is on the layer's number, so which parts are held to the riding plane
            // depends on the numbers Layers.Define handed out.
            if (layer == 1) b.Locks = AxisLocks.KeepInPlaneXY;
        });
    }

    private static void Box(SceneObject obj, Vector3 size, Vector3 centre) =>
        obj.Add<Collider>(c =>
        {
            c.Shape = CollisionShape.Box(size);
            c.Centre = centre;
        });
}
