/*
 * Checks that a saved account is split in two, with the e-mail in encrypted preferences and the
 * password in a vault folder on disk. Tests of the pair create a host, point the static
 * CredentialsStore.Vault at a temporary folder, and only then save, load or delete through the
 * store. They also look at the raw preferences, files and log lines for traces of the password.
 * The last tests use the vault alone, for its key and its entry names.
 */
using DataModule;
using Pounce.Engine;

namespace Pounce.Game.Tests.PlayerData;

public sealed class CredentialsTests
{
    [Fact]
    public void SaveThenLoadGivesThePairAndThePreferencesHoldNoPartOfThePassword()
    {
        // Using declarations are disposed in reverse order, so the host ends before its folder is
        // removed.
        using var folder = new PlayerDataFixtures.TempFolder();
        using var host = PlayerDataFixtures.Host();
        CredentialsStore.Vault = new FileCredentialVault(folder.File("vault"));
        const string password = "correct horse battery staple";
        CredentialsStore.Save("cat@example.com", password);

        var loaded = CredentialsStore.Load()!;
        Assert.Equal(("cat@example.com", password), (loaded.Email, loaded.Password));
        // ToString is what a log line would print, so it has to leave the password out.
        Assert.DoesNotContain(password, loaded.ToString());
        Assert.Equal("{\"Email\":\"cat@example.com\"}", EncryptedPrefs.GetRaw<SavedCredentials>());

        var store = (MemoryPreferencesStore)host.Runtime.Preferences;
        foreach (var key in store.Keys)
        {
            // Values are decrypted before the search, since cipher text would hide a match.
            // Looking for one word of the password also finds a partial copy.
            var plain = StringCipher.Decrypt(store.GetString(key)) ?? string.Empty;
            Assert.DoesNotContain("horse", plain);
        }
        Assert.DoesNotContain(host.LogLines.Lines, l => l.Message.Contains("horse") || l.Message.Contains("cat@example.com"));
        foreach (var file in Directory.GetFiles(folder.Path, "*", SearchOption.AllDirectories))
            Assert.DoesNotContain("horse", File.ReadAllText(file));
    }

    [Fact]
    public void TheVaultIsReadableOnlyByTheUser()
    {
        // Unix file modes are not supported on Windows, where reading them throws.
        if (OperatingSystem.IsWindows()) return;
        using var folder = new PlayerDataFixtures.TempFolder();
        using var host = PlayerDataFixtures.Host();
        var vault = new FileCredentialVault(folder.File("vault"));
        CredentialsStore.Vault = vault;
        CredentialsStore.Save("a@b.c", "pw");
        // The folder needs the execute bit so that its owner can enter it; the files below get
        // only read and write.
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(vault.Folder));
        var files = Directory.GetFiles(vault.Folder);
        // One file is the vault key, the other the password entry.
        Assert.Equal(2, files.Length);
        foreach (var file in files) Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(file));
    }

    [Fact]
    public void SavingTwiceKeepsOnlyTheSecondPairAndDeleteForgetsBoth()
    {
        using var folder = new PlayerDataFixtures.TempFolder();
        using var host = PlayerDataFixtures.Host();
        var vault = new FileCredentialVault(folder.File("vault"));
        CredentialsStore.Vault = vault;
        // Before the first save the store answers false and null instead of throwing.
        Assert.False(CredentialsStore.Exists());
        Assert.Null(CredentialsStore.Load());

        CredentialsStore.Save("first@example.com", "one");
        CredentialsStore.Save("second@example.com", "two");
        var loaded = CredentialsStore.Load()!;
        Assert.Equal(("second@example.com", "two"), (loaded.Email, loaded.Password));

        CredentialsStore.Delete();
        Assert.False(CredentialsStore.Exists());
        Assert.Null(CredentialsStore.Load());
        // The password lives outside the preferences, so Delete has to remove its file as well as
        // the e-mail.
        Assert.False(File.Exists(vault.EntryPath(CredentialsStore.PasswordEntry)));
    }

    [Fact]
    public void ALostVaultKeyGivesAnEmptyPasswordRatherThanAFailure()
    {
        using var folder = new PlayerDataFixtures.TempFolder();
        using var host = PlayerDataFixtures.Host();
        var vault = new FileCredentialVault(folder.File("vault"));
        CredentialsStore.Vault = vault;
        CredentialsStore.Save("cat@example.com", "secret");
        // Replacing the key after the save makes the stored password unreadable, while the e-mail
        // does not depend on this key.
        File.WriteAllBytes(Path.Combine(vault.Folder, "vault.key"), new byte[32]);

        var loaded = CredentialsStore.Load()!;
        Assert.Equal(("cat@example.com", string.Empty), (loaded.Email, loaded.Password));
        Assert.Contains(host.LogLines.Lines, l => l.Type == LogType.Warning && l.Message.Contains("password could not be read"));
    }

    [Fact]
    public void TheKeyIsMadeOncePerInstallation()
    {
        using var folder = new PlayerDataFixtures.TempFolder();
        var vault = new FileCredentialVault(folder.File("vault"));
        vault.Save("account-password", "a");
        // The key is compared across a second save, because a new key would make entries saved
        // earlier unreadable.
        var key = File.ReadAllBytes(Path.Combine(vault.Folder, "vault.key"));
        vault.Save("account-password", "b");
        Assert.Equal(key, File.ReadAllBytes(Path.Combine(vault.Folder, "vault.key")));
        // A new vault object has no state in memory, so it must take the key from the folder.
        Assert.Equal("b", new FileCredentialVault(folder.File("vault")).Load("account-password"));
        using var other = new PlayerDataFixtures.TempFolder();
        var otherVault = new FileCredentialVault(other.File("vault"));
        otherVault.Save("account-password", "a");
        // A second folder gets a different key, so the key is not a constant shared by
        // installations.
        Assert.NotEqual(key, File.ReadAllBytes(Path.Combine(otherVault.Folder, "vault.key")));
    }

    [Theory]
    [InlineData("../escape")]
    [InlineData("a/b")]
    [InlineData("")]
    public void VaultEntryNamesCannotLeaveTheFolder(string entry)
    {
        using var folder = new PlayerDataFixtures.TempFolder();
        var vault = new FileCredentialVault(folder.File("vault"));
        // Throws accepts only ArgumentException itself, not a derived type such as
        // ArgumentNullException.
        Assert.Throws<ArgumentException>(() => vault.Save(entry, "x"));
    }
}
