/*
 * Checks that axis locks hold a body still along or about the chosen axis while it is being
 * pushed, and that releasing them gives the motion back. The theory runs once per single-axis flag
 * and uses Component to pick the matching coordinate out of a velocity or position. The second
 * test drops a tilted, spinning box under the combined plane lock and checks that it stays in its
 * plane.
 */
using System.Numerics;
using Stuntline.Engine.Physics;

namespace Stuntline.Engine.Tests.Physics.Behavior;

public class AxisLockTests
{
    public static TheoryData<AxisLocks> EveryAxis => new()
    {
        AxisLocks.MoveX, AxisLocks.MoveY, AxisLocks.MoveZ,
        AxisLocks.TurnX, AxisLocks.TurnY, AxisLocks.TurnZ,
    };

    [Theory]
    [MemberData(nameof(EveryAxis))]
    public void ALockHoldsTheBodyOnItsAxisAndReleasingAllLocksFreesIt(AxisLocks lockFlag)
    {
        var scene = new PhysicsScene();
        var body = scene.Box("Body", new Vector3(1, 2, 3), new Vector3(1, 0.6f, 0.4f), configure: b => b.Locks = lockFlag);
        var start = body.Transform.Position;
        var hook = body.Object.Add<StepHook>();
        // Pushes along and about all three axes, so the locked one is really being driven and a
        // reading of zero means something.
        hook.Each = _ =>
        {
            body.ApplyForce(new Vector3(3, 4, 5));
            body.ApplyTorque(new Vector3(0.5f, 0.7f, 0.9f));
        };

        for (int i = 0; i < 30; i++)
        {
            scene.Steps(1);
            // For a turning lock Component gives 0 here, so this line bears on moving locks; the
            // else branch below covers turning.
            Assert.Equal(0f, Component(body.Velocity - Vector3.Zero, lockFlag, AxisLocks.Move), 5);
            if (IsMove(lockFlag)) Assert.Equal(Component(start, lockFlag, AxisLocks.Move), Component(body.Transform.Position, lockFlag, AxisLocks.Move), 4);
            else Assert.Equal(0f, Component(body.AngularVelocity, lockFlag, AxisLocks.Turn), 5);
        }

        body.ReleaseAllLocks();
        Assert.Equal(AxisLocks.None, body.Locks);
        scene.Steps(10);
        // The hook is still pushing during the ten steps after the release, so the freed axis must
        // have picked up speed by now.
        var freed = IsMove(lockFlag) ? Component(body.Velocity, lockFlag, AxisLocks.Move) : Component(body.AngularVelocity, lockFlag, AxisLocks.Turn);
        Assert.True(MathF.Abs(freed) > 0.05f, $"the axis stayed still after the locks were released ({freed})");
    }

    [Fact]
    public void ABodyKeptInTheRidingPlaneTurnsOnlyAboutZ()
    {
        var scene = new PhysicsScene();
        scene.Ground();
        // A tilted box lands on one corner, which would topple it every way if it were free.
        var body = scene.Box("Body", new Vector3(0, 2, 0.3f), new Vector3(1, 0.5f, 0.7f), configure: b => b.Locks = AxisLocks.KeepInPlaneXY);
        // Only the roll is given, which turns the box about z and so keeps it within the plane it
        // is locked to.
        body.MoveTo(new Vector3(0, 2, 0.3f), Quaternion.CreateFromYawPitchRoll(0, 0, 0.6f));
        // The x and y parts are set against the lock on purpose; the solver has to remove them and
        // leave the turn about z.
        body.AngularVelocity = new Vector3(3, 2, 1);
        scene.Seconds(2);
        Assert.Equal(0.3f, body.Transform.Position.Z, 4);
        Assert.Equal(0f, body.AngularVelocity.X, 5);
        Assert.Equal(0f, body.AngularVelocity.Y, 5);
        // A turn about z leaves the body's own z axis where it was, so any drift of this vector
        // shows tipping about x or y.
        var forward = Vector3.Transform(Vector3.UnitZ, body.Rotation);
        Assert.True(Vector3.Distance(Vector3.UnitZ, forward) < 1e-3f, $"the body tipped out of its plane: forward {forward}");
    }

    private static bool IsMove(AxisLocks flag) => (flag & AxisLocks.Move) != 0;

    /// <summary>
    /// Returns the coordinate that the flag names, or 0 when the flag is not in the group: TurnY
    /// with Turn gives v.Y, TurnY with Move gives 0. Pass a single-axis flag, since a combined one
    /// falls through to Z.
    /// </summary>
    private static float Component(Vector3 v, AxisLocks flag, AxisLocks group)
    {
        if ((flag & group) == 0) return 0f;
        return flag switch
        {
            AxisLocks.MoveX or AxisLocks.TurnX => v.X,
            AxisLocks.MoveY or AxisLocks.TurnY => v.Y,
            _ => v.Z,
        };
    }
}
