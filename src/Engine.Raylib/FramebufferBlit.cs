using System.Runtime.InteropServices;
using Raylib_cs;

namespace DiceTable.Engine.RaylibBackend;

/// <summary>
/// Copies a render texture to the window with one framebuffer blit: far cheaper than drawing it as a textured quad
/// in a software renderer. The binding's own declaration of the native blit lacks its parameters, so it is imported
/// here.
/// </summary>
internal static partial class FramebufferBlit
{
    private const uint ReadFramebuffer = 0x8CA8;
    private const uint DrawFramebuffer = 0x8CA9;
    private const uint Framebuffer = 0x8D40;
    private const int ColorBufferBit = 0x4000;

    [LibraryImport(Raylib.NativeLibName, EntryPoint = "rlBlitFramebuffer")]
    [UnmanagedCallConv(CallConvs = [typeof(System.Runtime.CompilerServices.CallConvCdecl)])]
    private static partial void Blit(int srcX, int srcY, int srcWidth, int srcHeight, int dstX, int dstY, int dstWidth, int dstHeight, int bufferMask);

    /// <summary>Copies the whole layer onto the window's framebuffer, pixel for pixel.</summary>
    public static void ToWindow(RenderTexture2D layer)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.BindFramebuffer(ReadFramebuffer, layer.Id);
        Rlgl.BindFramebuffer(DrawFramebuffer, 0);
        var w = layer.Texture.Width;
        var h = layer.Texture.Height;
        Blit(0, 0, w, h, 0, 0, w, h, ColorBufferBit);
        Rlgl.BindFramebuffer(Framebuffer, 0);
    }

    /// <summary>
    /// Copies one piece of the window (top down) from a layer that holds the window's box <paramref name="box"/>
    /// with its rows top down, as the window's: the rows are given turned over, which the driver's own turn for the
    /// window undoes, so it copies memory rather than draw. The scissor is off, as a blit obeys it;
    /// <see cref="EndBlits"/> follows the last piece.
    /// </summary>
    public static void FromLayer(RenderTexture2D layer, Engine.PixelRect box, Engine.PixelRect piece, int windowHeight)
    {
        Rlgl.BindFramebuffer(ReadFramebuffer, layer.Id);
        Rlgl.BindFramebuffer(DrawFramebuffer, 0);
        var x = piece.X - box.X;
        var y = piece.Y - box.Y;
        Blit(x, y, x + piece.Width, y + piece.Height, piece.X, windowHeight - piece.Y, piece.Right, windowHeight - piece.Bottom, ColorBufferBit);
    }

    /// <summary>Puts the window's framebuffer back after blits.</summary>
    public static void EndBlits() => Rlgl.BindFramebuffer(Framebuffer, 0);

    /// <summary>
    /// Copies strips of the window's own pixels to places <paramref name="dx"/>, <paramref name="dy"/> further on,
    /// in order: a copy within one buffer, which the driver makes without shading when source and target do not
    /// overlap. Rectangles are in window pixels, top down; the scissor is off, as a blit obeys it.
    /// </summary>
    public static void WithinWindow(List<Engine.PixelRect> strips, int dx, int dy, int windowHeight)
    {
        Rlgl.DisableScissorTest();
        Rlgl.BindFramebuffer(ReadFramebuffer, 0);
        Rlgl.BindFramebuffer(DrawFramebuffer, 0);
        foreach (var s in strips)
        {
            var y = windowHeight - s.Bottom;
            // The window library passes its "sizes" on as the far corners.
            Blit(s.X - dx, y + dy, s.Right - dx, y + dy + s.Height, s.X, y, s.Right, y + s.Height, ColorBufferBit);
        }
        Rlgl.BindFramebuffer(Framebuffer, 0);
    }
}
