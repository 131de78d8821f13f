/*
 * Builds the rider's two figures as children of the bike's frame, both starting from
 * RiderPose.Neutral and drawn with the same look helpers. Character makes a tree of nested joints
 * and gives it an AnimationController, whose poses come from PoseOf and whose rules pick one by
 * parameter. Ragdoll makes a flat set of physics bodies under one root and ties them together with
 * socket joints. RiderPose gives limb angles in the frame's coordinates, so the nested tree must
 * subtract the parent's angle where the flat ragdoll uses the angle as it stands. The look helpers
 * take the pivot's place as an argument because a joint's origin is at its pivot while a ragdoll
 * body's is at its centre.
 */
using System.Numerics;
using Stuntline.Engine.Animation;
using Stuntline.Engine.Core;
using Stuntline.Engine.Numerics;
using Stuntline.Engine.Physics;
using Stuntline.Engine.Rendering;

/// <summary>
/// The rider, twice: the animated figure that sits on the bike ("Character", leaning with the controls),
/// and the limp ragdoll of the same look ("CharacterRagdoll") that rides along hidden until a crash throws it.
/// </summary>
public static class RiderFigure
{
    public const string CharacterTag = "Character";
    public const string RagdollTag = "CharacterRagdoll";
    /// <summary>
    /// The pose names tie the controller's poses to its rules: a rule finds its pose only by this
    /// text, so both sides must use the same constant.
    /// </summary>
    public const string LeanForwardPose = "LeanForward";
    public const string LeanBackPose = "LeanBack";
    public const string NeutralPose = "Neutral";
    public const string ThrownForwardPose = "ThrownForward";
    public const string ThrownBackPose = "ThrownBack";

    private static readonly Rgba Jersey = new(28, 92, 206);
    private static readonly Rgba JerseyStripe = new(245, 245, 245);
    private static readonly Rgba Pants = new(42, 44, 56);
    private static readonly Rgba Boot = new(24, 24, 26);
    private static readonly Rgba BootTrim = new(230, 200, 40);
    private static readonly Rgba Glove = new(236, 236, 236);
    private static readonly Rgba Helmet = new(248, 248, 248);
    private static readonly Rgba HelmetStripe = new(222, 40, 40);
    private static readonly Rgba Visor = new(26, 28, 40);

    /// <summary>
    /// Distance of each shoulder from the middle plane, so the shoulders are 0.4 m apart;
    /// Shapes.Pair's −1 and +1 choose the side.
    /// </summary>
    private const float ShoulderSide = 0.2f;
    private const float HipSide = 0.13f;
    private const float LimbThickness = 0.12f;
    private const float ThighThickness = 0.15f;

    // ---- the animated rider ----

    /// <summary>The rider on <paramref name="frame"/>, posed by "varOne" (lean forward), "varTwo" (lean back) and "varThree" (neither).</summary>
    public static SceneObject Character(SceneObject frame, int layer)
    {
        var n = RiderPose.Neutral;
        var rider = frame.CreateChild("Character");
        rider.Tag = CharacterTag;
        // Set before any joint is made, because Joint copies the layer from its parent and so
        // hands it down the tree.
        rider.Layer = layer;
        rider.Transform.LocalPosition = new Vector3(n.Hips, 0);
        Pelvis(rider, Vector3.Zero);

        // A negative turn about z leans towards +x: the neutral lean of 30° is stored as −30,
        // which tips the torso forward.
        var torso = Joint(rider, "Torso", new Vector3(0, RiderPose.TorsoPivotHeight, 0), n.Torso);
        TorsoLook(torso, Vector3.Zero);
        // The head's angle is already relative to the torso, so nothing is subtracted: in neutral
        // it is 30 − 12 = 18°, and −30 + 18 leaves the head 12° forward of upright.
        var head = Joint(torso, "Head", new Vector3(0, RiderPose.HeadHeight, 0), n.Head);
        HeadLook(head, Vector3.Zero);

        Shapes.Pair(side =>
        {
            string s = Side(side);
            // The shoulder inherits the torso's turn, so that turn is taken out again. In neutral
            // the upper arm hangs at about 9° in the frame and the torso is at −30°, giving a
            // local turn of about 39°.
            var shoulder = Joint(torso, "Shoulder" + s, new Vector3(0, RiderPose.ShoulderHeight, side * ShoulderSide), n.UpperArm - n.Torso);
            Shapes.Between(shoulder, MeshShape.Capsule, Jersey, Vector3.Zero, new Vector3(0, -RiderPose.UpperArmLength, 0), LimbThickness);
            var elbow = Joint(shoulder, "Elbow" + s, new Vector3(0, -RiderPose.UpperArmLength, 0), n.Forearm - n.UpperArm);
            ForearmLook(elbow, 0f);

            // The hip hangs from the rider object, which is not turned, so the thigh's angle goes
            // in unchanged; only the knee below it needs a difference.
            var hip = Joint(rider, "Hip" + s, new Vector3(RiderPose.HipJointOffset, side * HipSide), n.Thigh);
            Shapes.Between(hip, MeshShape.Capsule, Pants, Vector3.Zero, new Vector3(0, -RiderPose.ThighLength, 0), ThighThickness);
            var knee = Joint(hip, "Knee" + s, new Vector3(0, -RiderPose.ThighLength, 0), n.Shin - n.Thigh);
            ShinLook(knee, 0f);
        });

        rider.Add<AnimationController>(a =>
        {
            // Short enough to follow a tap on the controls, long enough not to snap.
            a.BlendSeconds = 0.12f;
            // The joints above were built in this same pose, so the controller starts from what is
            // already on screen.
            a.Poses.Add(PoseOf(NeutralPose, RiderPose.Neutral));
            a.Poses.Add(PoseOf(LeanForwardPose, RiderPose.Forward));
            a.Poses.Add(PoseOf(LeanBackPose, RiderPose.Back));
            a.Poses.Add(PoseOf(ThrownForwardPose, RiderPose.ThrownForward));
            a.Poses.Add(PoseOf(ThrownBackPose, RiderPose.ThrownBack));
            // The warning of a wheel lifted too far outranks the controls: it is what the player must see.
            a.Rules.Add(new PoseRule(LoopWarning.WheelieParameter, ThrownForwardPose));
            a.Rules.Add(new PoseRule(LoopWarning.StoppieParameter, ThrownBackPose));
            // Both controls held lean back, as only the back-flip torque acts then.
            a.Rules.Add(new PoseRule("varTwo", LeanBackPose));
            a.Rules.Add(new PoseRule("varOne", LeanForwardPose));
            a.Rules.Add(new PoseRule("varThree", NeutralPose));
            a.DefaultPose = NeutralPose;
        });
        return rider;
    }

    /// <summary>
    /// Turns a RiderPose into local placements for the joints Character made. Names, offsets and
    /// angle differences must match that tree: a joint renamed or moved there has to change here
    /// too. Between poses only the hips' position and the turns differ; the other offsets are fixed
    /// bone lengths, so limbs bend without stretching.
    /// </summary>
    private static Pose PoseOf(string name, RiderPose p)
    {
        var parts = new List<PosePart>
        {
            new("", new Vector3(p.Hips, 0), Vector3.Zero),
            new("Torso", new Vector3(0, RiderPose.TorsoPivotHeight, 0), Turn(p.Torso)),
            new("Head", new Vector3(0, RiderPose.HeadHeight, 0), Turn(p.Head)),
        };
        foreach (var side in new[] { -1f, 1f })
        {
            string s = Side(side);
            parts.Add(new("Shoulder" + s, new Vector3(0, RiderPose.ShoulderHeight, side * ShoulderSide), Turn(p.UpperArm - p.Torso)));
            parts.Add(new("Elbow" + s, new Vector3(0, -RiderPose.UpperArmLength, 0), Turn(p.Forearm - p.UpperArm)));
            parts.Add(new("Hip" + s, new Vector3(RiderPose.HipJointOffset, side * HipSide), Turn(p.Thigh)));
            parts.Add(new("Knee" + s, new Vector3(0, -RiderPose.ThighLength, 0), Turn(p.Shin - p.Thigh)));
        }
        return new Pose(name, parts);
    }

    // ---- the ragdoll ----

    private sealed record Part(string Name, Vector2 Centre, float Angle, Vector3 Box, float Mass);

    /// <summary>
    /// The ragdoll in the rider's neutral pose on <paramref name="frame"/>. Its first child, the pelvis, turns only
    /// about z while it rides along, so the cameras that follow it keep a yaw of 0.
    /// </summary>
    public static SceneObject Ragdoll(SceneObject frame, PhysicsBody frameBody, int layer)
    {
        var n = RiderPose.Neutral;
        var root = frame.CreateChild("CharacterRagdoll");
        root.Tag = RagdollTag;
        root.Layer = layer;
        root.Add<RagdollLaunch>(l => l.carrier = frameBody);

        // The torso body's origin lies 0.27 m up the leaning torso from its pivot. The same 0.27
        // returns with a minus sign in the look and the socket below, which brings both back to
        // the pivot; change them together.
        var torsoCentre = n.TorsoPivot + RiderPose.Up(n.Torso) * 0.27f;
        var headCentre = n.TorsoPivot + RiderPose.Up(n.Torso) * RiderPose.HeadHeight;
        // Body adds its child at once, so this call has to stay ahead of the others for the pelvis
        // to be the first child.
        var pelvis = Body(root, layer, new Part("Pelvis", n.Hips, 0f, new Vector3(0.3f, 0.2f, 0.34f), 1.6f));
        Pelvis(pelvis.Object, Vector3.Zero);
        var torso = Body(root, layer, new Part("Torso", torsoCentre, n.Torso, new Vector3(0.3f, 0.5f, 0.36f), 2.4f));
        TorsoLook(torso.Object, new Vector3(0, -0.27f, 0));
        Socket(torso, pelvis, new Vector3(0, -0.27f, 0), Vector3.UnitY, swing: 45f, twist: 30f);
        // The head is a child of the root here, not of the torso, so the two angles are added: −30
        // + 18 = −12° in neutral.
        var head = Body(root, layer, new Part("Head", headCentre, n.Torso + n.Head, new Vector3(0.28f, 0.28f, 0.28f), 0.9f));
        HeadLook(head.Object, Vector3.Zero);
        // The neck joint is 0.17 m below the head's centre, 3 cm under the bottom of its 0.28 m
        // box.
        Socket(head, torso, new Vector3(0, -0.17f, 0), Vector3.UnitY, swing: 40f, twist: 45f);

        Shapes.Pair(side =>
        {
            string s = Side(side);
            var upper = Limb(root, layer, "UpperArm" + s, n.Shoulder, n.UpperArm, RiderPose.UpperArmLength, side * ShoulderSide, LimbThickness, 0.45f);
            // The drawn capsule is longer than the bone by one thickness (0.30 + 0.12 = 0.42 m),
            // so its round ends overlap the neighbouring limbs at the joints; the collision box
            // keeps the bare 0.30 m.
            Shapes.Solid(upper.Object, MeshShape.Capsule, Jersey, new Vector3(LimbThickness, RiderPose.UpperArmLength + LimbThickness, LimbThickness), Vector3.Zero);
            // A limb's origin is at its middle, so half its length up is the end where it hangs
            // from its parent, and −y points down the bone.
            Socket(upper, torso, new Vector3(0, RiderPose.UpperArmLength / 2, 0), -Vector3.UnitY, swing: 110f, twist: 60f);
            var fore = Limb(root, layer, "Forearm" + s, n.Elbow, n.Forearm, RiderPose.ForearmLength, side * ShoulderSide, LimbThickness, 0.35f);
            ForearmLook(fore.Object, RiderPose.ForearmLength / 2);
            Socket(fore, upper, new Vector3(0, RiderPose.ForearmLength / 2, 0), -Vector3.UnitY, swing: 80f, twist: 30f);

            var thigh = Limb(root, layer, "Thigh" + s, n.HipJoint, n.Thigh, RiderPose.ThighLength, side * HipSide, ThighThickness, 1.0f);
            Shapes.Solid(thigh.Object, MeshShape.Capsule, Pants, new Vector3(ThighThickness, RiderPose.ThighLength + ThighThickness, ThighThickness), Vector3.Zero);
            Socket(thigh, pelvis, new Vector3(0, RiderPose.ThighLength / 2, 0), -Vector3.UnitY, swing: 90f, twist: 30f);
            var shin = Limb(root, layer, "Shin" + s, n.Knee, n.Shin, RiderPose.ShinLength, side * HipSide, LimbThickness, 0.6f);
            ShinLook(shin.Object, RiderPose.ShinLength / 2);
            Socket(shin, thigh, new Vector3(0, RiderPose.ShinLength / 2, 0), -Vector3.UnitY, swing: 80f, twist: 20f);
        });
        return root;
    }

    /// <summary>
    /// Makes a body for a bone that starts at a joint and hangs at the given angle: the centre is
    /// half the length along it. The neutral upper arm starts near (−0.02, 0.85) and so is centred
    /// near (0.01, 0.70). Body places parts on the middle plane, so the position is set again
    /// afterwards with the side offset.
    /// </summary>
    private static PhysicsBody Limb(SceneObject root, int layer, string name, Vector2 start, float angle, float length, float z, float thickness, float mass)
    {
        var centre = start + RiderPose.Along(angle) * (length / 2);
        var body = Body(root, layer, new Part(name, centre, angle, new Vector3(thickness, length, thickness), mass));
        body.Object.Transform.LocalPosition = new Vector3(centre, z);
        return body;
    }

    private static PhysicsBody Body(SceneObject root, int layer, Part part)
    {
        var obj = root.CreateChild(part.Name);
        obj.Layer = layer;
        obj.Transform.LocalPosition = new Vector3(part.Centre, 0);
        obj.Transform.LocalRotation = Rotations.FromEuler(Turn(part.Angle));
        // Boxes rather than capsules: a round part resting on a course piece can lose its numbers.
        obj.Add<Collider>(c => c.Shape = CollisionShape.Box(part.Box));
        return obj.Add<PhysicsBody>(b =>
        {
            // The parts add up to 9.7 kg: 4.9 for pelvis, torso and head, and 2.4 for the arm and
            // leg of each side.
            b.Mass = part.Mass;
            b.Friction = 0.6f;
            // Some drag so the thrown rider settles instead of spinning on.
            b.AngularDamping = 0.8f;
            b.LinearDamping = 0.05f;
        });
    }

    /// <summary>
    /// The joint sits on the child, and callers give anchor and axis in the child's own
    /// coordinates. The parent body must exist first, which is why the parts are made from the
    /// pelvis outwards. The twist limit is the same both ways.
    /// </summary>
    private static void Socket(PhysicsBody child, PhysicsBody parent, Vector3 anchor, Vector3 axis, float swing, float twist) =>
        child.Object.Add<SocketJoint>(j =>
        {
            j.ConnectedBody = parent;
            j.Anchor = anchor;
            j.Axis = axis;
            j.SwingLimit = swing;
            j.TwistMin = -twist;
            j.TwistMax = twist;
        });

    // ---- the look both share ----

    private static void Pelvis(SceneObject on, Vector3 at)
    {
        // The quarter turn lays the capsule's long axis front to back: 0.34 m along x and 0.26 m
        // high.
        Shapes.Solid(on, MeshShape.Capsule, Pants, new Vector3(0.26f, 0.34f, 0.34f), at, 90f);
    }

    /// <summary>The torso standing on its pivot at <paramref name="pivot"/>.</summary>
    private static void TorsoLook(SceneObject on, Vector3 pivot)
    {
        Shapes.Solid(on, MeshShape.Capsule, Jersey, new Vector3(0.3f, 0.6f, 0.38f), pivot + new Vector3(0, 0.27f, 0));
        // Slightly larger than the jersey capsule in x and z (0.305 against 0.3, 0.385 against
        // 0.38), so the stripe stands proud of it instead of being buried.
        Shapes.Solid(on, MeshShape.Cylinder, JerseyStripe, new Vector3(0.305f, 0.07f, 0.385f), pivot + new Vector3(0, 0.3f, 0));
        // The neck spans 0.48 to 0.58 m above the pivot and runs into the helmet, whose lowest
        // point is at 0.49 m.
        Shapes.Solid(on, MeshShape.Box, Jersey.Scale(0.8f), new Vector3(0.1f, 0.1f, 0.14f), pivot + new Vector3(0, 0.53f, 0));
    }

    private static void HeadLook(SceneObject on, Vector3 at)
    {
        Shapes.Solid(on, MeshShape.Sphere, Helmet, new Vector3(0.3f, 0.3f, 0.3f), at);
        Shapes.AlongZ(on, MeshShape.Cylinder, HelmetStripe, 0.306f, 0.07f, at);
        Shapes.Solid(on, MeshShape.Box, Visor, new Vector3(0.06f, 0.09f, 0.22f), at + new Vector3(0.13f, 0.0f, 0));
        // Negative turns tip the front edge down, here for the chin piece and below for the peak.
        Shapes.Solid(on, MeshShape.Box, Helmet, new Vector3(0.13f, 0.1f, 0.16f), at + new Vector3(0.14f, -0.1f, 0), -20f);
        Shapes.Solid(on, MeshShape.Box, HelmetStripe, new Vector3(0.12f, 0.025f, 0.17f), at + new Vector3(0.13f, 0.11f, 0), -12f);
    }

    /// <summary>A forearm hanging from its elbow at <paramref name="elbowY"/> above the object's origin, with its glove.</summary>
    private static void ForearmLook(SceneObject on, float elbowY)
    {
        var elbow = new Vector3(0, elbowY, 0);
        // The sleeve stops 6 cm short because its round end adds about 5.5 cm, which brings the
        // tip almost to the glove's centre at the full forearm length.
        var wrist = elbow - new Vector3(0, RiderPose.ForearmLength - 0.06f, 0);
        Shapes.Between(on, MeshShape.Capsule, Jersey, elbow, wrist, 0.11f);
        Shapes.Solid(on, MeshShape.Sphere, Glove, new Vector3(0.11f, 0.11f, 0.11f), elbow - new Vector3(0, RiderPose.ForearmLength, 0));
    }

    /// <summary>A shin hanging from its knee at <paramref name="kneeY"/>, with its boot.</summary>
    private static void ShinLook(SceneObject on, float kneeY)
    {
        var knee = new Vector3(0, kneeY, 0);
        Shapes.Between(on, MeshShape.Capsule, Pants, knee, knee - new Vector3(0, RiderPose.ShinLength * 0.45f, 0), 0.13f);
        // The boot starts at 42% of the shin while the trouser leg runs to 45%, an overlap of
        // about 1.3 cm that leaves no gap.
        Shapes.Between(on, MeshShape.Box, Boot, knee - new Vector3(0, RiderPose.ShinLength * 0.42f, 0), knee - new Vector3(0, RiderPose.ShinLength, 0), 0.14f, 0.15f);
        Shapes.Solid(on, MeshShape.Box, BootTrim, new Vector3(0.15f, 0.04f, 0.16f), knee - new Vector3(0, RiderPose.ShinLength * 0.6f, 0));
        // The offset is subtracted, so −0.06 moves the foot 6 cm forward of the shin, with its
        // centre 1 cm below the ankle.
        Shapes.Solid(on, MeshShape.Box, Boot, new Vector3(0.26f, 0.07f, 0.15f), knee - new Vector3(-0.06f, RiderPose.ShinLength + 0.01f, 0));
    }

    private static SceneObject Joint(SceneObject parent, string name, Vector3 at, float turnZ)
    {
        var o = parent.CreateChild(name);
        o.Layer = parent.Layer;
        o.Transform.LocalPosition = at;
        o.Transform.LocalRotation = Rotations.FromEuler(Turn(turnZ));
        return o;
    }

    private static Vector3 Turn(float z) => new(0, 0, z);

    /// <summary>
    /// The letter becomes part of the joint names, so Character and PoseOf must both take it from
    /// here; −z is "L".
    /// </summary>
    private static string Side(float side) => side < 0 ? "L" : "R";
}
