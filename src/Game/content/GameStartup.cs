using Stuntline.Engine.Core;

/// <summary>Puts a fresh world where the command line asked: the scenes registered, the level chosen, the first scene built.</summary>
public static class GameStartup
{
    /// <summary>Returns null on success, or a sentence saying what was wrong with the request.</summary>
    public static string? Start(Runtime runtime, string? sceneName, int? level)
    {
        if (runtime.Scenes.Entries.Count == 0) GameScenes.Register(runtime);
        OpenTheFirstLevel(runtime);
        GameSettings.ReportBadValues(runtime);
        GameSettings.ApplyBuses(runtime);
        if (sceneName is not null && runtime.Scenes.Find(sceneName) is null)
            return $"there is no scene named \"{sceneName}\"; the scenes are {string.Join(", ", runtime.Scenes.Entries.OrderBy(e => e.Index).Select(e => e.Name))}.";
        if (level is { } n)
        {
            if (n < 1 || n > CourseLibrary.LevelCount) return $"level {n} does not exist; the levels are 1 to {CourseLibrary.LevelCount}.";
            runtime.Store.Write(SavedKeys.Levels, n - 1);
            // As if level button n had been pressed, so winning it unlocks the next level.
            MainMenu.LevelSelected = n - 1;
        }
        if (sceneName is null || sceneName == GameScenes.Boot)
        {
            runtime.Scenes.LoadNow(GameScenes.BootIndex);
            return null;
        }
        // Starting elsewhere skips the boot scene, so its kept ad object is made first.
        AdContent.Build(runtime);
        runtime.Scenes.LoadNow(sceneName);
        return null;
    }

    /// <summary>
    /// Puts a fresh world in the game scene playing the replay file at <paramref name="path"/>, as <c>--replay</c> asks;
    /// returns null on success, or the sentence that says why the replay cannot be played.
    /// </summary>
    public static string? StartReplay(Runtime runtime, string path)
    {
        var (replay, problem) = ReplayWatch.Read(path);
        if (replay is null) return problem;
        if (ReplayWatch.Prepare(runtime, replay, path) is { } refusal) return refusal;
        // A run on the player's own course plays that course; another is the level it was ridden as.
        return Start(runtime, GameScenes.Game, replay.OfUserCourse ? null : replay.Level + 1);
    }

    /// <summary>
    /// A negative unlocked level (written by hand or by something else) would lock even the first level;
    /// it reads as 0, said once. Other values are left as they are: the game copes with them where it reads them.
    /// </summary>
    private static void OpenTheFirstLevel(Runtime runtime)
    {
        int unlocked = runtime.Store.Read(SavedKeys.LevelsUnlocked);
        if (unlocked >= 0) return;
        runtime.Log.Warning($"The saved \"{SavedKeys.LevelsUnlocked}\" was {unlocked}, which would lock every level; it is set to 0, so the first level is open.");
        runtime.Store.Write(SavedKeys.LevelsUnlocked, 0);
    }
}
