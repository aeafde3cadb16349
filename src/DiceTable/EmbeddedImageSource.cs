/*
 * Describes one embedded image by four strings, its encrypted head among them.
 */
namespace DiceTable;

public sealed record EmbeddedImageSource(string EncryptedHead, string KeyText, string IvText, string Resource);
