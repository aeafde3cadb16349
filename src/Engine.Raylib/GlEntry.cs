using System.Runtime.InteropServices;
using System.Text;

namespace DiceTable.Engine.RaylibBackend;

/// <summary>
/// The few GL and GLX functions the renderer calls itself, taken from the GLX library the window library opened: the
/// vendor-neutral one where there is one, else libGL, as the window library looks for them. Importing libGL beside
/// the vendor-neutral one maps a library more, about half a MiB resident, for a handful of calls.
/// </summary>
internal static unsafe class GlEntry
{
    private static readonly nint Library = Load();
    private static readonly delegate* unmanaged<byte*, nint> Lookup = (delegate* unmanaged<byte*, nint>)Export("glXGetProcAddressARB");

    private static nint Load()
        => NativeLibrary.TryLoad("libGLX.so.0", out var handle) || NativeLibrary.TryLoad("libGL.so.1", out handle) ? handle : 0;

    /// <summary>A GLX function of the library; 0 when there is none.</summary>
    public static nint Export(string name) => Library != 0 && NativeLibrary.TryGetExport(Library, name, out var f) ? f : 0;

    /// <summary>A GL function or extension, through GLX's lookup; 0 when there is none.</summary>
    public static nint Function(string name)
    {
        if (Lookup == null)
            return 0;
        fixed (byte* ascii = Encoding.ASCII.GetBytes(name + "\0"))
            return Lookup(ascii);
    }
}
