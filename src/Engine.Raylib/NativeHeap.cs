using System.Runtime.InteropServices;

namespace DiceTable.Engine.RaylibBackend;

/// <summary>
/// The C library's heap, tuned once at launch. By default every large block it frees raises the size from which
/// blocks get their own mapping, so after start-up the driver's pictures and the compiler's work areas land in
/// heaps that keep their pages once freed. A fixed threshold keeps every large block in a mapping of its own,
/// which goes back to the system when the block is freed.
/// </summary>
public static partial class NativeHeap
{
    private const int MmapThreshold = -3;

    /// <summary>The C library's own starting value; set explicitly, it no longer moves.</summary>
    public const int LargeBlockBytes = 128 * 1024;

    /// <summary>True when the threshold was fixed; false where the C library has no such setting.</summary>
    public static bool ReturnLargeBlocks()
    {
        if (!OperatingSystem.IsLinux())
            return false;
        try
        {
            return mallopt(MmapThreshold, LargeBlockBytes) == 1;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    [LibraryImport("libc", EntryPoint = "mallopt")]
    private static partial int mallopt(int param, int value);
}
