using System.Security.Cryptography;
using System.Text;
using Zentara.App.Platform;
using Zentara.App.Shell;

namespace Zentara.App.Storage;

/// <summary>
/// Protected entries: the value enciphered in the protected-value layout, stored under the
/// MD5 of the key, so neither the key nor the value can be read from the store's file.
/// </summary>
public static class SecurePlayerPrefs
{
    private static IPreferenceStore Store => PlayerData.Store;

    public static void SetString(string key, string value, string password)
    {
        ArgumentNullException.ThrowIfNull(key);
        string stored = new DESEncryption().Encrypt(value, password);
        Store.SetString(GenerateMD5(key), stored);
    }

    public static string GetString(string key, string password)
    {
        ArgumentNullException.ThrowIfNull(key);
        string name = GenerateMD5(key);
        if (!Store.HasKey(name))
            return "";
        new DESEncryption().TryDecrypt(Store.GetString(name), password, out string plain);
        return plain;
    }

    public static string GetString(string key, string defaultValue, string password) =>
        HasKey(key) ? GetString(key, password) : defaultValue;

    public static bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return Store.HasKey(GenerateMD5(key));
    }

    /// <summary>Deciphers a cloud answer in the protected-value layout under the shared response password; "" when it cannot.</summary>
    public static string GetAWSString(string data)
    {
        string password = AppPlatform.Settings.SharedResponsePassword;
        if (string.IsNullOrEmpty(password))
            AppLog.Error("GetAWSString: the shared response password is not configured");
        new DESEncryption().TryDecrypt(data, password, out string plain);
        return plain;
    }

    /// <summary>MD5 of the UTF-8 text as 32 upper-case hex digits.</summary>
    public static string GenerateMD5(string text) => Convert.ToHexString(MD5.HashData(Encoding.UTF8.GetBytes(text)));
}
