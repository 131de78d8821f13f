using Stuntline.Engine.Storage;

namespace Stuntline.Desktop.Cli;

/// <summary>Checks a report path before a run, so a run is not spent only to find the report cannot be written.</summary>
public static class ReportTarget
{
    /// <summary>Null when the report can be written there; otherwise a sentence saying why not. Leaves nothing behind.</summary>
    public static string? FindProblem(string path)
    {
        string full;
        try
        {
            full = Path.GetFullPath(path);
        }
        catch (Exception ex) when (ex is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return $"the report {path} is not a usable file name: {ex.Message}";
        }
        if (path.Length == 0 || Directory.Exists(full)) return $"the report {path} is a folder; --report takes a file name.";
        // Opening a pipe for writing waits for a reader; a device is no place for a report.
        if (FileKinds.Of(full) == FileKind.Other) return $"the report {path} is {FileKinds.Describe(FileKind.Other)}; --report takes a file name.";

        // The first folder on the way that exists must take new files, and nothing on the way may be a file.
        var folder = Path.GetDirectoryName(full)!;
        var existing = folder;
        while (!Directory.Exists(existing))
        {
            if (File.Exists(existing)) return $"the report {path} cannot be written: {existing} is a file, not a folder.";
            existing = Path.GetDirectoryName(existing)!;
        }
        var probe = Path.Combine(existing, $".stuntline-report-check-{Environment.ProcessId}-{Guid.NewGuid():N}");
        try
        {
            using (new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose)) { }
            if (File.Exists(full))
                using (new FileStream(full, FileMode.Open, FileAccess.Write, FileShare.ReadWrite)) { }
            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return $"the report {path} cannot be written: {ex.Message}";
        }
    }
}
