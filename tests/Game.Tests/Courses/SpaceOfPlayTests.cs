using Stuntline.Engine.Core;
using Stuntline.Engine.Physics;

namespace Stuntline.Game.Tests.Courses;

/// <summary>
/// Every shipped course ridden off the one path the other tests take: the intro skipped at other moments before the
/// autopilot takes over, and seeded riders holding and releasing the five controls at random. The physics must never
/// lose a number or fail a step on any of them, and the autopilot must still finish within its par margin.
/// Seeded and deterministic: a failure names its level, timing and seed, and reproduces from them.
/// </summary>
public class SpaceOfPlayTests
{
    private static readonly string[] Controls = { "accelerate", "brake", "jump", "back", "front" };

    public static IEnumerable<object[]> Levels() => ShippedCourseTests.ShippedLevels();

    [Theory]
    [MemberData(nameof(Levels))]
    public void TheAutopilotFinishesFromOtherSkipMomentsAndRandomRidersNeverBreakThePhysics(int levelIndex)
    {
        var course = ShippedCourseTests.Load(levelIndex);
        // Skips a frame after the scene starts, and 0.1 s, 0.35 s and 0.6 s in: each a different phase of the fixed step.
        foreach (int frames in new[] { 1, 6, 21, 36 })
        {
            var run = GameSceneRun.Start(level: levelIndex + 1);
            run.World.RunFrames(frames);
            run.Do("press Skip", "autopilot on");
            run.World.Host.RunUntil(() => run.Shown("WinPanel") || CrashTrigger.Iscrashed, course.ParSeconds * 1.05f + 3f);
            AssertUnbroken(run, $"skip after {frames} frames");
            Assert.False(CrashTrigger.Iscrashed, $"the autopilot crashed after a skip at frame {frames} (x {Frame(run)?.Position.X:0.0})");
            Assert.True(run.Shown("WinPanel"), $"no win after a skip at frame {frames}");
            Assert.True(run.Runtime.FindFirst<RunClock>()!.Seconds <= course.ParSeconds * 1.05f + 1f, $"too slow after a skip at frame {frames}");
        }
        foreach (int seed in new[] { 1, 2 })
        {
            var run = GameSceneRun.Start(level: levelIndex + 1);
            run.Do("press Skip");
            var random = new Random(seed * 1000 + levelIndex);
            var held = new bool[Controls.Length];
            for (int frame = 0; frame < 60 * 25 && !CrashTrigger.Iscrashed && !run.Shown("WinPanel"); frame += 6)
            {
                int c = random.Next(Controls.Length);
                bool hold = random.NextDouble() < (c == 0 ? 0.8 : 0.3);
                if (hold != held[c])
                {
                    held[c] = hold;
                    run.Do($"{(hold ? "hold" : "release")} {Controls[c]}");
                }
                run.World.RunFrames(6);
            }
            AssertUnbroken(run, $"random rider {seed}");
        }
    }

    /// <summary>The level-7 landing that used to turn the rig into NaN: the first kicker overshot, flat onto the ground at 17 m/s.</summary>
    [Fact]
    public void TheHardFlatLandingOnLevel7RidesOnToTheFinish()
    {
        var run = GameSceneRun.Start(level: 7);
        run.Do("wait 0.1", "press Skip", "autopilot on");
        run.World.Host.RunUntil(() => run.Shown("WinPanel") || CrashTrigger.Iscrashed, ShippedCourseTests.Load(6).ParSeconds * 1.05f + 3f);
        AssertUnbroken(run, "level 7");
        Assert.True(run.Shown("WinPanel"), $"no win; the bike at x {Frame(run)?.Position.X:0.0}");
    }

    /// <summary>If a step still breaks, the ride ends as any crash does: the fail panel, with the bike where it was.</summary>
    [Fact]
    public void ABrokenStepEndsTheRideAsACrashWithTheBikeWhereItWas()
    {
        var run = GameSceneRun.Start(level: 1);
        run.Do("press Skip", "hold accelerate", "wait 3");
        var wheel = run.Runtime.FindByTag("RearWheel")!.Get<PhysicsBody>()!;
        float x = Frame(run)!.Position.X;
        var saboteur = run.Runtime.CreateObject("Saboteur").Add<OneBadNumber>();
        saboteur.Target = wheel;
        run.Do("wait 2");

        Assert.True(CrashTrigger.Iscrashed);
        Assert.True(run.Shown("FailedPanel"), "the fail panel should be open");
        Assert.InRange(Frame(run)!.Position.X, x - 1f, x + 12f);
        Assert.Single(run.Runtime.Log.Warnings, w => w.Contains("went wrong"));
        Assert.Empty(run.Runtime.Log.Errors);
    }

    private sealed class OneBadNumber : Component
    {
        public PhysicsBody? Target;

        protected override void OnPhysicsStep()
        {
            if (Target is null) return;
            // The engine keeps its solver body to itself; a test reaches it the hard way, as a bad number would.
            var binding = typeof(PhysicsBody).GetProperty("Binding", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!.GetValue(Target)!;
            var body = (Jitter2.Dynamics.RigidBody)binding.GetType().GetProperty("Body")!.GetValue(binding)!;
            body.Velocity = new Jitter2.LinearMath.JVector(float.NaN, 0, 0);
            Target = null;
        }
    }

    private static PhysicsBody? Frame(GameSceneRun run) => run.Runtime.FindFirst<Moto_Controller>()?.body;

    private static void AssertUnbroken(GameSceneRun run, string ride)
    {
        Assert.DoesNotContain(run.Runtime.Log.Warnings, w => w.Contains("not a number") || w.Contains("went wrong"));
        Assert.DoesNotContain(run.Runtime.Log.Errors, e => e.Contains("PhysicsWorld"));
        if (Frame(run) is { } body)
            Assert.True(float.IsFinite(body.Position.X + body.Position.Y + body.Velocity.X + body.Velocity.Y), $"{ride}: the bike's numbers are not finite");
    }
}
