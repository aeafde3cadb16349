/*
 * Contract for turning an image file into RGBA bytes, false on failure.
 */
namespace DiceTable.Engine;

public interface IImageDecoder
{
    bool TryDecode(ReadOnlySpan<byte> file, out int width, out int height, out byte[] rgba);
}
