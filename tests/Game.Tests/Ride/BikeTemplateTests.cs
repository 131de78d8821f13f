/*
 * Checks the motorcycle that BikeTemplate builds: first its tree of tagged and named parts, then
 * how it behaves once simulated. The parts test inspects the template without running a step, and
 * the drop test places a copy above its own ground. The other two take a ready bike from
 * RideWorld.OnGround and advance it before reading positions or effects. Every test makes its own
 * world, so none depends on another's order.
 */
using System.Numerics;
using Stuntline.Engine.Core;
using Stuntline.Engine.Effects;
using Stuntline.Engine.Physics;

namespace Stuntline.Game.Tests.Ride;

public class BikeTemplateTests
{
    /// <summary>
    /// Yields the object itself, then its descendants depth first, so index 0 is the root and index
    /// 1 its first child. The ragdoll check below relies on that order.
    /// </summary>
    private static IEnumerable<SceneObject> All(SceneObject o) =>
        new[] { o }.Concat(o.Transform.Children.SelectMany(c => All(c.Owner)));

    [Fact]
    public void TheTemplateCarriesEveryPartTheControllerAndTheLevelLookFor()
    {
        var world = TestWorld.Create();
        var template = BikeTemplate.Build(world.Runtime);
        var parts = All(template).ToList();

        Assert.Equal("Motorcycle", template.Tag);
        // The frame is reached by child position, so reordering the template's children fails here
        // even when the tags are kept.
        var body = template.ChildAt(1).ChildAt(0);
        Assert.Equal("Body", body.Tag);
        Assert.NotNull(body.Get<PhysicsBody>());
        // Assert.Single fails on a duplicate as well as on a missing part, so each tag names
        // exactly one object.
        foreach (var tag in new[] { "Body", "FrontWheel", "RearWheel", "FrontSuspension", "RearSuspension", "WheelParticleExhaustFront", "WheelParticleExhaustRear", "Character", "CharacterRagdoll" })
            Assert.Single(parts, p => p.Tag == tag);
        foreach (var name in new[] { "Front_Flip", "Back_Flip" })
            Assert.NotNull(Assert.Single(parts, p => p.Name == name).Get<ParticleEffect>());
        Assert.True(Assert.Single(parts, p => p.Get<CrashTrigger>() is not null).Get<Collider>() is { IsTrigger: true });
        Assert.Equal(2, parts.Count(p => p.Get<WheelRotation>() is not null));

        var layers = world.Runtime.Physics.Layers;
        int bike = layers.IndexOf(Moto_Controller.BikeLayer), ragdoll = layers.IndexOf(Moto_Controller.RagdollLayer);
        var ragdollParts = All(parts.Single(p => p.Tag == "CharacterRagdoll")).ToList();
        // The ragdoll hangs under the same root, so its parts are taken out first; objects without
        // a collider are not held to a layer.
        Assert.All(parts.Except(ragdollParts).Where(p => p.Get<Collider>() is not null), p => Assert.Equal(bike, p.Layer));
        Assert.All(ragdollParts.Where(p => p.Get<Collider>() is not null), p => Assert.Equal(ragdoll, p.Layer));
        Assert.Equal("Pelvis", ragdollParts[1].Name);
    }

    [Fact]
    public void ABikeSetDownAtTheCourseStartStandsLevelOnItsTyres()
    {
        var w = RideWorld.OnGround();
        w.RunSeconds(1f);
        float z = w.Frame.EulerAngles.Z;
        // Angles above 180 are folded to negative ones: 359 becomes -1 and passes, where the raw
        // value would fail.
        Assert.InRange(z > 180 ? z - 360 : z, -1.5f, 1.5f);
        foreach (var wheel in new[] { w.RearWheel, w.FrontWheel })
            Assert.Equal(CourseRules.GroundY + BikeTemplate.WheelRadius, wheel.Position.Y, 1);
        Assert.Equal(0f, w.Frame.Velocity.Length(), 2);
    }

    [Fact]
    public void ABikeDroppedAtACheckpointFromTheRespawnHeightLandsOnItsWheels()
    {
        var world = TestWorld.Create();
        var ground = world.Runtime.CreateObject("Ground");
        float top = CourseRules.RespawnHeight - CourseRules.MaxRespawnDrop;
        // The box is 1 high, so a centre 0.5 below top puts its upper face exactly at top, the
        // full MaxRespawnDrop under the bike.
        ground.Transform.Position = new Vector3(40f, top - 0.5f, 0);
        ground.Add<Collider>(c => { c.Shape = CollisionShape.Box(60f, 1f, 6f); c.Friction = 0f; });
        var bike = world.Runtime.Instantiate(BikeTemplate.Build(world.Runtime), new Vector3(40f, CourseRules.RespawnHeight, 0));
        var volume = bike.FindChild("CrashVolume")!;
        bool touched = false;
        volume.Add<TriggerWatch>(t => t.Touched = () => touched = true);
        world.Host.RunSeconds(2f);
        var frame = bike.FindChild("Body")!.Get<PhysicsBody>()!;
        float z = frame.EulerAngles.Z;
        Assert.InRange(z > 180 ? z - 360 : z, -3f, 3f);
        // The float argument is a tolerance in length, unlike the whole number of decimal places
        // used in the test above.
        Assert.Equal(top + BikeTemplate.WheelRadius, world.Runtime.FindByTag("RearWheel")!.Transform.Position.Y, 0.03f);
        Assert.False(touched);
    }

    private sealed class TriggerWatch : Component
    {
        public Action? Touched;

        protected override void OnTriggerEntered(in PhysicsContact contact) => Touched?.Invoke();
    }

    [Fact]
    public void TheTyreSmokeShowsAtSpeedOnTheGroundAndStopsInTheAir()
    {
        var w = RideWorld.OnGround();
        Assert.Null(w.Runtime.FindByTag("WheelParticleExhaustRear"));
        var dust = w.Root.FindChild("WheelParticleExhaustRearDust")!.Get<ParticleEffect>()!;
        Assert.False(dust.IsPlaying);
        w.Bike.AcceleraterCheck(true);
        w.RunSeconds(2f);
        Assert.True(dust.IsPlaying);
        Assert.True(dust.ParticleCount > 0);
        w.Bike.JumpCheck(true);
        // The frame rises on its springs before it pulls the wheels up.
        for (int i = 0; i < 30 && !w.Bike.inAir; i++) w.RunSteps(1);
        // The loop also ends after 30 steps without a take-off, so this tells a real jump from a
        // timeout.
        Assert.True(w.Bike.inAir);
        w.RunSteps(2);
        Assert.False(dust.IsPlaying);
    }
}
