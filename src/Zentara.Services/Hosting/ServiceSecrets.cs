using System.Security.Cryptography;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Zentara.Services.Hosting;

/// <summary>
/// The secrets the services share with the app. Generated at first start and kept in the data
/// folder (owner-only file); never written to a log.
/// </summary>
public sealed class ServiceSecrets
{
    /// <summary>Bearer token with which the app's request builder authorises its calls.</summary>
    public string ServiceToken { get; init; } = "";
    /// <summary>The app's own bearer token for the token service.</summary>
    public string ClientToken { get; init; } = "";
    /// <summary>E-mail domain of the operator's staff (the app shows its tester panel; the services grant nothing for it).</summary>
    public string StaffEmailDomain { get; init; } = "";
    /// <summary>64 printable ASCII characters: password of enciphered answers in the protected-value layout.</summary>
    public string SharedResponsePassword { get; init; } = "";
    /// <summary>Seven indexes into <see cref="LiveGamesAlphabet"/> that make the live-games key.</summary>
    public byte[] LiveGamesKeyIndexes { get; init; } = [];
    /// <summary>Substitution alphabet of the live-games key.</summary>
    public string LiveGamesAlphabet { get; init; } = "";

    /// <summary>HMAC key that signs every token the services issue.</summary>
    [JsonInclude]
    internal byte[] SigningKey { get; init; } = [];

    internal const string FileName = "secrets.json";
    internal const string StaffDomainDefault = "zentara-staff.example";

    /// <summary>The 7-character Blowfish key of the live-games answers.</summary>
    internal string LiveGamesKey() => new(LiveGamesKeyIndexes.Select(i => LiveGamesAlphabet[i]).ToArray());

    internal static ServiceSecrets LoadOrCreate(string directory)
    {
        string path = Path.Combine(directory, FileName);
        if (File.Exists(path))
        {
            ServiceSecrets? loaded;
            try { loaded = JsonSerializer.Deserialize<ServiceSecrets>(File.ReadAllText(path), JsonOptions); }
            catch (JsonException) { loaded = null; }
            if (loaded is { SigningKey.Length: >= 32 } && loaded.LiveGamesKeyIndexes.Length == 7
                && loaded.LiveGamesKeyIndexes.All(i => i < loaded.LiveGamesAlphabet.Length)
                && loaded.SharedResponsePassword.Length == 64 && loaded.ServiceToken.Length > 0)
                return loaded;
            throw new InvalidDataException($"The secrets file {path} is damaged; remove it to make new secrets.");
        }

        byte[] signingKey = RandomNumberGenerator.GetBytes(64);
        // Printable ASCII without blank and quote characters, so the password travels as is.
        const string printable = "!#$%&()*+,-./0123456789:;<=>?@ABCDEFGHIJKLMNOPQRSTUVWXYZ[]^_abcdefghijklmnopqrstuvwxyz{|}~";
        string sharedPassword = RandomNumberGenerator.GetString(printable, 64);
        string alphabet = new(RandomNumberGenerator.GetItems<char>(
            "ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789".ToCharArray(), 62));
        var indexes = new byte[7];
        for (int i = 0; i < 7; i++) indexes[i] = (byte)RandomNumberGenerator.GetInt32(alphabet.Length);

        var issuer = new TokenIssuer(signingKey, TimeProvider.System);
        var secrets = new ServiceSecrets
        {
            SigningKey = signingKey,
            ServiceToken = issuer.IssueLongLived(TokenKinds.Service, 312),
            ClientToken = issuer.IssueLongLived(TokenKinds.Client, 224),
            StaffEmailDomain = StaffDomainDefault,
            SharedResponsePassword = sharedPassword,
            LiveGamesAlphabet = alphabet,
            LiveGamesKeyIndexes = indexes,
        };
        SecureFiles.WriteAllText(path, JsonSerializer.Serialize(secrets, JsonOptions));
        return secrets;
    }

    private static readonly JsonSerializerOptions JsonOptions = new() { WriteIndented = true };
}
