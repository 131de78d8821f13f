using System.Runtime.InteropServices;

namespace Stuntline.Desktop.Window;

/// <summary>
/// The C library's heap: glibc gives each thread that allocates an arena of its own, up to eight a core, and each keeps
/// the memory freed in it. The renderer's threads, the runtime's and the sound's then hold several megabytes resident
/// between them; two arenas serve them all. Blocks from 128 KB up are mapped on their own and given back when freed:
/// glibc otherwise raises that bound to the size of each such block freed (the font's pictures, several MB), and from
/// then on puts blocks of megabytes, a level's meshes among them, in the heap, which keeps their pages once they are freed.
/// A fixed bound also leaves the heap's top trimmed at every 128 KB free: the renderer takes and frees its 64 KB blocks
/// for each picture, so the heap grew and shrank several times a frame, each growth faulting in fresh zeroed pages and
/// each shrink stopping the renderer's threads to drop the pages from their tables. The top keeps a few megabytes instead;
/// what a level load frees still goes back, as <see cref="GiveBackFreed"/> trims the heap then.
/// </summary>
public static partial class NativeHeap
{
    private const int ArenaMax = -8; // M_ARENA_MAX
    private const int MmapThreshold = -3; // M_MMAP_THRESHOLD
    private const int TrimThreshold = -1; // M_TRIM_THRESHOLD
    /// <summary>How much free memory the heap's top keeps before it is handed back: more than a picture's blocks take.</summary>
    public const int KeptAtTop = 4 * 1024 * 1024;

    /// <summary>Sets the heap up, before the window's threads are made; a C library without the settings is left as it is.</summary>
    public static void Configure()
    {
        try
        {
            mallopt(ArenaMax, 2);
            mallopt(MmapThreshold, 128 * 1024);
            mallopt(TrimThreshold, KeptAtTop);
        }
        catch (Exception ex) when (ex is EntryPointNotFoundException or DllNotFoundException)
        {
            // Not glibc: its own heap is left to itself.
        }
    }

    /// <summary>
    /// Hands the free pages inside the C heap back to the system. A level's meshes and the renderer's buffers for it are
    /// freed when the next one loads, but the heap keeps the pages they stood on, and the holes they leave are seldom
    /// the right size for the next level's: without this a session grows with every level played. A C library without
    /// it is left as it is.
    /// </summary>
    public static void GiveBackFreed()
    {
        try
        {
            malloc_trim(0);
        }
        catch (Exception ex) when (ex is EntryPointNotFoundException or DllNotFoundException)
        {
            // Not glibc: nothing to ask.
        }
    }

    [LibraryImport("libc")]
    private static partial int mallopt(int parameter, int value);

    [LibraryImport("libc")]
    private static partial int malloc_trim(nuint pad);
}
