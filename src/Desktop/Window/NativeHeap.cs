using System.Runtime.InteropServices;

namespace Stuntline.Desktop.Window;

/// <summary>
/// The C library's heap: glibc gives each thread that allocates an arena of its own, up to eight a core, and each keeps
/// the memory freed in it. The renderer's threads, the runtime's and the sound's then hold several megabytes resident
/// between them; two arenas serve them all.
/// </summary>
public static partial class NativeHeap
{
    private const int ArenaMax = -8; // M_ARENA_MAX

    /// <summary>Limits the arenas, before the window's threads are made; a C library without the setting is left as it is.</summary>
    public static void ShareArenas()
    {
        try
        {
            mallopt(ArenaMax, 2);
        }
        catch (Exception ex) when (ex is EntryPointNotFoundException or DllNotFoundException)
        {
            // Not glibc: its own heap is left to itself.
        }
    }

    [LibraryImport("libc")]
    private static partial int mallopt(int parameter, int value);
}
