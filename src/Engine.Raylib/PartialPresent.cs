using System.Runtime.InteropServices;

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

    private static readonly delegate* unmanaged<nint> CurrentDisplay = (delegate* unmanaged<nint>)GlEntry.Export("glXGetCurrentDisplay");
    private static readonly delegate* unmanaged<nint> CurrentDrawable = (delegate* unmanaged<nint>)GlEntry.Export("glXGetCurrentDrawable");
    private static readonly delegate* unmanaged<nint, int, nint> ExtensionsString = (delegate* unmanaged<nint, int, nint>)GlEntry.Export("glXQueryExtensionsString");
    private static readonly delegate* unmanaged<int, byte*, void> GetBoolean = (delegate* unmanaged<int, byte*, void>)GlEntry.Function("glGetBooleanv");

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
        if (CurrentDisplay == null || CurrentDrawable == null || ExtensionsString == null || GetBoolean == null)
            return null;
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
            return (delegate* unmanaged<nint, nint, int, int, int, int, void>)GlEntry.Function("glXCopySubBufferMESA");
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }
}
