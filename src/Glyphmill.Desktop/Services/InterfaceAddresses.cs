using System.Runtime.InteropServices;

namespace Glyphmill.Desktop.Services;

/// <summary>
/// Whether an interface that is up and running has an address outside the loopback, read straight from
/// the system's list of interface addresses (getifaddrs, on Linux and macOS). The runtime's own walk
/// over the interfaces reads a handful of files per interface and makes strings and objects for each;
/// this one reads the list in place and makes nothing, so a look every few seconds costs no garbage.
/// </summary>
internal static class InterfaceAddresses
{
    // Interface flags, the same bits on Linux and the BSDs.
    private const uint Up = 0x1, Loopback = 0x8, Running = 0x40;

    private const int InetFamily = 2;
    private const int LinuxInet6Family = 10, DarwinInet6Family = 30;

    /// <summary>The layouts of a socket address: Linux starts with a 16-bit family, the BSDs with a length byte and then a family byte.</summary>
    internal enum Layout { Linux, Bsd }

    /// <summary>The layout of this system, or null where there is no getifaddrs to ask.</summary>
    internal static Layout? ThisSystem =>
        OperatingSystem.IsLinux() ? Layout.Linux : OperatingSystem.IsMacOS() ? Layout.Bsd : null;

    /// <summary>Null when the system's list cannot be read here (another system, or the call failed).</summary>
    public static bool? AnyOutsideLoopback()
    {
        if (ThisSystem is not { } layout) return null;
        try
        {
            if (GetInterfaceAddresses(out var list) != 0) return null;
            try
            {
                return AnyOutsideLoopback(list, layout);
            }
            finally
            {
                FreeInterfaceAddresses(list);
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>
    /// Walks a list of interface addresses laid out as the system's (each entry: the next entry, the name,
    /// the flags, the address, ...; pointers at their natural alignment).
    /// </summary>
    internal static bool AnyOutsideLoopback(IntPtr list, Layout layout)
    {
        int flagsAt = 2 * IntPtr.Size, addressAt = 3 * IntPtr.Size;
        for (IntPtr entry = list; entry != IntPtr.Zero; entry = Marshal.ReadIntPtr(entry))
        {
            uint flags = (uint)Marshal.ReadInt32(entry, flagsAt);
            if ((flags & (Up | Running)) != (Up | Running) || (flags & Loopback) != 0) continue;
            IntPtr address = Marshal.ReadIntPtr(entry, addressAt);
            if (address == IntPtr.Zero) continue;
            int family = layout == Layout.Linux ? (ushort)Marshal.ReadInt16(address) : Marshal.ReadByte(address, 1);
            if (family == InetFamily)
            {
                // sockaddr_in: family, port, then the four bytes of the address.
                if (Marshal.ReadByte(address, 4) != 127) return true;
            }
            else if (family == (layout == Layout.Linux ? LinuxInet6Family : DarwinInet6Family))
            {
                // sockaddr_in6: family, port, flow label, then the sixteen bytes of the address.
                if (!IsLoopback6(address + 8)) return true;
            }
        }
        return false;
    }

    // ::1, or an IPv4 loopback address written as IPv6 (::ffff:127.x.x.x).
    private static bool IsLoopback6(IntPtr bytes)
    {
        for (int i = 0; i < 10; i++)
            if (Marshal.ReadByte(bytes, i) != 0) return false;
        byte b10 = Marshal.ReadByte(bytes, 10), b11 = Marshal.ReadByte(bytes, 11);
        if (b10 == 0xff && b11 == 0xff) return Marshal.ReadByte(bytes, 12) == 127;
        if (b10 != 0 || b11 != 0) return false;
        return Marshal.ReadByte(bytes, 12) == 0 && Marshal.ReadByte(bytes, 13) == 0 && Marshal.ReadByte(bytes, 14) == 0 && Marshal.ReadByte(bytes, 15) == 1;
    }

    [DllImport("libc", EntryPoint = "getifaddrs")]
    private static extern int GetInterfaceAddresses(out IntPtr list);

    [DllImport("libc", EntryPoint = "freeifaddrs")]
    private static extern void FreeInterfaceAddresses(IntPtr list);
}
