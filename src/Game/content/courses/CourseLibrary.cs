using Stuntline.Engine.Diagnostics;

/// <summary>
/// The course files, one per level, in the "courses" folder beside the program. A file that cannot be
/// played is reported once and its level stays unavailable; the others play as usual.
/// </summary>
public static class CourseLibrary
{
    public const int LevelCount = 30;

    private static readonly object Gate = new();
    private static readonly Dictionary<string, (DateTime Stamp, CourseDefinition? Course, string? Problem)> Cache = new();

    public static string Folder { get; set; } = Path.Combine(AppContext.BaseDirectory, "courses");

    public static string FileName(int levelIndex) => $"level-{levelIndex + 1:00}.json";

    /// <summary>
    /// The course of a level, or null when its file is missing or wrong. A wrong file is always reported in
    /// <paramref name="log"/>; a missing one only when <paramref name="reportMissing"/> (the level is being played).
    /// </summary>
    public static CourseDefinition? Load(int levelIndex, DebugLog log, bool reportMissing = true)
    {
        var path = Path.Combine(Folder, FileName(levelIndex));
        var (course, problem) = Read(path, levelIndex);
        if (problem is not null && (reportMissing || File.Exists(path)))
            log.WarningOnce("course:" + path + problem, $"Level {levelIndex + 1} is unavailable: {problem}");
        return course;
    }

    private static (CourseDefinition?, string?) Read(string path, int levelIndex)
    {
        DateTime stamp = File.Exists(path) ? File.GetLastWriteTimeUtc(path) : DateTime.MinValue;
        lock (Gate)
        {
            if (Cache.TryGetValue(path, out var cached) && cached.Stamp == stamp) return (cached.Course, cached.Problem);
        }
        (CourseDefinition?, string?) result;
        if (stamp == DateTime.MinValue) result = (null, $"{Path.GetFileName(path)}: the course file is missing from {Path.GetDirectoryName(path)}");
        else
        {
            try
            {
                result = (CourseFile.Load(path, levelIndex), null);
            }
            catch (CourseFileException ex)
            {
                result = (null, ex.Message);
            }
        }
        lock (Gate) Cache[path] = (stamp, result.Item1, result.Item2);
        return result;
    }
}
