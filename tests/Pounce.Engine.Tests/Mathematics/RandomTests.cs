/*
 * Examines RandomSource for repeatable sequences, range limits and shaped draws, and EngineRandom
 * for the same seeding behaviour through its static members. Sources are created with fixed seeds,
 * so the sampling loops see the same numbers on each run and a failure can be reproduced. The
 * order of draws matters, because a draw advances the state that the next one uses.
 */
namespace Pounce.Engine.Tests.Mathematics;

public class RandomTests
{
    /// <summary>
    /// Floats and integers alternate, so a sequence matches only if both kinds of draw consume the
    /// state identically.
    /// </summary>
    private static float[] Draw(RandomSource source, int count)
    {
        var values = new float[count];
        for (var i = 0; i < count; i++) values[i] = i % 2 == 0 ? source.Value : source.Range(-10, 10);
        return values;
    }

    [Theory]
    [InlineData(0)]
    [InlineData(42)]
    [InlineData(-7)]
    [InlineData(int.MaxValue)]
    public void SameSeedGivesTheSameSequence(int seed)
    {
        var first = Draw(new RandomSource(seed), 50);
        // Starting from another seed shows that InitState replaces the old state completely.
        var again = new RandomSource(123);
        again.InitState(seed);
        Assert.Equal(first, Draw(again, 50));
        Assert.Equal(seed, again.Seed);
        // For int.MaxValue the sum wraps to int.MinValue in C#'s default unchecked arithmetic,
        // which is still a different seed.
        Assert.NotEqual(first, Draw(new RandomSource(seed + 1), 50));
    }

    [Fact]
    public void EngineRandomForwardsToOneSeedableSource()
    {
        using var host = new Pounce.Testing.TestHost();
        EngineRandom.InitState(99);
        var a = new[] { EngineRandom.Value, EngineRandom.Range(0f, 5f), EngineRandom.Range(0, 1000) };
        // Assigning Seed restarts the sequence just as InitState does, so the three draws repeat.
        EngineRandom.Seed = 99;
        var b = new[] { EngineRandom.Value, EngineRandom.Range(0f, 5f), EngineRandom.Range(0, 1000) };
        Assert.Equal(a, b);
        Assert.Equal(99, EngineRandom.Seed);

        // State is saved before a draw and put back afterwards, so the same value must come out
        // again.
        var saved = EngineRandom.State;
        var next = EngineRandom.Value;
        EngineRandom.State = saved;
        Assert.Equal(next, EngineRandom.Value);
    }

    [Theory]
    [InlineData(0, 3)]
    [InlineData(-2, 2)]
    [InlineData(7, 8)]
    public void IntRangeExcludesTheMaximumAndReachesEveryOtherValue(int min, int max)
    {
        var source = new RandomSource(5);
        var seen = new HashSet<int>();
        for (var i = 0; i < 2000; i++)
        {
            var v = source.Range(min, max);
            Assert.InRange(v, min, max - 1);
            seen.Add(v);
        }
        // The minimum and the values up to max - 1 must all turn up: -2 to 2 yields four distinct
        // values, and 7 to 8 only the 7.
        Assert.Equal(max - min, seen.Count);
    }

    /// <summary>
    /// Equal or reversed limits return the minimum and do not throw.
    /// </summary>
    [Theory]
    [InlineData(5, 5)]
    [InlineData(5, 2)]
    public void IntRangeWithoutRoomReturnsTheMinimum(int min, int max)
        => Assert.Equal(min, new RandomSource(1).Range(min, max));

    [Fact]
    public void IntRangeSpanningAllIntsDoesNotOverflow()
    {
        var source = new RandomSource(3);
        var negative = false;
        var positive = false;
        for (var i = 0; i < 100; i++)
        {
            // The span is 4,294,967,295, which does not fit in an int. A subtraction done in int
            // would wrap to -1, so both signs are looked for below.
            var v = source.Range(int.MinValue, int.MaxValue);
            Assert.NotEqual(int.MaxValue, v);
            negative |= v < 0;
            positive |= v > 0;
        }
        Assert.True(negative && positive);
    }

    [Fact]
    public void FloatRangeAndValueIncludeBothEnds()
    {
        Assert.Equal(0f, RandomSource.ToUnit(0UL));
        Assert.Equal(1f, RandomSource.ToUnit(ulong.MaxValue));
        // The ends are compared exactly, because a plain a + (b - a) * t can round past b and let
        // a draw leave its range.
        Assert.Equal(0.1f, RandomSource.Mix(0.1f, 0.7f, 0f));
        Assert.Equal(0.7f, RandomSource.Mix(0.1f, 0.7f, 1f));
        Assert.Equal(-3f, RandomSource.Mix(2f, -3f, 1f));
        var source = new RandomSource(11);
        for (var i = 0; i < 1000; i++)
        {
            Assert.InRange(source.Value, 0f, 1f);
            Assert.InRange(source.Range(0.1f, 0.7f), 0.1f, 0.7f);
            // Float limits may come in reverse order, unlike the integer overload, which then
            // returns its first argument.
            Assert.InRange(source.Range(4f, -4f), -4f, 4f);
        }
        Assert.Equal(2f, source.Range(2f, 2f));
    }

    [Fact]
    public void GeometricDrawsStayOnTheirShapes()
    {
        var source = new RandomSource(8);
        for (var i = 0; i < 500; i++)
        {
            Assert.True(source.InsideUnitCircle.SqrMagnitude <= 1f);
            Assert.True(source.InsideUnitSphere.SqrMagnitude <= 1f);
            Assert.InRange(source.OnUnitSphere.Magnitude, 0.9999f, 1.0001f);
            var q = source.RotationUniform;
            // The dot product of a quaternion with itself is its squared length, so this demands a
            // unit quaternion.
            Assert.InRange(Quaternion.Dot(q, q), 0.9999f, 1.0001f);
        }
    }
}
