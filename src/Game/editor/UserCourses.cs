using System.Text;
using Stuntline.Engine.Diagnostics;
using Stuntline.Engine.Storage;

/// <summary>A course the player made, read from the data folder.</summary>
public sealed record UserCourse(string FileName, string Path, CourseDefinition Course);

/// <summary>
/// The player's own courses: <c>courses/user-NAME.json</c> in the data folder, written atomically and read by the
/// same loader as the shipped ones. A file that is damaged or wrong is reported once by name and left out; it never
/// stops the game.
/// </summary>
public static class UserCourses
{
    public const string Prefix = "user-";
    public const int MaxNameLength = 40;
    /// <summary>More than anyone builds; the level selection stays quick to lay out.</summary>
    public const int MaxCourses = 100;

    public static string Folder(string dataFolder) => Path.Combine(dataFolder, "courses");

    /// <summary>The file name for a course name: lower-case letters and digits, runs of anything else as one dash.</summary>
    public static string FileNameFor(string name)
    {
        var slug = new StringBuilder();
        foreach (char c in name.Trim().ToLowerInvariant())
        {
            if (c is >= 'a' and <= 'z' or >= '0' and <= '9') slug.Append(c);
            else if (slug.Length > 0 && slug[^1] != '-') slug.Append('-');
        }
        var text = slug.ToString().Trim('-');
        if (text.Length > MaxNameLength) text = text[..MaxNameLength].TrimEnd('-');
        return $"{Prefix}{(text.Length == 0 ? "course" : text)}.json";
    }

    /// <summary>
    /// Whether <paramref name="fileName"/> names one of the player's courses: "user-….json" and nothing more, so a
    /// name read from a replay file can never reach outside the courses folder.
    /// </summary>
    public static bool IsUserFileName(string fileName) =>
        fileName.Length > Prefix.Length + ".json".Length && fileName.StartsWith(Prefix, StringComparison.Ordinal)
        && fileName.EndsWith(".json", StringComparison.Ordinal) && Path.GetFileName(fileName) == fileName
        && fileName.AsSpan().IndexOfAny('\\', '\0') < 0 && fileName.Trim() == fileName;

    /// <summary>Reads the player's course <paramref name="fileName"/> from the data folder; a <see cref="CourseFileException"/> says why not.</summary>
    public static CourseDefinition Load(string? dataFolder, string fileName)
    {
        if (!IsUserFileName(fileName)) throw new CourseFileException(fileName, "", "is not the name of one of your courses");
        if (dataFolder is null) throw new CourseFileException(fileName, "", "cannot be read: this run has no data folder");
        return CourseFile.Load(Path.Combine(Folder(dataFolder), fileName), CourseCheck.UserLevelIndex);
    }

    /// <summary>
    /// Saves a draft as a playable course and returns its path. A draft the loader refuses is not saved: the
    /// refusal names its first problem. The file is read back through the loader before this returns.
    /// </summary>
    public static string Save(CourseEditor editor, string dataFolder)
    {
        if (editor.Problems.Count > 0)
            throw new EditorRefusal($"not saved: the course has {editor.Problems.Count} problem{(editor.Problems.Count == 1 ? "" : "s")} ({editor.Problems[0]})");
        var path = Path.Combine(Folder(dataFolder), FileNameFor(editor.Draft.Name));
        using (DataFolderLock.Take(Folder(dataFolder)))
            SavedFile.WriteAtomically(path, editor.Draft.ToUtf8());
        CourseFile.Load(path, CourseCheck.UserLevelIndex);
        return path;
    }

    /// <summary>Every playable user course, by file name; each wrong file is warned about once and left out.</summary>
    public static IReadOnlyList<UserCourse> List(string? dataFolder, DebugLog log)
    {
        if (dataFolder is null) return Array.Empty<UserCourse>();
        var folder = Folder(dataFolder);
        string[] files;
        try
        {
            files = Directory.Exists(folder) ? Directory.GetFiles(folder, Prefix + "*.json") : Array.Empty<string>();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.WarningOnce("user-courses:" + folder, $"Your courses in {folder} cannot be listed: {ex.Message}");
            return Array.Empty<UserCourse>();
        }
        var courses = new List<UserCourse>();
        foreach (var path in files.OrderBy(f => f, StringComparer.Ordinal).Take(MaxCourses))
        {
            try
            {
                courses.Add(new UserCourse(Path.GetFileName(path), path, CourseFile.Load(path, CourseCheck.UserLevelIndex)));
            }
            catch (CourseFileException ex)
            {
                log.WarningOnce("user-course:" + path + ex.Message, $"Your course is unavailable: {ex.Message}");
            }
        }
        return courses;
    }
}
