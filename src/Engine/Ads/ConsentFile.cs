using System.Text;
using System.Text.Json;
using Stuntline.Engine.Diagnostics;
using Stuntline.Engine.Storage;

namespace Stuntline.Engine.Ads;

/// <summary>
/// The consent status kept between runs: <c>{"status": "obtained"}</c>. Each write replaces the file
/// atomically under the data folder's lock. A damaged file (not JSON, not UTF-8, no known status) is moved aside
/// as <c>consent.json.damaged-&lt;UTC time&gt;</c> and counts as undetermined; a file that cannot be read (no
/// permission, a pipe or a device in its place) is left as it is and this run's answer is kept in memory.
/// Each is reported once as a warning; so is a folder that cannot be written.
/// </summary>
internal sealed class ConsentFile
{
    /// <summary>A sound file is some 25 bytes; anything past this is not one.</summary>
    public const long MaxBytes = 64 * 1024;

    private static readonly Dictionary<ConsentStatus, string> Words = new()
    {
        [ConsentStatus.Undetermined] = "undetermined",
        [ConsentStatus.NotRequired] = "notrequired",
        [ConsentStatus.Required] = "required",
        [ConsentStatus.Obtained] = "obtained",
    };

    private readonly DebugLog _log;
    private readonly Func<DateTime> _utcNow;
    private bool _memoryOnly;
    private bool _writeFailureReported;

    public ConsentFile(string path, DebugLog log, Func<DateTime>? utcNow = null)
    {
        Path = System.IO.Path.GetFullPath(path);
        _log = log;
        _utcNow = utcNow ?? (() => DateTime.UtcNow);
    }

    public string Path { get; }
    private string Folder => System.IO.Path.GetDirectoryName(Path)!;

    public static string Word(ConsentStatus status) => Words[status];

    public static bool TryParse(string word, out ConsentStatus status)
    {
        foreach (var (s, w) in Words)
        {
            if (w != word) continue;
            status = s;
            return true;
        }
        status = ConsentStatus.Undetermined;
        return false;
    }

    public ConsentStatus Read()
    {
        using var folderLock = DataFolderLock.Take(Folder, forWriting: false);
        SavedFile.RemoveOrphans(Path);
        byte[]? bytes;
        try
        {
            bytes = SavedFile.Read(Path, MaxBytes);
        }
        catch (SavedFileException ex) when (!ex.Damaged)
        {
            _memoryOnly = true;
            _log.Warning($"The consent file {Path} could not be read ({ex.Message}); it is left as it is, and this run keeps its consent answer in memory.");
            return ConsentStatus.Undetermined;
        }
        catch (SavedFileException ex)
        {
            return Damaged(ex.Message);
        }
        if (bytes is null) return ConsentStatus.Undetermined;
        var problem = Parse(bytes, out var status);
        return problem is null ? status : Damaged(problem);
    }

    private static string? Parse(byte[] bytes, out ConsentStatus status)
    {
        status = ConsentStatus.Undetermined;
        try
        {
            using var doc = JsonDocument.Parse(SavedFile.WithoutByteOrderMark(bytes));
            if (doc.RootElement.ValueKind == JsonValueKind.Object
                && doc.RootElement.TryGetProperty("status", out var value)
                && value.ValueKind == JsonValueKind.String
                && TryParse(value.GetString()!, out status))
                return null;
            return "it does not hold a \"status\" of undetermined, notrequired, required or obtained";
        }
        catch (JsonException ex)
        {
            return $"it is not valid JSON: {ex.Message}";
        }
        catch (InvalidOperationException)
        {
            return "its status is not valid text: bad UTF-8 or half of a surrogate pair";
        }
    }

    private ConsentStatus Damaged(string problem)
    {
        try
        {
            var aside = SavedFile.MoveAside(Path, _utcNow());
            _log.Warning($"The consent file {Path} was damaged ({problem}); moved it to {aside}, and consent counts as undetermined.");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Not moved, so not overwritten either: this run's answer stays in memory.
            _memoryOnly = true;
            _log.Warning($"The consent file {Path} was damaged ({problem}) and could not be moved aside ({ex.Message}); it is left as it is, and consent counts as undetermined.");
        }
        return ConsentStatus.Undetermined;
    }

    public void Write(ConsentStatus status)
    {
        if (_memoryOnly) return;
        try
        {
            using var folderLock = DataFolderLock.Take(Folder);
            SavedFile.WriteAtomically(Path, Encoding.UTF8.GetBytes($"{{\"status\": \"{Word(status)}\"}}\n"));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            if (_writeFailureReported) return;
            _writeFailureReported = true;
            _log.Warning($"The consent answer cannot be saved to {Path} ({ex.Message}); it is kept in memory for this run.");
        }
    }
}
