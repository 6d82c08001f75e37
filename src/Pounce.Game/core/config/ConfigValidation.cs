/*
 * Checks a loaded GlobalConfig and returns its problems as text, changing nothing in it.
 * GameConfigService.ReloadGlobalConfig logs each message as a warning and caches the configuration
 * regardless, so a problem here does not stop loading. Check fills one list that it passes to the
 * helpers: list sizes first, then unique ids, then rules that link one list to another, then the
 * quality tables. The size step only reports, so each later step has to tolerate missing lists and
 * empty entries itself.
 */
using System.Globalization;

namespace GameData;

/// <summary>
/// Structural checks of a global configuration: what the look-ups and the screens rely on. A remote
/// copy is edited outside the game, so problems are reported when a configuration is loaded rather
/// than found later as failed look-ups.
/// </summary>
public static class ConfigValidation
{
    /// <summary>Every problem found, each naming the list and the id concerned; empty for a sound configuration.</summary>
    public static List<string> Check(GlobalConfig? config)
    {
        var problems = new List<string>();
        if (config is null)
        {
            problems.Add("The configuration is missing.");
            return problems;
        }
        var e = config.Econimics;
        if (e is null)
        {
            // Everything below reads the economics branch, so the check ends here. Missing Others
            // is only reported, and the later uses of it are guarded.
            problems.Add("The configuration has no Econimics.");
            return problems;
        }
        if (config.Others is null) problems.Add("The configuration has no Others.");

        Require(problems, e.Roots, nameof(e.Roots), 1);
        Require(problems, e.Stats, nameof(e.Stats), 4);
        Require(problems, e.Characters, nameof(e.Characters), 1);
        Require(problems, e.UpgradePrices, nameof(e.UpgradePrices), 0);
        Require(problems, e.Skins, nameof(e.Skins), 0);
        Require(problems, e.Equipment, nameof(e.Equipment), 1);
        // The minimum is 1 + 1 = 2, because GetCurrentLocation reads index 1 when no location is
        // selected; a list of one would fail there.
        Require(problems, e.Locations, nameof(e.Locations), GameConfigService.FirstPlayableLocationIndex + 1);
        Require(problems, e.Interactions, nameof(e.Interactions), 0);
        Require(problems, e.Combos, nameof(e.Combos), 0);
        Require(problems, e.Props, nameof(e.Props), 0);
        Require(problems, e.Collectibles, nameof(e.Collectibles), 0);
        Require(problems, e.Shop, nameof(e.Shop), 0);

        // The look-ups by id throw unless exactly one entry matches, so a repeated id makes all
        // its entries unreachable by id.
        Unique(problems, e.Characters, nameof(e.Characters));
        Unique(problems, e.Skins, nameof(e.Skins));
        Unique(problems, e.Equipment, nameof(e.Equipment));
        Unique(problems, e.Locations, nameof(e.Locations));
        Unique(problems, e.Interactions, nameof(e.Interactions));
        Unique(problems, e.Combos, nameof(e.Combos));
        Unique(problems, e.Props, nameof(e.Props));
        Unique(problems, e.Collectibles, nameof(e.Collectibles));
        Unique(problems, e.Shop, nameof(e.Shop));
        // A missing link anywhere on the path to baseOffers yields an empty sequence, so only the
        // shop is checked then. Zero passes; a Gold of -5 is reported.
        foreach (var offer in (e.Shop ?? []).Concat(config.Others?.ads?.videoOfferConfig?.baseOffers ?? []))
        {
            if (offer is null || (offer.PriceInGems >= 0 && offer.Gems >= 0 && offer.Gold >= 0)) continue;
            problems.Add($"The shop offer \"{offer.id}\" has a negative price or amount; it is not shown.");
        }

        foreach (var location in e.Locations ?? [])
            if (location is not null) problems.AddRange(AdsMultiplierProblems(location));

        // GetUpgradePrice uses the level as the index, and the last upgrade starts one below the
        // maximum. With MaxStatsLevel 5 the indexes 0 to 4 are needed, so 5 entries pass and 4 are
        // reported.
        if (e.Roots is { Length: > 0 } && e.UpgradePrices is not null && e.Roots[0] is { } root && e.UpgradePrices.Length < root.MaxStatsLevel)
            problems.Add($"UpgradePrices has {e.UpgradePrices.Length} entries, fewer than MaxStatsLevel {root.MaxStatsLevel}.");
        // An empty first entry gives a null id, which already differs, so its type is not read.
        // ParseEquipment puts this item in front of the sheet's rows.
        if (e.Equipment is { Length: > 0 } && (e.Equipment[0]?.id != EquipmentConfig.EmptyEquipmentId || e.Equipment[0].type != EquipmentSlot.None))
            problems.Add($"Equipment does not begin with the empty item \"{EquipmentConfig.EmptyEquipmentId}\".");

        if (e.Characters is not null && e.Skins is not null)
        {
            foreach (var character in e.Characters)
            {
                if (character is null) continue;
                // When no skin is selected, GetCurrentSkin takes the first of the character's skin
                // ids, which needs at least one.
                if (!e.Skins.Any(s => s is not null && string.Equals(s.characterId, character.id, StringComparison.Ordinal)))
                    problems.Add($"Character \"{character.id}\" has no skin.");
                // Both no match and several matches are reported, since GetLocation fails on
                // either. A character without a required location skips the test.
                if (!string.IsNullOrEmpty(character.RequiredLocationId) && e.Locations is not null
                    && e.Locations.Count(l => l is not null && string.Equals(l.id, character.RequiredLocationId, StringComparison.Ordinal)) != 1)
                    problems.Add($"Character \"{character.id}\" is unlocked in location \"{character.RequiredLocationId}\", which is not one configured location.");
            }
            // A skin whose character is not configured is legal: it belongs to no character's skin list.
        }
        if (config.Others is not null) CheckQuality(problems, config.Others.quality);
        return problems;
    }

    /// <summary>
    /// A location with a time challenge needs rewarded-video multipliers of at least 1: a lower one would make
    /// the video take currency. Such a location makes no video offer.
    /// </summary>
    public static IEnumerable<string> AdsMultiplierProblems(LocationConfig location)
    {
        // The body runs only when the result is enumerated, so a null location fails there and not
        // at the call.
        if (location.TimeChallengeSec <= 0) yield break;
        // The negated comparison also catches NaN, which "less than 1" would let through. 1 passes
        // and 0.5 is reported.
        if (!(location.timeChallengeAdsGoldMultiplier >= 1f))
            yield return Multiplier(location, nameof(location.timeChallengeAdsGoldMultiplier), location.timeChallengeAdsGoldMultiplier);
        if (!(location.timeChallengeAdsGemsMultiplier >= 1f))
            yield return Multiplier(location, nameof(location.timeChallengeAdsGemsMultiplier), location.timeChallengeAdsGemsMultiplier);
    }

    private static string Multiplier(LocationConfig location, string field, float value)
        => string.Create(CultureInfo.InvariantCulture, $"Location \"{location.id}\": {field} is {value}; a rewarded video multiplier must be at least 1, so no video offer is made there.");

    /// <summary>The quality levels: one per level id, at its own position, each with an engine preset; tables of one entry per level.</summary>
    private static void CheckQuality(List<string> problems, QualityConfig? quality)
    {
        const string Path = "Others.quality";
        if (quality is null)
        {
            problems.Add($"{Path} is missing; the quality defaults are used.");
            return;
        }
        // Two separate limits: the preset count bounds the ids a level may carry, while the number
        // of QualityLevel values sets which ids must be present and how long the tables are.
        var presets = Pounce.Engine.QualitySettings.Names.Count;
        var count = Enum.GetValues<DataModule.QualityLevel>().Length;
        if (quality.levels is null)
        {
            problems.Add($"{Path}.levels is missing; every quality level is the default level.");
        }
        else
        {
            for (var i = 0; i < quality.levels.Length; i++)
            {
                var level = quality.levels[i];
                if (level is null)
                {
                    problems.Add($"{Path}.levels[{i}] is empty.");
                    continue;
                }
                // The range is tested before the position, so one entry gives at most one message
                // here.
                if (level.qualityLevelId < 0 || level.qualityLevelId >= presets)
                    problems.Add($"{Path}.levels[{i}].qualityLevelId is {level.qualityLevelId}; the engine has quality presets 0 to {presets - 1}.");
                else if (level.qualityLevelId != i)
                    problems.Add($"{Path}.levels[{i}].qualityLevelId is {level.qualityLevelId}; the level at position {i} must have the id {i}.");
            }
            // Counts by id, independent of position. With three levels expected, the ids 0, 0, 2
            // give a position message above, then "occurs 2 times" for 0 and "no level" for 1.
            for (var id = 0; id < count; id++)
            {
                var found = quality.levels.Count(l => l is not null && l.qualityLevelId == id);
                if (found == 0) problems.Add($"{Path}.levels: no level has qualityLevelId {id}; the default level is used for it.");
                else if (found > 1) problems.Add($"{Path}.levels: qualityLevelId {id} occurs {found} times; the first is used.");
            }
        }
        PerLevel(problems, quality.resolutionMultipliersAndroid?.Length, $"{Path}.resolutionMultipliersAndroid", count);
        PerLevel(problems, quality.resolutionMultipliersIos?.Length, $"{Path}.resolutionMultipliersIos", count);
        PerLevel(problems, quality.minimumMemoryPerQualityAndroid?.Length, $"{Path}.minimumMemoryPerQualityAndroid", count);
        PerLevel(problems, quality.minimumMemoryPerQualityIos?.Length, $"{Path}.minimumMemoryPerQualityIos", count);
    }

    /// <summary>
    /// A null length means the table is absent, while an empty table arrives as 0 and is reported
    /// as too short.
    /// </summary>
    private static void PerLevel(List<string> problems, int? length, string path, int count)
    {
        if (length is null) problems.Add($"{path} is missing.");
        else if (length != count) problems.Add($"{path} has {length} entries; one per level ({count}) is needed.");
    }

    /// <summary>
    /// Reports only the first fault that applies: a single empty entry where two are needed is
    /// reported as too short. A least of 0 allows an empty list but not a missing one.
    /// </summary>
    private static void Require<T>(List<string> problems, T[]? list, string name, int least)
    {
        if (list is null) problems.Add($"{name} is missing.");
        else if (list.Length < least) problems.Add($"{name} has {list.Length} entries; at least {least} are needed.");
        else if (list.Any(item => item is null)) problems.Add($"{name} has an empty entry.");
    }

    private static void Unique<T>(List<string> problems, T[]? list, string name) where T : ObjectConfig
    {
        if (list is null) return;
        // Ids are compared by exact characters, as in the look-ups, so ids differing in case are
        // distinct. Null and empty ids share one group and give one message, however many there
        // are.
        foreach (var group in list.Where(i => i is not null).GroupBy(i => i.id ?? string.Empty, StringComparer.Ordinal))
        {
            if (group.Key.Length == 0) problems.Add($"{name} has an entry without an id.");
            else if (group.Count() > 1) problems.Add($"{name}: the id \"{group.Key}\" occurs {group.Count()} times.");
        }
    }
}
