using System.Runtime.InteropServices;

namespace Vellowmere.Desktop;

/// <summary>
/// On Linux, glibc serves large blocks from its heap once a few have been freed and then keeps that memory;
/// the art's pixel buffers (hundreds of kilobytes each, freed right after upload) would stay resident for
/// nothing. A fixed threshold makes every such block its own mapping, given back to the system when freed.
/// </summary>
internal static class NativeMemoryReturn
{
    private const int MmapThreshold = -3; // M_MMAP_THRESHOLD
    private const int Threshold = 128 * 1024;

    [DllImport("libc", EntryPoint = "mallopt")]
    private static extern int MallOpt(int param, int value);

    [DllImport("libc", EntryPoint = "malloc_trim")]
    private static extern int MallocTrim(nuint pad);

    /// <summary>Gives the C heaps' free pages back to the system (start-up's reading and shader building leave some).</summary>
    public static void Trim()
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            MallocTrim(0);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            // Another C library: its own policy stands.
        }
    }

    public static void Configure()
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            MallOpt(MmapThreshold, Threshold);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            // Another C library: its own policy stands.
        }
    }
}
