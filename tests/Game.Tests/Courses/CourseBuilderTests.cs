using System.Numerics;
using Stuntline.Engine.Core;

namespace Stuntline.Game.Tests.Courses;

/// <summary>What the builder makes of a course beyond its pieces: the pit under it and a layout that is the same every run.</summary>
public class CourseBuilderTests
{
    private static IEnumerable<(string Name, Vector3 At)> Layout(SceneObject o, Vector3 parent)
    {
        var at = parent + o.Transform.LocalPosition;
        yield return (o.Name, at);
        foreach (var child in o.Transform.Children)
            foreach (var item in Layout(child.Owner, at)) yield return item;
    }

    [Fact]
    public void ACourseIsLaidOutTheSameEveryTimeItIsBuilt()
    {
        // The backdrop's props are placed at random from a seed; a seed that changed from run to run moved them,
        // and with them the order of everything the physics touches.
        var course = ShippedCourseTests.Load(9);
        var first = Layout(CourseBuilder.Build(course, 9), Vector3.Zero).ToList();
        var second = Layout(CourseBuilder.Build(course, 9), Vector3.Zero).ToList();
        Assert.Equal(first, second);
        // Within one run any seed repeats itself; this is where the first prop stands in every run.
        var prop = first.First(p => p.Name.StartsWith("Prop_", StringComparison.Ordinal));
        Assert.Equal(FirstProp, (prop.Name, Rounded(prop.At)));
    }

    private static readonly (string, Vector3) FirstProp = ("Prop_skull", new Vector3(6, -3.6f, 6.22f));

    private static Vector3 Rounded(Vector3 v) => new(MathF.Round(v.X, 2), MathF.Round(v.Y, 2), MathF.Round(v.Z, 2));

    [Fact]
    public void ARiderWhoFallsIntoAGapIsThrownOff()
    {
        var run = GameSceneRun.Start(level: 2);
        run.Do("press Skip", "hold brake", "wait 0.5", "release brake");
        var frame = run.Runtime.FindFirst<Moto_Controller>()!.body!;
        // Off the end of the first stretch (its lip at x 36) at a crawl: short of the far side, down into the gap.
        run.Do("hold accelerate");
        run.World.Host.RunUntil(() => frame.Position.X > 20f, 10f);
        run.Do("release accelerate", "hold brake");
        run.World.Host.RunUntil(() => frame.Velocity.X < 3f, 5f);
        // Throttle up the last of the ramp, since a bike let go at a crawl on a slope stops short of the lip.
        run.Do("release brake", "hold accelerate");
        run.World.Host.RunUntil(() => frame.Position.X > 33f, 5f);
        run.Do("release accelerate");
        bool fell = run.World.Host.RunUntil(() => CrashTrigger.Iscrashed, 8f);

        Assert.True(fell, $"no crash; the bike is at {frame.Position}");
        Assert.True(frame.Position.Y < CourseRules.GroundY - 2f, $"the crash came before the fall, at {frame.Position}");
        run.Do("waitfor FailedPanel 5");
    }
}
