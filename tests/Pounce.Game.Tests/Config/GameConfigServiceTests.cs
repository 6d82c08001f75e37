/*
 * Exercises the static GameConfigService against small configurations from ConfigFixtures:
 * look-ups by id and index, defaults for missing selections, structural warnings, reloading and
 * content loads. Tests that need an altered configuration change the fixture first, then call
 * Start, which builds a host around it and gives the service new LoadoutSelections. The service
 * and CloudConfigLoader are reached through static members, so their state is shared, and a test
 * sets up its own host and selections before the first look-up. Stored copies likewise have to be
 * assigned before ReloadGlobalConfig, because the reload is what reads them.
 */
using DataModule;
using GameData;
using Pounce.Engine;
using Pounce.Testing;
using Environment = Environments.Environment;

namespace Pounce.Game.Tests.Config;

public sealed class GameConfigServiceTests
{
    /// <summary>
    /// Assigning a new LoadoutSelections replaces what an earlier test left in the static property.
    /// The caller owns the returned host and must dispose it; the same selections object is
    /// returned so that a test can change a choice after start-up.
    /// </summary>
    private static (TestHost Host, LoadoutSelections Selections) Start(GlobalConfig? config = null)
    {
        var host = ConfigFixtures.Host(config ?? ConfigFixtures.Small());
        var selections = new LoadoutSelections();
        GameConfigService.Selections = selections;
        return (host, selections);
    }

    /// <summary>
    /// A row pairs a look-up with its exact message format, where {0} is replaced by the id. The
    /// Func&lt;string, object&gt; type lets look-ups with different record types share one theory.
    /// The combo and prop rows carry their own wording, so the texts can't be folded into one.
    /// </summary>
    public static TheoryData<Func<string, object>, string> FailingLookUps => new()
    {
        { id => GameConfigService.GetCharacter(id), "Character with id \"{0}\" is not found." },
        { id => GameConfigService.GetSkin(id), "Skin with id \"{0}\" is not found." },
        { id => GameConfigService.GetEquipment(id), "Equipment with id \"{0}\" is not found." },
        { id => GameConfigService.GetLocation(id), "Location with id \"{0}\" is not found." },
        { id => GameConfigService.GetInteraction(id), "Interaction with id \"{0}\" is not found." },
        { id => GameConfigService.GetCollectible(id), "Collectible with id \"{0}\" is not found." },
        { id => GameConfigService.GetCombo(id), "Combo with id \"{0}\" is NOT FOUND in GlobalConfig." },
        { id => GameConfigService.GetProp(id), "Props with id \"{0}\" is NOT FOUND in GlobalConfig." },
    };

    [Theory]
    [MemberData(nameof(FailingLookUps))]
    public void Look_ups_of_an_unknown_id_name_the_id(Func<string, object> lookUp, string message)
    {
        var (host, _) = Start();
        // A deconstructed tuple can't be declared with using, so this second variable takes over
        // disposal, also when an assertion throws.
        using var _h = host;

        var error = Assert.Throws<GameConfigException>(() => lookUp("nope"));
        Assert.Equal(string.Format(message, "nope"), error.Message);
        // Ids are compared exactly: no case folding, no trimming.
        Assert.Throws<GameConfigException>(() => lookUp("VASE"));
        // The fixture has a prop with the id vase, so in the prop row a leading space or a change
        // of case is the whole difference between a hit and a failure.
        Assert.Throws<GameConfigException>(() => lookUp(" vase"));
    }

    [Fact]
    public void Repeated_ids_fail_with_the_duplicated_text_only_for_props_and_combos()
    {
        var config = ConfigFixtures.Small();
        // Appends a second cat_a to the one in the fixture. The repeats of lamp and combo_twice
        // are already part of the fixture and need no set-up here.
        config.Econimics.Characters = [.. config.Econimics.Characters, ConfigFixtures.Item<CharacterConfig>("cat_a")];
        var (host, _) = Start(config);
        using var _h = host;

        Assert.Equal("Props with id \"lamp\" is DUPLICATED in GlobalConfig.", Assert.Throws<GameConfigException>(() => GameConfigService.GetProp("lamp")).Message);
        Assert.Equal("Combo with id \"combo_twice\" is DUPLICATED in GlobalConfig.", Assert.Throws<GameConfigException>(() => GameConfigService.GetCombo("combo_twice")).Message);
        // For a character a repeated id gives the same text as an unknown one: the look-up wants
        // exactly one match, and two matches fail like none.
        Assert.Equal("Character with id \"cat_a\" is not found.", Assert.Throws<GameConfigException>(() => GameConfigService.GetCharacter("cat_a")).Message);
        // The index look-ups follow the same rule in two styles: the plain form throws
        // InvalidOperationException, the Try form returns false and sets the index to -1.
        Assert.Throws<InvalidOperationException>(() => GameConfigService.GetCharacterIndex("cat_a"));
        Assert.False(GameConfigService.TryGetCharacterIndex("cat_a", out var index));
        Assert.Equal(-1, index);
        // The repeated lamp spoils only its own look-up; a unique id in the same list still
        // resolves.
        Assert.Equal("vase", GameConfigService.GetProp("vase").id);
    }

    [Fact]
    public void Loading_a_configuration_reports_its_structural_problems_by_name()
    {
        var config = ConfigFixtures.Small();
        // One added character breaks two rules at once, as no skin belongs to cat_c and no
        // location is called moon, so two separate warnings are expected from it.
        config.Econimics.Characters = [.. config.Econimics.Characters, new CharacterConfig { id = "cat_c", RequiredLocationId = "moon" }];
        // The range drops the item at index 0, which is the empty one, so the list now starts with
        // a real item.
        config.Econimics.Equipment = config.Econimics.Equipment[1..];
        var (host, _) = Start(config);
        using var _h = host;

        // The checks run as part of loading, so the load is forced here before the warnings are
        // read.
        GameConfigService.ReloadGlobalConfig();

        var warnings = host.Warnings().ToList();
        // The same two prices explain why GetUpgradePrice(1) works elsewhere in these tests while
        // GetUpgradePrice(2) is out of range.
        Assert.Contains("GlobalConfig: UpgradePrices has 2 entries, fewer than MaxStatsLevel 10.", warnings);
        Assert.Contains("GlobalConfig: Props: the id \"lamp\" occurs 2 times.", warnings);
        Assert.Contains("GlobalConfig: Equipment does not begin with the empty item \"empty_equipment\".", warnings);
        Assert.Contains("GlobalConfig: Character \"cat_c\" has no skin.", warnings);
        Assert.Contains("GlobalConfig: Character \"cat_c\" is unlocked in location \"moon\", which is not one configured location.", warnings);
        // A skin of a cat that is not configured is legal data and not reported.
        Assert.DoesNotContain(warnings, w => w.Contains("skin_orphan", StringComparison.Ordinal));
        // Warnings don't stop the load: the configuration is in use despite its problems.
        Assert.Equal("vase", GameConfigService.GetProp("vase").id);
    }

    [Fact]
    public void A_configuration_without_lists_is_reported_not_thrown()
    {
        // A null configuration ends the check with this one message; an empty one goes on to name
        // its missing sections one after another.
        Assert.Equal(["The configuration is missing."], ConfigValidation.Check(null));
        var problems = ConfigValidation.Check(new GlobalConfig());
        Assert.Contains("Roots is missing.", problems);
        Assert.Contains("Shop is missing.", problems);
    }

    [Fact]
    public void Without_selections_the_defaults_are_the_first_character_its_first_skin_and_the_second_location()
    {
        var (host, _) = Start();
        using var _h = host;

        Assert.Equal("first", GameConfigService.GetCurrentLocation().id);
        // The default is index 1, not 0, so changing the order of the configured locations changes
        // where a player without a selection starts.
        Assert.Equal(1, GameConfigService.GetCurrentLocationIndex());
        Assert.True(GameConfigService.TryGetCurrentLocationIndex(out var index));
        Assert.Equal(1, index);
        Assert.Equal("cat_a", GameConfigService.GetCurrentCharacter().id);
        // The default skin is the first that belongs to the current character, not the first in
        // the list: skin_a1 sits at index 1 of all skins.
        Assert.Equal("skin_a1", GameConfigService.GetCurrentSkin().id);
        Assert.Equal(["skin_a1", "skin_a2"], GameConfigService.GetCurrentCharacterSkins().Select(s => s.id));
    }

    [Fact]
    public void Selections_are_looked_up_and_an_empty_id_is_an_id_not_a_missing_selection()
    {
        var (host, selections) = Start();
        using var _h = host;
        selections.SelectedCharacter = "cat_b";
        selections.LocationId = "second";
        selections.Glasses = "glasses_2";

        // Only the character was selected, so the skin falls back to the first one of cat_b
        // instead of staying with cat_a.
        Assert.Equal("skin_b1", GameConfigService.GetCurrentSkin().id);
        Assert.Equal(["skin_b1", "skin_b2"], GameConfigService.GetCurrentCharacterSkins().Select(s => s.id));
        Assert.Equal(2, GameConfigService.GetCurrentLocationIndex());
        Assert.Equal(("points_from_interactions", 10), (GameConfigService.GetCurrentGlassesPerk().id, GameConfigService.GetCurrentGlassesPerk().value));

        // An empty id takes the look-up path and fails there. Treating it like an unset selection
        // would silently return the default location.
        selections.LocationId = "";
        Assert.Equal("Location with id \"\" is not found.", Assert.Throws<GameConfigException>(GameConfigService.GetCurrentLocation).Message);
        Assert.False(GameConfigService.TryGetCurrentLocationIndex(out _));
        selections.SelectedSkin = "";
        Assert.Throws<GameConfigException>(GameConfigService.GetCurrentSkin);
    }

    [Theory]
    [InlineData("hat_1", 0)]
    [InlineData("hat_2", 1)]
    [InlineData("glasses_1", 0)]
    [InlineData("glasses_2", 1)]
    [InlineData("shoes_1", 0)]
    [InlineData("empty_equipment", 0)]
    public void Equipment_is_indexed_within_its_own_slot(string id, int expected)
    {
        var (host, _) = Start();
        using var _h = host;

        // Counting restarts for each slot, although all items share one Equipment list: hat_2 and
        // glasses_2 both give 1, and the empty item gives 0.
        Assert.Equal(expected, GameConfigService.GetEquipmentIndexInSlot(id));
    }

    [Fact]
    public void Equipment_index_of_an_unknown_item_fails_with_the_equipment_text()
    {
        var (host, _) = Start();
        using var _h = host;

        Assert.Equal("Equipment with id \"crown\" is not found.", Assert.Throws<GameConfigException>(() => GameConfigService.GetEquipmentIndexInSlot("crown")).Message);
        Assert.Equal(EquipmentConfig.EmptyEquipmentId, GameConfigService.GetFirstEquipment().id);
    }

    [Fact]
    public void Index_look_ups_fail_rather_than_answer_minus_one()
    {
        var (host, _) = Start();
        using var _h = host;

        // A found index is the position in the whole list, unlike the index of equipment, which is
        // counted within a slot.
        Assert.Equal(1, GameConfigService.GetSkinIndex("skin_a1"));
        Assert.Throws<InvalidOperationException>(() => GameConfigService.GetLocationIndex("missing"));
        Assert.False(GameConfigService.TryGetSkinIndex("missing", out _));
        Assert.True(GameConfigService.TryGetLocationIndex("second", out var index));
        Assert.Equal(2, index);
        // The fixture has three locations, at 0 to 2, and two upgrade prices, at 0 and 1, so both
        // calls ask for the first position past the end.
        Assert.Throws<IndexOutOfRangeException>(() => GameConfigService.GetLocationAt(3));
        Assert.Throws<IndexOutOfRangeException>(() => GameConfigService.GetUpgradePrice(2));
    }

    [Fact]
    public void Settings_records_come_from_the_cached_configuration()
    {
        var (host, _) = Start();
        using var _h = host;

        // Getting the same instance twice shows that the configuration is kept after loading and
        // not built again for each call.
        Assert.Same(GameConfigService.GetGlobalConfig(), GameConfigService.GetGlobalConfig());
        Assert.Equal(3, GameConfigService.GetAdsConfig().adsCountPerDay);
        Assert.Equal("https://example.com", GameConfigService.GetSocialConfig().discordUrl);
        Assert.Equal("pack", Assert.Single(GameConfigService.GetShopOffers()).id);
        Assert.Equal(150, GameConfigService.GetUpgradePrice(1).Gold);
        Assert.Equal(10, GameConfigService.GetMaxStatsLevel());
        Assert.Equal("Cat", GameConfigService.GetCharacterModelId());
    }

    [Fact]
    public void A_reload_replaces_the_cache_but_not_records_already_handed_out()
    {
        var (host, _) = Start();
        using var _h = host;
        // This record is held across the reload to show that the reload builds new objects and
        // leaves the old ones as they were.
        var before = GameConfigService.GetLocation("first");
        var stored = new MemoryStoredConfigs();
        var remote = ConfigFixtures.Small();
        // Index 1 is the location with the id first; only its display name changes, so the same id
        // finds it before and after.
        remote.Econimics.Locations[1].displayName = "Remote first";
        stored.Values["GlobalConfig"] = CommonUtils.JsonSerialization.Serialize(remote);
        CloudConfigLoader.StoredConfigs = stored;

        GameConfigService.ReloadGlobalConfig();

        Assert.Equal("Remote first", GameConfigService.GetLocation("first").displayName);
        Assert.Equal("first", before.displayName);
        // The first look-up already logged a source line for the local configuration, so the last
        // such line is the one the reload wrote.
        Assert.Contains("Config From Persistance", host.LogLines.Lines.Select(l => l.Message).Last(m => m.Contains("Config From")));
    }

    [Fact]
    public void An_unreadable_stored_copy_is_set_aside_and_the_local_asset_used()
    {
        var (host, _) = Start();
        using var _h = host;
        var stored = new MemoryStoredConfigs();
        // Well-formed JSON with text where RewardPoints can't take it, so reading fails on the
        // type of a value and not on the syntax.
        stored.Values["GlobalConfig"] = "{\"Econimics\":{\"Props\":[{\"RewardPoints\":\"many\"}]}}";
        CloudConfigLoader.StoredConfigs = stored;

        GameConfigService.ReloadGlobalConfig();

        Assert.Equal("vase", GameConfigService.GetProp("vase").id);
        Assert.Equal(["GlobalConfig"], stored.Discarded);
        Assert.Contains(host.Errors, e => e.Contains("\"GlobalConfig\" cannot be read"));
        // The error names the configuration but must not quote the stored content, so the bad
        // value may not appear in it.
        Assert.DoesNotContain(host.Errors, e => e.Contains("many"));
    }

    [Fact]
    public void The_entry_at_the_environment_index_is_used()
    {
        var development = ConfigFixtures.Small();
        var staging = ConfigFixtures.Small();
        staging.Econimics.Props = [ConfigFixtures.Item<PropConfig>("staging_only")];
        // The configurations are passed in environment order. Staging uses the second, and the
        // entries on both sides lack staging_only, so an index off by one would make the look-up
        // fail.
        using var host = ConfigFixtures.Host(Environment.Staging, development, staging, development);

        Assert.Equal("staging_only", GameConfigService.GetProp("staging_only").id);
        Assert.Contains("Config From Scriptable Object", host.LogLines.Lines.Select(l => l.Message).Single(m => m.Contains("Config From")));
    }

    [Fact]
    public void A_container_shorter_than_the_environment_index_fails_the_load()
    {
        // With a single entry the index of Production lies past the end, and the load throws
        // instead of falling back to the entry that exists.
        using var host = ConfigFixtures.Host(Environment.Production, ConfigFixtures.Small());

        Assert.Throws<ArgumentOutOfRangeException>(() => GameConfigService.GetGlobalConfig());
    }

    [Fact]
    public void Content_loads_start_through_the_loader_and_a_reference_keeps_its_one_load()
    {
        var (host, selections) = Start();
        using var _h = host;
        host.Content.RegisterTemplate("skin_a1", () => new GameObject("skin_a1"));

        // With null the selected skin is loaded, here the default skin_a1, which is why the
        // template is registered under that name.
        var skin = GameConfigService.LoadSkinContent(null);
        var model = GameConfigService.LoadCharacterModel();
        var again = GameConfigService.LoadCharacterModel();
        host.StepUntil(() => skin.IsDone && model.IsDone, "content loaded");

        Assert.Equal("skin_a1", skin.Result!.Name);
        // The second call returns the handle of the first, so one reference never has two loads
        // running.
        Assert.Same(model, again);
        Assert.Equal("cat-model", model.Result!.Name);
        GameConfigService.ReleaseContent(skin);
        // The first release makes the service forget the load, so a second release of the same
        // handle throws. Only the start of the message is compared, because the text of an inner
        // exception follows it.
        var error = Assert.Throws<GameConfigException>(() => GameConfigService.ReleaseContent(skin));
        Assert.StartsWith("Content with name \"skin_a1\" you want to free is not found. Exception: ", error.Message);
    }

    [Fact]
    public void Loading_content_of_a_missing_item_fails_through_its_handle()
    {
        var (host, selections) = Start();
        using var _h = host;
        selections.Hat = "hat_nowhere";

        // The call itself must not throw for an unknown hat; the failure arrives as the status of
        // the handle once stepping has ended the load.
        var hat = GameConfigService.LoadCurrentHatContent();
        host.StepUntil(() => hat.IsDone, "load ended");

        Assert.Equal(OperationStatus.Failed, hat.Status);
    }
}
