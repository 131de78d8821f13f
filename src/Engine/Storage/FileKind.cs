using System.Runtime.InteropServices;

namespace Stuntline.Engine.Storage;

public enum FileKind { Missing, Regular, Folder, Other }

/// <summary>
/// What a path is, following links, asked without opening it: opening a named pipe for reading blocks
/// until something writes to it, and a device such as /dev/zero never ends.
/// </summary>
public static partial class FileKinds
{
    private const int AtCurrentFolder = -100;
    private const uint WantType = 0x1;
    private const int ModeOffset = 28;
    private const int TypeMask = 0xF000, RegularType = 0x8000, FolderType = 0x4000;

    public static FileKind Of(string path)
    {
        // The layout of statx's answer is the same on every Linux architecture, unlike stat's.
        var answer = new byte[256];
        try
        {
            if (statx(AtCurrentFolder, path, 0, WantType, answer) == 0)
                return (BitConverter.ToUInt16(answer, ModeOffset) & TypeMask) switch
                {
                    RegularType => FileKind.Regular,
                    FolderType => FileKind.Folder,
                    _ => FileKind.Other,
                };
            return File.Exists(path) || Directory.Exists(path) ? FileKind.Other : FileKind.Missing;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            // No statx (not Linux): what the framework can tell; a size limit still bounds the read.
            if (Directory.Exists(path)) return FileKind.Folder;
            return File.Exists(path) ? FileKind.Regular : FileKind.Missing;
        }
    }

    /// <summary>A few words for a path that is not a regular file, as in "it is a named pipe".</summary>
    public static string Describe(FileKind kind) => kind switch
    {
        FileKind.Folder => "a folder",
        FileKind.Missing => "missing",
        FileKind.Regular => "a regular file",
        _ => "a device, named pipe or socket, not a regular file",
    };

    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int statx(int folder, string path, int flags, uint mask, [Out] byte[] answer);
}
