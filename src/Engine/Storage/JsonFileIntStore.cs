using System.Text;
using System.Text.Json;
using Stuntline.Engine.Diagnostics;

namespace Stuntline.Engine.Storage;

/// <summary>
/// The saved-settings file: one JSON object of integer values, <c>settings.json</c> in the data folder (the records'
/// <c>records.json</c> beside it is kept the same way, under its own name).
/// <list type="bullet">
/// <item>Each write replaces the file atomically (temp file in the same folder, flushed to disk, renamed over the old one),
/// so a crash leaves either the old file or the new one; temp files a killed writer left are deleted at the next start.</item>
/// <item>Two copies of the game may share the folder: each write re-reads the file under the folder's lock and keeps
/// what the other copy changed since this one last saw it; a key in <c>growingKeys</c> (progress) takes the larger
/// of the two, so a copy that started earlier never takes progress back.</item>
/// <item>A damaged file (not JSON, truncated, text that is not UTF-8, a value that is not a 32-bit integer, larger than
/// <see cref="MaxBytes"/>) keeps every key that still reads, is moved aside as <c>settings.json.damaged-&lt;UTC time&gt;</c>
/// and is rewritten clean, with one warning. A leading UTF-8 byte-order mark is not damage.</item>
/// <item>When the file cannot be read (no permission, a folder, a pipe or a device in its place) or the folder cannot be
/// written, values are kept in memory for this run, with one warning, and the file on disk is left untouched.</item>
/// </list>
/// </summary>
public sealed class JsonFileIntStore : IIntStore
{
    public const string FileName = "settings.json";
    /// <summary>Far beyond any real settings file; a larger one is damage, not settings.</summary>
    public const long MaxBytes = 256 * 1024;

    private readonly Dictionary<string, int> _values = new(StringComparer.Ordinal);
    /// <summary>The file's values as this store last read or wrote them: what differs on disk now, another copy wrote.</summary>
    private Dictionary<string, int> _onDisk = new(StringComparer.Ordinal);
    private readonly HashSet<string> _growing;
    private readonly Func<string, int, int, int>? _settle;
    private readonly string _what;
    private readonly object _gate = new();
    private readonly DebugLog _log;
    private readonly Func<DateTime> _utcNow;
    private bool _memoryOnly;
    private bool _writeFailureReported;

    /// <param name="fileName">The file in <paramref name="folder"/>; another file of integers (the records) is kept the same way.</param>
    /// <param name="what">What the file holds, as its warnings name it ("settings", "records").</param>
    /// <param name="settle">For a key both copies changed: (key, ours, theirs) → the value kept; beside <paramref name="growingKeys"/>, for keys made at run time (a best time takes the smaller).</param>
    public JsonFileIntStore(string folder, DebugLog log, Func<DateTime>? utcNow = null, IEnumerable<string>? growingKeys = null,
        string fileName = FileName, string what = "settings", Func<string, int, int, int>? settle = null)
    {
        Folder = Path.GetFullPath(folder);
        FilePath = Path.Combine(Folder, fileName);
        _what = what;
        _settle = settle;
        _log = log;
        _utcNow = utcNow ?? (() => DateTime.UtcNow);
        _growing = new HashSet<string>(growingKeys ?? Array.Empty<string>(), StringComparer.Ordinal);
        using (DataFolderLock.Take(Folder, forWriting: false))
        {
            SavedFile.RemoveOrphans(FilePath);
            Load();
        }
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
            if (_memoryOnly) return;
            using var folderLock = DataFolderLock.Take(Folder);
            MergeFromDisk(key);
            Persist();
        }
    }

    private void Load()
    {
        byte[]? bytes;
        try
        {
            bytes = SavedFile.Read(FilePath, MaxBytes);
        }
        catch (SavedFileException ex) when (!ex.Damaged)
        {
            _memoryOnly = true;
            _log.Warning($"The {_what} file {FilePath} could not be read ({ex.Message}); {_what} are kept in memory for this run and the file is left as it is.");
            return;
        }
        catch (SavedFileException ex)
        {
            Damaged(ex.Message);
            return;
        }
        if (bytes is null) return;

        var problem = Parse(bytes, _values);
        if (problem is null)
        {
            _onDisk = new Dictionary<string, int>(_values, StringComparer.Ordinal);
            return;
        }
        Damaged(problem);
    }

    private void Damaged(string problem)
    {
        string aside = MoveAside();
        _log.Warning(aside.Length > 0
            ? $"The {_what} file {FilePath} was damaged ({problem}); kept {_values.Count} readable value(s), moved the old file to {aside}."
            : $"The {_what} file {FilePath} was damaged ({problem}); kept {_values.Count} readable value(s).");
        if (aside.Length > 0) Persist();
        else _memoryOnly = true;
    }

    /// <summary>
    /// Takes in what another copy of the game wrote since this store last saw the file; <paramref name="written"/>
    /// is the key being written now, whose new value stands (unless it is progress another copy took further).
    /// </summary>
    private void MergeFromDisk(string written)
    {
        byte[]? bytes;
        try
        {
            bytes = SavedFile.Read(FilePath, MaxBytes);
        }
        catch (SavedFileException)
        {
            return;
        }
        var current = new Dictionary<string, int>(StringComparer.Ordinal);
        if (bytes is null || Parse(bytes, current) is not null) return;
        foreach (var (key, theirs) in current)
        {
            if (_onDisk.TryGetValue(key, out var seen) && seen == theirs) continue;
            if (_growing.Contains(key) && _values.TryGetValue(key, out var ours)) _values[key] = Math.Max(ours, theirs);
            else if (_settle is not null && _values.TryGetValue(key, out var mine)) _values[key] = _settle(key, mine, theirs);
            else if (key != written) _values[key] = theirs;
        }
    }

    /// <summary>Reads what it can into <paramref name="into"/>; returns what was wrong, or null for a sound file.</summary>
    internal static string? Parse(byte[] bytes, Dictionary<string, int> into)
    {
        if (bytes.Length == 0) return "the file is empty";
        var reader = new Utf8JsonReader(SavedFile.WithoutByteOrderMark(bytes).Span, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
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
                string? key = ReadKey(ref reader);
                if (key is null) problem ??= "a key is not valid text: bad UTF-8 or half of a surrogate pair";
                if (!reader.Read()) return "the file ends too early";
                if (key is null)
                {
                    if (reader.TokenType is JsonTokenType.StartObject or JsonTokenType.StartArray) reader.Skip();
                }
                else if (reader.TokenType == JsonTokenType.Number && reader.TryGetInt32(out int value))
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

    /// <summary>The property name at the reader, or null when it is not valid text.</summary>
    private static string? ReadKey(ref Utf8JsonReader reader)
    {
        try
        {
            return reader.GetString()!;
        }
        catch (InvalidOperationException)
        {
            return null;
        }
    }

    private string MoveAside()
    {
        try
        {
            return SavedFile.MoveAside(FilePath, _utcNow());
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _log.Warning($"The damaged {_what} file {FilePath} could not be moved aside ({ex.Message}); it is left as it is.");
            return "";
        }
    }

    private void Persist()
    {
        try
        {
            SavedFile.WriteAtomically(FilePath, Serialize(_values));
            _onDisk = new Dictionary<string, int>(_values, StringComparer.Ordinal);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _memoryOnly = true;
            if (!_writeFailureReported)
            {
                _writeFailureReported = true;
                _log.Warning($"{char.ToUpperInvariant(_what[0])}{_what[1..]} cannot be saved to {FilePath} ({ex.Message}); they are kept in memory for this run.");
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
}
