using System.Text;
using System.Text.Json;
using Stuntline.Engine.Diagnostics;

namespace Stuntline.Engine.Storage;

/// <summary>
/// The saved-settings file: one JSON object of integer values, <c>settings.json</c> in the data folder.
/// <list type="bullet">
/// <item>Each write replaces the file atomically (temp file in the same folder, flushed to disk, renamed over the old one),
/// so a crash leaves either the old file or the new one.</item>
/// <item>A damaged file (not JSON, truncated, a value that is not a 32-bit integer) keeps every key that still reads,
/// is moved aside as <c>settings.json.damaged-&lt;UTC time&gt;</c> and is rewritten clean, with one warning.</item>
/// <item>When the file cannot be read (no permission, a folder in its place) or the folder cannot be written,
/// values are kept in memory for this run, with one warning, and the file on disk is left untouched.</item>
/// </list>
/// </summary>
public sealed class JsonFileIntStore : IIntStore
{
    public const string FileName = "settings.json";

    private readonly Dictionary<string, int> _values = new(StringComparer.Ordinal);
    private readonly object _gate = new();
    private readonly DebugLog _log;
    private readonly Func<DateTime> _utcNow;
    private bool _memoryOnly;
    private bool _writeFailureReported;

    public JsonFileIntStore(string folder, DebugLog log, Func<DateTime>? utcNow = null)
    {
        Folder = Path.GetFullPath(folder);
        FilePath = Path.Combine(Folder, FileName);
        _log = log;
        _utcNow = utcNow ?? (() => DateTime.UtcNow);
        Load();
    }

    public string Folder { get; }
    public string FilePath { get; }
    /// <summary>True when this run keeps values in memory only (see the class notes).</summary>
    public bool IsMemoryOnly => _memoryOnly;

    public int Read(string key, int fallback = 0)
    {
        lock (_gate) return _values.TryGetValue(key, out var v) ? v : fallback;
    }

    public bool Contains(string key)
    {
        lock (_gate) return _values.ContainsKey(key);
    }

    public IReadOnlyList<KeyValuePair<string, int>> Snapshot()
    {
        lock (_gate) return _values.OrderBy(p => p.Key, StringComparer.Ordinal).ToArray();
    }

    public void Write(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            _values[key] = value;
            if (!_memoryOnly) Persist();
        }
    }

    private void Load()
    {
        if (Directory.Exists(FilePath))
        {
            _memoryOnly = true;
            _log.Warning($"The settings file {FilePath} is a folder, not a file; settings are kept in memory for this run and nothing is written there.");
            return;
        }
        if (!File.Exists(FilePath)) return;

        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(FilePath);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _memoryOnly = true;
            _log.Warning($"The settings file {FilePath} could not be read ({ex.Message}); settings are kept in memory for this run and the file is left as it is.");
            return;
        }

        var problem = Parse(bytes, _values);
        if (problem is null) return;

        string aside = MoveAside();
        _log.Warning(aside.Length > 0
            ? $"The settings file {FilePath} was damaged ({problem}); kept {_values.Count} readable value(s), moved the old file to {aside}."
            : $"The settings file {FilePath} was damaged ({problem}); kept {_values.Count} readable value(s).");
        if (aside.Length > 0) Persist();
        else _memoryOnly = true;
    }

    /// <summary>Reads what it can into <paramref name="into"/>; returns what was wrong, or null for a sound file.</summary>
    internal static string? Parse(byte[] bytes, Dictionary<string, int> into)
    {
        if (bytes.Length == 0) return "the file is empty";
        var reader = new Utf8JsonReader(bytes, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        string? problem = null;
        try
        {
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject)
                return "it is not a JSON object of integer values";
            while (true)
            {
                if (!reader.Read()) return "the file ends too early";
                if (reader.TokenType == JsonTokenType.EndObject) break;
                if (reader.TokenType != JsonTokenType.PropertyName) return "it is not a JSON object of integer values";
                string key = reader.GetString()!;
                if (!reader.Read()) return "the file ends too early";
                if (reader.TokenType == JsonTokenType.Number && reader.TryGetInt32(out int value))
                {
                    into[key] = value;
                }
                else
                {
                    problem ??= $"the value of \"{key}\" is not a 32-bit integer";
                    if (reader.TokenType is JsonTokenType.StartObject or JsonTokenType.StartArray) reader.Skip();
                }
            }
            if (reader.Read()) return problem ?? "there is text after the settings object";
        }
        catch (JsonException ex)
        {
            return problem ?? $"it is not valid JSON: {ex.Message}";
        }
        return problem;
    }

    private string MoveAside()
    {
        string stamp = _utcNow().ToString("yyyyMMdd'T'HHmmss'Z'");
        string target = $"{FilePath}.damaged-{stamp}";
        for (int n = 1; File.Exists(target) || Directory.Exists(target); n++)
            target = $"{FilePath}.damaged-{stamp}-{n}";
        try
        {
            File.Move(FilePath, target);
            return target;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _log.Warning($"The damaged settings file {FilePath} could not be moved aside ({ex.Message}); it is left as it is.");
            return "";
        }
    }

    private void Persist()
    {
        string tmp = Path.Combine(Folder, $".{FileName}.{Environment.ProcessId}.{Guid.NewGuid():N}.tmp");
        try
        {
            Directory.CreateDirectory(Folder);
            var bytes = Serialize(_values);
            using (var stream = new FileStream(tmp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            File.Move(tmp, FilePath, overwrite: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            TryDelete(tmp);
            _memoryOnly = true;
            if (!_writeFailureReported)
            {
                _writeFailureReported = true;
                _log.Warning($"Settings cannot be saved to {FilePath} ({ex.Message}); they are kept in memory for this run.");
            }
        }
    }

    internal static byte[] Serialize(Dictionary<string, int> values)
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            json.WriteStartObject();
            foreach (var (key, value) in values.OrderBy(p => p.Key, StringComparer.Ordinal)) json.WriteNumber(key, value);
            json.WriteEndObject();
        }
        buffer.Write(Encoding.UTF8.GetBytes("\n"));
        return buffer.ToArray();
    }

    private static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
    }
}
