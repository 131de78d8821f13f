/*
 * Checks how checkpoints count, where they put the bike back, and which of their two lights is on.
 * Build makes a world with three checkpoints, and the tests call Entered on them directly, so no
 * physics is involved. The count, the last position and the current bike are static on CheckPoint,
 * so the results are read from the type and not from the checkpoints that were entered.
 */
using System.Numerics;
using Stuntline.Engine.Core;

namespace Stuntline.Game.Tests.Level;

public class CheckPointTests
{
    private sealed class Course
    {
        public required TestWorld World;
        public required CheckPoint[] Points;
        public required SceneObject Wheel;
        public required SceneObject RearWheel;
    }

    /// <summary>
    /// The level is written to the store before the GameManager is made. The frame at the end lets
    /// the new components run once before a test enters a checkpoint.
    /// </summary>
    private static Course Build(int level = 0)
    {
        var world = TestWorld.Create();
        world.Runtime.Store.Write(SavedKeys.Levels, level);
        var template = new SceneObject("Bike");
        template.Transform.Position = new Vector3(3f, -2.9f, 0.25f);
        world.Runtime.CreateObject("GameManager").Add<GameManager>(g => g.moto = template);
        // ToArray makes the objects here and once; left lazy, the query would create them again on
        // each pass over it.
        var points = new[] { 20f, 40f, 60f }.Select((x, id) =>
        {
            var cp = world.Runtime.CreateObject($"CheckPoint_{id}");
            cp.Transform.Position = new Vector3(x, -1f, 0);
            var before = cp.CreateChild("Before");
            // The order in the list matters: index 0 is lit until the wheel passes, index 1
            // afterwards.
            var after = cp.CreateChild("After");
            return cp.Add<CheckPoint>(c => { c.checkpoint_id = id; c.Light_on_off = new List<SceneObject> { before, after }; });
        }).ToArray();
        var wheel = world.Runtime.CreateObject("FrontWheel");
        wheel.Tag = "FrontWheel";
        var rear = world.Runtime.CreateObject("RearWheel");
        rear.Tag = "RearWheel";
        world.RunFrame();
        return new Course { World = world, Points = points, Wheel = wheel, RearWheel = rear };
    }

    /// <summary>
    /// For 0, 2, 1 the count goes to 1, stays there because 2 is out of turn, then reaches 2, while
    /// the respawn goes 20, 60, 40. Passing 2 early is not made up for later.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0 }, 1, 20f)]
    [InlineData(new[] { 0, 2 }, 1, 60f)]
    [InlineData(new[] { 0, 2, 1 }, 2, 40f)]
    [InlineData(new[] { 0, 1, 2 }, 3, 60f)]
    [InlineData(new[] { 0, 1, 0 }, 2, 20f)]
    [InlineData(new[] { 1, 2 }, 0, 60f)]
    public void TheCountFollowsCourseOrderAndTheRespawnFollowsTheLastOnePassed(int[] order, int count, float respawnX)
    {
        var course = Build();
        foreach (var id in order) course.Points[id].Entered(course.Wheel);
        Assert.Equal(count, CheckPoint.checkpointcount);
        Assert.Equal(respawnX, CheckPoint.lastPointpos.X);
        foreach (var id in order.Distinct())
        {
            Assert.False(course.Points[id].Light_on_off[0].SelfActive);
            Assert.True(course.Points[id].Light_on_off[1].SelfActive);
        }
    }

    [Fact]
    public void OnlyTheFrontWheelPassesACheckpoint()
    {
        var course = Build();
        course.Points[0].Entered(course.RearWheel);
        Assert.Equal(0, CheckPoint.checkpointcount);
        Assert.True(course.Points[0].Light_on_off[0].SelfActive);
        Assert.False(course.Points[0].Light_on_off[1].SelfActive);
    }

    /// <summary>
    /// X comes from the last checkpoint, but Y does not follow the checkpoint's own -1. Level 17
    /// differs only after one checkpoint, and the rows beside it pin that down.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 3f, -2.9f)]
    [InlineData(4, 1, 20f, -2f)]
    [InlineData(17, 1, 20f, 4.833793f)]
    [InlineData(17, 2, 40f, -2f)]
    [InlineData(16, 1, 20f, -2f)]
    public void ResetMakesTheBikeAtTheStartOrAboveTheLastCheckpoint(int level, int passed, float x, float y)
    {
        var course = Build(level);
        for (int id = 0; id < passed; id++) course.Points[id].Entered(course.Wheel);
        CheckPoint.Reset();
        var bike = CheckPoint.moto!;
        // The bike must be a new object made from the template, not the template itself.
        Assert.False(bike.IsTemplate);
        Assert.Equal(new Vector3(x, y, 0.25f), bike.Transform.Position);
    }
}
