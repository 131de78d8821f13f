using System.Runtime.InteropServices;

namespace Stuntline.Desktop.Audio;

/// <summary>
/// Sends the process's native error output to /dev/null for a moment. The sound libraries below raylib
/// print pages of their own errors when there is no sound card; one line of ours says it better.
/// </summary>
internal static partial class NativeStderr
{
    private const int StderrFd = 2;
    private const int WriteOnly = 1;

    public static IDisposable Silenced()
    {
        try
        {
            Console.Error.Flush();
            int saved = Dup(StderrFd);
            int sink = Open("/dev/null", WriteOnly);
            if (saved < 0 || sink < 0) return new Restore(-1);
            Dup2(sink, StderrFd);
            Close(sink);
            return new Restore(saved);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return new Restore(-1);
        }
    }

    private sealed class Restore(int saved) : IDisposable
    {
        public void Dispose()
        {
            if (saved < 0) return;
            Dup2(saved, StderrFd);
            Close(saved);
        }
    }

    [LibraryImport("libc", EntryPoint = "dup")]
    private static partial int Dup(int fd);

    [LibraryImport("libc", EntryPoint = "dup2")]
    private static partial int Dup2(int from, int to);

    [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "close")]
    private static partial int Close(int fd);
}
