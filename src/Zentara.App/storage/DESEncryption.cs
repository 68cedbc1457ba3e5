/*
 * Turns text into password-protected Base64 and back. Encrypt draws a random IV, derives a key
 * from the password with that IV as salt, and passes the IV on to the overload that enciphers and
 * packs IV and ciphertext into one value. TryDecrypt splits that value and derives the same key
 * again, so the password is all a reader must supply. SecurePlayerPrefs stores its entries and
 * reads cloud answers through this code.
 */
using System.Security.Cryptography;
using System.Text;
using Zentara.App.Shell;

namespace Zentara.App.Storage;

public interface IEncryption
{
    string Encrypt(string plainText, string password);
    /// <summary>
    /// Reports unreadable text by returning false with plainText set to "". SecurePlayerPrefs
    /// ignores the result and relies on that empty text.
    /// </summary>
    bool TryDecrypt(string cipherText, string password, out string plainText);
}

/// <summary>
/// The protected-value layout: Base64 of (8-byte random IV || DES-CBC/PKCS#7 of the UTF-8
/// text), the DES key being the first 8 bytes of PBKDF2-HMAC-SHA1(password, salt = IV,
/// 1000 iterations). Stateless; the cloud service uses the same layout.
/// </summary>
public sealed class DESEncryption : IEncryption
{
    /// <summary>
    /// The count is not stored in the value, so changing it makes values already written
    /// undecipherable.
    /// </summary>
    public const int Iterations = 1000;
    private const int BlockSize = 8;

    // Invalid UTF-8 means the wrong key or damaged data, not text.
    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    public string Encrypt(string plainText, string password)
    {
        ArgumentNullException.ThrowIfNull(plainText);
        if (string.IsNullOrEmpty(password))
            throw new ArgumentException("The password must not be empty.", nameof(password));
        while (true)
        {
            // A new IV on each pass also makes equal texts encipher to different values.
            byte[] iv = RandomNumberGenerator.GetBytes(BlockSize);
            byte[] key = DeriveKey(password, iv);
            // DES refuses its few weak keys; another IV gives another key.
            bool weak = DES.IsWeakKey(key) || DES.IsSemiWeakKey(key);
            CryptographicOperations.ZeroMemory(key);
            if (!weak)
                return Encrypt(plainText, password, iv);
        }
    }

    /// <summary>Enciphers with a given IV (fixed vectors in tests).</summary>
    internal static string Encrypt(string plainText, string password, byte[] iv)
    {
        if (iv.Length != BlockSize)
            throw new ArgumentException("The IV must be 8 bytes.", nameof(iv));
        byte[] key = DeriveKey(password, iv);
        try
        {
            using var des = DES.Create();
            des.Key = key;
            byte[] body = des.EncryptCbc(Encoding.UTF8.GetBytes(plainText), iv, PaddingMode.PKCS7);
            // Padding adds 1 to 8 bytes: a 5-byte text gives an 8-byte body and 16 bytes in all,
            // an 8-byte text a 16-byte body and 24 in all.
            byte[] all = new byte[BlockSize + body.Length];
            iv.CopyTo(all, 0);
            body.CopyTo(all, BlockSize);
            return Convert.ToBase64String(all);
        }
        finally
        {
            CryptographicOperations.ZeroMemory(key);
        }
    }

    public bool TryDecrypt(string cipherText, string password, out string plainText)
    {
        plainText = "";
        if (string.IsNullOrEmpty(cipherText) || string.IsNullOrEmpty(password))
            return false;
        byte[]? key = null;
        try
        {
            byte[] all = Convert.FromBase64String(cipherText);
            // Even an empty text is padded to one block, so 16 bytes is the minimum; 20 bytes is
            // refused. The throw is caught below and becomes a false result.
            if (all.Length < 2 * BlockSize || all.Length % BlockSize != 0)
                throw new CryptographicException("The protected value has a length of " + all.Length + " bytes, not IV plus whole blocks.");
            byte[] iv = all[..BlockSize];
            key = DeriveKey(password, iv);
            using var des = DES.Create();
            des.Key = key;
            byte[] plain = des.DecryptCbc(all.AsSpan(BlockSize), iv, PaddingMode.PKCS7);
            // A wrong key can leave valid padding by chance. The strict decoder then throws a kind
            // of ArgumentException, which the catch below handles.
            plainText = StrictUtf8.GetString(plain);
            return true;
        }
        catch (Exception ex) when (ex is FormatException or CryptographicException or ArgumentException)
        {
            AppLog.Error("TryDecrypt: " + ex.Message);
            plainText = "";
            return false;
        }
        finally
        {
            // The key is still null when the Base64 or the length check failed.
            if (key != null)
                CryptographicOperations.ZeroMemory(key);
        }
    }

    /// <summary>
    /// BlockSize doubles as the key length, since a DES key is also 8 bytes.
    /// </summary>
    private static byte[] DeriveKey(string password, byte[] salt) =>
        Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(password), salt, Iterations, HashAlgorithmName.SHA1, BlockSize);
}
