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
}
