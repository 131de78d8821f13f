using System.Runtime.CompilerServices;
using Stuntline.Engine.Core;
using Stuntline.Engine.Storage;

/// <summary>
/// The best run of each course as a replay file, <c>replays/level-NN.replay</c> in the data folder (named after the
/// course file), each written atomically; a world with no data folder keeps them in memory.
/// </summary>
public sealed class ReplayShelf
{
    public const string FolderName = "replays";
    public const string Extension = ".replay";

    private static readonly ConditionalWeakTable<Runtime, ReplayShelf> PerWorld = new();
    private readonly Dictionary<string, byte[]> _inMemory = new(StringComparer.Ordinal);
    private readonly Runtime _runtime;

    private ReplayShelf(Runtime runtime)
    {
        _runtime = runtime;
        Folder = runtime.DataFolder is { } data ? Path.Combine(Path.GetFullPath(data), FolderName) : null;
    }

    public static ReplayShelf For(Runtime runtime) => PerWorld.GetValue(runtime, r => new ReplayShelf(r));

    /// <summary>Where the files are; null when they are kept in memory.</summary>
    public string? Folder { get; }

    public static string FileNameFor(string courseFile) => Path.GetFileNameWithoutExtension(courseFile) + Extension;

    public string? PathFor(string courseFile) => Folder is null ? null : Path.Combine(Folder, FileNameFor(courseFile));

    public bool Has(string courseFile) => Folder is null ? _inMemory.ContainsKey(courseFile) : File.Exists(PathFor(courseFile));

    public void Keep(Replay replay)
    {
        var bytes = replay.Encode();
        if (Folder is null)
        {
            _inMemory[replay.CourseFile] = bytes;
            return;
        }
        var path = PathFor(replay.CourseFile)!;
        try
        {
            // Renamed into place whole: a copy of the game reading it meanwhile sees the old run or the new one.
            SavedFile.WriteAtomically(path, bytes);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // The record itself is kept; only the run to watch again is lost, said once per file.
            _runtime.Log.WarningOnce("replay:" + path, $"The best run could not be saved to {path} ({ex.Message}); its record is kept.");
        }
    }

    /// <summary>The course's best run; null when there is none. A file that cannot be played is a <see cref="ReplayException"/>.</summary>
    public Replay? Find(string courseFile)
    {
        if (Folder is null) return _inMemory.TryGetValue(courseFile, out var kept) ? Replay.Decode(kept, FileNameFor(courseFile)) : null;
        return ReadFile(PathFor(courseFile)!);
    }

    /// <summary>Reads a replay file anywhere; null when it is missing.</summary>
    public static Replay? ReadFile(string path)
    {
        byte[]? bytes;
        try
        {
            bytes = SavedFile.Read(path, Replay.MaxBytes);
        }
        catch (SavedFileException ex)
        {
            throw new ReplayException($"The replay {path} cannot be played: {ex.Message}.");
        }
        return bytes is null ? null : Replay.Decode(bytes, path);
    }
}
