using System.Text;
using System.Text.Json;
using Stuntline.Engine.Diagnostics;

namespace Stuntline.Engine.Ads;

/// <summary>
/// The consent status kept between runs: <c>{"status": "obtained"}</c>. Each write replaces the file
/// atomically (temp file in the same folder, flushed to disk, renamed over the old one). A damaged or
/// unreadable file is reported once as a warning and counts as undetermined; a folder that cannot be
/// written keeps the status in memory for this run, with one warning.
/// </summary>
internal sealed class ConsentFile
{
    private static readonly Dictionary<ConsentStatus, string> Words = new()
    {
        [ConsentStatus.Undetermined] = "undetermined",
        [ConsentStatus.NotRequired] = "notrequired",
        [ConsentStatus.Required] = "required",
        [ConsentStatus.Obtained] = "obtained",
    };

    private readonly DebugLog _log;
    private bool _writeFailureReported;

    public ConsentFile(string path, DebugLog log)
    {
        Path = System.IO.Path.GetFullPath(path);
        _log = log;
    }

    public string Path { get; }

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
        if (!File.Exists(Path)) return ConsentStatus.Undetermined;
        string problem;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(Path));
            if (doc.RootElement.ValueKind == JsonValueKind.Object
                && doc.RootElement.TryGetProperty("status", out var value)
                && value.ValueKind == JsonValueKind.String
                && TryParse(value.GetString()!, out var status))
                return status;
            problem = "it does not hold a \"status\" of undetermined, notrequired, required or obtained";
        }
        catch (JsonException ex)
        {
            problem = $"it is not valid JSON: {ex.Message}";
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            problem = $"it cannot be read: {ex.Message}";
        }
        _log.Warning($"The consent file {Path} is damaged ({problem}); consent counts as undetermined.");
        return ConsentStatus.Undetermined;
    }

    public void Write(ConsentStatus status)
    {
        var folder = System.IO.Path.GetDirectoryName(Path)!;
        string tmp = System.IO.Path.Combine(folder, $".consent.{Environment.ProcessId}.{Guid.NewGuid():N}.tmp");
        try
        {
            Directory.CreateDirectory(folder);
            var bytes = Encoding.UTF8.GetBytes($"{{\"status\": \"{Word(status)}\"}}\n");
            using (var stream = new FileStream(tmp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            File.Move(tmp, Path, overwrite: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            try { File.Delete(tmp); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            if (_writeFailureReported) return;
            _writeFailureReported = true;
            _log.Warning($"The consent answer cannot be saved to {Path} ({ex.Message}); it is kept in memory for this run.");
        }
    }
}
