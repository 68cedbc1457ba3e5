/*
 * Turns text into Base64 ciphertext and back in two separate layouts, each a pair of static
 * methods that share no state with the other. The envelope uses the caller's key directly and
 * fills the text with zeros. The protected value derives its key from a password and a fresh IV,
 * and stores that IV in front of the ciphertext so that decryption can derive the key again.
 */
using System.Security.Cryptography;
using System.Text;
using Org.BouncyCastle.Crypto.Engines;
using Org.BouncyCastle.Crypto.Modes;
using Org.BouncyCastle.Crypto.Paddings;
using Org.BouncyCastle.Crypto.Parameters;

namespace Zentara.Services;

/// <summary>
/// The live-games envelope's "z": Blowfish in ECB mode under the 7-character key, over the UTF-8
/// JSON text filled with zero bytes to whole 8-byte blocks, in Base64.
/// </summary>
internal static class LiveGamesEnvelope
{
    internal static string Encipher(string json, string key)
    {
        byte[] plain = Encoding.UTF8.GetBytes(json);
        // Rounds up to whole blocks: 13 bytes give (13 + 7) / 8 * 8 = 16, and 16 stay 16. A new
        // array is already zero, so the fill needs no step of its own.
        var data = new byte[(plain.Length + 7) / 8 * 8];
        plain.CopyTo(data, 0);
        var engine = new BlowfishEngine();
        engine.Init(true, new KeyParameter(Encoding.UTF8.GetBytes(key)));
        for (int i = 0; i < data.Length; i += 8) engine.ProcessBlock(data, i, data, i);
        return Convert.ToBase64String(data);
    }

    internal static string Decipher(string z, string key)
    {
        byte[] data = Convert.FromBase64String(z);
        if (data.Length % 8 != 0) throw new CryptographicException("not whole blocks");
        var engine = new BlowfishEngine();
        engine.Init(false, new KeyParameter(Encoding.UTF8.GetBytes(key)));
        for (int i = 0; i < data.Length; i += 8) engine.ProcessBlock(data, i, data, i);
        return Encoding.UTF8.GetString(data).TrimEnd('\0');
    }
}

/// <summary>
/// The protected-value layout: Base64 of an 8-byte random IV followed by DES-CBC/PKCS#7 of the
/// UTF-8 text, under the first 8 bytes of PBKDF2-HMAC-SHA1(password, IV, 1000).
/// </summary>
internal static class ProtectedValue
{
    internal const int Iterations = 1000;

    internal static string Encrypt(string text, string password)
    {
        byte[] iv = RandomNumberGenerator.GetBytes(8);
        var cipher = Cipher(true, password, iv);
        byte[] plain = Encoding.UTF8.GetBytes(text);
        byte[] output = new byte[cipher.GetOutputSize(plain.Length)];
        int n = cipher.ProcessBytes(plain, 0, plain.Length, output, 0);
        // The buffer size is an upper bound. Only n tells how many bytes were written, so the
        // caller's result is cut to n.
        n += cipher.DoFinal(output, n);
        return Convert.ToBase64String([.. iv, .. output.AsSpan(0, n)]);
    }

    internal static string Decrypt(string data, string password)
    {
        byte[] all = Convert.FromBase64String(data);
        var cipher = Cipher(false, password, all[..8]);
        byte[] output = new byte[cipher.GetOutputSize(all.Length - 8)];
        int n = cipher.ProcessBytes(all, 8, all.Length - 8, output, 0);
        n += cipher.DoFinal(output, n);
        return Encoding.UTF8.GetString(output, 0, n);
    }

    private static PaddedBufferedBlockCipher Cipher(bool encrypt, string password, byte[] iv)
    {
        // The IV doubles as the PBKDF2 salt, so the password and the first 8 stored bytes are
        // enough to rebuild the key. Another iteration count gives another key, and values already
        // stored would no longer decrypt.
        byte[] key = Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(password), iv, Iterations, HashAlgorithmName.SHA1, 8);
        var cipher = new PaddedBufferedBlockCipher(new CbcBlockCipher(new DesEngine()), new Pkcs7Padding());
        cipher.Init(encrypt, new ParametersWithIV(new KeyParameter(key), iv));
        return cipher;
    }
}
