using System.Security.Cryptography;
using System.Text;

namespace DiceTable.Presentation;

/// <summary>AES-128 in CBC mode with PKCS#7 padding, for the embedded pictures' heads.</summary>
public static class AesText
{
    public static string DecryptText(string cipherBase64, string keyText, string ivText)
    {
        var cipher = Convert.FromBase64String(cipherBase64);
        var plain = DecryptBytes(cipher, Encoding.UTF8.GetBytes(keyText), Encoding.UTF8.GetBytes(ivText));
        return Encoding.UTF8.GetString(plain);
    }

    public static byte[] DecryptBytes(byte[] cipher, byte[] key, byte[] iv)
    {
        using var aes = Aes.Create();
        aes.KeySize = 128;
        aes.Key = key;
        aes.IV = iv;
        using var decryptor = aes.CreateDecryptor(aes.Key, aes.IV);
        using var buffer = new MemoryStream();
        using (var stream = new CryptoStream(buffer, decryptor, CryptoStreamMode.Write, leaveOpen: true))
        {
            stream.Write(cipher, 0, cipher.Length);
        }
        return buffer.ToArray();
    }

    /// <summary>The inverse, used by the tool that cuts a picture into its stored pieces.</summary>
    public static string EncryptText(string plain, string keyText, string ivText)
    {
        using var aes = Aes.Create();
        aes.KeySize = 128;
        aes.Key = Encoding.UTF8.GetBytes(keyText);
        aes.IV = Encoding.UTF8.GetBytes(ivText);
        using var encryptor = aes.CreateEncryptor();
        var bytes = Encoding.UTF8.GetBytes(plain);
        return Convert.ToBase64String(encryptor.TransformFinalBlock(bytes, 0, bytes.Length));
    }
}
