using System.Runtime.InteropServices;

namespace Stuntline.Desktop.Window;

/// <summary>
/// While the window opens, the X library's input method is given an empty table of compose sequences (dead keys,
/// the compose key). The game reads keys, never composed text, and the window library's input method reads the
/// locale's table (some 6000 lines, a character at a time, twice) as it starts: some 30 ms before the first picture.
/// The variable is put back as it was once the window is open.
/// </summary>
public static partial class ComposeTable
{
    public const string Variable = "XCOMPOSEFILE";

    /// <summary>Leaves the table empty until disposed, then puts the variable back as it was.</summary>
    public static IDisposable LeftEmpty()
    {
        nint before = getenv(Variable);
        var restore = new Restore(before == 0 ? null : Marshal.PtrToStringUTF8(before));
        setenv(Variable, "/dev/null", 1);
        return restore;
    }

    private sealed class Restore(string? before) : IDisposable
    {
        public void Dispose()
        {
            if (before is null) unsetenv(Variable);
            else setenv(Variable, before, 1);
        }
    }

    // The X library reads the process's C environment, which .NET's own copy of the environment does not change.
    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint getenv(string name);

    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int setenv(string name, string value, int overwrite);

    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int unsetenv(string name);
}
