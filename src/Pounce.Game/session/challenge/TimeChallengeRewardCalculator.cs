using GameData;
using Pounce.Engine;

namespace GameLogic.Session;

/// <summary>
/// What a player earns at the end of an online round from their place and the room's size: a share of
/// the pot in gold, or, for the best places of a big room when the player's own roll allows, gems instead.
/// </summary>
public sealed class TimeChallengeRewardCalculator
{
    public float[] bigGameRewardFactor = [];
    public float[] smallGameRewardFactor = [];
    public int goldPerPlayer;
    public int minPlayersForGems;
    public float goldPerGem = 1f;
    public float gemsProbability;

    /// <summary>A uniform number in [0, 1) per reward; the engine's generator unless a test sets its own.</summary>
    public Func<float> RandomValue { get; set; } = static () => EngineRandom.Value;

    public static TimeChallengeRewardCalculator From(MultiplayerConfig config) => new()
    {
        bigGameRewardFactor = config.bigGameRewardFactor ?? [],
        smallGameRewardFactor = config.smallGameRewardFactor ?? [],
        goldPerPlayer = config.goldPerPlayer,
        minPlayersForGems = config.minPlayersForGems,
        goldPerGem = config.goldPerGem,
        gemsProbability = config.gemsProbability,
    };

    /// <summary>The share of the pot for a place (0 = best); places past the table take its last factor.</summary>
    public float PlaceFactor(int place, int count)
    {
        var factors = count > 2 ? bigGameRewardFactor : smallGameRewardFactor;
        if (factors is not { Length: > 0 }) return 0f;
        return factors[Math.Clamp(place, 0, factors.Length - 1)];
    }

    /// <summary>Gold, or gems only: never both.</summary>
    public CurrencyData Calculate(int place, int count)
    {
        var gemsAllowed = RandomValue() < gemsProbability;
        var gold = (int)MathF.Floor(PlaceFactor(place, count) * goldPerPlayer * count);
        if (gemsAllowed && place <= count - 3 && count >= minPlayersForGems && goldPerGem > 0f)
        {
            var gems = (int)MathF.Floor(gold / goldPerGem);
            if (gems > 1 && count == 4) gems = 1;
            if (gems >= 1) return new CurrencyData(gems, 0);
        }
        return new CurrencyData(0, gold);
    }
}
