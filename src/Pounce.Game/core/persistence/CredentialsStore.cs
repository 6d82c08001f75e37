using System.Security.Cryptography;
using System.Text;
using Pounce.Engine;

namespace DataModule;

/// <summary>The signed-in account's e-mail address as the preferences keep it; the password is never part of it.</summary>
[Serializable]
public class SavedCredentials
{
    public string Email { get; set; } = string.Empty;
}

/// <summary>An e-mail address and its password. Its text form never shows the password.</summary>
public sealed class AccountCredentials(string email, string password)
{
    public string Email { get; } = email;
    public string Password { get; } = password;

    public override string ToString() => "AccountCredentials(" + Email + ", password hidden)";
}

/// <summary>Where the account password is kept: storage protected by the system, one entry per name.</summary>
public interface ICredentialVault
{
    void Save(string entry, string secret);

    /// <summary>The secret, or null when there is none or it cannot be read.</summary>
    string? Load(string entry);

    void Delete(string entry);
}

/// <summary>
/// Remembers the account the player signed in with: the e-mail in the encrypted preferences, the
/// password only in the <see cref="Vault"/>. Neither value is ever logged. Main thread only.
/// </summary>
public static class CredentialsStore
{
    /// <summary>The vault entry that holds the password.</summary>
    public const string PasswordEntry = "account-password";

    private sealed class State
    {
        public ICredentialVault? Vault;
    }

    /// <summary>The password's storage; by default files readable only by the user under the data folder.</summary>
    public static ICredentialVault Vault
    {
        get => EngineRuntime.RunState<State>().Vault ??= new FileCredentialVault(Path.Combine(Application.PersistentDataPath, "credentials"));
        set => EngineRuntime.RunState<State>().Vault = value ?? throw new ArgumentNullException(nameof(value));
    }

    public static bool Exists() => EncryptedPrefs.HasKey<SavedCredentials>();

    /// <summary>The saved e-mail address, without reading the password; empty when none is saved.</summary>
    public static string SavedEmail() => Exists() ? EncryptedPrefs.Get<SavedCredentials>()?.Email ?? string.Empty : string.Empty;

    /// <summary>Replaces the saved pair: the e-mail record in the preferences, the password in the vault.</summary>
    public static void Save(string email, string password)
    {
        ArgumentNullException.ThrowIfNull(email);
        ArgumentNullException.ThrowIfNull(password);
        EncryptedPrefs.Set(new SavedCredentials { Email = email });
        Vault.Save(PasswordEntry, password);
    }

    /// <summary>
    /// The saved pair; null when no record is stored. When the vault cannot give the password (its key
    /// was lost or reset) the password is empty, so the automatic sign-in fails the ordinary way.
    /// </summary>
    public static AccountCredentials? Load()
    {
        if (!Exists()) return null;
        var record = EncryptedPrefs.Get<SavedCredentials>();
        if (record is null) return null;
        var password = Vault.Load(PasswordEntry);
        if (password is null) Log.Warning("The saved account password could not be read; signing in again will be needed.");
        return new AccountCredentials(record.Email, password ?? string.Empty);
    }

    public static void Delete()
    {
        EncryptedPrefs.Delete<SavedCredentials>();
        Vault.Delete(PasswordEntry);
    }
}

/// <summary>
/// A vault in a folder that only the user may read (mode 0700, files 0600 on Unix). Each entry is
/// encrypted with AES-GCM under a random key made for this installation and kept beside it the same
/// way; no key ships with the game. Writes go through a temporary file and a rename.
/// </summary>
public sealed class FileCredentialVault(string folder) : ICredentialVault
{
    private const string KeyFile = "vault.key";
    private const int NonceSize = 12;
    private const int TagSize = 16;

    public string Folder { get; } = Path.GetFullPath(folder);

    public string EntryPath(string entry) => Path.Combine(Folder, CheckEntry(entry) + ".secret");

    public void Save(string entry, string secret)
    {
        var key = LoadOrCreateKey();
        var nonce = RandomNumberGenerator.GetBytes(NonceSize);
        var plain = Encoding.UTF8.GetBytes(secret);
        var cipher = new byte[plain.Length];
        var tag = new byte[TagSize];
        using (var aes = new AesGcm(key, TagSize))
            aes.Encrypt(nonce, plain, cipher, tag, Encoding.UTF8.GetBytes(entry));
        CryptographicOperations.ZeroMemory(plain);
        WritePrivate(EntryPath(entry), [.. nonce, .. tag, .. cipher]);
    }

    public string? Load(string entry)
    {
        var path = EntryPath(entry);
        var keyPath = Path.Combine(Folder, KeyFile);
        if (!File.Exists(path) || !File.Exists(keyPath)) return null;
        try
        {
            var key = File.ReadAllBytes(keyPath);
            var data = File.ReadAllBytes(path);
            if (key.Length != 32 || data.Length < NonceSize + TagSize) return null;
            var plain = new byte[data.Length - NonceSize - TagSize];
            using (var aes = new AesGcm(key, TagSize))
                aes.Decrypt(data.AsSpan(0, NonceSize), data.AsSpan(NonceSize + TagSize), data.AsSpan(NonceSize, TagSize), plain, Encoding.UTF8.GetBytes(entry));
            return Encoding.UTF8.GetString(plain);
        }
        catch (Exception e) when (e is CryptographicException or IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    public void Delete(string entry)
    {
        var path = EntryPath(entry);
        if (File.Exists(path)) File.Delete(path);
    }

    private byte[] LoadOrCreateKey()
    {
        var keyPath = Path.Combine(Folder, KeyFile);
        if (File.Exists(keyPath))
        {
            var existing = File.ReadAllBytes(keyPath);
            if (existing.Length == 32) return existing;
        }
        var key = RandomNumberGenerator.GetBytes(32);
        WritePrivate(keyPath, key);
        return key;
    }

    private void WritePrivate(string path, byte[] bytes)
    {
        CreatePrivateFolder();
        var temp = path + ".tmp";
        var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write, Share = FileShare.None };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        using (var stream = new FileStream(temp, options))
        {
            stream.Write(bytes);
            stream.Flush(flushToDisk: true);
        }
        // A temporary file left over from before may carry other bits; the mode is set again either way.
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(temp, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        File.Move(temp, path, overwrite: true);
    }

    private void CreatePrivateFolder()
    {
        if (OperatingSystem.IsWindows())
        {
            Directory.CreateDirectory(Folder);
            return;
        }
        Directory.CreateDirectory(Folder, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        File.SetUnixFileMode(Folder, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
    }

    private static string CheckEntry(string entry)
    {
        // Entry names become file names: letters, digits and dashes only.
        if (string.IsNullOrEmpty(entry) || !entry.All(c => char.IsAsciiLetterOrDigit(c) || c == '-'))
            throw new ArgumentException($"'{entry}' is not a usable vault entry name.", nameof(entry));
        return entry;
    }
}
