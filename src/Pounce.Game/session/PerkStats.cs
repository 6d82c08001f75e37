using CommonUtils;
using DataModule;
using GameData;
using Pounce.Engine;

namespace GameLogic.Session;

/// <summary>
/// The percent bonuses of the equipped items by perk id. An item adds its <c>perkValue</c> to the
/// perk it names; items of several slots with the same perk add up. Gameplay reads the sums as
/// coefficients, percent / 100 + 1.
/// </summary>
public static class PerkStats
{
    public const string GoldCollected = "gold_collected";
    public const string Points = "points";
    public const string PointsFromCombos = "points_from_combos";
    public const string PointsFromInteractions = "points_from_interactions";
    public const string Speed = "speed";
    public const string Jump = "jump";
    public const string Power = "power";
    public const string SwimmingSpeed = "swimming_speed";

    /// <summary>Sum of the perks with id <paramref name="perkId"/> of the loadout's hat, glasses, collar and shoes, in percent.</summary>
    public static int Percent(string perkId)
    {
        var s = GameConfigService.Selections;
        return Of(s.Hat, perkId) + Of(s.Glasses, perkId) + Of(s.Collar, perkId) + Of(s.Shoes, perkId);
    }

    public static int SpeedPercent => Percent(Speed);
    public static int JumpPercent => Percent(Jump);
    public static int PowerPercent => Percent(Power);
    public static int PointsPercent => Percent(Points);

    public static float Coefficient(string perkId) => Mathematics.PercentToCoef(Percent(perkId));

    public static float GoldCollectedCoefficient => Coefficient(GoldCollected);
    public static float PointsCoefficient => Coefficient(Points);
    public static float PointsFromCombosCoefficient => Coefficient(PointsFromCombos);
    public static float PointsFromInteractionsCoefficient => Coefficient(PointsFromInteractions);
    public static float SpeedCoefficient => Coefficient(Speed);
    public static float JumpCoefficient => Coefficient(Jump);
    public static float PowerCoefficient => Coefficient(Power);
    public static float SwimmingSpeedCoefficient => Coefficient(SwimmingSpeed);

    private static int Of(string? equipmentId, string perkId)
    {
        if (!LoadoutStore.IsRealEquipment(equipmentId)) return 0;
        try
        {
            var equipment = GameConfigService.GetEquipment(equipmentId);
            return string.Equals(equipment.perkId, perkId, StringComparison.Ordinal) ? equipment.perkValue : 0;
        }
        catch (GameConfigException e)
        {
            // A stored item the configuration no longer has gives no bonus; it must not stop the cat or the lobby.
            Log.Warning("PerkStats: " + e.Message);
            return 0;
        }
    }
}
