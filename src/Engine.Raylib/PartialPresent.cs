using System.Runtime.InteropServices;
using System.Text;

namespace DiceTable.Engine.RaylibBackend;

/// <summary>
/// Puts only a box of the back buffer on the window, where the window system can (GLX's sub-buffer copy): a
/// software renderer's swap sends every pixel of the window to the display, each frame, though a frame that kept
/// its pixels changed only a few. The back buffer is left as it is, so what was drawn stays there.
/// </summary>
internal sealed unsafe partial class PartialPresent
{
    private const int DoubleBuffer = 0x0C32;

    private delegate* unmanaged<nint, nint, int, int, int, int, void> copy;
    private bool looked;

    [LibraryImport("libGL.so.1", EntryPoint = "glXGetCurrentDisplay")]
    private static partial nint CurrentDisplay();

    [LibraryImport("libGL.so.1", EntryPoint = "glXGetCurrentDrawable")]
    private static partial nint CurrentDrawable();

    [LibraryImport("libGL.so.1", EntryPoint = "glXQueryExtensionsString")]
    private static partial nint ExtensionsString(nint display, int screen);

    [LibraryImport("libGL.so.1", EntryPoint = "glXGetProcAddressARB")]
    private static partial nint ProcAddress(byte* name);

    [LibraryImport("libGL.so.1", EntryPoint = "glGetBooleanv")]
    private static partial void GetBoolean(int name, byte* value);

    [LibraryImport("libX11.so.6", EntryPoint = "XDefaultScreen")]
    private static partial int DefaultScreen(nint display);

    /// <summary>False stops using it, for good: every frame is then swapped whole.</summary>
    public bool Allowed { get; set; } = true;

    /// <summary>Whether boxes can be put on the window; looked up once, with the window's context current.</summary>
    public bool Available
    {
        get
        {
            if (!Allowed)
                return false;
            if (!looked)
            {
                looked = true;
                copy = Find();
            }
            return copy != null;
        }
    }

    /// <summary>Puts the box (window pixels, top-left origin) of the back buffer on the window, after what was drawn.</summary>
    public void Copy(PixelRect box, int windowHeight)
    {
        if (box.IsEmpty)
            return;
        copy(CurrentDisplay(), CurrentDrawable(), box.X, windowHeight - box.Bottom, box.Width, box.Height);
    }

    private static delegate* unmanaged<nint, nint, int, int, int, int, void> Find()
    {
        try
        {
            var display = CurrentDisplay();
            if (display == 0 || CurrentDrawable() == 0)
                return null;
            var list = ExtensionsString(display, DefaultScreen(display));
            if (list == 0 || !(Marshal.PtrToStringUTF8(list) ?? "").Split(' ').Contains("GLX_MESA_copy_sub_buffer"))
                return null;
            // A single-buffered window would show nothing of a copy: it is drawn on directly, and swapped never.
            byte doubled = 0;
            GetBoolean(DoubleBuffer, &doubled);
            if (doubled == 0)
                return null;
            fixed (byte* name = Encoding.ASCII.GetBytes("glXCopySubBufferMESA\0"))
                return (delegate* unmanaged<nint, nint, int, int, int, int, void>)ProcAddress(name);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }
}
