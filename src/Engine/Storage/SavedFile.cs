using System.Diagnostics;

namespace Stuntline.Engine.Storage;

/// <summary>A saved file that could not be read, with a sentence fit for the warning.</summary>
public sealed class SavedFileException(string message, bool damaged) : IOException(message)
{
    /// <summary>True when the file is there but holds more than any sound file could (it is moved aside like other damage).</summary>
    public bool Damaged { get; } = damaged;
}

/// <summary>
/// Reading and writing the small files kept in the data folder: only regular files are read, and only up to
/// a size limit; each write replaces the file atomically under the folder's lock (see <see cref="DataFolderLock"/>).
/// </summary>
public static class SavedFile
{
    /// <summary>Reads the whole of a regular file of at most <paramref name="maxBytes"/>; null when it is missing.</summary>
    /// <exception cref="SavedFileException">It is not a regular file, it is too large, or it cannot be read.</exception>
    public static byte[]? Read(string path, long maxBytes)
    {
        var kind = FileKinds.Of(path);
        if (kind == FileKind.Missing) return null;
        if (kind != FileKind.Regular) throw new SavedFileException($"it is {FileKinds.Describe(kind)}", damaged: false);
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            using var into = new MemoryStream();
            var chunk = new byte[16 * 1024];
            int n;
            while ((n = stream.Read(chunk, 0, (int)Math.Min(chunk.Length, maxBytes + 1 - into.Length))) > 0)
            {
                into.Write(chunk, 0, n);
                if (into.Length > maxBytes) throw new SavedFileException($"it is larger than {maxBytes} bytes", damaged: true);
            }
            return into.ToArray();
        }
        catch (FileNotFoundException)
        {
            return null;
        }
        catch (Exception ex) when (ex is IOException and not SavedFileException or UnauthorizedAccessException)
        {
            throw new SavedFileException($"it cannot be read: {ex.Message}", damaged: false);
        }
    }

    /// <summary>Replaces <paramref name="path"/> with <paramref name="bytes"/>: a temp file in the same folder, flushed to disk, renamed over the old one.</summary>
    public static void WriteAtomically(string path, ReadOnlySpan<byte> bytes)
    {
        var folder = Path.GetDirectoryName(path)!;
        string tmp = Path.Combine(folder, $"{TempPrefix(path)}{Environment.ProcessId}.{Guid.NewGuid():N}.tmp");
        try
        {
            Directory.CreateDirectory(folder);
            using (var stream = new FileStream(tmp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            File.Move(tmp, path, overwrite: true);
        }
        catch
        {
            TryDelete(tmp);
            throw;
        }
    }

    /// <summary>Moves a damaged file aside as <c>NAME.damaged-&lt;UTC time&gt;</c>, never over an earlier one; returns where it went.</summary>
    public static string MoveAside(string path, DateTime utcNow)
    {
        string stamp = utcNow.ToString("yyyyMMdd'T'HHmmss'Z'");
        string target = $"{path}.damaged-{stamp}";
        for (int n = 1; File.Exists(target) || Directory.Exists(target); n++)
            target = $"{path}.damaged-{stamp}-{n}";
        File.Move(path, target);
        return target;
    }

    /// <summary>Text without a leading UTF-8 byte-order mark, which some editors write and JSON readers refuse.</summary>
    public static ReadOnlyMemory<byte> WithoutByteOrderMark(byte[] bytes) =>
        bytes.AsSpan().StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]) ? bytes.AsMemory(3) : bytes;

    /// <summary>
    /// Deletes the temp files a killed writer of <paramref name="path"/> left behind. Call it holding the folder's
    /// lock: every write makes its temp file under that lock, so any temp file found then is an orphan.
    /// </summary>
    public static int RemoveOrphans(string path)
    {
        var folder = Path.GetDirectoryName(path)!;
        if (!Directory.Exists(folder)) return 0;
        int removed = 0;
        try
        {
            foreach (var orphan in Directory.EnumerateFiles(folder, TempPrefix(path) + "*.tmp"))
                if (TryDelete(orphan)) removed++;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // A folder that cannot be listed has nothing we could delete either.
        }
        return removed;
    }

    private static string TempPrefix(string path) => $".{Path.GetFileName(path)}.";

    private static bool TryDelete(string path)
    {
        try
        {
            File.Delete(path);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }
}

/// <summary>
/// An advisory lock on a data folder (a lock file in it), held while a saved file is read, merged and
/// replaced, so two copies of the game never interleave their writes. A lock that cannot be had within
/// a short wait is given up on: the write goes ahead rather than the game stalling.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = ".stuntline.lock";
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(2);

    private readonly FileStream? _stream;

    private DataFolderLock(FileStream? stream) => _stream = stream;

    /// <summary>True when the lock is held (false when it could not be had in time, or the folder cannot be written).</summary>
    public bool Held => _stream is not null;

    /// <summary>Takes the lock; with <paramref name="forWriting"/> false a folder that does not exist yet is left uncreated (nothing to guard).</summary>
    public static DataFolderLock Take(string folder, bool forWriting = true)
    {
        var path = Path.Combine(folder, FileName);
        if (!forWriting && !Directory.Exists(folder)) return new DataFolderLock(null);
        var clock = Stopwatch.StartNew();
        while (true)
        {
            try
            {
                Directory.CreateDirectory(folder);
                // FileShare.None takes an exclusive advisory lock on the file, which another process's attempt sees.
                return new DataFolderLock(new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None));
            }
            catch (UnauthorizedAccessException)
            {
                return new DataFolderLock(null);
            }
            catch (IOException) when (clock.Elapsed < Patience && Directory.Exists(folder) && FileKinds.Of(path) is FileKind.Regular or FileKind.Missing)
            {
                Thread.Sleep(5);
            }
            catch (IOException)
            {
                return new DataFolderLock(null);
            }
        }
    }

    public void Dispose() => _stream?.Dispose();
}
