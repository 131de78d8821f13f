using System.Numerics;
using System.Runtime.CompilerServices;
using Stuntline.Engine.Core;

/// <summary>
/// A ride on a course that is not one of the numbered levels: a user course picked in "My courses", or the
/// editor's test ride (no ads, from the start or a checkpoint at once, back to the editor with one key).
/// </summary>
public sealed record CourseRide(CourseDefinition Course, string Title, bool FromEditor, int FromCheckpoint = -1, bool Autopilot = false);

/// <summary>Which course ride, if any, the game scene plays next in a world; it lasts across restarts until the menu or the editor opens.</summary>
public static class CoursePlay
{
    private static readonly ConditionalWeakTable<Runtime, StrongBox<CourseRide?>> Rides = new();

    public static CourseRide? Current(Runtime runtime) => Rides.TryGetValue(runtime, out var box) ? box.Value : null;

    public static void Clear(Runtime runtime)
    {
        if (Rides.TryGetValue(runtime, out var box)) box.Value = null;
    }

    /// <summary>Starts the ride: the game scene loads with the course, the intro skipped, the bike at its start or above the checkpoint.</summary>
    /// <param name="load">False when the caller loads the game scene itself (the menu's loading panel).</param>
    public static void Start(Runtime runtime, CourseRide ride, bool load = true)
    {
        Rides.AddOrUpdate(runtime, new StrongBox<CourseRide?>(ride));
        GameManager.isLevelFinish = false;
        GameManager.isNext = false;
        // The editor's rides start at once; a course from the menu has its intro as a level does.
        GameManager.Restartcount = ride.FromEditor ? 1 : 0;
        CrashTrigger.Iscrashed = false;
        var checkpoint = ride.Course.Checkpoints.FirstOrDefault(c => c.CheckpointId == ride.FromCheckpoint);
        CheckPoint.checkpointcount = checkpoint is null ? 0 : checkpoint.CheckpointId + 1;
        CheckPoint.lastPointpos = checkpoint is null ? default : new Vector3(checkpoint.X, 0, 0);
        Autopilot.Engage(runtime, ride.Autopilot);
        if (load) runtime.Scenes.Load(GameScenes.Game);
    }
}
