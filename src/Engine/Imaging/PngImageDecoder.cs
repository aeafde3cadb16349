/*
 * Offers the static PNG reader through the decoder interface, holding no state.
 */
namespace DiceTable.Engine;

public sealed class PngImageDecoder : IImageDecoder
{
    public bool TryDecode(ReadOnlySpan<byte> file, out int width, out int height, out byte[] rgba)
        => Png.TryDecode(file, out width, out height, out rgba);
}
