/*
 * Checks the encrypted preference layer: what reaches the store, what reads back and what gets
 * logged. A test that touches preferences creates a host through PlayerDataFixtures.Host first,
 * because the static EncryptedPrefs, LoadoutStore, GameSettings and UserDataService calls then
 * work on that host's store. Values go in through the static setters and are checked through the
 * getters, or in host.Runtime.Preferences under the name StringCipher.Encrypt gives. Entries that
 * cannot be decrypted or parsed are followed to a second name ending in
 * EncryptedPrefs.CorruptSuffix, and the closing class checks the same rule for a stored
 * configuration.
 */
using DataModule;
using Newtonsoft.Json.Linq;
using Pounce.Engine;

namespace Pounce.Game.Tests.PlayerData;

public sealed class EncryptedPrefsTests
{
    [Fact]
    public void ThePreferencesFileHoldsNoReadableNameOrValue()
    {
        // The folder outlives the host block below, so it is deleted only after the host has been
        // disposed.
        using var folder = new PlayerDataFixtures.TempFolder();
        var path = folder.File("prefs.json");
        using (var host = PlayerDataFixtures.Host(new FilePreferencesStore(path)))
        {
            EncryptedPrefs.SetString("TutorialCompleted", "Whiskers-was-here");
            EncryptedPrefs.SetInt("CrossPromoGameIndex", 424242);
            LoadoutStore.SetNickname("Mittens");
            GameSettings.SetMusic(false);
            UserDataService.Data.Profile!.Name = "Tigger";
            UserDataService.SaveLocal();
            host.Step();
        }
        // The text is read after both the step and the disposal, by which time the writes have to
        // be on disk.
        var text = File.ReadAllText(path);
        // The list mixes entry names, values, record type names and JSON members. "Whiskers" is
        // only the start of its value, so a partly readable value fails too.
        foreach (var readable in new[] { "TutorialCompleted", "Whiskers", "CrossPromoGameIndex", "424242", "PlayerLoadout", "Mittens", "GameSettingsData", "Music", "UserData", "Tigger", "Profile" })
            Assert.DoesNotContain(readable, text);
        // Two entries are set by name, and the loadout, settings and user data records add one
        // each, which makes 5.
        Assert.Equal(5, JObject.Parse(text).Count);
    }

    [Fact]
    public void ARestartReadsEverythingBack()
    {
        using var folder = new PlayerDataFixtures.TempFolder();
        var path = folder.File("prefs.json");
        using (var host = PlayerDataFixtures.Host(new FilePreferencesStore(path)))
        {
            EncryptedPrefs.SetFloat("Volume", 0.25f);
            EncryptedPrefs.SetBool("IsEverPlayed", true);
            LoadoutStore.SetHat("hat_1");
            LoadoutStore.SetMode(GameMode.Multiplayer);
            GameSettings.SetResolution(1280, 720, 75);
            GameSettings.SetLanguage(SystemLanguage.Ukrainian);
            UserDataService.LocationDataAt(2).HighScore = 150;
            UserDataService.Data.Progress!.UnlockedCharacters.Add("cat_1");
            UserDataService.Save();
            host.Step();
        }
        // A new store object on the same path has to load its entries from the file the first run
        // left.
        using (PlayerDataFixtures.Host(new FilePreferencesStore(path)))
        {
            Assert.Equal(0.25f, EncryptedPrefs.GetFloat("Volume"));
            Assert.True(EncryptedPrefs.GetBool("IsEverPlayed"));
            Assert.Equal("hat_1", LoadoutStore.Hat);
            Assert.Equal(GameMode.Multiplayer, LoadoutStore.Mode);
            // The refresh rate of 75 set above does not survive the restart and reads as 0, while
            // width and height are kept.
            Assert.Equal((1280, 720, 0), (GameSettings.Resolution.width, GameSettings.Resolution.height, GameSettings.Resolution.refreshRate));
            Assert.Equal(SystemLanguage.Ukrainian, GameSettings.Language);
            Assert.Equal(150, UserDataService.LocationDataAt(2).HighScore);
            Assert.True(UserDataService.IsCharacterOwned("cat_1"));
            Assert.True(UserDataService.HasSaved());
        }
    }

    /// <summary>
    /// Bools and ints can be read as each other: true reads as 1. Reading as a bool is not a test
    /// for non-zero, since 5 gives true but -1 gives false.
    /// </summary>
    [Theory]
    [InlineData("bool true, read as int", 1)]
    [InlineData("int 5, read as bool", 1)]
    [InlineData("int -1, read as bool", 0)]
    [InlineData("never written", 0)]
    public void TypedValuesCrossRead(string write, int expected)
    {
        using var host = PlayerDataFixtures.Host();
        switch (write)
        {
            case "bool true, read as int":
                EncryptedPrefs.SetBool("v", true);
                Assert.Equal(expected, EncryptedPrefs.GetInt("v"));
                break;
            case "int 5, read as bool":
                EncryptedPrefs.SetInt("v", 5);
                Assert.Equal(expected == 1, EncryptedPrefs.GetBool("v"));
                break;
            case "int -1, read as bool":
                EncryptedPrefs.SetInt("v", -1);
                Assert.Equal(expected == 1, EncryptedPrefs.GetBool("v"));
                break;
            // Nothing is written in this case, so each getter has to fall back to its type's zero
            // value, and text to an empty string rather than null.
            default:
                Assert.Equal(0, EncryptedPrefs.GetInt("v"));
                Assert.False(EncryptedPrefs.GetBool("v"));
                Assert.Equal(0f, EncryptedPrefs.GetFloat("v"));
                Assert.Equal(string.Empty, EncryptedPrefs.GetString("v"));
                break;
        }
    }

    /// <summary>
    /// Spaces around a number are accepted. "1.5e3" is 1500 as a float but no whole number, so the
    /// int is 0. "1,5" is refused by both getters: the comma is neither a decimal point nor
    /// skipped, which would have given 15.
    /// </summary>
    [Theory]
    [InlineData(" 42 ", 42, 42f)]
    [InlineData("-7", -7, -7f)]
    [InlineData("1.5e3", 0, 1500f)]
    [InlineData("1,5", 0, 0f)]
    [InlineData("abc", 0, 0f)]
    public void NumbersParseInTheInvariantCultureAndBadOnesReadAsZero(string stored, int asInt, float asFloat)
    {
        using var host = PlayerDataFixtures.Host();
        EncryptedPrefs.SetString("n", stored);
        Assert.Equal(asInt, EncryptedPrefs.GetInt("n"));
        Assert.Equal(asFloat, EncryptedPrefs.GetFloat("n"));
        // Text that is no number is an ordinary zero and logs no error, unlike an entry that
        // cannot be decrypted.
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void FloatsRoundTripExactly()
    {
        using var host = PlayerDataFixtures.Host();
        // 123456.79f needs eight digits, so storing it with seven would read back as a different
        // float. The comparison has no tolerance.
        foreach (var value in new[] { 0.1f, -3.25e-7f, float.MaxValue, 123456.79f })
        {
            EncryptedPrefs.SetFloat("f", value);
            Assert.Equal(value, EncryptedPrefs.GetFloat("f"));
        }
    }

    [Fact]
    public void TheEmptyTextIsStoredAsEmptyNotEncrypted()
    {
        using var host = PlayerDataFixtures.Host();
        EncryptedPrefs.SetString("blank", string.Empty);
        Assert.True(EncryptedPrefs.HasKey("blank"));
        // Reading the raw store under the encrypted name goes round the decryption in
        // EncryptedPrefs. The name is encrypted but the empty value is kept as it is, and HasKey
        // still counts it as present.
        Assert.Equal(string.Empty, host.Runtime.Preferences.GetString(StringCipher.Encrypt("blank")!));
        Assert.Equal(string.Empty, EncryptedPrefs.GetString("blank"));
    }

    [Fact]
    public void TheSameNameAlwaysMapsToTheSameStoredNameAndDifferentNamesNeverShareOne()
    {
        using var host = PlayerDataFixtures.Host();
        // Entries are found by encrypting the name again, so equal names must give equal results.
        // A random part in each call would make every lookup miss.
        Assert.Equal(StringCipher.Encrypt("UserData"), StringCipher.Encrypt("UserData"));
        // Some names differ only in case or by a trailing space, so trimming or lower-casing
        // before encryption would make two of them share an entry.
        var names = new[] { "a", "b", "UserData", "userdata", "UserData ", "GameSettingsData", "PlayerLoadout", new string('x', 64) };
        Assert.Equal(names.Length, names.Select(StringCipher.Encrypt).Distinct().Count());
        foreach (var name in names) Assert.Equal(name, StringCipher.Decrypt(StringCipher.Encrypt(name)));
    }

    [Fact]
    public void AWriteLogsTheNameButNeverTheValue()
    {
        using var host = PlayerDataFixtures.Host();
        EncryptedPrefs.SetString("Secretish", "hunter2");
        // No name is passed here, so the log line is expected to carry the record's type name.
        EncryptedPrefs.Set(new SavedCredentials { Email = "cat@example.com" });
        var lines = host.LogLines.Lines.Select(l => l.Message).ToList();
        Assert.Contains(lines, l => l.Contains("Secretish"));
        Assert.Contains(lines, l => l.Contains("SavedCredentials"));
        Assert.DoesNotContain(lines, l => l.Contains("hunter2") || l.Contains("cat@example.com"));
    }

    /// <summary>
    /// The first value fails as base64. The other two decode, to 16 and 5 bytes, so they have to
    /// fail later, in the decryption.
    /// </summary>
    public static TheoryData<string> DamagedValues => new()
    {
        "this is not base64!",
        Convert.ToBase64String(new byte[16]),
        Convert.ToBase64String(new byte[5]),
    };

    [Theory]
    [MemberData(nameof(DamagedValues))]
    public void AnUndecryptableEntryIsKeptAsideAndReadAsAbsent(string raw)
    {
        using var host = PlayerDataFixtures.Host();
        var store = host.Runtime.Preferences;
        // Writing to the store directly skips encryption of the value, while the encrypted name
        // lets EncryptedPrefs find it.
        store.SetString(StringCipher.Encrypt("UserData")!, raw);

        // The read meets the damage and returns empty text. After it the original name is gone and
        // the unchanged raw text sits under the suffixed name.
        Assert.Equal(string.Empty, EncryptedPrefs.GetString("UserData"));
        Assert.False(EncryptedPrefs.HasKey("UserData"));
        Assert.Equal(raw, store.GetString(StringCipher.Encrypt("UserData" + EncryptedPrefs.CorruptSuffix)!));
        var error = Assert.Single(host.Errors, e => e.Contains("kept aside"));
        Assert.Contains("\"UserData\"", error);
        Assert.DoesNotContain(raw, error);
    }

    [Fact]
    public void ARecordThatDoesNotParseIsKeptAsideAndTheGameStartsWithANewOne()
    {
        using var host = PlayerDataFixtures.Host();
        // SetRaw encrypts the text without checking that it is JSON, so decryption succeeds and
        // only parsing fails.
        EncryptedPrefs.SetRaw<PlayerLoadout>("{\"Hat\": [1, 2");
        // The encrypted text is taken before Get, because Get moves the entry away from this name.
        var stored = host.Runtime.Preferences.GetString(StringCipher.Encrypt(nameof(PlayerLoadout))!);

        Assert.Null(EncryptedPrefs.Get<PlayerLoadout>());
        Assert.False(EncryptedPrefs.HasKey<PlayerLoadout>());
        // The suffix is spelled out here instead of using the constant, so a changed suffix fails
        // this test. Entries set aside earlier would no longer be found under a new one.
        Assert.Equal(stored, host.Runtime.Preferences.GetString(StringCipher.Encrypt("PlayerLoadout.corrupt")!));
        Assert.Equal(PlayerLoadout.EmptyEquipment, LoadoutStore.Hat);

        // This is valid JSON with a word where a bool belongs. It counts as unreadable as well, so
        // the player is on a first launch with nothing saved.
        EncryptedPrefs.SetRaw<UserData>("{\"Progress\": {\"IsFirstLaunch\": \"perhaps\"}}");
        Assert.True(UserDataService.IsFirstLaunch());
        Assert.False(UserDataService.HasSaved());
    }

    [Fact]
    public void DeleteRemovesTheRecord()
    {
        using var host = PlayerDataFixtures.Host();
        EncryptedPrefs.Set(new SavedCredentials { Email = "a@b.c" });
        Assert.True(EncryptedPrefs.HasKey<SavedCredentials>());
        Assert.Equal("{\"Email\":\"a@b.c\"}", EncryptedPrefs.GetRaw<SavedCredentials>());
        EncryptedPrefs.Delete<SavedCredentials>();
        Assert.False(EncryptedPrefs.HasKey<SavedCredentials>());
        Assert.Null(EncryptedPrefs.Get<SavedCredentials>());
    }

    [Fact]
    public void AJsonValueFromTheCloudIsStoredIndentedAndReadsAsItsRecord()
    {
        using var host = PlayerDataFixtures.Host();
        // The name given here must equal the record's type name, since Get and GetRaw look the
        // entry up by type.
        EncryptedPrefs.SetJson("PlayerLoadout", JObject.Parse("{\"Nickname\":\"Cloudy\",\"Mode\":1}"));
        Assert.Contains("\n", EncryptedPrefs.GetRaw<PlayerLoadout>());
        var loadout = EncryptedPrefs.Get<PlayerLoadout>()!;
        Assert.Equal(("Cloudy", GameMode.Multiplayer), (loadout.Nickname, loadout.Mode));
    }

    /// <summary>
    /// A null setting is accepted as not given. Keys of 16, 24 and 32 characters pass, while 5 and
    /// 17 fail. The iv must be base64 that decodes to 16 bytes: "AAAA" gives only 3 and is refused.
    /// </summary>
    [Theory]
    [InlineData(null, null, true)]
    [InlineData("0123456789abcdef", null, true)]
    [InlineData("0123456789abcdef01234567", null, true)]
    [InlineData("0123456789abcdef0123456789abcdef", "AAAAAAAAAAAAAAAAAAAAAA==", true)]
    [InlineData("short", null, false)]
    [InlineData("0123456789abcdef0", null, false)]
    [InlineData(null, "AAAA", false)]
    [InlineData(null, "not base64", false)]
    public void CipherSettingsAreCheckedWithAClearReason(string? key, string? iv, bool usable)
    {
        var problem = StringCipher.CheckSettings(key, iv);
        if (usable)
        {
            Assert.Null(problem);
        }
        else
        {
            Assert.NotNull(problem);
            Assert.Contains("preferences cipher", problem);
        }
    }

    [Fact]
    public void TheBuiltInCipherSettingsAreUsable() => Assert.Null(StringCipher.ValidateSettings());
}

public sealed class StoredConfigSourceTests
{
    [Fact]
    public void APulledConfigurationIsReadFromThePreferencesAndAnUnreadableOneIsSetAside()
    {
        using var host = PlayerDataFixtures.Host();
        var source = new EncryptedPrefsConfigSource();
        // The loader has to know this source before the configuration is first asked for, or the
        // stored entry would not be looked at.
        CloudConfigLoader.StoredConfigs = source;
        Assert.Null(source.GetJson("GlobalConfig"));
        // With nothing stored, the four locations come from the configuration the fixture
        // registers.
        Assert.Equal(4, GameData.GameConfigService.GetGlobalConfig().Econimics.Locations.Length);

        EncryptedPrefs.SetString("GlobalConfig", "{\"Econimics\": [");
        // The reload makes the service look at the stored entry again. Its JSON is cut off, so the
        // four built-in locations return and the entry moves to the suffixed name.
        GameData.GameConfigService.ReloadGlobalConfig();
        Assert.Equal(4, GameData.GameConfigService.GetGlobalConfig().Econimics.Locations.Length);
        Assert.False(EncryptedPrefs.HasKey("GlobalConfig"));
        Assert.True(EncryptedPrefs.HasKey("GlobalConfig" + EncryptedPrefs.CorruptSuffix));
    }
}
