using System.Security.Cryptography;

namespace Zentara.App.Storage;

/// <summary>Random key strings for the waiting-list requests' "apikey".</summary>
public sealed class clsSecretKey
{
    /// <summary>68 characters; no 0, 5, 8 or "#".</summary>
    public const string Alphabet = "ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz1234679!@$%^&*()";

    /// <summary><paramref name="size"/> characters drawn independently and uniformly from <see cref="Alphabet"/>.</summary>
    public string GetKey(int size)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(size);
        // A key sent to the service should not be guessable from the time it was made.
        return RandomNumberGenerator.GetString(Alphabet, size);
    }
}
