using System.Runtime.CompilerServices;
using Stuntline.Engine.Core;

/// <summary>
/// Starting a replay: it is checked against the course as it is now (a replay of another version of the game or of a
/// course that changed since is refused with a sentence, never played wrong), then the game scene loads and plays it.
/// </summary>
public static class ReplayWatch
{
    private static readonly ConditionalWeakTable<Runtime, StrongBox<(Replay Replay, string Name)?>> PendingPerWorld = new();

    /// <summary>Plays the replay file at <paramref name="path"/>; returns null when it starts, or why it cannot be played.</summary>
    public static string? StartFile(Runtime runtime, string path)
    {
        var (replay, problem) = Read(path);
        return replay is null ? problem : Start(runtime, replay, path);
    }

    /// <summary>Plays the best run of level <paramref name="levelIndex"/> (zero-based); null when it starts, or why not.</summary>
    public static string? StartBest(Runtime runtime, int levelIndex) =>
        StartBest(runtime, CourseLibrary.FileName(levelIndex), $"Level {levelIndex + 1} has no best run to watch yet.");

    /// <summary>Plays the best run of the player's course <paramref name="courseFile"/>; null when it starts, or why not.</summary>
    public static string? StartBestOfOwn(Runtime runtime, string courseFile) =>
        StartBest(runtime, courseFile, $"Your course {courseFile} has no best run to watch yet.");

    private static string? StartBest(Runtime runtime, string courseFile, string none)
    {
        Replay? replay;
        try
        {
            replay = ReplayShelf.For(runtime).Find(courseFile);
        }
        catch (ReplayException ex)
        {
            return ex.Message;
        }
        if (replay is null) return none;
        return Start(runtime, replay, ReplayShelf.FileNameFor(courseFile));
    }

    public static string? Start(Runtime runtime, Replay replay, string name)
    {
        if (Prepare(runtime, replay, name) is { } refusal) return refusal;
        runtime.Scenes.Load(GameScenes.Game);
        return null;
    }

    /// <summary>Checks the replay and makes it the one the next game scene plays, without loading that scene; null or why not.</summary>
    public static string? Prepare(Runtime runtime, Replay replay, string name)
    {
        if (replay.OfUserCourse) return PrepareOwn(runtime, replay, name);
        var course = CourseLibrary.Load(replay.Level, runtime.Log);
        if (replay.RefusalFor(course, name) is { } refusal) return refusal;
        CoursePlay.Clear(runtime);
        PendingPerWorld.GetOrCreateValue(runtime).Value = (replay, name);
        runtime.Store.Write(SavedKeys.Levels, replay.Level);
        // From the course start, as the run was ridden.
        CheckPoint.checkpointcount = 0;
        return null;
    }

    /// <summary>A run on the player's own course: that course, read from the data folder as it is now, ridden as from "My courses".</summary>
    private static string? PrepareOwn(Runtime runtime, Replay replay, string name)
    {
        if (replay.VersionRefusal(name) is { } version) return version;
        CourseDefinition course;
        try
        {
            course = UserCourses.Load(runtime.DataFolder, replay.CourseFile);
        }
        catch (CourseFileException ex)
        {
            return $"The replay {name} is of your course {replay.CourseFile}, which cannot be loaded ({ex.Message}); it is not played.";
        }
        if (replay.RefusalFor(course, name) is { } refusal) return refusal;
        CoursePlay.Start(runtime, new CourseRide(course, course.Name, FromEditor: false), load: false);
        PendingPerWorld.GetOrCreateValue(runtime).Value = (replay, name);
        CheckPoint.checkpointcount = 0;
        return null;
    }

    /// <summary>Reads the replay file at <paramref name="path"/>: the replay, or why it cannot be played.</summary>
    public static (Replay? Replay, string? Problem) Read(string path)
    {
        try
        {
            var replay = ReplayShelf.ReadFile(path);
            return replay is null ? (null, $"The replay {path} does not exist.") : (replay, null);
        }
        catch (ReplayException ex)
        {
            return (null, ex.Message);
        }
    }

    /// <summary>The replay the game scene being built is to play, taken so the next game scene rides again.</summary>
    public static (Replay Replay, string Name)? Take(Runtime runtime)
    {
        if (!PendingPerWorld.TryGetValue(runtime, out var box) || box.Value is null) return null;
        var pending = box.Value;
        box.Value = null;
        // A replay of another course than the one the scene builds is not this scene's.
        var ride = CoursePlay.Current(runtime);
        bool ours = pending.Value.Replay.OfUserCourse
            ? ride is { FromEditor: false } && ride.Course.FileName == pending.Value.Replay.CourseFile
            : ride is null && pending.Value.Replay.Level == runtime.Store.Read(SavedKeys.Levels);
        return ours ? pending : null;
    }

    /// <summary>Plays it again from its start, in a fresh game scene.</summary>
    public static void Again(Runtime runtime, Replay replay, string name)
    {
        PendingPerWorld.GetOrCreateValue(runtime).Value = (replay, name);
        CheckPoint.checkpointcount = 0;
        runtime.Scenes.Load(GameScenes.Game);
    }
}
