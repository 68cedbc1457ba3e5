/*
 * Turns a password into a self-describing record with a fresh salt, and checks a password by
 * repeating the derivation with the salt, iteration count and hash length found in the record, so
 * records made before a change of Iterations still verify.
 */
using System.Security.Cryptography;
using System.Text;

namespace Zentara.Services;

/// <summary>Salted PBKDF2-HMAC-SHA256 password hashes, compared in constant time.</summary>
internal static class PasswordHasher
{
    internal const int Iterations = 210_000;
    private const int SaltBytes = 16, HashBytes = 32;

    /// <summary>"pbkdf2-sha256$iterations$salt$hash" (Base64 parts).</summary>
    internal static string Hash(string password, int iterations = Iterations)
    {
        byte[] salt = RandomNumberGenerator.GetBytes(SaltBytes);
        byte[] hash = Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(password), salt, iterations, HashAlgorithmName.SHA256, HashBytes);
        return $"pbkdf2-sha256${iterations}${Convert.ToBase64String(salt)}${Convert.ToBase64String(hash)}";
    }

    internal static bool Verify(string password, string stored)
    {
        string[] parts = stored.Split('$');
        // A record with another shape or a count below 1 is answered as a mismatch, before any
        // derivation runs.
        if (parts.Length != 4 || parts[0] != "pbkdf2-sha256" || !int.TryParse(parts[1], out int iterations) || iterations < 1) return false;
        byte[] salt = Convert.FromBase64String(parts[2]), expected = Convert.FromBase64String(parts[3]);
        // Deriving as many bytes as the record holds keeps the two lengths equal; FixedTimeEquals
        // returns false at once for unequal ones.
        byte[] actual = Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(password), salt, iterations, HashAlgorithmName.SHA256, expected.Length);
        return CryptographicOperations.FixedTimeEquals(actual, expected);
    }

    /// <summary>A hash to check against when the account does not exist, so both paths take as long.</summary>
    internal static readonly string Decoy = Hash(Convert.ToBase64String(RandomNumberGenerator.GetBytes(12)));
}
