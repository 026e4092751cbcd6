/*
 * Checks what the game reports about its machine: language name, version and network reachability.
 * Reachability is tested at two levels: DesktopDeviceInfo with a probe passed in, for caching and
 * failures, and InterfaceAddresses on lists of network interfaces built by hand in unmanaged
 * memory. Entry and Zeroed lay those lists out byte by byte, so the Linux and BSD forms are both
 * tested on any system.
 */
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Runtime.InteropServices;
using Glyphmill.Desktop.Services;

namespace Glyphmill.Desktop.Tests;

public class DeviceInfoTests
{
    /// <summary>
    /// The region is dropped except for Chinese, where it decides between Simplified and
    /// Traditional; the empty name is the invariant culture, which has no language.
    /// </summary>
    [Theory]
    [InlineData("fr-FR", "French")]
    [InlineData("fr-CA", "French")]
    [InlineData("en-US", "English")]
    [InlineData("pt-BR", "Portuguese")]
    [InlineData("de", "German")]
    [InlineData("ru-RU", "Russian")]
    [InlineData("ja-JP", "Japanese")]
    [InlineData("ko-KR", "Korean")]
    [InlineData("zh-CN", "Chinese (Simplified)")]
    [InlineData("zh-TW", "Chinese (Traditional)")]
    [InlineData("", "Unknown")]
    public void TheLanguageIsTheCulturesEnglishName(string culture, string expected) =>
        Assert.Equal(expected, DesktopDeviceInfo.LanguageName(CultureInfo.GetCultureInfo(culture)));

    [Fact]
    public void ReachabilityIsCheckedOffTheCallersThreadAndCached()
    {
        int calls = 0;
        bool answer = false;
        // The counter is raised with Interlocked because the probe may run on another thread.
        var info = new DesktopDeviceInfo(540, 960, 96, () => { Interlocked.Increment(ref calls); return answer; });
        // The first probe has already run when the constructor returns, so its false is the cached
        // answer.
        Assert.Equal(1, calls);
        // From here a second probe would show twice: the answer would turn true and the count
        // would reach 2.
        answer = true;
        // Within the refresh interval the cached answer stands and no new probe starts.
        for (int i = 0; i < 100; i++) Assert.False(info.NetworkReachable);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void AProbeThatThrowsMeansUnreachable()
    {
        var info = new DesktopDeviceInfo(540, 960, 96, () => throw new InvalidOperationException("no network stack"));
        Assert.False(info.NetworkReachable);
    }

    [Fact]
    public void TheVersionHasNoBuildSuffix() =>
        Assert.DoesNotContain("+", DesktopDeviceInfo.VersionOf(typeof(DesktopDeviceInfo).Assembly));

    // Each entry: its flags (U up, R running, L loopback) and its address ("-" none, "link" a link-level one).
    [Theory]
    [InlineData(false)]
    [InlineData(false, "URL 127.0.0.1", "URL ::1")]
    [InlineData(true, "UR 192.168.1.4")]
    [InlineData(false, "U 192.168.1.4")]
    [InlineData(false, "R 192.168.1.4")]
    [InlineData(false, "UR -", "UR link")]
    [InlineData(false, "UR ::1", "UR ::ffff:127.0.0.1", "UR 127.0.0.2")]
    [InlineData(true, "UR fe80::1")]
    [InlineData(true, "UR ::ffff:10.0.0.2")]
    [InlineData(true, "URL 127.0.0.1", "U 10.0.0.1", "UR link", "UR 10.0.0.2")]
    public void AnAddressOutsideTheLoopbackOnAnInterfaceUpAndRunningMeansReachable(bool expected, params string[] entries)
    {
        foreach (var layout in new[] { InterfaceAddresses.Layout.Linux, InterfaceAddresses.Layout.Bsd })
        {
            var memory = new List<IntPtr>();
            try
            {
                IntPtr list = IntPtr.Zero;
                // Built from last to first because each entry stores a pointer to the one after
                // it. With no entries the list stays a null pointer, which must mean unreachable.
                for (int i = entries.Length - 1; i >= 0; i--) list = Entry(entries[i], layout, list, memory);
                Assert.Equal(expected, InterfaceAddresses.AnyOutsideLoopback(list, layout));
            }
            finally
            {
                foreach (var block in memory) Marshal.FreeHGlobal(block);
            }
        }
    }

    [Fact]
    public void TheSystemsOwnListIsReadWhereThereIsOne()
    {
        // Null means there is no list to read on this system. Elsewhere only the presence of an
        // answer is checked, as its value depends on the machine's network.
        if (InterfaceAddresses.ThisSystem is null) return;
        Assert.NotNull(InterfaceAddresses.AnyOutsideLoopback());
    }

    // One entry of a list laid out as getifaddrs gives it: next, name, flags, address, mask, ...; the address
    // as a socket address of the layout (Linux: 16-bit family; BSD: length byte, family byte).
    private static IntPtr Entry(string text, InterfaceAddresses.Layout layout, IntPtr next, List<IntPtr> memory)
    {
        var parts = text.Split(' ');
        // The bits combine, so "UR" gives 0x41 and "URL" 0x49.
        uint flags = (parts[0].Contains('U') ? 0x1u : 0) | (parts[0].Contains('R') ? 0x40u : 0) | (parts[0].Contains('L') ? 0x8u : 0);
        IntPtr address = IntPtr.Zero;
        if (parts[1] != "-")
        {
            // 28 bytes is the size of an IPv6 socket address, and the shorter IPv4 one fits in it
            // too.
            address = Zeroed(28, memory);
            int family;
            if (parts[1] == "link")
            {
                family = layout == InterfaceAddresses.Layout.Linux ? 17 : 18;
            }
            else
            {
                var ip = IPAddress.Parse(parts[1]);
                bool v6 = ip.AddressFamily == AddressFamily.InterNetworkV6;
                // IPv6 has a different family number in each layout, 10 or 30, while IPv4 is 2 in
                // both.
                family = v6 ? (layout == InterfaceAddresses.Layout.Linux ? 10 : 30) : 2;
                byte[] bytes = ip.GetAddressBytes();
                // The address follows family and port at offset 4 for IPv4; IPv6 has four bytes of
                // flow information in between, so it starts at 8.
                Marshal.Copy(bytes, 0, address + (v6 ? 8 : 4), bytes.Length);
            }
            if (layout == InterfaceAddresses.Layout.Linux) Marshal.WriteInt16(address, (short)family);
            else
            {
                Marshal.WriteByte(address, 0, 28);
                Marshal.WriteByte(address, 1, (byte)family);
            }
        }
        // Seven pointer-sized slots. Flags are a 32-bit value in slot 2 and the address pointer is
        // in slot 3, at bytes 16 and 24 in a 64-bit process; the unused slots stay null.
        IntPtr entry = Zeroed(7 * IntPtr.Size, memory);
        Marshal.WriteIntPtr(entry, next);
        Marshal.WriteInt32(entry, 2 * IntPtr.Size, (int)flags);
        Marshal.WriteIntPtr(entry, 3 * IntPtr.Size, address);
        return entry;
    }

    /// <summary>
    /// AllocHGlobal does not clear memory, so the block is zeroed by hand to make unset pointers
    /// read as null. It is recorded at once, so the caller's finally frees it even when an
    /// assertion fails.
    /// </summary>
    private static IntPtr Zeroed(int size, List<IntPtr> memory)
    {
        IntPtr block = Marshal.AllocHGlobal(size);
        memory.Add(block);
        for (int i = 0; i < size; i++) Marshal.WriteByte(block, i, 0);
        return block;
    }
}
