/*
 * Checks AnimationController in its two uses: blending named parts towards poses picked by boolean
 * parameters, and flying an object along a keyed clip that calls operations by name. The builders
 * Rider and Flight create a configured object in the runtime field, and a headless host then runs
 * simulated time over it. Tests change a parameter or the Enabled flag between runs and read back
 * the transform, the clip state or a call count. xUnit makes a new instance of the class for each
 * test, so no runtime is shared between them.
 */
using System.Numerics;
using Stuntline.Engine.Animation;
using Stuntline.Engine.Core;
using Stuntline.Engine.Hosting;

namespace Stuntline.Engine.Tests;

public sealed class AnimationControllerTests
{
    private readonly Runtime _runtime = new(new RuntimeOptions { RethrowHookFailures = true });
    /// <summary>
    /// Each read makes a new host over the same runtime, so several runs in one test carry on from
    /// where the last one stopped.
    /// </summary>
    private HeadlessHost Host => new(_runtime);

    /// <summary>A rider with one part, "Torso", and the three poses the bike asks for.</summary>
    private (AnimationController Rider, Transform Torso) Rider()
    {
        var rider = _runtime.CreateObject("Character");
        var torso = rider.CreateChild("Torso");
        // Matches the Sit pose, at X = 0, so any sideways move in a test comes from Back (-0.2) or
        // Front (0.3).
        torso.Transform.LocalPosition = new Vector3(0, 1, 0);
        var controller = rider.Add<AnimationController>(a =>
        {
            a.BlendSeconds = 0.2f;
            a.Poses.Add(new Pose("Sit", new[] { new PosePart("Torso", new Vector3(0, 1, 0), Vector3.Zero) }));
            a.Poses.Add(new Pose("Back", new[] { new PosePart("Torso", new Vector3(-0.2f, 1, 0), new Vector3(0, 0, 30)) }));
            a.Poses.Add(new Pose("Front", new[] { new PosePart("Torso", new Vector3(0.3f, 1, 0), new Vector3(0, 0, -40)) }));
            // The order of these rules is itself under test: varTwo stands before varOne, so Back
            // wins when both are true.
            a.Rules.Add(new PoseRule("varTwo", "Back"));
            a.Rules.Add(new PoseRule("varOne", "Front"));
            a.Rules.Add(new PoseRule("varThree", "Sit"));
        });
        return (controller, torso.Transform);
    }

    [Fact]
    public void AParameterPicksItsPoseAndThePartBlendsIntoItOverTheBlendTime()
    {
        var (rider, torso) = Rider();
        rider.SetParameter("varTwo", true);
        Host.RunSeconds(0.1f);
        Assert.Equal("Back", rider.CurrentPose);
        // Half of the 0.2 s blend has run. The range leaves out both ends, 0 and -0.2, so it
        // proves a pose in between without fixing the shape of the blend.
        Assert.InRange(torso.LocalPosition.X, -0.19f, -0.01f);

        Host.RunSeconds(0.15f);
        Assert.Equal(1f, rider.BlendProgress);
        Assert.Equal(-0.2f, torso.LocalPosition.X, 4);
        Assert.Equal(30f, torso.LocalEulerAngles.Z, 2);
    }

    [Fact]
    public void RulesAreTakenInOrderSoBothLeansHeldGiveTheFirst()
    {
        var (rider, _) = Rider();
        rider.SetParameter("varOne", true);
        rider.SetParameter("varTwo", true);
        Host.RunFrame();
        Assert.Equal("Back", rider.CurrentPose);

        // With the first rule no longer met, the choice falls through to varOne, which has been
        // true all along.
        rider.SetParameter("varTwo", false);
        Host.RunFrame();
        Assert.Equal("Front", rider.CurrentPose);
        Assert.False(rider.GetParameter("never set"));
    }

    [Fact]
    public void ADisabledControllerLeavesThePartsWhereTheyAre()
    {
        var (rider, torso) = Rider();
        rider.SetParameter("varOne", true);
        Host.RunSeconds(0.05f);
        // Taken 0.05 s into the 0.2 s blend, so the part is still on its way and any further
        // blending would show.
        var halfway = torso.LocalPosition;
        rider.Enabled = false;
        Host.RunSeconds(0.5f);
        Assert.Equal(halfway, torso.LocalPosition);
        rider.Enabled = true;
        Host.RunSeconds(0.5f);
        Assert.Equal(0.3f, torso.LocalPosition.X, 4);
    }

    [Fact]
    public void AReachedPoseLeavesItsPartsUnmovedYetPutsBackAPartMovedFromIt()
    {
        var (rider, torso) = Rider();
        rider.SetParameter("varTwo", true);
        Host.RunSeconds(0.3f);
        // An equal version later shows that the transform was not written to at all, which
        // comparing positions could not tell.
        var version = torso.Version;
        Host.RunSeconds(0.2f);
        Assert.Equal(version, torso.Version);

        torso.LocalPosition = new Vector3(5, 5, 5);
        Host.RunFrame();
        Assert.Equal(-0.2f, torso.LocalPosition.X, 4);
        Assert.Equal(1f, torso.LocalPosition.Y, 4);
    }

    private sealed class IntroEnd : Component
    {
        public int Calls;
        /// <summary>
        /// Found by the clip event through its name as a string, so renaming this method means
        /// changing the event in Flight too.
        /// </summary>
        public void SkipOption() => Calls++;
    }

    private (SceneObject Camera, AnimationController Flight, IntroEnd End) Flight(bool loop = false)
    {
        var camera = _runtime.CreateObject("Main_Camera");
        var flight = camera.Add<AnimationController>(a =>
        {
            a.LoopClip = loop;
            // The event shares its time, 2 s, with the last key, so it has to fire although the
            // clip ends at that very moment.
            a.Clip = new TransformClip("intro", new[]
            {
                new TransformKey(0f, new Vector3(0, 10, -20), new Vector3(20, 0, 0)),
                new TransformKey(1f, new Vector3(10, 5, -10), new Vector3(10, 45, 0)),
                new TransformKey(2f, new Vector3(20, 2, -8), new Vector3(0, 90, 0)),
            }, new[] { new ClipEvent(2f, "SkipOption") });
        });
        var end = camera.Add<IntroEnd>();
        return (camera, flight, end);
    }

    [Fact]
    public void AClipFliesThroughItsKeysAndCallsItsOperationByNameOnceAtTheEnd()
    {
        var (camera, flight, end) = Flight();
        Host.RunFrame();
        Assert.True(flight.IsClipPlaying);

        // Stops on the first frame at or past 1 s, which may overshoot the middle key a little.
        // The next key is about 10.6 units away and one second later, so 0.3 allows for a small
        // part of that leg.
        Host.RunUntil(() => flight.ClipTime >= 1f, 5f);
        Assert.True(Vector3.Distance(new Vector3(10, 5, -10), camera.Transform.Position) < 0.3f, $"at {camera.Transform.Position}");
        Assert.Equal(0, end.Calls);

        Host.RunSeconds(1.5f);
        Assert.Equal(1, end.Calls);
        Assert.False(flight.IsClipPlaying);
        Assert.Equal(new Vector3(20, 2, -8), camera.Transform.Position);
        Assert.Equal(90f, camera.Transform.EulerAngles.Y, 2);

        Host.RunSeconds(1f);
        Assert.Equal(1, end.Calls);
    }

    [Fact]
    public void SwitchingTheFlightOffStopsItBeforeItsEvent()
    {
        var (camera, flight, end) = Flight();
        Host.RunSeconds(0.5f);
        // Switched off at 0.5 s. The 3 s that follow would carry a running clip well past its
        // event at 2 s.
        flight.Enabled = false;
        var where = camera.Transform.Position;
        Host.RunSeconds(3f);
        Assert.Equal(0, end.Calls);
        Assert.Equal(where, camera.Transform.Position);
    }

    [Fact]
    public void ALoopingClipCallsItsEventEveryLap()
    {
        var (_, _, end) = Flight(loop: true);
        // Laps of 2 s end at 2, 4 and 6 s, which makes three calls. The extra 0.1 s keeps the
        // third from hanging on rounding.
        Host.RunSeconds(6.1f);
        Assert.Equal(3, end.Calls);
    }

    [Fact]
    public void AnEventNamingNoOperationIsWarnedAboutOnce()
    {
        var camera = _runtime.CreateObject("Cam");
        // Looping lets the event come due again within the second, so a single warning shows that
        // repeats are held back.
        camera.Add<AnimationController>(a => { a.LoopClip = true; a.Clip = new TransformClip("c", new[] { new TransformKey(0, Vector3.Zero, Vector3.Zero) }, new[] { new ClipEvent(0.1f, "Nowhere") }); });
        Host.RunSeconds(1f);
        Assert.Single(_runtime.Log.Warnings, w => w.Contains("\"Nowhere\""));
    }

    [Fact]
    public void SamplingBetweenKeysStaysOnTheCurveAndTurnsTheShortWay()
    {
        var clip = new TransformClip("c", new[]
        {
            new TransformKey(0, new Vector3(0, 0, 0), new Vector3(0, 350, 0)),
            new TransformKey(1, new Vector3(10, 0, 0), new Vector3(0, 10, 0)),
        });
        clip.Sample(0.5f, out var position, out var rotation);
        Assert.Equal(5f, position.X, 3);
        // From 350 to 10 degrees the short way is 20 degrees through zero, with its middle at 0;
        // the long way would give 180. Rounding may leave the yaw just below 360, hence the test
        // on both sides.
        var yaw = Stuntline.Engine.Numerics.Rotations.ToEuler(rotation).Y;
        Assert.True(yaw < 1f || yaw > 359f, $"yaw {yaw} went the long way round");
    }
}
