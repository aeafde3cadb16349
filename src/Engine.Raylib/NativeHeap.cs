using System.Runtime.InteropServices;

namespace DiceTable.Engine.RaylibBackend;

/// <summary>The C library's heap, which keeps the pages of freed blocks unless asked to give them back.</summary>
public static partial class NativeHeap
{
    /// <summary>Gives the whole free pages of every heap back to the system; false where the C library cannot.</summary>
    public static bool GiveBackFreePages()
    {
        if (!OperatingSystem.IsLinux())
            return false;
        try
        {
            return malloc_trim(0) == 1;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    [LibraryImport("libc", EntryPoint = "malloc_trim")]
    private static partial int malloc_trim(nuint pad);
}
