using System.Security.Cryptography;
using System.Text;
using System.Text.Json;

namespace Game.Util;

/// <summary>
/// The AES-128-CBC cipher of the resource files (scripts, config tables, data files), zero padding,
/// key and IV the MD5 digests of two pass phrases. The pass phrases are settings, never in the source
/// and never logged: <see cref="Configure"/> or <see cref="LoadSettings"/> sets them before first use.
/// </summary>
public static class Encrypt
{
    /// <summary>The settings file, relative to the packaged-files folder.</summary>
    public const string SettingsFile = "config/cipher.json";

    public const CipherMode AES_MODE = CipherMode.CBC;

    private static readonly object DeLock = new();
    private static readonly object EnLock = new();

    private static string? AES_KEY;
    private static string? AES_CBC_IV;
    private static byte[]? AES_KEY_ARY;
    private static byte[]? AES_CBC_IV_ARY;
    private static Aes? s_Decryptor;
    private static Aes? m_encryptor;

    public static bool IsConfigured => AES_KEY != null && AES_CBC_IV != null;

    /// <summary>Sets the two pass phrases; drops any cipher built from earlier ones.</summary>
    public static void Configure(string keyPhrase, string ivPhrase)
    {
        ArgumentException.ThrowIfNullOrEmpty(keyPhrase);
        ArgumentException.ThrowIfNullOrEmpty(ivPhrase);
        lock (DeLock)
            lock (EnLock)
            {
                AES_KEY = keyPhrase;
                AES_CBC_IV = ivPhrase;
                AES_KEY_ARY = null;
                AES_CBC_IV_ARY = null;
                s_Decryptor?.Dispose();
                m_encryptor?.Dispose();
                s_Decryptor = null;
                m_encryptor = null;
            }
    }

    /// <summary>
    /// Reads {"key": "...", "iv": "..."} from the file; the environment variables GAME_AES_KEY and
    /// GAME_AES_CBC_IV override it. Returns false (and logs why, never the values) when neither gives both.
    /// </summary>
    public static bool LoadSettings(string? path)
    {
        string? key = null, iv = null;
        if (path != null && File.Exists(path))
        {
            try
            {
                using var doc = Engine.JsonValues.Parse(File.ReadAllBytes(path));
                key = Engine.JsonValues.GetString(doc.RootElement, "key");
                iv = Engine.JsonValues.GetString(doc.RootElement, "iv");
            }
            catch (Exception ex) when (ex is JsonException or IOException or UnauthorizedAccessException)
            {
                Engine.Log.Error($"cipher settings \"{path}\" unreadable: {ex.GetType().Name}");
            }
        }
        key = Environment.GetEnvironmentVariable("GAME_AES_KEY") is { Length: > 0 } ek ? ek : key;
        iv = Environment.GetEnvironmentVariable("GAME_AES_CBC_IV") is { Length: > 0 } ei ? ei : iv;
        if (string.IsNullOrEmpty(key) || string.IsNullOrEmpty(iv))
        {
            Engine.Log.Error("cipher pass phrases are not configured; enciphered files cannot be read");
            return false;
        }
        Configure(key, iv);
        return true;
    }

    public static byte[] GetEncryptKey() => AES_KEY_ARY ??= MD5.HashData(Encoding.UTF8.GetBytes(RequirePhrase(AES_KEY)));

    public static byte[] GetEncryptIV() => AES_CBC_IV_ARY ??= MD5.HashData(Encoding.UTF8.GetBytes(RequirePhrase(AES_CBC_IV)));

    /// <summary>Deciphers the whole input as one CBC message; the zero padding is kept, so the length is unchanged.</summary>
    public static byte[] Decrypt(byte[] src)
    {
        ArgumentNullException.ThrowIfNull(src);
        if (src.Length == 0) return [];
        if (src.Length % 16 != 0)
            throw new CryptographicException($"enciphered data of {src.Length} bytes is not a whole number of 16-byte blocks");
        lock (DeLock)
        {
            s_Decryptor ??= Build();
            return s_Decryptor.DecryptCbc(src, GetEncryptIV(), PaddingMode.None);
        }
    }

    /// <summary>Pads with zero bytes to a whole number of blocks (nothing when already whole) and enciphers.</summary>
    public static byte[] DoEncrypt(byte[] src)
    {
        ArgumentNullException.ThrowIfNull(src);
        if (src.Length == 0) return [];
        var padded = src;
        if (src.Length % 16 != 0)
        {
            padded = new byte[(src.Length + 15) / 16 * 16];
            Buffer.BlockCopy(src, 0, padded, 0, src.Length);
        }
        lock (EnLock)
        {
            m_encryptor ??= Build();
            return m_encryptor.EncryptCbc(padded, GetEncryptIV(), PaddingMode.None);
        }
    }

    private static Aes Build()
    {
        var aes = Aes.Create();
        aes.Key = GetEncryptKey();
        aes.Mode = AES_MODE;
        return aes;
    }

    private static string RequirePhrase(string? phrase) =>
        phrase ?? throw new InvalidOperationException("cipher pass phrases are not configured (see " + SettingsFile + ")");
}
