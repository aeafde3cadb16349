using DiceTable.Engine;

namespace DiceTable.Presentation;

/// <summary>
/// The effect's two pictures read, decrypted and decoded ahead, on any thread: at launch a worker does it while the
/// window opens, instead of the table's first steps. Each is handed out once, so nothing keeps its pixels after.
/// </summary>
public sealed class EffectImages
{
    private readonly Dictionary<EmbeddedImageSource, Decoded?> made = [];
    private readonly Lock gate = new();

    private sealed record Decoded(int Width, int Height, byte[] Rgba);

    /// <summary>
    /// Makes the pictures of these sources. One that cannot be read or decoded is left out: the effect then makes it
    /// itself, where its failure is reported as it always is.
    /// </summary>
    public static EffectImages Prepare(EffectConfig sources, ITextResources resources, IImageDecoder decoder)
    {
        var images = new EffectImages();
        foreach (var source in new[] { sources.Main, sources.Side })
        {
            try
            {
                if (decoder.TryDecode(FileOf(source, resources), out var w, out var h, out var rgba))
                    images.made[source] = new Decoded(w, h, rgba);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or ArgumentException or System.Security.Cryptography.CryptographicException)
            {
                // Left for the effect to make, and to report.
            }
        }
        return images;
    }

    /// <summary>The picture's file: the head decrypted, joined to the tail kept as a resource, as base64.</summary>
    public static byte[] FileOf(EmbeddedImageSource source, ITextResources resources)
    {
        var tail = resources.Load(source.Resource);
        var head = AesText.DecryptText(source.EncryptedHead, source.KeyText, source.IvText);
        return Convert.FromBase64String(head + tail);
    }

    /// <summary>Puts the picture made ahead for this source into the texture; false when there is none (any more).</summary>
    public bool TryTake(EmbeddedImageSource source, Texture into)
    {
        Decoded? image;
        lock (gate)
        {
            if (!made.Remove(source, out image) || image is null)
                return false;
        }
        into.SetImage(image.Width, image.Height, image.Rgba);
        return true;
    }
}
