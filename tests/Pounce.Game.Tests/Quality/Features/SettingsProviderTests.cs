/*
 * Checks the settings tables that hold one row per key and look rows up by that key. TryGet
 * answers quietly whether a row exists, while the indexer reports a missing or doubled key as an
 * error and still returns a row. Each test creates a TestHost before touching a table, because the
 * errors are read back from host.Errors at the end. Most tables are built in memory with a few
 * rows; the last test loads the shipped ones from the game's content.
 */
using DataModule;
using GameLogic.Quality;
using Pounce.Engine;
using Pounce.Testing;

namespace Pounce.Game.Tests.Quality.Features;

/// <summary>
/// Several table types appear here, and each test uses whichever has the key and row it needs to
/// show a shared lookup rule.
/// </summary>
public sealed class SettingsProviderTests
{
    [Fact]
    public void Default_rows_are_one_per_key_in_declaration_order()
    {
        using var host = new TestHost();
        var post = new PostProcessingQualitySettingsProvider();
        post.FillDefaults();
        // The keys are not consecutive: three rows carry 0, 1 and 3. Filling by row index would
        // give 0, 1 and 2, so the rows have to come from the declared enum values.
        Assert.Equal([0, 1, 3], post.All.Select(r => (int)r.settingsType));
        Assert.All(post.All, r => Assert.False(r.useBloom || r.useVignette || r.useColorGrading || r.useLitePostProcessing || r.useProfilePostProcessing || r.useVolumePostProcessing));

        var toggle = new ToggleQualitySettingsProvider();
        toggle.FillDefaults();
        Assert.Equal(Enum.GetValues<QualityLevel>(), toggle.Settings.Select(r => r.settingsType));
        Assert.Equal(QualityLevel.VeryLow, toggle.Settings[0].settingsType);
        Assert.All(toggle.Settings, r => Assert.False(r.isActive));

        // A new controller starts with those rows.
        Assert.Equal(2, new EnableParticlesQualityController().settingsProvider.Settings.Length);
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void A_key_with_two_rows_is_reported_by_name_and_served_by_the_first()
    {
        using var host = new TestHost();
        var first = new BlobShadowQualitySettings { settingsType = ShadowTargetType.NPC, projectionDistance = 1f };
        var table = new BlobShadowQualitySettingsProvider
        {
            Name = "Shadows",
            settings = [first, new BlobShadowQualitySettings { settingsType = ShadowTargetType.NPC, projectionDistance = 2f }, new BlobShadowQualitySettings { settingsType = ShadowTargetType.Player }],
        };

        // The first of the two NPC rows wins, the one with projectionDistance 1 and not 2.
        Assert.Same(first, table[ShadowTargetType.NPC]);
        Assert.Equal(ShadowTargetType.Player, table[ShadowTargetType.Player].settingsType);
        // One error covers both lookups above, so the doubled key is not reported again when
        // another key is read. The text must hold the key and the table's Name, so that the faulty
        // table can be found.
        var error = Assert.Single(host.Errors);
        Assert.Contains("NPC", error);
        Assert.Contains("Shadows", error);
        // All still lists the three rows; the duplicate is left out of the lookup only.
        Assert.Equal(3, table.All.Length);
    }

    [Fact]
    public void A_key_without_a_row_is_reported_once_and_served_with_default_values()
    {
        using var host = new TestHost();
        var table = new BlobShadowQualitySettingsProvider { settings = [new BlobShadowQualitySettings { settingsType = ShadowTargetType.Player, widthFactor = 3f }] };

        // TryGet comes first because it must leave the error list empty; the indexer below is what
        // reports the missing key.
        Assert.False(table.TryGet(ShadowTargetType.DynamicProps, out _));
        Assert.Empty(host.Errors);
        var standIn = table[ShadowTargetType.DynamicProps];
        Assert.Same(standIn, table[ShadowTargetType.DynamicProps]);
        Assert.Equal(ShadowTargetType.DynamicProps, standIn.settingsType);
        Assert.Equal(1f, standIn.widthFactor);
        Assert.True(standIn.useRecalculating);
        Assert.Contains("DynamicProps", Assert.Single(host.Errors));
        Assert.Single(table.All);
    }

    [Fact]
    public void The_key_map_follows_replaced_rows_and_an_embedded_table_is_built_when_its_owner_asks()
    {
        using var host = new TestHost();
        var table = new ShaderQualitySettingsProvider { settings = [new ShaderQualitySettings { settingsType = ShaderQuality.Low, shader = Shader.Unlit }] };
        Assert.True(table.TryGet(ShaderQuality.Low, out _));
        // Assigning a new array is enough for this table: the next lookup finds High and no longer
        // finds Low, with no call to Initialize.
        table.settings = [new ShaderQualitySettings { settingsType = ShaderQuality.High, shader = Shader.Standard }];
        Assert.False(table.TryGet(ShaderQuality.Low, out _));
        Assert.Same(Shader.Standard, table[ShaderQuality.High].shader);

        var toggles = new ToggleQualitySettingsProvider { settings = [new ToggleQualitySettings { settingsType = QualityLevel.High, isActive = true }] };
        toggles.Initialize();
        Assert.True(toggles.TryGet(QualityLevel.High, out var high) && high.isActive);
        // Changing the key inside an existing row goes unnoticed, because the array is still the
        // same one. High stays findable until Initialize rebuilds the map, and only then does the
        // row answer to Low.
        toggles.settings[0].settingsType = QualityLevel.Low;
        Assert.True(toggles.TryGet(QualityLevel.High, out _), "the map is the one built last");
        toggles.Initialize();
        Assert.False(toggles.TryGet(QualityLevel.High, out _));
        Assert.True(toggles.TryGet(QualityLevel.Low, out _));
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void The_npc_table_reads_its_rows_in_level_order_onto_the_same_base()
    {
        using var host = new TestHost();
        var table = Characters.HouseholdNpcs.ReadQualitySettings("""
            [ { "settingsType": "VeryLow", "locationSettings": [ { "locationId": "a", "npcDatas": [ { "templateId": "one" } ] } ] },
              { "settingsType": "Low", "locationSettings": [ { "locationId": "a", "npcDatas": [ { "templateId": "two" } ] } ] } ]
            """);
        Assert.Equal([QualityLevel.VeryLow, QualityLevel.Low], table.All.Select(r => r.settingsType));
        // All hands out the settings array itself and not a copy, so writing to one changes the
        // other.
        Assert.Same(table.settings, table.All);
        Assert.Equal("two", table[QualityLevel.Low].locationSettings[0].npcDatas[0].templateId);
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void The_shipped_tables_have_a_row_for_every_key_and_no_key_twice()
    {
        using var host = new TestHost();
        // Content is registered first, so that the Load calls below can find the tables by key.
        GameContent.Register(host.Content);
        host.LoadScene(_ => { });
        var blob = host.Content.Load<BlobShadowQualitySettingsProvider>(QualityContent.BlobShadowTableKey);
        // Comparing whole sequences catches a missing key, a doubled key and a wrong order in one
        // check.
        Assert.Equal(Enum.GetValues<ShadowTargetType>(), blob.All.Select(r => r.settingsType));
        Assert.Equal(ShadowSizeSource.CachedRenderer, blob[ShadowTargetType.Player].shadowSizeSource);
        Assert.Equal(new Vector3(0f, 0.1f, 0f), blob[ShadowTargetType.Player].projectionOffset);
        var post = host.Content.Load<PostProcessingQualitySettingsProvider>(QualityContent.PostProcessingTableKey);
        Assert.Equal([PostProcessingQuality.None, PostProcessingQuality.Low, PostProcessingQuality.High], post.All.Select(r => r.settingsType));
        var npcs = host.Content.Load<NpcQualitySettingsProvider>(Characters.HouseholdNpcs.QualitySettingsKey);
        Assert.Equal(Enum.GetValues<QualityLevel>(), npcs.All.Select(r => r.settingsType));
        // These loops go through the indexer, so a key without a row also leaves an error, which
        // the check of host.Errors at the end would catch.
        foreach (var key in Enum.GetValues<ShaderQuality>()) Assert.NotNull(host.Content.Load<ShaderQualitySettingsProvider>(QualityContent.PropShaderTableKey)[key].shader);
        foreach (var key in Enum.GetValues<CharacterShaderQuality>()) Assert.NotNull(host.Content.Load<CharacterShaderQualitySettingsProvider>(QualityContent.CharacterShaderTableKey)[key].shader);
        foreach (var key in Enum.GetValues<ParticleQuality>()) Assert.NotNull(host.Content.Load<SpawnParticlesQualitySettingsProvider>(QualityContent.DustPuffTableKey)[key].particlesObject);
        var grass = host.Content.Load<GrassQualitySettingsProvider>(QualityContent.GrassTableKey);
        Assert.Equal([GrassQuality.Low, GrassQuality.Medium, GrassQuality.High], grass.All.Select(r => r.settingsType));
        // Thicker and further at each grade.
        var densities = grass.All.Select(r => r.locationSettings.Single().grassRenderer!.Density).ToArray();
        Assert.Equal(densities.Order(), densities);
        Assert.Equal(1f, densities[^1]);
        Assert.Empty(host.Errors);
    }
}
