using System.Runtime.InteropServices;

namespace Engine.Content.Catalogue;

/// <summary>
/// Whether a path (after links) is a plain file. Opening a named pipe or a device waits for a writer or never ends,
/// so the content loader reads nothing else. The answer comes from the runtime's own stat call, whose record keeps
/// the file type in the mode field after a four-byte flags field, with the same type bits on every Unix.
/// </summary>
internal static partial class RegularFile
{
    const int TypeMask = 0xF000, Regular = 0x8000;

    /// <summary>False for pipes, sockets, devices and folders. A path that cannot be looked at counts as a file, so
    /// reading it reports the real problem.</summary>
    public static bool Is(string path)
    {
        if (OperatingSystem.IsWindows()) return (File.GetAttributes(path) & (FileAttributes.Device | FileAttributes.Directory)) == 0;
        var status = new byte[256]; // larger than the record on any runtime
        try
        {
            if (Stat(path, status) != 0) return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return (File.GetAttributes(path) & FileAttributes.Directory) == 0;
        }

        return (BitConverter.ToInt32(status, 4) & TypeMask) == Regular;
    }

    [LibraryImport("libSystem.Native", EntryPoint = "SystemNative_Stat", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Stat(string path, byte[] status);
}
