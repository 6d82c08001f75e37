namespace GameLogic.Session;

/// <summary>The equipped items' perks read as coefficients: 1 + the summed percent of a perk id / 100.</summary>
public static class PerkStats
{
    public const string GoldCollectedId = "gold_collected";

    /// <summary>What picked-up gold is multiplied by.</summary>
    public static float GoldCollectedCoefficient => EquippedPerks.Coefficient(GoldCollectedId);
}
