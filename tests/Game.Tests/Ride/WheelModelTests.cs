/*
 * Checks how the visible wheel models follow the physics wheels on the ground, in the air and
 * while time stands still. Each test sets up a RideWorld, forces a wheel's velocity or place, runs
 * frames and compares the models' transforms before and after.
 */
using System.Numerics;
using Stuntline.Engine.Numerics;
using Stuntline.Engine.Timing;

namespace Stuntline.Game.Tests.Ride;

public class WheelModelTests
{
    private static float ModelTurn(RideWorld w, string name) => w.Root.FindChild(name)!.Transform.LocalEulerAngles.Z;

    /// <summary>
    /// Shifting by 180 around the wrap gives the short signed turn: from 10 to 340 degrees is 510,
    /// wrapped to 150, less 180 is -30 and not 330.
    /// </summary>
    private static float Change(float before, float after) => Rotations.WrapDegrees(after - before + 180f) - 180f;

    [Theory]
    [InlineData("RearWheelModel")]
    [InlineData("FrontWheelModel")]
    public void OnTheGroundAModelTurnsThreeDegreesAFramePerMetrePerSecondOfTheRearWheel(string model)
    {
        var w = RideWorld.Floating();
        w.Sensors(true, true);
        w.RunSteps(1);
        // The hook sets the speed again on each frame, so physics cannot change it between the
        // readings; 10 metres per second times three gives the 30 degrees.
        w.Before.Frame = () => w.RearWheel.Velocity = new Vector3(10f, 0, 0);
        w.World.RunFrame();
        float before = ModelTurn(w, model);
        w.World.RunFrame();
        Assert.Equal(-30f, Change(before, ModelTurn(w, model)), 2);
    }

    [Fact]
    public void InTheAirTheModelsKeepTheirAngleButFollowTheirWheels()
    {
        var w = RideWorld.Floating();
        w.Sensors(false, false);
        w.RunSteps(1);
        w.Before.Frame = () => w.RearWheel.Velocity = new Vector3(10f, 0, 0);
        float before = ModelTurn(w, "RearWheelModel");
        w.RunSeconds(0.5f);
        Assert.Equal(before, ModelTurn(w, "RearWheelModel"));
        Assert.Equal(w.FrontWheel.Transform.Position, w.Root.FindChild("FrontWheelModel")!.Transform.Position);
        Assert.Equal(w.RearWheel.Transform.Position, w.Root.FindChild("RearWheelModel")!.Transform.Position);
    }

    [Fact]
    public void WhileTimeStandsTheModelsNeitherMoveNorTurn()
    {
        var w = RideWorld.OnGround();
        w.Bike.AcceleraterCheck(true);
        w.RunSeconds(1f);
        var model = w.Root.FindChild("RearWheelModel")!.Transform;
        w.Runtime.Clock.TimeScale = 0f;
        var (place, turn) = (model.Position, model.Rotation);
        // Moves the physics wheel by hand, so a model that still followed it would show a new
        // position.
        w.RearWheel.MoveTo(w.RearWheel.Position + new Vector3(1, 0, 0), w.RearWheel.Rotation);
        w.RunSeconds(0.3f);
        Assert.Equal(place, model.Position);
        Assert.Equal(turn, model.Rotation);
    }
}
