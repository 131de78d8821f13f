using System.Numerics;
using Stuntline.Engine.Core;
using Stuntline.Engine.Rendering;

namespace Stuntline.Game.Tests.Level;

/// <summary>On the real scene with the real game camera: no part of a checkpoint's gate or of the finish arch comes between the camera and the rider.</summary>
public sealed class GateSightTests : IDisposable
{
    private readonly TestCourses _courses = new(
        TestCourses.Flat("""{ "type": "checkpoint", "id": 0, "x": 12 }, { "type": "finish", "x": 40 }"""));

    public void Dispose() => _courses.Dispose();

    /// <summary>Throttle from the start through a checkpoint to the finish and past it, in each camera view, looked at every frame.</summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void RidingThroughACheckpointToTheFinishNoGateComesBetweenTheCameraAndTheRider(int view)
    {
        var run = GameSceneRun.Start(level: 1, before: r => r.Runtime.Store.Write(SavedKeys.ChangeCamera, view));
        run.Do("press Skip", "wait 0.2", "hold accelerate");
        int frames = 0;
        while (!run.Shown("WinPanel") && frames++ < 60 * 12)
        {
            run.World.RunFrame();
            AssertNothingInTheWay(run, "CheckPoint_0");
            AssertNothingInTheWay(run, "Finish");
        }
        Assert.True(run.Shown("WinPanel"));
        for (int i = 0; i < 60; i++)
        {
            run.World.RunFrame();
            AssertNothingInTheWay(run, "Finish");
        }
    }

    private static void AssertNothingInTheWay(GameSceneRun run, string gate)
    {
        var eye = run.Runtime.MainCamera!.Eye.Position;
        // The rider from the seat to the head, and the bike under them.
        var rider = run.Runtime.FindFirst<CrashTrigger>()!.cameraTarget!.Position;
        var bike = run.Runtime.FindFirst<Moto_Controller>()!.body!.Position;
        var sights = new[] { rider, bike, rider + new Vector3(0, 0.6f, 0) };
        var visuals = new List<MeshVisual>();
        Collect(run.Runtime.FindByName(gate)!, visuals);
        Assert.NotEmpty(visuals);
        System.IO.File.AppendAllText("/tmp/gs.txt", $"{gate} eye {eye} rider {rider} bike {bike} " + string.Join(" ", visuals.Where(v=>v.Object.Name is "Post" or "Pillar").Select(v => v.WorldMatrix.Translation.ToString())) + "\n");
        foreach (var v in visuals)
            foreach (var sight in sights)
                Assert.False(Crosses(v, eye, sight), $"{v.Object.Name} of {gate} stands between the camera at {eye} and the rider at {sight}");
    }

    private static void Collect(SceneObject obj, List<MeshVisual> into)
    {
        if (obj.Get<MeshVisual>() is { } v) into.Add(v);
        foreach (var child in obj.Transform.Children) Collect(child.Owner, into);
    }

    /// <summary>Whether the segment passes through the visual's box (its unit shape's bounds, a little generous for round shapes).</summary>
    private static bool Crosses(MeshVisual visual, Vector3 from, Vector3 to)
    {
        Assert.True(Matrix4x4.Invert(visual.WorldMatrix, out var toUnit));
        var a = Vector3.Transform(from, toUnit);
        var b = Vector3.Transform(to, toUnit);
        float enter = 0f, leave = 1f;
        for (int axis = 0; axis < 3; axis++)
        {
            float start = a[axis], delta = b[axis] - a[axis];
            if (MathF.Abs(delta) < 1e-6f)
            {
                if (start is < -0.5f or > 0.5f) return false;
                continue;
            }
            float t0 = (-0.5f - start) / delta, t1 = (0.5f - start) / delta;
            if (t0 > t1) (t0, t1) = (t1, t0);
            enter = MathF.Max(enter, t0);
            leave = MathF.Min(leave, t1);
            if (enter > leave) return false;
        }
        return true;
    }
}
