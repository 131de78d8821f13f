using System.Numerics;
using Stuntline.Engine.Core;
using Stuntline.Engine.Effects;
using Stuntline.Engine.Physics;
using Stuntline.Engine.Rendering;
using Stuntline.Engine.Ui;

/// <summary>
/// The player's motorbike as a template: the physics rig the bike controller drives, the wheel models, the
/// frame's look, the rider and the ragdoll, the crash volume, the flip and tyre-smoke effects.
/// <para>Its root (tagged "Motorcycle") stands at the wheels' ground contact: a bike placed at height y has its
/// tyres at y. Child 0 holds the wheel models, child 1 the rig, whose child 0 is the frame ("Body").</para>
/// </summary>
public static class BikeTemplate
{
    public const string RootTag = "Motorcycle";
    public const string ModelsName = "WheelModels";
    public const string RigName = "Rig";

    /// <summary>Where the bike stands on a course: 1 cm above the ground at the course start, so it is made touching nothing.</summary>
    public static readonly Vector3 CourseStart = new(CourseRules.StartX, CourseRules.GroundY + 0.01f, 0f);

    // ---- the rig, tuned for the controller's fixed constants at a 0.02 s step ----

    public const float WheelRadius = 0.35f;
    public const float WheelWidth = 0.16f;
    /// <summary>Half the 1.4 m wheelbase: long enough for stable landings, short enough to loop in about a second.</summary>
    public const float HalfWheelbase = 0.7f;
    /// <summary>The frame's origin above the ground; its parts are placed from here.</summary>
    public const float FrameHeight = 0.6f;

    /// <summary>The physics layers: the bike's parts ignore each other, and the ragdoll's parts ignore each other and the bike.</summary>
    public static (int Bike, int Ragdoll) DefineLayers(Runtime runtime)
    {
        var layers = runtime.Physics.Layers;
        int bike = layers.Define(Moto_Controller.BikeLayer);
        int ragdoll = layers.Define(Moto_Controller.RagdollLayer);
        layers.SetIgnored(bike, bike);
        layers.SetIgnored(bike, ragdoll);
        // A limp rider looks the same without its limbs knocking together, and cannot tangle itself.
        layers.SetIgnored(ragdoll, ragdoll);
        return (bike, ragdoll);
    }

    public static SceneObject Build(Runtime runtime, BikeTuning? tuning = null)
    {
        var t = tuning ?? BikeTuning.Default;
        var (bikeLayer, ragdollLayer) = DefineLayers(runtime);
        var root = new SceneObject("Motorcycle") { Tag = RootTag, Layer = bikeLayer };
        root.Transform.Position = CourseStart;
        root.Add<Moto_Controller>();
        root.Add<RigSafetyNet>();
        root.Add<LoopWarning>();
        root.Add<EngineBrake>(e =>
        {
            e.rolling = t.RollingResistance;
            e.engine = t.EngineBraking;
        });

        var models = Child(root, ModelsName, Vector3.Zero);
        var rig = Child(root, RigName, Vector3.Zero);

        var frame = Child(rig, "Body", new Vector3(0, FrameHeight, 0));
        frame.Tag = "Body";
        var frameBody = frame.Add<PhysicsBody>(b =>
        {
            b.Mass = t.FrameMass;
            b.InertiaOverride = new Vector3(0, 0, t.FrameInertiaZ);
            b.MassCentre = t.FrameMassCentre;
            b.Locks = AxisLocks.KeepInPlaneXY;
            b.Friction = t.FrameFriction;
        });
        frame.Add<Collider>(c =>
        {
            c.Shape = CollisionShape.Box(1.1f, 0.28f, 0.25f);
            c.Centre = new Vector3(0, 0.11f, 0);
        });
        // The rider's bulk, so a bike on its back rests on the rider and the crash volume around it reaches the ground.
        var shell = Child(frame, "RiderShell", new Vector3(-0.1f, 0.65f, 0));
        shell.Add<Collider>(c => c.Shape = CollisionShape.Box(0.4f, 0.6f, 0.3f));

        var rear = Corner(rig, frame, frameBody, t, "Rear", -HalfWheelbase, t.RearWheelMass, t.RearWheelFriction, t.RearSpring, t.RearDamper);
        var front = Corner(rig, frame, frameBody, t, "Front", HalfWheelbase, t.FrontWheelMass, t.FrontWheelFriction, t.FrontSpring, t.FrontDamper);

        WheelModel(models, "RearWheelModel", WheelType.Rear, -HalfWheelbase);
        WheelModel(models, "FrontWheelModel", WheelType.Front, HalfWheelbase);
        BikeLook.Frame(frame);
        BikeLook.FrontFork(front);
        BikeLook.Swingarm(rear);

        RiderFigure.Character(frame, bikeLayer);
        // Before the ragdoll, so the crash volume hides it before any of its bodies is made.
        CrashVolume(frame);
        RiderFigure.Ragdoll(frame, frameBody, ragdollLayer);
        FlipEffect(frame, "Front_Flip", "BACK FLIP!", new Rgba(255, 214, 60), new Rgba(255, 250, 200));
        FlipEffect(frame, "Back_Flip", "FRONT FLIP!", new Rgba(110, 230, 255), new Rgba(230, 250, 255));
        TyreSmoke(front, "WheelParticleExhaustFront");
        TyreSmoke(rear, "WheelParticleExhaustRear");

        SetLayer(root, bikeLayer, skipping: RiderFigure.RagdollTag);
        return root;
    }

    /// <summary>A fork on its spring below the frame and a wheel on its axle in the fork. Returns the fork.</summary>
    private static SceneObject Corner(SceneObject rig, SceneObject frame, PhysicsBody frameBody, BikeTuning t, string side, float x, float wheelMass, float friction, float spring, float damper)
    {
        var axle = new Vector3(x, WheelRadius, 0);
        var fork = Child(rig, side + "Suspension", axle);
        fork.Tag = side + "Suspension";
        var forkBody = fork.Add<PhysicsBody>(b =>
        {
            b.Mass = t.ForkMass;
            b.Locks = AxisLocks.KeepInPlaneXY;
        });
        // Preloaded with this fork's share of the frame's weight, so the bike rests at its built height; push-only,
        // so a held jump lifts the frame off its springs before the wheels leave the ground.
        float share = x < 0 ? (HalfWheelbase - t.FrameMassCentre.X) : (HalfWheelbase + t.FrameMassCentre.X);
        float load = t.FrameMass * 9.81f * share / (2f * HalfWheelbase);
        frame.Add<SliderJoint>(j =>
        {
            j.ConnectedBody = forkBody;
            j.Anchor = axle - new Vector3(0, FrameHeight, 0);
            j.Axis = Vector3.UnitY;
            j.MinTravel = -t.Travel;
            j.MaxTravel = t.Travel;
            j.Spring = spring;
            j.Damper = damper;
            j.SpringRest = -load / spring;
            j.PushOnly = true;
        });

        var wheel = Child(rig, side + "Wheel", axle);
        wheel.Tag = side + "Wheel";
        var wheelBody = wheel.Add<PhysicsBody>(b =>
        {
            b.Mass = wheelMass;
            b.Friction = friction;
            b.Locks = AxisLocks.KeepInPlaneXY;
            b.AngularSpeedLimit = 50f;
        });
        // A cylinder rolls true; a sphere or capsule on a plane-locked body can lose its numbers on a thin piece.
        wheel.Add<Collider>(c => c.Shape = CollisionShape.Cylinder(WheelRadius, WheelWidth, ShapeAxis.Z));
        wheel.Add<CheckIsGrounded>();
        fork.Add<AxleJoint>(j =>
        {
            j.ConnectedBody = wheelBody;
            j.Axis = Vector3.UnitZ;
        });
        return fork;
    }

    private static void WheelModel(SceneObject models, string name, WheelType type, float x)
    {
        var model = Child(models, name, new Vector3(x, WheelRadius, 0));
        BikeLook.Wheel(model);
        model.Add<WheelRotation>(w => w.wheelType = type);
    }

    /// <summary>The rider's crash volume: around the torso and head, a little beyond the solid shell, so landing on them touches the ground first.</summary>
    private static void CrashVolume(SceneObject frame)
    {
        var volume = Child(frame, "CrashVolume", new Vector3(-0.05f, 0.78f, 0));
        volume.Add<Collider>(c =>
        {
            c.Shape = CollisionShape.Box(0.55f, 0.76f, 0.42f);
            c.IsTrigger = true;
        });
        volume.Add<CrashTrigger>();
    }

    /// <summary>
    /// A flip's burst with its words. The rotation of a back flip plays the effect named "Front_Flip" (and a front
    /// flip "Back_Flip"), so each carries the words of the flip that plays it.
    /// </summary>
    private static void FlipEffect(SceneObject frame, string name, string words, Rgba from, Rgba to)
    {
        var effect = Child(frame, name, new Vector3(-0.1f, 1.0f, 0));
        effect.Add<ParticleEffect>(p =>
        {
            p.Burst = 90;
            p.EmissionRate = 0f;
            p.Duration = 0.1f;
            p.Lifetime = 0.9f;
            p.Speed = 3f;
            p.Spread = 4.5f;
            p.Gravity = new Vector3(0, -4f, 0);
            p.EmitRadius = 0.4f;
            p.StartSize = 0.32f;
            p.EndSize = 0.08f;
            p.StartColor = from;
            p.EndColor = to.WithAlpha(0);
            p.MaxParticles = 140;
        });
        var canvas = Child(effect, name + "_Words", Vector3.Zero);
        canvas.Add<UiCanvas>(c => c.SortOrder = 20);
        var text = UiKit.Text(canvas, name + "_Text", words, new Vector2(0.5f, 0.22f), Vector2.Zero, new Vector2(900, 140), 96, from);
        text.Outline = true;
        effect.Add<FlipCallout>(f => f.banner = canvas);
    }

    /// <summary>
    /// Dust behind a wheel. The tagged object holds the effect the controller plays and stops (and hides at its start);
    /// the visible dust is a sibling that follows it.
    /// </summary>
    private static void TyreSmoke(SceneObject fork, string tag)
    {
        var contact = new Vector3(-0.12f, -WheelRadius + 0.04f, 0);
        var source = Child(fork, tag, contact);
        source.Tag = tag;
        var sourceEffect = source.Add<ParticleEffect>(p => p.Looping = true);
        var dust = Child(fork, tag + "Dust", contact);
        dust.Add<ParticleEffect>(p =>
        {
            p.Looping = true;
            p.EmissionRate = 26f;
            p.Lifetime = 0.9f;
            p.Speed = 0.6f;
            p.Spread = 0.5f;
            p.Gravity = new Vector3(-1.5f, 0.8f, 0);
            p.EmitRadius = 0.08f;
            p.StartSize = 0.16f;
            p.EndSize = 0.6f;
            p.StartColor = new Rgba(236, 222, 198, 110);
            p.EndColor = new Rgba(244, 236, 222, 0);
            p.MaxParticles = 64;
        });
        dust.Add<TyreSmoke>(t => t.source = sourceEffect);
    }

    private static SceneObject Child(SceneObject parent, string name, Vector3 localPosition)
    {
        var o = parent.CreateChild(name);
        o.Transform.LocalPosition = localPosition;
        return o;
    }

    private static void SetLayer(SceneObject o, int layer, string skipping)
    {
        if (o.Tag == skipping) return;
        o.Layer = layer;
        foreach (var child in o.Transform.Children) SetLayer(child.Owner, layer, skipping);
    }
}
