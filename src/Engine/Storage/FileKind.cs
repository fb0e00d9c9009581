using System.Runtime.InteropServices;

namespace Silkfall.Engine.Storage;

/// <summary>What a path names, with links followed. Opening a pipe or a device to read would hang or never end.</summary>
internal enum FileKind
{
    Missing,
    Regular,
    Directory,

    /// <summary>A pipe, a device or a socket: nothing a preferences file can be.</summary>
    Special,
}

internal static class FileKinds
{
    // The mode bits of the runtime's own stat, which keeps one layout on every Unix it runs on.
    private const int TypeMask = 0xF000;
    private const int RegularBits = 0x8000;
    private const int DirectoryBits = 0x4000;

    public static FileKind Of(string path)
    {
        if (OperatingSystem.IsWindows())
        {
            return Directory.Exists(path) ? FileKind.Directory : File.Exists(path) ? FileKind.Regular : FileKind.Missing;
        }

        // The runtime's status record starts with two ints (flags, then mode); the rest is room to spare.
        var status = new byte[512];
        try
        {
            if (Stat(path, status) != 0)
            {
                return File.Exists(path) || Directory.Exists(path) ? FileKind.Special : FileKind.Missing;
            }
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return Directory.Exists(path) ? FileKind.Directory : File.Exists(path) ? FileKind.Regular : FileKind.Missing;
        }

        return (BitConverter.ToInt32(status, 4) & TypeMask) switch
        {
            RegularBits => FileKind.Regular,
            DirectoryBits => FileKind.Directory,
            _ => FileKind.Special,
        };
    }

    [DllImport("libSystem.Native", EntryPoint = "SystemNative_Stat")]
    private static extern int Stat([MarshalAs(UnmanagedType.LPUTF8Str)] string path, byte[] status);
}
