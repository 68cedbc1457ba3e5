/*
 * Verifies the protected preference entries: names stored as MD5 of the key, and values stored as
 * Base64 of an IV followed by DES-CBC blocks under a key derived from a password. The constructor
 * points AppPlatform at an in-memory store and a fixed device identifier, which PlayerData then
 * uses without being handed either. Results are compared with the OpenSsl helper, a second
 * implementation, in both directions. Other tests cover damaged entries, a changed device, cloud
 * answers and the random key generator.
 */
using Zentara.App.Tests.Support;
using System.Text;
using Zentara.App.Platform;
using Zentara.App.Storage;

namespace Zentara.App.Tests.Storage;

public sealed class SecurePlayerPrefsTests : IDisposable
{
    private const string DeviceId = "9f2c1e0b7a6d45c3b8e1f0a2d3c4b5a6";
    // A 64-character printable-ASCII password like the one shared with the cloud service.
    private const string SharedPassword = "q8#Lz!pW2v$Nx7@Kd4^Rm1&Ts9*Gh3(Yb6)Jc0-Ue5+Fa=Io[Ql]Vn{Xw}Zr;Sy";

    private readonly TempDir _dir = new();
    /// <summary>
    /// Must be taken before the constructor body replaces the platform members; field initializers
    /// run first, which guarantees that order.
    /// </summary>
    private readonly PlatformState _saved = PlatformState.Save();
    private readonly MemoryPreferenceStore _store = new();
    /// <summary>
    /// Kept as a field because one test changes the identifier midway to act as another device.
    /// </summary>
    private readonly FixedDeviceIdentity _device = new(DeviceId);

    public SecurePlayerPrefsTests()
    {
        AppPlatform.Preferences = _store;
        AppPlatform.DeviceIdentity = _device;
    }

    /// <summary>
    /// Puts the platform state back first, so AppPlatform no longer refers to this test's store
    /// when the directory goes.
    /// </summary>
    public void Dispose()
    {
        _saved.Restore();
        _dir.Dispose();
    }

    // plain text, password, IV (hex)
    public static TheoryData<string, string, string> Vectors => new()
    {
        { "", DeviceId, "0001020304050607" },
        { "hello", DeviceId, "f0e1d2c3b4a59687" },
        { "12345678", DeviceId, "1122334455667788" },
        { "player.one+cards@example.com", DeviceId, "a1b2c3d4e5f60718" },
        { "Jürgen ♠ 🂡 — «ü»", "pässwörd ✓", "8899aabbccddeeff" },
        { "{\"games\":[1,2,3]}", SharedPassword, "0102030405060708" },
    };

    /// <summary>
    /// Encrypts with a given IV, since output can only be compared byte for byte when both sides
    /// use the same one. Each side then deciphers the other's text, so an error that Encrypt and
    /// TryDecrypt share would still show.
    /// </summary>
    [Theory]
    [MemberData(nameof(Vectors))]
    public void The_layout_matches_openssl_byte_for_byte(string plain, string password, string ivHex)
    {
        string ours = DESEncryption.Encrypt(plain, password, Convert.FromHexString(ivHex));
        string theirs = OpenSsl.Encrypt(plain, password, ivHex);

        Assert.Equal(theirs, ours);
        Assert.True(new DESEncryption().TryDecrypt(theirs, password, out string back));
        Assert.Equal(plain, back);
        Assert.Equal(plain, OpenSsl.Decrypt(ours, password));
    }

    [Fact]
    public void Known_answers()
    {
        // Produced once with the OpenSSL command line, so a change of the tool cannot hide a change of the layout.
        Assert.True(new DESEncryption().TryDecrypt(KnownHello, DeviceId, out string hello));
        Assert.Equal("hello", hello);
        Assert.Equal(KnownEmpty, DESEncryption.Encrypt("", DeviceId, Convert.FromHexString("0001020304050607")));
        Assert.Equal(KnownHello, DESEncryption.Encrypt("hello", DeviceId, Convert.FromHexString("f0e1d2c3b4a59687")));
    }

    /// <summary>
    /// Both texts start with the IV passed to Encrypt in the test above, so changing an IV there
    /// means producing the constant anew.
    /// </summary>
    private const string KnownEmpty = "AAECAwQFBgfRtB4TQT3f5Q==";
    private const string KnownHello = "8OHSw7SlloecRq/Iv947vg==";

    [Theory]
    [InlineData("")]
    [InlineData("a")]
    [InlineData("1234567")]
    [InlineData("12345678")]
    [InlineData("player@example.com")]
    public void Entries_written_by_the_app_decipher_with_openssl_and_have_the_layout_length(string value)
    {
        SecurePlayerPrefs.SetString("c64", value, DeviceId);
        string stored = _store.GetString(SecurePlayerPrefs.GenerateMD5("c64"));

        int n = Encoding.UTF8.GetByteCount(value);
        Assert.Equal(8 + 8 * (n / 8 + 1), Convert.FromBase64String(stored).Length);
        // OpenSSL's Base64 decoder is run with -A, which expects a single line.
        Assert.DoesNotContain('\n', stored);
        Assert.Equal(value, OpenSsl.Decrypt(stored, DeviceId));
    }

    [Fact]
    public void Entries_written_by_openssl_read_back_through_PlayerData()
    {
        // Writes straight to the store under names hashed by OpenSSL, bypassing the app's code;
        // reading succeeds only if the app's key hashing, key derivation and layout all agree.
        _store.SetString(OpenSsl.Md5("JWT"), OpenSsl.Encrypt("eyJhbGciOi.payload.sig", DeviceId, "5a5a5a5a00ffee11"));
        _store.SetString(OpenSsl.Md5("firstName"), OpenSsl.Encrypt("Zoë", DeviceId, "0f1e2d3c4b5a6978"));

        Assert.Equal("eyJhbGciOi.payload.sig", PlayerData.GetSecurePrefs(PlayerData.JWT_TOKEN));
        Assert.Equal("Zoë", PlayerData.GetSecurePrefs(PlayerData.FIRST_NAME));
    }

    [Theory]
    [InlineData("c64")]
    [InlineData("")]
    [InlineData("REFRESH_TOKEN")]
    [InlineData("ключ ✓")]
    public void Stored_names_are_the_upper_case_md5_of_the_key(string key) =>
        Assert.Equal(OpenSsl.Md5(key), SecurePlayerPrefs.GenerateMD5(key));

    [Fact]
    public void An_empty_value_is_stored_and_reads_back_empty()
    {
        PlayerData.SetSecurePrefs(PlayerData.c64, "");

        Assert.True(SecurePlayerPrefs.HasKey(PlayerData.c64));
        // An empty value still takes one padding block: 8 + 8 = 16 bytes, which is 24 Base64
        // characters. That keeps a stored empty value distinct from an absent one.
        Assert.Equal(24, _store.GetString(SecurePlayerPrefs.GenerateMD5("c64")).Length);
        Assert.Equal("", PlayerData.GetSecurePrefs(PlayerData.c64));
        // The fallback is for absent keys only; an entry that deciphers to "" returns "".
        Assert.Equal("", SecurePlayerPrefs.GetString("c64", "fallback", DeviceId));
    }

    [Fact]
    public void Every_write_gives_a_new_stored_text_and_the_key_itself_is_not_stored()
    {
        string name = SecurePlayerPrefs.GenerateMD5("c64");
        PlayerData.SetSecurePrefs(PlayerData.c64, "player@example.com");
        string first = _store.GetString(name);
        PlayerData.SetSecurePrefs(PlayerData.c64, "player@example.com");
        string second = _store.GetString(name);

        // The IV is new on each write and is also the salt of the key derivation, so equal values
        // do not give equal stored texts.
        Assert.NotEqual(first, second);
        Assert.True(new DESEncryption().TryDecrypt(first, DeviceId, out string a));
        Assert.Equal("player@example.com", a);
        Assert.Equal("player@example.com", PlayerData.GetSecurePrefs(PlayerData.c64));
        // Looks under the plain key to show that only the hashed name was written.
        Assert.Equal("", _store.GetString("c64"));
        Assert.False(_store.HasKey("c64"));
        Assert.Equal([name], _store.Keys());
        Assert.Matches("^[0-9A-F]{32}$", name);
    }

    [Fact]
    public void SetSecurePrefs_flushes_to_disk_at_once()
    {
        string path = _dir.File("prefs.json");
        using (var file = new JsonPreferenceStore(path, TimeSpan.Zero))
        {
            AppPlatform.Preferences = file;
            PlayerData.SetSecurePrefs(PlayerData.z80, "s3cret!");
            // Checked while the store is still open, because Dispose also writes pending changes
            // and would hide a missing save.
            Assert.False(file.IsDirty);
            Assert.DoesNotContain("s3cret", File.ReadAllText(path));
            Assert.DoesNotContain("z80", File.ReadAllText(path));
        }
        using var reopened = new JsonPreferenceStore(path, TimeSpan.Zero);
        AppPlatform.Preferences = reopened;
        Assert.Equal("s3cret!", PlayerData.GetSecurePrefs(PlayerData.z80));
    }

    [Fact]
    public void After_the_device_identifier_changes_protected_entries_read_empty()
    {
        PlayerData.SetSecurePrefs(PlayerData.c64, "player@example.com");
        PlayerData.SetSecurePrefs(PlayerData.JWT_TOKEN, "token");
        using var log = new AppLogCapture();

        // The identifier is the password for these entries, so replacing it makes them
        // undecipherable although they are still in the store.
        _device.DeviceUniqueIdentifier = "0123456789abcdef0123456789abcdef";

        Assert.Equal("", PlayerData.GetSecurePrefs(PlayerData.c64));
        Assert.Equal("", PlayerData.GetSecurePrefs(PlayerData.JWT_TOKEN));
        Assert.True(SecurePlayerPrefs.HasKey(PlayerData.c64));
        // An entry that exists but cannot be deciphered reads as "", not as the fallback, so
        // callers cannot tell it from a stored empty value by the result alone.
        Assert.Equal("", SecurePlayerPrefs.GetString(PlayerData.c64, "fallback", PlayerData.DeviceUniqueIdentifier));
        Assert.NotEmpty(log.Lines);
        Assert.DoesNotContain(log.Lines, l => l.Contains("player@example.com") || l.Contains(DeviceId));
    }

    [Fact]
    public void An_absent_key_reads_empty_or_the_given_default()
    {
        Assert.Equal("", PlayerData.GetSecurePrefs(PlayerData.REFRESH_TOKEN));
        Assert.False(SecurePlayerPrefs.HasKey(PlayerData.REFRESH_TOKEN));
        Assert.Equal("fallback", SecurePlayerPrefs.GetString(PlayerData.REFRESH_TOKEN, "fallback", DeviceId));
    }

    /// <summary>
    /// Each case fails at a different stage: Base64 decoding, the minimum length, the whole-block
    /// check, the padding check, and an entry with no content.
    /// </summary>
    public static TheoryData<string> Undecipherable => new()
    {
        "not base64 at all!",
        "AAECAwQFBgc=",                                   // an IV and no block
        "AAECAwQFBgcICQoLDA0ODxAR",                       // IV plus a partial block
        Convert.ToBase64String(new byte[24]),             // whole blocks, bad block filling under this key
        "",
    };

    [Theory]
    [MemberData(nameof(Undecipherable))]
    public void A_damaged_entry_reads_empty_and_says_why_in_the_log(string stored)
    {
        _store.SetString(SecurePlayerPrefs.GenerateMD5("c64"), stored);
        using var log = new AppLogCapture();

        Assert.Equal("", PlayerData.GetSecurePrefs(PlayerData.c64));
        // A failed read leaves the entry in place; it is neither deleted nor overwritten.
        Assert.True(SecurePlayerPrefs.HasKey(PlayerData.c64));
        Assert.False(new DESEncryption().TryDecrypt(stored, DeviceId, out string plain));
        Assert.Equal("", plain);
        // The empty entry is refused like the others, but no log line is demanded for it.
        if (stored != "")
            Assert.Contains(log.Lines, l => l.StartsWith("ERROR TryDecrypt: "));
    }

    [Fact]
    public void Invalid_arguments_store_nothing()
    {
        var nullValue = Assert.Throws<ArgumentNullException>(() => SecurePlayerPrefs.SetString("c64", null!, DeviceId));
        Assert.Equal("plainText", nullValue.ParamName);
        var noPassword = Assert.Throws<ArgumentException>(() => SecurePlayerPrefs.SetString("c64", "x", ""));
        Assert.Equal("password", noPassword.ParamName);
        Assert.Throws<ArgumentException>(() => SecurePlayerPrefs.SetString("c64", "x", null!));
        // The arguments are checked before the store is touched, so none of the three failed calls
        // leaves an entry behind.
        Assert.Empty(_store.Keys());
        // The ciphertext is valid under DeviceId, so the refusal comes from the empty password.
        Assert.False(new DESEncryption().TryDecrypt(DESEncryption.Encrypt("x", DeviceId, new byte[8]), "", out _));
    }

    [Fact]
    public void Cloud_answers_decipher_under_the_shared_password_from_the_settings()
    {
        string answer = OpenSsl.Encrypt("[{\"playerid\":\"P-17\"}]", SharedPassword, "deadbeefcafef00d");

        AppPlatform.Settings = new DeploymentSettings { SharedResponsePassword = SharedPassword };
        Assert.Equal("[{\"playerid\":\"P-17\"}]", SecurePlayerPrefs.GetAWSString(answer));

        using var log = new AppLogCapture();
        // Drops the first character and appends one, giving a wrong password of the same length.
        // The answer's IV is fixed, so the outcome is the same on each run.
        AppPlatform.Settings = new DeploymentSettings { SharedResponsePassword = SharedPassword[1..] + "x" };
        Assert.Equal("", SecurePlayerPrefs.GetAWSString(answer));
        // Settings without a shared password must give "" and a log line saying so, not an
        // exception.
        AppPlatform.Settings = new DeploymentSettings();
        Assert.Equal("", SecurePlayerPrefs.GetAWSString(answer));
        Assert.Contains(log.Lines, l => l.Contains("not configured"));
        Assert.DoesNotContain(log.Lines, l => l.Contains(SharedPassword) || l.Contains("P-17"));
    }

    [Fact]
    public void Secret_keys_have_the_size_asked_for_and_draw_from_the_whole_alphabet()
    {
        // Distinct() proves that no character is listed twice, which would make it come up more
        // often than the rest.
        Assert.Equal(68, clsSecretKey.Alphabet.Distinct().Count());
        Assert.DoesNotContain(clsSecretKey.Alphabet, c => c is '0' or '5' or '8' or '#');

        var keys = new clsSecretKey();
        string key = keys.GetKey(11);
        Assert.Equal(11, key.Length);
        Assert.All(key, c => Assert.Contains(c, clsSecretKey.Alphabet));
        Assert.Equal("", keys.GetKey(0));

        // 13 600 draws miss a given character with a probability of about e^-200.
        var seen = new HashSet<char>(Enumerable.Range(0, 200).SelectMany(_ => keys.GetKey(68)));
        Assert.Equal(68, seen.Count);
    }
}
