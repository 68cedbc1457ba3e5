using System.Text;
using Org.BouncyCastle.Crypto.Engines;
using Org.BouncyCastle.Crypto.Parameters;

namespace Zentara.App.Detail;

/// <summary>An enciphered live-games answer that cannot be read; the count call fails with it.</summary>
public sealed class LiveGamesCipherException(string message) : Exception(message);

/// <summary>
/// The live-games answer envelope: Blowfish in ECB mode (no chaining, no IV, no padding removed)
/// under a 7-character key assembled from deployment values shared with the service.
/// </summary>
public static class LiveGamesCipher
{
    public const int KeyLength = 7;
    const int BlockSize = 8;

    /// <summary>The alphabet character at each index, in the order of the index array.</summary>
    public static string AssembleKey(IReadOnlyList<byte> indexes, string alphabet)
    {
        if (indexes.Count != KeyLength)
            throw new LiveGamesCipherException("live-games key material holds " + indexes.Count + " indexes, not " + KeyLength);
        var key = new StringBuilder(KeyLength);
        foreach (var index in indexes)
        {
            if (index >= alphabet.Length)
                throw new LiveGamesCipherException("live-games key index " + index + " lies outside the alphabet");
            key.Append(alphabet[index]);
        }
        return key.ToString();
    }

    /// <summary>Deciphers the Base64 text <paramref name="z"/>; filler bytes at the end stay in the text.</summary>
    public static string Decipher(string? z, string key)
    {
        if (string.IsNullOrEmpty(z)) throw new LiveGamesCipherException("the live-games answer carries no enciphered text");
        byte[] data;
        try { data = Convert.FromBase64String(z); }
        catch (FormatException) { throw new LiveGamesCipherException("the live-games answer is not Base64 text"); }
        if (data.Length % BlockSize != 0)
            throw new LiveGamesCipherException("the live-games answer holds " + data.Length + " bytes, not a multiple of " + BlockSize);

        var engine = new BlowfishEngine();
        engine.Init(false, new KeyParameter(Encoding.UTF8.GetBytes(key)));
        var plain = new byte[data.Length];
        for (int offset = 0; offset < data.Length; offset += BlockSize)
            engine.ProcessBlock(data, offset, plain, offset);
        return Encoding.UTF8.GetString(plain);
    }

    /// <summary>Drops what follows the last "]" (or, when there is none past the start, the last "}").</summary>
    public static string CutAfterLastBracket(string text)
    {
        int end = text.LastIndexOf(']');
        if (end > 0) return text[..(end + 1)];
        end = text.LastIndexOf('}');
        if (end > 0) return text[..(end + 1)];
        return text;
    }

    /// <summary>Envelope text <paramref name="z"/> to the JSON text of the room's games.</summary>
    public static string Open(string? z, IReadOnlyList<byte> keyIndexes, string alphabet)
        => CutAfterLastBracket(Decipher(z, AssembleKey(keyIndexes, alphabet)));
}
