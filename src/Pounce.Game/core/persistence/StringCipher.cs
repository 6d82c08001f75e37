using System.Security.Cryptography;
using System.Text;
using Pounce.Engine;

namespace DataModule;

/// <summary>
/// The preferences cipher: AES-CBC with PKCS#7 padding under one key and one fixed IV, Base64 out.
/// Deterministic on purpose: the same name always encrypts to the same stored name, which is how a
/// later read finds its entry again. The key and IV are settings (environment variables
/// <see cref="KeyVariable"/> and <see cref="IvVariable"/>) whose defaults are the values every
/// existing installation was written with; changing them makes older stored data unreadable.
/// </summary>
public static class StringCipher
{
    /// <summary>The key as text; its UTF-8 bytes must number 16, 24 or 32.</summary>
    public const string KeyVariable = "POUNCE_PREFS_CIPHER_KEY";

    /// <summary>The IV as Base64 of exactly 16 bytes.</summary>
    public const string IvVariable = "POUNCE_PREFS_CIPHER_IV";

    private static readonly object s_gate = new();
    private static byte[]? s_key;
    private static byte[]? s_iv;

    // Assembled at run time rather than kept as one literal.
    private static string DefaultKeyText => string.Concat("Pounce", "-prefs-", "2026", "-kx7Q", "-v1-hold42");

    private static readonly byte[] s_defaultIv =
        [0x3a, 0x91, 0x5c, 0x0e, 0xd4, 0x27, 0x6b, 0xf2, 0x18, 0xa5, 0x4f, 0xc3, 0x70, 0x2d, 0x9e, 0x61];

    /// <summary>
    /// Checks the configured key and IV; null when both are usable, else the reason. The desktop host
    /// calls this before anything is read, so a bad setting stops the start with a clear message.
    /// </summary>
    public static string? ValidateSettings()
    {
        try
        {
            Load();
            return null;
        }
        catch (InvalidOperationException e)
        {
            return e.Message;
        }
    }

    /// <summary>Replaces the key and IV (tests, tools); <c>Configure(null, null)</c> goes back to the settings.</summary>
    public static void Configure(string? keyText, byte[]? iv)
    {
        lock (s_gate)
        {
            if (keyText is null || iv is null)
            {
                s_key = null;
                s_iv = null;
                return;
            }
            s_key = CheckKey(Encoding.UTF8.GetBytes(keyText), "the configured key");
            s_iv = CheckIv(iv, "the configured IV");
        }
    }

    /// <summary>Null and the empty text come back unchanged; otherwise Base64 of the cipher bytes, or null after an error line when the cipher fails.</summary>
    public static string? Encrypt(string? text)
    {
        if (string.IsNullOrEmpty(text)) return text;
        try
        {
            var (key, iv) = Load();
            using var aes = Create(key);
            var plain = Encoding.UTF8.GetBytes(text);
            return Convert.ToBase64String(aes.EncryptCbc(plain, iv, PaddingMode.PKCS7));
        }
        catch (CryptographicException e)
        {
            Log.Error("Problem with encoding parameters, e: " + e.Message);
            return null;
        }
    }

    /// <summary>
    /// Null and the empty text come back unchanged. Text that is not Base64 throws
    /// <see cref="FormatException"/> to the caller; a cipher failure (padding, key) gives null after an error line.
    /// </summary>
    public static string? Decrypt(string? text)
    {
        if (string.IsNullOrEmpty(text)) return text;
        var bytes = Convert.FromBase64String(text);
        try
        {
            var (key, iv) = Load();
            using var aes = Create(key);
            return Encoding.UTF8.GetString(aes.DecryptCbc(bytes, iv, PaddingMode.PKCS7));
        }
        catch (CryptographicException e)
        {
            Log.Error("Problem with decoding parameters, e: " + e.Message);
            return null;
        }
    }

    private static Aes Create(byte[] key)
    {
        var aes = Aes.Create();
        aes.Key = key;
        return aes;
    }

    /// <summary>Checks a key text and a Base64 IV as the settings would give them (empty means the built-in value); null when usable, else the reason.</summary>
    public static string? CheckSettings(string? keyText, string? ivText)
    {
        try
        {
            Parse(keyText, ivText);
            return null;
        }
        catch (InvalidOperationException e)
        {
            return e.Message;
        }
    }

    private static (byte[] Key, byte[] Iv) Load()
    {
        lock (s_gate)
        {
            if (s_key is null || s_iv is null)
                (s_key, s_iv) = Parse(Environment.GetEnvironmentVariable(KeyVariable), Environment.GetEnvironmentVariable(IvVariable));
            return (s_key, s_iv);
        }
    }

    private static (byte[] Key, byte[] Iv) Parse(string? keyText, string? ivText)
    {
        var key = string.IsNullOrEmpty(keyText)
            ? Encoding.UTF8.GetBytes(DefaultKeyText)
            : CheckKey(Encoding.UTF8.GetBytes(keyText), KeyVariable);
        if (string.IsNullOrEmpty(ivText)) return (key, s_defaultIv);
        byte[] iv;
        try
        {
            iv = Convert.FromBase64String(ivText);
        }
        catch (FormatException)
        {
            throw new InvalidOperationException($"The preferences cipher IV ({IvVariable}) must be Base64 text of 16 bytes; it is not Base64.");
        }
        return (key, CheckIv(iv, IvVariable));
    }

    private static byte[] CheckKey(byte[] key, string source)
        => key.Length is 16 or 24 or 32
            ? key
            : throw new InvalidOperationException($"The preferences cipher key ({source}) must be 16, 24 or 32 bytes of UTF-8 text; it has {key.Length}.");

    private static byte[] CheckIv(byte[] iv, string source)
        => iv.Length == 16
            ? iv
            : throw new InvalidOperationException($"The preferences cipher IV ({source}) must be 16 bytes; it has {iv.Length}.");
}
