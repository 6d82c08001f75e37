namespace GameLogic.Session;

/// <summary>The outcome of one time challenge: points, and the gold, gems and stars it paid.</summary>
public readonly struct TimeChallengeResult(int points, int gold, int gems, int stars) : IEquatable<TimeChallengeResult>
{
    public readonly int points = points;
    public readonly int gold = gold;
    public readonly int gems = gems;
    public readonly int stars = stars;

    /// <summary>Field by field; the rewarded offer takes the extra part of a result this way.</summary>
    public static TimeChallengeResult operator -(TimeChallengeResult a, TimeChallengeResult b)
        => new(a.points - b.points, a.gold - b.gold, a.gems - b.gems, a.stars - b.stars);

    public bool Equals(TimeChallengeResult other) => points == other.points && gold == other.gold && gems == other.gems && stars == other.stars;

    public override bool Equals(object? obj) => obj is TimeChallengeResult other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(points, gold, gems, stars);

    public static bool operator ==(TimeChallengeResult a, TimeChallengeResult b) => a.Equals(b);

    public static bool operator !=(TimeChallengeResult a, TimeChallengeResult b) => !a.Equals(b);

    public override string ToString() => FormattableString.Invariant($"({points} points, {gold} gold, {gems} gems, {stars} stars)");
}
