using Stuntline.Engine.Storage;

namespace Stuntline.Engine.Diagnostics;

public enum LogLevel { Info, Warning, Error }

public readonly record struct LogLine(LogLevel Level, string Text);

/// <summary>
/// The debug log: keeps every warning and error of the run in order (scripted reports read them),
/// and copies each line to standard error and to a log file when those are attached.
/// Safe to call from any thread.
/// </summary>
public sealed class DebugLog
{
    private readonly object _gate = new();
    private readonly List<LogLine> _lines = new();
    private readonly HashSet<string> _onceKeys = new();
    private TextWriter? _console;
    private StreamWriter? _file;

    public DebugLog(TextWriter? console = null) => _console = console;

    /// <summary>
    /// Copies lines to <paramref name="path"/> (appending); a file that cannot be opened, or that is not a regular file
    /// (a pipe would stall the game in opening it, a device would never fill), is reported once and skipped.
    /// </summary>
    public void AttachFile(string path)
    {
        if (FileKinds.Of(path) is not (FileKind.Regular or FileKind.Missing) and var kind)
        {
            Warning($"The log file {path} is {FileKinds.Describe(kind)}; logging to standard error only.");
            return;
        }
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
            lock (_gate) _file = new StreamWriter(stream) { AutoFlush = true };
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Warning($"The log file {path} could not be opened ({ex.Message}); logging to standard error only.");
        }
    }

    public void AttachConsole(TextWriter console)
    {
        lock (_gate) _console = console;
    }

    public void Info(string text) => Write(LogLevel.Info, text);
    public void Warning(string text) => Write(LogLevel.Warning, text);
    public void Error(string text) => Write(LogLevel.Error, text);

    /// <summary>Logs a warning only the first time <paramref name="key"/> is seen.</summary>
    public void WarningOnce(string key, string text)
    {
        lock (_gate)
            if (!_onceKeys.Add(key)) return;
        Warning(text);
    }

    /// <summary>Warnings and errors so far, in order.</summary>
    public IReadOnlyList<LogLine> Lines
    {
        get { lock (_gate) return _lines.ToArray(); }
    }

    public IReadOnlyList<string> Warnings
    {
        get { lock (_gate) return _lines.Where(l => l.Level == LogLevel.Warning).Select(l => l.Text).ToArray(); }
    }

    public IReadOnlyList<string> Errors
    {
        get { lock (_gate) return _lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Text).ToArray(); }
    }

    private void Write(LogLevel level, string text)
    {
        lock (_gate)
        {
            if (level != LogLevel.Info) _lines.Add(new LogLine(level, text));
            string prefix = level switch { LogLevel.Warning => "warning: ", LogLevel.Error => "error: ", _ => "" };
            try
            {
                _console?.WriteLine(prefix + text);
                _file?.WriteLine($"{DateTime.UtcNow:O} {prefix}{text}");
            }
            catch (IOException)
            {
                // A full disk or closed pipe must not take the game down with it.
            }
        }
    }
}
