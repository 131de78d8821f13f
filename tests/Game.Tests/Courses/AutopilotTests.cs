/*
 * Drives the real game scene with script lines and watches what the autopilot does to the controls
 * and the bike. The first tests cover the verb: wrong lines are refused, turning it off releases
 * its own holds and leaves the script's alone, and a restart does not end it. The last two step
 * the world frame by frame on level 5, judging each landing against the ground and checking that
 * no leaning happens in the air with airControl off. State such as CrashTrigger.Iscrashed and
 * GameManager.Restartcount is static and read directly.
 */
namespace Stuntline.Game.Tests.Courses;

/// <summary>The autopilot on the real game scene: its script verb, how it holds the controls, how it flies and lands.</summary>
public class AutopilotTests
{
    /// <summary>
    /// Brings an angle of 0 to 360 into the range around zero, so that 350 becomes -10 and can be
    /// compared with a downhill slope.
    /// </summary>
    private static float Signed(float degrees) => degrees > 180f ? degrees - 360f : degrees;

    [Theory]
    [InlineData("autopilot", "usage: autopilot on|off")]
    [InlineData("autopilot sideways", "'sideways' is neither on nor off")]
    [InlineData("autopilot on off", "usage: autopilot on|off")]
    public void AWrongAutopilotLineIsRefusedBeforeTheScriptRuns(string line, string problem)
    {
        var run = GameSceneRun.Start(level: 1);
        var problems = run.Session.Check(Stuntline.Engine.Scripting.ScriptLine.Parse(new[] { line }));
        Assert.Contains(problem, Assert.Single(problems));
    }

    [Fact]
    public void ItHoldsTheControlsThePlayerWouldAndLetsThemAllGoWhenTurnedOff()
    {
        var run = GameSceneRun.Start(level: 1);
        run.Do("press Skip", "autopilot on", "wait 2");
        var bike = run.Runtime.FindFirst<Moto_Controller>()!;
        Assert.True(bike.Accelerating);
        var pilot = run.Runtime.FindFirst<Autopilot>()!;
        // Holds are kept per holder, so this asks whether the autopilot itself holds the action,
        // not merely whether something does.
        Assert.True(run.Runtime.Input.Holds(pilot, RidingActions.Accelerate));
        Assert.True(bike.body!.Velocity.X > 8f, $"only {bike.body.Velocity.X:0.0} m/s after 2 s");

        run.Do("autopilot off", "wait 0.1");
        Assert.All(Enum.GetValues<RidingControl>(), c => Assert.False(run.Runtime.Input.IsHeld(RidingActions.Of(c))));
        Assert.False(bike.Accelerating);
        Assert.False(Autopilot.IsEngaged(run.Runtime));
    }

    /// <summary>The autopilot lets go only of what it holds itself: a script's holds, given before or after, stand.</summary>
    [Theory]
    [InlineData("autopilot off", "hold brake")]
    [InlineData("hold brake", "autopilot off")]
    [InlineData("autopilot off", "wait 0.1", "hold brake")]
    public void AHoldTheScriptGivesAroundTheAutopilotLettingGoStands(params string[] lines)
    {
        var run = GameSceneRun.Start(level: 1);
        run.Do("press Skip", "autopilot on", "wait 1");
        var bike = run.Runtime.FindFirst<Moto_Controller>()!;
        Assert.True(bike.Accelerating);

        // The rows put the brake before, together with and after the release, since letting go
        // must drop only the autopilot's own holds in each order.
        run.Do(lines);
        run.Do("wait 0.2");

        Assert.True(bike.Braking, "the script's brake was dropped");
        Assert.False(bike.Accelerating);
        Assert.True(run.Runtime.Input.Holds(RidingVerbs.Script, RidingActions.Brake));
    }

    [Fact]
    public void ItKeepsRidingAfterARestart()
    {
        var run = GameSceneRun.Start(level: 1);
        run.Do("press Skip", "autopilot on", "wait 1", "press Pause", "press Restart", "wait 2");
        var frame = run.Runtime.FindFirst<Moto_Controller>()!.body!;
        Assert.Equal(1, GameManager.Restartcount);
        // The autopilot is not switched on again after the restart, so getting 8 m past the start
        // shows it carried over.
        Assert.True(frame.Position.X > CourseRules.StartX + 8f, $"the restarted bike stands at x {frame.Position.X:0.0}");
    }

    [Fact]
    public void ItLandsEveryJumpOnItsWheelsAtTheSlopeAndFlipsWhereTheCourseSaysSo()
    {
        // Load counts from 0 and Start from 1, so this is the course of level 5 started below.
        var course = ShippedCourseTests.Load(4);
        // Without a back hint in the course the flip check at the end would have no ground to
        // stand on.
        Assert.Contains(course.Hints, h => h.Action == "back");
        var run = GameSceneRun.Start(level: 5);
        run.Do("press Skip", "autopilot on", "wait 0.1");
        var bike = run.Runtime.FindFirst<Moto_Controller>()!;
        var frame = bike.body!;
        var flip = bike.Front_Flip!;
        long burstsBefore = flip.TotalEmitted;
        var landings = new List<(float X, float Angle, float Slope)>();
        long burstsAtTakeoff = burstsBefore;
        bool wasInAir = false;
        float airborne = 0;

        // Stops at the win panel or after 40 seconds of frames, so a ride that gets stuck fails
        // instead of hanging.
        for (int f = 0; f < 60 * 40 && !run.Shown("WinPanel"); f++)
        {
            run.World.RunFrame();
            // Landings after a real flight; the wheels skip off the ground for a moment on every bump.
            bool landed = wasInAir && !bike.inAir && airborne > 0.3f;
            // The burst count is noted at each take-off; a landing that finds it unchanged ended a
            // flight without a flip. This and the landed check need airborne from the frame
            // before, so it is updated last.
            if (bike.inAir && !wasInAir) burstsAtTakeoff = flip.TotalEmitted;
            airborne = bike.inAir ? airborne + 1f / 60f : 0f;
            // A flip off this ramp is only just turned round by the landing, which the wheels finish; the rest land level.
            if (landed && flip.TotalEmitted == burstsAtTakeoff)
            {
                float x = frame.Position.X;
                // The slope is taken from the ground 0.7 m either side: a rise of 0.7 over 1.4 is
                // about 27 degrees. Where either height is missing, the slope counts as 0.
                var slope = course.GroundHeightAt(x + 0.7f) - course.GroundHeightAt(x - 0.7f);
                landings.Add((x, Signed(frame.EulerAngles.Z), MathF.Atan2(slope ?? 0f, 1.4f) * 180f / MathF.PI));
            }
            wasInAir = bike.inAir;
        }

        Assert.True(run.Shown("WinPanel"));
        Assert.True(landings.Count >= 3, $"only {landings.Count} landings besides the flip");
        Assert.All(landings, l => Assert.True(MathF.Abs(l.Angle - l.Slope) < 12f, $"landed at x {l.X:0.0} turned {l.Angle:0}° on a {l.Slope:0}° slope"));
        // The back flip plays the effect named "Front_Flip".
        Assert.True(flip.TotalEmitted > burstsBefore, "no back flip off the big ramp");
    }

    [Fact]
    public void WithItsAirControlOffItNeverLeansInTheAirButStillRidesTheGround()
    {
        var run = GameSceneRun.Start(level: 5);
        run.Do("press Skip", "autopilot on", "wait 0.1");
        run.Runtime.FindFirst<Autopilot>()!.airControl = false;
        var bike = run.Runtime.FindFirst<Moto_Controller>()!;
        int airSteps = 0, leaningInAir = 0, flight = 0;
        for (int f = 0; f < 60 * 12 && !CrashTrigger.Iscrashed && !run.Shown("WinPanel"); f++)
        {
            run.World.RunFrame();
            // Counts frames in the current flight and starts again at each touch of the ground, so
            // the first two frames of every jump are excused.
            flight = bike.inAir ? flight + 1 : 0;
            if (!bike.inAir) continue;
            airSteps++;
            // A lean it held on the ground to keep the wheels down may last into the take-off's first step.
            if (flight > 2 && (bike.LeaningBack || bike.LeaningForward)) leaningInAir++;
        }
        // Without this check a ride that never left the ground would pass with zero leans.
        Assert.True(airSteps > 30, $"only {airSteps} frames in the air: no jump was reached");
        Assert.Equal(0, leaningInAir);
        Assert.True(bike.body!.Position.X > 60f, $"it stopped riding at x {bike.body.Position.X:0}");
    }
}
