/*
 * Covers the player's chosen equipment and the game settings, both kept as JSON records in the
 * preferences. Each test starts a host over an empty memory store, changes values through the
 * static LoadoutStore or GameSettings, and then compares three views: the current value, the
 * stored record and the log lines. Reading defaults stores nothing, while a setter saves its
 * record at once, so the tests can count saves and check the order of storing and raising events.
 */
using System.Text.RegularExpressions;
using CommonUtils;
using DataModule;
using GameData;
using Localization;
using Pounce.Engine;
using Pounce.Testing;

namespace Pounce.Game.Tests.PlayerData;

public sealed class LoadoutAndSettingsTests
{
    /// <summary>
    /// Counts saves of one record from the log. The name has to end the message, so a longer name
    /// that merely starts the same is not counted.
    /// </summary>
    private static int Saves(TestHost host, string name) => host.LogLines.Lines.Count(l => l.Message.EndsWith("Saved preference: " + name, StringComparison.Ordinal));

    [Fact]
    public void ANewLoadoutHasEmptySlotsAndIsNotStoredUntilAChange()
    {
        using var host = PlayerDataFixtures.Host();
        Assert.Equal([PlayerLoadout.EmptyEquipment, PlayerLoadout.EmptyEquipment, PlayerLoadout.EmptyEquipment, PlayerLoadout.EmptyEquipment],
            new[] { LoadoutStore.Hat, LoadoutStore.Glasses, LoadoutStore.Collar, LoadoutStore.Shoes });
        Assert.False(LoadoutStore.HasHat || LoadoutStore.HasGlasses || LoadoutStore.HasCollar || LoadoutStore.HasShoes);
        Assert.False(LoadoutStore.IsRealEquipment(LoadoutStore.Hat));
        Assert.Null(LoadoutStore.SelectedCharacter);
        Assert.Null(LoadoutStore.LocationId);
        Assert.Equal((GameMode.Singleplayer, CharacterGender.Male), (LoadoutStore.Mode, LoadoutStore.Gender));
        Assert.Matches(new Regex("^Player_[0-9]{5}$"), LoadoutStore.Nickname);
        // The reads above have created a record with a drawn nickname, yet nothing is stored until
        // a setter runs.
        Assert.False(EncryptedPrefs.HasKey<PlayerLoadout>());

        LoadoutStore.SetLocationId("first");
        Assert.True(EncryptedPrefs.HasKey<PlayerLoadout>());
        Assert.Equal("first", EncryptedPrefs.Get<PlayerLoadout>()!.LocationId);
    }

    /// <summary>
    /// Only null, empty text and the placeholder id count as no equipment. The id is not trimmed,
    /// so a single space is real.
    /// </summary>
    [Theory]
    [InlineData(null, false)]
    [InlineData("", false)]
    [InlineData("empty_equipment", false)]
    [InlineData("hat_1", true)]
    [InlineData(" ", true)]
    public void IsRealEquipment(string? id, bool real) => Assert.Equal(real, LoadoutStore.IsRealEquipment(id));

    [Fact]
    public void ResetDrawsANewDefaultRecordWithAFreshNickname()
    {
        using var host = PlayerDataFixtures.Host();
        LoadoutStore.SetHat("hat_1");
        LoadoutStore.SetNickname("Custom");
        LoadoutStore.Reset();
        // "Custom" cannot match this pattern, so a match shows that a new nickname was drawn. The
        // comparison with the stored record below shows that Reset also saves.
        Assert.Matches(new Regex("^Player_[0-9]{5}$"), LoadoutStore.Current.Nickname);
        Assert.False(LoadoutStore.HasHat);
        Assert.Equal(LoadoutStore.Current.Nickname, EncryptedPrefs.Get<PlayerLoadout>()!.Nickname);
    }

    [Fact]
    public void SetGenderWithTheSameGenderOnlySavesOnce()
    {
        using var host = PlayerDataFixtures.Host();
        LoadoutStore.SetHat("hat_1");
        LoadoutStore.SetShoes("shoes_1");
        // Taken after the two slots are set, so their saves do not count towards the difference.
        var before = Saves(host, "PlayerLoadout");
        // Male is the default of a new loadout, so this changes nothing, still saves once and must
        // leave the equipment alone.
        LoadoutStore.SetGender(CharacterGender.Male);
        Assert.Equal(before + 1, Saves(host, "PlayerLoadout"));
        Assert.Equal(("hat_1", "shoes_1"), (LoadoutStore.Hat, LoadoutStore.Shoes));
    }

    [Fact]
    public void SetGenderWithTheOtherGenderClearsAllFourSlots()
    {
        using var host = PlayerDataFixtures.Host();
        LoadoutStore.SetHat("hat_1");
        LoadoutStore.SetGlasses("glasses_1");
        LoadoutStore.SetCollar("collar_1");
        LoadoutStore.SetShoes("shoes_1");
        var before = Saves(host, "PlayerLoadout");
        LoadoutStore.SetGender(CharacterGender.Female);
        // Clearing the four slots saves once each and the gender itself once more: 4 + 1 = 5.
        Assert.Equal(before + 5, Saves(host, "PlayerLoadout"));
        Assert.False(LoadoutStore.HasHat || LoadoutStore.HasGlasses || LoadoutStore.HasCollar || LoadoutStore.HasShoes);
        Assert.Equal(CharacterGender.Female, EncryptedPrefs.Get<PlayerLoadout>()!.Gender);
    }

    [Fact]
    public void ASlotSetToNullIsLeftOutAndReadsBackEmpty()
    {
        using var host = PlayerDataFixtures.Host();
        LoadoutStore.SetHat(null);
        // Null members are left out of the JSON, and the record's own default fills the gap when
        // it is read, so a null slot returns as the placeholder. The nickname's digits are random,
        // so the text is checked in two parts around them.
        var json = EncryptedPrefs.GetRaw<PlayerLoadout>();
        Assert.DoesNotContain("\"Hat\"", json);
        Assert.StartsWith("{\"Glasses\":\"empty_equipment\",\"Collar\":\"empty_equipment\",\"Shoes\":\"empty_equipment\",\"Mode\":0,\"Nickname\":\"Player_", json);
        Assert.EndsWith("\",\"Gender\":0}", json);
        Assert.Equal(PlayerLoadout.EmptyEquipment, EncryptedPrefs.Get<PlayerLoadout>()!.Hat);
        Assert.Equal(PlayerLoadout.EmptyEquipment, LoadoutStore.Hat);
    }

    [Fact]
    public void TheConfigurationReadsItsSelectionsFromTheStore()
    {
        using var host = PlayerDataFixtures.Host();
        // This link lets the configuration service see the loadout's choices.
        GameConfigService.Selections = LoadoutStore.Selections;
        // With no cat chosen, the first configured one is current.
        Assert.Equal("cat_0", GameConfigService.GetCurrentCharacter().id);
        LoadoutStore.SetSelectedCharacter("cat_1");
        LoadoutStore.SetLocationId("second");
        Assert.Equal("cat_1", GameConfigService.GetCurrentCharacter().id);
        // No skin was picked, so the answer is the first skin listed for cat_1.
        Assert.Equal("skin_1a", GameConfigService.GetCurrentSkin().id);
        Assert.Equal("second", GameConfigService.GetCurrentLocation().id);
    }

    [Fact]
    public void SettingsDefaultsWithNothingStored()
    {
        using var host = PlayerDataFixtures.Host();
        var s = GameSettings.Current;
        Assert.True(GameSettings.Music && GameSettings.Sound);
        Assert.Equal(QualityLevel.VeryHigh, GameSettings.Quality);
        Assert.Equal(ResolutionLevel.VeryHigh, GameSettings.ResolutionLevel);
        Assert.Equal(SystemLanguage.English, GameSettings.Language);
        Assert.False(s.ResolutionLevelChosen);
        Assert.Equal((1920, 1080), (s.Resolution.width, s.Resolution.height));
        Assert.False(GameSettings.HasSaved());
        Assert.Equal(QualityLevel.VeryHigh, GameSettings.CreateDefault().Quality);
        // Enum members are stored as numbers, such as 10 for English, so renumbering an enum would
        // change what existing entries mean. The refresh rate is not written at all.
        Assert.Equal(
            "{\"Music\":true,\"Sound\":true,\"Quality\":4,\"Language\":10,\"Resolution\":{\"width\":1920,\"height\":1080},\"SelectedResolutionLevel\":4,\"ResolutionLevelChosen\":false}",
            JsonSerialization.Serialize(GameSettings.CreateDefault()));
    }

    /// <summary>
    /// Pairs the name of an event with the setter that must raise it. The setters are delegates so
    /// that they run inside the test, once its host exists, and not while the test data is built.
    /// </summary>
    public static TheoryData<string, Action> Setters => new()
    {
        { "MusicChanged", () => GameSettings.SetMusic(false) },
        { "SoundChanged", () => GameSettings.SetSound(false) },
        { "QualityChanged", () => GameSettings.SetQuality(QualityLevel.Low) },
        { "LanguageSettingChanged", () => GameSettings.SetLanguage(SystemLanguage.German) },
        { "ResolutionChanged", () => GameSettings.SetResolution(1280, 720) },
        { "ResolutionLevelChanged", () => GameSettings.SetResolutionLevel(ResolutionLevel.Low) },
    };

    [Theory]
    [MemberData(nameof(Setters))]
    public void EachSetterStoresThenRaisesItsOwnEventThenTheGeneralOneOnce(string own, Action set)
    {
        using var host = PlayerDataFixtures.Host();
        var raised = new List<string>();
        var storedWhenRaised = false;
        void Record(string name)
        {
            raised.Add(name);
            // Asked inside the handler, because after the setter returns the record would be
            // stored in either order.
            storedWhenRaised = GameSettings.HasSaved();
        }
        GameSettings.MusicChanged += () => Record("MusicChanged");
        GameSettings.SoundChanged += () => Record("SoundChanged");
        GameSettings.QualityChanged += () => Record("QualityChanged");
        GameSettings.LanguageSettingChanged += () => Record("LanguageSettingChanged");
        GameSettings.ResolutionChanged += () => Record("ResolutionChanged");
        GameSettings.ResolutionLevelChanged += () => Record("ResolutionLevelChanged");
        GameSettings.SettingsChanged += () => Record("SettingsChanged");

        set();

        // Comparing the whole list checks the order and also that no event is repeated and no
        // other setting's event is raised.
        Assert.Equal([own, "SettingsChanged"], raised);
        Assert.True(storedWhenRaised);
    }

    [Fact]
    public void SetMusicStoresFalseAndRemovedHandlersStayQuiet()
    {
        using var host = PlayerDataFixtures.Host();
        var count = 0;
        void Handler() => count++;
        GameSettings.MusicChanged += Handler;
        GameSettings.SetMusic(false);
        GameSettings.MusicChanged -= Handler;
        // The handler is removed by now, so the count of 1 has to come from the first call.
        GameSettings.SetMusic(false);
        Assert.Equal(1, count);
        Assert.False(EncryptedPrefs.Get<GameSettingsData>()!.Music);
    }

    [Fact]
    public void ALanguageWithoutItsOwnColumnIsStoredAndTheTranslatorReadsEnglish()
    {
        using var host = PlayerDataFixtures.Host();
        var switched = 0;
        Translator.LanguageChanged += () => switched++;
        GameSettings.SetLanguage(SystemLanguage.Russian);
        // The player's choice is stored unchanged even though the translator falls back to "en".
        // LanguageChanged is still raised, once.
        Assert.Equal(SystemLanguage.Russian, EncryptedPrefs.Get<GameSettingsData>()!.Language);
        Assert.Equal("en", Translator.languageCode);
        Assert.Equal(1, switched);
        Assert.Contains(host.LogLines.Lines, l => l.Message.EndsWith("Language: Russian", StringComparison.Ordinal));
    }

    [Fact]
    public void ChoosingAResolutionLevelMarksItChosen()
    {
        using var host = PlayerDataFixtures.Host();
        GameSettings.SetResolutionLevel(ResolutionLevel.Medium);
        var stored = EncryptedPrefs.Get<GameSettingsData>()!;
        // The flag tells a level the player picked from the default level, for which it is false.
        Assert.Equal((ResolutionLevel.Medium, true), (stored.SelectedResolutionLevel, stored.ResolutionLevelChosen));
    }

    [Fact]
    public void AScreenSizeTheScreenRefusesIsNotStored()
    {
        using var host = PlayerDataFixtures.Host();
        // The refusal has to come before the save, or a size the screen cannot take would be kept
        // in the settings.
        Assert.Throws<ArgumentOutOfRangeException>(() => GameSettings.SetResolution(100, 50));
        Assert.False(GameSettings.HasSaved());
    }
}
