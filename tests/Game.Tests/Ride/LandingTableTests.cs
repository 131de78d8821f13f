using Xunit.Abstractions;
using System.Numerics;
using Stuntline.Engine.Core;
using Stuntline.Engine.Physics;

namespace Stuntline.Game.Tests.Ride;

/// <summary>
/// The real bike dropped from 1 to 8 m at 0 to 20 m/s onto flat ground, a 25° slope and a box edge, level, nose first
/// and tail first. Whatever happens — a bounce, a hard landing, a crash — every number stays finite and no step breaks.
/// How each case ended is written to the test output, so a change to the rig shows up as a changed table.
/// </summary>
public class LandingTableTests
{
    private readonly ITestOutputHelper _output;

    public LandingTableTests(ITestOutputHelper output) => _output = output;

    public static TheoryData<string> Surfaces => new() { "flat", "slope", "edge" };

    [Theory]
    [MemberData(nameof(Surfaces))]
    public void EveryDropStaysFinite(string surface)
    {
        var table = new List<string>();
        foreach (float height in new[] { 1f, 3f, 5f, 8f })
            foreach (float speed in new[] { 0f, 8f, 14f, 20f })
                foreach (float pitch in new[] { 0f, -35f, 35f })
                    table.Add($"{surface,-5} {height} m {speed,2} m/s {Describe(pitch),-5}: {Drop(surface, height, speed, pitch)}");
        foreach (var line in table) _output.WriteLine(line);
    }

    private static string Describe(float pitch) => pitch == 0 ? "level" : pitch < 0 ? "nose" : "tail";

    private static string Drop(string surface, float height, float speed, float pitch)
    {
        GameManager.isLevelFinish = false;
        var world = TestWorld.Create();
        var runtime = world.Runtime;
        var ground = runtime.CreateObject("Ground");
        ground.Transform.Position = new Vector3(200f, CourseRules.GroundY - 0.5f, 0);
        ground.Add<Collider>(c => { c.Shape = CollisionShape.Box(500f, 1f, 6f); c.Friction = 0f; });
        // Where the bike comes down, 2 m ahead of where it starts: a slope rising away from it, or a block's edge.
        float landX = 10f + speed * MathF.Sqrt(2f * height / 9.81f);
        if (surface == "slope")
        {
            var slope = runtime.CreateObject("Slope");
            slope.Transform.Position = new Vector3(landX + 3f, CourseRules.GroundY, 0);
            slope.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 25f * MathF.PI / 180f);
            slope.Add<Collider>(c => { c.Shape = CollisionShape.Box(8f, 1f, 6f); c.Friction = 0f; });
        }
        else if (surface == "edge")
        {
            var block = runtime.CreateObject("Block");
            block.Transform.Position = new Vector3(landX + 4f, CourseRules.GroundY + 0.5f, 0);
            block.Add<Collider>(c => { c.Shape = CollisionShape.Box(8f, 1f, 6f); c.Friction = 0f; });
        }
        var at = new Vector3(10f, CourseRules.GroundY + height, 0);
        var bike = runtime.Instantiate(BikeTemplate.Build(runtime), at, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, pitch * MathF.PI / 180f));
        world.RunFrame();
        runtime.Physics.SetHierarchyVelocity(bike, new Vector3(speed, 0, 0));
        world.Host.RunSeconds(MathF.Sqrt(2f * height / 9.81f) + 2f);

        Assert.DoesNotContain(runtime.Log.Warnings, w => w.Contains("not a number") || w.Contains("went wrong"));
        Assert.DoesNotContain(runtime.Log.Errors, e => e.Contains("PhysicsWorld"));
        var frame = runtime.FindByTag("Body")!.Get<PhysicsBody>()!;
        Assert.True(float.IsFinite(frame.Position.X + frame.Position.Y + frame.Velocity.X + frame.AngularVelocity.Z), "the frame's numbers are not finite");
        return CrashTrigger.Iscrashed ? $"crashed, frame at x {frame.Position.X:0.0}" : $"rode on at {frame.Velocity.X:0.0} m/s";
    }
}
